namespace App.GameScene.Libs.Solver;

/// <summary>What a search could say about a position.</summary>
public enum SolveOutcome
{
    /// <summary>A shortest win, proved shortest. A cleared position is its own shortest win, of no moves.</summary>
    Shortest,
    /// <summary>A win, but the search ran out of budget before it could prove that none is shorter.</summary>
    BestFound,
    /// <summary>Moves remain, but every sequence of them was tried: no win is left.</summary>
    Lost,
    /// <summary>The stage is not cleared and no move is allowed at all.</summary>
    NoMove,
    /// <summary>The budget ran out before a win was found or the position was shown lost.</summary>
    GaveUp,
    /// <summary>The caller cancelled the search.</summary>
    Cancelled,
}

/// <summary>One move: the top ball of tube <paramref name="From"/> onto tube <paramref name="To"/>, in record indices.</summary>
public readonly record struct SolverMove(int From, int To);

/// <summary>What a search found and what it cost.</summary>
public sealed class SolveResult
{
    internal SolveResult(SolveOutcome outcome, IReadOnlyList<SolverMove> moves, int lowerBound, int expandedStates, TimeSpan elapsed)
    {
        Outcome = outcome;
        Moves = moves;
        LowerBound = lowerBound;
        ExpandedStates = expandedStates;
        Elapsed = elapsed;
    }

    public SolveOutcome Outcome { get; }

    /// <summary>The winning sequence: a shortest one for <see cref="SolveOutcome.Shortest"/>, the best found for <see cref="SolveOutcome.BestFound"/>; empty otherwise.</summary>
    public IReadOnlyList<SolverMove> Moves { get; }

    /// <summary>Whether a win is known: <see cref="Moves"/> then wins.</summary>
    public bool IsWin => Outcome is SolveOutcome.Shortest or SolveOutcome.BestFound;

    /// <summary>Whether the moves are proved to be the fewest possible.</summary>
    public bool IsProvedShortest => Outcome == SolveOutcome.Shortest;

    /// <summary>Whether no win remains: the position is lost, or no move is allowed at all.</summary>
    public bool IsProvedLost => Outcome is SolveOutcome.Lost or SolveOutcome.NoMove;

    /// <summary>The first move of the win; null when no win is known or the position is already cleared.</summary>
    public SolverMove? NextMove => IsWin && Moves.Count > 0 ? Moves[0] : null;

    /// <summary>How many moves the win takes; null when no win is known.</summary>
    public int? Length => IsWin ? Moves.Count : null;

    /// <summary>
    /// The fewest moves any win can take, as far as the search proved: the length itself for a shortest
    /// win; for a best found win or a search that gave up, a bound below which no win exists.
    /// </summary>
    public int LowerBound { get; }

    /// <summary>Positions whose moves were generated.</summary>
    public int ExpandedStates { get; }

    public TimeSpan Elapsed { get; }

    public override string ToString() => Outcome switch
    {
        SolveOutcome.Shortest => $"shortest win of {Moves.Count} moves",
        SolveOutcome.BestFound => $"best found win of {Moves.Count} moves (none shorter than {LowerBound})",
        SolveOutcome.GaveUp => $"gave up (no win shorter than {LowerBound})",
        _ => Outcome.ToString(),
    };
}
