using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One typeface (a fontconfig pattern) loaded with the glyphs of every character seen so far. When a
/// text brings a new character the font is loaded again with it, so shipped texts never show boxes.
/// </summary>
internal sealed class FontSlot : IDisposable
{
    private const int FirstPrintable = 32;
    private const int LastAscii = 126;

    private readonly string _pattern;
    private readonly bool _preloadAscii;
    private readonly Func<string, FontFile?> _locate;
    private readonly HashSet<int> _extra = [];
    private FontFile? _file;
    private bool _located;
    private bool _dirty = true;
    private bool _owned;
    private Font _font;
    // Kept until the end of the frame: several new texts in one frame reuse one mapping of the file.
    private FontFaceData? _face;

    /// <param name="preloadAscii">Load printable ASCII up front (Latin faces); otherwise only characters seen.</param>
    public FontSlot(string pattern, bool preloadAscii, Func<string, FontFile?> locate)
    {
        _pattern = pattern;
        _preloadAscii = preloadAscii;
        _locate = locate;
    }

    /// <summary>The font with every character of <paramref name="text"/>, loading it again if needed.</summary>
    public Font Prepare(ReadOnlySpan<char> text)
    {
        if (NoteCharacters(text) || _dirty) Reload();
        return _font;
    }

    public void EndFrame()
    {
        _face?.Dispose();
        _face = null;
    }

    private bool NoteCharacters(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (_preloadAscii && c >= FirstPrintable && c <= LastAscii) { i++; continue; }
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) used = Math.Max(1, used);
            else if (!Rune.IsControl(rune) && _extra.Add(rune.Value)) added = true;
            i += used;
        }
        return added;
    }

    private void Reload()
    {
        _dirty = false;
        if (!_located)
        {
            _located = true;
            _file = _locate(_pattern);
        }
        Release();
        if (_file is not { } file) return;

        int ascii = _preloadAscii ? LastAscii - FirstPrintable + 1 : 0;
        if (ascii + _extra.Count == 0) return;
        var codepoints = new int[ascii + _extra.Count];
        int n = 0;
        for (int c = FirstPrintable; n < ascii; c++) codepoints[n++] = c;
        foreach (int c in _extra) codepoints[n++] = c;

        try
        {
            _face ??= FontFaceData.Open(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            _file = null;
            return;
        }
        var font = Load(_face, codepoints);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _owned = true;
    }

    private static unsafe Font Load(FontFaceData face, int[] codepoints)
    {
        Span<byte> type = stackalloc byte[8];
        int n = System.Text.Encoding.ASCII.GetBytes(face.FileType, type);
        type[n] = 0;
        fixed (byte* typePointer = type)
        fixed (int* points = codepoints)
        {
            return Raylib.LoadFontFromMemory((sbyte*)typePointer, face.Pointer, face.Length, FontLibrary.BaseSize, points, codepoints.Length);
        }
    }

    // Falls back to the built-in font until (and unless) a real one loads.
    private void Release()
    {
        if (_owned)
        {
            // Text already queued this frame still points at the old atlas: draw it before letting go.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(_font);
        }
        _owned = false;
        _font = Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        EndFrame();
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
    }
}
