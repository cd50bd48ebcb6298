/*
 * Turns a string into positioned runs of text that share size, colour and style, ready to be added
 * to a draw list. Update compares its inputs with the last ones and rebuilds only on a difference:
 * Parse cuts the text into styled pieces, and Build measures their words, breaks lines and then
 * aligns them. Emit draws whole runs, while EmitGlyphs draws single characters cut from the runs
 * on demand. Update has to come first, since the runs, sizes and glyphs all come from its last
 * build.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Lays text out into runs of one style: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;size=N&gt; in pixels or N%), line breaks and word wrapping. The result is cached until the input changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// X and Y are offsets from the block's top left corner. A null Color means no colour tag
    /// applied, so the run takes the tint given when drawing.
    /// </summary>
    public readonly record struct Run(string Text, float X, float Y, float Size, Color? Color, FontStyle Style, float Width);

    /// <summary>One character of a run, placed where the run draws it.</summary>
    public readonly record struct Glyph(string Text, float X, float Y, float Size, Color? Color, FontStyle Style, float Width);

    // One-character strings of ASCII, shared so cutting runs into glyphs allocates only for other characters.
    private static readonly string[] s_ascii = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private readonly List<Run> _runs = [];
    private readonly List<Glyph> _glyphs = [];
    private bool _glyphsBuilt;
    private readonly List<float> _lineWidths = [];
    private string? _text;
    private bool _rich;
    private float _size;
    private FontFace _face;
    private FontStyle _style;
    private TextAlign _align;
    private float _maxWidth;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>
    /// The runs cut into characters (a surrogate pair stays one), white space left out; each glyph sits at
    /// the width of the run's text before it, so it lands where the run would draw it. Cut on first use
    /// after each layout, then kept.
    /// </summary>
    public IReadOnlyList<Glyph> Glyphs
    {
        get
        {
            if (!_glyphsBuilt) BuildGlyphs();
            return _glyphs;
        }
    }
    /// <summary>
    /// Width of the widest line, not the limit passed to Update.
    /// </summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    public FontFace Face => _face;
    public int LineCount => _lineWidths.Count;

    public void Update(string text, bool rich, float size, FontFace face, FontStyle style, TextAlign align, float maxWidth, ITextMeasurer measurer)
    {
        // Text is compared by reference, which costs the same at any length; an equal string in a
        // new object causes a rebuild.
        if (ReferenceEquals(text, _text) && rich == _rich && size == _size && face == _face && style == _style
            && align == _align && maxWidth == _maxWidth && measurer == _measurer) return;
        _text = text; _rich = rich; _size = size; _face = face; _style = style; _align = align; _maxWidth = maxWidth; _measurer = measurer;
        Build();
    }

    /// <summary>Emits the runs; <paramref name="origin"/> is the top of the block at its left edge, or its centre when centred.</summary>
    public void Emit(DrawList list, Vector2 origin, Color tint, object source, bool alignAnchorIsCenter = false)
    {
        float shift = alignAnchorIsCenter ? AlignShift : 0f;
        foreach (var run in _runs) Add(list, origin, shift, run.Text, run.X, run.Y, run.Size, run.Color, run.Style, run.Width, tint, source);
    }

    /// <summary>Emits one command per glyph, placed as <see cref="Emit"/> places the runs.</summary>
    public void EmitGlyphs(DrawList list, Vector2 origin, Color tint, object source, bool alignAnchorIsCenter = false)
    {
        float shift = alignAnchorIsCenter ? AlignShift : 0f;
        var glyphs = Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Add(list, origin, shift, g.Text, g.X, g.Y, g.Size, g.Color, g.Style, g.Width, tint, source);
        }
    }

    /// <summary>
    /// Distance from the block's left edge to its anchor. For a block 200 wide it is 100 when
    /// centred, 200 when right-aligned and 0 otherwise.
    /// </summary>
    private float AlignShift => _align switch { TextAlign.Center => Width * 0.5f, TextAlign.Right => Width, _ => 0 };

    private void Add(DrawList list, Vector2 origin, float shift, string text, float x, float y, float size, Color? color, FontStyle style, float width, Color tint, object source)
    {
        ref var c = ref list.Add(DrawKind.Text);
        c.Center = origin + new Vector2(x - shift, y);
        c.Text = text;
        c.FontSize = size;
        // A run with its own colour keeps that hue and takes only the tint's alpha, so coloured
        // words fade along with the rest.
        c.Color = (color ?? Color.White) * (color is null ? tint : Color.White.WithAlpha(tint.A));
        c.Style = style;
        c.Face = _face;
        c.Size = new Vector2(width, size);
        c.Source2 = source;
    }

    private void BuildGlyphs()
    {
        _glyphs.Clear();
        _glyphsBuilt = true;
        // Before the first Update there is nothing to measure with, so the list stays empty; Build
        // resets the flag later.
        if (_measurer is null) return;
        foreach (var run in _runs)
        {
            var text = run.Text;
            for (int i = 0; i < text.Length;)
            {
                int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                if (!char.IsWhiteSpace(text[i]))
                {
                    // Measures the whole prefix instead of adding up single characters, so any
                    // spacing the measurer applies between characters is kept. The cost grows with
                    // the square of the run's length.
                    float x = _measurer.Measure(text.AsSpan(0, i), run.Size, _face, run.Style);
                    float w = _measurer.Measure(text.AsSpan(i, length), run.Size, _face, run.Style);
                    string glyph = length == 1 && text[i] < 128 ? s_ascii[text[i]] : text.Substring(i, length);
                    _glyphs.Add(new Glyph(glyph, run.X + x, run.Y, run.Size, run.Color, run.Style, w));
                }
                i += length;
            }
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string text)
    {
        // The size and style are arbitrary here, as only the text of the pieces is used.
        var parts = Parse(text, true, 10f, FontStyle.Regular);
        return string.Concat(parts.Select(p => p.Text));
    }

    private readonly record struct Piece(string Text, float Size, Color? Color, FontStyle Style);

    /// <summary>
    /// Works in two passes, because alignment needs the widest line, which is known only after
    /// every line has been broken.
    /// </summary>
    private void Build()
    {
        _glyphsBuilt = false;
        _runs.Clear();
        _lineWidths.Clear();
        var pieces = Parse(_text!, _rich, _size, _style);
        var measurer = _measurer!;
        var lines = new List<(List<Run> Runs, float Width, float Height)>();
        var line = new List<Run>();
        float x = 0, lineHeight = 0;

        // Stores the line and starts a new list rather than clearing the old one, which the stored
        // line still holds. A line without words takes the base size as its height, so blank lines
        // keep their space.
        void EndLine()
        {
            lines.Add((line, x, lineHeight > 0 ? lineHeight : _size));
            line = [];
            x = 0;
            lineHeight = 0;
        }

        foreach (var piece in pieces)
        {
            var segments = piece.Text.Split('\n');
            for (int s = 0; s < segments.Length; s++)
            {
                // Only a newline ends the line here; the first segment of a piece continues the
                // line of the piece before it.
                if (s > 0) EndLine();
                foreach (var word in SplitKeepingSpaces(segments[s]))
                {
                    float w = measurer.Measure(word, piece.Size, _face, piece.Style);
                    // With a limit of 100, a word of 30 at x = 80 moves to the next line. The x >
                    // 0 test lets a word wider than the limit stand on a line of its own without
                    // an empty line before it. A space never wraps; it stays at the end and counts
                    // in the line's width.
                    if (x > 0 && x + w > _maxWidth && word != " ") EndLine();
                    // This also drops spaces after an explicit newline; the very first line keeps
                    // its leading spaces.
                    if (x == 0 && word == " " && lines.Count > 0) continue; // no leading space on a wrapped line
                    // Merge with the previous run when the style matches, so a line draws in few commands.
                    if (line.Count > 0 && line[^1] is var last && last.Size == piece.Size && last.Color == piece.Color && last.Style == piece.Style)
                        line[^1] = last with { Text = last.Text + word, Width = last.Width + w };
                    else
                        line.Add(new Run(word, x, 0, piece.Size, piece.Color, piece.Style, w));
                    x += w;
                    lineHeight = Math.Max(lineHeight, piece.Size);
                }
            }
        }
        // The loop leaves the last line open. Closing it here also gives empty text one line of
        // the base size.
        EndLine();

        float maxLine = 0;
        foreach (var l in lines) maxLine = Math.Max(maxLine, l.Width);
        float y = 0;
        foreach (var (runs, width, height) in lines)
        {
            // Lines align within the widest line, not within the wrapping limit: a line of 60
            // under one of 100 moves by 20 when centred and by 40 when right-aligned.
            float offset = _align switch { TextAlign.Center => (maxLine - width) * 0.5f, TextAlign.Right => maxLine - width, _ => 0 };
            // Smaller runs move down to share the line's bottom edge: size 20 in a line of height
            // 40 gets 20 added to Y.
            foreach (var r in runs) _runs.Add(r with { X = r.X + offset, Y = y + (height - r.Size) });
            _lineWidths.Add(width);
            y += height * LineSpacing;
        }
        Width = maxLine;
        // Removes the extra spacing below the last line: two lines of 20 advance y to 46, and the
        // height becomes 43.
        Height = lines.Count == 0 ? 0 : y - lines[^1].Height * (LineSpacing - 1f);
    }

    /// <summary>Distance between baselines as a multiple of the line's height.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Yields each space as its own item, so "a  b" gives "a", " ", " ", "b" and joining the items
    /// restores the input. Tabs stay inside words.
    /// </summary>
    private static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            if (i > start) yield return text[start..i];
            yield return " ";
            start = i + 1;
        }
        if (start < text.Length) yield return text[start..];
    }

    /// <summary>
    /// Scans once, collecting characters until a known tag changes the style. Unknown tags and a
    /// lone '&lt;' stay as literal text, and a tag left open applies to the end. The result has at
    /// least one piece, empty if need be.
    /// </summary>
    private static List<Piece> Parse(string text, bool rich, float baseSize, FontStyle baseStyle)
    {
        var pieces = new List<Piece>();
        if (!rich) { pieces.Add(new Piece(text, baseSize, null, baseStyle)); return pieces; }
        var sizes = new Stack<float>();
        var colors = new Stack<Color?>();
        int bold = 0, italic = 0;
        float size = baseSize;
        Color? color = null;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var style = baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            pieces.Add(new Piece(sb.ToString(), size, color, style));
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value, out bool end))
                {
                    // Must run before the switch, so the text collected so far gets the style in
                    // force before this tag.
                    Flush();
                    switch (tag)
                    {
                        // Counting allows nested tags, and the floor of 0 keeps a stray closing
                        // tag from cancelling a later opening one.
                        case "b": bold += end ? -1 : 1; bold = Math.Max(0, bold); break;
                        case "i": italic += end ? -1 : 1; italic = Math.Max(0, italic); break;
                        case "color":
                            // An opening tag pushes the current colour even when its value can't
                            // be read, so its closing tag pops the matching entry.
                            if (end) color = colors.Count > 0 ? colors.Pop() : null;
                            else { colors.Push(color); color = ParseColor(value) ?? color; }
                            break;
                        case "size":
                            if (end) size = sizes.Count > 0 ? sizes.Pop() : baseSize;
                            else { sizes.Push(size); size = ParseSize(value, baseSize) ?? size; }
                            break;
                    }
                    // Stops on the '>', which the loop's own increment then skips.
                    i = close;
                    continue;
                }
            }
            sb.Append(text[i]);
        }
        Flush();
        if (pieces.Count == 0) pieces.Add(new Piece("", baseSize, null, baseStyle));
        return pieces;
    }

    /// <summary>
    /// Splits the inside of a tag, ignoring case, outer spaces and quotes round the value:
    /// color="#FF0000" gives the name color and the value #FF0000. A closing tag needs its slash as
    /// the first character.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string value, out bool end)
    {
        end = inner.Length > 0 && inner[0] == '/';
        if (end) inner = inner[1..];
        int eq = inner.IndexOf('=');
        var name = (eq >= 0 ? inner[..eq] : inner).Trim().ToString().ToLowerInvariant();
        value = eq >= 0 ? inner[(eq + 1)..].Trim().Trim('"').ToString() : "";
        tag = name;
        return name is "b" or "i" or "color" or "size";
    }

    /// <summary>
    /// Tries hex first, then a few names. Null makes the caller keep the current colour.
    /// </summary>
    private static Color? ParseColor(string value)
    {
        if (Color.TryParseHex(value, out var c)) return c;
        return value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            _ => null,
        };
    }

    /// <summary>
    /// Percentages refer to the base size, not to an enclosing size tag: 150% of a base of 20 gives
    /// 30, even when nested. Null for unreadable input keeps the current size.
    /// </summary>
    private static float? ParseSize(string value, float baseSize)
    {
        if (value.EndsWith('%') && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return baseSize * pct / 100f;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var px)) return px;
        return null;
    }
}
