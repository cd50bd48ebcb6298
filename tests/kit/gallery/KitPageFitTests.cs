/*
 * Draws the kit page at several window sizes and checks the rectangles of its draw commands. A
 * first pass over the frame tests each picture and text against the window and finds the number
 * card and its caption; a second tests the caption's lines against the card. Failures are
 * collected and reported together, so one run shows everything that doesn't fit.
 */
using System.Drawing;
using Brindle.Gallery;
using Brindle.Tests.Effects;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace Brindle.Tests.Gallery;

/// <summary>The kit's page in windows of both shapes: whole, and every caption inside its card.</summary>
[Collection(SharedPoolCollection.Name)]
public sealed class KitPageFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 540)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    public void The_kit_page_is_whole_in_the_window_and_its_longest_caption_stays_in_its_card(int width, int height)
    {
        using var world = new TempWorld(width: width, height: height);
        world.World.Scenes.Register(GalleryPages.Engine, _ => new SceneObject("Events").AddComponent<EventDispatcher>());
        KitGallery.Register(world.World);
        world.Host.Start(GalleryPages.Kit);
        // The number display's third target, 98,765,432, has the longest caption; it comes 5.2 s in.
        world.Host.RunFrames(275);
        // At 0.02 s a frame, 275 frames are 5.5 s, just past the moment the third target appears.
        var frame = world.Host.Renderer.LastFrame.Items;
        var window = new RectangleF(0, 0, width, height);
        var failures = new List<string>();
        RectangleF? card = null;
        Text? target = null;
        foreach (ref readonly var c in frame)
        {
            // What the page's canvases draw: their pictures and texts.
            if (c.Source2 is not (Text or Image)) continue;
            var source = (Component)c.Source2;
            var r = Box(c);
            if (source is Image && source.SceneObject.Name == "Number display") card = r;
            if (c.Source2 is Text t && t.Content.Contains("98,765,432", StringComparison.Ordinal)) target = t;
            // The box is shrunk by one pixel on each side first, so an overhang of up to a pixel
            // is allowed: a left edge at -0.8 counts as 0.2.
            if (!window.Contains(RectangleF.Inflate(r, -1, -1))) failures.Add($"{source.SceneObject.Name} \"{c.Text}\" {r} leaves the window");
        }
        Assert.NotNull(card);
        Assert.NotNull(target);
        // A pass of its own, because card and caption must both be known first. This check has no
        // pixel of tolerance.
        foreach (ref readonly var c in frame)
            if (ReferenceEquals(c.Source2, target) && !card.Value.Contains(Box(c))) failures.Add($"the caption's line \"{c.Text}\" {Box(c)} leaves its card {card}");
        Assert.True(failures.Count == 0, $"{width}x{height}:\n{string.Join('\n', failures)}");
    }

    /// <summary>
    /// For text, Center holds the corner with the smallest x and y; for other kinds it is the
    /// middle. Sizes there may be negative, hence Abs: centre (100, 50) with size (40, -20) gives a
    /// box at (80, 40), 40 wide and 20 high.
    /// </summary>
    private static RectangleF Box(in DrawCommand c) => c.Kind == DrawKind.Text
        ? new RectangleF(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y)
        : new RectangleF(c.Center.X - (MathF.Abs(c.Size.X) / 2), c.Center.Y - (MathF.Abs(c.Size.Y) / 2), MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
}
