/*
 * Builds the whole file in memory: Encode allocates one array, writes the little-endian header at
 * fixed offsets, then fills the rest with samples converted by Quantise.
 */
using System.Buffers.Binary;
using System.Text;

namespace SoundGen;

/// <summary>Encodes a signal as a 16-bit mono PCM WAV file.</summary>
internal static class WavEncoder
{
    private const int HeaderSize = 44;
    private const int BytesPerSample = 2;

    public static byte[] Encode(ReadOnlySpan<double> signal, int sampleRate)
    {
        int dataSize = signal.Length * BytesPerSample;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();

        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own tag and this field, 8 bytes together: 100 samples give
        // 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        for (int i = 0; i < signal.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * BytesPerSample)..], Quantise(signal[i]));
        return bytes;
    }

    /// <summary>
    /// Maps 1.0 to 32767 and rounds halves away from zero, so 0.5 gives 16384 and -0.5 gives
    /// -16384. Clamping before the cast makes 1.5 stay at 32767 instead of wrapping, and the
    /// symmetric range never yields -32768.
    /// </summary>
    private static short Quantise(double sample) =>
        (short)Math.Clamp(Math.Round(sample * short.MaxValue, MidpointRounding.AwayFromZero), -short.MaxValue, short.MaxValue);
}
