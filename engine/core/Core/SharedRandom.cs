namespace Engine.Core;

/// <summary>The one process-wide, unseeded generator that unseeded shuffles and samples draw from.</summary>
public static class SharedRandom
{
    private static Func<int, int, int>? s_source;

    /// <summary>An integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    /// <remarks>An empty range does not consult the source, so it never counts as a draw.</remarks>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var source = Volatile.Read(ref s_source);
        return source is null
            ? Random.Shared.Next(minInclusive, maxExclusive)
            : source(minInclusive, maxExclusive);
    }

    /// <summary>Replaces the source, for tests that need a reproducible draw; null restores the default.</summary>
    /// <param name="source">Called with (minInclusive, maxExclusive) of a non-empty range; must return a value inside it.</param>
    public static void SetSource(Func<int, int, int>? source) => Volatile.Write(ref s_source, source);
}
