/*
 * Checks the array helpers for copying, slicing and shuffling. The first class uses a generator
 * created on the spot, whose fixed sequence makes the resulting order known in advance. The second
 * replaces the shared random source with a chosen rule, so that the ranges drawn and the swaps
 * made can be predicted. Both pin the number of draws, since a change there would shift whatever
 * is drawn next from the same generator.
 */
using Plinth.Extensions;
using Plinth.Libs;

namespace Plinth.Tests;

public sealed class ArrayExtensionTests
{
    /// <summary>
    /// Shared by several tests, so a helper that wrote to its source would disturb the others.
    /// </summary>
    private static readonly string[] s_letters = ["a", "b", "c", "d"];

    // Worked out separately: backward pass over a..f with k = state mod (i + 1) from a new generator.
    private static readonly string[] s_sixShuffledByNewGenerator = ["b", "f", "d", "e", "a", "c"];

    [Fact]
    public void Duplicate_is_a_new_array_with_the_same_elements()
    {
        var copy = s_letters.Duplicate();

        Assert.NotSame(s_letters, copy);
        Assert.Equal(s_letters, copy);
    }

    /// <summary>
    /// The count is cut to what is left, so start 2 and count 5 give the last two letters. A start
    /// equal to the length, 4, is allowed and gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { "a", "b" })]
    [InlineData(1, 2, new[] { "b", "c" })]
    [InlineData(2, 5, new[] { "c", "d" })]
    [InlineData(0, 4, new[] { "a", "b", "c", "d" })]
    [InlineData(4, 2, new string[0])]
    [InlineData(1, 0, new string[0])]
    public void Slice_takes_up_to_num_elements_from_start(int startIndex, int num, string[] expected)
    {
        Assert.Equal(expected, s_letters.Slice(startIndex, num));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, -1)]
    public void Slice_rejects_a_start_outside_the_array_or_a_negative_count(int startIndex, int num)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => s_letters.Slice(startIndex, num));
    }

    [Fact]
    public void Seeded_shuffle_gives_the_known_order_and_leaves_the_source_alone()
    {
        string[] source = ["a", "b", "c", "d", "e", "f"];

        var shuffled = source.Shuffle(new XorShift());

        Assert.Equal(s_sixShuffledByNewGenerator, shuffled);
        Assert.Equal(["a", "b", "c", "d", "e", "f"], source);
    }

    [Fact]
    public void ShuffleBang_gives_the_same_order_in_place()
    {
        string[] items = ["a", "b", "c", "d", "e", "f"];

        var returned = items.ShuffleBang(new XorShift());

        Assert.Same(items, returned);
        Assert.Equal(s_sixShuffledByNewGenerator, items);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Seeded_shuffle_draws_once_per_element(int length)
    {
        var rand = new XorShift();
        var reference = new XorShift();
        // Moves a second generator on by the expected number of draws; equal next values then show
        // that the shuffle used that many, even for a single element, where no order can change.
        reference.Skip(length);

        Enumerable.Range(0, length).ToArray().Shuffle(rand);

        Assert.Equal(reference.GetNext(), rand.GetNext());
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the random
/// source being replaced is shared.
/// </summary>
[Collection(SharedRandomCollection.Name)]
public sealed class ArrayExtensionSharedRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Unseeded_shuffle_draws_once_per_element_over_shrinking_ranges(int length)
    {
        using var scope = new SharedRandomScope((min, _) => min);

        Enumerable.Range(0, length).ToArray().Shuffle();

        // For length 5 this expects the ranges (0, 5), (0, 4) and so on down to (0, 1), with the
        // top excluded; length 0 expects no draw.
        var expected = Enumerable.Range(1, length).Reverse().Select(max => (0, max));
        Assert.Equal(expected, scope.Draws);
    }

    [Fact]
    public void Unseeded_shuffle_swaps_each_position_with_the_drawn_index()
    {
        // Always drawing 0 swaps d, c, b in turn with the front, which rotates left by one.
        using var scope = new SharedRandomScope((min, _) => min);
        string[] source = ["a", "b", "c", "d"];

        // The steps are abcd, dbca, cbda, bcda; the last draw has one choice and changes nothing.
        var shuffled = source.Shuffle();

        Assert.Equal(["b", "c", "d", "a"], shuffled);
        Assert.Equal(["a", "b", "c", "d"], source);
    }

    [Fact]
    public void Unseeded_shuffle_drawing_the_top_of_each_range_keeps_the_order()
    {
        // The top of each range is the position being filled, so each element is swapped with
        // itself.
        using var scope = new SharedRandomScope((_, max) => max - 1);

        Assert.Equal(["a", "b", "c"], new[] { "a", "b", "c" }.Shuffle());
    }
}
