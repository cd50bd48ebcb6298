using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>Shades the graphic beside it from <see cref="Top"/> at its upper edge to <see cref="Bottom"/> at its lower edge.</summary>
internal sealed class VerticalGradient : Component, IMeshModifier
{
    private Color _top = Color.White;
    private Color _bottom = Color.Black;

    public Color Top
    {
        get => _top;
        set { _top = value; Refresh(); }
    }

    public Color Bottom
    {
        get => _bottom;
        set { _bottom = value; Refresh(); }
    }

    // The graphic keeps its modified mesh until told it changed.
    private void Refresh() => SceneObject.GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(List<UIVertex> vertices)
    {
        if (vertices.Count == 0) return;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in vertices)
        {
            low = MathF.Min(low, v.Position.Y);
            high = MathF.Max(high, v.Position.Y);
        }
        float span = high - low;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            // Canvas y points up: the highest vertices take the top colour.
            float t = span > 0 ? (high - v.Position.Y) / span : 0f;
            v.Color = v.Color * Color.Lerp(_top, _bottom, t);
            vertices[i] = v;
        }
    }
}
