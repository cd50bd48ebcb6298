/*
 * Plays the game by key presses in a headless host to check the window that lists the stages and
 * the window that lists the keys. A test stores any best or highest stage first, then starts the
 * game, opens a window by its key or by calling Open, and reads the cells, the focus and the saved
 * progress. Picking a stage takes several frames, so those tests run until the new stage number is
 * set and the board waits for a source tube.
 */
using App.GameScene;
using App.GameScene.States;
using App.Libs.GameDatas;
using App.Tests.Scene;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace App.Tests.Screens;

/// <summary>
/// Shares a collection with the other scene tests, so xUnit does not run them at the same time; the
/// current stage and the play records are static.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class StageSelectTests : IDisposable
{
    // Stage 1 is cleared by 1 onto 0; stage 2 by 0 onto 1. Higher numbers cycle through the two.
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(2, 8, [4], [4]), GameWorld.Specify(2, 16, [8], [8]));

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void L_lists_the_stages_reached_with_their_best_and_picking_one_keeps_the_saved_progress()
    {
        // Stage 2 alone has a best, so its cell shows two lines and the cell of stage 3 just its
        // number. Stage 6 lies past the highest stage, 5, and has no cell.
        _game.World.Settings.SetInt(PlayRecords.BestMovesKey(2), 7);
        _game.Start(stage: 5, saved: 5);
        Host.PressKey(Key.L);
        Host.Tick();
        var select = _game.Ui.StageSelect!;
        Assert.True(select.IsOpen);
        Assert.True(_game.Ui.IsBoardCovered);
        Assert.Equal(5, select.Highest);
        Assert.Equal("2\n7 mv", select.CellFor(2)!.Text!.Content);
        Assert.Equal("3", select.CellFor(3)!.Text!.Content);
        Assert.Null(select.CellFor(6));

        // A tube key does nothing behind the window.
        Host.PressKey(Key.Digit1);
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);

        Assert.True(select.CellFor(2)!.Click());
        // The stage number alone does not show that the board has been rebuilt. Stage 5 uses the
        // first layout, with a 4 in tube 0, so an 8 there means stage 2 is really in place.
        Assert.True(Host.RunUntil(() => _game.Play is { Current: GameState.State.SelectSource } && _game.Faces(0).SequenceEqual([8]), 300));
        Assert.Equal(2, GameSceneContext.StageNo);
        Assert.Equal(5, _game.World.Settings.GetInt("GameData.StageNo"));

        // Clearing the earlier stage is a replay: the saved stage stays, and Next goes on to the stage after the replayed one.
        _game.Move(0, 1);
        Assert.True(Host.RunUntil(() => _game.Controller.CurrentState is ClearState, 10));
        Assert.Equal(5, _game.World.Settings.GetInt("GameData.StageNo"));
        // Counts from the stage just replayed, 2 + 1 = 3, and not from the saved stage, which
        // would give 6.
        Assert.Equal(3, ((ClearState)_game.Controller.CurrentState!).NextStageNo);
        Assert.Equal(5, PlayRecords.HighestStage);
        // One move clears stage 2, so the stored best drops from 7 to 1.
        Assert.Equal(1, PlayRecords.BestMoves(2));
    }

    [Fact]
    public void Hundreds_of_stages_scroll_a_row_at_a_time_by_keys_wheel_and_buttons()
    {
        // The record of 450 is far above the saved stage 3, which shows that the list ends at the
        // record and not at the saved stage.
        _game.World.Settings.SetInt(PlayRecords.HighestStageKey, 450);
        _game.Start(stage: 1, saved: 3);
        Host.PressKey(Key.L);
        Host.Tick();
        var select = _game.Ui.StageSelect!;
        Assert.Equal(450, select.Highest);
        Assert.Equal(1, select.FirstShown);
        Host.Input.Enqueue(i => i.AddWheel(-1));
        Host.Tick();
        // One wheel notch moves the view by one row of five, from 1 to 6.
        Assert.Equal(6, select.FirstShown);
        // Down adds 5 per press, so a hundred presses would reach past 450; the focus has to stop
        // on 450 itself.
        for (int i = 0; i < 100; i++) Host.PressKey(Key.Down); // far past the end
        Assert.Equal(450, select.Focused);
        Assert.NotNull(select.CellFor(450));
        // 450 is a multiple of 5, so the bottom row is full and the view starts exactly one page
        // of cells before the end.
        Assert.Equal(450 - (StageSelectPanelRows * 5) + 1, select.FirstShown);
        Host.PressKey(Key.Up);
        Assert.Equal(445, select.Focused);

        Host.PressKey(Key.Escape);
        Assert.False(select.IsOpen);
        Host.PressKey(Key.L);
        Host.Tick();
        Assert.True(select.IsOpen);
        Host.PressKey(Key.Right);
        Host.PressKey(Key.Enter); // the focus opened on the stage played, 1; Right took it to 2
        Assert.True(Host.RunUntil(() => GameSceneContext.StageNo == 2 && _game.Play is { Current: GameState.State.SelectSource }, 300));
        // Picking stage 2 must not pull the saved stage 3 back.
        Assert.Equal(3, _game.World.Settings.GetInt("GameData.StageNo"));
    }

    /// <summary>
    /// Taken from the panel, so the expected positions follow if its number of rows changes.
    /// </summary>
    private const int StageSelectPanelRows = App.GameScene.UI.StageSelectPanel.Rows;

    /// <summary>
    /// The key is pressed twice in every case: Left from the largest number ends two lower, and Up
    /// from 2 stops at 1 although a whole row would lead to -3. Right and Down at the largest
    /// number would wrap round to negative stages if the sum were made in int without a check.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, Key.Right, int.MaxValue)]
    [InlineData(int.MaxValue, Key.Down, int.MaxValue)]
    [InlineData(int.MaxValue, Key.Left, int.MaxValue - 2)]
    [InlineData(1, Key.Left, 1)]
    [InlineData(1, Key.Up, 1)]
    [InlineData(2, Key.Up, 1)]
    public void The_arrows_stop_at_the_first_and_the_last_stage_even_at_the_largest_number(int from, Key key, int expected)
    {
        _game.Start();
        var select = _game.Ui.StageSelect!;
        // Opened directly with a highest stage, a stage to focus, a lookup that knows no best and
        // a pick action that does nothing, since such numbers cannot be reached by play.
        select.Open(int.MaxValue, from, _ => null, _ => { });
        Host.Tick();
        Host.PressKey(key);
        Host.PressKey(key);
        Assert.Equal(expected, select.Focused);
        var focused = select.CellFor(expected);
        Assert.NotNull(focused);
        // The panel's own focus and the selection of the interface must name the same cell, or
        // Enter would act on a different stage from the one shown.
        Assert.Same(focused, _game.World.Interface.Selected);
        Assert.True(focused.ShowsFocus);
    }

    [Fact]
    public void The_last_cells_show_the_last_stage_numbers_in_full_inside_their_cells()
    {
        _game.Start();
        var select = _game.Ui.StageSelect!;
        select.Open(int.MaxValue, int.MaxValue, n => n == int.MaxValue ? 12345 : null, _ => { });
        Host.RunFrames(2);
        int shown = StageSelectPanelRows * App.GameScene.UI.StageSelectPanel.Columns;
        // A range, because the largest int leaves 2 over a multiple of 5: the bottom row holds two
        // cells, so the first stage shown can be later than a full page would give.
        Assert.InRange(select.FirstShown, int.MaxValue - shown + 1, int.MaxValue); // the last rows are in view
        var measurer = _game.World.Rendering.Measurer;
        // The counter is a long because an int would wrap round after the largest value and the
        // loop would never end.
        for (long n = select.FirstShown; n <= int.MaxValue; n++)
        {
            var cell = select.CellFor((int)n);
            Assert.NotNull(cell);
            var label = cell.Text!;
            Assert.StartsWith(n.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content, StringComparison.Ordinal);
            float width = cell.SceneObject.GetComponent<RectTransform>()!.Rect.Width;
            foreach (var line in label.Content.Split('\n'))
            {
                float drawn = measurer.Measure(line, label.FontSize, label.Face, label.Style);
                // Measured line by line, as the label breaks at the line feed; 8 units of the
                // cell's width must stay free.
                Assert.True(drawn <= width - 8f, $"\"{line}\" is {drawn:F0} wide in a cell of {width:F0}");
            }
        }
        Assert.Equal("2147483647\n12345 mv", select.CellFor(int.MaxValue)!.Text!.Content);
    }

    [Fact]
    public void Tab_focus_in_the_stage_select_shows_its_ring_and_the_arrows_go_on_from_it()
    {
        _game.World.Settings.SetInt(PlayRecords.HighestStageKey, 40);
        _game.Start(stage: 1, saved: 40);
        Host.PressKey(Key.L);
        Host.Tick();
        var select = _game.Ui.StageSelect!;
        Host.PressKey(Key.Tab);
        Host.Tick();
        var first = Assert.IsAssignableFrom<Brindle.UserInterfaces.BrinButton>(_game.World.Interface.Selected);
        Assert.Same(select.CellFor(select.FirstShown), first);
        Assert.True(first.ShowsFocus);
        Assert.True(first.FocusRing!.SceneObject.ActiveInHierarchy);
        // Being active is not enough: the outer part of the ring must also be among the items
        // drawn in the last frame.
        Assert.Contains(Host.Renderer.LastFrame.Items.ToArray(), c => ReferenceEquals(c.Source2, first.FocusRing.Outer));

        Host.PressKey(Key.Right);
        Host.Tick();
        // The arrow goes on from the cell that Tab chose, so Tab and the arrows must move one
        // common focus.
        var second = select.CellFor(select.FirstShown + 1)!;
        Assert.Same(second, _game.World.Interface.Selected);
        Assert.False(first.FocusRing.SceneObject.ActiveInHierarchy);
        Assert.True(second.FocusRing!.SceneObject.ActiveInHierarchy);
        int stage = select.FirstShown + 1;
        Host.PressKey(Key.Enter);
        Assert.True(Host.RunUntil(() => GameSceneContext.StageNo == stage && _game.Play is { Current: GameState.State.SelectSource }, 300));
    }

    [Fact]
    public void Question_mark_opens_the_key_help_and_escape_closes_it()
    {
        _game.Start();
        Host.PressKey(Key.Slash);
        Host.Tick();
        var help = _game.Ui.Help!;
        Assert.True(help.IsOpen);
        Host.PressKey(Key.Digit2); // the board plays no key behind it
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        Host.PressKey(Key.Escape);
        Assert.False(help.IsOpen);
        // Compares by substring with case, so one entry that joins several keys counts for each
        // key it names.
        foreach (var key in (string[])["U", "Ctrl+Z", "Ctrl+Y", "H", "L", "Tab", "Arrows", "F1"])
            Assert.Contains(App.GameScene.UI.HelpPanel.Keys, k => k.Keys.Contains(key, StringComparison.Ordinal));
    }
}
