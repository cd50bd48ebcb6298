namespace SoundGen;

/// <summary>A gentle low-pass: two one-pole stages in series, each starting from silence.</summary>
internal static class LowPass
{
    public static void Apply(double[] signal, double cutoffHz, int sampleRate)
    {
        double w = 2.0 * Math.PI * cutoffHz / sampleRate;
        double alpha = w / (1.0 + w);
        double first = 0.0;
        double second = 0.0;
        for (int i = 0; i < signal.Length; i++)
        {
            first += alpha * (signal[i] - first);
            second += alpha * (first - second);
            signal[i] = second;
        }
    }
}
