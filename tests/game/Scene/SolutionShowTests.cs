using App.GameScene.Libs.Solver;
using App.GameScene.States;
using App.Libs.GameDatas;
using Engine.Hosting;
using Engine.Input;

namespace App.Tests.Scene;

/// <summary>
/// The deal's solver in the window: the hint it gives is the command line's, a lost position says so from the
/// first frame, and the solution it shows is played as ordinary moves.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class SolutionShowTests : IDisposable
{
    private GameWorld? _game;

    public void Dispose() => _game?.Dispose();

    private GameWorld Game => _game!;

    private HeadlessHost Host => Game.Host;

    private GameState Play => Game.Play!;

    private GameWorld Start(string record, int stage = 1, App.GameScene.Libs.DealId? deal = null)
    {
        _game = new GameWorld(record);
        return _game.Start(stage, saved: stage, deal: deal);
    }

    private string[] Headless(params string[] args)
    {
        var (status, lines, errors) = Game.RunCommandLine(args);
        Assert.True(status == 0, errors);
        return lines;
    }

    /// <summary>A few moves of random play (the same every run) that keep a win in reach.</summary>
    private static List<(int From, int To)> Wander(ShortestSolver solver, int count)
    {
        var random = new Random(7);
        var board = solver.Start;
        var moves = new List<(int, int)>();
        while (moves.Count < count)
        {
            var legal = App.GameScene.Libs.Rules.PuzzleRules.LegalMoves(board, playOver: false)
                .Where(m => App.GameScene.Libs.Rules.PuzzleRules.Move(board, m.From, m.To, false).After is var next && !next.IsCleared && !solver.IsLost(next)).ToList();
            if (legal.Count == 0) break;
            var move = legal[random.Next(legal.Count)];
            board = App.GameScene.Libs.Rules.PuzzleRules.Move(board, move.From, move.To, false).After;
            moves.Add(move);
        }
        return moves;
    }

    [Theory]
    [InlineData(8)]
    [InlineData(23)]
    [InlineData(30)]
    public void The_windows_hint_is_the_command_lines_on_the_same_position(int shipped)
    {
        Start(GameWorld.Shipped(shipped));
        var stage = Game.Controller.Stage;
        var id = stage.DealId;
        var moves = Wander(stage.Solver, 3);
        foreach (var (from, to) in moves) Game.Move(from, to);
        Assert.True(Host.RunUntil(() => Play.IsSettled, 300));

        Host.PressKey(Key.H);
        Assert.True(Game.RunUntilAnswered(() => Play.Hints.Shown is not null), "no hint came back");
        var hint = Play.Hints.Shown!.Value;
        Assert.True(hint.Proved);
        Assert.Equal(HintPresenter.HintText(hint), Game.Ui.PlayBar!.Note.Content);
        Assert.Contains("shortest win: ", Game.Ui.PlayBar.Note.Content, StringComparison.Ordinal);

        var lines = Headless("--headless", "--deal", id.ToString(), "--moves", string.Join(",", moves.Select(m => $"{m.From}-{m.To}")), "--hint");
        Assert.Equal("deal: " + id, lines[0]);
        Assert.Equal($"hint: {hint.From}-{hint.To}", lines[^2]);
        Assert.Equal($"winnable: yes, in {hint.MovesToWin} {(hint.MovesToWin == 1 ? "move" : "moves")} (shortest)", lines[^1]);
    }

    [Fact]
    public void A_deal_lost_from_its_start_says_so_at_the_first_frame_and_again_after_restart_and_retry()
    {
        // 2, 4, 8 and 16 never make one 32, though moves remain.
        Start(GameWorld.Specify(2, 32, [2, 4], [8, 16], []));
        Assert.True(Game.RunUntilAnswered(() => Game.Ui.IsStuckNoticeShown), "no notice at the start");
        var stuck = Game.Ui.PlayBar!.Stuck;
        Assert.Equal(HintPresenter.LostText, stuck.Message.Content);
        Assert.False(stuck.Solve!.SceneObject.ActiveSelf); // no earlier position to win from
        Assert.True(stuck.Retry!.SceneObject.ActiveSelf);
        Assert.Equal(0, Play.MoveCount);

        var before = Game.Controller;
        Host.Tick();
        Assert.True(stuck.Retry.Click());
        Assert.True(Game.RunUntilPlaying(() => Game.Controller != before));
        Assert.True(Game.RunUntilAnswered(() => Game.Ui.IsStuckNoticeShown), "no notice after Retry");

        before = Game.Controller;
        Host.PressKey(Key.R);
        Assert.True(Game.RunUntilPlaying(() => Game.Controller != before));
        Assert.True(Game.RunUntilAnswered(() => Game.Ui.IsStuckNoticeShown), "no notice after Restart");
    }

    [Fact]
    public void A_shown_solution_plays_ordinary_moves_that_stop_on_any_key_undo_takes_back_and_it_clears_without_a_best()
    {
        Start(GameWorld.Shipped(5), stage: 5);
        var stage = Game.Controller.Stage;
        var start = stage.Board;
        var shortest = stage.Solver.Solution(start);
        Assert.True(shortest.IsProvedShortest && shortest.Moves.Count >= 3, shortest.ToString());

        // Started by its key, shown one move at a time, and stopped by whatever key the player presses next.
        Host.PressKey(Key.G);
        Assert.True(Game.RunUntilAnswered(() => Play.MoveCount >= 2), "the solution did not play two moves");
        Assert.StartsWith("Solution: move", Game.Ui.PlayBar!.Note.Content, StringComparison.Ordinal);
        Host.PressKey(Key.F5);
        Assert.True(Host.RunUntil(() => Play.IsSettled && !Play.Solution.IsRunning, 300));
        Assert.Equal(SolutionShow.StoppedText, Game.Ui.PlayBar.Note.Content);
        int left = Play.MoveCount;
        Assert.InRange(left, 1, shortest.Moves.Count - 1);
        Host.RunFrames(200);
        Assert.Equal(left, Play.MoveCount); // stopped: nothing more is played
        // Each shown move is an ordinary one: Undo takes them back to the start.
        for (int i = left - 1; i >= 0; i--)
        {
            Host.RunFrames(15); // past the button's guard against a double press
            Host.PressKey(Key.U);
            Assert.True(Host.RunUntil(() => Play.IsSettled && Play.MoveCount == i, 300), "an undo was not taken");
        }
        Assert.Equal(start, stage.Board);
        int undos = Play.UndoCount;

        // Its button plays it to the end: the stage clears in the fewest moves, and counts, but keeps no best.
        Assert.True(Game.Ui.PlayBar.Solve!.Click());
        Assert.True(Game.RunUntilAnswered(() => Game.Controller.CurrentState is ClearState), "the solution did not clear the stage");
        var clear = (ClearState)Game.Controller.CurrentState!;
        Assert.Equal(shortest.Moves.Count, clear.MovesUsed);
        Assert.True(clear.SolutionShown);
        Assert.Null(PlayRecords.BestMoves(5));
        Assert.Equal(6, Game.World.Settings.GetInt("GameData.StageNo", 1)); // cleared all the same: stage 5 was the saved one
        Assert.True(Game.RunUntilAnswered(() => clear.BestForDeal!.IsCompleted));
        Assert.True(Host.RunUntil(() => Game.Ui.ClearScreen.ActiveSelf, 400));
        Assert.Equal($"{shortest.Moves.Count} moves · {undos} undos — best {shortest.Moves.Count}\nShown solution: no best is kept.", Game.Ui.ClearSummary!.Content);
    }

    [Fact]
    public void From_a_lost_position_the_notice_offers_the_solution_which_undoes_to_a_win_and_plays_it()
    {
        // Stage 10 of the shipped curve, played into a corner: the three goal tubes cannot all be filled any more.
        Start(GameWorld.Shipped(10));
        foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(3, 1), (3, 1), (2, 0), (3, 0), (1, 3), (3, 1), (3, 2)]) Game.Move(from, to);
        Assert.True(Game.RunUntilAnswered(() => Game.Ui.IsStuckNoticeShown), "no notice");
        var stuck = Game.Ui.PlayBar!.Stuck;
        Assert.True(stuck.Solve!.SceneObject.ActiveSelf, $"no Solution offered; the start's solving: {Game.Controller.Stage.Prepared?.Status} {Game.Controller.Stage.Prepared?.Result}");
        int made = Play.MoveCount;

        Host.Tick();
        Assert.True(stuck.Solve.Click());
        Assert.False(Game.Ui.IsStuckNoticeShown);
        Assert.True(Game.RunUntilAnswered(() => Game.Controller.CurrentState is ClearState, 30), "the solution did not clear the stage");
        var clear = (ClearState)Game.Controller.CurrentState!;
        Assert.True(clear.UndosUsed > 0 && clear.UndosUsed <= made);
        Assert.True(clear.SolutionShown);
    }

    [Fact]
    public void Pondering_ends_by_itself_and_leaves_the_window_idle()
    {
        // No padlock to swing: a board at rest draws nothing.
        Start(GameWorld.Specify(3, 32, [16, 8], [4], [4], []));
        Game.World.Idle.Enabled = true;
        Game.Move(1, 3);
        Assert.True(Game.RunUntilAnswered(() => Play.Hints.LastAnswer is not null));
        Assert.True(Game.RunUntilAnswered(() => Play.Hints.Pondering.IsCompleted, 30), "pondering never ended");
        Assert.True(Host.RunUntil(() => Game.World.Idle.IsIdle, 200), Game.World.Idle.Activity.ToString());
        Host.RunFrames(20);
        Assert.True(Game.World.Idle.IsIdle);
    }
}
