namespace SoundGen;

/// <summary>
/// One sine component of a clip. It starts at <see cref="Start"/>, swells in over <see cref="Attack"/>,
/// then falls to silence <see cref="Length"/> seconds after its start.
/// </summary>
/// <param name="Start">Onset, in seconds from the start of the clip.</param>
/// <param name="Length">Seconds from onset to silence, attack included.</param>
/// <param name="Frequency">Pitch in hertz (after any glide).</param>
/// <param name="Amplitude">Peak level before the clip is normalised.</param>
internal sealed record Partial(double Start, double Length, double Frequency, double Amplitude)
{
    /// <summary>Seconds the level takes to rise from silence to its peak.</summary>
    public double Attack { get; init; } = 0.004;

    /// <summary>Curvature of the fall: 1 is a straight line, higher falls faster at first.</summary>
    public int DecayPower { get; init; } = 2;

    /// <summary>Pitch at onset, easing to <see cref="Frequency"/> over <see cref="GlideTime"/>; none when null.</summary>
    public double? GlideFrom { get; init; }

    /// <summary>Seconds the glide from <see cref="GlideFrom"/> takes.</summary>
    public double GlideTime { get; init; }
}
