/*
 * Runs a plain record of play beside the real game and compares the two after each step. The rules
 * alone give the expected board for a move, and two lists of earlier boards give it for an undo or
 * redo, so the expectation does not come from the game under test. Each step sends taps or keys,
 * waits for play to settle, then compares the rules' board, the stage's board and the shown one.
 * The stage is chosen through a static override that must be set before the scene starts and reset
 * afterwards.
 */
using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Libs.Rules;
using App.GameScene.States;
using App.Tests.Model;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace App.Tests.Scene;

/// <summary>
/// Random legal moves, with undos and redos among them, played on every shipped stage through the real play
/// state with taps and keys, and through the rules alone: after every step the stage's game holds the
/// rules' board, and the view shows the game's board.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class ViewShowsTheGameTests
{
    /// <summary>
    /// Makes one case per stage file found, numbered from 1 to the count, so the files must be
    /// numbered without gaps: three files stand for stages 1, 2 and 3.
    /// </summary>
    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        int count = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "StageConfigs"), "Stage*.json").Length;
        for (int i = 1; i <= count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void The_view_shows_the_puzzle_games_board_and_the_rules_agree_after_every_move_undo_and_redo(int stageNo)
    {
        string data = Path.Combine(Path.GetTempPath(), "fusiontubes-rules-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = data });
        try
        {
            GameSetup.Install(host.World);
            BootStrap.StageOverride = stageNo;
            host.Start(GameSceneController.SceneName);
            var controller = host.World.FindFirst<GameSceneController>()!;
            // Gives null once the controller has moved on to another state, as it does after a
            // clear.
            GameState? Play() => controller.CurrentState as GameState;
            Assert.True(host.RunUntil(() => Play() is { IsSettled: true }, 2000), "play never began");
            var stage = controller.Stage;

            // The seed depends only on the stage number, so a failing stage repeats the same
            // steps.
            var random = new Random(stageNo * 7919);
            var board = stage.Shown();
            Assert.Equal(board, stage.Board);
            // The list runs from the opening board to the current one, so it holds one entry more
            // than the moves in force; undone keeps the boards taken back, latest last.
            var history = new List<PuzzleBoard> { board };
            var undone = new List<PuzzleBoard>();
            int moves = 0;
            for (int step = 0; step < 24 && !board.IsCleared; step++)
            {
                int roll = random.Next(10);
                // Rolls 0 and 1 undo, 2 redoes and the rest move. With nothing to undo, a 0 or 1
                // redoes if it can and otherwise moves, so no step is wasted.
                if (roll < 2 && history.Count > 1)
                {
                    host.PressKey(Key.U);
                    // With boards A, B and C in the history, an undo puts C on the undone list and
                    // expects B.
                    undone.Add(history[^1]);
                    history.RemoveAt(history.Count - 1);
                    board = history[^1];
                }
                else if (roll < 3 && undone.Count > 0)
                {
                    PressHeld(host, Key.Y, Key.LeftControl);
                    board = undone[^1];
                    undone.RemoveAt(undone.Count - 1);
                    history.Add(board);
                }
                else
                {
                    var legal = PuzzleRules.LegalMoves(board).ToList();
                    if (legal.Count == 0) break;
                    var (from, to) = legal[random.Next(legal.Count)];
                    var outcome = PuzzleRules.Move(board, from, to);
                    Tap(host, stage.TestTubes[from]);
                    Assert.True(host.RunUntil(() => Play()?.Current == GameState.State.SelectDest, 200), $"step {step}: tube {from} lifted nothing");
                    Tap(host, stage.TestTubes[to]);
                    board = outcome.After;
                    history.Add(board);
                    // A new move ends the line of undone ones, so the record must forget them as
                    // the game does.
                    undone.Clear();
                    moves++;
                }
                Assert.True(host.RunUntil(() => Play() is null or { IsSettled: true } or { Current: GameState.State.Clear }, 2000), $"step {step} never settled");
                Assert.Equal(board.ToString(), stage.Board.ToString());
                Assert.Equal(board, stage.Board);
                Assert.Equal(stage.Board, stage.Shown());
                Assert.Equal(board.IsCleared, stage.DidClear());
                if (Play() is { } play) Assert.Equal(history.Count - 1, play.MoveCount);
            }
            // A stage cleared early may have had fewer than three moves; otherwise so few would
            // mean that hardly anything was tested.
            Assert.True(moves >= 3 || board.IsCleared, $"only {moves} moves were tried");
        }
        finally
        {
            // The override is static and would otherwise carry over into whichever test starts a
            // scene next.
            BootStrap.StageOverride = null;
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Aims at half the tube's height above its position, then ticks once so the tap is taken up
    /// before the caller waits on the state.
    /// </summary>
    private static void Tap(HeadlessHost host, App.GameScene.Entities.TestTube tube)
    {
        host.TapWorld(tube.Transform.Position + new Vector3(0, tube.Height * 0.5f, 0));
        host.Tick();
    }

    /// <summary>
    /// The order of the queue matters: the modifier must be down when the key arrives and be let go
    /// after it.
    /// </summary>
    private static void PressHeld(HeadlessHost host, Key key, Key held)
    {
        host.Input.Enqueue(i => i.PressKey(held));
        host.PressKey(key);
        host.Input.Enqueue(i => i.ReleaseKey(held));
    }
}
