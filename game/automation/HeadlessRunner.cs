using App.GameScene;
using App.GameScene.Controllers;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.States;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;

namespace App.Automation;

/// <summary>
/// Plays a stage without a window: prints the starting board, then for each step asks the stage's game
/// whether it can be played, hands its two taps in to play the way a player's taps come, waits for the
/// board to show it and prints the board after it. For automation and for checking a stage by hand.
/// </summary>
internal sealed class HeadlessRunner
{
    private const int FrameLimit = 20_000;
    private readonly HeadlessHost _host;
    private readonly GameSceneController _controller;
    private readonly TextWriter _out;

    private HeadlessRunner(HeadlessHost host, GameSceneController controller, TextWriter output)
    {
        _host = host;
        _controller = controller;
        _out = output;
    }

    /// <summary>
    /// Runs the moves on the stage: 0 when every move was played, 1 when the stage could not be built or a move
    /// was refused, 2 when <paramref name="deal"/> names no deal that can be played (said in one line).
    /// </summary>
    /// <param name="deal">The deal to play, by its ID; its stage is played instead of <paramref name="stage"/>. Null deals the stage afresh.</param>
    /// <param name="hint">After the result line, print the final position's hint and whether it can still be won.</param>
    /// <param name="solve">Print the shortest solution of the starting board instead of playing moves; 1 when there is none.</param>
    public static int Run(WorldOptions options, int stage, IReadOnlyList<(int From, int To)> moves, TextWriter output, TextWriter errors, bool hint = false,
        string? deal = null, bool solve = false)
    {
        // Attached before the world opens its saved data, so that what opening it and building the stage warn about is seen as well.
        var sink = new ErrorSink(errors);
        using var host = new HeadlessHost(options with { LogSinks = [.. options.LogSinks, sink] });
        GameSetup.Install(host.World);
        if (deal is not null)
        {
            if (!DealLookup.TryFind(deal, out var id, out string reason))
            {
                errors.WriteLine($"FusionTubes: --deal: {reason}");
                return 2;
            }
            BootStrap.DealOverride = id;
        }
        BootStrap.StageOverride = stage;
        try
        {
            host.Start(GameSceneController.SceneName);
            var controller = host.World.FindFirst<GameSceneController>()!;
            bool ready = host.RunUntil(() => controller.StartupError is not null || controller.CurrentState is GameState { IsSettled: true }, FrameLimit);
            if (controller.StartupError is not null)
            {
                // The error itself is the message; the log's copy of it would only say it twice.
                errors.WriteLine(controller.StartupError);
                return 1;
            }
            if (!ready)
            {
                errors.WriteLine("The stage never became playable.");
                return 1;
            }
            sink.Errors = true;
            var runner = new HeadlessRunner(host, controller, output);
            return solve ? runner.Solve() : runner.Play(moves, hint);
        }
        finally
        {
            BootStrap.StageOverride = null;
            BootStrap.DealOverride = null;
        }
    }

    /// <summary>The deal and its starting board, then its shortest solution from the deal's solver: 0 with a win, 1 without.</summary>
    private int Solve()
    {
        var stage = _controller.Stage;
        _out.WriteLine(MoveScript.DealLine(stage.DealId));
        _out.WriteLine(MoveScript.StartLine(stage.Game.Start));
        var result = stage.Solver.Solution(stage.Game.Start);
        foreach (var line in MoveScript.SolutionLines(result)) _out.WriteLine(line);
        return result.IsWin ? 0 : 1;
    }

    private int Play(IReadOnlyList<(int From, int To)> moves, bool hint)
    {
        var game = _controller.Stage.Game;
        _out.WriteLine(MoveScript.DealLine(_controller.Stage.DealId));
        _out.WriteLine(MoveScript.StartLine(game.Board));
        bool allPlayed = true;
        foreach (var move in moves)
        {
            string? refusal = MoveScript.Refusal(game, move) ?? PlayStep(game, move);
            allPlayed &= refusal is null;
            _out.WriteLine(MoveScript.MoveLine(move, refusal, game.Board));
        }
        _host.RunFrames(2);
        _out.WriteLine(MoveScript.ResultLine(game));
        if (hint)
        {
            // The deal's solver, as the window asks it: proved, bounded by positions only, the same on every machine.
            var answer = game.IsCleared ? new HintAnswer(HintVerdict.Winnable, HintAnswer.NoTube, HintAnswer.NoTube, 0, true)
                : new HintService(_controller.Stage.Solver).Solve(game.Board);
            foreach (var line in MoveScript.HintLines(answer, game.IsCleared)) _out.WriteLine(line);
        }
        return allPlayed ? 0 : 1;
    }

    /// <summary>
    /// Plays a step the game has judged playable, the way a player does: the two taps handed in to play, or
    /// the undo or redo key; then waits until the board has shown it. Null when the game made it.
    /// </summary>
    private string? PlayStep(PuzzleGame game, (int From, int To) step)
    {
        int before = game.MoveCount;
        if (MoveScript.IsUndo(step) || MoveScript.IsRedo(step))
        {
            if (MoveScript.IsRedo(step)) _host.Input.Enqueue(i => i.PressKey(Key.LeftControl));
            _host.PressKey(MoveScript.IsUndo(step) ? Key.U : Key.Y);
            if (MoveScript.IsRedo(step)) _host.Input.Enqueue(i => i.ReleaseKey(Key.LeftControl));
            _host.Tick();
        }
        else if (_controller.CurrentState is GameState play)
        {
            play.Input.Tap(step.From);
            play.Input.Tap(step.To);
        }
        _host.RunUntil(() => MoveScript.IsAtRest(_controller), FrameLimit);
        int expected = MoveScript.IsUndo(step) ? before - 1 : before + 1;
        return game.MoveCount == expected && MoveScript.IsAtRest(_controller) ? null : "play did not take the step";
    }

    /// <summary>
    /// Warnings of the run go to standard error, so standard output stays the boards; errors too once the
    /// stage is built (before, the start-up error is printed as it is).
    /// </summary>
    private sealed class ErrorSink(TextWriter errors) : ILogSink
    {
        public bool Errors { get; set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning || (Errors && level != LogLevel.Info)) errors.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
        }
    }
}
