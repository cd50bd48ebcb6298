using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The one owner of input for everything drawn over the board. Layers (<see cref="InputLayer"/>) are
/// ranked by where they are drawn, the last drawn on top, the way the player sees them. In the input
/// phase each key press of the frame goes, in the order they happened, to the first taker of:
/// <list type="number">
/// <item>a hotkey the whole game keeps (the debug panel's F1), whatever is open;</item>
/// <item>the topmost layer that takes it (see <see cref="LayerKeys"/>: a layer that takes only the focus
/// keys, or Escape alone, lets the others by): Escape runs that layer's <see cref="InputLayer.OnEscape"/>
/// (closing one layer per press), Tab and Shift+Tab move the focus among that layer's buttons, Enter and
/// Space press its focused button, and any other key goes to its <see cref="InputLayer.OnKey"/>;</item>
/// <item>nobody: the press is left for the board (<see cref="InputState.WasKeyPressedInWorld(Key)"/>),
/// which plays it only while no covering layer is shown (<see cref="BoardCovered"/>).</item>
/// </list>
/// The pointer goes to what is drawn on top, as the interface finds it; beneath the topmost layer that
/// takes the pointer nothing hears it.
/// </summary>
public sealed class InputLayerStack
{
    private readonly World _world;
    private readonly List<InputLayer> _layers = new(8);
    private readonly List<InputLayer> _ranked = new(8);
    private readonly List<(Key Key, Action<KeyPress> Action)> _hotkeys = new(2);
    private readonly List<Button> _buttons = new(16);
    private readonly Comparison<InputLayer> _topmostFirst;
    private int _registrations;
    private bool _coveredDuringInput;

    internal InputLayerStack(World world)
    {
        _world = world;
        _topmostFirst = (a, b) =>
        {
            int c = CompareDrawn(b.SceneObject, a.SceneObject);
            return c != 0 ? c : b.Registration.CompareTo(a.Registration);
        };
    }

    /// <summary>The shown layers, topmost first.</summary>
    public IReadOnlyList<InputLayer> Shown
    {
        get
        {
            Rank();
            return _ranked;
        }
    }

    /// <summary>The topmost layer that takes every key now, or null.</summary>
    public InputLayer? KeyboardOwner
    {
        get
        {
            Rank();
            foreach (var layer in _ranked)
                if (layer.Keys == LayerKeys.All && layer.TakesKeysNow) return layer;
            return null;
        }
    }

    /// <summary>
    /// Whether the board must ignore its keys and taps: a covering layer is shown now or, while a frame
    /// runs, was shown at any point of its input (a window that a key closed in this frame had that
    /// frame's keys, and the board must not play them too).
    /// </summary>
    public bool BoardCovered => _coveredDuringInput || AnyCovering();

    /// <summary>
    /// Whether a layer holds the keyboard focus (one of its buttons is selected) or took this frame's Enter
    /// or Space: the board must not also act on them.
    /// </summary>
    public bool HoldsFocus
    {
        get
        {
            var input = _world.Input;
            if (input.WasKeyTakenByLayer(Key.Enter) || input.WasKeyTakenByLayer(Key.Space)) return true;
            if (_world.Interface.Selected is not Button focused || !focused.IsActiveAndEnabled) return false;
            Rank();
            foreach (var layer in _ranked)
                if (layer.Keys is LayerKeys.Focus or LayerKeys.All && IsWithin(focused.Transform, layer.Transform)) return true;
            return false;
        }
    }

    /// <summary>Whether <paramref name="layer"/> is the topmost layer that takes every key now.</summary>
    public bool IsTopmost(InputLayer layer) => ReferenceEquals(KeyboardOwner, layer);

    /// <summary>
    /// Gives every press of <paramref name="key"/> to <paramref name="action"/> before any layer sees it,
    /// until the returned handle is disposed.
    /// </summary>
    public IDisposable AddHotkey(Key key, Action<KeyPress> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (Key, Action<KeyPress>) entry = (key, action);
        _hotkeys.Add(entry);
        return new Hotkey(this, entry);
    }

    internal void Add(InputLayer layer)
    {
        if (_layers.Contains(layer)) return;
        layer.Registration = ++_registrations;
        _layers.Add(layer);
    }

    internal void Remove(InputLayer layer) => _layers.Remove(layer);

    /// <summary>The input phase begins: what covers the board now counts until the frame ends.</summary>
    internal void BeginInput() => _coveredDuringInput = AnyCovering();

    /// <summary>The frame is over: from now on only what is shown covers the board.</summary>
    internal void EndFrame() => _coveredDuringInput = false;

    /// <summary>Hands each of the frame's key presses to its taker (see the class summary).</summary>
    internal void Route(InputState input)
    {
        for (int i = 0; i < input.KeyPresses.Length; i++)
        {
            var press = input.KeyPresses[i];
            if (RunHotkey(press) || Deliver(press)) input.TakeKeyForLayer(i);
            // A handler may have opened or closed a layer.
            _coveredDuringInput |= AnyCovering();
        }
    }

