namespace Plinth.Extensions;

/// <summary>Signs of 32-bit floats; zero, negative zero and NaN have no sign.</summary>
public static class FloatExtension
{
    /// <summary>−1 below zero, 1 above, else 0.</summary>
    public static int SignInt(this float self)
    {
        if (self < 0f) return -1;
        if (self > 0f) return 1;
        return 0;
    }

    /// <summary>−1 below zero, 1 above, else 0.</summary>
    public static float Sign(this float self)
    {
        if (self < 0f) return -1f;
        if (self > 0f) return 1f;
        return 0f;
    }

    public static float Abs(this float self) => self < 0f ? -self : self;

    /// <summary>Whether one value is below zero and the other above it; a zero makes it false.</summary>
    public static bool IsDifferentSign(this float self, float other) =>
        (self < 0f && other > 0f) || (self > 0f && other < 0f);
}
