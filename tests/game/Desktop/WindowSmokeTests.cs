using System.Diagnostics;
using Engine.Desktop;

using FusionTubes.Testing;

namespace App.Tests.Desktop;

/// <summary>Opens the real window on a virtual screen, lets the game (or the gallery) draw and photographs it.</summary>
public sealed class WindowSmokeTests
{
    [Theory]
    [InlineData("--gallery", 30, 50)]
    [InlineData("", 90, 12)] // the game: its stage is built and the curtain open by then
    public async Task The_window_draws_a_picture_at_the_default_size(string mode, int frames, int minimumColours)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            // CI installs a virtual screen, so there its absence is a fault; elsewhere the test has nothing to run on.
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            Console.WriteLine("xvfb-run is not installed: the window smoke test did not run.");
            return;
        }

        string dir = Directory.CreateTempSubdirectory("fusion-smoke").FullName;
        try
        {
            string shot = Path.Combine(dir, "gallery.png");
            string game = Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll");
            var info = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", game,
                         "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data")])
                info.ArgumentList.Add(a);
            if (mode.Length > 0) info.ArgumentList.Add(mode);

            using var process = Process.Start(info)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try
                {
                    await process.WaitForExitAsync(limit.Token);
                }
                catch (OperationCanceledException)
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("the game did not exit after its frames");
                }
            }
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{await stdout}\n{await stderr}");

            var png = PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            foreach (int y in (int[])[40, 150, 280, 450, 700, 900])
                for (int x = 0; x < png.Width; x += 4) colours.Add(png.Rgb(x, y));
            // The sky or the header band makes the top and bottom rows differ; shapes and text add many more.
            Assert.NotEqual(png.Rgb(5, 5), png.Rgb(5, png.Height - 5));
            Assert.True(colours.Count > minimumColours, $"only {colours.Count} colours in the sampled rows");

            if (mode == "--gallery")
            {
                // One button per selection state, each showing its own tint.
                var tints = Enumerable.Range(0, 5).Select(i => GalleryInterface.TintButtonSample(i)).Select(p => png.Rgb(p.X, p.Y)).ToList();
                Assert.Equal(5, tints.Distinct().Count());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
