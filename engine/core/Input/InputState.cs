using System.Numerics;

namespace Engine;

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
    /// <summary>The key that gives '/' and, with Shift, '?' on most layouts.</summary>
    Slash,
}

/// <summary>
/// What the player did this frame. The pointer position is in window pixels with the origin at the
/// bottom-left. The host writes it at the start of each frame; tests write it through the headless host.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Slash + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>The interface took this frame's pointer press or release (a button, a blocking screen).</summary>
    public bool ConsumedByInterface { get; internal set; }

    /// <summary>The primary pointer was released this frame and the interface did not take the release.</summary>
    public bool PrimaryReleasedInWorld => PrimaryReleased && !ConsumedByInterface;

    public bool PrimaryPressedInWorld => PrimaryPressed && !ConsumedByInterface;

    public bool IsKeyHeld(Key key) => _held[(int)key];
    public bool WasKeyPressed(Key key) => _pressed[(int)key];
    public bool WasKeyReleased(Key key) => _released[(int)key];

    public bool AltHeld => IsKeyHeld(Key.LeftAlt) || IsKeyHeld(Key.RightAlt);

    public bool ControlHeld => IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl);

    public bool ShiftHeld => IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift);

    /// <summary>Starts a frame: clears the per-frame edges, keeps what is held.</summary>
    public void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        ConsumedByInterface = false;
        Wheel = 0;
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    public void PressPrimary()
    {
        if (!PrimaryHeld) PrimaryPressed = true;
        PrimaryHeld = true;
    }

    public void ReleasePrimary()
    {
        if (PrimaryHeld || PrimaryPressed) PrimaryReleased = true;
        PrimaryHeld = false;
    }

    public void AddWheel(float delta) => Wheel += delta;

    public void PressKey(Key key)
    {
        if (!_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (_held[(int)key]) _released[(int)key] = true;
        _held[(int)key] = false;
    }
}

/// <summary>Fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
