using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a text block sits inside its rectangle.</summary>
public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label in its rectangle. With <see cref="RichText"/> on it reads &lt;b&gt;, &lt;i&gt;,
/// &lt;color&gt; and &lt;size&gt; tags; with <see cref="Wrap"/> on, lines break at the rectangle's width.
/// A scale on the object or its parents scales the text with its rectangle. The layout is redone only when
/// the text, its settings or the available width change; a long text is laid out over a few frames and draws
/// only its lines that can be seen (see <see cref="TextLayout"/>).
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();

    [field: Serialized] public string Content { get; set { field = value; Version++; } } = "";
    /// <summary>Line height in canvas units.</summary>
    [field: Serialized] public float FontSize { get; set { field = value; Version++; } } = 24f;
    [field: Serialized] public TextAnchor Alignment { get; set { field = value; Version++; } } = TextAnchor.UpperLeft;
    [field: Serialized] public bool RichText { get; set { field = value; Version++; } } = true;
    [field: Serialized] public bool Wrap { get; set { field = value; Version++; } } = true;
    [field: Serialized] public FontFace Face { get; set { field = value; Version++; } }
    [field: Serialized] public FontStyle Style { get; set { field = value; Version++; } }
    /// <summary>With <see cref="Wrap"/>, a word wider than the rectangle is broken at its edge instead of standing out past it (a path in a message).</summary>
    [field: Serialized] public bool BreakLongWords { get; set { field = value; Version++; } }
    /// <summary>Keeps the rectangle's height equal to the laid-out text (a scroll view's long text).</summary>
    [field: Serialized] public bool FitHeight { get; set { field = value; Version++; } }

    /// <summary>Height in canvas units of the text laid out at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float scale = Canvas.RootOf(SceneObject)?.ScaleFactor ?? 1f;
            // Under a scaled parent the text is drawn scaled as well, lines and all.
            var rect = RectTransform;
            float own = rect.Rect.Height > 0f ? rect.DrawnRect.Height / rect.Rect.Height : 1f;
            // Unscaled, exactly as the painter has it, so both lay the text out alike.
            if (MathF.Abs(own - 1f) < 1e-4f) own = 1f;
            Layout(rect.DrawnRect.Width * scale, scale * own);
            return _layout.Height / (scale * own);
        }
    }

    protected internal override void OnEnable() => World.Interface.AddText(this);
    protected internal override void OnDisable() => World.Interface.RemoveText(this);

    /// <summary>
    /// The layout phase: a long text is laid out one more step (and drawn again), and a text that fits its
    /// height takes its preferred height.
    /// </summary>
    internal void Refit()
    {
        if (_layout.Continue()) Version++;
        if (!FitHeight) return;
        float height = PreferredHeight;
        if (MathF.Abs(RectTransform.Rect.Height - height) > 0.001f) RectTransform.SetSize(RectAxis.Vertical, height);
    }

    private TextAlign HorizontalAlign => ((int)Alignment % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };

    private void Layout(float widthPixels, float scale) =>
        _layout.Update(Content ?? "", RichText, FontSize * scale, Face, Style, HorizontalAlign,
            Wrap ? widthPixels : float.PositiveInfinity, World.Rendering.Measurer, BreakLongWords);

    internal override void Emit(InterfacePainter painter, in CanvasRect rect, float groupAlpha)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        var (center, size) = painter.ToScreen(rect);
        Layout(size.X, painter.Scale * painter.NodeScale);

        float left = center.X - size.X * 0.5f, top = center.Y - size.Y * 0.5f;
        float x = HorizontalAlign switch { TextAlign.Left => left, TextAlign.Center => center.X, _ => left + size.X };
        float y = ((int)Alignment / 3) switch
        {
            0 => top,
            1 => center.Y - _layout.Height * 0.5f,
            _ => top + size.Y - _layout.Height,
        };
        var origin = new Vector2(x, y);
        var modifiers = painter.Modifiers;
        if (modifiers.Count == 0)
        {
            // Only the lines inside the mask (a scroll view's): a long text costs what shows of it.
            var (visibleTop, visibleBottom) = painter.VisibleBand;
            _layout.Emit(painter.List, origin, color, this, alignAnchorIsCenter: true, visibleTop - origin.Y, visibleBottom - origin.Y);
            return;
        }
        int first = painter.List.Count;
        _layout.EmitGlyphs(painter.List, origin, color, this, alignAnchorIsCenter: true);
        ApplyModifiers(painter, modifiers, first);
    }

    /// <summary>
    /// Gives the modifiers one quad per glyph, over the glyph's advance and its line's height, and draws
    /// each glyph shaded between the colours its quad's corners came back with.
    /// </summary>
    private static void ApplyModifiers(InterfacePainter painter, List<IMeshModifier> modifiers, int first)
    {
        var list = painter.List;
        var vertices = painter.Vertices;
        vertices.Clear();
        for (int i = first; i < list.Count; i++)
        {
            ref var c = ref list[i];
            var a = painter.ToCanvas(c.Center + new Vector2(0, c.Size.Y));
            var b = painter.ToCanvas(c.Center + new Vector2(c.Size.X, 0));
            painter.AddQuadVertices(CanvasRect.FromMinMax(a, b), c.Color);
        }
        painter.RunModifiers(modifiers);
        for (int i = first, v = 0; i < list.Count && v + 6 <= vertices.Count; i++, v += 6)
        {
            MeshEdges.Colors(vertices, v, 6).Apply(ref list[i]);
        }
        vertices.Clear();
    }
}
