using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: origin at the canvas's bottom-left, y up.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside, so two touching rectangles both claim the shared edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public static CanvasRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public CanvasRect Intersect(in CanvasRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>
/// Maps an object's layout space to canvas units: a point p lands at Offset + Scale * p. Object scales
/// compose into it; rotation is not part of interface layout.
/// </summary>
internal readonly record struct CanvasSpace(Vector2 Offset, Vector2 Scale)
{
    public static CanvasSpace Identity => new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public CanvasRect Apply(in CanvasRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return CanvasRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This space followed by a scale of <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public CanvasSpace ScaledAbout(Vector2 pivot, Vector2 scale) =>
        scale == Vector2.One ? this : new(Offset + Scale * pivot * (Vector2.One - scale), Scale * scale);
}

/// <summary>Where one object of a canvas sits: its layout rectangle and the space that maps it to the canvas.</summary>
internal readonly record struct NodeFrame(CanvasRect Layout, CanvasSpace Space)
{
    /// <summary>The rectangle as drawn, in canvas units.</summary>
    public CanvasRect Drawn => Space.Apply(Layout);
}
