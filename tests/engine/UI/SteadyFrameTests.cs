/*
 * Checks that an unchanging interface adds no managed allocations to those of the bare frame loop.
 * It builds a screen that mixes a translucent group, a button with rich text and a scrolling,
 * wrapped text, lets it settle, and compares its bytes over 20 frames with those of a host that
 * has no interface.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_steady_interface_frame_allocates_nothing_beyond_the_frame_loop()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.AddImage("Panel", 0, 0, 540, 960);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100, panel.Transform);
        var label = new SceneObject("Label", button.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "<b>Next</b> stage";
        var viewport = ui.AddImage("Viewport", 100, 300, 200, 200, panel.Transform);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var body = new SceneObject("Body", viewport.Transform).AddComponent<Text>();
        body.FitHeight = true;
        body.Content = "a long text that wraps over several lines in the viewport";
        view.Content = body.RectTransform;
        // The pointer rests on the button, so hovering is part of the measured frames.
        ui.MovePointer(new Vector2(150, 150));
        // Five frames let first-time work such as layout finish before counting; the bare host
        // gets the same warm-up.
        ui.Host.RunFrames(5);

        long interfaceFrames = AllocatedOver(ui.Host, 20);

        using var bare = new HeadlessHost();
        bare.RunFrames(5);
        Assert.Equal(AllocatedOver(bare, 20), interfaceFrames);
    }

    /// <summary>Bytes allocated by <paramref name="frames"/> frames; the frame loop's own share is the baseline.</summary>
    private static long AllocatedOver(HeadlessHost host, int frames)
    {
        // The counter covers the calling thread only, so allocations on other threads do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
