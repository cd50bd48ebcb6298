using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content;

/// <summary>How hard <see cref="PngWriter"/> works at making the file small.</summary>
public enum PngCompression
{
    /// <summary>Adaptive row filters and the strongest deflate: for pictures written once and shipped.</summary>
    Smallest,
    /// <summary>Unfiltered rows and the fastest deflate: for screenshots taken on the way out of a run.</summary>
    Fastest,
}

/// <summary>
/// Writes 8-bit PNG files from RGBA pixels: one IHDR, one IDAT and one IEND chunk and nothing else, so
/// the same pixels always give the same bytes.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <param name="rgba">Four bytes a pixel, rows top to bottom, straight alpha.</param>
    /// <param name="keepAlpha">Write RGBA; otherwise RGB, dropping alpha.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = true, PngCompression compression = PngCompression.Smallest)
    {
        using var file = new MemoryStream();
        Write(file, width, height, rgba, keepAlpha, compression);
        return file.ToArray();
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = true, PngCompression compression = PngCompression.Smallest)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not cover the size.", nameof(rgba));
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                       // bits per channel
        header[9] = keepAlpha ? (byte)6 : (byte)2; // RGBA or RGB; deflate, adaptive filtering, no interlace follow as zeros
        WriteChunk(output, "IHDR"u8, header);

        int channels = keepAlpha ? 4 : 3;
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, compression == PngCompression.Smallest ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * channels];
            var previous = new byte[width * channels];
            var filtered = new byte[1 + width * channels];
            var best = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                if (keepAlpha) source.CopyTo(row);
                else
                    for (int x = 0, to = 0; x < width; x++, to += 3)
                    {
                        row[to] = source[x * 4];
                        row[to + 1] = source[x * 4 + 1];
                        row[to + 2] = source[x * 4 + 2];
                    }
                if (compression == PngCompression.Smallest) FilterRow(row, y > 0 ? previous : null, channels, filtered, best);
                else
                {
                    best[0] = 0;
                    row.CopyTo(best, 1);
                }
                z.Write(best);
                (row, previous) = (previous, row);
            }
        }
        WriteChunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>The PNG (and zlib) CRC-32 of <paramref name="bytes"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes) => Crc(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    // Each row gets the filter whose output has the smallest sum of absolute values, the usual heuristic.
    private static void FilterRow(byte[] row, byte[]? above, int bpp, byte[] candidate, byte[] best)
    {
        long bestScore = long.MaxValue;
        for (byte type = 0; type <= 4; type++)
        {
            long score = 0;
            candidate[0] = type;
            for (int i = 0; i < row.Length; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0;
                int b = above is not null ? above[i] : 0;
                int c = i >= bpp && above is not null ? above[i - bpp] : 0;
                int predictor = type switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                byte v = (byte)(row[i] - predictor);
                candidate[i + 1] = v;
                score += v < 128 ? v : 256 - v;
            }
            if (score < bestScore)
            {
                bestScore = score;
                candidate.CopyTo(best, 0);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
