using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The fonts text is measured and drawn with: the system's sans-serif (and its bold) and a face with
/// Japanese glyphs, found through fontconfig; Raylib's built-in font when none is installed. Italics are
/// drawn by slanting the upright faces.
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
        // Japanese faces are collections of tens of megabytes: only the characters actually shown are rasterised.
        _slots =
        [
            new FontSlot("sans", preloadAscii: true, locate),
            new FontSlot("sans:bold", preloadAscii: true, locate),
            new FontSlot("sans:lang=ja", preloadAscii: false, locate),
            new FontSlot("sans:lang=ja:bold", preloadAscii: false, locate),
        ];
    }

    /// <summary>Atlas builds of every face so far.</summary>
    internal int AtlasBuilds => _slots.Sum(s => s.AtlasBuilds);

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontFace face, FontStyle style) =>
        text.IsEmpty ? 0 : Slot(face, style).Measure(text, fontSize);

    /// <summary>
    /// Rasterises the new characters of the frame's texts, then rebuilds each changed atlas once, so that
    /// drawing the frame never rebuilds one halfway.
    /// </summary>
    internal void Prepare(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.Kind == DrawKind.Text && c.Text is not null) Slot(c.Face, c.Style).Require(c.Text);
        foreach (var slot in _slots) slot.RefreshAtlas();
    }

    internal void Draw(string text, Vector2 topLeft, float fontSize, FontFace face, FontStyle style, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        Slot(face, style).Draw(text, topLeft, fontSize, color, (style & FontStyle.Italic) != 0);
    }

    /// <summary>Drops the font file mappings kept for new characters during the frame.</summary>
    internal void EndFrame()
    {
        foreach (var slot in _slots) slot.EndFrame();
    }

    /// <summary>Why font files that were found could not be used, for the faces drawn with so far.</summary>
    internal IEnumerable<string> Problems => _slots.Select(s => s.Problem).OfType<string>();

    private FontSlot Slot(FontFace face, FontStyle style) =>
        _slots[(face == FontFace.Japanese ? 2 : 0) + ((style & FontStyle.Bold) != 0 ? 1 : 0)];

    internal static float MeasureBuiltIn(ReadOnlySpan<char> text, float size) =>
        WithUtf8(text, Raylib.GetFontDefault(), size, default, default, measure: true);

    internal static void DrawUtf8(ReadOnlySpan<char> text, Font font, float size, Vector2 at, Raylib_cs.Color color) =>
        WithUtf8(text, font, size, at, color, measure: false);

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
