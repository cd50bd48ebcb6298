/*
 * Starts the built game as a child process on Linux without a usable X11 display and checks how it
 * ends: exit status 1, a single line of error output that names the cause and xvfb-run, and
 * nothing on standard output.
 */
using FusionTubes.Testing;

namespace App.Tests.Window;

/// <summary>The game started where no window can open: a sentence and status 1, not a crash.</summary>
public sealed class NoDisplayTests
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    [SkippableTheory]
    [InlineData(null, "DISPLAY is empty")]
    [InlineData(":4711", "\":4711\" could not be opened")]
    public async Task Without_a_display_the_game_says_what_to_do_and_exits_with_status_1(string? display, string cause)
    {
        Requirement.Need(OperatingSystem.IsLinux(), "the window opens through X11 on Linux only");
        string dir = Directory.CreateTempSubdirectory("fusion-nodisplay").FullName;
        try
        {
            // WAYLAND_DISPLAY is null in both cases, so DISPLAY alone decides which cause is
            // reported.
            var run = await ChildProcess.RunDotnetAsync(Game, ["--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

            Assert.True(run.ExitCode == 1, run.ToString());
            string error = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(cause, error, StringComparison.Ordinal);
            Assert.Contains("xvfb-run", error, StringComparison.Ordinal);
            Assert.Empty(run.Output);
            // The data folder is only named on the command line and not created here, so finding
            // it would mean the game had made it.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "nothing is saved by a game that never opened");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
