using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content;

/// <summary>
/// Whether a file's bytes make a PNG picture a decoder can draw: the signature, a sound header, every chunk
/// whole with its checksum right, the end chunk, and picture data that unpacks to the size the header
/// promises. A cut or damaged file is caught here, where the picture can still be replaced by a plain
/// shape, rather than by the renderer, which would draw nothing.
/// </summary>
public static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Pictures larger than this are not content of ours; refusing them also bounds what unpacking costs.
    private const long MaxPixels = 16384L * 16384L;

    /// <summary>Null for a usable picture, else what is wrong with it, such as "it ends before its last chunk".</summary>
    public static string? FindProblem(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return "it does not start as a PNG file does";
        int pos = Signature.Length;
        int width = 0, height = 0, bitsPerPixel = 0;
        bool interlaced = false, header = false;
        using var packed = new MemoryStream();
        while (true)
        {
            if (pos + 12 > png.Length) return "it ends before its last chunk";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || pos + 12L + length > png.Length) return "it ends inside a chunk";
            var kindAndData = png.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (PngWriter.Crc32(kindAndData) != crc) return $"the checksum of its chunk at byte {pos} is wrong";
            var kind = kindAndData[..4];
            var data = kindAndData[4..];
            pos += 12 + (int)length;
            if (!header)
            {
                if (!kind.SequenceEqual("IHDR"u8) || data.Length != 13) return "it does not begin with its header chunk";
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width <= 0 || height <= 0) return "its header gives no size";
                if ((long)width * height > MaxPixels) return $"it is {width} × {height} pixels, larger than a picture of the game can be";
                bitsPerPixel = BitsPerPixel(data[8], data[9]);
                if (bitsPerPixel == 0) return $"its header names no known pixel format (depth {data[8]}, colour type {data[9]})";
                if (data[10] != 0 || data[11] != 0 || data[12] > 1) return "its header names an unknown compression, filter or interlace method";
                interlaced = data[12] == 1;
                header = true;
                continue;
            }
            if (kind.SequenceEqual("IDAT"u8)) packed.Write(data);
            else if (kind.SequenceEqual("IEND"u8)) break;
        }
        if (packed.Length == 0) return "it holds no picture data";
        long expected = interlaced ? -1 : height * (1 + ((long)width * bitsPerPixel + 7) / 8);
        return UnpackedProblem(packed, expected);
    }

    private static string? UnpackedProblem(MemoryStream packed, long expected)
    {
        packed.Position = 0;
        try
        {
            using var z = new ZLibStream(packed, CompressionMode.Decompress);
            var buffer = new byte[16384];
            long total = 0;
            int read;
            while ((read = z.Read(buffer)) > 0)
            {
                total += read;
                if (expected >= 0 && total > expected) return "its picture data is longer than its size";
            }
            if (expected >= 0 && total < expected) return "its picture data is cut short";
            return null;
        }
        catch (InvalidDataException)
        {
            return "its picture data is damaged";
        }
    }

    private static int BitsPerPixel(byte depth, byte colourType) => (colourType, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => depth,
        (2, 8 or 16) => depth * 3,
        (3, 1 or 2 or 4 or 8) => depth,
        (4, 8 or 16) => depth * 2,
        (6, 8 or 16) => depth * 4,
        _ => 0,
    };
}
