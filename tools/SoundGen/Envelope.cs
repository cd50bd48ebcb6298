namespace SoundGen;

/// <summary>The level of a partial over its life: a smooth swell, then a polynomial fall to exactly zero.</summary>
internal static class Envelope
{
    /// <summary>Level at <paramref name="age"/> seconds after onset, from 0 to 1.</summary>
    public static double At(double age, double attack, double length, int decayPower)
    {
        if (age <= 0.0 || age >= length) return 0.0;
        if (age < attack) return SmoothStep(age / attack);

        double remaining = 1.0 - (age - attack) / (length - attack);
        double level = 1.0;
        for (int i = 0; i < decayPower; i++) level *= remaining;
        return level;
    }

    /// <summary>0 at 0, 1 at 1, with a level start and finish.</summary>
    public static double SmoothStep(double x) => x * x * (3.0 - 2.0 * x);
}
