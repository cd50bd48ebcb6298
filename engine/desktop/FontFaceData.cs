using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Engine.Desktop;

/// <summary>
/// A font file mapped into memory, ready for the font loader. Only the pages the loader touches are
/// read, which matters for CJK collections of tens of megabytes. The loader reads single fonts only, so
/// for one face of a collection (.ttc/.otc) the face's table directory is copied to the start of a
/// private copy of the mapping; its table offsets count from the file's start and stay valid.
/// </summary>
internal sealed unsafe class FontFaceData : IDisposable
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CffTag = 0x4F54544F;        // "OTTO"

    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;

    private FontFaceData(string path, int index)
    {
        _file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref _pointer);
        _pointer += _view.PointerOffset;
        Length = (int)Math.Min(new FileInfo(path).Length, int.MaxValue);
        var bytes = new Span<byte>(_pointer, Length);
        if (Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == CollectionTag) MoveFaceToFront(bytes, index);
        FileType = Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == CffTag ? ".otf" : ".ttf";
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
        int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        int size = 12 + 16 * tables;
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
