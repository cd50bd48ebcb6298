using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The fonts text is measured and drawn with: the system's sans-serif (and its bold) and a face with
/// Japanese glyphs, found through fontconfig; Raylib's built-in font when none is installed.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; other sizes are scaled with a bilinear filter.</summary>
    public const int BaseSize = 64;

    private const int StackLimit = 1024;
    private readonly FontSlot[] _slots;

    public FontLibrary() : this(FontLocator.Find) { }

    internal FontLibrary(Func<string, FontFile?> locate)
    {
        _slots =
        [
            new FontSlot("sans", preloadAscii: true, locate),
            new FontSlot("sans:bold", preloadAscii: true, locate),
            new FontSlot("sans:lang=ja", preloadAscii: true, locate),
            new FontSlot("sans:lang=ja:bold", preloadAscii: true, locate),
        ];
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontFace face, FontStyle style)
    {
        if (text.IsEmpty) return 0;
        var font = Slot(face, style).Prepare(text);
        return WithUtf8(text, font, fontSize, default, default, measure: true);
    }

    internal void Draw(string text, Vector2 topLeft, float fontSize, FontFace face, FontStyle style, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        var font = Slot(face, style).Prepare(text);
        WithUtf8(text, font, fontSize, topLeft, color, measure: false);
    }

    /// <summary>Drops the font file bytes kept for reloads during the frame.</summary>
    internal void EndFrame()
    {
        foreach (var slot in _slots) slot.EndFrame();
    }

    private FontSlot Slot(FontFace face, FontStyle style) =>
        _slots[(face == FontFace.Japanese ? 2 : 0) + ((style & FontStyle.Bold) != 0 ? 1 : 0)];

    // Raylib takes null-terminated UTF-8; encode on the stack so drawing text allocates nothing.
    private static unsafe float WithUtf8(ReadOnlySpan<char> text, Font font, float size, Vector2 at, Raylib_cs.Color color, bool measure)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = max > StackLimit ? ArrayPool<byte>.Shared.Rent(max) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackLimit];
        try
        {
            int n = Encoding.UTF8.GetBytes(text, buffer);
            buffer[n] = 0;
            fixed (byte* p = buffer)
            {
                if (measure) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0).X;
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0, color);
                return 0;
            }
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Dispose()
    {
        foreach (var slot in _slots) slot.Dispose();
    }
}
