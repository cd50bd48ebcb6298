using System.Runtime.InteropServices;
using Engine.Core;
using Engine.UI;

namespace Brindle.Effects;

/// <summary>
/// Tints an interface graphic's mesh with a vertical gradient (bottom to top colour) and a horizontal one
/// (left to right colour), both multiplied into each vertex's own colour. On a text it can run the
/// gradients over each character instead of the whole mesh. The working list comes from
/// <see cref="UIEffectListPool{T}"/>, so a rebuild allocates nothing once the pool is warm.
/// </summary>
public sealed class GradientColor : MeshEffect
{
    /// <summary>Vertices per character of a text's triangle list: two triangles.</summary>
    public const int TextVert = 6;

    [Serialized] private Color _colorTop = Color.White;
    [Serialized] private Color _colorBottom = Color.White;
    [Serialized] private Color _colorLeft = Color.White;
    [Serialized] private Color _colorRight = Color.White;
    [Serialized] private float _gradientOffsetVertical;
    [Serialized] private float _gradientOffsetHorizontal;
    [Serialized] private bool _splitTextGradient;

    public Color ColorTop
    {
        get => _colorTop;
        set => Set(ref _colorTop, value);
    }

    public Color ColorBottom
    {
        get => _colorBottom;
        set => Set(ref _colorBottom, value);
    }

    public Color ColorLeft
    {
        get => _colorLeft;
        set => Set(ref _colorLeft, value);
    }

    public Color ColorRight
    {
        get => _colorRight;
        set => Set(ref _colorRight, value);
    }

    /// <summary>Added to each vertex's height in the gradient, −1 to 1 (stored clamped).</summary>
    public float GradientOffsetVertical
    {
        get => _gradientOffsetVertical;
        set => Set(ref _gradientOffsetVertical, Math.Clamp(value, -1f, 1f));
    }

    /// <summary>Added to each vertex's place across the gradient, −1 to 1 (stored clamped).</summary>
    public float GradientOffsetHorizontal
    {
        get => _gradientOffsetHorizontal;
        set => Set(ref _gradientOffsetHorizontal, Math.Clamp(value, -1f, 1f));
    }

    /// <summary>Runs the gradients over each group of <see cref="TextVert"/> vertices (a character) instead of the whole mesh.</summary>
    public bool SplitTextGradient
    {
        get => _splitTextGradient;
        set => Set(ref _splitTextGradient, value);
    }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!IsActive()) return;
        var list = UIEffectListPool<UIVertex>.Get();
        mesh.GetTriangleStream(list);
        ModVertices(list);
        mesh.Clear();
        mesh.AddTriangleStream(list);
        UIEffectListPool<UIVertex>.Release(list);
    }

    /// <summary>Applies the gradients to <paramref name="vList"/> in place; positions and texture coordinates stay.</summary>
    public void ModVertices(List<UIVertex>? vList)
    {
        if (vList is null || !IsActive()) return;
        var vertices = CollectionsMarshal.AsSpan(vList);
        float minX = 0, minY = 0, width = 0, height = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (i == 0 || (_splitTextGradient && i % TextVert == 0))
            {
                int end = _splitTextGradient ? Math.Min(i + TextVert, vertices.Length) : vertices.Length;
                (minX, minY, width, height) = Bounds(vertices[i..end]);
            }
            ref var v = ref vertices[i];
            float tV = (height > 0 ? (v.Position.Y - minY) / height : 0f) + _gradientOffsetVertical;
            float tH = (width > 0 ? (v.Position.X - minX) / width : 0f) + _gradientOffsetHorizontal;
            var vertical = Color.Lerp(_colorBottom, _colorTop, tV);
            var horizontal = Color.Lerp(_colorLeft, _colorRight, tH);
            v.Color = Quantize(v.Color * vertical * horizontal);
        }
    }

    private static (float MinX, float MinY, float Width, float Height) Bounds(ReadOnlySpan<UIVertex> group)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in group)
        {
            minX = MathF.Min(minX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxX = MathF.Max(maxX, v.Position.X);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        return (minX, minY, maxX - minX, maxY - minY);
    }

    // Vertex colours are kept as 8-bit channels: clamped to 0..1, scaled to 255 and rounded.
    private static Color Quantize(Color c) => Color.FromBytes(c.RByte, c.GByte, c.BByte, c.AByte);

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Actualizar();
    }

    /// <summary>Asks the graphic to rebuild its mesh, so the new settings show.</summary>
    private void Actualizar() => Graphic?.SetVerticesDirty();
}
