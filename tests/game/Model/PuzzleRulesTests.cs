/*
 * Pins the basic rules of PuzzleRules on plain values, without building a board: whether a tube
 * takes a ball, how a drop fuses, when a goal is met and when a stage is cleared. Stacks are
 * listed bottom first, so the last element is the top. Drop is tested in two forms, one returning
 * the new stack and one changing the caller's array and count.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.Tests.Model;

public sealed class PuzzleRulesTests
{
    /// <summary>
    /// A full tube can take an equal ball because the two fuse and no extra slot is needed. An
    /// empty tube of capacity 0 has no top to match, so it refuses.
    /// </summary>
    [Theory]
    [InlineData(0, 3, null, BallNumber.N2, true)]
    [InlineData(2, 3, BallNumber.N4, BallNumber.N2, true)]
    [InlineData(3, 3, BallNumber.N4, BallNumber.N4, true)]   // full, but the top is equal
    [InlineData(3, 3, BallNumber.N4, BallNumber.N2, false)]
    [InlineData(0, 0, null, BallNumber.N2, false)]
    public void A_tube_takes_a_ball_when_not_full_or_when_its_top_is_equal(int count, int capacity, BallNumber? top, BallNumber ball, bool accepts)
    {
        Assert.Equal(accepts, PuzzleRules.Accepts(count, capacity, top, ball));
    }

    /// <summary>
    /// Each row gives the stack, the dropped ball, the stack afterwards and the number of fusions.
    /// Dropping 2 on 16,8,4,2 makes 4, 8, 16 and then 32: four fusions. N65536 is the ceiling: two
    /// of them fuse into one N65536, which still counts as a fusion.
    /// </summary>
    public static TheoryData<BallNumber[], BallNumber, BallNumber[], int> Drops => new()
    {
        { [], BallNumber.N2, [BallNumber.N2], 0 },
        { [BallNumber.N2, BallNumber.N4], BallNumber.N2, [BallNumber.N2, BallNumber.N4, BallNumber.N2], 0 },
        { [BallNumber.N4, BallNumber.N8], BallNumber.N8, [BallNumber.N4, BallNumber.N16], 1 },
        { [BallNumber.N8, BallNumber.N4], BallNumber.N4, [BallNumber.N16], 2 },
        { [BallNumber.N16, BallNumber.N8, BallNumber.N4, BallNumber.N2], BallNumber.N2, [BallNumber.N32], 4 },
        // Only the two top balls are compared: an equal pair lower down stays.
        { [BallNumber.N2, BallNumber.N2], BallNumber.N4, [BallNumber.N2, BallNumber.N2, BallNumber.N4], 0 },
        { [BallNumber.N65536], BallNumber.N65536, [BallNumber.N65536], 1 },
        { [BallNumber.N65536, BallNumber.N32768], BallNumber.N32768, [BallNumber.N65536], 2 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_fuses_equal_balls_on_down_the_tube(BallNumber[] stack, BallNumber ball, BallNumber[] expected, int fusions)
    {
        var result = PuzzleRules.Drop(stack, ball);

        Assert.Equal(expected, result.Stack);
        Assert.Equal(fusions, result.Fusions);
    }

    [Fact]
    public void A_drop_in_place_fuses_in_the_top_slot_of_a_full_tube_and_refuses_a_different_ball()
    {
        var slots = new[] { BallNumber.N8, BallNumber.N4 };
        int count = 2;

        // The 4s make 8, which meets the 8 below and makes 16. That is two fusions, leaving one
        // ball in slot 0, and count now marks the end of the stack.
        Assert.Equal(2, PuzzleRules.Drop(slots, ref count, BallNumber.N4));
        Assert.Equal(1, count);
        Assert.Equal(BallNumber.N16, slots[0]);

        // A fresh array and count are needed, since the first drop changed the others. The array's
        // length acts as the capacity here.
        var full = new[] { BallNumber.N8, BallNumber.N4 };
        int fullCount = 2;
        Assert.Throws<InvalidOperationException>(() => PuzzleRules.Drop(full, ref fullCount, BallNumber.N2));
    }

    /// <summary>
    /// The right number on top is not enough: with a second ball in the tube the goal is not met.
    /// </summary>
    [Theory]
    [InlineData(1, BallNumber.N2048, BallNumber.N2048, true)]
    [InlineData(1, BallNumber.N1024, BallNumber.N2048, false)]
    [InlineData(2, BallNumber.N2048, BallNumber.N2048, false)]
    [InlineData(0, null, BallNumber.N2048, false)]
    public void A_goal_is_met_by_exactly_one_ball_of_its_number(int count, BallNumber? top, BallNumber goal, bool met)
    {
        Assert.Equal(met, PuzzleRules.IsGoalMet(count, top, goal));
    }

    /// <summary>
    /// ReduceToOne looks only at the total and the last ball, FillTestTube only at goals and met,
    /// so 3 of 3 clears with five balls left. A kind outside the enum does not clear, even with one
    /// ball of the goal number.
    /// </summary>
    [Theory]
    [InlineData(GoalKind.ReduceToOne, 1, BallNumber.N2048, 0, 0, true)]
    [InlineData(GoalKind.ReduceToOne, 1, BallNumber.N1024, 0, 0, false)]
    [InlineData(GoalKind.ReduceToOne, 2, BallNumber.N2048, 0, 0, false)]
    [InlineData(GoalKind.ReduceToOne, 0, null, 0, 0, false)]
    [InlineData(GoalKind.ReduceToOne, 1, BallNumber.N2048, 2, 0, true)]  // goals do not count here
    [InlineData(GoalKind.FillTestTube, 5, BallNumber.N2, 3, 3, true)]
    [InlineData(GoalKind.FillTestTube, 1, BallNumber.N2, 3, 2, false)]
    [InlineData(GoalKind.FillTestTube, 4, BallNumber.N4, 0, 0, true)]   // no goals: cleared at once
    [InlineData((GoalKind)5, 1, BallNumber.N2048, 0, 0, false)]
    public void A_stage_clears_by_its_goal_kind(GoalKind kind, int totalBalls, BallNumber? lastBall, int goals, int met, bool cleared)
    {
        Assert.Equal(cleared, PuzzleRules.IsCleared(kind, BallNumber.N2048, totalBalls, lastBall, goals, met));
    }
}
