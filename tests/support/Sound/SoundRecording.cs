using System.Buffers.Binary;
using System.Numerics;

namespace FusionTubes.Testing;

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

    internal static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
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
