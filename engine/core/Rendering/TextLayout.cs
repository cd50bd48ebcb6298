using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Lays text out into runs of one style: rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;size=N&gt; in pixels or N%), line breaks and word wrapping; a word too long for any line (more than
/// a few hundred characters) is broken where each line ends. The result is kept until the input changes.
/// </summary>
/// <remarks>
/// The work done in a frame follows what is shown, not the length of the text: a text is laid out from its
/// start, <see cref="StepCharacters"/> characters at a time (a short text in one go, a long one over a few
/// frames while its start is already on screen), and <see cref="Emit"/> draws only the lines inside the
/// visible band it is given. Until the whole text is laid out, <see cref="Height"/> is an estimate from the
/// part that is.
/// </remarks>
public sealed class TextLayout
{
    /// <summary>Characters laid out per step: a text up to this long is laid out at once.</summary>
    public const int StepCharacters = 32768;

    /// <summary>Distance between baselines as a multiple of the line's height.</summary>
    public const float LineSpacing = 1.15f;

    // A word is measured in pieces of at most this many characters, so one endless word costs no more than many short ones.
    private const int MaxWordChars = 256;

    // A tag is short; looking further for its '>' would make a text full of '<' slow to lay out.
    private const int MaxTagChars = 64;

    // One-character strings of ASCII, shared so cutting runs into glyphs allocates only for other characters.
    private static readonly string[] s_ascii = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    /// <summary>One run of one style; X from the start of its line (before alignment), Y from the top of the block.</summary>
    private readonly record struct Run(string Text, float X, float Y, float Size, Color? Color, FontStyle Style, float Width);

    /// <summary>One character of a run, placed where the run draws it.</summary>
    private readonly record struct Glyph(string Text, float X, float Y, float Size, Color? Color, FontStyle Style, float Width);

    private readonly record struct Line(int FirstRun, int RunCount, float Y, float Width, float Height);

    /// <summary>A run of the line being laid out: a stretch of the source text in one style.</summary>
    private struct Pending
    {
        public int Start, End;
        public float X, Width, Size;
        public Color? Color;
        public FontStyle Style;
    }

    private readonly List<Run> _runs = [];
    private readonly List<Line> _lines = [];
    // Per line, where its glyphs sit in _glyphs; cut the first time the line is drawn glyph by glyph.
    private readonly List<(int First, int Count)> _lineGlyphs = [];
    private readonly List<Glyph> _glyphs = [];
    private readonly List<Pending> _pending = [];
    private readonly Stack<float> _sizes = new();
    private readonly Stack<Color?> _colors = new();

    private string _text = "";
    private bool _rich;
    private float _size;
    private FontFace _face;
    private FontStyle _style;
    private TextAlign _align;
    private float _maxWidth;
    private ITextMeasurer? _measurer;
    private bool _breakWords;
    private bool _hasInput;

    // Where the layout has got to: the next character, the style there, and the line being filled.
    private int _pos;
    private int _bold, _italic;
    private float _runSize;
    private Color? _runColor;
    private float _x, _lineHeight, _y;
    private bool _wrapped;
    private bool _inWord;

    public float Width { get; private set; }

    /// <summary>The block's height: exact once <see cref="IsComplete"/>, until then estimated from the part laid out.</summary>
    public float Height { get; private set; }

    public FontFace Face => _face;

    /// <summary>Lines laid out so far; all of them once <see cref="IsComplete"/>.</summary>
    public int LineCount => _lines.Count;

    /// <summary>The whole text is laid out.</summary>
    public bool IsComplete { get; private set; } = true;

    /// <summary>Characters of the text laid out so far.</summary>
    public int LaidOutCharacters => _pos;

    /// <summary>Takes the text and its settings; when they changed, starts again and lays out the first step.</summary>
    /// <param name="breakWords">Break any word wider than the line where the line ends, not only one too long for every line (a path on an error screen).</param>
    public void Update(string text, bool rich, float size, FontFace face, FontStyle style, TextAlign align, float maxWidth, ITextMeasurer measurer, bool breakWords = false)
    {
        if (_hasInput && ReferenceEquals(text, _text) && rich == _rich && size == _size && face == _face && style == _style
            && align == _align && maxWidth == _maxWidth && measurer == _measurer && breakWords == _breakWords) return;
        _text = text; _rich = rich; _size = size; _face = face; _style = style; _align = align; _maxWidth = maxWidth; _measurer = measurer;
        _breakWords = breakWords;
        _hasInput = true;
        Restart();
        Continue();
    }

    /// <summary>Lays out one more step of a long text; nothing once it is complete. True when it did some work.</summary>
    public bool Continue()
    {
        if (IsComplete) return false;
        int budget = _pos + StepCharacters;
        while (!IsComplete && _pos < budget) Next();
        Height = IsComplete ? FinalHeight() : EstimatedHeight();
        return true;
    }

    /// <summary>
    /// Emits the runs of the lines that reach into the band from <paramref name="visibleTop"/> to
    /// <paramref name="visibleBottom"/> (pixels down from the block's top; everything when not given);
    /// <paramref name="origin"/> is the top of the block at its left edge, or its centre when centred.
    /// A band past what is laid out so far lays out one more step first.
    /// </summary>
    public void Emit(DrawList list, Vector2 origin, Color tint, object source, bool alignAnchorIsCenter = false,
        float visibleTop = float.NegativeInfinity, float visibleBottom = float.PositiveInfinity)
    {
        float shift = alignAnchorIsCenter ? AlignShift : 0f;
        var (first, end) = VisibleLines(visibleTop, visibleBottom);
        for (int l = first; l < end; l++)
        {
            var line = _lines[l];
            float offset = LineOffset(line);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = _runs[r];
                Add(list, origin, shift, run.Text, run.X + offset, run.Y, run.Size, run.Color, run.Style, run.Width, tint, source);
            }
        }
    }

    /// <summary>
    /// Emits one command per glyph of every line laid out, placed as <see cref="Emit"/> places the runs. Not
    /// cut to a band: mesh modifiers that shade by position must see the whole text.
    /// </summary>
    public void EmitGlyphs(DrawList list, Vector2 origin, Color tint, object source, bool alignAnchorIsCenter = false)
    {
        float shift = alignAnchorIsCenter ? AlignShift : 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (firstGlyph, count) = GlyphsOf(l);
            float offset = LineOffset(_lines[l]);
            for (int i = firstGlyph; i < firstGlyph + count; i++)
            {
                var g = _glyphs[i];
                Add(list, origin, shift, g.Text, g.X + offset, g.Y, g.Size, g.Color, g.Style, g.Width, tint, source);
            }
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plain = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TagAt(text, i, out int close, out _, out _, out _))
            {
                i = close;
                continue;
            }
            plain.Append(text[i]);
        }
        return plain.ToString();
    }

    /// <summary>
    /// Distance from the block's left edge to its anchor. For a block 200 wide it is 100 when
    /// centred, 200 when right-aligned and 0 otherwise.
    /// </summary>
    private float AlignShift => _align switch { TextAlign.Center => Width * 0.5f, TextAlign.Right => Width, _ => 0 };

    private float LineOffset(in Line line) => _align switch
    {
        TextAlign.Center => (Width - line.Width) * 0.5f,
        TextAlign.Right => Width - line.Width,
        _ => 0,
    };

    /// <summary>The lines from the first that ends below <paramref name="top"/> to the last that starts above <paramref name="bottom"/>.</summary>
    private (int First, int End) VisibleLines(float top, float bottom)
    {
        if (!IsComplete && (_lines.Count == 0 || _lines[^1].Y <= bottom)) Continue();
        int lo = 0, hi = _lines.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var line = _lines[mid];
            if (line.Y + line.Height < top) lo = mid + 1;
            else hi = mid;
        }
        int end = lo;
        while (end < _lines.Count && _lines[end].Y <= bottom) end++;
        return (lo, end);
    }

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

    // The runs of a line cut into characters (a surrogate pair stays one), white space left out; each glyph
    // sits at the width of the run's text before it, so it lands where the run would draw it.
    private (int First, int Count) GlyphsOf(int lineIndex)
    {
        var cut = _lineGlyphs[lineIndex];
        if (cut.First >= 0 || _measurer is null) return cut.First >= 0 ? cut : (0, 0);
        int first = _glyphs.Count;
        var line = _lines[lineIndex];
        for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
        {
            var run = _runs[r];
            var text = run.Text;
            for (int i = 0; i < text.Length;)
            {
                int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                if (!char.IsWhiteSpace(text[i]))
                {
                    float x = _measurer.Measure(text.AsSpan(0, i), run.Size, _face, run.Style);
                    float w = _measurer.Measure(text.AsSpan(i, length), run.Size, _face, run.Style);
                    string glyph = length == 1 && text[i] < 128 ? s_ascii[text[i]] : text.Substring(i, length);
                    _glyphs.Add(new Glyph(glyph, run.X + x, run.Y, run.Size, run.Color, run.Style, w));
                }
                i += length;
            }
        }
        cut = (first, _glyphs.Count - first);
        _lineGlyphs[lineIndex] = cut;
        return cut;
    }

    private void Restart()
    {
        _runs.Clear();
        _lines.Clear();
        _lineGlyphs.Clear();
        _glyphs.Clear();
        _pending.Clear();
        _sizes.Clear();
        _colors.Clear();
        _pos = 0;
        _bold = _italic = 0;
        _runSize = _size;
        _runColor = null;
        _x = _lineHeight = _y = 0;
        _wrapped = false;
        _inWord = false;
        Width = 0;
        Height = 0;
        IsComplete = false;
    }

    /// <summary>Lays out what starts at <see cref="_pos"/>: a line break, a tag, a space or (a piece of) a word.</summary>
    private void Next()
    {
        var text = _text;
        if (_pos >= text.Length)
        {
            EndLine(wrapped: false);
            IsComplete = true;
            return;
        }
        char c = text[_pos];
        if (c == '\n')
        {
            _inWord = false;
            EndLine(wrapped: false);
            _pos++;
            return;
        }
        if (_rich && c == '<' && TagAt(text, _pos, out int close, out var tag, out var value, out bool end))
        {
            _inWord = false;
            ApplyTag(tag, value, end);
            _pos = close + 1;
            return;
        }
        if (c == ' ')
        {
            _inWord = false;
            // A line that a wrap started does not begin with the space it broke at.
            if (!(_x == 0 && _wrapped)) Place(_pos, _pos + 1, Measure(_pos, 1));
            _pos++;
            return;
        }
        int wordEnd = WordEnd(_pos);
        bool continuation = _inWord;
        _inWord = wordEnd < text.Length && !IsWordEnd(text, wordEnd);
        PlaceWord(_pos, wordEnd, continuation, cut: continuation || _inWord);
        _pos = wordEnd;
    }

    /// <summary>Where the word at <paramref name="start"/> ends, at most <see cref="MaxWordChars"/> on.</summary>
    private int WordEnd(int start)
    {
        var text = _text;
        int limit = Math.Min(text.Length, start + MaxWordChars);
        int i = start + 1;
        while (i < limit && !IsWordEnd(text, i)) i++;
        // A piece cut from a longer word does not split a surrogate pair.
        if (i < text.Length && i > start + 1 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    private bool IsWordEnd(string text, int i) =>
        text[i] is ' ' or '\n' || (_rich && text[i] == '<' && TagAt(text, i, out _, out _, out _, out _));

    /// <param name="continuation">The piece goes on from the one placed before it.</param>
    /// <param name="cut">A piece of a word longer than <see cref="MaxWordChars"/> (it goes on after this one or from the one before).</param>
    private void PlaceWord(int start, int end, bool continuation, bool cut)
    {
        float w = Measure(start, end - start);
        if (float.IsPositiveInfinity(_maxWidth) || _x + w <= _maxWidth)
        {
            Place(start, end, w);
            return;
        }
        // A word that does not fit starts a new line, unless it is already running on from this one; a
        // word of ordinary length wider than the line stands out past its end, as a label's does.
        if (_x > 0 && !continuation) EndLine(wrapped: true);
        if (!cut && !(_breakWords && w > _maxWidth))
        {
            Place(start, end, w);
            return;
        }
        // Wider than what is left of the line: broken where each line ends, one character at least per line.
        while (true)
        {
            int fit = start;
            float width = 0;
            while (fit < end)
            {
                int length = char.IsHighSurrogate(_text[fit]) && fit + 1 < end && char.IsLowSurrogate(_text[fit + 1]) ? 2 : 1;
                float cw = Measure(fit, length);
                if (_x + width + cw > _maxWidth && (fit > start || _x > 0)) break;
                width += cw;
                fit += length;
            }
            if (fit > start) Place(start, fit, width);
            if (fit == end) return;
            start = fit;
            EndLine(wrapped: true);
        }
    }

    private float Measure(int start, int length) => _measurer!.Measure(_text.AsSpan(start, length), _runSize, _face, CurrentStyle);

    private FontStyle CurrentStyle => _style | (_bold > 0 ? FontStyle.Bold : 0) | (_italic > 0 ? FontStyle.Italic : 0);

    /// <summary>Adds the text from <paramref name="start"/> to <paramref name="end"/> to the line, onto its last run when that one goes on in the same style.</summary>
    private void Place(int start, int end, float width)
    {
        var style = CurrentStyle;
        if (_pending.Count > 0)
        {
            var last = _pending[^1];
            if (last.End == start && last.Size == _runSize && last.Color == _runColor && last.Style == style)
            {
                last.End = end;
                last.Width += width;
                _pending[^1] = last;
                _x += width;
                _lineHeight = Math.Max(_lineHeight, _runSize);
                return;
            }
        }
        _pending.Add(new Pending { Start = start, End = end, X = _x, Width = width, Size = _runSize, Color = _runColor, Style = style });
        _x += width;
        _lineHeight = Math.Max(_lineHeight, _runSize);
    }

    private void EndLine(bool wrapped)
    {
        float height = _lineHeight > 0 ? _lineHeight : _size;
        int first = _runs.Count;
        foreach (var p in _pending)
            _runs.Add(new Run(_text.Substring(p.Start, p.End - p.Start), p.X, _y + (height - p.Size), p.Size, p.Color, p.Style, p.Width));
        _lines.Add(new Line(first, _pending.Count, _y, _x, height));
        _lineGlyphs.Add((-1, 0));
        Width = Math.Max(Width, _x);
        _pending.Clear();
        _y += height * LineSpacing;
        _x = 0;
        _lineHeight = 0;
        _wrapped = wrapped;
    }

    private float FinalHeight() => _lines.Count == 0 ? 0 : _y - _lines[^1].Height * (LineSpacing - 1f);

    // The part laid out, stretched by the share of the text it covers.
    private float EstimatedHeight() => _pos == 0 ? _size : MathF.Max(_y, _y * ((float)_text.Length / _pos));

    private void ApplyTag(string tag, string value, bool end)
    {
        switch (tag)
        {
            case "b": _bold = Math.Max(0, _bold + (end ? -1 : 1)); break;
            case "i": _italic = Math.Max(0, _italic + (end ? -1 : 1)); break;
            case "color":
                if (end) _runColor = _colors.Count > 0 ? _colors.Pop() : null;
                else { _colors.Push(_runColor); _runColor = ParseColor(value) ?? _runColor; }
                break;
            case "size":
                if (end) _runSize = _sizes.Count > 0 ? _sizes.Pop() : _size;
                else { _sizes.Push(_runSize); _runSize = ParseSize(value, _size) ?? _runSize; }
                break;
        }
    }

    /// <summary>Whether a tag the layout reads starts at <paramref name="open"/> (a '&lt;'), and where its '&gt;' is.</summary>
    private static bool TagAt(string text, int open, out int close, out string tag, out string value, out bool end)
    {
        tag = value = "";
        end = false;
        int limit = Math.Min(text.Length, open + 1 + MaxTagChars);
        close = text.IndexOf('>', open + 1, limit - (open + 1));
        return close > open && TryTag(text.AsSpan(open + 1, close - open - 1), out tag, out value, out end);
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
