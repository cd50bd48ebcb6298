namespace SoundGen;

/// <summary>The recipe for one clip: its partials, how long it lasts, and how dark its low-pass is.</summary>
/// <param name="Name">The file name without extension, as the game loads it under "Sounds/".</param>
/// <param name="Seconds">The clip's length.</param>
/// <param name="CutoffHz">The low-pass cutoff.</param>
/// <param name="Partials">The sine components mixed into the clip.</param>
internal sealed record ClipDesign(string Name, double Seconds, double CutoffHz, IReadOnlyList<Partial> Partials);