    /// <summary>
    /// Whether a pointer event over <paramref name="hit"/> (the top-most target there, or null) must go
    /// nowhere: a layer that takes the pointer is shown and <paramref name="hit"/> is drawn beneath it.
    /// </summary>
    internal bool BlocksPointer(SceneObject? hit)
    {
        InputLayer? owner = null;
        foreach (var layer in _layers)
            if (layer.TakesPointer && layer.IsShown) { owner = layer; break; }
        if (owner is null) return false;
        Rank();
        foreach (var layer in _ranked)
            if (layer.TakesPointer) { owner = layer; break; }
        return hit is null || CompareDrawn(hit, owner.SceneObject) < 0;
    }

    private bool RunHotkey(KeyPress press)
    {
        foreach (var (key, action) in _hotkeys)
        {
            if (key != press.Key) continue;
            Invoke(() => action(press), "hotkey");
            return true;
        }
        return false;
    }

    private bool Deliver(KeyPress press)
    {
        Rank();
        foreach (var layer in _ranked)
        {
            if (!layer.TakesKeysNow) continue;
            if (layer.Keys == LayerKeys.All)
            {
                Handle(layer, press);
                return true;
            }
            bool takes = layer.Keys == LayerKeys.Escape
                ? press.Key == Key.Escape
                : press.Key == Key.Tab || (IsSubmit(press) && FocusedIn(layer) is not null);
            if (takes)
            {
                Handle(layer, press);
                return true;
            }
        }
        return false;
    }

    private void Handle(InputLayer layer, KeyPress press)
    {
        if (press.Key == Key.Escape)
        {
            if (layer.OnEscape is { } escape) Invoke(escape, "Escape handler");
            return;
        }
        if (press.Key == Key.Tab)
        {
            MoveFocus(layer, back: press.With(KeyModifiers.Shift));
            return;
        }
        if (IsSubmit(press) && FocusedIn(layer) is { } focused)
        {
            // While the interface takes no pointer (a dialog opening), its buttons take no key either.
            if (_world.Interface.Dispatcher is not { InputEnabled: false }) Invoke(() => focused.Click(), "focused button");
            return;
        }
        if (layer.OnKey is { } onKey) Invoke(() => onKey(press), "key handler");
    }

    // Alt+Enter is the host's full-screen key; it never presses a button.
    private static bool IsSubmit(KeyPress press) => press.Key is Key.Enter or Key.Space && !press.With(KeyModifiers.Alt);

    private Button? FocusedIn(InputLayer layer) =>
        _world.Interface.Selected is Button b && b.IsActiveAndEnabled && b.IsInteractable() && IsWithin(b.Transform, layer.Transform) ? b : null;

    /// <summary>Tab: the next of the layer's live buttons, in the order they are laid out; Shift+Tab the one before.</summary>
    private void MoveFocus(InputLayer layer, bool back)
    {
        if (_world.Interface.Dispatcher is { InputEnabled: false }) return;
        _buttons.Clear();
        foreach (var b in layer.SceneObject.GetComponentsInChildren<Button>())
            if (b.IsActiveAndEnabled && b.IsInteractable()) _buttons.Add(b);
        if (_buttons.Count == 0) return;
        int at = FocusedIn(layer) is { } focused ? _buttons.IndexOf(focused) : -1;
        int next = back ? (at <= 0 ? _buttons.Count - 1 : at - 1) : (at + 1) % _buttons.Count;
        _world.Interface.Select(_buttons[next]);
        _buttons.Clear();
    }

    private void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { _world.Log.Exception(e, $"input layer {what}"); }
    }

    private bool AnyCovering()
    {
        foreach (var layer in _layers)
            if (layer.CoversBoard && layer.IsShown) return true;
        return false;
    }

    /// <summary>The shown layers, topmost first: by where they are drawn, then the later registered on top.</summary>
    private void Rank()
    {
        _layers.RemoveAll(static l => l.IsDestroyed);
        _ranked.Clear();
        foreach (var layer in _layers)
            if (layer.IsShown) _ranked.Add(layer);
        if (_ranked.Count < 2) return;
        _ranked.Sort(_topmostFirst);
    }

    /// <summary>Negative when <paramref name="a"/> is drawn before <paramref name="b"/> (beneath it), positive when after, 0 when unknown.</summary>
    private int CompareDrawn(SceneObject a, SceneObject b)
    {
        int ca = DrawIndex(a), cb = DrawIndex(b);
        if (ca != cb) return ca.CompareTo(cb);
        return CompareInHierarchy(a.Transform, b.Transform);
    }

    // Objects on no canvas come before every canvas.
    private int DrawIndex(SceneObject obj) => Canvas.RootOf(obj) is { } canvas ? _world.Interface.DrawIndexOf(canvas) : -1;

    /// <summary>Within one hierarchy, objects are drawn in depth-first order: an ancestor before its children, siblings in order.</summary>
    private static int CompareInHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        for (; da > db; da--) x = x.Parent!;
        for (; db > da; db--) y = y.Parent!;
        if (x == y) return x == a ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.Parent is null ? 0 : x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private sealed class Hotkey(InputLayerStack stack, (Key, Action<KeyPress>) entry) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            stack._hotkeys.Remove(entry);
        }
    }
}
