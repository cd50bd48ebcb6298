using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse, touch and keyboard into the engine's input state. The pointer is reported in drawing pixels
/// with the origin at the bottom-left, as the engine's cameras expect.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private bool _touching;

    public void Poll(InputState input)
    {
        PollPointer(input);
        input.AddWheel(Raylib.GetMouseWheelMove());
        foreach (var (raylibKey, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(raylibKey)) input.PressKey(key);
            else if (Raylib.IsKeyReleased(raylibKey)) input.ReleaseKey(key);
        }
    }

    private void PollPointer(InputState input)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.SetPointerPosition(ToEngine(window, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (touching && !_touching)) input.PressPrimary();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!touching && _touching)) input.ReleasePrimary();
        _touching = touching;
    }

    /// <summary>A window point (top-left origin, window coordinates) to drawing pixels with the origin at the bottom-left.</summary>
    public static Vector2 ToEngine(Vector2 window, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        float sx = screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;
        float sy = screenHeight > 0 ? renderHeight / (float)screenHeight : 1f;
        return new Vector2(window.X * sx, renderHeight - window.Y * sy);
    }
}
