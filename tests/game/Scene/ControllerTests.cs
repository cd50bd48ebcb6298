/*
 * Checks the controller's state loop and the screen calls of the UI controller in a started game.
 * The loop tests put Probe states on a second controller and compare the shared log with the exact
 * order of Start, Update and Finish calls. The others call the game's own UI or controller
 * directly and read back text, callback counts, camera values or the last drawn frame.
 */
using System.Globalization;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.States;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class ControllerTests : IDisposable
{
    private readonly GameWorld _game = new GameWorld(GameWorld.Specify(3, 8, [4, 2], [2])).Start();
    private readonly List<string> _log = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A state that only logs its calls. Update logs before it asks onUpdate, so the callback sees
    /// a count that includes the current update; a non-null answer becomes the requested next
    /// state.
    /// </summary>
    private sealed class Probe(string name, List<string> log, Func<Probe, AbstractState?>? onUpdate = null) : AbstractState
    {
        public override void Start() => log.Add($"{name}.Start");
        public override void Update()
        {
            log.Add($"{name}.Update");
            if (onUpdate?.Invoke(this) is { } next) ChangeState(next);
        }
        public override void Finish() => log.Add($"{name}.Finish");
        /// <summary>
        /// Opens ChangeState to the tests, so a change can be requested between frames.
        /// </summary>
        public void Request(AbstractState next) => ChangeState(next);
    }

    /// <summary>
    /// The first state gets its controller and UI by hand before BeginStates, which runs Start and
    /// the first Update at once: the tests find both in the log without a tick.
    /// </summary>
    private void BeginOnFreshController(AbstractState first)
    {
        var controller = new SceneObject("Spine").AddComponent<App.GameScene.Controllers.GameSceneController>();
        first.Controller = controller;
        first.UiController = _game.Ui;
        controller.BeginStates(first);
    }

    [Fact]
    public void The_main_loop_starts_and_updates_in_one_frame_and_swaps_on_the_next_pass()
    {
        var b = new Probe("B", _log);
        // The count is 2 right after A.Start and A.Update, so A asks for B in its first update and
        // B starts only on the next tick.
        var a = new Probe("A", _log, self => _log.Count == 2 ? b : null);
        BeginOnFreshController(a);
        Assert.Equal(["A.Start", "A.Update"], _log);
        _game.Host.Tick();
        Assert.Equal(["A.Start", "A.Update", "A.Finish", "B.Start", "B.Update"], _log);
        _game.Host.Tick();
        Assert.Equal("B.Update", _log[^1]);
        Assert.Equal(6, _log.Count);
    }

    [Fact]
    public void Of_two_requests_before_a_pass_only_the_last_ever_starts()
    {
        var a = new Probe("A", _log);
        BeginOnFreshController(a);
        a.Request(new Probe("B", _log));
        // C replaces the pending B, and A still finishes just once.
        a.Request(new Probe("C", _log));
        _game.Host.Tick();
        Assert.DoesNotContain("B.Start", _log);
        Assert.Equal(["A.Start", "A.Update", "A.Finish", "C.Start", "C.Update"], _log);
    }

    [Fact]
    public void Destroying_the_controller_stops_every_state_call()
    {
        var a = new Probe("A", _log);
        BeginOnFreshController(a);
        a.Request(new Probe("B", _log));
        // The request for B is still pending here; destroying the object drops it, and A gets no
        // Finish either.
        a.Controller.SceneObject.Destroy();
        _game.Host.RunFrames(5);
        Assert.Equal(["A.Start", "A.Update"], _log);
    }

    [Fact]
    public void Each_held_callback_runs_once()
    {
        int restarts = 0, nexts = 0;
        bool? retried = null;
        var ui = _game.Ui;
        ui.ShowInPlayScreen(true, () => restarts++);
        ui.RestartStage(ui.RestartButton);
        // The second call finds the callback already used up, so the count stays at 1.
        ui.RestartStage(ui.RestartButton);
        ui.ShowClearScreen(false, () => nexts++);
        Assert.True(ui.ClearEffect.ActiveSelf); // switched on whatever show says
        ui.OnNextStage(ui.RestartButton);
        ui.OnNextStage(ui.RestartButton);
        ui.ShowGameOverScreen(true, r => retried = r);
        ui.OnContinueOrRetry(ui.SettingButton); // Data 0 means retry
        Assert.Equal((1, 1, true), (restarts, nexts, retried));
    }

    [Theory]
    [InlineData(12, BallNumber.N2048, "Stage 12", "2048")]
    [InlineData(1, BallNumber.N65536, "Stage 1", "65536")]
    public void The_header_shows_the_stage_and_the_goal_value(int stage, BallNumber goal, string stageText, string goalText)
    {
        _game.Ui.SetStageNo(stage);
        _game.Ui.ShowGoalNumber(goal);
        Assert.Equal((stageText, goalText), (_game.Ui.StageNoText.Content, _game.Ui.GoalNumberText.Content));
        _game.Ui.HideGoalNumber();
        Assert.False(_game.Ui.GoalNumberText.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 34f)]
    [InlineData(99_999, 34f)]
    [InlineData(int.MaxValue, 28.75f)] // "Stage 2147483647" is wider than its room (230 units, up to a gap before the buttons) at full size
    public void The_stage_number_stays_on_one_line_beside_the_buttons(int stage, float size)
    {
        var ui = _game.Ui;
        ui.SetStageNo(stage);
        // The frames let the new text be fitted and drawn before LastFrame is read.
        _game.Host.RunFrames(2);
        var runs = new List<DrawCommand>();
        float buttonsLeft = float.MaxValue;
        foreach (ref readonly var c in _game.Host.Renderer.LastFrame.Items)
        {
            if (ReferenceEquals(c.Source2, ui.StageNoText)) runs.Add(c);
            // A picture's Center is its middle, so half the width is taken off to reach its left
            // edge; a text run's Center.X is its left end, so its full width is added below.
            if (ReferenceEquals(c.Source2, ui.SettingButton.TargetGraphic)) buttonsLeft = c.Center.X - c.Size.X / 2;
        }
        // A wrapped number would be drawn as several runs, so a single run holding the whole text
        // proves it is on one line and not cut short.
        var run = Assert.Single(runs);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Stage {0}", stage), run.Text);
        Assert.True(run.Center.X + run.Size.X <= buttonsLeft - App.GameScene.UI.PlayScreenLayout.StageNoGap, $"the number ends at {run.Center.X + run.Size.X}, the buttons begin at {buttonsLeft}");
        Assert.Equal(size, ui.StageNoText.FontSize, 0.2f);
    }

    [Fact]
    public void Applying_a_scheme_without_a_record_changes_nothing()
    {
        var camera = _game.World.Rendering.MainCamera!;
        var before = (camera.Clear, camera.BackgroundColor);
        // This world holds no Lemon record, so the call must leave the camera's clear mode and
        // background as they were.
        _game.Controller.ApplyColorScheme(ColorScheme.Lemon);
        Assert.Equal(before, (camera.Clear, camera.BackgroundColor));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Stage {0}", 1), _game.Ui.StageNoText.Content);
    }
}
