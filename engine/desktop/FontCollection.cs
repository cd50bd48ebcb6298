using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// Turns one face of a font collection (.ttc/.otc) into a stand-alone font file in memory, because the
/// font loader only reads single fonts. Single fonts are returned as they are.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CffTag = 0x4F54544F;        // "OTTO"

    /// <summary>The font's bytes and the file type the loader should treat them as (".ttf" or ".otf").</summary>
    public static (byte[] Data, string FileType) ReadFace(string path, int index)
    {
        using var handle = File.OpenHandle(path);
        Span<byte> head = stackalloc byte[12];
        if (RandomAccess.Read(handle, head, 0) < 12 || BinaryPrimitives.ReadUInt32BigEndian(head) != CollectionTag)
        {
            byte[] whole = File.ReadAllBytes(path);
            return (whole, TypeOf(whole));
        }

        int count = BinaryPrimitives.ReadInt32BigEndian(head[8..]);
        if (index < 0 || index >= count) index = 0;
        Span<byte> slot = stackalloc byte[4];
        ReadExactly(handle, slot, 12 + 4L * index);
        long faceStart = BinaryPrimitives.ReadUInt32BigEndian(slot);
        return ExtractFace(handle, faceStart);
    }

    private static string TypeOf(ReadOnlySpan<byte> sfnt) =>
        sfnt.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(sfnt) == CffTag ? ".otf" : ".ttf";

    // A face's table directory points at tables anywhere in the collection; read only this face's tables
    // (a CJK collection is tens of megabytes) behind a rewritten directory whose offsets fit the new file.
    private static (byte[] Data, string FileType) ExtractFace(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long faceStart)
    {
        Span<byte> offsetTable = stackalloc byte[12];
        ReadExactly(handle, offsetTable, faceStart);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(offsetTable[4..]);
        int directorySize = 12 + 16 * tables;
        var directory = new byte[directorySize];
        ReadExactly(handle, directory, faceStart);

        long total = directorySize;
        for (int t = 0; t < tables; t++)
            total += (BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(12 + 16 * t + 12)) + 3) & ~3u;
        if (total > int.MaxValue) throw new InvalidDataException("Font face too large.");

        var result = new byte[total];
        directory.CopyTo(result, 0);
        int write = directorySize;
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + 16 * t;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12));
            ReadExactly(handle, result.AsSpan(write, length), offset);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)write);
            write += (length + 3) & ~3;
        }
        return (result, TypeOf(result));
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            int read = RandomAccess.Read(handle, buffer, offset);
            if (read <= 0) throw new InvalidDataException("Font file ends early.");
            buffer = buffer[read..];
            offset += read;
        }
    }
}
