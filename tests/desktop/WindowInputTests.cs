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
}
