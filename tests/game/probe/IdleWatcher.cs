using System.Globalization;
using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.States;
using Engine.Core;
using Engine.SceneGraph;
using Raylib_cs;

namespace GameProbe;

/// <summary>
/// Counts the frames the window draws and notes, each frame, what the board shows; a thread of its own
/// (the frame loop sleeps while the board rests) waits for the rest, watches two seconds of it, presses
/// on the first tube holding a ball, waits for the rest again and releases.
/// </summary>
internal sealed class IdleWatcher : Component
{
    private const int WatchMilliseconds = 2000;

    private volatile bool _atRest;
    private volatile bool _answered;
    private volatile bool _quit;
    private int _frames;
    private int _clickFrame = -1;
    private int _tube = -1;
    private Vector2 _tubeOnScreen;
    private float _restY;
    private string _answer = "no answer";

    public string Report { get; private set; } = "not finished";

    public static IdleWatcher Create(World world)
    {
        var obj = new SceneObject("IdleWatcher");
        obj.DontDestroyOnLoad();
        var watcher = obj.AddComponent<IdleWatcher>();
        new Thread(watcher.Watch) { IsBackground = true, Name = "Idle watcher" }.Start();
        return watcher;
    }

    protected override void LateUpdate()
    {
        int frame = Interlocked.Increment(ref _frames);
        if (_quit) World.RequestQuit();
        var controller = World.FindFirst<GameSceneController>();
        if (controller?.CurrentState is not GameState play) return;
        if (_tube < 0) _tube = FirstTubeWithABall(controller);
        var ball = _tube < 0 ? null : controller.Stage.TestTubes[_tube].Peek(0);
        if (ball is null) return;
        if (!_atRest && play.Current == GameState.State.SelectSource)
        {
            // Where the click goes: the middle of the tube, in the screen's pixels from the top-left.
            var tube = controller.Stage.TestTubes[_tube];
            var at = World.Rendering.MainCamera!.WorldToScreenPoint(tube.Transform.Position + new Vector3(0, tube.Height * 0.5f, 0));
            var window = Raylib.GetWindowPosition();
            _tubeOnScreen = new Vector2(window.X + at.X, window.Y + World.Screen.Height - at.Y);
            _restY = ball.Transform.Position.Y;
            if (World.Idle.Enabled) _atRest = true;
        }
        int click = Volatile.Read(ref _clickFrame);
        if (click < 0 || _answered || !World.Input.PrimaryReleased) return;
        // The frame that read the release: the first one after it, and the game took it up in it.
        _answer = string.Create(CultureInfo.InvariantCulture, $"frames-to-answer={frame - click} state={play.Current}");
        _answered = true;
    }

    private static int FirstTubeWithABall(GameSceneController controller)
    {
        var tubes = controller.Stage.TestTubes;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i].Peek(0) is not null && tubes[i].IsHittable) return i;
        return -1;
    }

    private void Watch()
    {
        // Up to a minute for the boot and the curtain, then for the frames to stop.
        if (!Until(() => _atRest, 60_000) || !WaitForIdle())
        {
            Finish("the board never came to rest");
            return;
        }
        // The pointer goes over the tube first, so that the click alone wakes the window.
        WindowProbe.XTest.MoveTo((int)_tubeOnScreen.X, (int)_tubeOnScreen.Y);
        if (!WaitForIdle())
        {
            Finish("the board did not rest again after the pointer moved");
            return;
        }
        int before = Volatile.Read(ref _frames);
        Thread.Sleep(WatchMilliseconds);
        int idleFrames = Volatile.Read(ref _frames) - before;

        // A click as a hand makes it: the press, a moment, then the release that lifts the ball.
        WindowProbe.XTest.Button(down: true);
        if (!WaitForIdle())
        {
            Finish("the board did not rest with the button held");
            return;
        }
        Volatile.Write(ref _clickFrame, Volatile.Read(ref _frames));
        WindowProbe.XTest.Button(down: false);
        bool answered = Until(() => _answered, 10_000);
        // Some frames later the lift shows.
        Thread.Sleep(300);
        var ball = World.FindFirst<GameSceneController>()?.Stage.TestTubes[_tube].Peek(0);
        float rise = ball is null ? 0 : ball.Transform.Position.Y - _restY;
        Finish(string.Create(CultureInfo.InvariantCulture,
            $"idle-frames={idleFrames} over {WatchMilliseconds} ms; {(answered ? _answer : "the click was not answered")}; rise={rise:F2}"));
    }

    private static bool Until(Func<bool> condition, int milliseconds)
    {
        for (int waited = 0; !condition(); waited += 20)
        {
            if (waited >= milliseconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    private bool WaitForIdle()
    {
        for (int i = 0; i < 600; i++)
        {
            int frames = Volatile.Read(ref _frames);
            Thread.Sleep(50);
            if (World.Idle.IsIdle && Volatile.Read(ref _frames) == frames) return true;
        }
        return false;
    }

    private void Finish(string report)
    {
        Report = report;
        _quit = true;
        World.Idle.Wake();
    }
}
