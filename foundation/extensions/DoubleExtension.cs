namespace Plinth.Extensions;

public static class DoubleExtension
{
    /// <summary>
    /// <paramref name="min"/> when below it, else <paramref name="max"/> when above it, else the value. The
    /// lower bound is tested first and the bounds are not checked against each other; NaN comes back as it is.
    /// </summary>
    public static double Clamp(this double self, double min, double max)
    {
        if (self < min) return min;
        if (self > max) return max;
        return self;
    }
}
