/*
 * Checks XorShift against known states, and its Skip against plain stepping. The early tests fix
 * the sequence, the bounded draws and the number of steps each call takes. The later ones show
 * that Skip(n) lands where n calls of GetNext would: directly for counts up to ten million, using
 * SkipCounts and NthResults, then by splitting larger skips into smaller ones that must add up.
 * Generators share no state, and each new one starts from the same fixed state.
 */
using Plinth.Libs;

namespace Plinth.Tests;

// Expected values were worked out separately from the generator's definition: x ^= x << 13;
// x ^= x >> 7; x ^= x << 17 on 64 bits, starting from 88172645463325252.
public sealed class XorShiftTests
{
    /// <summary>
    /// Zero-based: entry 0 is the result of the first step, so entry n is the next result after n
    /// steps.
    /// </summary>
    private static readonly ulong[] s_firstStates =
        [8748534153485358512, 3040900993826735515, 3453997556048239312, 16431732851926010853];

    [Fact]
    public void GetNext_from_a_new_generator_yields_the_known_sequence()
    {
        var rand = new XorShift();

        ulong[] states = [rand.GetNext(), rand.GetNext(), rand.GetNext(), rand.GetNext()];

        Assert.Equal(s_firstStates, states);
    }

    [Fact]
    public void Range_covers_both_bounds_and_follows_the_known_sequence()
    {
        var rand = new XorShift();

        var draws = Enumerable.Range(0, 10).Select(_ => rand.Range(0, 9));

        Assert.Equal([2, 5, 2, 3, 6, 9, 1, 3, 6, 5], draws);
    }

    [Fact]
    public void Range_offsets_by_min()
    {
        var rand = new XorShift();

        var draws = Enumerable.Range(0, 5).Select(_ => rand.Range(3, 7));

        Assert.Equal([5, 3, 5, 6, 4], draws);
    }

