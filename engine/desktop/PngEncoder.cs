/*
 * Encodes pixels as a PNG stream: signature, then an IHDR, one IDAT and an IEND chunk. Write packs
 * the rows and compresses them in memory, and WriteChunk frames each chunk with its length and a
 * checksum from the shared CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Desktop;

/// <summary>
/// Writes 8-bit RGB PNG files from RGBA pixels, dropping alpha. Screenshots are taken on the way out of a
/// run, so the encoder favours speed: unfiltered rows and the fastest deflate level.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <param name="rgba">Rows top to bottom, 4 bytes a pixel.</param>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // A longer buffer is accepted; the surplus is ignored.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("The pixels do not cover the size.", nameof(rgba));
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(output, "IHDR"u8, header);

        // Buffered because a chunk's length is written before its data.
        using var compressed = new MemoryStream();
        // Disposing the stream flushes the final deflate data, so it must close before the buffer
        // is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Reused for each row; index 0 is never written. Width 2 gives 7 bytes, with pixels at
            // 1 and 4.
            var row = new byte[1 + width * 3]; // filter byte 0: none
            for (int y = 0; y < height; y++)
            {
                var source = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, to = 1; x < width; x++, to += 3)
                {
                    row[to] = source[x * 4];
                    row[to + 1] = source[x * 4 + 1];
                    row[to + 2] = source[x * 4 + 2];
                }
                z.Write(row);
            }
        }
        // GetBuffer can be longer than the data, hence the slice.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // Covers type and data, not the length; the first result seeds the second call.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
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
            // Reflected CRC-32, one bit per step: entry 128 shifts down to 1, then becomes
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
