using System.Runtime.InteropServices;

namespace Engine;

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

/// <summary>What drawing keeps of a modified quad: the average colour of its top vertices and of its bottom ones.</summary>
internal static class MeshEdges
{
    public static (Color Top, Color Bottom) Colors(List<UIVertex> vertices, int first, int count)
    {
        var span = CollectionsMarshal.AsSpan(vertices).Slice(first, count);
        if (span.IsEmpty) return (Color.Clear, Color.Clear);
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (ref readonly var v in span)
        {
            minY = MathF.Min(minY, v.Position.Y);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        return (Average(span, maxY), Average(span, minY));
    }

    private static Color Average(ReadOnlySpan<UIVertex> vertices, float y)
    {
        float r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        foreach (ref readonly var v in vertices)
        {
            if (v.Position.Y != y) continue;
            r += v.Color.R; g += v.Color.G; b += v.Color.B; a += v.Color.A;
            n++;
        }
        return new Color(r / n, g / n, b / n, a / n);
    }
}
