using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Input;

/// <summary>How much of the keyboard an input layer takes.</summary>
public enum LayerKeys
{
    /// <summary>Every key passes it by (a curtain).</summary>
    None,

    /// <summary>Only Escape stops at it (a notice that Escape puts away); every other key passes it by.</summary>
    Escape,

    /// <summary>
    /// Tab moves the focus among its buttons and Enter or Space press the focused one; every other key
    /// passes it by (a notice beside a board that still plays).
    /// </summary>
    Focus,

    /// <summary>Every key stops at it (a window, a screen, a panel).</summary>
    All,
}

/// <summary>
/// Something drawn over the board that input must respect: a window, a screen, a panel, the platform's own
/// screens. While its object is active it is in <see cref="World.InputLayers"/>, ranked by where it is
/// drawn: the layer drawn last is the topmost, and a key press goes to the topmost layer that takes it
/// and no further. A panel becomes a layer by carrying this component; nothing else needs to know of it.
/// </summary>
public sealed class InputLayer : Component
{
    /// <summary>Whether the board must ignore its keys and taps while the layer is shown.</summary>
    public bool CoversBoard { get; set; } = true;

    /// <summary>How much of the keyboard the layer takes.</summary>
    public LayerKeys Keys { get; set; } = LayerKeys.All;

    /// <summary>
    /// Whether a press or release is the layer's wherever it lands: whatever is drawn beneath it never
    /// hears the pointer, even where the layer itself has nothing to hit.
    /// </summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>The layer counts only while this holds (a curtain that is open covers nothing); null: while its object is active.</summary>
    public Func<bool>? ShownWhile { get; set; }

    /// <summary>
    /// Set by the owner once it begins to close: the layer still covers the board and takes the pointer
    /// until it is gone, but keys pass it by, so the next Escape closes the layer beneath.
    /// </summary>
    public bool IsClosing { get; set; }

    /// <summary>What Escape does; null: nothing, though Escape stops here like any key the layer takes.</summary>
    public Action? OnEscape { get; set; }

    /// <summary>
    /// The layer's own keys: every press that stops here other than Escape, Tab, and Enter or Space on a
    /// focused button, which the stack handles for every layer alike.
    /// </summary>
    public Action<KeyPress>? OnKey { get; set; }

    /// <summary>Whether the layer is on screen and counts.</summary>
    public bool IsShown => IsActiveAndEnabled && (ShownWhile?.Invoke() ?? true);

    /// <summary>Whether a key may stop here now: shown, not closing, not on its way out.</summary>
    internal bool TakesKeysNow => Keys != LayerKeys.None && !IsClosing && IsAlive && IsShown;

    internal int Registration { get; set; }

    protected internal override void OnEnable() => World.InputLayers.Add(this);

    protected internal override void OnDisable() => World.InputLayers.Remove(this);
}
