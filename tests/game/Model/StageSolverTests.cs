using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.Solver;
using App.Tests.Content;

namespace App.Tests.Model;

public sealed class StageSolverTests
{
    private static readonly StageSolver s_solver = new();

    /// <summary>Tubes split by '|', each "g16:8,4" (a goal tube) or "4,2" or "" (empty), face values bottom first.</summary>
    private static PuzzleTube[] Tubes(string layout, int capacity) =>
        layout.Split('|').Select(text =>
        {
            BallNumber? goal = null;
            if (text.StartsWith('g'))
            {
                goal = Number(text[1..text.IndexOf(':', StringComparison.Ordinal)]);
                text = text[(text.IndexOf(':', StringComparison.Ordinal) + 1)..];
            }
            var balls = text.Length == 0 ? [] : text.Split(',').Select(Number).ToArray();
            return new PuzzleTube(capacity, balls, goal);
        }).ToArray();

    private static BallNumber Number(string face) => (BallNumber)int.Log2(int.Parse(face, System.Globalization.CultureInfo.InvariantCulture));

    private static string Record(PuzzleTube tube) =>
        $$"""{ "HasGoal": {{(tube.Goal is null ? "false" : "true")}}, "GoalNumber": "{{tube.Goal ?? BallNumber.N2}}", "Numbers": [{{string.Join(", ", tube.Balls.Select(b => $"\"{b}\""))}}] }""";

    [Theory]
    [InlineData(GoalKind.ReduceToOne, BallNumber.N4, 3, "2|2", 1)]
    [InlineData(GoalKind.ReduceToOne, BallNumber.N8, 3, "4,2|2", 1)]             // one drop, two fusions
    [InlineData(GoalKind.ReduceToOne, BallNumber.N8, 2, "4|2,2", 2)]
    [InlineData(GoalKind.ReduceToOne, BallNumber.N16, 3, "2,8|4,2|", 3)]         // park the 8, then a chain
    [InlineData(GoalKind.ReduceToOne, BallNumber.N8, 2, "8|", 0)]                // cleared as it stands
    [InlineData(GoalKind.FillTestTube, BallNumber.N2, 3, "g8:|4|4", 2)]
    [InlineData(GoalKind.FillTestTube, BallNumber.N2, 4, "g16:8,4|g8:|4,2,2,4", 4)]
    [InlineData(GoalKind.FillTestTube, BallNumber.N2, 3, "2,4|", 0)]             // no goals: cleared at once
    public void Finds_the_shortest_win_and_the_built_stage_clears_on_its_last_move(GoalKind kind, BallNumber goal, int capacity, string layout, int shortest)
    {
        var tubes = Tubes(layout, capacity);

        var result = s_solver.Solve(new PuzzleBoard(kind, goal, tubes));

        Assert.Equal(SolveOutcome.Shortest, result.Outcome);
        Assert.Equal(shortest, result.Moves.Count);
        using var content = new ScratchContent().WriteSpecify(1, kind.ToString(), goal.ToString(), capacity, tubes.Select(Record).ToArray());
        using var model = new ModelHost(content.Root, lastStageNo: 0);
        model.Initialize(1);
        Assert.Equal(shortest, StagePlayer.Play(model, result.Moves));
    }

