using System.Globalization;
using FusionTubes.Testing;

namespace App.Tests.Window;

/// <summary>Runs the built game in a real window on a virtual screen and photographs it.</summary>
public sealed class WindowSmokeTests
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");

    [SkippableFact]
    public async Task The_game_draws_its_stage_at_the_default_size()
    {
        Requirement.NeedProgram("fc-match", "the window test's fonts can be found");
        string dir = Directory.CreateTempSubdirectory("fusion-smoke").FullName;
        try
        {
            string shot = Path.Combine(dir, "game.png");
            // By frame 90 the stage is built and the curtain open.
            var run = await ChildProcess.RunOnVirtualScreenAsync(Game,
                ["--screenshot", shot, "--frames", 90.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data")]);

            Assert.True(run.ExitCode == 0, run.ToString());
            WindowShot.AssertFontsLoaded(run);
            // The sky or the header band makes the top and bottom rows differ; shapes and text add many more colours.
            WindowShot.ReadDesignSized(shot, colours: 12);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game's windows in the real window: the debug panel over the game, the settings screen and a text window.</summary>
    [SkippableTheory]
    [InlineData("--debug --stage 4", 80, "panel")]
    [InlineData("--gallery --gallery-page settings", 40, "settings")]
    [InlineData("--gallery --gallery-page text", 40, "text")]
    public async Task The_windows_draw_in_the_real_window(string args, int frames, string what)
    {
        string dir = Directory.CreateTempSubdirectory("fusion-windows").FullName;
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var run = await ChildProcess.RunOnVirtualScreenAsync(Game,
                ["--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), .. args.Split(' ')]);
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = PngReader.Read(File.ReadAllBytes(shot));
            var (inside, outside) = what switch
            {
                "panel" => (WindowShot.Channels(png.Rgb(240, 800)), WindowShot.Channels(png.Rgb(505, 800))),
                "settings" => (WindowShot.Channels(png.Rgb(90, 720)), WindowShot.Channels(png.Rgb(270, 900))),
                _ => (WindowShot.Channels(png.Rgb(50, 850)), WindowShot.Channels(png.Rgb(270, 940))),
            };
            if (what == "panel")
            {
                Assert.True(inside is { R: < 50, G: < 50, B: < 60 }, $"the panel's column is not dark: {inside}");
                Assert.True(outside.B > 100, $"beside the panel the game should show, dimmed: {outside}");
            }
            else
            {
                Assert.True(inside is { R: > 220, G: > 220, B: > 210 }, $"the window's paper is not there: {inside}");
                Assert.True(outside.R < 140 && outside.G < 140, $"around the window the screen should be dimmed: {outside}");
            }
            if (what == "settings")
            {
                var track = WindowShot.Channels(png.Rgb(384, 330)); // the sound switch, on
                Assert.True(track.G > track.R + 40, $"the sound switch should stand at on (green): {track}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_screenshot_that_cannot_be_written_says_why_and_the_run_ends_with_status_1()
    {
        string dir = Directory.CreateTempSubdirectory("fusion-shot").FullName;
        try
        {
            // The folder the picture should go in is a file.
            string blocker = Path.Combine(dir, "blocker");
            File.WriteAllText(blocker, "a file, not a folder");
            string shot = Path.Combine(blocker, "shot.png");
            var run = await ChildProcess.RunOnVirtualScreenAsync(Game, ["--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data")]);

            Assert.True(run.ExitCode == 1, run.ToString());
            string said = run.Output + run.Errors;
            Assert.Contains($"Could not write the screenshot \"{shot}\": ", said, StringComparison.Ordinal);
            // The system's reason follows, naming what stood in the way.
            Assert.Matches($"Could not write the screenshot \"[^\"]+\": .*{System.Text.RegularExpressions.Regex.Escape(blocker)}.*\\.", said);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
