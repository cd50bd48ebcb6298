using Engine.Core;
using Plinth.Libs;

namespace Plinth.Extensions;

/// <summary>Copying, cutting and shuffling of arrays.</summary>
public static class ArrayExtension
{
    /// <summary>A new array of the same length holding the same elements.</summary>
    public static T[] Duplicate<T>(this T[] self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return (T[])self.Clone();
    }

    /// <summary>
    /// A new array with up to <paramref name="num"/> elements of <paramref name="self"/> starting at
    /// <paramref name="startIndex"/>, cut short at the end of the array.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// <paramref name="startIndex"/> is negative or past the length, or <paramref name="num"/> is negative.
    /// </exception>
    public static T[] Slice<T>(this T[] self, int startIndex, int num)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(startIndex, self.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(num);

        var length = Math.Min(self.Length - startIndex, num);
        return self.AsSpan(startIndex, length).ToArray();
    }

    /// <summary>A shuffled copy drawn from the engine's shared generator; <paramref name="self"/> is unchanged.</summary>
    public static T[] Shuffle<T>(this T[] self)
    {
        var copy = self.Duplicate();
        ShuffleInPlace(copy);
        return copy;
    }

    /// <summary>A shuffled copy drawn from <paramref name="rand"/>; <paramref name="self"/> is unchanged.</summary>
    public static T[] Shuffle<T>(this T[] self, XorShift rand) => self.Duplicate().ShuffleBang(rand);

    /// <summary>Shuffles <paramref name="self"/> in place, drawing from <paramref name="rand"/>, and returns it.</summary>
    public static T[] ShuffleBang<T>(this T[] self, XorShift rand)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(rand);
        return Shuffling.InPlace(self, rand.Draw);
    }

    /// <summary>The same pass as <see cref="ShuffleBang{T}"/>, drawing from the engine's shared generator.</summary>
    internal static void ShuffleInPlace<T>(T[] items) => Shuffling.InPlace(items, SharedRandom.Range);
}
