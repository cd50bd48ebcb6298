using Engine.Core;

namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when a press and a release land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    // What a click that no pointer made hands the handler; nothing reads it.
    private static readonly PointerEventData s_keyClick = new();

    [Serialized] private EngineEvent _onClick = new();

    public EngineEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    /// <summary>Clicks the button as a pointer would, for the keyboard (Enter on the focused button); whether it was live to click.</summary>
    public virtual bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnPointerClick(s_keyClick);
        return true;
    }
}
