using System.Buffers.Binary;
using System.Numerics;

namespace FusionTubes.Testing;

/// <summary>
/// Where a clip was found in a recording: its first sample, how alike the two are (1 is the same shape) and
/// at what level, over the clip less what the recording lost of it.
/// </summary>
/// <param name="Position">The recording's sample the clip's first sample lines up with.</param>
/// <param name="Correlation">The normalised correlation of the clip with the recording there, over what was not lost.</param>
/// <param name="Gain">The recording's level relative to the clip's own, over what was not lost.</param>
/// <param name="Lost">The share of the clip's sounding blocks the recording lost.</param>
/// <param name="LongestLoss">The longest stretch lost, in samples.</param>
public readonly record struct ClipMatch(int Position, double Correlation, double Gain, double Lost, int LongestLoss);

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
    /// The lowest level of the blocks of <paramref name="block"/> samples that tile <paramref name="length"/>
    /// samples from <paramref name="start"/>: where a sound that should go on drops to the floor for a moment,
    /// the server played nothing of it there.
    /// </summary>
    public double LowestRms(int start, int length, int block)
    {
        double lowest = double.MaxValue;
        for (int at = start; at + block <= start + length; at += block) lowest = Math.Min(lowest, Rms(at, block));
        return lowest == double.MaxValue ? Rms(start, length) : lowest;
    }

    /// <summary>
    /// The best place for <paramref name="clip"/> with its start between <paramref name="from"/> and
    /// <paramref name="to"/>, tried at every sample: the clips are tones whose correlation has a peak every
    /// period, so a coarser search can settle one period off. A server starved for a moment plays nothing
    /// of the clip there, which lowers the correlation everywhere alike; the match is then measured without
    /// the blocks of <see cref="LossBlock"/> samples where the clip sounds (at <paramref name="sounding"/> or
    /// above) and the recording is at <paramref name="silence"/> or below.
    /// </summary>
    public ClipMatch Find(ReadOnlySpan<float> clip, int from, int to, double sounding, double silence)
    {
        from = Math.Max(0, from);
        to = Math.Min(_samples.Length - clip.Length, to);
        if (to < from) return new ClipMatch(from, 0, 0, 0, 0);
        int best = from;
        double bestScore = double.MinValue;
        for (int p = from; p <= to; p++)
        {
            double score = Correlation(clip, p);
            if (score > bestScore) (best, bestScore) = (p, score);
        }
        var segment = _samples.AsSpan(best, clip.Length);
        int blocks = (clip.Length + LossBlock - 1) / LossBlock;
        var loud = new bool[blocks];
        var lost = new bool[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int at = b * LossBlock, n = Math.Min(LossBlock, clip.Length - at);
            loud[b] = Rms(clip.Slice(at, n)) >= sounding;
            lost[b] = loud[b] && Rms(segment.Slice(at, n)) <= silence;
        }
        // A loss may begin or end inside the blocks beside it: they are left out too.
        var left = (bool[])lost.Clone();
        for (int b = 0; b < blocks; b++) left[b] |= (b > 0 && lost[b - 1]) || (b + 1 < blocks && lost[b + 1]);
        double clipEnergy = 0, segmentEnergy = 0, product = 0;
        int longest = 0, run = 0;
        for (int b = 0; b < blocks; b++)
        {
            int at = b * LossBlock, n = Math.Min(LossBlock, clip.Length - at);
            run = lost[b] ? run + n : 0;
            longest = Math.Max(longest, run);
            if (left[b]) continue;
            var c = clip.Slice(at, n);
            var r = segment.Slice(at, n);
            (clipEnergy, segmentEnergy, product) = (clipEnergy + Dot(c, c), segmentEnergy + Dot(r, r), product + Dot(r, c));
        }
        int heard = loud.Count(l => l), missing = lost.Count(l => l);
        double correlation = clipEnergy * segmentEnergy <= 0 ? 0 : product / Math.Sqrt(clipEnergy * segmentEnergy);
        return new ClipMatch(best, correlation, clipEnergy <= 0 ? 0 : product / clipEnergy, heard == 0 ? 0 : missing / (double)heard, longest);
    }

    private static double Rms(ReadOnlySpan<float> samples) => samples.IsEmpty ? 0 : Math.Sqrt(Dot(samples, samples) / samples.Length);

    /// <summary>The block (half a millisecond at 44.1 kHz) over which <see cref="Find"/> looks for what the recording lost.</summary>
    public const int LossBlock = 22;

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
