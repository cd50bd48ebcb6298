using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// A button that shows one selection state whatever the pointer does, so the gallery can show every tint
/// side by side. Not being interactable still wins: it is what the disabled state means.
/// </summary>
internal sealed class PinnedStateButton : Button
{
    public SelectionState Pinned { get; set; }

    protected override SelectionState ComputeState() =>
        IsInteractable() ? Pinned : SelectionState.Disabled;
}
