using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A viewport (this object's rectangle, clipped by its <see cref="RectMask"/>) over a taller
/// <see cref="Content"/>, scrolled by the wheel and by dragging. The content should be anchored to the
/// viewport's top with its pivot on its top edge; the view owns its vertical anchored position.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _offset;

    [field: Serialized] public RectTransform? Content { get; set; }
    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    [field: Serialized] public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    /// <summary>How far the content is scrolled up from its top position, in canvas units (0 to <see cref="MaxOffset"/>).</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Apply();
        }
    }

    /// <summary>How much of the content does not fit in the viewport.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content is null) return 0f;
            float viewport = SceneObject.GetComponent<RectTransform>()!.Rect.Height;
            return MathF.Max(0f, Content.Rect.Height - viewport);
        }
    }

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        if (SceneObject.GetComponent<RectMask>() is null) SceneObject.AddComponent<RectMask>();
    }

    protected internal override void OnEnable() => World.Interface.AddScrollView(this);
    protected internal override void OnDisable()
    {
        World.Interface.RemoveScrollView(this);
        IsDragging = false;
    }

    /// <summary>The layout phase: keeps the offset inside the range after the content or viewport changed size.</summary>
    internal void Relayout() => Offset = _offset;

    public void OnScroll(PointerEventData data) => Offset = _offset - data.ScrollDelta * ScrollSensitivity;

    public void OnBeginDrag(PointerEventData data) => IsDragging = true;

    public void OnDrag(PointerEventData data)
    {
        float scale = Canvas.RootOf(SceneObject)?.ScaleFactor ?? 1f;
        Offset = _offset + data.Delta.Y / scale;
    }

    public void OnEndDrag(PointerEventData data) => IsDragging = false;

    private void Apply()
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (p.Y != _offset) Content.AnchoredPosition = new Vector2(p.X, _offset);
    }
}
