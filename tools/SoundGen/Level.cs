/*
 * Measures loudness and converts it to and from decibels for Normaliser's checks and messages.
 */
namespace SoundGen;

/// <summary>Level measurements of a signal in full-scale units (1.0 is full scale).</summary>
internal static class Level
{
    public static double Rms(ReadOnlySpan<double> signal)
    {
        double sum = 0.0;
        foreach (double s in signal) sum += s * s;
        // An empty signal counts as silent instead of giving 0 / 0.
        return signal.IsEmpty ? 0.0 : Math.Sqrt(sum / signal.Length);
    }

    public static double Peak(ReadOnlySpan<double> signal)
    {
        double peak = 0.0;
        foreach (double s in signal) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Half of full scale gives about -6.02; zero gives negative infinity.
    /// </summary>
    public static double ToDecibels(double level) => 20.0 * Math.Log10(level);

    public static double FromDecibels(double decibels) => Math.Pow(10.0, decibels / 20.0);
}
