namespace Engine.Storage;

/// <summary>Finds the per-user directory where a game keeps its settings, saves and logs.</summary>
public static class DataDirectory
{
    /// <summary>Names the data directory itself (the game's name is not appended), for portable installs and tests.</summary>
    public const string EnvironmentVariable = "FUSIONTUBES_DATA_DIR";

    internal enum HostOs
    {
        Windows,
        MacOS,
        Unix,
    }

    /// <summary>
    /// The data directory as a full path, first of: <paramref name="commandLineOverride"/>; the
    /// <see cref="EnvironmentVariable"/> variable; then per platform — Windows: %APPDATA%\&lt;game&gt;;
    /// macOS: ~/Library/Application Support/&lt;game&gt;; elsewhere: $XDG_DATA_HOME/&lt;game&gt; when that is an
    /// absolute path, else ~/.local/share/&lt;game&gt;. Empty or blank values count as not given.
    /// The directory is not created.
    /// </summary>
    /// <param name="gameName">One folder name, such as "FusionTubes".</param>
    /// <param name="commandLineOverride">A directory given on the command line; relative paths are taken from the current directory.</param>
    /// <exception cref="InvalidOperationException">No home or application-data folder is known and nothing overrides it.</exception>
    public static string Resolve(string gameName, string? commandLineOverride = null) =>
        Resolve(gameName, commandLineOverride, Environment.GetEnvironmentVariable, Environment.GetFolderPath, CurrentOs());

    internal static string Resolve(
        string gameName,
        string? commandLineOverride,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> folder,
        HostOs os)
    {
        ValidateGameName(gameName);

        if (!string.IsNullOrWhiteSpace(commandLineOverride))
        {
            return Path.GetFullPath(commandLineOverride);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        string baseDirectory = os switch
        {
            HostOs.Windows => Required(folder(Environment.SpecialFolder.ApplicationData), "%APPDATA%"),
            HostOs.MacOS => Path.Combine(Required(folder(Environment.SpecialFolder.UserProfile), "the home directory"), "Library", "Application Support"),
            // The XDG rules say a relative value is invalid and must be ignored.
            _ => environment("XDG_DATA_HOME") is { } xdg && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Required(folder(Environment.SpecialFolder.UserProfile), "the home directory"), ".local", "share"),
        };

        return Path.GetFullPath(Path.Combine(baseDirectory, gameName));
    }

    private static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Unix;

    private static string Required(string path, string what) =>
        string.IsNullOrEmpty(path)
            ? throw new InvalidOperationException($"Cannot place the game's data: {what} is unknown. Set {EnvironmentVariable} to choose a directory.")
            : path;

    private static void ValidateGameName(string gameName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameName);
        if (gameName is "." or ".."
            || gameName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || gameName.Contains('/', StringComparison.Ordinal)
            || gameName.Contains('\\', StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{gameName}\" is not a single folder name.", nameof(gameName));
        }
    }
}
