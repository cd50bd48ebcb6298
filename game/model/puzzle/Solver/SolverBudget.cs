namespace App.GameScene.Libs.Solver;

/// <summary>
/// How much a search may do: positions to expand and, optionally, time. A budget without time gives the
/// same answer on every machine.
/// </summary>
/// <param name="MaxExpanded">The most positions to expand; the search also stops once it holds sixteen times as many.</param>
/// <param name="MaxTime">How long the search may run; no limit when null.</param>
/// <param name="ProofTime">
/// How long to spend proving a shortest win before settling for any win found in the time left; null to
/// spend the whole budget on the proof.
/// </param>
public readonly record struct SolverBudget(int MaxExpanded, TimeSpan? MaxTime = null, TimeSpan? ProofTime = null)
{
    /// <summary>
    /// A live hint: a shortest win when one is proved within 8 ms, else the best win found inside a frame
    /// or so; given up after a fifth of a second.
    /// </summary>
    public static SolverBudget Hint => new(200_000, TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(8));

    /// <summary>The fewest moves for a deal, for the clear screen: worth a longer search, off the frame loop.</summary>
    public static SolverBudget Best => new(2_000_000, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2));

    /// <summary>The check a generated deal passes while the stage is built: small, and the same on every machine.</summary>
    public static SolverBudget DealCheck => new(5_000);
}
