/*
 * Checks the three steps that turn goal numbers into filled tubes: Divide splits the goals into
 * smaller balls with the same sum, Distribute deals those balls into tubes, and Normalize
 * rearranges finished tubes in place to separate equal neighbours. The seeded generator makes each
 * split repeatable, so most tests can pin exact counts while checking that no face value is lost.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using Engine.Core;
using Plinth.Libs;

namespace App.Tests.Model;

public sealed class DistributeBallServiceTests
{
    /// <summary>
    /// A new XorShift starts from the same state each time, so the number of skipped draws acts as
    /// the seed.
    /// </summary>
    private static DistributeBallService Seeded(int seed)
    {
        var rand = new XorShift();
        rand.Skip(seed);
        return new DistributeBallService(rand);
    }

    private static long FaceSum(IEnumerable<BallNumber> balls) => balls.Sum(b => (long)b.GetNumber());

    /// <summary>
    /// The target is rounded down to an even count: 21 gives 20 and 9 gives 8. Each split turns one
    /// ball into two of half its value, so N8 becomes 4 + 4 and then four N2.
    /// </summary>
    [Theory]
    [InlineData(new[] { BallNumber.N2048 }, 20, 20)]
    [InlineData(new[] { BallNumber.N2048 }, 21, 20)]
    [InlineData(new[] { BallNumber.N8192 }, 50, 50)]
    [InlineData(new[] { BallNumber.N64, BallNumber.N32, BallNumber.N8 }, 9, 8)]
    [InlineData(new[] { BallNumber.N8 }, 4, 4)]                               // split all the way down to N2
    [InlineData(new[] { BallNumber.N4, BallNumber.N8, BallNumber.N2 }, 3, 3)] // already there: unchanged
    [InlineData(new[] { BallNumber.N4, BallNumber.N8, BallNumber.N2 }, 1, 3)]
    public void Divide_keeps_the_face_value_sum_and_reaches_the_even_target(BallNumber[] goals, int numDivision, int expectedCount)
    {
        var balls = Seeded(7).Divide(goals, numDivision);

        Assert.Equal(expectedCount, balls.Length);
        Assert.Equal(FaceSum(goals), FaceSum(balls));
        Assert.All(balls, b => Assert.True(b.IsValid()));
        // Clearing the lowest bit repeats that rounding: 3 becomes 2 and 1 becomes 0. Three goals
        // already meet either target, so they must come back unsplit and in order.
        if (goals.Length >= (numDivision & ~1)) Assert.Equal(goals, balls);
    }

    [Fact]
    public void Divide_is_reproducible_per_seed()
    {
        BallNumber[] goals = [BallNumber.N2048];

        var first = Seeded(31).Divide(goals, 20);

        Assert.Equal(first, Seeded(31).Divide(goals, 20));
        // Sorting both sides shows that the seeds yield different balls, not merely a different
        // order.
        Assert.NotEqual(first.Order(), Seeded(1).Divide(goals, 20).Order());
    }

    [Fact]
    public void Divide_refuses_a_split_it_cannot_finish()
    {
        // N8 yields at most four N2, so six balls are out of reach; an empty list has nothing to
        // split at all.
        Assert.Throws<InvalidOperationException>(() => Seeded(1).Divide([BallNumber.N8], 6));
        Assert.Throws<InvalidOperationException>(() => Seeded(1).Divide([], 2));
    }

    [Fact]
    public void The_language_generator_splits_the_same_way_in_kind()
    {
        var balls = new DistributeBallService(new Random(3)).Divide([BallNumber.N512], 12);

        Assert.Equal(12, balls.Length);
        Assert.Equal(512, FaceSum(balls));
    }

    [Theory]
    [InlineData(5, 4, new[] { 4, 4, 4, 4, 4 })]
    [InlineData(3, 3, new[] { 3, 3, 2 })]
    [InlineData(10, 5, new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5 })]
    [InlineData(9, 5, new[] { 5, 5, 5, 5, 5, 5, 5, 5, 4 })]
    public void Distribute_fills_the_tubes_with_an_odd_total_leaving_the_last_one_short(int tubes, int capacity, int[] expected)
    {
        var service = Seeded(5);
        // Three tubes of three ask for 9 balls but Divide returns 8, hence 3, 3, 2.
        var balls = service.Divide([BallNumber.N8192], tubes * capacity);

        var dealt = service.Distribute(balls, tubes, SharedRandom.Range);

        Assert.Equal(expected, dealt.Select(t => t.Length));
        Assert.Equal(balls.Order(), dealt.SelectMany(t => t).Order());
    }

    [Fact]
    public void Normalize_moves_equal_neighbours_apart()
    {
        BallNumber[][] tubes =
        [
            [BallNumber.N4, BallNumber.N4, BallNumber.N8],
            [BallNumber.N2, BallNumber.N8, BallNumber.N16],
        ];

        DistributeBallService.Normalize(tubes);

        Assert.Equal([BallNumber.N4, BallNumber.N8, BallNumber.N4], tubes[0]);
        Assert.Equal([BallNumber.N2, BallNumber.N8, BallNumber.N16], tubes[1]);
    }

    /// <summary>
    /// Each place in 2,4,2 touches an N2, so moving one of the pair there would only make a new
    /// pair.
    /// </summary>
    [Fact]
    public void Normalize_leaves_a_pair_when_no_run_of_three_can_take_it()
    {
        BallNumber[][] tubes =
        [
            [BallNumber.N2, BallNumber.N2],
            [BallNumber.N2, BallNumber.N4, BallNumber.N2],
        ];

        DistributeBallService.Normalize(tubes);

        Assert.Equal([BallNumber.N2, BallNumber.N2], tubes[0]);
        Assert.Equal([BallNumber.N2, BallNumber.N4, BallNumber.N2], tubes[1]);
    }
}
