/*
 * Checks the shipped stage records by solving the boards they build. Records are loaded once into
 * s_records; Deal turns a record into a board with a seeded generator, and s_solver searches that
 * board for a win. Hand-made stages are solved and the win is replayed on a built stage through
 * StagePlayer, while generated stages are judged by the share of many deals that are won. A
 * separate test ties the two paths together by showing that Deal gives the board the real stage
 * builds. Dealing swaps the process-wide generator, so deals must run one at a time; searches may
 * run in parallel.
 */
using System.Globalization;
using System.Text;
using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.GameScene.Libs.TestTubes;
using App.Tests.Model;
using Engine.Core;
using Xunit.Abstractions;

namespace App.Tests.Content;

/// <summary>
/// The shipped stages against the solver: hand-made stages must be winnable, and generated stages must deal
/// no board the solver proves lost (nor one that meets a goal as it is filled), and boards it proves won at
/// least 99 times in 100 (the rest it gives up on within its budget), under their own seed and under the
/// seeds of the next two cycles.
/// </summary>
[Collection(SharedRandomCollection.Name)]
public sealed class StageContentTests(ITestOutputHelper output)
{
    /// <summary>
    /// Written out instead of read from the content, so a lost or added stage record fails the
    /// count check.
    /// </summary>
    private const int LastStageNo = 30;
    private const int DealsAtOwnSeed = 200;
    private const int DealsPerLaterCycle = 20;
    /// <summary>
    /// With 200 deals at least 198 must be won. With 20 deals, 19 wins are 0.95 and fail, so there
    /// all 20 are needed.
    /// </summary>
    private const double RequiredShare = 0.99;

    // Shipped stages are made to solve well inside this; a deal that needs more counts against the 99 in 100.
    private static readonly StageSolver s_solver = new(new SolverBudget(40_000, TimeSpan.FromSeconds(10)));

    /// <summary>
    /// Also read by SpecifyStages while the test cases are being listed, so the content is loaded
    /// before the first test body runs.
    /// </summary>
    private static readonly Lazy<StageConfig[]> s_records = new(LoadRecords);

    private static StageConfig[] LoadRecords()
    {
        using var model = new ModelHost();
        // Without a game config the count is 0 and the array empty, which the record test reports
        // as 0 against 30.
        int last = GameConfigRepository.Load()?.LastStageNo ?? 0;
        // ToArray loads the records here, while the model that owns the world is still alive.
        return Enumerable.Range(1, last).Select(k => model.World.Resources.Load<StageConfig>(Stage.GetConfigPath(k))!).ToArray();
    }

    private static StageConfig Record(int stageNo) => s_records.Value[Stage.GetConfigNumber(stageNo, LastStageNo) - 1];

    public static TheoryData<int> SpecifyStages()
    {
        var data = new TheoryData<int>();
        for (int k = 1; k <= s_records.Value.Length; k++)
            if (!s_records.Value[k - 1].IsParametric) data.Add(k);
        return data;
    }

    /// <summary>The board stage <paramref name="stageNo"/> builds, with the shared generator drawing from <paramref name="source"/>.</summary>
    private static PuzzleBoard Deal(int stageNo, int source)
    {
        // The same source gives the same draws, so a board can be dealt again from its stage
        // number and source.
        var random = new Random(source);
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        try
        {
            return StageBoards.Build(Record(stageNo), stageNo, SharedRandom.Range);
        }
        finally
        {
            // Runs even if Build throws; otherwise later tests would go on drawing from this
            // seeded generator.
            SharedRandom.SetSource(null);
        }
    }

    /// <summary>
    /// Leaves room for 1000 deals per seed, so sources do not overlap at 200: stage 36, deal 11
    /// gives 36011, and stage 37 starts at 37000.
    /// </summary>
    private static int DealSource(int seed, int deal) => (seed * 1000) + deal;

    [Fact]
    public void Every_record_loads_and_passes_the_record_checks()
    {
        var records = s_records.Value;

        Assert.Equal(LastStageNo, records.Length);
        for (int k = 1; k <= records.Length; k++)
        {
            Assert.True(records[k - 1] is not null, $"stage {k} does not load");
            StageConfigValidator.Validate(records[k - 1], Stage.GetConfigPath(k));
        }
        // Compares sorted sets, so each colour scheme, StageDefault included, must be used by at
        // least one record.
        Assert.Equal(Enum.GetValues<ColorScheme>().Order(), records.Select(r => r.ColorScheme).Distinct().Order());
    }

    [Fact]
    public void The_curve_starts_small_brings_padlocks_early_and_ends_on_two_full_rows()
    {
        var records = s_records.Value;

        // Indexes are one below stage numbers: ..5 is stages 1 to 5, 2..5 is stages 3 to 5, and
        // 20.. is stage 21 onwards.
        Assert.All(records[..5], r => Assert.False(r.IsParametric));
        Assert.All(records[..5], r => Assert.InRange(r.TestTubes.Length, 2, 3));
        Assert.Contains(records[2..5], r => r.GoalKind == GoalKind.FillTestTube && r.TestTubes.Any(t => t.HasGoal));
        Assert.True(records[5].IsParametric, "generated stages start at stage 6");
        Assert.Contains(records[20..], r => r.TestTubes.Length == TestTubeFactory.MaxTubes);
    }

