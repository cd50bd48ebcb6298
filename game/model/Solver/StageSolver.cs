namespace App.GameScene.Libs.Solver;

/// <summary>
/// Finds a shortest winning move sequence for a board, or shows there is none, within a bound on the
/// positions it expands and on its time. One solver may be used from several threads at once.
/// </summary>
public sealed class StageSolver
{
    public const int DefaultMaxExpandedStates = 200_000;

    public static readonly TimeSpan DefaultTimeBudget = TimeSpan.FromSeconds(5);

    /// <param name="maxExpandedStates">The most positions to expand; the search also stops once it holds sixteen times as many.</param>
    /// <param name="timeBudget">How long a search may run; <see cref="DefaultTimeBudget"/> when null.</param>
    public StageSolver(int maxExpandedStates = DefaultMaxExpandedStates, TimeSpan? timeBudget = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExpandedStates);
        MaxExpandedStates = maxExpandedStates;
        TimeBudget = timeBudget ?? DefaultTimeBudget;
    }

    public int MaxExpandedStates { get; }

    public TimeSpan TimeBudget { get; }

    public SolverResult Solve(SolverBoard board) => Solve(board, CancellationToken.None);

    /// <summary>As <see cref="Solve(SolverBoard)"/>; a cancelled search stops soon and gives up.</summary>
    public SolverResult Solve(SolverBoard board, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new BoardSearch(board, MaxExpandedStates, TimeBudget, token).Run();
    }
}
