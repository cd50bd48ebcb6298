using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A sprite stretched over its rectangle, or a plain shape in its colour when it has no sprite.</summary>
public sealed class Image : Graphic
{
    private MeshKey _meshKey;
    private QuadColors _meshColors;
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
        var modifiers = painter.Modifiers;
        var colors = (modifiers.Count > 0 ? MeshColors(painter, modifiers, rect) : QuadColors.Flat(Color)).Tinted(tint);
        if (colors.IsInvisible) return;

        var (center, size) = painter.ToScreen(rect);
        ref var c = ref painter.List.Add(DrawKind.Quad);
        c.Center = center;
        c.Size = size;
        colors.Apply(ref c);
        var sprite = Sprite;
        c.Shape = sprite?.Shape ?? Shape;
        c.Image = sprite?.Image;
        c.Source = sprite?.PixelRect ?? default;
        c.Corner = sprite?.Corner ?? Corner;
        c.Source2 = this;
    }

    /// <summary>The corner colours of the modified quad, rebuilt only when the rectangle, colour or mesh changed.</summary>
    private QuadColors MeshColors(InterfacePainter painter, List<IMeshModifier> modifiers, in CanvasRect rect)
    {
        var key = new MeshKey(rect, Color, MeshVersion, modifiers.Count);
        if (_meshCached && key == _meshKey) return _meshColors;

        var vertices = painter.Vertices;
        vertices.Clear();
        painter.AddQuadVertices(rect, Color);
        painter.RunModifiers(modifiers);
        _meshColors = MeshEdges.Colors(vertices, 0, vertices.Count);
        vertices.Clear();
        _meshKey = key;
        _meshCached = true;
        return _meshColors;
    }
}
