using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF shared library: the places of
/// functions the library uses inside itself but does not export. Returns nothing for any other file.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2; // SHT_SYMTAB
    private const byte FunctionType = 2;    // STT_FUNC
    // Symbol and string tables far beyond any library's are refused rather than read.
    private const long MaxTableBytes = 64L << 20;

    /// <summary>
    /// The offsets from the library's load address of the named functions that the file defines; names it
    /// lacks are left out. Null when the file is not such a library or has no symbol table.
    /// </summary>
    public static Dictionary<string, ulong>? FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Read(file, names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static Dictionary<string, ulong>? Read(FileStream file, IReadOnlyCollection<string> names)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (file.Read(header) != HeaderSize) return null;
        // "\x7FELF", 64-bit, little-endian.
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1) return null;
        long sectionsAt = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (entrySize != SectionHeaderSize || count == 0) return null;

        var sections = ReadAt(file, sectionsAt, (long)count * SectionHeaderSize);
        if (sections is null) return null;
        for (int i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= count) return null;
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            var symbols = ReadSection(file, section);
            var text = ReadSection(file, strings);
            return symbols is null || text is null ? null : Match(symbols, text, names);
        }
        return null;
    }

    private static Dictionary<string, ulong> Match(byte[] symbols, byte[] text, IReadOnlyCollection<string> names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Count; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            if ((symbol[4] & 0xF) != FunctionType) continue;
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (value == 0) continue; // defined elsewhere
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt <= 0 || nameAt >= text.Length) continue;
            int end = Array.IndexOf(text, (byte)0, nameAt);
            if (end < 0) continue;
            string name = Encoding.ASCII.GetString(text, nameAt, end - nameAt);
            if (wanted.Contains(name)) found.TryAdd(name, value);
        }
        return found;
    }

    private static byte[]? ReadSection(FileStream file, ReadOnlySpan<byte> section) =>
        ReadAt(file, checked((long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..])),
            checked((long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..])));

    private static byte[]? ReadAt(FileStream file, long offset, long length)
    {
        if (offset < 0 || length <= 0 || length > MaxTableBytes || offset + length > file.Length) return null;
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
