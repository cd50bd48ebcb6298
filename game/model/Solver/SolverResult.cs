namespace App.GameScene.Libs.Solver;

public enum SolverStatus
{
    /// <summary>A shortest winning sequence was found.</summary>
    Solved,
    /// <summary>Every reachable position was tried: no sequence wins.</summary>
    Unsolvable,
    /// <summary>The search hit its state or time limit before an answer.</summary>
    GaveUp,
}

/// <summary>One move: the top ball of tube <paramref name="From"/> onto tube <paramref name="To"/>, in configuration indices.</summary>
public readonly record struct SolverMove(int From, int To);

/// <summary>What a search found and what it cost.</summary>
/// <param name="Moves">A shortest winning sequence when <see cref="Status"/> is Solved; empty otherwise.</param>
/// <param name="ExpandedStates">Positions whose moves were generated.</param>
public sealed record SolverResult(SolverStatus Status, IReadOnlyList<SolverMove> Moves, int ExpandedStates, TimeSpan Elapsed);
