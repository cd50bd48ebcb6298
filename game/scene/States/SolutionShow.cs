using System.Globalization;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using Engine.Core;
using Engine.Input;

namespace App.GameScene.States;

/// <summary>
/// Shows the solver's shortest win from the position on the board, one move at a time: each move is handed
/// to play as a player's two taps, so it is an ordinary move with the ordinary animation, counted, and taken
/// back by Undo like any other. From a lost position it first undoes, move by move, back to the last position
/// a win remains from. Any key, click or wheel of the player stops it before its next step.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer and its wait handle is never asked for: it holds nothing to release.")]
internal sealed class SolutionShow
{
    public const string PlanningText = "Working out the solution…";
    public const string StoppedText = "Solution stopped.";
    public const string NoneText = "No win is left from the start: there is no solution to show.";

    private readonly World _world;
    private readonly ShortestSolver _solver;
    private CancellationTokenSource? _cancel;
    private Task<Plan>? _planning;
    private Plan? _plan;
    private int _undosLeft;
    private int _next;
    private int _beganFrame;
    private string? _noteSaid;

    /// <param name="solver">The deal's solver.</param>
    public SolutionShow(World world, ShortestSolver solver)
    {
        _world = world;
        _solver = solver;
    }

    /// <summary>Whether a solution is being worked out or shown.</summary>
    public bool IsRunning => _planning is not null || _plan is not null;

    /// <summary>Whether a move of a shown solution has been made on this deal: its clear sets no best.</summary>
    public bool Used { get; private set; }

    /// <summary>What the show has to say now (under way, stopped, none to show), for the hint line; null for nothing.</summary>
    public string? Note { get; private set; }

    /// <summary>
    /// Begins a show for the game as it stands: the plan is worked out on a worker (at once for a position the
    /// solver already knows), and the frame loop polls it. A show under way starts again from here.
    /// </summary>
    public void Begin(PuzzleGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Stop(null);
        var board = game.Board;
        var earlier = game.Moves.Select(m => m.Before).ToArray();
        var cancel = _cancel = new CancellationTokenSource();
        var solver = _solver;
        _planning = _world.Idle.WakeWhenDone(Task.Run(() => Plan.For(solver, board, earlier, cancel.Token), CancellationToken.None));
        _beganFrame = _world.Time.FrameCount;
        Note = PlanningText;
    }

    /// <summary>Stops the show before its next step; <paramref name="note"/> is what the hint line says then.</summary>
    public void Stop(string? note)
    {
        _cancel?.Cancel();
        _cancel = null;
        _planning = null;
        _plan = null;
        Note = note;
    }

    /// <summary>Stops the search, and nothing else: safe from any thread, for a scene that goes away.</summary>
    public void CancelSearch() => _cancel?.Cancel();

    /// <summary>
    /// Once a frame before play reads its taps: a key, click or wheel of the player (after the frame the show
    /// began in) stops it. True when it stopped now.
    /// </summary>
    public bool StopIfPlayerActed()
    {
        if (!IsRunning || _world.Time.FrameCount == _beganFrame || !PlayerActed(_world.Input)) return false;
        Stop(StoppedText);
        return true;
    }

    /// <summary>
    /// Once a frame after play has read its taps: once the board is <paramref name="settled"/>, hands the next
    /// step to play, an undo to <paramref name="steps"/> or a move to <paramref name="input"/> as two taps, taken
    /// from the next frame on. True when the hint line should say <see cref="Note"/> now: every frame while the
    /// show runs (a move shown clears the line), and once when it ends.
    /// </summary>
    public bool Drive(PuzzleGame game, bool settled, BoardInput input, StepQueue steps)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(steps);
        bool running = IsRunning;
        if (running)
        {
            // Its next step comes from here, not from input: the frames must keep coming meanwhile.
            _world.Idle.KeepAwake();
            var step = Poll(game, settled);
            if (step.Undo) steps.Add(true);
            else if (step.Move is { } move)
            {
                input.Tap(move.From);
                input.Tap(move.To);
            }
        }
        bool say = running || Note != _noteSaid;
        _noteSaid = Note;
        return say;
    }

    /// <summary>Once the board is <paramref name="settled"/>, the next step: an undo, a move, or nothing.</summary>
    private Step Poll(PuzzleGame game, bool settled)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!IsRunning) return Step.None;
        if (_planning is { } planning)
        {
            if (!planning.IsCompleted) return Step.None;
            _planning = null;
            // The plan is complete from here on: reading it does not block.
#pragma warning disable RS0030
            if (!planning.IsCompletedSuccessfully || !planning.Result.Board.Equals(game.Board))
            {
                // The position moved on meanwhile (or the search failed): nothing to show for it.
                Stop(planning.IsCompletedSuccessfully ? null : StoppedText);
                return Step.None;
            }
            var plan = planning.Result;
#pragma warning restore RS0030
            if (!plan.Result.IsWin)
            {
                Stop(plan.Result.Outcome == SolveOutcome.Cancelled ? null : NoneText);
                return Step.None;
            }
            (_plan, _undosLeft, _next) = (plan, plan.Undos, 0);
        }
        if (!settled || _plan is not { } shown) return Step.None;
        if (_undosLeft > 0)
        {
            _undosLeft--;
            Note = "Going back to where a win remains…";
            return Step.UndoOne;
        }
        if (_next >= shown.Result.Moves.Count || game.IsCleared)
        {
            Stop(null);
            return Step.None;
        }
        var move = shown.Result.Moves[_next++];
        Used = true;
        Note = string.Create(CultureInfo.InvariantCulture,
            $"Solution: move {_next} of {shown.Result.Moves.Count}{(shown.Result.IsProvedShortest ? "" : ", maybe not the shortest")}  ·  any key or click stops it");
        return new Step(false, move);
    }

    /// <summary>A key pressed, the pointer pressed or the wheel turned: what a player does to take over.</summary>
    private static bool PlayerActed(InputState input)
    {
        if (input.KeyPresses.Length > 0 || input.Wheel != 0f) return true;
        foreach (var e in input.PointerEvents)
            if (e.Action == PointerAction.Press) return true;
        return false;
    }

    /// <summary>What the show does next: an undo, a move, or nothing.</summary>
    internal readonly record struct Step(bool Undo, SolverMove? Move)
    {
        public static Step None => default;

        public static Step UndoOne => new(true, null);
    }

    /// <summary>The show worked out for a position: the undos back to where a win remains, then that win.</summary>
    private sealed record Plan(PuzzleBoard Board, int Undos, SolveResult Result)
    {
        /// <param name="earlier">The positions the game came through, the start first.</param>
        public static Plan For(ShortestSolver solver, PuzzleBoard board, IReadOnlyList<PuzzleBoard> earlier, CancellationToken token)
        {
            var from = board;
            int undos = 0;
            while (solver.IsLost(from, token) && !token.IsCancellationRequested)
            {
                // A win always remains from the start of a shipped deal; a board of one's own may be lost from it.
                if (undos == earlier.Count) return new Plan(board, 0, solver.Solution(earlier.Count > 0 ? earlier[0] : board, token));
                undos++;
                from = earlier[^undos];
            }
            return new Plan(board, undos, solver.Solution(from, token));
        }
    }
}
