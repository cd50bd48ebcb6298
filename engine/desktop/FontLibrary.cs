using System.Buffers;
using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Rendering;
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
    private readonly FontWarnings _warnings = new();

    public FontLibrary() : this(FontLocator.FindCovering) { }

    internal FontLibrary(Func<string, FontFile?> locate)
    {
        // One search after another on one thread, bold first (the curtain's title), so the start-up spawns
        // no crowd of threads beside the window opening. Japanese faces are collections of tens of megabytes:
        // only the characters actually shown are rasterised.
        var searched = FontSlot.SearchedInTurn(locate, _warnings,
            ("sans:bold", true), ("sans", true), ("sans:lang=ja", false), ("sans:lang=ja:bold", false));
        _slots = [searched[1], searched[0], searched[2], searched[3]]; // as Slot looks them up: face, then bold
    }

    /// <summary>
    /// Where a font that cannot be used is reported: one warning per file (or per pattern without a
    /// file), naming it and the reason. Warnings from before the log was attached are written then.
    /// </summary>
    public void AttachLog(Log log) => _warnings.Attach(log);

    /// <summary>How many of the faces have a usable font file (waits for the file search).</summary>
    internal int UsableFaces => _slots.Count(s => s.HasFace);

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
        {
            if (c.Kind != DrawKind.Text || c.Text is null) continue;
            var slot = Slot(c.Face, c.Style);
            slot.Require(c.Text);
            if (c.Face == FontFace.Japanese && !_japaneseChecked) WarnWithoutJapanese(slot);
        }
        foreach (var slot in _slots) slot.RefreshAtlas();
    }

    /// <param name="shade">With a value, the text is shaded by these corners' colours instead of drawn in <paramref name="color"/>.</param>
    internal void Draw(string text, Vector2 topLeft, float fontSize, FontFace face, FontStyle style, Raylib_cs.Color color, Shade? shade = null)
    {
        if (text.Length == 0) return;
        Slot(face, style).Draw(text, topLeft, fontSize, color, (style & FontStyle.Italic) != 0, shade);
    }

    /// <summary>Told once when Japanese text is drawn and no installed face covers Japanese.</summary>
    public Action<string>? Warning { get; set; }

    private bool _japaneseChecked;

    private void WarnWithoutJapanese(FontSlot slot)
    {
        _japaneseChecked = true;
        if (!slot.HasFace)
            Warning?.Invoke("No installed font covers Japanese (fontconfig finds none for \"sans:lang=ja\"): Japanese text is drawn in the fallback face. Install one, such as Noto Sans CJK.");
    }

    /// <summary>Drops the font file mappings kept for new characters during the frame.</summary>
    internal void EndFrame()
    {
        foreach (var slot in _slots) slot.EndFrame();
    }

    internal FontSlot Slot(FontFace face, FontStyle style) =>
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
