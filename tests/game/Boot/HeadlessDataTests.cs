/*
 * Starts the built game with dotnet as a child process and checks its exit status, its two output
 * streams and the files it leaves on disk. Each test makes a temporary folder to serve as the home
 * directory and deletes it in a finally block. RunHeadlessWithErrors points the child's
 * environment at that folder, which keeps the saved data of whoever runs the tests out of play;
 * RunHeadless is the same call without the error text. Every run clears stage 1 with the move 1-0,
 * a clear being what gives the game progress to save.
 */
using System.Diagnostics;
using FusionTubes.Testing;

namespace App.Tests.Boot;

/// <summary>The headless command line as a real process: what it leaves in the player's saved data.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HeadlessDataTests
{
    /// <summary>
    /// The game's assembly must lie beside the test assembly; the current directory plays no part.
    /// </summary>
    private static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    [Fact]
    public void A_scripted_clear_leaves_the_players_progress_alone_unless_a_data_folder_is_named()
    {
        var home = Directory.CreateTempSubdirectory("fusion-home-");
        try
        {
            var (status, output) = RunHeadless(home.FullName, "--headless", "--stage", "1", "--moves", "1-0");
            Assert.Equal(0, status);
            Assert.Contains("result: cleared", output, StringComparison.Ordinal);
            // The search is recursive because a default data folder would be nested, as
            // .local/share is. It must run before the second part, which writes inside this same
            // home.
            Assert.Empty(Directory.GetFiles(home.FullName, "*", SearchOption.AllDirectories)); // nothing under the player's home

            string named = Path.Combine(home.FullName, "named");
            (status, _) = RunHeadless(home.FullName, "--headless", "--stage", "1", "--moves", "1-0", "--data-dir", named);
            Assert.Equal(0, status);
            // The counterpart that gives the empty home its meaning: the same clear does save once
            // a folder is named.
            Assert.Contains("\"GameData.StageNo\"", File.ReadAllText(Path.Combine(named, "settings.json")), StringComparison.Ordinal);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public void What_opening_a_damaged_settings_file_warns_of_is_printed_on_standard_error()
    {
        var home = Directory.CreateTempSubdirectory("fusion-home-");
        try
        {
            string data = Path.Combine(home.FullName, "data");
            Directory.CreateDirectory(data);
            // One damaged entry beside a sound one: 7.0 is valid JSON, but its decimal form is not
            // accepted as a whole number.
            File.WriteAllText(Path.Combine(data, "settings.json"), """{"version":1,"entries":{"Play.HighestStage":{"int":7.0},"Settings.Vibration":{"int":0}}}""");

            var (status, output, errors) = RunHeadlessWithErrors(home.FullName, "--headless", "--stage", "1", "--moves", "1-0", "--data-dir", data);

            // Damaged settings are a warning, not a failure: the stage is still played and the
            // status stays 0.
            Assert.Equal(0, status);
            Assert.Contains("result: cleared", output, StringComparison.Ordinal);
            Assert.Contains("[warning] Settings entry \"Play.HighestStage\"", errors, StringComparison.Ordinal);
            Assert.Contains("is not a whole number", errors, StringComparison.Ordinal);
            Assert.Contains("The damaged file is kept as", errors, StringComparison.Ordinal);
            // Exactly one copy of the damaged file is kept beside the settings; the end of its
            // name is left open.
            Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void A_clear_that_cannot_be_saved_says_so_on_standard_error()
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "file modes are a Unix matter");
        Requirement.Need(!Environment.IsPrivilegedProcess, "running as root, which file modes do not bind: this test needs an ordinary user");
        var home = Directory.CreateTempSubdirectory("fusion-home-");
        string data = Path.Combine(home.FullName, "data");
        try
        {
            Directory.CreateDirectory(data);
            // Read and execute without write lets the game enter and list the folder but not
            // create a file there, so only the saving fails.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);

            var (status, output, errors) = RunHeadlessWithErrors(home.FullName, "--headless", "--stage", "1", "--moves", "1-0", "--data-dir", data);

            Assert.Equal(0, status);
            Assert.Contains("result: cleared", output, StringComparison.Ordinal);
            Assert.Contains("[error] Settings could not be saved to \"" + Path.Combine(data, "settings.json") + "\"", errors, StringComparison.Ordinal);
        }
        finally
        {
            // Removing entries from a folder needs write permission on it, so the mode is restored
            // before the recursive delete.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            home.Delete(recursive: true);
        }
    }

    private static (int Status, string Output) RunHeadless(string home, params string[] args)
    {
        var (status, output, _) = RunHeadlessWithErrors(home, args);
        return (status, output);
    }

    private static (int Status, string Output, string Errors) RunHeadlessWithErrors(string home, params string[] args)
    {
        // Redirecting the streams and changing the environment both require that no shell starts
        // the process.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Game);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        // Set along with HOME because an inherited XDG_DATA_HOME would otherwise still point at
        // the real user's data.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        info.Environment.Remove("FUSIONTUBES_DATA_DIR");
        using var process = Process.Start(info)!;
        // Standard error is drained while standard output is being read. Reading them one after
        // the other could block both processes once the child had filled the pipe nobody was
        // reading.
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        // ExitCode may be read only after the process has ended.
        Assert.True(process.WaitForExit(60_000), "the headless run did not end");
        return (process.ExitCode, output, stderr.Result);
    }
}
