using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>The area around a dialog's panel: a click on it goes to the dialog's <see cref="BrinDialog.OnClickOutsize"/>.</summary>
public sealed class DialogOutsideArea : Component, IPointerClickHandler
{
    [Serialized] private BrinDialog? _dialog;

    public BrinDialog? Dialog
    {
        get => _dialog;
        set => _dialog = value;
    }

    public void OnPointerClick(PointerEventData data) => _dialog?.OnClickOutsize(data);
}
