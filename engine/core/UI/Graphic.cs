using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>One vertex of a graphic's mesh: position in canvas units, colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}

/// <summary>
/// A component beside a graphic that rewrites the graphic's mesh before it is drawn. The list holds the
/// mesh as triangles, three vertices each (a quad is six): an image is one quad, a text one quad per
/// character (white space left out) spanning its advance and its line's height. Only the vertex colours
/// are carried back into drawing, as the colour of each corner of a quad (the average of its vertices
/// there), blended across the quad: an image is shaded over its width and height, each character of a
/// text over its advance and its line, so a gradient shows across every character as well as from one
/// character to the next.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> vertices);
}

/// <summary>
/// Base of everything an interface draws. The drawn colour is <see cref="Color"/> times the selectable
/// tint (<see cref="CrossFadeColor"/>) times the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Component
{
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fading;
    private int _meshVersion;

    [field: Serialized] public Color Color { get; set { field = value; Version++; } } = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    [field: Serialized] public bool RaycastTarget { get; set { field = value; Version++; } } = true;
    /// <summary>The pointer hits this graphic only while its drawn alpha is at least this (0: always, even when invisible).</summary>
    [field: Serialized] public float RaycastAlphaThreshold { get; set { field = value; Version++; } }

    /// <summary>The tint that selectables fade between their state colours.</summary>
    public Color Tint { get; private set { field = value; Version++; } } = Color.White;

    /// <summary>Changes whenever a setting that drawing or the pointer test reads is set, or the mesh is marked dirty.</summary>
    internal int Version { get; private protected set; }

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Changes whenever the mesh must be rebuilt; mesh modifiers bump it through <see cref="SetVerticesDirty"/>.</summary>
    internal int MeshVersion => _meshVersion;

    /// <summary>Asks for the mesh to be rebuilt, so that mesh modifiers run again with their new settings.</summary>
    public void SetVerticesDirty()
    {
        _meshVersion++;
        Version++;
    }

    /// <summary>Fades <see cref="Tint"/> to <paramref name="target"/> over <paramref name="duration"/> unscaled seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _fading = false;
            Tint = target;
            return;
        }
        _fadeFrom = Tint;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        if (!_fading) World.Interface.AddFading(this);
        _fading = true;
    }

    /// <summary>Advances a running tint fade; false once it has finished.</summary>
    internal bool AdvanceFade(float dt)
    {
        if (!_fading) return false;
        _fadeElapsed += dt;
        float t = _fadeElapsed / _fadeDuration;
        Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t < 1f && IsAlive) return true;
        Tint = _fadeTo;
        _fading = false;
        return false;
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnCloned(Component source)
    {
        Tint = ((Graphic)source).Tint;
        _fading = false;
    }

    /// <summary>The colour this graphic draws with before its mesh modifiers, with the tint and <paramref name="groupAlpha"/>.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>Adds this graphic's commands for the rectangle <paramref name="rect"/> (canvas units).</summary>
    internal abstract void Emit(InterfacePainter painter, in CanvasRect rect, float groupAlpha);

    /// <summary>Whether the graphic covers <paramref name="point"/> (canvas units) within the drawn <paramref name="rect"/>.</summary>
    internal virtual bool Covers(in CanvasRect rect, Vector2 point) => rect.Contains(point);
}
