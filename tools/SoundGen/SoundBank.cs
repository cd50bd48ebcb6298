namespace SoundGen;

/// <summary>The game's sound effects, each built from a handful of enveloped sine partials.</summary>
internal static class SoundBank
{
    public static IReadOnlyList<ClipDesign> All { get; } =
    [
        Select(), Deselect(), Fusion(), ButtonTick(), Click(), Decide(),
    ];

    /// <summary>A soft, bright pick-up blip that glides up.</summary>
    private static ClipDesign Select() => new("Select", 0.080, 7000,
    [
        new(0, 0.078, 1650, 1.0) { GlideFrom = 1100, GlideTime = 0.040 },
        new(0, 0.055, 3300, 0.22) { GlideFrom = 2200, GlideTime = 0.040, DecayPower = 3 },
        new(0, 0.035, 4950, 0.06) { GlideFrom = 3300, GlideTime = 0.030, DecayPower = 3 },
    ]);

    /// <summary>A softer, lower drop that glides down.</summary>
    private static ClipDesign Deselect() => new("Deselect", 0.090, 4000,
    [
        new(0, 0.088, 470, 1.0) { GlideFrom = 720, GlideTime = 0.060, Attack = 0.005 },
        new(0, 0.060, 940, 0.12) { GlideFrom = 1440, GlideTime = 0.060, Attack = 0.005, DecayPower = 3 },
    ]);

    /// <summary>Two rising chime notes, a fifth apart, with slightly detuned overtones that shimmer.</summary>
    private static ClipDesign Fusion() => new("Fusion", 0.250, 8000,
        [.. ChimeNote(0.000, 0.245, 1046.50, 0.75), .. ChimeNote(0.085, 0.163, 1567.98, 1.0)]);

    /// <summary>The button click: a short soft pop whose pitch falls fast.</summary>
    private static ClipDesign ButtonTick() => new("DM-CGS-01", 0.050, 5000,
    [
        new(0, 0.046, 520, 1.0) { GlideFrom = 1400, GlideTime = 0.012, Attack = 0.001, DecayPower = 4 },
        new(0, 0.016, 1250, 0.30) { GlideFrom = 2600, GlideTime = 0.010, Attack = 0.001, DecayPower = 3 },
    ]);

    /// <summary>A second button click: a rounder tap with a short woody ring.</summary>
    private static ClipDesign Click() => new("Click", 0.120, 4500,
    [
        new(0, 0.060, 380, 1.0) { GlideFrom = 950, GlideTime = 0.015, Attack = 0.0015, DecayPower = 4 },
        new(0, 0.115, 760, 0.22) { Attack = 0.002, DecayPower = 3 },
        new(0, 0.050, 1520, 0.08) { Attack = 0.002, DecayPower = 3 },
    ]);

    /// <summary>A confirm: two quick notes stepping up a fifth.</summary>
    private static ClipDesign Decide() => new("Decide", 0.120, 7000,
    [
        new(0.000, 0.070, 880.00, 0.8) { Attack = 0.003 },
        new(0.000, 0.045, 1760.00, 0.18) { Attack = 0.003, DecayPower = 3 },
        new(0.040, 0.078, 1318.51, 1.0) { Attack = 0.003 },
        new(0.040, 0.050, 2637.02, 0.2) { Attack = 0.003, DecayPower = 3 },
    ]);

    /// <summary>A bell-like note: its fundamental, a beating pair an octave up, and a faint higher overtone.</summary>
    private static Partial[] ChimeNote(double start, double length, double frequency, double amplitude) =>
    [
        new(start, length, frequency, amplitude) { Attack = 0.003 },
        new(start, length * 0.8, frequency * 2 - 3, amplitude * 0.16) { Attack = 0.003, DecayPower = 3 },
        new(start, length * 0.8, frequency * 2 + 3, amplitude * 0.16) { Attack = 0.003, DecayPower = 3 },
        new(start, length * 0.5, frequency * 3.01, amplitude * 0.07) { Attack = 0.003, DecayPower = 4 },
    ];
}
