using System.Buffers.Binary;
using System.Numerics;

namespace FusionTubes.Testing;

/// <summary>Where a clip was found in a recording: its first sample, how alike the two are (1 is the same shape) and at what level.</summary>
/// <param name="Position">The recording's sample the clip's first sample lines up with.</param>
/// <param name="Correlation">The normalised correlation of the clip with the recording there.</param>
/// <param name="Gain">The recording's level relative to the clip's own.</param>
public readonly record struct ClipMatch(int Position, double Correlation, double Gain);

/// <summary>
/// A mono recording in full-scale units (16-bit steps), with the time of its first sample on the system's
/// monotonic clock, so that what a program says it played can be looked for where it should be.
/// </summary>
public sealed class SoundRecording
{
    private readonly float[] _samples;

    public SoundRecording(float[] samples, int rate, double startTime)
    {
        _samples = samples;
        Rate = rate;
        StartTime = startTime;
    }

    public int Rate { get; }

    /// <summary>The monotonic clock's seconds at the first sample (within the recorder's own fragment, some 10 ms).</summary>
    public double StartTime { get; }

    public int Length => _samples.Length;

    public double Seconds => _samples.Length / (double)Rate;

    public ReadOnlySpan<float> Samples => _samples;

    public static SoundRecording FromS16(ReadOnlySpan<byte> bytes, int rate, double startTime)
    {
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(i * 2)..]);
        return new SoundRecording(samples, rate, startTime);
    }

    /// <summary>The sample heard at monotonic time <paramref name="seconds"/>.</summary>
    public int IndexAt(double seconds) => (int)Math.Round((seconds - StartTime) * Rate);

    public double TimeAt(int index) => StartTime + (index / (double)Rate);

    /// <summary>The root mean square of <paramref name="length"/> samples from <paramref name="start"/>, clipped to the recording.</summary>
    public double Rms(int start, int length)
    {
        int from = Math.Clamp(start, 0, _samples.Length), to = Math.Clamp(start + length, 0, _samples.Length);
        if (to <= from) return 0;
        var span = _samples.AsSpan(from, to - from);
        return Math.Sqrt(Dot(span, span) / span.Length);
    }

    /// <summary>
    /// The best place for <paramref name="clip"/> with its start between <paramref name="from"/> and
    /// <paramref name="to"/>, tried at every sample: the clips are tones whose correlation has a peak every
    /// period, so a coarser search can settle one period off.
    /// </summary>
    public ClipMatch Find(ReadOnlySpan<float> clip, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(_samples.Length - clip.Length, to);
        if (to < from) return new ClipMatch(from, 0, 0);
        int best = from;
        double bestScore = double.MinValue;
        for (int p = from; p <= to; p++)
        {
            double score = Correlation(clip, p);
            if (score > bestScore) (best, bestScore) = (p, score);
        }
        var segment = _samples.AsSpan(best, clip.Length);
        return new ClipMatch(best, bestScore, Dot(segment, clip) / Dot(clip, clip));
    }

    private double Correlation(ReadOnlySpan<float> clip, int at)
    {
        var segment = _samples.AsSpan(at, clip.Length);
        double energy = Dot(segment, segment) * Dot(clip, clip);
        return energy <= 0 ? 0 : Dot(segment, clip) / Math.Sqrt(energy);
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double sum = 0;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var acc = Vector<float>.Zero;
            for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count)
                acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
            sum = Vector.Sum(acc);
        }
        for (; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }
}
