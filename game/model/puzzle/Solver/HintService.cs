using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>What the solver says about the position a hint was asked for.</summary>
public enum HintVerdict
{
    /// <summary>A win remains; the answer holds the first move of a shortest one (or of the best found).</summary>
    Winnable,
    /// <summary>Moves remain, but none of their sequences wins.</summary>
    Lost,
    /// <summary>The search ran out of budget before it found a win or showed there is none.</summary>
    GaveUp,
    /// <summary>The stage is not cleared and no move is allowed at all.</summary>
    NoLegalMove,
}

/// <summary>
/// A hint: for <see cref="HintVerdict.Winnable"/>, the first move of a win (<paramref name="From"/> onto
/// <paramref name="To"/>, record indices) and its length. A cleared position is won in 0 moves, with no
/// move (From and To are -1), as are the other verdicts.
/// </summary>
/// <param name="Proved">The win is proved shortest; otherwise it is the best the budget found.</param>
public readonly record struct HintAnswer(HintVerdict Verdict, int From, int To, int MovesToWin, bool Proved)
{
    /// <summary>The tube index From and To hold when the answer names no move.</summary>
    public const int NoTube = -1;

    /// <summary>Whether the answer names a move to show.</summary>
    public bool HasMove => Verdict == HintVerdict.Winnable && From != NoTube;
}

/// <summary>
/// Answers hints off the frame loop. <see cref="Request"/> starts a search on a worker and returns at once;
/// the frame loop polls the ticket. A new request cancels the one before it: its position is gone.
/// </summary>
public sealed class HintService
{
    private readonly SolverBudget _budget;
    private readonly ShortestSolver? _deal;
    private readonly Lock _gate = new();
    private HintTicket? _current;

    public HintService(SolverBudget budget)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budget.MaxExpanded, nameof(budget));
        _budget = budget;
    }

    /// <summary>Hints from the solver of one deal: always a move on a proved shortest win, the same on every machine and under any load.</summary>
    public HintService(ShortestSolver deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        _deal = deal;
        _budget = new SolverBudget(ShortestSolver.DefaultMaxStored);
    }

    public SolverBudget Budget => _budget;

    /// <summary>Starts the search for a hint on <paramref name="board"/> on a worker; cancels the previous ticket.</summary>
    public HintTicket Request(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var ticket = new HintTicket(board);
        lock (_gate)
        {
            _current?.Cancel();
            _current = ticket;
        }
        ticket.Start(token => Solve(board, token));
        return ticket;
    }

    /// <summary>The hint for <paramref name="board"/>, searched on the calling thread.</summary>
    public HintAnswer Solve(PuzzleBoard board) => Solve(board, CancellationToken.None);

    internal HintAnswer Solve(PuzzleBoard board, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (_deal is not null) return _deal.Hint(board, token);
        if (PuzzleRules.IsCleared(board)) return new HintAnswer(HintVerdict.Winnable, HintAnswer.NoTube, HintAnswer.NoTube, 0, true);
        if (!PuzzleRules.HasLegalMove(board)) return new HintAnswer(HintVerdict.NoLegalMove, HintAnswer.NoTube, HintAnswer.NoTube, 0, true);

        var result = new StageSolver(_budget).Solve(board, token);
        return result.Outcome switch
        {
            SolveOutcome.Shortest or SolveOutcome.BestFound => new HintAnswer(HintVerdict.Winnable, result.Moves[0].From, result.Moves[0].To,
                result.Moves.Count, result.IsProvedShortest),
            SolveOutcome.Lost => new HintAnswer(HintVerdict.Lost, HintAnswer.NoTube, HintAnswer.NoTube, 0, true),
            SolveOutcome.NoMove => new HintAnswer(HintVerdict.NoLegalMove, HintAnswer.NoTube, HintAnswer.NoTube, 0, true),
            _ => new HintAnswer(HintVerdict.GaveUp, HintAnswer.NoTube, HintAnswer.NoTube, 0, false),
        };
    }
}

/// <summary>
/// One hint on its way. Poll <see cref="IsDone"/> from the frame loop; a cancelled ticket never becomes done
/// and its answer is dropped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source has no timer and its wait handle is never asked for: it holds nothing to release.")]
public sealed class HintTicket
{
    private readonly CancellationTokenSource _cancel = new();
    private Task<HintAnswer>? _work;
    private volatile bool _cancelled;

    internal HintTicket(PuzzleBoard board) => Board = board;

    /// <summary>The position the hint is for: a board that has changed since makes the answer stale.</summary>
    public PuzzleBoard Board { get; }

    /// <summary>The answer is ready (never for a cancelled ticket). A search that failed is done too, with a gave-up answer.</summary>
    public bool IsDone => !_cancelled && _work is { IsCompleted: true };

    /// <summary>The answer once <see cref="IsDone"/>; null before, and for good once cancelled.</summary>
    public HintAnswer? Answer => !IsDone ? null
#pragma warning disable RS0030 // read once the search has ended: it does not block
        : _work!.IsCompletedSuccessfully ? _work.Result
#pragma warning restore RS0030
        : new HintAnswer(HintVerdict.GaveUp, HintAnswer.NoTube, HintAnswer.NoTube, 0, false);

    /// <summary>Why the search failed, when it did; its answer then says it gave up.</summary>
    public Exception? Error => _work is { IsFaulted: true } work ? work.Exception?.GetBaseException() : null;

    public bool IsCancelled => _cancelled;

    /// <summary>Stops the search as soon as it next looks, and drops its answer.</summary>
    public void Cancel()
    {
        _cancelled = true;
        _cancel.Cancel();
    }

    /// <summary>Completes when the search has stopped, answered or not; for tests and shutdown.</summary>
    public Task Completion => _work ?? Task.CompletedTask;

    internal void Start(Func<CancellationToken, HintAnswer> search)
    {
        var token = _cancel.Token;
        _work = Task.Run(() => search(token), CancellationToken.None);
    }
}
