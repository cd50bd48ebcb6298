namespace Plinth.Libs;

/// <summary>A random integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>): the source a shuffle draws from.</summary>
public delegate int RandomDraw(int minInclusive, int maxExclusive);

/// <summary>The one shuffle pass of the foundation, whichever source it draws from.</summary>
public static class Shuffling
{
    /// <summary>
    /// Shuffles <paramref name="items"/> in place with a backward Fisher–Yates pass, drawing k in [0, i] for
    /// each i from the last index down to 0, and returns it.
    /// </summary>
    public static T[] InPlace<T>(T[] items, RandomDraw draw)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(draw);

        // The pass runs down to i = 0 on purpose: a shuffle draws once per element, and seeded
        // sequences that go on after it depend on that count.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            var k = draw(0, i + 1);
            (items[i], items[k]) = (items[k], items[i]);
        }

        return items;
    }
}
