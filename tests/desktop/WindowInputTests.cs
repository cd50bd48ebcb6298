using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>
/// Real clicks and keys sent to the window through the X server, each burst arriving within one frame:
/// what a quick mouse click or a touchpad tap looks like to the window.
/// </summary>
public sealed class WindowInputTests
{
    [SkippableFact]
    public async Task Clicks_and_keys_within_one_frame_all_arrive_chords_keep_their_modifiers_and_the_host_keeps_its_full_screen_keys()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-input").FullName;
        try
        {
            var run = await ChildProcess.RunOnVirtualScreenAsync(WindowSmokeTests.Probe, ["input", Path.Combine(dir, "data")]);

            Requirement.Need(!run.Output.Contains("no-xtest", StringComparison.Ordinal), $"the X test extension is missing ({run.Output.Trim()})");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("Input is read once a frame", run.Errors, StringComparison.Ordinal);
            // The button takes its click and the world its own; R reaches the game; Alt+Enter goes to the
            // host alone, which switches to full screen.
            // Ctrl+Y and Shift+Tab, their events 12 ms apart, each count once with their modifier, whichever
            // frames they fell in.
            Assert.Contains("button=1 worldPress=1 worldRelease=1 r=1 enter=0 fullscreen=True ctrlY=1 shiftTab=1", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task The_window_comes_back_from_full_screen_where_the_player_left_it_and_as_large()
    {
        string xdotool = Requirement.NeedProgram("xdotool", "the full-screen test's move of the window, as a player drags it");
        string dir = Directory.CreateTempSubdirectory("fusion-fullscreen").FullName;
        try
        {
            string screen = Path.Combine(dir, "screen");
            var probe = ChildProcess.RunOnVirtualScreenAsync(WindowSmokeTests.Probe, ["fullscreen", Path.Combine(dir, "data")], null, screen);
            // Moved and sized through the X server, not by the window itself: what the window library keeps
            // of its own place does not know of it.
            string? moved = null;
            for (int i = 0; i < 80 && moved is null && !probe.IsCompleted; i++)
            {
                await Task.Delay(250);
                if (!File.Exists(screen) || await File.ReadAllLinesAsync(screen) is not [var display, .. var rest]) continue;
                var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["XAUTHORITY"] = rest.FirstOrDefault() };
                var find = await ChildProcess.RunAsync(xdotool, ["search", "--onlyvisible", "--name", "."], environment);
                string window = find.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                if (window.Length == 0) continue;
                var move = await ChildProcess.RunAsync(xdotool, ["windowsize", window, "600", "700", "windowmove", window, "210", "130"], environment);
                if (move.ExitCode == 0) moved = window;
            }
            var run = await probe;

            Requirement.Need(!run.Output.Contains("no-xtest", StringComparison.Ordinal), $"the X test extension is missing ({run.Output.Trim()})");
            Assert.True(moved is not null, $"the window was never found to move: {run}");
            Assert.True(run.ExitCode == 0, run.ToString());
            // Full screen fills the virtual screen; back, the window is where and as large as before.
            Assert.Contains("before=210,130 600x700 during=0,0 1280x1024 full after=210,130 600x700", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
