/*
 * Starts the built game as a child process whose home is a temporary folder, clears stage 1 with
 * one move, and looks at the files left behind. The test does this twice in the same home, first
 * without and then with --data-dir, and deletes the folder at the end whatever happens.
 */
using System.Diagnostics;

namespace App.Tests.Boot;

/// <summary>The headless command line as a real process: what it leaves in the player's saved data.</summary>
public sealed class HeadlessDataTests
{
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
            Assert.Empty(Directory.GetFiles(home.FullName, "*", SearchOption.AllDirectories)); // nothing under the player's home

            // This folder lies inside the temporary home, so the check for an empty home has to
            // come before the second run.
            string named = Path.Combine(home.FullName, "named");
            (status, _) = RunHeadless(home.FullName, "--headless", "--stage", "1", "--moves", "1-0", "--data-dir", named);
            Assert.Equal(0, status);
            Assert.Contains("\"GameData.StageNo\"", File.ReadAllText(Path.Combine(named, "settings.json")), StringComparison.Ordinal);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static (int Status, string Output) RunHeadless(string home, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Game);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child inherits the test runner's environment, so both home variables are redirected
        // and the data folder variable is removed; otherwise settings of the machine could decide
        // where the child saves.
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        info.Environment.Remove("FUSIONTUBES_DATA_DIR");
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while output is read to its end. Reading
        // them in turn could hang both processes once the child fills the pipe nobody is reading.
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the headless run did not end");
        _ = stderr.Result;
        return (process.ExitCode, output);
    }
}
