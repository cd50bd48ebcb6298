/*
 * Walks the RIFF chunks of a file read whole into memory, remembers the format from the "fmt "
 * chunk and returns at the first "data" chunk, failing the test on anything but 16-bit mono.
 */
using System.Buffers.Binary;
using System.Text;

namespace FusionTubes.Testing;

/// <summary>The samples of a 16-bit PCM WAV file, mono, in 16-bit steps.</summary>
public static class WavFile
{
    public static (float[] Samples, int Rate) ReadMono16(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 12 && Encoding.ASCII.GetString(data, 0, 4) == "RIFF" && Encoding.ASCII.GetString(data, 8, 4) == "WAVE", $"{path} is not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        for (int pos = 12; pos + 8 <= data.Length;)
        {
            string id = Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            // A chunk that claims more bytes than the file has left is cut to what is there.
            var body = data.AsSpan(pos + 8, Math.Min(size, data.Length - pos - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // Both are still zero if no format chunk came first, so that order fails here too.
                Assert.True(channels == 1 && bits == 16, $"{path}: {channels} channels of {bits} bits, not 16-bit mono");
                var samples = new float[body.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return (samples, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        Assert.Fail($"{path} has no data");
        return default;
    }
}
