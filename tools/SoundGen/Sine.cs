namespace SoundGen;

/// <summary>
/// Sine of a phase given in turns, from a polynomial rather than <see cref="Math.Sin"/>: plain additions
/// and multiplications round the same everywhere, so the written clips are identical on every platform.
/// </summary>
internal static class Sine
{
    /// <summary>sin(2π · <paramref name="turns"/>), accurate to about 1e-11.</summary>
    public static double Of(double turns)
    {
        double x = turns - Math.Floor(turns);
        if (x >= 0.5) x -= 1.0;
        if (x > 0.25) x = 0.5 - x;
        else if (x < -0.25) x = -0.5 - x;

        double t = 2.0 * Math.PI * x;
        double t2 = t * t;
        double series = 1.0 / 1307674368000.0;
        series = 1.0 / 6227020800.0 - t2 * series;
        series = 1.0 / 39916800.0 - t2 * series;
        series = 1.0 / 362880.0 - t2 * series;
        series = 1.0 / 5040.0 - t2 * series;
        series = 1.0 / 120.0 - t2 * series;
        series = 1.0 / 6.0 - t2 * series;
        series = 1.0 - t2 * series;
        return t * series;
    }
}