    [Theory]
    [InlineData(GoalKind.ReduceToOne, BallNumber.N16, 2, "4,2|2,8")]   // full tubes, different tops: no move at all
    [InlineData(GoalKind.FillTestTube, BallNumber.N2, 2, "g4:|8,2")]   // moves exist, but one N2 never makes an N4
    [InlineData(GoalKind.ReduceToOne, BallNumber.N16, 3, "8|4")]       // the balls cannot add up to the goal
    public void Proves_a_board_without_a_win_unsolvable(GoalKind kind, BallNumber goal, int capacity, string layout)
    {
        var result = s_solver.Solve(new PuzzleBoard(kind, goal, Tubes(layout, capacity)));

        Assert.True(result.IsProvedLost, result.ToString());
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void Tries_every_move_before_it_calls_a_board_unsolvable()
    {
        var result = s_solver.Solve(new PuzzleBoard(GoalKind.FillTestTube, BallNumber.N2, Tubes("g4:|8,2", 2)));

        // The N2 can go into the goal tube, and back, and the N8 can follow it.
        Assert.Equal(SolveOutcome.Lost, result.Outcome);
        Assert.True(result.ExpandedStates > 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_goal_tube_is_never_used_again(bool finishedTubeHoldsTheBall)
    {
        // Were the finished tube still in play, lifting its N8 onto the other N8 (or dropping onto it) would
        // win in two moves; without it the goal tube can only ever hold one N8.
        var finished = finishedTubeHoldsTheBall
            ? new PuzzleTube(2, [BallNumber.N8], BallNumber.N8, goalMet: true)
            : new PuzzleTube(2, [BallNumber.N4], BallNumber.N4, goalMet: true);
        PuzzleTube[] tubes =
        [
            finished,
            new PuzzleTube(2, [], BallNumber.N16),
            new PuzzleTube(2, [finishedTubeHoldsTheBall ? BallNumber.N8 : BallNumber.N4]),
        ];

        var result = s_solver.Solve(new PuzzleBoard(GoalKind.FillTestTube, BallNumber.N2, tubes));

        Assert.Equal(SolveOutcome.Lost, result.Outcome);
    }

    [Fact]
    public void A_goal_met_on_the_way_takes_its_tube_out_of_play()
    {
        // The N8 goal can be met early; from then on its tube is out of play, though the N16 goal still needs fusing.
        var tubes = Tubes("g8:|g16:|4,8|4,2,2|4", 4);

        var result = s_solver.Solve(new PuzzleBoard(GoalKind.FillTestTube, BallNumber.N2, tubes));

        Assert.Equal(SolveOutcome.Shortest, result.Outcome);
        using var content = new ScratchContent().WriteSpecify(1, "FillTestTube", "N2", 4, tubes.Select(Record).ToArray());
        using var model = new ModelHost(content.Root, lastStageNo: 0);
        model.Initialize(1);
        // The player fails any move that touches a finished tube.
        Assert.Equal(result.Moves.Count, StagePlayer.Play(model, result.Moves));
        Assert.All(model.Stage.TestTubes.Take(2), t => Assert.True(t.Clear));
    }

    [Fact]
    public void Gives_up_at_its_state_limit()
    {
        var result = new StageSolver(new SolverBudget(1)).Solve(new PuzzleBoard(GoalKind.ReduceToOne, BallNumber.N16, Tubes("2,8|4,2|", 3)));

        Assert.Equal(SolveOutcome.GaveUp, result.Outcome);
        Assert.Empty(result.Moves);
        Assert.Equal(1, result.ExpandedStates);
    }

    [Fact]
    public void Tubes_of_different_capacity_are_told_apart()
    {
        // Two empty tubes, one and two high, and a short tube holding a ball: sorting tubes of different
        // capacity into one another would send balls into tubes that cannot take them.
        PuzzleTube[] tubes =
        [
            new PuzzleTube(1, [BallNumber.N2]),
            new PuzzleTube(3, [BallNumber.N2, BallNumber.N8, BallNumber.N4]),
            new PuzzleTube(1, []),
            new PuzzleTube(2, []),
        ];

        var result = s_solver.Solve(new PuzzleBoard(GoalKind.ReduceToOne, BallNumber.N16, tubes));

        Assert.Equal(SolveOutcome.Shortest, result.Outcome);
        var stacks = tubes.Select(t => t.Balls.ToList()).ToArray();
        foreach (var (from, to) in result.Moves)
        {
            var ball = stacks[from][^1];
            Assert.True(PuzzleRules.Accepts(stacks[to].Count, tubes[to].Capacity, stacks[to].Count > 0 ? stacks[to][^1] : null, ball));
            stacks[from].RemoveAt(stacks[from].Count - 1);
            stacks[to] = PuzzleRules.Drop(stacks[to], ball).Stack.ToList();
        }
        Assert.Equal([BallNumber.N16], stacks.SelectMany(s => s));
    }
}
