using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Raylib_cs;

namespace WindowProbe;

/// <summary>
/// Waits for the window to be moved and sized from outside, as a player drags it (the test does it
/// through the X server), then switches it to full screen and back with real Alt+Enter presses, and
/// prints where the window was and how large, before, during and after.
/// </summary>
internal sealed class FullScreenProbe : Component
{
    public const string SceneName = "FullScreenProbe";
    public const int Frames = 1500;
    public const int X = 210, Y = 130, Width = 600, Height = 700;

    private string _before = "", _during = "", _after = "";
    private int _frame, _moved = -1;

    public static FullScreenProbe? Current { get; private set; }

    public static void Register(World world) => world.Scenes.Register(SceneName, _ => Current = new SceneObject("Probe").AddComponent<FullScreenProbe>());

    protected override void Update()
    {
        _frame++;
        if (_moved < 0)
        {
            var at = Raylib.GetWindowPosition();
            if ((int)at.X == X && (int)at.Y == Y && Raylib.GetScreenWidth() == Width && Raylib.GetScreenHeight() == Height) _moved = _frame;
            return;
        }
        int since = _frame - _moved;
        if (since == 10) { _before = Place(); XTest.AltEnter(); }
        else if (since == 30) { _during = Place(); XTest.AltEnter(); }
        else if (since == 55)
        {
            _after = Place();
            World.RequestQuit();
        }
    }

    private static string Place()
    {
        var at = Raylib.GetWindowPosition();
        return string.Create(CultureInfo.InvariantCulture,
            $"{(int)at.X},{(int)at.Y} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? " full" : "")}");
    }

    public string Report() => _moved < 0 ? "the window was never moved" : $"before={_before} during={_during} after={_after}";
}
