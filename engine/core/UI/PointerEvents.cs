using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The pointer as the interface sees it. Positions are screen pixels with the origin at the bottom-left.
/// The dispatcher reuses one instance; keep what you need, not the object.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last drag notification, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The top-most raycast-target object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that took the current press, if any.</summary>
    public SceneObject? Pressed { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
/// <summary>A press and a release on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
/// <summary>The pointer moves while held, after it has travelled past the drag threshold.</summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler { void OnScroll(PointerEventData data); }
