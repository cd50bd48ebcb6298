using App.GameScene.Controllers;
using App.GameScene.Entities;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.States;
using Engine.Core;
using Engine.SceneGraph;

namespace App.Automation;

/// <summary>
/// Plays a stage over and over for the window benchmark, as a player would: a shortest winning sequence
/// is tapped in, move after move (lift, travel, fall, fusions, goals met and finished tubes flying off),
/// each once the board has settled, and once the clear screen shows, the stage is loaded again. Nothing is
/// saved: the clear screen is never pressed.
/// </summary>
internal sealed class BenchPlay : Component
{
    // A move that does not get back to the next choice within this many frames has gone wrong.
    private const int MoveFrameLimit = 2000;

    private int _stageNo;
    // Plans by board, so a stage dealt the same way again is not searched again.
    private readonly Dictionary<string, Task<SolveResult>> _plans = [];
    private Stage? _stage;
    private Task<SolveResult>? _plan;
    private int _next;
    private int _framesInMove;
    private bool _reported;

    /// <summary>Cycles completed: the stage was cleared and loaded again.</summary>
    public int Cycles { get; private set; }

    /// <summary>Moves pressed so far, over every cycle.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>What was played, as the benchmark prints it beside its frame time.</summary>
    public string Summary => $"bench play: {MovesPlayed} moves, {Cycles} clears of stage {_stageNo}";

    /// <param name="created">Given the player once the first scene has loaded.</param>
    public static void Install(World world, int stageNo, Action<BenchPlay>? created = null)
    {
        world.Scenes.AfterFirstSceneLoad(() =>
        {
            var player = new SceneObject("BenchPlay").AddComponent<BenchPlay>();
            player._stageNo = stageNo;
            player.SceneObject.DontDestroyOnLoad();
            created?.Invoke(player);
        });
    }

    protected override void Update()
    {
        var controller = World.FindFirst<GameSceneController>();
        if (controller?.CurrentState is null || controller.Stage is not { } stage) return;
        if (!ReferenceEquals(stage, _stage)) Begin(stage);

        if (controller.CurrentState is ClearState { Delay: <= 0 })
        {
            Cycles++;
            controller.LoadStage(_stageNo);
            return;
        }
        if (controller.CurrentState is not GameState play || _plan is null || !_plan.IsCompleted) return;
#pragma warning disable RS0030 // read once the plan is complete: it does not block
        var result = _plan.IsCompletedSuccessfully ? _plan.Result : null;
#pragma warning restore RS0030
        if (result is not { IsWin: true })
        {
            Report($"no winning moves for stage {_stageNo} ({(result is null ? _plan.Exception?.GetBaseException().Message : result.Outcome.ToString())}): the stage stays idle.");
            return;
        }

        // Out of step with the board (a move refused, or all moves done without a clear): start over.
        if (++_framesInMove > MoveFrameLimit || (_next >= result.Moves.Count && play.IsSettled))
        {
            Report($"the moves for stage {_stageNo} did not clear it; the stage is loaded again.");
            controller.LoadStage(_stageNo);
            return;
        }
        if (_next >= result.Moves.Count || !play.IsSettled) return;
        var move = result.Moves[_next++];
        play.Input.Tap(move.From);
        play.Input.Tap(move.To);
        MovesPlayed++;
        _framesInMove = 0;
    }

    // A new stage instance (the scene was loaded again): search its board on a worker, off the frames.
    private void Begin(Stage stage)
    {
        if (stage.TestTubes.Count == 0) return; // still being built
        _stage = stage;
        _next = 0;
        _framesInMove = 0;
        var board = stage.Game.Start;
        string key = Describe(board);
        if (!_plans.TryGetValue(key, out _plan))
        {
            _plan = Task.Run(() => new StageSolver().Solve(board));
            _plans[key] = _plan;
        }
    }

    private void Report(string message)
    {
        if (_reported) return;
        _reported = true;
        World.Log.Warning($"Bench play: {message}");
    }

    private static string Describe(PuzzleBoard board) =>
        string.Join(" | ", board.Tubes.Select(t => $"{t.Capacity}:{string.Join(" ", t.Balls.Select(b => (int)b))}:{(t.Goal is { } g ? (int)g : 0)}"));
}
