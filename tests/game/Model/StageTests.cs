/*
 * Checks how a stage is built from its written record, which record a stage number leads to, and
 * when the stage counts as cleared. Apart from the plain check of number cycling, the tests write
 * records into a scratch folder, start a ModelHost on it, call Initialize with a stage number and
 * then inspect model.Stage. The record has to exist before Initialize reads it. Tests of goals
 * then play moves by tube index, source first, and run frames so that effects and flights can
 * finish before positions are compared.
 */
using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Solver;
using App.Tests.Content;
using Plinth.Libs;

namespace App.Tests.Model;

public sealed class StageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so records written by one case
    /// cannot leak into another.
    /// </summary>
    private readonly ScratchContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// A lastStageNo of 0 turns cycling off, so the stage number itself picks the record. The
    /// caller owns the host and disposes it with using, before the content folder goes.
    /// </summary>
    private ModelHost Host(int lastStageNo = 0) => new(_content.Root, lastStageNo);

    /// <summary>
    /// The expected values follow ((stageNo - 1) mod lastStageNo) + 1: 250 with 100 records gives
    /// 249 mod 100 = 49, plus 1 = 50. Shifting by one keeps stage 30 of 30 on record 30 instead of
    /// 0. With lastStageNo 0 the number passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1)]
    [InlineData(30, 30, 30)]
    [InlineData(31, 30, 1)]
    [InlineData(61, 30, 1)]
    [InlineData(101, 100, 1)]
    [InlineData(250, 100, 50)]
    [InlineData(7, 0, 7)]
    [InlineData(45, 0, 45)]
    public void Stage_numbers_cycle_through_the_records(int stageNo, int lastStageNo, int expected)
    {
        Assert.Equal(expected, Stage.GetConfigNumber(stageNo, lastStageNo));
    }

    [Fact]
    public void A_cycled_stage_uses_the_first_record_but_its_own_seed()
    {
        // The record lists no balls, so they are dealt by the generator. Five tubes of capacity 4
        // all come out full, which is where the 20 below comes from.
        _content.Write("StageConfigs/Stage1", """
            { "Method": "Parametric", "GoalKind": "ReduceToOne", "GoalNumber": "N2048", "TestTubeCapacity": 4,
              "TestTubes": [ {}, {}, {}, {}, {} ] }
            """);
        foreach (int stageNo in (int[])[1, 31])
        {
            using var model = Host(lastStageNo: 30);

            Assert.True(model.Initialize(stageNo).IsCompletedSuccessfully);

            // The generator is advanced by the stage number, not by the record number, so stages 1
            // and 31 share record 1 but draw from different points of the sequence.
            var rand = new XorShift();
            rand.Skip(stageNo);
            var expected = new DistributeBallService(rand).Divide([BallNumber.N2048], 20);
            // Both sides are sorted, so this compares which balls were dealt and not where they
            // landed.
            Assert.Equal(expected.Order(), model.AllBalls().Select(b => b.Number).Order());
            Assert.All(model.Stage.TestTubes, t => Assert.Equal(4, t.NumBalls));
        }
    }

    [Fact]
    public void Without_a_last_stage_the_stage_number_names_the_record()
    {
        // Record 12 is the one written, so loading succeeds only if 12 is used as it stands. The
        // empty object still makes a tube, hence two.
        _content.WriteSpecify(12, "ReduceToOne", "N2", 3, """{ "Numbers": ["N2"] }""", "{}");
        using var model = Host(lastStageNo: 0);

        Assert.True(model.Initialize(12).IsCompletedSuccessfully);
        Assert.Equal(2, model.Stage.TestTubes.Count);
    }

    [Fact]
    public void Listed_balls_are_named_in_order_across_the_tubes()
    {
        // The empty tube in the middle uses up no name, so the ball after it is number 3.
        _content.WriteSpecify(1, "ReduceToOne", "N16", 3, """{ "Numbers": ["N2", "N4"] }""", """{ "Numbers": [] }""", """{ "Numbers": ["N8"] }""");
        using var model = Host();

        model.Initialize(1);

        var tubes = model.Stage.TestTubes;
        // Peek counts from the top while the record lists from the bottom, so Peek(1) is the ball
        // listed first.
        Assert.Equal(["ball 1", "ball 2"], [tubes[0].Peek(1)!.Name, tubes[0].Peek(0)!.Name]);
        Assert.True(tubes[1].IsEmpty);
        Assert.Equal("ball 3", tubes[2].Peek(0)!.Name);
        Assert.Equal([BallNumber.N2, BallNumber.N4], [tubes[0].Peek(1)!.Number, tubes[0].Peek(0)!.Number]);
        // Slots count from the bottom, the other way round from Peek: the top one of two balls
        // sits in slot 1.
        Assert.Equal(tubes[0].GetBallPosition(1, Ball.Radius), tubes[0].Peek(0)!.Transform.Position);
    }

    /// <summary>
    /// The whole board is counted, not each tube: one N2048 in either tube clears, but one in both
    /// does not, and neither does an empty board or a lone ball of another number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "N2048" }, new string[0], true)]
    [InlineData(new string[0], new[] { "N2048" }, true)]
    [InlineData(new[] { "N1024" }, new string[0], false)]
    [InlineData(new[] { "N2048" }, new[] { "N2048" }, false)]
    [InlineData(new string[0], new string[0], false)]
    public void Reduce_to_one_needs_a_single_ball_of_the_goal_number(string[] first, string[] second, bool cleared)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay as JSON.
        // An empty array gives an empty Numbers list.
        static string Tube(string[] balls) => $$"""{ "Numbers": [{{string.Join(", ", balls.Select(b => $"\"{b}\""))}}] }""";
        _content.WriteSpecify(1, "ReduceToOne", "N2048", 2, Tube(first), Tube(second));
        using var model = Host();

        model.Initialize(1);

        Assert.Equal(GoalKind.ReduceToOne, model.Stage.GoalKind);
        Assert.Equal(BallNumber.N2048, model.Stage.GoalNumber);
        Assert.Equal(cleared, model.Stage.DidClear());
    }

    [Fact]
    public void Fill_test_tube_clears_when_every_goal_is_met_flown_off_or_not()
    {
        const string goal = """{ "HasGoal": true, "GoalNumber": "N4", "Numbers": [] }""";
        _content.WriteSpecify(1, "FillTestTube", "N2", 4, goal, goal, goal, """{ "Numbers": ["N4", "N4", "N4"] }""");
        using var model = Host();
        model.Initialize(1);
        var tubes = model.Stage.TestTubes;
        var source = tubes[3];
        model.Host.Tick();

        Assert.False(model.Stage.DidClear());
        // Asked about one tube, DidClear answers for that tube's goal, so a tube without a goal is
        // never clear.
        Assert.False(model.Stage.DidClear(source));

        model.Play(3, 0); // meets the first goal; its tube starts its flight
        Assert.True(model.Stage.DidClear(tubes[0]));
        model.Play(3, 1);
        Assert.False(model.Stage.DidClear());

        model.Host.RunFrames(120); // the first tube has flown off by now
        model.Play(3, 2);

        // A goal stays met after its tube has left the screen, so all three count here.
        Assert.True(model.Stage.DidClear());
    }

    [Fact]
    public void Fill_test_tube_without_goals_is_cleared_at_once()
    {
        _content.WriteSpecify(1, "FillTestTube", "N2", 3, """{ "Numbers": ["N2", "N4"] }""", "{}");
        using var model = Host();

        model.Initialize(1);

        // Clearing means that no goal is left unmet, which holds at once when there are none.
        Assert.Empty(model.Stage.TestTubeGoals);
        Assert.True(model.Stage.DidClear());
    }

    [Fact]
    public void Goals_are_bound_in_every_stage_kind()
    {
        _content.WriteSpecify(1, "ReduceToOne", "N8", 3, """{ "HasGoal": true, "GoalNumber": "N4", "Numbers": ["N4", "N4"] }""", "{}");
        using var model = Host();

        model.Initialize(1);

        // The goal is bound although this stage is cleared by reducing to one ball, so binding
        // does not depend on the goal kind.
        Assert.Single(model.Stage.TestTubeGoals);
        Assert.True(model.Stage.TestTubeGoals[0].IsGoalFor(model.Stage.TestTubes[0]));
        Assert.False(model.Stage.DidClear(model.Stage.TestTubes[1]));
    }

    [Fact]
    public void A_finished_tube_flies_to_fifty_pixels_above_the_screen_after_its_effect()
    {
        _content.WriteSpecify(1, "FillTestTube", "N2", 3, """{ "HasGoal": true, "GoalNumber": "N8", "Numbers": [] }""", """{ "Numbers": ["N8"] }""");
        using var model = Host();
        model.Initialize(1);
        var tube = model.Stage.TestTubes[0];
        var goal = model.Stage.TestTubeGoals[0];
        var start = tube.Transform.Position;

        model.Play(1, 0); // meets the goal: the tube's flight waits for its stars
        // The flight starts only once the effect ends, so the run stops there to catch the tube
        // still in place.
        model.Host.RunUntil(() => !goal.IsEffectPlaying, maxFrames: 200);

        Assert.Equal(start, tube.Transform.Position); // waited for the effect
        model.Host.RunFrames(60);

        // Screen y grows upwards here, so Height + 50 lies above the top edge. The unchanged x
        // shows a straight climb.
        var screen = model.Camera.WorldToScreenPoint(tube.Transform.Position);
        var startScreen = model.Camera.WorldToScreenPoint(start);
        Assert.Equal(model.World.Screen.Height + 50f, screen.Y, 2);
        Assert.Equal(startScreen.X, screen.X, 2);
        Assert.Equal(0f, tube.Transform.Position.Z, 4);
        Assert.Equal(tube.Transform, tube.Peek(0)!.Transform.Parent); // its ball went along
        // The tube stays in the list after its flight, so the indices of the other tubes do not
        // shift.
        Assert.Contains(tube, model.Stage.TestTubes);
        Assert.True(model.Stage.DidClear());
    }

    [Fact]
    public void The_fly_off_bends_in_depth_and_ends_in_the_tubes_plane()
    {
        _content.WriteSpecify(1, "FillTestTube", "N2", 3, """{ "HasGoal": true, "GoalNumber": "N8", "Numbers": [] }""", """{ "Numbers": ["N8"] }""");
        using var model = Host();
        model.Initialize(1);
        var tube = model.Stage.TestTubes[0];
        float startX = tube.Transform.Position.X;
        model.Play(1, 0);
        model.Host.RunUntil(() => !model.Stage.TestTubeGoals[0].IsEffectPlaying, maxFrames: 200);

        var path = new List<Vector3>();
        // The position is taken after each tick, so the list holds the flight itself and its last
        // entry is the resting place.
        for (int i = 0; i < 60; i++) { model.Host.Tick(); path.Add(tube.Transform.Position); }

        // The normal lies in the screen plane across a vertical chord, so the curve bows along z.
        Assert.True(path.Max(p => MathF.Abs(p.Z)) > 1f);
        Assert.All(path, p => Assert.Equal(startX, p.X, 3));
        Assert.Equal(0f, path[^1].Z, 3);
    }

    [Fact]
    public void A_goal_tube_listed_with_exactly_its_goal_ball_is_met_from_the_start_and_shows_no_goal()
    {
        // The three tubes are a goal already met, a goal still open, and a source whose two N2
        // merge into the N4 the open goal wants.
        _content.WriteSpecify(1, "FillTestTube", "N2", 3,
            """{ "HasGoal": true, "GoalNumber": "N8", "Numbers": ["N8"] }""",
            """{ "HasGoal": true, "GoalNumber": "N4", "Numbers": [] }""",
            """{ "Numbers": ["N2", "N2"] }""");
        using var model = Host();
        Assert.True(model.Initialize(1).IsCompletedSuccessfully);
        // These frames give an effect or a flight time to appear, so the checks below do not pass
        // merely because nothing has run yet.
        model.Host.RunFrames(30);
        var tubes = model.Stage.TestTubes;
        var met = model.Stage.TestTubeGoals[0];
        var pending = model.Stage.TestTubeGoals[1];

        Assert.True(met.IsAccomplished);
        Assert.True(met.IsMetAtStart);
        Assert.False(met.IsEffectPlaying);
        Assert.False(tubes[0].Transform.Find("ClearCondition")!.SceneObject.ActiveSelf);
        Assert.False(tubes[0].IsHittable);
        Assert.False(pending.IsMetAtStart);
        Assert.True(tubes[1].Transform.Find("ClearCondition")!.SceneObject.ActiveSelf);
        Assert.True(model.Stage.Shown().Tubes[0].GoalMet);
        Assert.False(model.Stage.DidClear());

        // The pending goal is the only one left to meet.
        Assert.Equal(2, StagePlayer.Play(model, [new SolverMove(2, 1), new SolverMove(2, 1)]));
    }
}
