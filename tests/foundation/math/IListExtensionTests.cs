/*
 * Checks Sample and Shuffle on lists, with the same expectations as for arrays: the source is left
 * untouched and one number is drawn per element. SharedRandomScope replaces the shared random
 * source with a given function and records each requested range, so the class joins the shared
 * collection to avoid running beside other users of that source.
 */
using Plinth.Extensions;
using Plinth.Libs;

namespace Plinth.Tests;

[Collection(SharedRandomCollection.Name)]
public sealed class IListExtensionTests
{
    [Fact]
    public void Sample_returns_the_element_at_an_index_drawn_below_count()
    {
        // The function ignores its range, so the index is 2 and only the recorded draw shows that
        // the bound was the list's count.
        using var scope = new SharedRandomScope((_, _) => 2);
        List<string> items = ["a", "b", "c", "d"];

        Assert.Equal("c", items.Sample());
        Assert.Equal([(0, 4)], scope.Draws);
    }

    [Fact]
    public void Unseeded_shuffle_copies_the_list_and_draws_once_per_element()
    {
        using var scope = new SharedRandomScope((min, _) => min);
        List<string> items = ["a", "b", "c", "d"];

        var shuffled = items.Shuffle();

        Assert.Equal(["b", "c", "d", "a"], shuffled);
        Assert.Equal(["a", "b", "c", "d"], items);
        Assert.Equal([(0, 4), (0, 3), (0, 2), (0, 1)], scope.Draws);
    }

    [Fact]
    public void Seeded_shuffle_matches_the_array_shuffle_and_draws_once_per_element()
    {
        List<int> items = [.. Enumerable.Range(0, 9)];
        var rand = new XorShift();
        var reference = new XorShift();

        var shuffled = items.Shuffle(rand);

        // The array shuffle uses up the reference generator as it goes, so the final comparison of
        // next values shows that both shuffles drew equally often.
        Assert.Equal(items.ToArray().Shuffle(reference), shuffled);
        Assert.Equal(Enumerable.Range(0, 9), items);
        Assert.Equal(reference.GetNext(), rand.GetNext());
    }

    [Fact]
    public void Shuffles_of_an_empty_list_draw_nothing()
    {
        using var scope = new SharedRandomScope((min, _) => min);
        var rand = new XorShift();

        Assert.Empty(new List<int>().Shuffle());
        Assert.Empty(new List<int>().Shuffle(rand));
        Assert.Empty(scope.Draws);
        // Matching the first value of a fresh generator proves that the seeded shuffle left its
        // own unused.
        Assert.Equal(new XorShift().GetNext(), rand.GetNext());
    }
}
