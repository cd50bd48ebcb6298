using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One typeface (a fontconfig pattern) with the glyphs of every character seen so far. A new character is
/// rasterised when text is measured or drawn with it; the atlas texture that draws the glyphs is rebuilt
/// only when drawing needs it, so a frame full of new texts builds it once. The file is found (and, for
/// Latin faces, printable ASCII rasterised) on a worker thread from construction on, while the window opens;
/// slots made together search in turn on one thread.
/// </summary>
internal sealed unsafe class FontSlot : IDisposable
{
    private const int FirstPrintable = 32;
    private const int LastAscii = 126;
    // Pixels of empty space around each glyph in the atlas, so bilinear sampling never bleeds.
    private const int Padding = 4;
    // Slant of synthesised italics: horizontal shift per pixel of height above the baseline.
    private const float Slant = 0.2f;
    // Where the baseline sits as a fraction of the font size (ascent over ascent plus descent).
    private const float BaselineFraction = 0.8f;

    private readonly string _pattern;
    private readonly FontWarnings? _warnings;
    private readonly GlyphTable _table = new();
    private readonly List<int> _missing = new(32);
    private readonly Task<Preload> _preload;
    private bool _started;
    private FontFile? _file;
    private GlyphInfo* _glyphs;
    private int _capacity;
    private Rectangle* _recs;
    private Texture2D _atlas;
    private bool _atlasStale;
    private Font _font;
    // Kept until the end of the frame: several new texts in one frame reuse one mapping of the file.
    private FontFaceData? _face;
    private bool _disposed;

    /// <summary>
    /// The worker's result: the file found, and printable ASCII rasterised from it when asked; or why
    /// there is no usable file (<see cref="Failed"/> names the file when there was one).
    /// </summary>
    private readonly record struct Preload(FontFile? File, nint Glyphs, int Count, string? Problem = null, string? Failed = null);

    /// <param name="preloadAscii">Rasterise printable ASCII up front (Latin faces); otherwise only characters seen.</param>
    /// <param name="warnings">Receives the reason when the face cannot be used; none are given without it.</param>
    public FontSlot(string pattern, bool preloadAscii, Func<string, FontFile?> locate, FontWarnings? warnings = null)
        : this(pattern, warnings, Task.Run(() => Locate(locate, pattern, preloadAscii)))
    {
    }

    private FontSlot(string pattern, FontWarnings? warnings, Task<Preload> preload)
    {
        _pattern = pattern;
        _warnings = warnings;
        _preload = preload;
    }

    /// <summary>
    /// Slots for <paramref name="faces"/> whose searches run one after another, in the order given, on one
    /// thread of their own that ends with the last.
    /// </summary>
    public static FontSlot[] SearchedInTurn(Func<string, FontFile?> locate, FontWarnings? warnings, params (string Pattern, bool PreloadAscii)[] faces)
    {
        var found = new TaskCompletionSource<Preload>[faces.Length];
        for (int i = 0; i < found.Length; i++) found[i] = new TaskCompletionSource<Preload>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = OneOffThread.Run("font search", () =>
        {
            for (int i = 0; i < faces.Length; i++)
            {
                try
                {
                    found[i].SetResult(Locate(locate, faces[i].Pattern, faces[i].PreloadAscii));
                }
                catch (Exception e)
                {
                    found[i].SetException(e);
                }
            }
            return true;
        });
        var slots = new FontSlot[faces.Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new FontSlot(faces[i].Pattern, warnings, found[i].Task);
        return slots;
    }

    /// <summary>How many times the atlas texture has been built.</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>Characters rasterised so far.</summary>
    public int GlyphCount => _table.Count;


    /// <summary>False when no font file could be used: text then goes through Raylib's built-in font.</summary>
    public bool HasFace
    {
        get
        {
            Start();
            return _file is not null;
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels, rasterising new characters.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        Require(text);
        if (_file is null) return FontLibrary.MeasureBuiltIn(text, size);
        return _table.Measure(text) * (size / FontLibrary.BaseSize);
    }

    /// <summary>Rasterises the characters of <paramref name="text"/> that are new, without touching the atlas.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        Start();
        if (_file is null || _table.HasAll(text)) return;
        _missing.Clear();
        _table.CollectMissing(text, _missing);
        Rasterize(CollectionsMarshal.AsSpan(_missing));
        _missing.Clear();
    }

    /// <summary>Rebuilds the atlas if characters were added since it was built. Call before drawing.</summary>
    public void RefreshAtlas()
    {
        if (!_atlasStale || _table.Count == 0) return;
        _atlasStale = false;
        int count = _table.Count;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++) sizes[i] = (_glyphs[i].Image.Width, _glyphs[i].Image.Height);
        var places = new (int X, int Y)[count];
        var (width, height) = AtlasPacker.Pack(sizes, Padding, places);

        var recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        var texture = Upload(width, height, places, recs);
        ReleaseAtlas();
        _atlas = texture;
        _recs = recs;
        _font = new Font
        {
            BaseSize = FontLibrary.BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = _glyphs,
        };
        AtlasBuilds++;
    }

