using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// The scene's pointer routing for the interface. Each frame, in the input phase, it takes the frame's
/// presses and releases in the order they happened, finds the top-most raycast target under each, and
/// sends enter and exit, down, up, click, drag and scroll notifications to the components that handle
/// them, on the object hit or the nearest ancestor with such a handler; a press and its release in one
/// frame make a click. A press on a raycast target, and the release that ends it or lands on one, are
/// taken from the world (<see cref="PointerInput.TakenByInterface"/>). While disabled, or while
/// <see cref="InputEnabled"/> is off, the interface gets no pointer at all.
/// </summary>
public sealed class EventDispatcher : Component
{
    private readonly PointerEventData _data = new();
    private SceneObject? _hovered;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private bool _pressActive;
    private bool _gestureOwned;
    private bool _dragging;
    private Vector2 _lastDragPosition;
    private bool _inputEnabled = true;

    /// <summary>Pixels the pointer must travel while held before a drag begins.</summary>
    [field: Serialized] public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Whether the interface takes the pointer. Modal screens switch it off while they open, without
    /// the cost of disabling the component. Switching it off ends a press and the hover without a click,
    /// so nothing is left looking pressed; the world still sees the pointer meanwhile.
    /// </summary>
    public bool InputEnabled
    {
        get => _inputEnabled;
        set
        {
            if (_inputEnabled == value) return;
            _inputEnabled = value;
            if (!value) Cancel();
        }
    }

    /// <summary>The top-most raycast-target object under the pointer in the last dispatch.</summary>
    public SceneObject? Hovered => _hovered;

    protected internal override void OnEnable() => World.Interface.AddDispatcher(this);

    protected internal override void OnDisable()
    {
        World.Interface.RemoveDispatcher(this);
        Cancel();
    }

    /// <summary>
    /// One press or release of the frame, with the object under it; true when the interface takes it
    /// from the world. A press on a raycast target is taken, and so is the release that ends a press the
    /// interface took, wherever it lands, or that lands on a raycast target.
    /// </summary>
    internal bool ProcessEvent(in PointerInput e, SceneObject? hit)
    {
        _data.Position = e.Position;
        _data.Hovered = hit;
        _data.ScrollDelta = 0f;
        UpdateHover(hit);
        if (e.Action == PointerAction.Press)
        {
            Press(hit, e.Position);
            return hit is not null;
        }
        bool taken = hit is not null || _gestureOwned;
        Release(hit);
        return taken;
    }

    /// <summary>Where the pointer is at the end of the frame's events: hover, a drag in progress, the wheel.</summary>
    internal void ProcessPointer(InputState input, SceneObject? hit)
    {
        var position = input.PointerPosition;
        _data.Position = position;
        _data.Hovered = hit;
        _data.ScrollDelta = 0f;
        UpdateHover(hit);
        if (_pressActive && input.PrimaryHeld) Move(position);
        if (input.Wheel != 0f && hit is not null)
        {
            _data.ScrollDelta = input.Wheel;
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(SceneObject? hit, Vector2 position)
    {
        _pressActive = true;
        _gestureOwned = hit is not null;
        _dragging = false;
        _data.Dragging = false;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _lastDragPosition = position;

        var selectable = FindSelectable(hit);
        World.Interface.Selected = selectable is not null && selectable.IsInteractable() ? selectable : null;

        _pressTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        _data.Pressed = _pressTarget ?? _clickTarget;
        if (_pressTarget is not null) Execute<IPointerDownHandler>(_pressTarget, static (h, d) => h.OnPointerDown(d));
        else _pressTarget = _clickTarget;
    }

    private void Move(Vector2 position)
    {
        if (_dragTarget is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _data.PressPosition) < DragThreshold) return;
            _dragging = true;
            _data.Dragging = true;
            Execute<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                // Dragging something else (a scroll view under a button) cancels the press and its click.
                Execute<IPointerUpHandler>(_pressTarget, static (h, d) => h.OnPointerUp(d));
                _pressTarget = null;
                _clickTarget = null;
                _data.Pressed = null;
            }
        }
        if (position == _lastDragPosition) return;
        _data.Delta = position - _lastDragPosition;
        _lastDragPosition = position;
        Execute<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? hit)
    {
        if (_pressTarget is not null) Execute<IPointerUpHandler>(_pressTarget, static (h, d) => h.OnPointerUp(d));
        if (_clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
            Execute<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        if (_dragging && _dragTarget is not null) Execute<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        ClearPress();
    }

    private void ClearPress()
    {
        _pressActive = false;
        _gestureOwned = false;
        _dragging = false;
        _data.Dragging = false;
        _data.Pressed = null;
        _pressTarget = _clickTarget = _dragTarget = null;
    }

    /// <summary>Ends a press and the hover without a click, so nothing is left looking pressed.</summary>
    private void Cancel()
    {
        if (_pressTarget is not null) Execute<IPointerUpHandler>(_pressTarget, static (h, d) => h.OnPointerUp(d));
        if (_dragging && _dragTarget is not null) Execute<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        ClearPress();
        UpdateHover(null);
    }

    /// <summary>Exits the objects the pointer left and enters the ones it reached, up to their common ancestor.</summary>
    private void UpdateHover(SceneObject? hit)
    {
        if (hit == _hovered) return;
        var old = _hovered;
        _hovered = hit;
        for (var t = old?.Transform; t is not null && !IsAncestorOrSelf(t, hit); t = t.Parent)
            Execute<IPointerExitHandler>(t.SceneObject, static (h, d) => h.OnPointerExit(d));
        for (var t = hit?.Transform; t is not null && !IsAncestorOrSelf(t, old); t = t.Parent)
            Execute<IPointerEnterHandler>(t.SceneObject, static (h, d) => h.OnPointerEnter(d));
    }

    private static bool IsAncestorOrSelf(Transform candidate, SceneObject? of)
    {
        for (var t = of?.Transform; t is not null; t = t.Parent)
            if (t == candidate) return true;
        return false;
    }

    private static Selectable? FindSelectable(SceneObject? from)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    /// <summary>The object, from <paramref name="from"/> up, with an enabled component that handles <typeparamref name="T"/>.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Sends a notification to every enabled handler on <paramref name="target"/>; one that throws is logged.</summary>
    private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null) return;
        var comps = target.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try { call(handler, _data); }
            catch (Exception e) { World.Log.Exception(e, $"{comps[i]} pointer handler"); }
        }
    }
}
