namespace Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when a press and a release land on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serialized] private EngineEvent _onClick = new();

    public EngineEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}
