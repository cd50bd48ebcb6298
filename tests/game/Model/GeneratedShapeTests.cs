/*
 * Deals five boards of each shape from a seeded random source, has the solver look for a win, and
 * replays the moves it returns through PuzzleRules. The replay means a win counts only if the
 * game's own rules accept each move and end on a cleared board. The random source is shared
 * between tests, so it is replaced only while a board is built.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using App.Tests.Content;
using Engine.Core;

namespace App.Tests.Model;

/// <summary>Generated boards larger than the shipped ones, five tubes of five and ten tubes of three, are won by the solver.</summary>
[Collection(SharedRandomCollection.Name)]
public sealed class GeneratedShapeTests
{
    // No time limits, so the answer is the same on every machine: the quick search straight away, by positions alone.
    private static readonly StageSolver s_quick = new(new SolverBudget(200_000, null, TimeSpan.Zero));

    /// <summary>
    /// Tube goals go to the first tubes in order, and the rest get none: two goals on five tubes
    /// leave three tubes without.
    /// </summary>
    private static StageConfig Record(GoalKind kind, int tubes, int capacity, BallNumber goal, params BallNumber[] tubeGoals) => new()
    {
        Method = StageGenerateMethod.Parametric,
        GoalKind = kind,
        GoalNumber = goal,
        TestTubeCapacity = capacity,
        TestTubes = Enumerable.Range(0, tubes).Select(t => t < tubeGoals.Length
            ? new TubeConfig { HasGoal = true, GoalNumber = tubeGoals[t] } : new TubeConfig()).ToArray(),
    };

    public static TheoryData<GoalKind, int, int, BallNumber, BallNumber[]> Shapes => new()
    {
        { GoalKind.ReduceToOne, 5, 5, BallNumber.N1024, [] },
        { GoalKind.FillTestTube, 5, 5, BallNumber.N2, [BallNumber.N64, BallNumber.N32] },
        { GoalKind.ReduceToOne, 10, 3, BallNumber.N1024, [] },
        { GoalKind.FillTestTube, 10, 3, BallNumber.N2, [BallNumber.N128, BallNumber.N64, BallNumber.N32] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_deals_of_the_larger_shapes_are_won(GoalKind kind, int tubes, int capacity, BallNumber goal, BallNumber[] tubeGoals)
    {
        var config = Record(kind, tubes, capacity, goal, tubeGoals);
        for (int deal = 0; deal < 5; deal++)
        {
            // The deal number is the seed, and failure messages name it, so a failing board can be
            // dealt again.
            var random = new Random(deal);
            SharedRandom.SetSource((min, max) => random.Next(min, max));
            PuzzleBoard board;
            try
            {
                // The stage number seeds the split of the goals, so 100 to 104 vary the balls
                // themselves as well as their places.
                board = StageBoards.Build(config, 100 + deal, SharedRandom.Range);
            }
            finally
            {
                SharedRandom.SetSource(null);
            }

            var result = s_quick.Solve(board);

            Assert.True(result.IsWin, $"deal {deal}: {result} for {board}");
            // Each move is applied to the board left by the one before, starting from the board
            // that was solved; a refused move stops the test at once.
            var played = board;
            foreach (var move in result.Moves)
            {
                var outcome = PuzzleRules.Move(played, move.From, move.To);
                Assert.True(outcome.Accepted, $"deal {deal}: {move} refused ({outcome.Refusal})");
                played = outcome.After;
            }
            Assert.True(played.IsCleared, $"deal {deal}: the moves do not clear {board}");
        }
    }
}
