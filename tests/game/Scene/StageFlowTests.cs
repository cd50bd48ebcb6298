/*
 * Follows a stage from its winning move through the clear state to the next stage, and from a
 * restart back to the same stage. The tests tick the host frame by frame, so lengths of time are
 * checked as counts of frames. They watch three things side by side: the screens that are active,
 * the controller's current state, and the stage number in the settings.
 */
using App.GameScene;
using App.GameScene.States;
using Engine.Hosting;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class StageFlowTests : IDisposable
{
    /// <summary>
    /// Moving tube 1's 2 onto tube 0 makes 4, which meets the 4 below and makes 8, the goal, so
    /// that one move clears the stage. The opposite move leaves a 4 in each tube and play goes on.
    /// </summary>
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2]);
    private readonly GameWorld _game = new(s_oneMove, s_oneMove, s_oneMove);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// The cap ends the loop if the screen never shows; the 1000 then returned lies outside both
    /// ranges of the timing test.
    /// </summary>
    private int FramesUntilClearScreen()
    {
        int frames = 0;
        while (!_game.Ui.ClearScreen.ActiveSelf && frames < 1000) { Host.Tick(); frames++; }
        return frames;
    }

    [Theory]
    [InlineData(1f, 124, 126)]   // 2.5 s at 0.02 s a frame
    [InlineData(0.5f, 249, 251)] // half speed: twice the frames
    public void The_clear_screen_shows_after_two_and_a_half_seconds_of_scaled_time(float scale, int min, int max)
    {
        _game.Start();
        _game.Move(1, 0);
        Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10);
        // The scale changes only once the clear state has begun, so the move runs at normal speed
        // and just the wait is stretched: 125 frames at scale 1, 250 at 0.5, with one frame
        // allowed either way.
        Host.World.Time.TimeScale = scale;
        Assert.False(_game.Ui.ClearScreen.ActiveSelf);
        Assert.InRange(FramesUntilClearScreen(), min, max);
        Assert.True(_game.Ui.ClearEffect.ActiveSelf);
        Assert.False(_game.Ui.InPlayScreen.ActiveSelf);
    }

    [Fact]
    public void The_clear_saves_the_saved_number_plus_one_at_once_and_next_only_loads_it()
    {
        _game.Start(stage: 2, saved: 2); // the saved stage itself
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10));
        Assert.Equal(3, _game.Temp.ReopenSettings().GetInt("GameData.StageNo")); // on disk before the clear screen shows
        Assert.Contains(Host.LogSink.Entries, e => e.Message == "Stage 2 cleared; the saved stage is now 3.");
        FramesUntilClearScreen();
        var next = _game.Ui.NextButton;
        next.OnClick.Invoke(next);
        next.OnClick.Invoke(next); // a second press finds no callback
        // Waiting for the play state as well as the number makes sure the new stage is dealt and
        // ready for a tap, not merely chosen.
        Assert.True(Host.RunUntil(() => GameSceneContext.StageNo == 3 && _game.Play is { Current: GameState.State.SelectSource }, 500));
        // These frames give a second load, had the second press started one, time to show.
        Host.RunFrames(100);
        Assert.Equal(3, GameSceneContext.StageNo);
        Assert.Equal(3, _game.Temp.ReopenSettings().GetInt("GameData.StageNo")); // written once: Next did not advance it again
    }

    [Fact]
    public void Clearing_with_the_last_stage_number_saved_keeps_it_instead_of_wrapping()
    {
        // One more than int.MaxValue does not fit in an int and would wrap to a negative number.
        _game.Start(stage: int.MaxValue, saved: int.MaxValue);
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10));
        Assert.Equal(int.MaxValue, _game.Temp.ReopenSettings().GetInt("GameData.StageNo"));
    }

    [Fact]
    public void The_clear_shows_at_once_the_header_stays_and_the_last_ball_pulses_until_the_clear_screen()
    {
        _game.Start();
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10));
        var ball = _game.Tubes[0].Peek(0)!;
        const float rest = App.GameScene.Entities.Ball.BaseScale;
        Host.Tick();
        Assert.True(_game.Ui.ClearEffect.ActiveSelf);           // the confetti starts with the clear
        Assert.False(_game.Ui.InPlayScreen.ActiveSelf);          // the buttons go
        Assert.Contains("Stage 1", Host.Renderer.Texts());      // the header stays
        Assert.Contains("8", Host.Renderer.Texts());
        float largest = rest, smallest = float.MaxValue;
        int swells = 0;
        bool growing = false;
        float last = rest;
        while (!_game.Ui.ClearScreen.ActiveSelf)
        {
            Host.Tick();
            float scale = ball.Transform.LocalScale.X;
            // A swell is counted only on the frame where growth begins. From a rest of 1.0, the
            // scales 1.1, 1.2, 1.1, 1.2 count two swells, at the first and the last.
            if (scale > last && !growing) swells++;
            growing = scale > last;
            (largest, smallest, last) = (MathF.Max(largest, scale), MathF.Min(smallest, scale), scale);
        }
        Assert.True(largest > rest * 1.1f, $"the ball grew to {largest / rest:F2} of its size");
        Assert.True(smallest >= rest * 0.999f, $"the ball shrank to {smallest / rest:F3} of its size");
        Assert.InRange(swells, 3, 5);
        Assert.Equal(rest, ball.Transform.LocalScale.X);        // at rest behind the clear screen
        Assert.Contains("Stage 1", Host.Renderer.Texts());
    }

    [Fact]
    public void Restart_reloads_the_same_stage_and_keeps_the_saved_number()
    {
        // The played and the saved number differ, so a restart that loaded the saved stage would
        // be seen.
        _game.Start(stage: 2, saved: 5);
        _game.Move(0, 1);
        Assert.Equal([4], _game.Faces(0));
        _game.Ui.RestartButton.OnClick.Invoke(_game.Ui.RestartButton);
        // The move left one ball in tube 0, so two balls show a fresh deal; the state alone could
        // still be the one from before the restart.
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource } && _game.Faces(0).Count == 2, 300));
        Assert.Equal(2, GameSceneContext.StageNo);
        Assert.Equal(5, _game.World.Settings.GetInt("GameData.StageNo"));
        Assert.Equal("Stage 2", _game.Ui.StageNoText.Content);
        Assert.Equal("8", _game.Ui.GoalNumberText.Content);
    }
}
