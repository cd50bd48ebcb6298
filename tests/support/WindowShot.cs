namespace FusionTubes.Testing;

/// <summary>Checks on a window run and the screenshot it wrote, shared by the window tests of every layer.</summary>
public static class WindowShot
{
    /// <summary>Text was drawn with the installed fonts, not the bitmap fallback (which a font it may not open leads to).</summary>
    public static void AssertFontsLoaded(ChildResult run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Assert.DoesNotContain("could not be loaded", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("No font file for", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads <paramref name="file"/>, a picture of the 540 x 960 window with content: its top and bottom rows
    /// differ (the sky, or a band), and rows sampled down the window hold more than <paramref name="colours"/> colours.
    /// </summary>
    public static PngReader ReadDesignSized(string file, int colours)
    {
        var png = PngReader.Read(File.ReadAllBytes(file));
        Assert.Equal((540, 960), (png.Width, png.Height));
        var seen = new HashSet<uint>();
        foreach (int y in (int[])[40, 150, 280, 450, 700, 900])
            for (int x = 0; x < png.Width; x += 4) seen.Add(png.Rgb(x, y));
        Assert.NotEqual(png.Rgb(5, 5), png.Rgb(5, png.Height - 5));
        Assert.True(seen.Count > colours, $"only {seen.Count} colours in the sampled rows");
        return png;
    }

    /// <summary>A pixel's red, green and blue, from <see cref="PngReader.Rgb"/>.</summary>
    public static (int R, int G, int B) Channels(uint rgb) => ((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);
}
