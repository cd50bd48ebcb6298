using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End,
    /// <summary>The key that gives '/' and, with Shift, '?' on most layouts.</summary>
    Slash,
}

/// <summary>The modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers : byte
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>
/// One press of a key in a frame, with the modifiers held at that moment (not when the frame runs), and
/// whether an input layer took it (see <see cref="InputLayerStack"/>).
/// </summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers, bool TakenByLayer = false)
{
    /// <summary>Whether every one of <paramref name="held"/> was held with the press (others may have been too).</summary>
    public bool With(KeyModifiers held) => (Modifiers & held) == held;
}

/// <summary>A press or a release of the primary pointer.</summary>
public enum PointerAction : byte { Press, Release }

/// <summary>
/// One press or release of the primary pointer in a frame, where it happened, and whether the interface
/// took it (a button, a blocking screen) so the world does not see it.
/// </summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position, bool TakenByInterface = false);

/// <summary>
/// What the player did this frame. The pointer position is in window pixels with the origin at the
/// bottom-left. The host writes it at the start of each frame; tests write it through the headless host.
/// Presses and releases are kept in the order they happened, so a press and its release within one
/// frame (a click shorter than a frame) still make a click, and two clicks in one frame make two.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Slash + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly List<PointerInput> _pointer = new(8);
    private readonly List<KeyPress> _keys = new(8);
    private readonly System.Text.StringBuilder _typed = new(8);
    private Vector2 _pointerAtFrameStart;
    private bool _keyEdge;

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryHeld { get; private set; }
    /// <summary>The primary pointer went down at least once this frame.</summary>
    public bool PrimaryPressed { get; private set; }
    /// <summary>The primary pointer came up at least once this frame.</summary>
    public bool PrimaryReleased { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>This frame's presses and releases of the primary pointer, oldest first.</summary>
    public ReadOnlySpan<PointerInput> PointerEvents => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pointer);

    /// <summary>The interface took a pointer press or release this frame (a button, a blocking screen).</summary>
    public bool ConsumedByInterface { get; private set; }

    /// <summary>The primary pointer was released this frame in a release the interface did not take.</summary>
    public bool PrimaryReleasedInWorld => AnyInWorld(PointerAction.Release);

    /// <summary>The primary pointer was pressed this frame in a press the interface did not take.</summary>
    public bool PrimaryPressedInWorld => AnyInWorld(PointerAction.Press);

    /// <summary>This frame's key presses, oldest first, each with the modifiers held when it happened.</summary>
    public ReadOnlySpan<KeyPress> KeyPresses => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys);

    /// <summary>
    /// The text typed this frame, as the platform's keyboard layout makes it (a shifted key its capital, a
    /// dead key and its letter one character), in the order typed. Keys still arrive as presses as well;
    /// a text field reads this instead of guessing characters from keys.
    /// </summary>
    public string TypedText => _typed.Length == 0 ? "" : _typed.ToString();

    public bool IsKeyHeld(Key key) => _held[(int)key];

    /// <summary>The key went down at least once this frame, whoever took the press.</summary>
    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>
    /// The key went down this frame while every one of <paramref name="held"/> was held: the modifiers of
    /// the press itself, so a chord typed faster than a frame still counts.
    /// </summary>
    public bool WasKeyPressed(Key key, KeyModifiers held)
    {
        foreach (var press in KeyPresses)
            if (press.Key == key && press.With(held)) return true;
        return false;
    }

    /// <summary>The key went down this frame in a press no input layer took.</summary>
    public bool WasKeyPressedInWorld(Key key) => WasKeyPressedInWorld(key, KeyModifiers.None);

    /// <summary>As <see cref="WasKeyPressed(Key, KeyModifiers)"/>, in a press no input layer took.</summary>
    public bool WasKeyPressedInWorld(Key key, KeyModifiers held)
    {
        foreach (var press in KeyPresses)
            if (press.Key == key && !press.TakenByLayer && press.With(held)) return true;
        return false;
    }

    /// <summary>Whether an input layer took a press of the key this frame.</summary>
    public bool WasKeyTakenByLayer(Key key)
    {
        foreach (var press in KeyPresses)
            if (press.Key == key && press.TakenByLayer) return true;
        return false;
    }

    public bool WasKeyReleased(Key key) => _released[(int)key];

    /// <summary>Anything happened this frame: a press or release of the pointer or a key, the wheel, or a pointer move.</summary>
    internal bool HadInput => _pointer.Count > 0 || _keyEdge || _typed.Length > 0 || Wheel != 0 || PointerPosition != _pointerAtFrameStart;

    /// <summary>Alt is held now (at the end of the frame's events); a press's own modifiers are in <see cref="KeyPresses"/>.</summary>
    public bool AltHeld => IsKeyHeld(Key.LeftAlt) || IsKeyHeld(Key.RightAlt);

    /// <summary>Control is held now; see <see cref="AltHeld"/>.</summary>
    public bool ControlHeld => IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl);

    /// <summary>Shift is held now; see <see cref="AltHeld"/>.</summary>
    public bool ShiftHeld => IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift);

    /// <summary>The modifiers held now.</summary>
    public KeyModifiers HeldModifiers =>
        (ShiftHeld ? KeyModifiers.Shift : KeyModifiers.None) | (ControlHeld ? KeyModifiers.Control : KeyModifiers.None) | (AltHeld ? KeyModifiers.Alt : KeyModifiers.None);

    /// <summary>Starts a frame: clears the per-frame edges and events, keeps what is held.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        ConsumedByInterface = false;
        Wheel = 0;
        _pointerAtFrameStart = PointerPosition;
        _keyEdge = false;
        _pointer.Clear();
        _keys.Clear();
        _typed.Clear();
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>The primary pointer goes down where it is; nothing happens while it is already down.</summary>
    public void PressPrimary()
    {
        if (PrimaryHeld) return;
        PrimaryHeld = true;
        PrimaryPressed = true;
        _pointer.Add(new PointerInput(PointerAction.Press, PointerPosition));
    }

    /// <summary>The primary pointer goes down at <paramref name="position"/>, which becomes the pointer's position.</summary>
    public void PressPrimary(Vector2 position)
    {
        PointerPosition = position;
        PressPrimary();
    }

    /// <summary>The primary pointer comes up where it is; nothing happens while it is not down.</summary>
    public void ReleasePrimary()
    {
        if (!PrimaryHeld) return;
        PrimaryHeld = false;
        PrimaryReleased = true;
        _pointer.Add(new PointerInput(PointerAction.Release, PointerPosition));
    }

    /// <summary>The primary pointer comes up at <paramref name="position"/>, which becomes the pointer's position.</summary>
    public void ReleasePrimary(Vector2 position)
    {
        PointerPosition = position;
        ReleasePrimary();
    }

    public void AddWheel(float delta) => Wheel += delta;

    /// <summary>The key goes down, with the modifiers held before it in this input (in the order keys were fed).</summary>
    public void PressKey(Key key) => PressKey(key, HeldModifiers);

    /// <summary>
    /// The key goes down with <paramref name="modifiers"/> held, as the platform reported them with the
    /// event. Nothing happens while it is already down (a key repeat).
    /// </summary>
    public void PressKey(Key key, KeyModifiers modifiers)
    {
        if (_held[(int)key]) return;
        _pressed[(int)key] = _keyEdge = true;
        _held[(int)key] = true;
        _keys.Add(new KeyPress(key, modifiers));
    }

    /// <summary>
    /// A character typed, as the platform's text input gives it (a Unicode code point). Control characters
    /// are not text and are dropped, as are values that are no character; this frame keeps at most
    /// <see cref="MaxTypedPerFrame"/> characters.
    /// </summary>
    public void TypeCharacter(int codePoint)
    {
        if (codePoint is < 0 or > 0x10FFFF || (codePoint is >= 0xD800 and <= 0xDFFF)) return;
        string text = char.ConvertFromUtf32(codePoint);
        if (char.IsControl(text, 0) || _typed.Length + text.Length > MaxTypedPerFrame) return;
        _typed.Append(text);
    }

    /// <summary>Each character of <paramref name="text"/> typed in turn (for tests and scripts).</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            TypeCharacter(char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i) ? -1 : char.ConvertToUtf32(text, i));
    }

    /// <summary>More than anyone types in a frame; a burst past it (a stuck key, a pasting tool) is cut.</summary>
    public const int MaxTypedPerFrame = 256;

    public void ReleaseKey(Key key)
    {
        if (_held[(int)key]) _released[(int)key] = _keyEdge = true;
        _held[(int)key] = false;
    }

    /// <summary>Marks the frame's pointer event at <paramref name="index"/> as taken by the interface.</summary>
    internal void TakeForInterface(int index)
    {
        _pointer[index] = _pointer[index] with { TakenByInterface = true };
        ConsumedByInterface = true;
    }

    /// <summary>Marks the frame's key press at <paramref name="index"/> as taken by an input layer.</summary>
    internal void TakeKeyForLayer(int index) => _keys[index] = _keys[index] with { TakenByLayer = true };

    private bool AnyInWorld(PointerAction action)
    {
        foreach (var e in PointerEvents)
            if (e.Action == action && !e.TakenByInterface) return true;
        return false;
    }
}

/// <summary>Fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
