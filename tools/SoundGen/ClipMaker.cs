namespace SoundGen;

/// <summary>Turns a clip design into finished samples and WAV bytes: mix, filter, fade, normalise.</summary>
internal static class ClipMaker
{
    public const int SampleRate = 44100;

    private const double FadeInSeconds = 0.002;
    private const double FadeOutSeconds = 0.005;

    /// <summary>The finished samples, in full-scale units.</summary>
    public static double[] Render(ClipDesign design)
    {
        var mix = new double[(int)Math.Round(design.Seconds * SampleRate)];
        foreach (var partial in design.Partials) PartialRenderer.AddTo(mix, partial, SampleRate);
        LowPass.Apply(mix, design.CutoffHz, SampleRate);
        EdgeFade.Apply(mix, (int)(FadeInSeconds * SampleRate), (int)(FadeOutSeconds * SampleRate));
        Normaliser.Apply(design.Name, mix);
        return mix;
    }

    /// <summary>The clip as the bytes of a 16-bit mono WAV file.</summary>
    public static byte[] Encode(ClipDesign design) => WavEncoder.Encode(Render(design), SampleRate);
}
