/*
 * Runs the built game as a separate process under xvfb-run, has it save a screenshot after a set
 * number of frames, and checks pixels of that picture. Both tests follow the same path: find
 * xvfb-run, start the game with a temporary folder for picture and data, wait at most two minutes,
 * check the exit code, then read the PNG. Without xvfb-run they fail on CI and pass with a message
 * elsewhere. The first test judges the picture by its variety of colours, the second by a point
 * inside and a point outside the window shown.
 */
using System.Diagnostics;
using Engine.Desktop;

using FusionTubes.Testing;

namespace App.Tests.Desktop;

/// <summary>Opens the real window on a virtual screen, lets the game (or the gallery) draw and photographs it.</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// The values are the extra argument, the frames to run before the picture, and a colour count
    /// that the picture must exceed.
    /// </summary>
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
            // For xvfb-run, -a picks a free display number and -s passes the screen setup, here
            // large enough for the 540 by 960 window. ArgumentList keeps each entry whole, so the
            // spaces inside the -screen entry need no quotes. The data folder lies in the
            // temporary directory, which keeps the run away from a player's saved data.
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", game,
                         "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data")])
                info.ArgumentList.Add(a);
            // Skipped when empty, since adding it would hand the game an empty argument.
            if (mode.Length > 0) info.ArgumentList.Add(mode);

            using var process = Process.Start(info)!;
            // Both pipes are read from the start. If they were read only after the exit, a full
            // pipe would block the game and it would never exit.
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
                    // The started process is xvfb-run and the game runs beneath it, so the whole
                    // tree has to be ended.
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("the game did not exit after its frames");
                }
            }
            // The message is built before the check, so both outputs are awaited on success as
            // well.
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{await stdout}\n{await stderr}");

            var png = PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            // Six rows with a sample every 4 pixels give 6 times 135, or 810 samples, spread over
            // the height of the picture.
            foreach (int y in (int[])[40, 150, 280, 450, 700, 900])
                for (int x = 0; x < png.Width; x += 4) colours.Add(png.Rgb(x, y));
            // The sky or the header band makes the top and bottom rows differ; shapes and text add many more.
            Assert.NotEqual(png.Rgb(5, 5), png.Rgb(5, png.Height - 5));
            Assert.True(colours.Count > minimumColours, $"only {colours.Count} colours in the sampled rows");

            if (mode == "--gallery")
            {
                // One button per selection state, each showing its own tint.
                var tints = Enumerable.Range(0, 5).Select(i => GalleryInterface.TintButtonSample(i)).Select(p => png.Rgb(p.X, p.Y)).ToList();
                // Two states drawn with the same tint would leave fewer than five distinct
                // colours.
                Assert.Equal(5, tints.Distinct().Count());
            }
        }
        finally
        {
            // In the finally block, so the picture and the game's data go away after a failed
            // check too.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game's windows in the real window: the debug panel over the game, the settings screen and a text window.</summary>
    [Theory]
    [InlineData("--debug --stage 4", 80, "panel")]
    [InlineData("--gallery --gallery-page settings", 40, "settings")]
    [InlineData("--gallery --gallery-page text", 40, "text")]
    public async Task The_windows_draw_in_the_real_window(string args, int frames, string what)
    {
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            Console.WriteLine("SKIPPED: xvfb-run is not installed: the window test did not run.");
            return;
        }
        string dir = Directory.CreateTempSubdirectory("fusion-windows").FullName;
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "FusionTubes.dll"),
                         "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data")])
                info.ArgumentList.Add(a);
            // Split at spaces, so "--debug --stage 4" becomes three arguments; a value that itself
            // contains a space could not be passed this way.
            foreach (var a in args.Split(' ')) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try { await process.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException)
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("the game did not exit after its frames");
                }
            }
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{await stdout}\n{await stderr}");
            var png = PngReader.Read(File.ReadAllBytes(shot));
            // Unpacks a colour with red in bits 16 to 23, green in 8 to 15 and blue in 0 to 7:
            // 0x102030 gives (16, 32, 48).
            static (int R, int G, int B) Rgb(uint c) => ((int)(c >> 16) & 255, (int)(c >> 8) & 255, (int)c & 255);
            // One point inside the window and one beside it, in pixels of the 540 by 960 picture.
            // They depend on the layout, so moving or resizing a window means choosing them again.
            var (inside, outside) = what switch
            {
                "panel" => (Rgb(png.Rgb(240, 800)), Rgb(png.Rgb(505, 800))),
                "settings" => (Rgb(png.Rgb(90, 720)), Rgb(png.Rgb(270, 900))),
                _ => (Rgb(png.Rgb(50, 850)), Rgb(png.Rgb(270, 940))),
            };
            if (what == "panel")
            {
                // The panel is tested as dark on a bright game, the other windows below as light
                // paper on a dimmed screen, so the limits are reversed.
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
                // Green has to lead red by more than 40, which a grey track, with equal parts,
                // cannot do.
                var track = Rgb(png.Rgb(384, 330)); // the sound switch, on
                Assert.True(track.G > track.R + 40, $"the sound switch should stand at on (green): {track}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder holds the file.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        // An unset PATH becomes "", which splits into one empty entry; that is skipped and the
        // result is null.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty folder with the name gives the bare name, which would be looked
            // up in the current directory.
            if (folder.Length == 0) continue;
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
