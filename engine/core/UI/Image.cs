namespace Engine;

/// <summary>A sprite stretched over its rectangle, or a plain shape in its colour when it has no sprite.</summary>
public sealed class Image : Graphic
{
    private MeshKey _meshKey;
    private Color _meshTop;
    private Color _meshBottom;
    private bool _meshCached;

    [field: Serialized] public Sprite? Sprite { get; set { field = value; Version++; } }
    /// <summary>The shape drawn when there is no sprite.</summary>
    [field: Serialized] public ShapeKind Shape { get; set { field = value; Version++; } } = ShapeKind.Rectangle;
    /// <summary>Corner radius or outline width of <see cref="Shape"/>, as a fraction of the width.</summary>
    [field: Serialized] public float Corner { get; set { field = value; Version++; } } = 0.25f;

    private readonly record struct MeshKey(CanvasRect Rect, Color Color, int Version, int Modifiers);

    internal override void Emit(InterfacePainter painter, in CanvasRect rect, float groupAlpha)
    {
        var tint = Tint.WithAlpha(Tint.A * groupAlpha);
        var top = Color;
        var bottom = Color;
        var modifiers = painter.Modifiers;
        if (modifiers.Count > 0) (top, bottom) = MeshColors(painter, modifiers, rect);
        top *= tint;
        bottom *= tint;
        if (top.A <= 0f && bottom.A <= 0f) return;

        var (center, size) = painter.ToScreen(rect);
        ref var c = ref painter.List.Add(DrawKind.Quad);
        c.Center = center;
        c.Size = size;
        c.Color = top;
        c.Color2 = bottom;
        c.Gradient = top != bottom;
        var sprite = Sprite;
        c.Shape = sprite?.Shape ?? Shape;
        c.Image = sprite?.Image;
        c.Source = sprite?.PixelRect ?? default;
        c.Corner = sprite?.Corner ?? Corner;
        c.Source2 = this;
    }

    /// <summary>The top and bottom colours of the modified quad, rebuilt only when the rectangle, colour or mesh changed.</summary>
    private (Color Top, Color Bottom) MeshColors(InterfacePainter painter, List<IMeshModifier> modifiers, in CanvasRect rect)
    {
        var key = new MeshKey(rect, Color, MeshVersion, modifiers.Count);
        if (_meshCached && key == _meshKey) return (_meshTop, _meshBottom);

        var vertices = painter.Vertices;
        vertices.Clear();
        painter.AddQuadVertices(rect, Color);
        painter.RunModifiers(modifiers);
        (_meshTop, _meshBottom) = MeshEdges.Colors(vertices, 0, vertices.Count);
        vertices.Clear();
        _meshKey = key;
        _meshCached = true;
        return (_meshTop, _meshBottom);
    }
}
