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
            // Text is drawn with the installed fonts, not the bitmap fallback (which a font it may not open leads to).
            Assert.DoesNotContain("could not be loaded", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("No font file for", run.Errors, StringComparison.Ordinal);
            var png = PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            foreach (int y in (int[])[40, 150, 280, 450, 700, 900])
                for (int x = 0; x < png.Width; x += 4) colours.Add(png.Rgb(x, y));
            // The sky or the header band makes the top and bottom rows differ; shapes and text add many more.
            Assert.NotEqual(png.Rgb(5, 5), png.Rgb(5, png.Height - 5));
            Assert.True(colours.Count > 12, $"only {colours.Count} colours in the sampled rows");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
