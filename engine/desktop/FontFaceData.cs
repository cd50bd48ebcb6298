using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Engine.Desktop;

/// <summary>
/// A font file mapped into memory, ready for the font loader. Only the pages the loader touches are
/// read, which matters for CJK collections of tens of megabytes. The loader reads single fonts only, so
/// for one face of a collection (.ttc/.otc) the face's table directory is copied to the start of a
/// private copy of the mapping; its table offsets count from the file's start and stay valid. The file
/// itself is only ever read.
/// </summary>
internal sealed unsafe class FontFaceData : IDisposable
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CffTag = 0x4F54544F;        // "OTTO"
    // The offset table of the smallest font: a version, a table count and three search fields.
    private const int MinimumLength = 12;

    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;

    private FontFaceData(string path, int index)
    {
        // System fonts are read-only for players: open the file for reading only. A private (copy-on-write)
        // mapping of a read-only file is still writable in memory, which the collection case needs.
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            if (stream.Length < MinimumLength) throw new InvalidDataException($"{stream.Length} bytes is too short for a font.");
            Length = (int)Math.Min(stream.Length, int.MaxValue);
            _file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref _pointer);
        _pointer += _view.PointerOffset;
        try
        {
            var bytes = new Span<byte>(_pointer, Length);
            if (BinaryPrimitives.ReadUInt32BigEndian(bytes) == CollectionTag) MoveFaceToFront(bytes, index);
            FileType = BinaryPrimitives.ReadUInt32BigEndian(bytes) == CffTag ? ".otf" : ".ttf";
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public byte* Pointer => _pointer;
    public int Length { get; }
    /// <summary>".ttf" or ".otf", as the loader wants to be told.</summary>
    public string FileType { get; }

    public static FontFaceData Open(FontFile font) => new(font.Path, font.Index);

    private static void MoveFaceToFront(Span<byte> file, int index)
    {
        int count = BinaryPrimitives.ReadInt32BigEndian(file[8..]);
        if (index < 0 || index >= count) index = 0;
        if (count <= 0 || 12 + 4L * (index + 1) > file.Length) throw new InvalidDataException("Font collection header is cut short.");
        int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]));
        if (start < 0 || start + 12L > file.Length) throw new InvalidDataException("Font collection face lies outside the file.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        int size = 12 + 16 * tables;
        if (start + (long)size > file.Length) throw new InvalidDataException("Font collection face directory is cut short.");
        // Tables follow every face's directory, so the front of the file has room for this one.
        for (int t = 0; t < tables; t++)
        {
            long offset = BinaryPrimitives.ReadUInt32BigEndian(file[(start + 12 + 16 * t + 8)..]);
            if (offset < size) throw new InvalidDataException("Font collection tables overlap its header.");
        }
        file.Slice(start, size).ToArray().CopyTo(file);
    }

    public void Dispose()
    {
        if (_pointer != null) _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _pointer = null;
        _view.Dispose();
        _file.Dispose();
    }
}
