using App.GameScene.Libs.Rules;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// Finds a shortest winning move sequence for a board, or shows there is none, within a budget of
/// positions and time. One solver may be used from several threads at once.
/// </summary>
public sealed class StageSolver
{
    /// <param name="budget">How much one search may do; <see cref="SolverBudget.Best"/> when null.</param>
    public StageSolver(SolverBudget? budget = null)
    {
        Budget = budget ?? SolverBudget.Best;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Budget.MaxExpanded, nameof(budget));
    }

    public SolverBudget Budget { get; }

    /// <summary>Searches <paramref name="board"/>; a cancelled search stops soon with <see cref="SolveOutcome.Cancelled"/>.</summary>
    public SolveResult Solve(PuzzleBoard board, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new BoardSearch(board, Budget, token).Run();
    }
}
