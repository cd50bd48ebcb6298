/*
 * Plays taps on one small board in a headless host and checks the faces, state, sounds and haptics
 * they leave. A move takes play from SelectSource, where a tap lifts a ball, through SelectDest,
 * where a second tap names the tube, to Move and back to SelectSource; the tests wait for those
 * states within a limit of frames. xUnit builds a new instance for each test, so each starts on a
 * fresh board. Tests of sounds note how many have played before they act and then read only the
 * later ones.
 */
using App.GameScene.States;
using App.Libs.Vibrations;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;

namespace App.Tests.Scene;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// settings such as Vibration are reached through static calls.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class PlayTests : IDisposable
{
    // Tube 0 holds 8 and 4 (bottom first), tube 1 a single 4, tube 2 is empty; tube 3 is full with a different top.
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8])).Start();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Tube 0 is already full with two balls but takes the 4 because its top matches: 4 and 4 make
    /// 8, which meets the 8 below and makes 16. The two Selects are the lift and the choice of
    /// tube; each fusion then adds one sound and one heavy shake.
    /// </summary>
    [Fact]
    public void A_drop_that_fuses_twice_sounds_and_shakes_twice_and_leaves_one_ball()
    {
        int sounds = Host.Audio.Played.Count;
        _game.Move(1, 0);
        Assert.Equal(["Select", "Select", "Fusion", "Fusion"], _game.SoundsSince(sounds));
        Assert.Equal([HapticPattern.Light, HapticPattern.Light, HapticPattern.Heavy, HapticPattern.Heavy], Host.Haptics.Played);
        Assert.Equal([16], _game.Faces(0));
        Assert.Empty(_game.Faces(1));
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current); // tube 3 still holds balls
    }

    /// <summary>
    /// A refused drop makes the same three sounds as a landing on an empty tube, so only the faces
    /// show that the ball went home.
    /// </summary>
    [Fact]
    public void A_full_tube_with_another_top_sends_the_ball_back()
    {
        int sounds = Host.Audio.Played.Count;
        _game.Move(1, 3);
        Assert.Equal(["Select", "Select", "Deselect"], _game.SoundsSince(sounds));
        Assert.Equal([4], _game.Faces(1));
        Assert.Equal([2, 8], _game.Faces(3));
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        // The faces only say which tube owns the ball; this checks that its picture is also back
        // in slot 0.
        Assert.Equal(_game.Tubes[1].GetBallPosition(0, 0.3f), _game.Tubes[1].Peek(0)!.Transform.Position);
    }

    /// <summary>Lifts tube 1's ball, taps <paramref name="dest"/>, and follows tube 3 and the ball until play is back.</summary>
    private (int Frames, float Swing, System.Numerics.Vector3 TubeAfter, List<System.Numerics.Vector3> BallPath) ReturnFrom(int dest)
    {
        _game.TapTube(1);
        Assert.True(Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 100));
        var tube = _game.Tubes[3].Transform;
        // Taken before the second tap, so any shake is measured from where the tube stood.
        var rest = tube.Position;
        // The lifted ball still belongs to tube 1, so Peek finds it; holding its transform follows
        // the same ball through the whole return.
        var ball = _game.Tubes[1].Peek(0)!.Transform;
        _game.TapTube(dest);
        int frames = 0;
        float swing = 0;
        var path = new List<System.Numerics.Vector3>();
        while (_game.Play!.Current != GameState.State.SelectSource && frames < 200)
        {
            Host.Tick();
            frames++;
            // The widest sideways distance to either side, since a shake may start left or right.
            swing = MathF.Max(swing, MathF.Abs(tube.Position.X - rest.X));
            path.Add(ball.Position);
        }
        return (frames, swing, tube.Position - rest, path);
    }

    /// <summary>
    /// Both returns run on the same board: the first puts the ball back where it was, so the second
    /// starts from the same position and the two paths can be compared frame by frame.
    /// </summary>
    [Fact]
    public void A_refused_drop_shakes_the_refusing_tube_without_changing_the_return()
    {
        var own = ReturnFrom(1);      // back into its own tube: no refusal
        var refused = ReturnFrom(3);  // tube 3 is full with another top
        Assert.Equal(0f, own.Swing);
        Assert.InRange(refused.Swing, 0.05f, 0.1f);                // seen, and small
        Assert.Equal(System.Numerics.Vector3.Zero, refused.TubeAfter); // back exactly where it stood
        Assert.Equal(own.Frames, refused.Frames);                   // the return keeps its length
        Assert.Equal(own.BallPath, refused.BallPath);               // and the ball its path
    }

    /// <summary>
    /// Only a tap on another tube earns the second Select; here the lift gives Select and the
    /// landing Deselect.
    /// </summary>
    [Fact]
    public void Tapping_the_lifted_balls_own_tube_puts_it_back_without_a_second_select()
    {
        int sounds = Host.Audio.Played.Count;
        _game.Move(1, 1);
        Assert.Equal(["Select", "Deselect"], _game.SoundsSince(sounds));
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_lift_and_drop_a_ball()
    {
        ClickTube(0);
        Assert.True(Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 200), "the ball was not lifted");
        ClickTube(2);
        Assert.True(Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectSource, 500), "the move never ended");

        Assert.Equal([8], _game.Faces(0));
        Assert.Equal([4], _game.Faces(2));
    }

    // Press and release in the same frame, on the middle of the tube.
    private void ClickTube(int index)
    {
        var tube = _game.Tubes[index];
        // The tube's position is at its foot, so half its height is added to hit the middle.
        Host.ClickWorld(tube.Transform.Position + new System.Numerics.Vector3(0, tube.Height * 0.5f, 0));
        Host.Tick();
    }

    [Fact]
    public void Dropping_on_an_empty_tube_lands_without_fusion()
    {
        int sounds = Host.Audio.Played.Count;
        _game.Move(0, 2);
        Assert.Equal(["Select", "Select", "Deselect"], _game.SoundsSince(sounds));
        Assert.Equal([8], _game.Faces(0));
        Assert.Equal([4], _game.Faces(2));
        // Light shakes are allowed here; heavy ones come only with a fusion.
        Assert.DoesNotContain(HapticPattern.Heavy, Host.Haptics.Played);
    }

    [Fact]
    public void Taps_while_a_ball_moves_are_ignored_and_empty_tubes_cannot_be_picked()
    {
        _game.TapTube(2);
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        Assert.DoesNotContain(Host.Audio.Played, p => p.Clip == "Select");

        _game.TapTube(1);
        Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 100);
        _game.TapTube(2);
        Assert.Equal(GameState.State.Move, _game.Play!.Current);
        // Tube 0 has a matching top and tube 3 another one; neither may redirect the ball already
        // on its way to tube 2.
        _game.TapTube(0);
        _game.TapTube(3);
        Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectSource, 500);
        Assert.Equal([4], _game.Faces(2));
        Assert.Equal([8, 4], _game.Faces(0));
        // One Select for the lift and one for the drop; a tap taken in flight would have raised
        // the count.
        Assert.Equal(2, Host.Audio.Played.Count(p => p.Clip == "Select"));
    }

    /// <summary>
    /// Keys count from 1 and tubes from 0, so Digit2 then Digit1 is the move from tube 1 to tube 0,
    /// with the same two fusions as by pointer.
    /// </summary>
    [Fact]
    public void Number_keys_tap_tubes_the_way_the_pointer_does()
    {
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.Digit2);
        Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 100);
        Host.PressKey(Key.Digit1);
        Host.RunUntil(() => _game.Play!.Current is GameState.State.SelectSource or GameState.State.Clear, 500);
        Assert.Equal([16], _game.Faces(0));
        Assert.Equal(["Select", "Select", "Fusion", "Fusion"], _game.SoundsSince(sounds));
    }

    /// <summary>
    /// The same move gives four haptics when vibration is on, so an empty list shows the switch at
    /// work.
    /// </summary>
    [Fact]
    public void With_vibration_off_moves_give_no_haptics()
    {
        Vibration.Enable(false);
        _game.Move(1, 0);
        Assert.Empty(Host.Haptics.Played);
    }

    [Fact]
    public void A_tap_the_settings_window_takes_is_not_a_tap_on_the_tube_beneath()
    {
        _game.Ui.ShowSettingWindow(_game.Ui.SettingButton);
        Host.RunFrames(12); // fully open
        _game.TapTube(1);
        // Gives a tap that slipped through the window a few frames to show itself.
        Host.RunFrames(3);
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        Assert.DoesNotContain(Host.Audio.Played, p => p.Clip == "Select");
    }

    /// <summary>
    /// Taps given straight to Input are kept until the board is uncovered, unlike a pointer tap on
    /// the window, which is lost. While they wait IsSettled stays false, though the state is still
    /// SelectSource.
    /// </summary>
    [Fact]
    public void Taps_handed_in_wait_while_a_window_covers_the_board_then_play_as_a_players_do()
    {
        int sounds = Host.Audio.Played.Count;
        _game.Ui.ShowSettingWindow(_game.Ui.SettingButton);
        Host.RunFrames(12); // fully open
        _game.Play!.Input.Tap(1);
        _game.Play.Input.Tap(0);
        Host.RunFrames(30);
        Assert.Equal(GameState.State.SelectSource, _game.Play.Current);
        Assert.False(_game.Play.IsSettled); // they wait
        Assert.Empty(_game.SoundsSince(sounds));

        Host.PressKey(Key.Escape);
        Assert.True(Host.RunUntil(() => _game.Play!.IsSettled, 500), "the handed-in taps were never played");
        Assert.Equal([16], _game.Faces(0));
        // Closing the window makes a button sound of its own, so only the sounds of play are
        // compared.
        Assert.Equal(["Select", "Select", "Fusion", "Fusion"], _game.SoundsSince(sounds).Where(c => c is "Select" or "Fusion"));
        // Two taps, a lift and a drop, count as one move.
        Assert.Equal(1, _game.Play.MoveCount);
    }

    [Fact]
    public void Restarting_in_the_middle_of_a_move_reloads_quietly()
    {
        // Saved up front so that the last check can show that a restart leaves the saved stage
        // alone.
        _game.World.Settings.SetInt("GameData.StageNo", 1);
        _game.TapTube(1);
        Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 100);
        _game.TapTube(0);
        Host.RunFrames(12); // mid-flight
        Host.PressKey(Key.R);
        // Play may be null while the scene reloads, hence the pattern. A finished move would have
        // left tube 1 empty, so its single ball marks the fresh board.
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource } && _game.Faces(1).Count == 1, 300));
        // Time for anything left over from the abandoned move to run and log a warning or error.
        Host.RunFrames(60);
        Assert.Equal([8, 4], _game.Faces(0));
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(1, _game.World.Settings.GetInt("GameData.StageNo"));
    }
}
