using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition { None, ColorTint }

/// <summary>The tint of each selection state, multiplied by <see cref="ColorMultiplier"/>, and how long a change fades.</summary>
public readonly record struct ColorBlock(
    Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f, 0.1f);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls the pointer works: an interactable flag (also switched off by a canvas group
/// above) and a colour tint per state, faded on <see cref="TargetGraphic"/> over unscaled time. The state
/// is disabled when not interactable, else pressed while a press that began on it is held and over it,
/// else selected when it took the last press, else highlighted while the pointer is over it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _stateApplied;

    [field: Serialized] public virtual bool Interactable { get; set; } = true;
    [field: Serialized] public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    [Serialized] private ColorBlock _colors = ColorBlock.Default;

    /// <summary>The tints; a change shows from the next layout phase, faded like a state change.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            _stateApplied = false;
        }
    }
    /// <summary>The graphic that shows the tint; the first graphic on this object when left unset.</summary>
    [field: Serialized] public Graphic? TargetGraphic { get; set; }

    public SelectionState CurrentState { get; private set; }

    /// <summary>Interactable, and no enabled canvas group above turns interaction off.</summary>
    public bool IsInteractable() => Interactable && GroupState.At(SceneObject).Interactable;

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;

    /// <summary>Whether the event dispatcher's last press went to this control.</summary>
    protected bool IsSelected => World.Interface.Selected == this;

    protected internal override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        World.Interface.AddSelectable(this);
        _stateApplied = false;
        Refresh(instant: true);
    }

    protected internal override void OnDisable()
    {
        World.Interface.RemoveSelectable(this);
        _pointerInside = false;
        _pointerDown = false;
        if (IsSelected) World.Interface.Selected = null;
        if (Transition == SelectableTransition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0f);
    }

    /// <summary>The interface's layout phase: re-derives the state and starts the tint fade when it changed.</summary>
    internal void Refresh(bool instant = false)
    {
        var state = ComputeState();
        if (state == CurrentState && _stateApplied) return;
        CurrentState = state;
        _stateApplied = true;
        OnStateChanged(state, instant);
    }

    protected virtual SelectionState ComputeState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (_pointerDown && _pointerInside) return SelectionState.Pressed;
        if (IsSelected) return SelectionState.Selected;
        return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    /// <summary>Applies the colour tint of <paramref name="state"/>.</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is null) return;
        var colors = Colors;
        var c = colors.For(state);
        var target = new Color(c.R * colors.ColorMultiplier, c.G * colors.ColorMultiplier, c.B * colors.ColorMultiplier, c.A * colors.ColorMultiplier);
        TargetGraphic.CrossFadeColor(target, instant ? 0f : colors.FadeDuration);
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData data) => _pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData data) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData data) => _pointerInside = false;
}
