/*
 * Parses a WAV file strictly enough for tests to trust its figures, and derives length and levels
 * from the samples. Read checks the RIFF header, walks the chunks in whatever order they come, and
 * builds the clip only when both fmt and data were found. The format fields are reported as
 * stored, not validated, which leaves judging them to the caller.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tools.Tests.Sounds;

/// <summary>A PCM WAV file read chunk by chunk: its format fields and its 16-bit samples.</summary>
internal sealed class WavClip
{
    private WavClip(int formatTag, int channels, int sampleRate, int bitsPerSample, short[] samples)
    {
        FormatTag = formatTag;
        Channels = channels;
        SampleRate = sampleRate;
        BitsPerSample = bitsPerSample;
        Samples = samples;
    }

    public int FormatTag { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int BitsPerSample { get; }
    public short[] Samples { get; }

    /// <summary>
    /// Samples counts every stored value, so this is the duration of a mono clip: 4410 at 44100 Hz
    /// is 100 ms.
    /// </summary>
    public double Milliseconds => Samples.Length * 1000.0 / SampleRate;

    /// <summary>
    /// Widened to int because Math.Abs throws on the short -32768. Full scale is 0 dB, and silence
    /// is negative infinity.
    /// </summary>
    public double PeakDb => 20 * Math.Log10(Samples.Max(s => Math.Abs((int)s)) / 32768.0);

    /// <summary>
    /// The factor is 10, not 20, because the mean square is a power. A constant 16384 gives 0.25,
    /// about -6.02 dB.
    /// </summary>
    public double RmsDb => 10 * Math.Log10(Samples.Average(s => (double)s * s) / (32768.0 * 32768.0));

    /// <exception cref="InvalidDataException">The bytes are not a RIFF WAVE file with a fmt and a data chunk.</exception>
    public static WavClip Read(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // The length test comes first so that the Tag calls have bytes to read.
        if (span.Length < 12 || Tag(span, 0) != "RIFF" || Tag(span, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF WAVE file");
        // The RIFF size leaves out its own 8-byte header, so a 1044-byte file must state 1036.
        if (BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != span.Length - 8)
            throw new InvalidDataException("the RIFF size does not match the file");

        // Null means not seen yet, which tells a missing chunk from one holding zeros.
        int? formatTag = null, channels = null, rate = null, bits = null;
        short[]? samples = null;
        for (int at = 12; at + 8 <= span.Length;)
        {
            string id = Tag(span, at);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            // Must precede the Slice, so that a bad size is reported as invalid data with the
            // chunk's name.
            if (size < 0 || at + 8 + size > span.Length) throw new InvalidDataException($"chunk {id} runs past the end");
            var body = span.Slice(at + 8, size);
            if (id == "fmt ")
            {
                formatTag = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // Bits per sample sits at 14, after the byte rate at 8 and the block align at 12,
                // which are not read.
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks are padded to an even length and the pad byte is not counted in size: a size
            // of 5 advances 14 bytes.
            at += 8 + size + (size & 1);
        }

        if (formatTag is null) throw new InvalidDataException("no fmt chunk");
        if (samples is null) throw new InvalidDataException("no data chunk");
        // The fmt branch sets all four fields together, so the check on formatTag covers the other
        // three.
        return new WavClip(formatTag.Value, channels!.Value, rate!.Value, bits!.Value, samples);
    }

    private static string Tag(ReadOnlySpan<byte> span, int at) => Encoding.ASCII.GetString(span.Slice(at, 4));
}
