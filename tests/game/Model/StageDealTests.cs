using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.Tests.Content;
using Engine.Core;
using Engine.Logging;

namespace App.Tests.Model;

/// <summary>Generated stages deal again while a deal meets a goal as it is filled or cannot be won.</summary>
[Collection(SharedRandomCollection.Name)]
public sealed class StageDealTests
{
    private const int StageNo = 14;   // FillTestTube, goals N32 and N16 over three tubes of five

    /// <summary>
    /// Each call starts a fresh Random from the number given, so equal numbers replay equal draws.
    /// The finally block clears the source even when the deal throws, or later tests would inherit
    /// it.
    /// </summary>
    private static T WithSource<T>(int source, Func<T> deal)
    {
        var random = new Random(source);
        SharedRandom.SetSource((min, max) => random.Next(min, max));
        try
        {
            return deal();
        }
        finally
        {
            SharedRandom.SetSource(null);
        }
    }

    /// <summary>The first deal alone, from the deal seed the shared generator draws, as the stage dealt before it checked its deals.</summary>
    private static PuzzleBoard FirstDeal(StageConfig config, int source) => WithSource(source, () =>
        StageBoards.FromBalls(config, StageDeals.Attempts(config, StageNo, StageDeals.Fresh(config, StageNo, SharedRandom.Range).Seed!.Value).First()));

    [Fact]
    public void A_deal_that_meets_a_goal_while_filled_is_dealt_again_and_the_built_stage_plays_the_new_deal()
    {
        StageConfig config;
        using (var loader = new ModelHost()) config = loader.World.Resources.Load<StageConfig>(Stage.GetConfigPath(StageNo))!;
        int source = Enumerable.Range(0, 2000).First(s => FirstDeal(config, s).Tubes.Any(t => t.GoalMet));

        var deal = WithSource(source, () => StageBoards.DealPlayable(config, StageNo, SharedRandom.Range));
        var board = StageBoards.FromBalls(config, deal.Balls);

        Assert.True(deal.Deals > 1);
        Assert.Null(deal.Warning);
        Assert.DoesNotContain(board.Tubes, t => t.GoalMet);
        Assert.False(new StageSolver(SolverBudget.DealCheck).Solve(board).IsProvedLost);

        using var model = new ModelHost();
        WithSource(source, () => model.Initialize(StageNo));
        Assert.Equal(board, model.Stage.Shown());
        Assert.DoesNotContain(model.Stage.TestTubeGoals, g => g.IsAccomplished);
        Assert.Equal(SolveOutcome.Shortest, new StageSolver().Solve(model.Stage.Shown()).Outcome);
    }

    [Fact]
    public void When_no_deal_passes_the_last_one_is_played_with_one_warning()
    {
        // A goal of N2 on a tube that is dealt the only kind of ball there is: every deal meets it at once.
        using var content = new ScratchContent().Write("StageConfigs/Stage1", """
            { "Method": "Parametric", "GoalKind": "ReduceToOne", "GoalNumber": "N4", "TestTubeCapacity": 1,
              "TestTubes": [ { "HasGoal": true, "GoalNumber": "N2" }, {} ] }
            """);
        using var model = new ModelHost(content.Root, lastStageNo: 0);
        var log = new MemoryLogSink();
        model.World.Log.AddSink(log);

        Assert.True(model.Initialize(1).IsCompletedSuccessfully);

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains($"every one of {StageBoards.MaxDeals} deals failed", warnings[0].Message, StringComparison.Ordinal);
        Assert.Equal([BallNumber.N2, BallNumber.N2], model.Stage.Shown().Tubes.SelectMany(t => t.Balls));
        Assert.True(model.Stage.TestTubeGoals[0].IsMetAtStart);
    }
}
