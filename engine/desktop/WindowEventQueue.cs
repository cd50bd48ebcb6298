using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>A mouse button or a key going down or up.</summary>
internal enum WindowEventKind : byte { MouseButton, Key }

/// <summary>
/// One event as the window received it: the button (0 is the left) or the key code (Raylib's, which are
/// GLFW's), the mouse position in window coordinates at that moment and, for a key, the modifiers the
/// window reported held with it (null when it did not say: those held before it in the queue count).
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, bool Down, Vector2 Position, KeyModifiers? Modifiers = null);

/// <summary>The window's button and key events since the last frame read them, oldest first.</summary>
internal sealed class WindowEventQueue
{
    /// <summary>Far more than a person can press in a frame; later events of a longer burst are dropped.</summary>
    public const int Capacity = 64;

    private readonly WindowEvent[] _events = new WindowEvent[Capacity];
    private int _count;

    public ReadOnlySpan<WindowEvent> Events => _events.AsSpan(0, _count);

    /// <summary>Events that did not fit since the queue was made.</summary>
    public int Dropped { get; private set; }

    public void Add(in WindowEvent e)
    {
        if (_count == Capacity)
        {
            Dropped++;
            return;
        }
        _events[_count++] = e;
    }

    public void Clear() => _count = 0;
}
