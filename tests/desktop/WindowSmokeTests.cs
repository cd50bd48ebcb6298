/*
 * Runs the probe program as a child process on a virtual screen and judges the picture it saves by
 * sampling pixels. Each test passes the child a scene name and paths inside its own temporary
 * directory, and reads the PNG only after the child has exited. The gradient test takes its
 * coordinates and text from the same constants the probe builds its scene with, so both sides move
 * together.
 */
using System.Globalization;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>Opens the real window on a virtual screen, lets the gallery draw and photographs it.</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// The probe is looked for beside the test assembly, so it must be built into the same output
    /// directory.
    /// </summary>
    internal static string Probe => Path.Combine(AppContext.BaseDirectory, "WindowProbe.dll");

    [SkippableFact]
    public async Task The_gallery_draws_every_kind_of_picture_at_the_default_size()
    {
        Requirement.NeedProgram("fc-match", "the window test's fonts can be found");
        string dir = Directory.CreateTempSubdirectory("fusion-gallery").FullName;
        try
        {
            string shot = Path.Combine(dir, "gallery.png");
            var run = await ChildProcess.RunOnVirtualScreenAsync(Probe,
                ["gallery", shot, 30.ToString(CultureInfo.InvariantCulture), Path.Combine(dir, "data")]);

            // Checked before the picture is opened, so a failed child reports its own output
            // rather than a missing file.
            Assert.True(run.ExitCode == 0, run.ToString());
            WindowShot.AssertFontsLoaded(run);
            var png = WindowShot.ReadDesignSized(shot, colours: 50);
            // One button per selection state, each showing its own tint.
            var tints = Enumerable.Range(0, 5).Select(GalleryInterface.TintButtonSample).Select(p => png.Rgb(p.X, p.Y)).ToList();
            Assert.Equal(5, tints.Distinct().Count());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task Gradients_across_a_panel_and_across_each_letter_are_drawn_with_a_colour_per_vertex()
    {
        Requirement.NeedProgram("fc-match", "the window test's fonts can be found");
        string dir = Directory.CreateTempSubdirectory("fusion-gradient").FullName;
        try
        {
            string shot = Path.Combine(dir, "gradient.png");
            var run = await ChildProcess.RunOnVirtualScreenAsync(Probe, ["gradient", shot, Path.Combine(dir, "data")]);
            Assert.True(run.ExitCode == 0, run.ToString());
            var png = PngReader.Read(File.ReadAllBytes(shot));

            // The panel: red at its left edge, blue at its right, halfway between in the middle, on every row.
            var panel = WindowProbe.GradientProbe.Panel;
            // Rows 105, 160 and 215 for a panel at top 100 with height 120.
            foreach (int y in (int[])[panel.Top + 5, panel.Top + panel.Height / 2, panel.Top + panel.Height - 5])
            {
                // Three pixels inside the edge the blend is only 3/500 of the way, so red is still
                // about 253.
                var left = WindowShot.Channels(png.Rgb(panel.Left + 3, y));
                var middle = WindowShot.Channels(png.Rgb(panel.Left + panel.Width / 2, y));
                var right = WindowShot.Channels(png.Rgb(panel.Left + panel.Width - 3, y));
                Assert.True(left.R > 230 && left.B < 25, $"row {y}: the left edge is not red: {left}");
                Assert.True(right.B > 230 && right.R < 25, $"row {y}: the right edge is not blue: {right}");
                Assert.True(Math.Abs(middle.R - middle.B) < 30 && middle.R > 100, $"row {y}: the middle is not halfway: {middle}");
            }

            // The letters: along a row through their legs, each letter turns from red to blue, and the next starts red again.
            var letters = WindowProbe.GradientProbe.Letters;
            int row = letters.Top + letters.Height / 2 + 30;
            // Red and blue sum to about 255 anywhere in the blend and to 0 on the black
            // background, so the limit keeps well-covered letter pixels. R - B then falls from
            // positive to negative across a letter.
            var lit = Enumerable.Range(0, png.Width).Select(x => WindowShot.Channels(png.Rgb(x, row))).Where(c => c.R + c.B > 200).Select(c => c.R - c.B).ToList();
            Assert.True(lit.Count > 40, $"only {lit.Count} lit pixels on row {row}");
            Assert.True(lit[0] > 80 && lit[^1] < -80, $"the line does not run from red to blue: {lit[0]} … {lit[^1]}");
            // Gaps were filtered out, so a letter's last blue pixel is followed directly by the
            // next one's first red pixel, a jump far above 100. Four letters give three jumps; one
            // blend across the whole line would give none.
            int restarts = lit.Zip(lit.Skip(1)).Count(p => p.Second - p.First > 100);
            Assert.True(restarts == WindowProbe.GradientProbe.Text.Length - 1, $"{restarts} letters start red again after a blue one, not {WindowProbe.GradientProbe.Text.Length - 1}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
