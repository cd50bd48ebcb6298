using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A graphic's mesh as a mesh effect sees it: triangles, three vertices each, a quad being six. An effect
/// reads it out into a list of its own, works on that and writes it back, so the mesh builder itself
/// never has to grow or shrink in place.
/// </summary>
public sealed class MeshBuilder
{
    private List<UIVertex> _vertices;

    /// <summary>A mesh of its own, for effects used outside drawing.</summary>
    public MeshBuilder() => _vertices = [];

    internal MeshBuilder(List<UIVertex> vertices) => _vertices = vertices;

    public int VertexCount => _vertices.Count;

    public UIVertex this[int index] => _vertices[index];

    /// <summary>Replaces what <paramref name="stream"/> holds with the mesh's triangles.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        stream.AddRange(_vertices);
    }

    public void Clear() => _vertices.Clear();

    /// <summary>Adds triangles, three vertices each.</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count % 3 != 0) throw new ArgumentException($"A triangle stream holds three vertices per triangle, not {stream.Count}.", nameof(stream));
        _vertices.AddRange(stream);
    }

    public void AddTriangle(UIVertex a, UIVertex b, UIVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    internal void Attach(List<UIVertex> vertices) => _vertices = vertices;
}

/// <summary>
/// Base of the components that rewrite the mesh of the graphic on their object each time the engine
/// rebuilds it (see <see cref="IMeshModifier"/> for what drawing keeps of the result). Switching an
/// effect on or off rebuilds the mesh; an effect whose settings change calls
/// <see cref="Graphic.SetVerticesDirty"/> on its graphic.
/// </summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    private static readonly List<UIVertex> s_detached = [];
    private readonly MeshBuilder _builder = new(s_detached);
    private Graphic? _graphic;

    /// <summary>The graphic on this effect's object, or null.</summary>
    protected Graphic? Graphic
    {
        get
        {
            if (_graphic is null || _graphic.IsDestroyed) _graphic = SceneObject.GetComponent<Graphic>();
            return _graphic;
        }
    }

    /// <summary>Enabled and on an active object: only then does it change a mesh.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Rewrites the mesh of one rebuild.</summary>
    public abstract void ModifyMesh(MeshBuilder mesh);

    void IMeshModifier.ModifyMesh(List<UIVertex> vertices)
    {
        _builder.Attach(vertices);
        try
        {
            ModifyMesh(_builder);
        }
        finally
        {
            _builder.Attach(s_detached);
        }
    }

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable()
    {
        if (SceneObject.IsAlive) Graphic?.SetVerticesDirty();
    }
}

/// <summary>The colours at the four corners of a drawn rectangle (top and bottom as drawn on screen).</summary>
internal readonly record struct QuadColors(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    public static QuadColors Flat(Color color) => new(color, color, color, color);

    public QuadColors Tinted(Color tint) => new(TopLeft * tint, TopRight * tint, BottomLeft * tint, BottomRight * tint);

    public bool IsInvisible => TopLeft.A <= 0f && TopRight.A <= 0f && BottomLeft.A <= 0f && BottomRight.A <= 0f;

    /// <summary>Hands the corners to a quad or text command, marking it shaded only where they differ.</summary>
    public void Apply(ref DrawCommand c)
    {
        c.Color = TopLeft;
        c.Color2 = BottomLeft;
        c.ColorTopRight = TopRight;
        c.ColorBottomRight = BottomRight;
        c.ShadedAcross = TopLeft != TopRight || BottomLeft != BottomRight;
        c.Gradient = c.ShadedAcross || TopLeft != BottomLeft;
    }
}

/// <summary>
/// What drawing keeps of a modified quad: the colour at each corner, the average of its vertices there. A
/// corner no vertex sits on (a mesh an effect reshaped) takes the average of its row, top or bottom.
/// </summary>
internal static class MeshEdges
{
    public static QuadColors Colors(List<UIVertex> vertices, int first, int count)
    {
        var span = CollectionsMarshal.AsSpan(vertices).Slice(first, count);
        if (span.IsEmpty) return QuadColors.Flat(Color.Clear);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (ref readonly var v in span)
        {
            minX = MathF.Min(minX, v.Position.X);
            maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        // One pass: the sums of each corner and of each row. Canvas y points up: the highest row is the top.
        Sum topLeft = default, topRight = default, bottomLeft = default, bottomRight = default, top = default, bottom = default;
        foreach (ref readonly var v in span)
        {
            var p = v.Position;
            if (p.Y == maxY)
            {
                top.Add(v.Color);
                if (p.X == minX) topLeft.Add(v.Color);
                if (p.X == maxX) topRight.Add(v.Color);
            }
            if (p.Y == minY)
            {
                bottom.Add(v.Color);
                if (p.X == minX) bottomLeft.Add(v.Color);
                if (p.X == maxX) bottomRight.Add(v.Color);
            }
        }
        return new QuadColors(topLeft.Or(top), topRight.Or(top), bottomLeft.Or(bottom), bottomRight.Or(bottom));
    }

    private struct Sum
    {
        private float _r, _g, _b, _a;
        private int _n;

        public void Add(Color c)
        {
            _r += c.R; _g += c.G; _b += c.B; _a += c.A;
            _n++;
        }

        private readonly Color Average => new(_r / _n, _g / _n, _b / _n, _a / _n);

        /// <summary>The average; a corner no vertex sits on takes its row's.</summary>
        public readonly Color Or(Sum row) => _n > 0 ? Average : row.Average;
    }
}
