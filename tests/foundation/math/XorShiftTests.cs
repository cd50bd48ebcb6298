/*
 * Pins XorShift to known numbers, so that a change to its steps or its range arithmetic shows.
 * Each test builds new generators, which start from the same fixed state, and compares their
 * results with FirstStates or with draws derived from it. A bounded draw is the state modulo the
 * number of values in the range, plus the lower bound. Where a call might step without using the
 * state, the following GetNext tells how far it moved.
 */
using Plinth.Libs;

namespace Plinth.Tests;

// Expected values were worked out separately from the generator's definition: x ^= x << 13;
// x ^= x >> 7; x ^= x << 17 on 64 bits, starting from 88172645463325252.
public sealed class XorShiftTests
{
    /// <summary>
    /// Index n holds what GetNext returns once n steps have been taken, which is how the later
    /// tests use it.
    /// </summary>
    private static readonly ulong[] FirstStates =
        [8748534153485358512, 3040900993826735515, 3453997556048239312, 16431732851926010853];

    [Fact]
    public void GetNext_from_a_new_generator_yields_the_known_sequence()
    {
        var rand = new XorShift();

        ulong[] states = [rand.GetNext(), rand.GetNext(), rand.GetNext(), rand.GetNext()];

        Assert.Equal(FirstStates, states);
    }

    [Fact]
    public void Range_covers_both_bounds_and_follows_the_known_sequence()
    {
        var rand = new XorShift();

        var draws = Enumerable.Range(0, 10).Select(_ => rand.Range(0, 9));

        // Ten values are possible, so each draw is the last digit of its state:
        // 8748534153485358512 gives 2. The 9 shows that max is included.
        Assert.Equal([2, 5, 2, 3, 6, 9, 1, 3, 6, 5], draws);
    }

    [Fact]
    public void Range_offsets_by_min()
    {
        var rand = new XorShift();

        var draws = Enumerable.Range(0, 5).Select(_ => rand.Range(3, 7));

        // Five values are possible: 8748534153485358512 mod 5 = 2, and 3 + 2 = 5.
        Assert.Equal([5, 3, 5, 6, 4], draws);
    }

    [Fact]
    public void GetNext_with_max_includes_max_like_range_from_zero()
    {
        var bounded = new XorShift();
        var ranged = new XorShift();

        var fromMax = Enumerable.Range(0, 10).Select(_ => bounded.GetNext(9)).ToArray();
        var fromRange = Enumerable.Range(0, 10).Select(_ => ranged.Range(0, 9)).ToArray();

        Assert.Equal(fromRange, fromMax);
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(3, 2, 3)]
    [InlineData(-4, -10, -4)]
    public void Range_that_is_single_or_inverted_returns_min_and_still_advances(int min, int max, int expected)
    {
        var rand = new XorShift();

        Assert.Equal(expected, rand.Range(min, max));
        // The second known state comes next, so the call took exactly one step although its result
        // was fixed.
        Assert.Equal(FirstStates[1], rand.GetNext());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void GetNext_with_max_below_one_returns_zero_and_still_advances(int max)
    {
        var rand = new XorShift();

        Assert.Equal(0, rand.GetNext(max));
        Assert.Equal(FirstStates[1], rand.GetNext());
    }

    [Fact]
    public void Widest_bounds_do_not_overflow()
    {
        // 8748534153485358512 mod 2^31 = 2078152112; mod 2^32 = 4225635760 = 2^31 + 2078152112.
        Assert.Equal(2078152112, new XorShift().GetNext(int.MaxValue));
        // This range holds 2^32 values, more than an int can count; the offset 4225635760 added to
        // -2^31 gives 2078152112.
        Assert.Equal(2078152112, new XorShift().Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Skip_advances_num_steps_and_nothing_below_one(int num, int stepsTaken)
    {
        var rand = new XorShift();

        rand.Skip(num);

        Assert.Equal(FirstStates[stepsTaken], rand.GetNext());
    }
}
