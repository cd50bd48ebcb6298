namespace SoundGen;

/// <summary>Fades a clip in from and out to exact silence so it never starts or stops with a click.</summary>
internal static class EdgeFade
{
    public static void Apply(double[] signal, int fadeInSamples, int fadeOutSamples)
    {
        int n = signal.Length;
        for (int i = 0; i < fadeInSamples && i < n; i++)
            signal[i] *= Envelope.SmoothStep((double)i / fadeInSamples);
        for (int i = 0; i < fadeOutSamples && i < n; i++)
            signal[n - 1 - i] *= Envelope.SmoothStep((double)i / fadeOutSamples);
    }
}
