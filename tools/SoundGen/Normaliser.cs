namespace SoundGen;

/// <summary>Scales every clip to one RMS level so none sounds much louder than another.</summary>
internal static class Normaliser
{
    /// <summary>The RMS level every clip is scaled to, in dBFS.</summary>
    public const double TargetRmsDb = -18.0;

    /// <summary>No clip may peak at or above this, in dBFS.</summary>
    public const double PeakCeilingDb = -1.0;

    // Fixed values rather than FromDecibels, so the gain rounds the same on every platform.
    private const double TargetRms = 0.12589254117941673;
    private const double PeakCeiling = 0.89125093813374556;

    /// <exception cref="InvalidOperationException">The clip is silent, or would peak above the ceiling.</exception>
    public static void Apply(string name, double[] signal)
    {
        double rms = Level.Rms(signal);
        if (rms <= 0.0) throw new InvalidOperationException($"{name} is silent.");

        double gain = TargetRms / rms;
        double peak = Level.Peak(signal) * gain;
        if (peak >= PeakCeiling)
            throw new InvalidOperationException($"{name} would peak at {Level.ToDecibels(peak):0.0} dBFS at the target RMS.");

        for (int i = 0; i < signal.Length; i++) signal[i] *= gain;
    }
}
