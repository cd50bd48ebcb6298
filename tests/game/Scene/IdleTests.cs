using App.BootScene.Controllers;
using App.GameScene.Controllers;
using App.GameScene.States;
using Engine.Hosting;

namespace App.Tests.Scene;

/// <summary>
/// The game as an idling window runs it: frames only while something moves or waits for a time, and
/// nothing that needs a frame left without one (a stall would freeze the window until the player moved).
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class IdleTests : IDisposable
{
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2]);
    private readonly GameWorld _game = new(s_oneMove, s_oneMove);

    public IdleTests() => _game.World.Idle.Enabled = true;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>Runs frames as the window would until <paramref name="done"/> holds; fails if the world falls idle with nothing due first.</summary>
    private int RunAsWindowUntil(Func<bool> done, string what, int maxFrames = 2000)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(Host.TickAsWindow(), $"the world fell idle with nothing due before {what} ({_game.Controller?.CurrentState?.GetType().Name ?? "no state"})");
            Assert.True(++frames < maxFrames, $"{what} never came");
        }
        return frames;
    }

    private int FramesUntilIdle()
    {
        int frames = 0;
        while (!_game.World.Idle.IsIdle)
        {
            Host.Tick();
            Assert.True(++frames < 500, $"never idle: {_game.World.Idle.Activity}");
        }
        return frames;
    }

    [Fact]
    public void A_board_at_rest_is_idle_and_waits_for_no_time()
    {
        _game.Start();
        FramesUntilIdle();

        Assert.Null(_game.World.Idle.SecondsToNextDue);
        Host.RunFrames(50); // frames a window would not draw change nothing
        Assert.True(_game.World.Idle.IsIdle, _game.World.Idle.Activity.ToString());
    }

    [Fact]
    public void A_tap_wakes_the_board_the_ball_rises_frame_by_frame_and_the_lifted_ball_rests_idle()
    {
        _game.Start();
        FramesUntilIdle();
        var ball = _game.Tubes[0].Peek(0)!;
        float rest = ball.Transform.Position.Y;

        _game.TapTube(0);
        Assert.False(_game.World.Idle.IsIdle);
        Assert.Equal(GameState.State.PickupBall, _game.Play!.Current);
        int rising = FramesUntilIdle();

        Assert.Equal(GameState.State.SelectDest, _game.Play!.Current);

        Assert.True(rising > 5, $"the lift was over after {rising} frames");
        Assert.True(ball.Transform.Position.Y > rest + 0.5f, "the ball did not rise");
        Assert.Null(_game.World.Idle.SecondsToNextDue);
    }

    [Fact]
    public void Boot_play_and_a_clear_run_to_the_clear_screen_without_input_to_wake_them()
    {
        GameSetup.Install(_game.World);
        Host.Start(BootSceneController.SceneName);
        RunAsWindowUntil(() => _game.World.Scenes.Active.Name == GameSceneController.SceneName && _game.Play is { Current: GameState.State.SelectSource }, "play");

        _game.TapTube(1);
        RunAsWindowUntil(() => _game.Play?.Current == GameState.State.SelectDest, "the lift");
        _game.TapTube(0);
        RunAsWindowUntil(() => _game.Ui.ClearScreen.ActiveSelf, "the clear screen");
        // The clear screen waits for Next, and for nothing else once the search for the deal's best is in.
        RunAsWindowUntil(() => _game.World.Idle.IsIdle && _game.World.Idle.SecondsToNextDue is null, "rest on the clear screen");
    }

    [Fact]
    public void An_idle_span_passes_on_the_clocks_without_a_frame_and_the_next_frame_is_an_ordinary_step()
    {
        _game.Start();
        FramesUntilIdle();
        var time = _game.World.Time;
        double before = time.Time;
        int frames = time.FrameCount;

        _game.World.PassIdleTime(600); // ten idle minutes
        _game.TapTube(0);

        Assert.Equal(frames + 2, time.FrameCount); // the press frame and the release frame, nothing for the span
        Assert.Equal(before + 600 + 2 * Host.FrameSeconds, time.Time, 3);
        Assert.Equal(Host.FrameSeconds, time.DeltaTime, 5);
        Assert.Equal(GameState.State.PickupBall, _game.Play!.Current); // the lift starts from its start
    }
}
