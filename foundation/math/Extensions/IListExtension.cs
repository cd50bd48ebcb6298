using Engine.Core;
using Plinth.Libs;

namespace Plinth.Extensions;

/// <summary>Random picks and shuffled copies of lists.</summary>
public static class IListExtension
{
    /// <summary>The element at an index drawn from the engine's shared generator.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T Sample<T>(this IList<T> self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self[SharedRandom.Range(0, self.Count)];
    }

    /// <summary>A new array with the elements of <paramref name="self"/>, shuffled with the engine's shared generator.</summary>
    public static T[] Shuffle<T>(this IList<T> self)
    {
        var copy = ToArray(self);
        ArrayExtension.ShuffleInPlace(copy);
        return copy;
    }

    /// <summary>A new array with the elements of <paramref name="self"/>, shuffled with <paramref name="rand"/>.</summary>
    public static T[] Shuffle<T>(this IList<T> self, XorShift rand) => ToArray(self).ShuffleBang(rand);

    private static T[] ToArray<T>(IList<T> self)
    {
        ArgumentNullException.ThrowIfNull(self);
        var copy = new T[self.Count];
        self.CopyTo(copy, 0);
        return copy;
    }
}
