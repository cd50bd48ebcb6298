using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;

namespace App.Tests.Model;

/// <summary>
/// The solver against a plain breadth-first search over the rules alone, on random small boards: the same
/// shortest length, and "lost" only where no win exists. This is what catches a bound that overestimates or a
/// pruned move that a shortest win needed.
/// </summary>
public sealed class SolverReferenceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int ReferenceLimit = 60_000;
    private static readonly StageSolver s_solver = new(new SolverBudget(2_000_000));

    /// <summary>The length of a shortest win by breadth-first search; -1 when none; null when the search is too big.</summary>
    internal static int? Shortest(PuzzleBoard start)
    {
        if (start.IsCleared) return 0;
        var seen = new HashSet<PuzzleBoard> { start };
        var frontier = new List<PuzzleBoard> { start };
        for (int depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<PuzzleBoard>();
            foreach (var board in frontier)
                foreach (var (from, to) in PuzzleRules.LegalMoves(board))
                {
                    var after = PuzzleRules.Move(board, from, to).After;
                    if (!seen.Add(after)) continue;
                    if (after.IsCleared) return depth;
                    if (seen.Count > ReferenceLimit) return null;
                    next.Add(after);
                }
            frontier = next;
        }
        return -1;
    }

    /// <summary>A random board: the goal split into random balls, dealt into random tubes (a goal tube or two for FillTestTube).</summary>
    internal static PuzzleBoard RandomBoard(Random random, GoalKind kind)
    {
        int tubes = random.Next(2, 6);
        int capacity = random.Next(2, 5);
        var goals = new BallNumber?[tubes];
        var balls = new List<BallNumber>();
        BallNumber reduceGoal = BallNumber.N2;
        if (kind == GoalKind.FillTestTube)
        {
            int goalTubes = random.Next(1, Math.Min(3, tubes));
            for (int g = 0; g < goalTubes; g++)
            {
                goals[g] = (BallNumber)random.Next(2, 6);
                balls.AddRange(Split(random, goals[g]!.Value, tubes * capacity / goalTubes));
            }
            // Now and then a spare ball, so that not every ball must end in a goal.
            if (random.Next(3) == 0) balls.Add((BallNumber)random.Next(1, 4));
        }
        else
        {
            reduceGoal = (BallNumber)random.Next(2, 7);
            balls.AddRange(Split(random, reduceGoal, tubes * capacity - random.Next(0, 3)));
            if (random.Next(5) == 0) balls[0] += 1;   // a sum that cannot make the goal
        }
        var stacks = Enumerable.Range(0, tubes).Select(_ => new List<BallNumber>()).ToArray();
        foreach (var ball in balls.OrderBy(_ => random.Next()))
        {
            var open = stacks.Where(s => s.Count < capacity).ToArray();
            if (open.Length == 0) break;
            open[random.Next(open.Length)].Add(ball);
        }
        var board = Enumerable.Range(0, tubes).Select(t => new PuzzleTube(capacity, stacks[t], goals[t],
            goals[t] is { } g && PuzzleRules.IsMetWhileFilling(stacks[t], g))).ToArray();
        return new PuzzleBoard(kind, reduceGoal, board);
    }

    private static List<BallNumber> Split(Random random, BallNumber goal, int most)
    {
        var balls = new List<BallNumber> { goal };
        while (balls.Count < most)
        {
            var splittable = balls.Where(b => b > BallNumber.N2).ToList();
            if (splittable.Count == 0 || random.Next(6) == 0) break;
            var ball = splittable[random.Next(splittable.Count)];
            balls.Remove(ball);
            balls.Add(ball - 1);
            balls.Add(ball - 1);
        }
        return balls;
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, 1)]
    [InlineData(GoalKind.ReduceToOne, 2)]
    [InlineData(GoalKind.FillTestTube, 3)]
    [InlineData(GoalKind.FillTestTube, 4)]
    public void The_solver_agrees_with_breadth_first_search_on_random_boards(GoalKind kind, int seed)
    {
        var random = new Random(seed);
        int compared = 0, won = 0, lost = 0;
        for (int i = 0; i < 150; i++)
        {
            var board = RandomBoard(random, kind);
            int? shortest = Shortest(board);
            if (shortest is null) continue;
            compared++;
            var result = s_solver.Solve(board);
            if (shortest < 0)
            {
                lost++;
                Assert.True(result.IsProvedLost, $"{board}: no win exists, but the solver says {result}");
                continue;
            }
            won++;
            Assert.True(result.Outcome == SolveOutcome.Shortest, $"{board}: a win of {shortest} exists, but the solver says {result}");
            Assert.True(shortest == result.Moves.Count, $"{board}: shortest {shortest}, solver {result.Moves.Count}");
            var played = board;
            foreach (var move in result.Moves)
            {
                var outcome = PuzzleRules.Move(played, move.From, move.To);
                Assert.True(outcome.Accepted, $"{board}: the solver's move {move} is refused: {outcome.Refusal}");
                played = outcome.After;
            }
            Assert.True(played.IsCleared, $"{board}: the solver's moves do not clear it");
        }
        output.WriteLine($"{compared} boards compared: {won} won, {lost} lost");
        Assert.True(won >= 20 && lost >= 5, $"{compared} boards compared, {won} won, {lost} lost: the fixture does not cover both");
    }
}
