using System.Globalization;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>Opens the real window on a virtual screen, lets the gallery draw and photographs it.</summary>
public sealed class WindowSmokeTests
{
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

            Assert.True(run.ExitCode == 0, run.ToString());
            // Text is drawn with the installed fonts, not the bitmap fallback (which a font it may not open leads to).
            Assert.DoesNotContain("could not be loaded", run.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("No font file for", run.Errors, StringComparison.Ordinal);
            var png = PngReader.Read(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            foreach (int y in (int[])[40, 150, 280, 450, 700, 900])
                for (int x = 0; x < png.Width; x += 4) colours.Add(png.Rgb(x, y));
            Assert.NotEqual(png.Rgb(5, 5), png.Rgb(5, png.Height - 5));
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the sampled rows");
            // One button per selection state, each showing its own tint.
            var tints = Enumerable.Range(0, 5).Select(GalleryInterface.TintButtonSample).Select(p => png.Rgb(p.X, p.Y)).ToList();
            Assert.Equal(5, tints.Distinct().Count());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
