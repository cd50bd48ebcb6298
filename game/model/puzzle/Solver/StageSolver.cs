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

    // How many times over the quick search counts the bound, once proving a shortest win has run out of time.
    private const int QuickWeight = 3;

    /// <summary>
    /// Searches <paramref name="board"/> for a shortest win. With a proof time in the budget, a search still
    /// unproved by then stops, and a quick search looks for any win in the time left (a best found win).
    /// A cancelled search stops soon with <see cref="SolveOutcome.Cancelled"/>.
    /// </summary>
    public SolveResult Solve(PuzzleBoard board, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        var budget = Budget;
        if (budget.ProofTime is not { } proofTime || (budget.MaxTime is { } all && proofTime >= all))
            return new BoardSearch(board, budget.MaxExpanded, budget.MaxTime, 1, token).Run();

        var proof = new BoardSearch(board, budget.MaxExpanded, proofTime, 1, token).Run();
        if (proof.Outcome != SolveOutcome.GaveUp) return proof;
        var left = budget.MaxTime - proof.Elapsed;
        var quick = new BoardSearch(board, budget.MaxExpanded, left, QuickWeight, token).Run();
        var elapsed = proof.Elapsed + quick.Elapsed;
        int expanded = proof.ExpandedStates + quick.ExpandedStates;
        return quick.Outcome switch
        {
            // The proof got as far as showing no win is shorter than its bound: a win that long is a shortest one.
            SolveOutcome.BestFound when quick.Moves.Count <= proof.LowerBound =>
                new SolveResult(SolveOutcome.Shortest, quick.Moves, quick.Moves.Count, expanded, elapsed),
            SolveOutcome.BestFound => new SolveResult(SolveOutcome.BestFound, quick.Moves, proof.LowerBound, expanded, elapsed),
            SolveOutcome.Lost or SolveOutcome.Cancelled => new SolveResult(quick.Outcome, [], 0, expanded, elapsed),
            _ => new SolveResult(SolveOutcome.GaveUp, [], proof.LowerBound, expanded, elapsed),
        };
    }
}
