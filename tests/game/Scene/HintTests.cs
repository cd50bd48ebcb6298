using App.GameScene.Libs.Solver;
using App.GameScene.States;
using App.Tests.Model;
using Engine.Hosting;
using Engine.Input;
using FusionTubes.Testing;

namespace App.Tests.Scene;

[Collection(GameSceneCollection.Name)]
public sealed class HintTests : IDisposable
{
    // Won in two moves at best: 1 onto 2 (4 on 4), then 2 onto 0 (8 on 8, then 16 on nothing). 0 onto 2 first loses time.
    private readonly GameWorld _game = new GameWorld(
        GameWorld.Specify(3, 32, [8, 16], [4], [4]),
        // Balls of 2, 4, 8 and 16 never make one 32: lost from the start, though moves remain.
        GameWorld.Specify(2, 32, [2, 4], [8, 16], [])).Start();

    public void Dispose()
    {
        HintPresenter.Budget = null;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;

    private GameState Play => _game.Play!;

    /// <summary>Frames with a little real time between them: the search runs on a worker, not on the frames.</summary>
    private bool RunUntilAnswered(Func<bool> condition) => Host.RunUntilAnswered(condition, 5);

    [Fact]
    public void H_lights_the_source_then_the_destination_of_a_shortest_win_and_moves_nothing()
    {
        var board = _game.Controller.Stage.Shown();
        // The deal's own solver, as a fresh one answers: the same hint whatever was asked before.
        var expected = new HintService(new ShortestSolver(board)).Solve(board);
        Assert.True(expected.HasMove);
        Host.PressKey(Key.H);
        Assert.True(RunUntilAnswered(() => Play.Hints.Shown is not null), "no hint came back");
        var hint = Play.Hints.Shown!.Value;
        Assert.Equal((expected.From, expected.To, expected.MovesToWin), (hint.From, hint.To, hint.MovesToWin));
        Assert.Equal(hint.From, Play.Hints.LitTube);
        Host.RunFrames((int)(HintPresenter.LightSeconds / Host.FrameSeconds) + 1);
        Assert.Equal(hint.To, Play.Hints.LitTube);
        Assert.StartsWith("Hint: tube", _game.Ui.PlayBar!.Note.Content, StringComparison.Ordinal);
        Assert.EndsWith($"shortest win: {expected.MovesToWin} moves", _game.Ui.PlayBar!.Note.Content, StringComparison.Ordinal);
        Assert.Equal(board, _game.Controller.Stage.Shown());
        Assert.Equal(GameState.State.SelectSource, Play.Current);
        Assert.Equal(0, Play.MoveCount);

        // Played, the hinted moves win in the number it said.
        int moves = 0;
        while (Play is { Current: GameState.State.SelectSource } && moves < 10)
        {
            var next = new HintService(new ShortestSolver(board)).Solve(_game.Controller.Stage.Shown());
            _game.Move(next.From, next.To);
            moves++;
        }
        Assert.True(_game.Controller.Stage.DidClear());
        Assert.Equal(expected.MovesToWin, moves);
    }

    [Fact]
    public void A_move_made_after_the_hint_was_asked_for_drops_it()
    {
        Host.PressKey(Key.H);
        _game.Move(0, 2); // not the hinted move
        Assert.Null(Play.Hints.Shown);
        Assert.Equal(-1, Play.Hints.LitTube);
        Assert.True(RunUntilAnswered(() => Play.Hints.LastAnswer is not null)); // the new position's, watched
        Host.RunFrames(60);
        Assert.Null(Play.Hints.Shown);
        Assert.False(_game.Ui.PlayBar!.Note.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_says_it_found_none()
    {
        HintPresenter.Budget = new SolverBudget(1);
        Host.PressKey(Key.R); // a fresh play state takes the small budget
        Assert.True(Host.RunUntil(() => Play is { Current: GameState.State.SelectSource }, 300));
        Host.PressKey(Key.H);
        Assert.True(RunUntilAnswered(() => Play.Hints.LastAnswer is not null));
        Assert.Equal(HintVerdict.GaveUp, Play.Hints.LastAnswer!.Value.Verdict);
        Assert.Equal(HintPresenter.FoundNoneText, _game.Ui.PlayBar!.Note.Content);
        Assert.Null(Play.Hints.Shown);
        Assert.False(_game.Ui.IsStuckNoticeShown);
    }

    [Fact]
    public void A_lost_position_brings_the_notice_once_with_undo_and_restart()
    {
        _game.Controller.LoadStage(2);
        Assert.True(Host.RunUntil(() => Play is { Current: GameState.State.SelectSource } && _game.Faces(1).Count == 2, 300));
        // The start is watched too: lost from it, the stage says so at once.
        Assert.True(RunUntilAnswered(() => _game.Ui.IsStuckNoticeShown), "no notice at the start");
        _game.Ui.ShowStuckNotice(null);
        _game.Move(0, 2);
        Assert.True(RunUntilAnswered(() => _game.Ui.IsStuckNoticeShown), "no notice");
        var stuck = _game.Ui.PlayBar!.Stuck;
        Assert.Equal(HintPresenter.LostText, stuck.Message.Content);

        // Hidden by hand, it stays away while the position stays.
        _game.Ui.ShowStuckNotice(null);
        Host.PressKey(Key.H);
        Assert.True(RunUntilAnswered(() => _game.Ui.PlayBar!.Note.Content == HintPresenter.LostText));
        Assert.False(_game.Ui.IsStuckNoticeShown);
        Assert.Equal(HintPresenter.LostText, _game.Ui.PlayBar!.Note.Content);

        // Its Undo takes the move back; the position before is lost too, and says so.
        _game.Ui.ShowStuckNotice(HintPresenter.LostText);
        Host.Tick();
        Assert.True(stuck.Undo.Click());
        Assert.True(Host.RunUntil(() => Play.IsSettled, 200));
        Assert.Equal(0, Play.MoveCount);
        Assert.Equal([2, 4], _game.Faces(0));
        Assert.True(RunUntilAnswered(() => _game.Ui.IsStuckNoticeShown));

        // Its Restart reloads the stage, which says again that it is lost.
        var before = _game.Controller;
        Host.Tick();
        Assert.True(stuck.Restart.Click());
        Assert.True(Host.RunUntil(() => _game.Controller != before && Play is { Current: GameState.State.SelectSource }, 300));
        Assert.True(RunUntilAnswered(() => _game.Ui.IsStuckNoticeShown), "no notice after the restart");
    }
}