    [Theory]
    [MemberData(nameof(SpecifyStages))]
    public void A_hand_made_stage_is_won_by_the_solver_and_the_win_clears_the_built_stage(int stageNo)
    {
        var result = s_solver.Solve(StageBoards.Build(Record(stageNo), stageNo, SharedRandom.Range));

        // A plain win is not enough: the solver has to finish with a shortest one.
        Assert.Equal(SolveOutcome.Shortest, result.Outcome);
        output.WriteLine($"stage {stageNo}: shortest win {result.Moves.Count} moves ({result.ExpandedStates} positions)");
        using var model = new ModelHost();
        Assert.True(model.Initialize(stageNo).IsCompletedSuccessfully);
        // Play returns the move after which the stage first counted as cleared. Equality thus
        // rules out a stage that clears too early as well as one that does not clear, which gives
        // -1.
        Assert.Equal(result.Moves.Count, StagePlayer.Play(model, result.Moves));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(36, 11)]
    [InlineData(86, 4)]
    public void The_check_deals_the_boards_the_stage_builds(int stageNo, int deal)
    {
        var expected = Deal(stageNo, DealSource(stageNo, deal));
        using var model = new ModelHost();
        // A second generator with the same source as in Deal. If Initialize drew one number more
        // or fewer than StageBoards.Build, the boards below would differ.
        var random = new Random(DealSource(stageNo, deal));
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        try
        {
            Assert.True(model.Initialize(stageNo).IsCompletedSuccessfully);
        }
        finally
        {
            SharedRandom.SetSource(null);
        }

        var built = model.Stage.TestTubes;
        Assert.Equal(expected.Tubes.Count, built.Count);
        for (int t = 0; t < built.Count; t++)
        {
            // Peek counts from the top, so the index is turned round to list balls from the
            // bottom: with three balls, i = 0 reads Peek(2).
            var balls = Enumerable.Range(0, built[t].NumBalls).Select(i => built[t].Peek(built[t].NumBalls - 1 - i)!.Number);
            Assert.Equal(expected.Tubes[t].Balls, balls);
            Assert.Equal(expected.Tubes[t].GoalMet, built[t].Clear);
        }
        var result = s_solver.Solve(expected);
        if (result.IsWin) Assert.Equal(result.Moves.Count, StagePlayer.Play(model, result.Moves));
    }

    [Fact]
    public void Every_generated_stage_deals_winnable_boards_in_its_own_and_the_next_two_cycles()
    {
        // Deals first, one after another, so each one sees its own generator; then the searches, side by side.
        var checks = new List<(int Config, int Seed, PuzzleBoard[] Boards)>();
        for (int k = 1; k <= s_records.Value.Length; k++)
        {
            if (!Record(k).IsParametric) continue;
            for (int cycle = 0; cycle < 3; cycle++)
            {
                // Stage 7 is dealt under seeds 7, 37 and 67, and Record leads all three back to a
                // shipped record.
                int seed = k + (cycle * LastStageNo);
                int deals = cycle == 0 ? DealsAtOwnSeed : DealsPerLaterCycle;
                // ToArray deals the boards now, on this thread. Left lazy, they would be dealt
                // later, out of step with the shared generator.
                checks.Add((k, seed, Enumerable.Range(0, deals).Select(d => Deal(seed, DealSource(seed, d))).ToArray()));
            }
        }
        var jobs = checks.SelectMany((c, i) => c.Boards.Select((b, d) => (Check: i, Deal: d, Board: b))).ToArray();
        var results = checks.Select(c => new SolveResult[c.Boards.Length]).ToArray();
        // Each job writes to its own slot, so no lock is needed, and results stay in deal order
        // whatever order the searches end in.
        Parallel.ForEach(jobs, job => results[job.Check][job.Deal] = s_solver.Solve(job.Board));

        var table = new StringBuilder("| stage | kind | method | tubes | shortest win or winnable deals (own seed; next two cycles) |\n|---|---|---|---|---|\n");
        var failures = new List<string>();
        for (int k = 1; k <= s_records.Value.Length; k++)
        {
            var record = Record(k);
            string shape = $"{record.TestTubes.Length} × {record.TestTubeCapacity}";
            string outcome;
            if (!record.IsParametric)
            {
                var result = s_solver.Solve(StageBoards.Build(record, k, SharedRandom.Range));
                outcome = result.IsWin ? $"{result.Moves.Count} moves" : result.Outcome.ToString();
            }
            else
            {
                var shares = new List<string>();
                for (int i = 0; i < checks.Count; i++)
                {
                    if (checks[i].Config != k) continue;
                    var solved = results[i].Where(r => r.IsWin).ToArray();
                    double share = solved.Length / (double)results[i].Length;
                    // Min and Max throw on an empty sequence, so a seed without wins gets no move
                    // range.
                    string lengths = solved.Length == 0 ? "" : $", {solved.Min(r => r.Moves.Count)}–{solved.Max(r => r.Moves.Count)} moves";
                    shares.Add($"seed {checks[i].Seed}: {solved.Length}/{results[i].Length}{lengths}");
                    int lost = results[i].Count(r => r.IsProvedLost);
                    int metWhileFilled = checks[i].Boards.Count(b => b.Tubes.Any(t => t.GoalMet));
                    // Checked apart from the share: 199 wins in 200 is 0.995 and passes, yet one
                    // deal proved lost still fails the stage.
                    if (lost > 0) failures.Add($"stage {k} seed {checks[i].Seed}: {lost} deals proved lost");
                    if (metWhileFilled > 0) failures.Add($"stage {k} seed {checks[i].Seed}: {metWhileFilled} deals meet a goal while filled");
                    if (share < RequiredShare) failures.Add($"stage {k} seed {checks[i].Seed}: {solved.Length}/{results[i].Length} proved winnable");
                }
                outcome = string.Join("; ", shares);
            }
            table.Append(CultureInfo.InvariantCulture, $"| {k} | {record.GoalKind} | {record.Method} | {shape} | {outcome} |\n");
        }
        // Failures are gathered and asserted after this, so the full table is printed for a
        // failing run too.
        output.WriteLine(table.ToString());

        Assert.Empty(failures);
    }
}
