/*
 * Builds the soundtrack by adding sine waves. Render mixes the low note and s_notes into one mono
 * track, scales it, and copies it to both channels. Wav then puts a 44-byte header before those
 * samples, with fields that assume Render's 16-bit stereo at SampleRate.
 */
namespace ClipGen;

/// <summary>The clip's sound: a soft low note under two landings and a fusion chime, in step with the picture.</summary>
internal static class DemoSound
{
    public const int SampleRate = 44100;

    private static readonly (float Time, float[] Partials, float Decay, float Level)[] s_notes =
    [
        (0.9f, [660f, 990f], 0.12f, 0.5f),
        (1.7f, [660f, 990f], 0.12f, 0.5f),
        (2.2f, [880f, 1320f, 1760f], 0.6f, 0.6f),
    ];

    /// <summary>16-bit stereo samples, interleaved.</summary>
    public static short[] Render(float seconds)
    {
        int count = (int)(seconds * SampleRate);
        var mono = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            // Only the low note uses this 0.3 s fade at both ends; the notes below have their own
            // envelope.
            float fade = MathF.Min(1f, MathF.Min(t / 0.3f, (seconds - t) / 0.3f));
            mono[i] = 0.08f * fade * MathF.Sin(2 * MathF.PI * 220f * t);
            foreach (var (start, partials, decay, level) in s_notes)
            {
                float u = t - start;
                if (u < 0) continue;
                // The 4 ms rise keeps the onset from clicking before the exponential fall takes
                // over.
                float envelope = level * MathF.Min(1f, u / 0.004f) * MathF.Exp(-u / decay);
                for (int k = 0; k < partials.Length; k++) mono[i] += envelope / (k + 1) * MathF.Sin(2 * MathF.PI * partials[k] * u);
            }
        }
        float peak = mono.Max(MathF.Abs);
        // Brings the loudest sample to half of full scale however many notes overlap, and avoids
        // dividing by zero for a silent track.
        float gain = peak > 0 ? 0.5f / peak : 0f;
        var stereo = new short[count * 2];
        for (int i = 0; i < count; i++) stereo[2 * i] = stereo[2 * i + 1] = (short)(mono[i] * gain * short.MaxValue);
        return stereo;
    }

    public static byte[] Wav(short[] stereo)
    {
        int data = stereo.Length * 2;
        using var ms = new MemoryStream(44 + data);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: the 44-byte header less its first 8, plus the
        // samples.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(SampleRate);
        w.Write(SampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in stereo) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
