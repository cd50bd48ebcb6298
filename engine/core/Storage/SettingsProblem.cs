namespace Engine.Storage;

/// <summary>What kind of trouble the settings file is in.</summary>
public enum SettingsProblemKind
{
    /// <summary>The file was read in part: some entries were damaged and read as their defaults.</summary>
    Damaged,

    /// <summary>The file could not be read at all (not a plain file, unreadable, too large); the store started empty.</summary>
    Unusable,

    /// <summary>The last save failed; the changes are kept in memory and the next save tries again.</summary>
    NotSaved,
}

/// <summary>Trouble with the settings file that the player should hear of, not only the log.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="FilePath">The settings file.</param>
/// <param name="Reason">Why, in a short sentence of the system's own words.</param>
public sealed record SettingsProblem(SettingsProblemKind Kind, string FilePath, string Reason)
{
    /// <summary>For <see cref="SettingsProblemKind.Damaged"/>: how many named entries were lost (read as their defaults).</summary>
    public int LostEntries { get; init; }

    /// <summary>For <see cref="SettingsProblemKind.Damaged"/>: whether text that may have held further entries was skipped.</summary>
    public bool PartSkipped { get; init; }

    /// <summary>Where the file as it was is kept; null when it could not be kept (it is then left in place, unsaved over).</summary>
    public string? CopyPath { get; init; }
}
