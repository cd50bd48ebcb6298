/*
 * Adds a partial sample by sample, scaling a sine by Envelope's level and leaving out whatever
 * runs past the end of the mix.
 */
namespace SoundGen;

/// <summary>Adds one partial, with its glide and envelope, into a mix.</summary>
internal static class PartialRenderer
{
    public static void AddTo(double[] mix, Partial partial, int sampleRate)
    {
        int first = (int)Math.Ceiling(partial.Start * sampleRate);
        int end = Math.Min(mix.Length, (int)Math.Ceiling((partial.Start + partial.Length) * sampleRate));
        double phase = 0.0;
        for (int i = first; i < end; i++)
        {
            double age = (double)i / sampleRate - partial.Start;
            double level = Envelope.At(age, partial.Attack, partial.Length, partial.DecayPower);
            mix[i] += partial.Amplitude * level * Sine.Of(phase);
            // Summing the phase step by step keeps the wave continuous while the pitch glides;
            // only its fraction of a cycle is kept.
            phase += FrequencyAt(partial, age) / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    private static double FrequencyAt(Partial partial, double age)
    {
        if (partial.GlideFrom is not { } from || age >= partial.GlideTime) return partial.Frequency;
        // Halfway through a glide from 400 to 800 Hz, left is 0.5 and the pitch 700.
        double left = 1.0 - age / partial.GlideTime;
        return partial.Frequency + (from - partial.Frequency) * left * left;
    }
}
