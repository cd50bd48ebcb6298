/*
 * Plays small stages by keyboard, at times mixed with the mouse, through a headless host, and
 * checks the cursor, the tubes and the window focus. A test calls Start, which keeps the world in
 * _game, sends keys, and waits where it must: RunUntil for a lifted ball, Settle for the end of a
 * move. Dispose ends the world after each test, since xUnit makes a new instance of the class for
 * each one. Tube indexes count from 0.
 */
using App.GameScene.States;
using Engine.Input;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class KeyboardPlayTests : IDisposable
{
    private GameWorld? _game;

    public void Dispose() => _game?.Dispose();

    private GameWorld Start(string stage)
    {
        _game = new GameWorld(stage).Start();
        return _game;
    }

    /// <summary>
    /// Three things end the wait: no play left, a settled board, or the Clear state, so a move that
    /// wins the stage does not hang here. It fails if none comes within the limit of 500, and Start
    /// must have run before it.
    /// </summary>
    private void Settle() =>
        Assert.True(_game!.Host.RunUntil(() => _game.Play is null or { IsSettled: true } or { Current: GameState.State.Clear }, 500));

    [Fact]
    public void Arrows_move_a_visible_cursor_and_enter_or_space_lift_and_drop_at_it()
    {
        // Four tubes. Dropping tube 1's 4 on [8, 4] gives 4+4=8, then 8+8=16, which is the [16]
        // checked below.
        var game = Start(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8]));
        var cursor = game.Play!.Input.Cursor;
        Assert.False(cursor.IsVisible);
        game.Host.PressKey(Key.Right); // shows it on the first tube
        Assert.True(cursor.IsVisible);
        Assert.Equal(0, cursor.Index);
        Assert.True(cursor.IsDrawn);
        // D and A steer like the right and left arrows: here from 0 to 1, later back to 0.
        game.Host.PressKey(Key.D);
        Assert.Equal(1, cursor.Index);
        game.Host.PressKey(Key.Enter);
        // The drop has to wait until the lift is done and the board asks for a destination.
        Assert.True(game.Host.RunUntil(() => game.Play!.Current == GameState.State.SelectDest, 100));
        game.Host.PressKey(Key.A);
        Assert.Equal(0, cursor.Index);
        game.Host.PressKey(Key.Space);
        Settle();
        Assert.Equal([16], game.Faces(0));
        Assert.Equal(1, game.Play!.MoveCount);

        // Left from the first tube goes round to the last.
        game.Host.PressKey(Key.Left);
        Assert.Equal(3, cursor.Index);
    }

    [Fact]
    public void An_arrow_and_enter_in_one_frame_both_count_the_move_first()
    {
        var game = Start(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8]));
        var cursor = game.Play!.Input.Cursor;
        game.Host.PressKey(Key.Right); // shows it on the first tube
        void Both(Key arrow, Key tap)
        {
            // One queued action holds both presses, so they land in the same frame; the releases
            // follow in the next.
            game.Host.Input.Enqueue(i => { i.PressKey(arrow); i.PressKey(tap); });
            game.Host.Tick();
            game.Host.Input.Enqueue(i => { i.ReleaseKey(arrow); i.ReleaseKey(tap); });
            game.Host.Tick();
        }
        // The cursor goes from 0 to 1, then the ball is lifted from tube 1. Were the tap taken
        // first, tube 0 would be lifted and would not end as [16].
        Both(Key.Right, Key.Enter);
        Assert.Equal(1, cursor.Index);
        Assert.True(game.Host.RunUntil(() => game.Play!.Current == GameState.State.SelectDest, 100));
        Both(Key.Left, Key.Space);
        Settle();
        Assert.Equal([16], game.Faces(0));
        Assert.Equal(1, game.Play!.MoveCount);
    }

    [Fact]
    public void The_mouse_hides_the_cursor_until_the_next_arrow_and_number_keys_still_work()
    {
        var game = Start(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8]));
        var cursor = game.Play!.Input.Cursor;
        game.Host.PressKey(Key.Right);
        // The first press only shows the cursor at 0; this one moves it to 1.
        game.Host.PressKey(Key.Right);
        Assert.True(cursor.IsVisible);
        // The pointer moves with no button pressed; that alone hides the cursor.
        game.Host.Input.Enqueue(i => i.SetPointerPosition(new System.Numerics.Vector2(10, 10)));
        game.Host.Tick();
        Assert.False(cursor.IsVisible);
        Assert.False(cursor.IsDrawn);
        game.Host.PressKey(Key.Enter); // hidden: shows it where it was, taps nothing
        Assert.True(cursor.IsVisible);
        Assert.Equal(1, cursor.Index);
        Assert.Equal(GameState.State.SelectSource, game.Play.Current);

        // Number keys count from 1: Digit2 is tube index 1 and Digit1 is index 0.
        game.Host.PressKey(Key.Digit2);
        Assert.True(game.Host.RunUntil(() => game.Play!.Current == GameState.State.SelectDest, 100));
        game.Host.PressKey(Key.Digit1);
        Settle();
        Assert.Equal([16], game.Faces(0));
    }

    [Fact]
    public void Up_and_down_go_to_the_nearest_tube_of_the_other_row_and_finished_tubes_are_passed_over()
    {
        // Eight tubes: two rows of four; tube 5 is a goal tube already met by a move below.
        var game = Start("""
            { "Method": "Specify", "GoalKind": "FillTestTube", "GoalNumber": "N2", "TestTubeCapacity": 2,
              "TestTubes": [ { "Numbers": ["N2"] }, { "Numbers": ["N4"] }, { "Numbers": ["N8"] }, { "Numbers": ["N16"] },
                             { "Numbers": ["N4"] }, { "HasGoal": true, "GoalNumber": "N4", "Numbers": [] }, { "Numbers": [] }, { "HasGoal": true, "GoalNumber": "N8", "Numbers": [] } ],
              "ColorScheme": "StageDefault" }
            """);
        var cursor = game.Play!.Input.Cursor;
        game.Host.PressKey(Key.Right);
        game.Host.PressKey(Key.Right); // tube 1, upper row
        game.Host.PressKey(Key.Down);
        // The rows hold 0 to 3 and 4 to 7, so below 1 lies 1+4=5.
        Assert.Equal(5, cursor.Index);
        game.Host.PressKey(Key.Up);
        Assert.Equal(1, cursor.Index);
        game.Move(4, 5); // tube 5's goal is met; it flies off and takes no taps
        // Gives the finished tube time to leave, so that the next moves meet a board without it.
        game.Host.RunFrames(150);
        game.Host.PressKey(Key.Down); // the taps hid the cursor: it comes back where it was
        Assert.Equal(1, cursor.Index);
        game.Host.PressKey(Key.Down); // from tube 1: 5 is gone, so the nearest left is 4 or 6
        Assert.Contains(cursor.Index, (int[])[4, 6]);
        game.Host.PressKey(Key.Right);
        // From 4 the two steps are 6 and 7; from 6 they are 7 and round to 0. Neither ends on 5.
        game.Host.PressKey(Key.Right);
        Assert.DoesNotContain(5, (int[])[cursor.Index]);
    }

    [Fact]
    public void Tab_moves_between_the_buttons_of_an_open_window_and_enter_clicks_the_focused_one()
    {
        var game = Start(GameWorld.Specify(2, 16, [8, 4], [4], [], [2, 8]));
        game.Ui.ShowSettingWindow(game.Ui.SettingButton);
        game.Host.RunFrames(20); // its buttons are live once it has faded in
        var settings = game.Ui.SettingWindow!;
        game.Host.PressKey(Key.Tab);
        var first = game.World.Interface.Selected;
        Assert.NotNull(first);
        game.Host.PressKey(Key.Tab);
        var second = game.World.Interface.Selected;
        Assert.NotSame(first, second);
        Assert.True(game.Ui.HasWindowFocus);
        // Shift is queued apart from the Tab so that it stays held through the whole of PressKey;
        // its release below takes effect with the next frame that runs.
        game.Host.Input.Enqueue(i => i.PressKey(Key.LeftShift));
        game.Host.PressKey(Key.Tab);
        game.Host.Input.Enqueue(i => i.ReleaseKey(Key.LeftShift));
        Assert.Same(first, game.World.Interface.Selected);
        // Tab on to the privacy policy, then Enter presses it: its text window opens over the settings.
        for (int i = 0; i < 5 && game.World.Interface.Selected != settings.PrivacyPolicyButton; i++) game.Host.PressKey(Key.Tab);
        // The loop gives up after five Tabs, so this tells a found button from a spent count;
        // Enter would press whatever had the focus.
        Assert.Same(settings.PrivacyPolicyButton, game.World.Interface.Selected);
        game.Host.PressKey(Key.Enter);
        game.Host.RunFrames(5);
        Assert.NotNull(game.World.FindFirst<App.Libs.CommonTextWindows.CommonTextWindow>());
        Assert.Equal(GameState.State.SelectSource, game.Play!.Current); // the Enter tapped no tube
    }
}
