/*
 * Checks which source decides where a game keeps its data: the command line, then the game's own
 * environment variable, then the platform's usual folder. The first class passes in made-up
 * environment and folder lookups, so the order can be tried for each system on any host. The
 * second class uses the real process environment, and so runs in a collection of its own that
 * saves and restores the variable around each test.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    private static readonly string s_root = Path.Combine(Path.GetTempPath(), "fake-machine");

    /// <summary>
    /// Cast by number to the host system type of the code under test, so the members here must keep
    /// the same values as there.
    /// </summary>
    public enum Os
    {
        Windows,
        MacOS,
        Unix,
    }

    // Paths are relative to a fake root so the table holds on every host.
    [Theory]
    [InlineData("portable", "from-env", "xdg", Os.Unix, "portable")]
    [InlineData(null, "from-env", "xdg", Os.Unix, "from-env")]
    [InlineData("  ", "from-env", "xdg", Os.Unix, "from-env")]
    [InlineData(null, "from-env", null, Os.Windows, "from-env")]
    [InlineData(null, null, "xdg", Os.Unix, "xdg/Game")]
    [InlineData(null, "", "xdg", Os.Unix, "xdg/Game")]
    [InlineData(null, null, null, Os.Unix, "home/.local/share/Game")]
    [InlineData(null, null, "", Os.Unix, "home/.local/share/Game")]
    [InlineData(null, null, "xdg", Os.MacOS, "home/Library/Application Support/Game")]
    [InlineData(null, null, "xdg", Os.Windows, "appdata/Game")]
    public void The_first_configured_source_decides_the_directory(
        string? commandLine, string? dataDirVariable, string? xdgDataHome, Os os, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = Under(dataDirVariable),
            ["XDG_DATA_HOME"] = Under(xdgDataHome),
        };

        // Both lookups are passed in, so nothing set on the real machine can sway the result. A
        // name missing from the dictionary reads as null, that is, not set.
        string resolved = DataDirectory.Resolve("Game", Under(commandLine), name => environment.GetValueOrDefault(name), FakeFolder, (DataDirectory.HostOs)os);

        // The expected path goes through the same helper as the inputs, which turns its forward
        // slashes into the host's separators.
        Assert.Equal(Under(expected), resolved);
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored()
    {
        // The value is handed over as it stands, without being put under the fake root, so it
        // stays relative and the home folder decides instead.
        string resolved = DataDirectory.Resolve(
            "Game", null, name => name == "XDG_DATA_HOME" ? "relative/dir" : null, FakeFolder, DataDirectory.HostOs.Unix);

        Assert.Equal(Under("home/.local/share/Game"), resolved);
    }

    [Fact]
    public void Without_a_home_directory_the_error_names_the_environment_variable()
    {
        var error = Assert.Throws<InvalidOperationException>(
            () => DataDirectory.Resolve("Game", null, _ => null, _ => "", DataDirectory.HostOs.Unix));

        Assert.Contains(DataDirectory.EnvironmentVariable, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void A_game_name_that_is_not_one_folder_name_is_refused(string gameName)
    {
        // A usable command line directory is given as well, which shows that the name is checked
        // even when it would play no part in the path.
        Assert.ThrowsAny<ArgumentException>(() => DataDirectory.Resolve(gameName, Under("portable")));
    }

    /// <summary>
    /// Knows only the two folders the table expects. A request for another one throws, so a new
    /// dependency on the machine fails the test instead of passing unseen.
    /// </summary>
    private static string FakeFolder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => Under("appdata")!,
        Environment.SpecialFolder.UserProfile => Under("home")!,
        _ => throw new InvalidOperationException($"unexpected folder {folder}"),
    };

    // Blank values stay blank: they stand for "set but empty".
    private static string? Under(string? relative) =>
        string.IsNullOrWhiteSpace(relative) ? relative : Path.GetFullPath(Path.Combine(s_root, relative));
}

/// <summary>
/// Environment variables belong to the whole process, so tests that change them must not run beside
/// others that may read them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Tests that change the process environment";
}

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DataDirectoryEnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this is read before the test changes the
    /// variable. If it was unset, the null written back on dispose removes it again.
    /// </summary>
    private readonly string? _saved = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
    private readonly ScratchDirectory _scratch = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, _saved);
        _scratch.Dispose();
    }

    [Fact]
    public void The_environment_variable_is_used_as_given_and_the_command_line_beats_it()
    {
        string fromEnvironment = _scratch.Combine("env");
        string fromCommandLine = _scratch.Combine("cli");
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, fromEnvironment);

        Assert.Equal(fromEnvironment, DataDirectory.Resolve("FusionTubes"));
        // The variable is still set at this point, so the argument wins over a real rival.
        Assert.Equal(fromCommandLine, DataDirectory.Resolve("FusionTubes", fromCommandLine));
    }

    [Fact]
    public void Without_overrides_the_platform_directory_ends_in_the_game_name()
    {
        // Setting null removes the variable. Otherwise a value set on the developer's machine
        // would decide the result.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);

        string resolved = DataDirectory.Resolve("FusionTubes");

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal("FusionTubes", Path.GetFileName(resolved));
    }
}
