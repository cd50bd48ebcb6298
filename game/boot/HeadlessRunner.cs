using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Solver;
using App.GameScene.States;
using Engine;

namespace App;

/// <summary>
/// Plays a stage without a window: prints the starting board, then taps the tubes of each move the way a
/// player would, waits for the move to settle and prints the board after it. For automation and for
/// checking a stage by hand.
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

    /// <summary>Runs the moves on the stage: 0 when every move was played, 1 when the stage could not be built or a move was refused.</summary>
    /// <param name="hint">After the result line, print the final position's hint and whether it can still be won.</param>
    public static int Run(WorldOptions options, int stage, IReadOnlyList<(int From, int To)> moves, TextWriter output, TextWriter errors, bool hint = false)
    {
        // Attached before the world opens its saved data, so that what opening it and building the stage warn about is seen as well.
        var sink = new ErrorSink(errors);
        using var host = new HeadlessHost(options with { LogSinks = [.. options.LogSinks, sink] });
        GameSetup.Install(host.World);
        BootStrap.StageOverride = stage;
        try
        {
            host.Start(GameSceneController.SceneName);
            var controller = host.World.FindFirst<GameSceneController>()!;
            bool ready = host.RunUntil(() => controller.StartupError is not null || Play(controller) is { Current: GameState.State.SelectSource }, FrameLimit);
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
            return new HeadlessRunner(host, controller, output).Play(moves, hint);
        }
        finally
        {
            BootStrap.StageOverride = null;
        }
    }

    private int Play(IReadOnlyList<(int From, int To)> moves, bool hint)
    {
        var tubes = _controller.Stage.TestTubes;
        _out.WriteLine(MoveScript.StartLine(tubes));
        bool allPlayed = true;
        foreach (var move in moves)
        {
            string? refusal = MoveScript.Check(_controller, move) ?? PlayMove(tubes, move);
            allPlayed &= refusal is null;
            _out.WriteLine(MoveScript.MoveLine(move, refusal, tubes));
        }
        _host.RunFrames(2);
        _out.WriteLine(MoveScript.ResultLine(_controller.Stage));
        if (hint)
        {
            // A budget of positions only, no time: the same answer on every machine.
            var board = _controller.Stage.ToBoard();
            var answer = new HintService(new SolverBudget(SolverBudget.Hint.MaxExpanded)).Solve(board);
            foreach (var line in MoveScript.HintLines(answer, board.IsCleared)) _out.WriteLine(line);
        }
        return allPlayed ? 0 : 1;
    }

    /// <summary>Taps the two tubes and waits until the board has settled; null when the move was made, else why not.</summary>
    private string? PlayMove(IReadOnlyList<TestTube> tubes, (int From, int To) move)
    {
        if (MoveScript.IsUndo(move) || MoveScript.IsRedo(move))
        {
            // By the keys a player presses, through the play state's own undo and redo.
            if (MoveScript.IsRedo(move)) _host.Input.Enqueue(i => i.PressKey(Key.LeftControl));
            _host.PressKey(MoveScript.IsUndo(move) ? Key.U : Key.Y);
            if (MoveScript.IsRedo(move)) _host.Input.Enqueue(i => i.ReleaseKey(Key.LeftControl));
            _host.Tick();
            _host.RunUntil(() => Play(_controller) is null or { IsSettled: true } or { Current: GameState.State.Clear }, FrameLimit);
            return null;
        }
        Tap(tubes[move.From]);
        _host.RunUntil(() => Current != GameState.State.PickupBall, FrameLimit);
        if (Current != GameState.State.SelectDest) return $"the tap on tube {move.From} lifted no ball";

        Tap(tubes[move.To]);
        if (Current == GameState.State.SelectDest)
        {
            // The tap found no tube: put the ball back, so the next move starts from a settled board.
            Tap(tubes[move.From]);
            Settle();
            return $"the tap on tube {move.To} reached no tube";
        }
        bool refused = Current == GameState.State.Back;
        Settle();
        return refused ? $"tube {move.To} refused the ball" : null;
    }

    private void Settle() =>
        _host.RunUntil(() => Current is null or GameState.State.SelectSource or GameState.State.Clear, FrameLimit);

    private GameState.State? Current => Play(_controller)?.Current;

    private static GameState? Play(GameSceneController controller) => controller.CurrentState as GameState;

    /// <summary>A tap over the middle of the tube, through the main camera, as the pointer would give it.</summary>
    private void Tap(TestTube tube)
    {
        var camera = _host.World.Rendering.MainCamera!;
        var screen = camera.WorldToScreenPoint(tube.Transform.Position + new Vector3(0, tube.Height * 0.5f, 0));
        _host.Tap(new Vector2(screen.X, screen.Y));
        _host.Tick(); // the release lands in this frame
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
