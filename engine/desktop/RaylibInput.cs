using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse, touch and keyboard into the engine's input state. The pointer is reported in drawing pixels
/// with the origin at the bottom-left, as the engine's cameras expect. Once attached to the open window,
/// button and key events are read in the order they happened, so a click shorter than a frame still
/// counts, and each key carries the modifiers the window reported with it; otherwise Raylib's once-a-frame
/// state is read, modifiers first. Typed text is read from the window's character events. Full-screen keys
/// go to the host, not the game.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly WindowEventQueue _queue = new();
    private bool _events;
    private bool _touching;

    internal FullScreenChord FullScreen { get; } = new();

    /// <summary>Whether button and key events are heard as they happen (see <see cref="Attach"/>).</summary>
    public bool HearsEvents => _events;

    /// <summary>Starts hearing the open window's events; logs why when it cannot.</summary>
    public void Attach(Log log)
    {
        if (_events) return;
        _events = GlfwEventHook.TryInstall(_queue, out string reason);
        if (!_events) log.Info($"Input is read once a frame ({reason}); a click shorter than a frame may be missed.");
    }

    public void Poll(InputState input)
    {
        var view = Viewport.Current;
        if (_events)
        {
            Apply(_queue.Events, input, FullScreen, view);
            _queue.Clear();
            input.SetPointerPosition(view.ToEngine(Raylib.GetMousePosition()));
        }
        else
        {
            PollPointerState(input, view);
            PollKeyState(input);
        }
        input.AddWheel(Raylib.GetMouseWheelMove());
        // Text comes from the window's character events, which Raylib queues for us as the layout makes them.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.TypeCharacter(c);
    }

    /// <summary>Feeds the window's events, oldest first, into the input state.</summary>
    internal static void Apply(ReadOnlySpan<WindowEvent> events, InputState input, FullScreenChord fullScreen, in Viewport view)
    {
        foreach (ref readonly var e in events)
        {
            if (e.Kind == WindowEventKind.Key)
            {
                ApplyKey(input, fullScreen, KeyMap.FromCode(e.Code), e.Down, e.Modifiers);
                continue;
            }
            if (e.Code != (int)MouseButton.Left) continue;
            var at = view.ToEngine(e.Position);
            if (e.Down) input.PressPrimary(at);
            else input.ReleasePrimary(at);
        }
    }

    private static void ApplyKey(InputState input, FullScreenChord fullScreen, Key key, bool down, KeyModifiers? modifiers = null)
    {
        if (key == Key.None || fullScreen.Take(key, down)) return;
        if (!down) input.ReleaseKey(key);
        else if (modifiers is { } held) input.PressKey(key, held);
        else input.PressKey(key);
    }

    private void PollPointerState(InputState input, in Viewport view)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        input.SetPointerPosition(view.ToEngine(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (touching && !_touching)) input.PressPrimary();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touching && _touching)) input.ReleasePrimary();
        _touching = touching;
    }

    private void PollKeyState(InputState input)
    {
        foreach (var (raylibKey, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(raylibKey)) ApplyKey(input, FullScreen, key, down: true);
            else if (Raylib.IsKeyReleased(raylibKey)) ApplyKey(input, FullScreen, key, down: false);
        }
        // A key pressed and released between two frames shows only in Raylib's queue of pressed keys.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromCode(code);
            if (Raylib.IsKeyDown((KeyboardKey)code) || Raylib.IsKeyReleased((KeyboardKey)code)) continue;
            ApplyKey(input, FullScreen, key, down: true);
            ApplyKey(input, FullScreen, key, down: false);
        }
    }

    /// <summary>A window point (top-left origin, window coordinates) to drawing pixels with the origin at the bottom-left.</summary>
    public static Vector2 ToEngine(Vector2 window, int screenWidth, int screenHeight, int renderWidth, int renderHeight) =>
        new Viewport(screenWidth, screenHeight, renderWidth, renderHeight).ToEngine(window);

    /// <summary>The window's size in window coordinates and in drawing pixels.</summary>
    internal readonly record struct Viewport(int ScreenWidth, int ScreenHeight, int RenderWidth, int RenderHeight)
    {
        public static Viewport Current => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        public Vector2 ToEngine(Vector2 window)
        {
            float sx = ScreenWidth > 0 ? RenderWidth / (float)ScreenWidth : 1f;
            float sy = ScreenHeight > 0 ? RenderHeight / (float)ScreenHeight : 1f;
            return new Vector2(window.X * sx, RenderHeight - window.Y * sy);
        }
    }
}