    [Fact]
    public void GetNext_with_max_includes_max_like_range_from_zero()
    {
        var bounded = new XorShift();
        var ranged = new XorShift();

        var fromMax = Enumerable.Range(0, 10).Select(_ => bounded.GetNext(9)).ToArray();
        // Both generators start alike and draw equally often, so the lists match only if
        // GetNext(9) also counts ten values, 0 to 9.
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
        // Callers that replay a sequence depend on this: a draw with only one possible result
        // still uses up one step.
        Assert.Equal(s_firstStates[1], rand.GetNext());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void GetNext_with_max_below_one_returns_zero_and_still_advances(int max)
    {
        var rand = new XorShift();

        Assert.Equal(0, rand.GetNext(max));
        // Results stay at zero for a max below one, yet the generator has moved on by one state.
        Assert.Equal(s_firstStates[1], rand.GetNext());
    }

    [Fact]
    public void Widest_bounds_do_not_overflow()
    {
        // 8748534153485358512 mod 2^31 = 2078152112; mod 2^32 = 4225635760 = 2^31 + 2078152112.
        Assert.Equal(2078152112, new XorShift().GetNext(int.MaxValue));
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

        // With three steps taken the fourth state, index 3, comes next; zero and negative counts
        // leave the first state still to come.
        Assert.Equal(s_firstStates[stepsTaken], rand.GetNext());
    }

    /// <summary>
    /// Compares the jump with plain stepping from two different states. Mismatches are collected
    /// rather than asserted one by one, so a failure lists the counts that went wrong and a
    /// pattern, such as one faulty bit, can be seen.
    /// </summary>
    [Fact]
    public void Skip_leaves_the_state_of_as_many_single_steps_for_many_counts()
    {
        const int offset = 12_345;
        // Computed once, because both the lookup table and the loop must cover the same counts.
        var counts = SkipCounts();
        // After Skip(n), the next step gives the result of the (n + 1)-th plain step.
        var stepped = NthResults(counts.SelectMany(n => new[] { n + 1, n + 1 + offset }));
        var mismatches = new List<string>();

        foreach (var n in counts)
        {
            var fromNew = new XorShift();
            fromNew.Skip(n);
            // GetNext returns the whole 64-bit state and the step is reversible, so equal results
            // here mean that the states after the skip were equal too.
            if (fromNew.GetNext() != stepped[n + 1]) mismatches.Add($"{n} from a new generator");

            // The jump is linear, so it must hold from any state, not only the starting one.
            var fromLater = new XorShift();
            for (var i = 0; i < offset; i++) fromLater.GetNext();
            fromLater.Skip(n);
            if (fromLater.GetNext() != stepped[n + 1 + offset]) mismatches.Add($"{n} after {offset} steps");
        }

        Assert.Empty(mismatches);
    }

    // Powers of two past the directly compared range: each is two skips of its half, which chains the
    // direct comparison above up to 2^30.
    public static TheoryData<int> JumpedBits => new(Enumerable.Range(7, 24));

    [Theory]
    [MemberData(nameof(JumpedBits))]
    public void Skip_of_a_power_of_two_is_two_skips_of_its_half(int bit)
    {
        var whole = new XorShift();
        var halves = new XorShift();

        // The highest bit is 30, since 1 << 31 would be negative as an int. For bit 7, one skip of
        // 128 is set against two of 64.
        whole.Skip(1 << bit);
        halves.Skip(1 << (bit - 1));
        halves.Skip(1 << (bit - 1));

        Assert.Equal(halves.GetNext(), whole.GetNext());
    }

    /// <summary>
    /// Each row splits one total in two ways: 2^31 as (2^31 - 1) + 1 and as 2^30 + 2^30, or
    /// 1,000,000,040 as 1,000,000,007 + 33 and as 999,999,999 + 41. The second row needs no second
    /// skip on one side, its zero being a skip that must do nothing.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, 1 << 30, 1 << 30)]
    [InlineData(int.MaxValue, 0, 1_999_999_999, 147_483_648)]
    [InlineData(1_000_000_007, 33, 999_999_999, 41)]
    public void Skips_add_up_even_for_the_largest_counts(int first, int second, int otherFirst, int otherSecond)
    {
        var one = new XorShift();
        var other = new XorShift();

        one.Skip(first);
        // Skipped separately because the sum can exceed int.MaxValue, as in the first row.
        one.Skip(second);
        other.Skip(otherFirst);
        other.Skip(otherSecond);

        Assert.Equal(other.GetNext(), one.GetNext());
    }

    // Small counts, counts around every power of two up to 2^23, and random counts up to 10^7.
    private static int[] SkipCounts()
    {
        var counts = new List<int>(Enumerable.Range(1, 200));
        for (var bit = 1; bit <= 23; bit++)
        {
            var power = 1 << bit;
            // For bit 1 the first value is 0, which brings the empty skip into the comparison; no
            // count is negative.
            counts.AddRange([power - 2, power - 1, power, power + 1, power + 63, power + 64]);
        }

        // A fixed seed keeps the counts the same from run to run, so a failure can be repeated.
        // Next excludes its upper bound, hence the extra one.
        var random = new Random(20240613);
        for (var i = 0; i < 300; i++) counts.Add(random.Next(1, 10_000_001));
        // The groups overlap, for example at 64 and 128, and each repeat would cost another 12,345
        // plain steps in the caller.
        return counts.Distinct().ToArray();
    }

    // The result of the n-th plain step, for each wanted n, in one pass over them in order.
    private static Dictionary<int, ulong> NthResults(IEnumerable<int> wanted)
    {
        var rand = new XorShift();
        var results = new Dictionary<int, ulong>();
        var taken = 0;
        var last = 0UL;
        // Ascending order is essential: the generator cannot go back, so a smaller n after a
        // larger one would get the larger one's result.
        foreach (var n in wanted.Distinct().Order())
        {
            // The count carries over between entries: after n = 5, reaching n = 8 takes three more
            // steps. Callers ask for n of at least 1, as no step has a result at 0.
            for (; taken < n; taken++) last = rand.GetNext();
            results[n] = last;
        }

        return results;
    }
}