    // White with the glyphs' coverage as alpha, as the font drawing expects; the pixels are copied to the GPU at once.
    private Texture2D Upload(int width, int height, ReadOnlySpan<(int X, int Y)> places, Rectangle* recs)
    {
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int i = 0; i < places.Length; i++)
        {
            var image = _glyphs[i].Image;
            var (x, y) = places[i];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            if (image.Data == null) continue;
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            for (int row = 0; row < image.Height; row++)
            {
                int to = ((y + row) * width + x) * 2 + 1;
                var line = source.Slice(row * image.Width, image.Width);
                for (int col = 0; col < line.Length; col++) pixels[to + col * 2] = line[col];
            }
        }
        fixed (byte* data = pixels)
        {
            var atlas = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    /// <param name="shade">With a value, shades the line by these corners' colours (laid over the line in window pixels) instead of <paramref name="color"/>.</param>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, bool italic, Shade? shade = null)
    {
        Require(text);
        if (_file is null)
        {
            FontLibrary.DrawUtf8(text, Raylib.GetFontDefault(), size, topLeft, color);
            return;
        }
        RefreshAtlas();
        if (_recs == null) return;
        if (italic || shade is not null) DrawQuads(text, topLeft, size, shade ?? Shade.Flat(color), italic ? Slant : 0f);
        else FontLibrary.DrawUtf8(text, _font, size, topLeft, color);
    }

    public void EndFrame()
    {
        _face?.Dispose();
        _face = null;
    }

    private static Preload Locate(Func<string, FontFile?> locate, string pattern, bool preloadAscii)
    {
        long traced = StartupTrace.Begin();
        try
        {
            return LocateAndLoad(locate, pattern, preloadAscii);
        }
        finally
        {
            StartupTrace.End(StartupTrace.Work.FontDiscovery, traced);
        }
    }

    private static Preload LocateAndLoad(Func<string, FontFile?> locate, string pattern, bool preloadAscii)
    {
        var file = locate(pattern);
        if (file is not { } found) return new Preload(null, 0, 0, "fontconfig found no installed font file for it");
        if (!preloadAscii) return new Preload(file, 0, 0);
        try
        {
            using var face = FontFaceData.Open(found);
            Span<int> ascii = stackalloc int[LastAscii - FirstPrintable + 1];
            for (int i = 0; i < ascii.Length; i++) ascii[i] = FirstPrintable + i;
            var glyphs = LoadGlyphs(face, ascii);
            if (glyphs == null) return new Preload(null, 0, 0, LoaderRefused, found.Path);
            return new Preload(file, (nint)glyphs, ascii.Length);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return new Preload(null, 0, 0, FontWarnings.Reason(e), found.Path);
        }
    }

    private const string LoaderRefused = "the font loader could not read it";

    // The first use waits for the worker, which has normally finished while the window opened.
    private void Start()
    {
        if (_started) return;
        _started = true;
        // A worker that failed leaves the slot on the built-in font.
        long traced = StartupTrace.Begin();
        var preload = _preload.IsCompletedSuccessfully || WaitQuietly(_preload)
#pragma warning disable RS0030 // the worker has ended (WaitQuietly waited for it): this does not block
            ? _preload.Result
#pragma warning restore RS0030
            : new Preload(null, 0, 0, _preload.Exception?.GetBaseException().Message ?? "the font search failed");
        StartupTrace.End(StartupTrace.Work.FontWait, traced);
        _file = preload.File;
        if (preload.Glyphs != 0) Append((GlyphInfo*)preload.Glyphs, preload.Count);
        if (preload.Problem is null) return;
        if (preload.Failed is { } path) _warnings?.FileFailed(path, preload.Problem);
        else _warnings?.NotFound(_pattern, preload.Problem);
    }

    private static bool WaitQuietly(Task task)
    {
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return task.IsCompletedSuccessfully;
    }

    private void Rasterize(ReadOnlySpan<int> codepoints)
    {
        if (codepoints.IsEmpty || _file is not { } file) return;
        try
        {
            _face ??= FontFaceData.Open(file);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            _warnings?.FileFailed(file.Path, FontWarnings.Reason(e));
            DropFace();
            return;
        }
        var glyphs = LoadGlyphs(_face, codepoints);
        if (glyphs == null)
        {
            _warnings?.FileFailed(file.Path, LoaderRefused);
            DropFace();
            return;
        }
        Append(glyphs, codepoints.Length);
    }

    private static GlyphInfo* LoadGlyphs(FontFaceData face, ReadOnlySpan<int> codepoints)
    {
        fixed (int* points = codepoints)
            return Raylib.LoadFontData(face.Pointer, face.Length, FontLibrary.BaseSize, points, codepoints.Length, FontType.Default);
    }

    // Takes over the glyphs (and their images) of an array the font loader returned, then frees the array.
    private void Append(GlyphInfo* loaded, int count)
    {
        int needed = _table.Count + count;
        if (needed > _capacity)
        {
            int capacity = Math.Max(needed, Math.Max(128, _capacity * 2));
            _glyphs = (GlyphInfo*)NativeMemory.Realloc(_glyphs, (nuint)(capacity * sizeof(GlyphInfo)));
            _capacity = capacity;
        }
        for (int i = 0; i < count; i++)
        {
            var g = loaded[i];
            // The loader measures no blank character but the space: the no-break and narrow spaces that
            // group a number's digits (1 234 567) would draw as nothing without a width of their own.
            if (g.AdvanceX <= 0 && g.Image.Width == 0 && BlankWidth(g.Value) is { } blank)
                g.AdvanceX = _table.IndexOf(blank.Like) is >= 0 and var like && _glyphs[like].AdvanceX > 0
                    ? _glyphs[like].AdvanceX
                    : (int)MathF.Round(blank.Em * FontLibrary.BaseSize);
            // Characters the face lacks come back empty: they measure and draw as nothing.
            float advance = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
            _glyphs[_table.Count] = g;
            _table.Add(g.Value, advance);
        }
        Raylib.MemFree(loaded);
        _atlasStale = true;
    }

    // Glyph by glyph, for what Raylib's text call cannot do: italics, the upright glyphs leaned over (quads
    // whose tops move right of their bottoms), and a colour per vertex, from where the glyph's corners
    // stand in the shaded rectangle (upright, so a leaning glyph keeps its colours).
    private void DrawQuads(ReadOnlySpan<char> text, Vector2 topLeft, float size, Shade shade, float slant)
    {
        float scale = size / FontLibrary.BaseSize;
        float baseline = topLeft.Y + size * BaselineFraction;
        float atlasWidth = _atlas.Width, atlasHeight = _atlas.Height;
        float x = topLeft.X;
        for (int i = 0; i < text.Length;)
        {
            int codepoint = GlyphTable.Next(text, ref i);
            int index = _table.IndexOf(codepoint);
            if (index < 0) continue;
            var g = _glyphs[index];
            var r = _recs[index];
            float advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width + g.OffsetX;
            if (codepoint != ' ' && r.Width > 0)
            {
                float left = x + (g.OffsetX - Padding) * scale, top = topLeft.Y + (g.OffsetY - Padding) * scale;
                float right = left + (r.Width + 2 * Padding) * scale, bottom = top + (r.Height + 2 * Padding) * scale;
                float u0 = (r.X - Padding) / atlasWidth, v0 = (r.Y - Padding) / atlasHeight;
                float u1 = (r.X + r.Width + Padding) / atlasWidth, v1 = (r.Y + r.Height + Padding) / atlasHeight;
                float topShift = (baseline - top) * slant, bottomShift = (baseline - bottom) * slant;
                Rlgl.SetTexture(_atlas.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0, 0, 1);
                GradientShapes.TexturedVertex(shade.At(left, top), u0, v0, left + topShift, top);
                GradientShapes.TexturedVertex(shade.At(left, bottom), u0, v1, left + bottomShift, bottom);
                GradientShapes.TexturedVertex(shade.At(right, bottom), u1, v1, right + bottomShift, bottom);
                GradientShapes.TexturedVertex(shade.At(right, top), u1, v0, right + topShift, top);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            x += advance * scale;
        }
    }

    /// <summary>
    /// The width that typography gives a blank character other than the space: that of the character it
    /// is as wide as in the face (<c>Like</c>: the no-break space a space, the figure space a digit), or
    /// else a part of an em (the narrow and thin spaces a fifth, and so on); null for other characters.
    /// </summary>
    internal static (float Em, int Like)? BlankWidth(int codepoint) => codepoint switch
    {
        0x00A0 => (0.32f, ' '),              // no-break space
        0x2000 or 0x2002 => (0.5f, 0),       // en quad, en space
        0x2001 or 0x2003 or 0x3000 => (1f, 0), // em quad, em space, ideographic space
        0x2004 => (1 / 3f, 0),
        0x2005 => (0.25f, 0),
        0x2006 => (1 / 6f, 0),
        0x2007 => (0.64f, '0'),              // figure space
        0x2008 => (0.32f, '.'),              // punctuation space
        0x2009 or 0x202F => (0.2f, 0),       // thin space, narrow no-break space
        0x200A => (0.1f, 0),                 // hair space
        0x205F => (4 / 18f, 0),              // medium mathematical space
        _ => null,
    };

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException;

    // A face that cannot be read falls back to the built-in font for good.
    private void DropFace()
    {
        EndFrame();
        _file = null;
    }

    private void ReleaseAtlas()
    {
        if (_recs == null) return;
        // Text already queued this frame still points at the old atlas: draw it before letting go.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_atlas);
        NativeMemory.Free(_recs);
        _recs = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Takes over what the worker rasterised even when nothing ever drew with it, so it is freed below.
        Start();
        EndFrame();
        ReleaseAtlas();
        for (int i = 0; i < _table.Count; i++) Raylib.UnloadImage(_glyphs[i].Image);
        NativeMemory.Free(_glyphs);
        _glyphs = null;
        _capacity = 0;
    }
}
