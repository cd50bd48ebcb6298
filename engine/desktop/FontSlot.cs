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
    private readonly Func<string, FontFile?> _locate;
    private readonly HashSet<int> _extra = [];
    private FontFile? _file;
    private bool _located;
    private bool _dirty = true;
    private bool _owned;
    private Font _font;
    // Kept until the end of the frame: several new texts in one frame reload from memory, not the disk.
    private (byte[] Data, string FileType)? _faceBytes;

    public FontSlot(string pattern, Func<string, FontFile?> locate)
    {
        _pattern = pattern;
        _locate = locate;
    }

    /// <summary>The font with every character of <paramref name="text"/>, loading it again if needed.</summary>
    public Font Prepare(ReadOnlySpan<char> text)
    {
        if (NoteCharacters(text) || _dirty) Reload();
        return _font;
    }

    public void EndFrame() => _faceBytes = null;

    private bool NoteCharacters(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c >= FirstPrintable && c <= LastAscii) { i++; continue; }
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

        var codepoints = new int[LastAscii - FirstPrintable + 1 + _extra.Count];
        int n = 0;
        for (int c = FirstPrintable; c <= LastAscii; c++) codepoints[n++] = c;
        foreach (int c in _extra) codepoints[n++] = c;

        try
        {
            _faceBytes ??= FontCollection.ReadFace(file.Path, file.Index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _file = null;
            return;
        }
        var (data, type) = _faceBytes.Value;
        var font = Raylib.LoadFontFromMemory(type, data, FontLibrary.BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _owned = true;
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
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
    }
}
