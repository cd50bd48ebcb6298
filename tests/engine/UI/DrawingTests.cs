/*
 * Checks which draw commands a frame holds, in what order, and with what colour, position and
 * text. Each test builds a small scene in a fresh InterfaceFixture, ticks the headless host and
 * inspects the recorded frame, either through DrawnBy and DrawOrder or directly. Commands drawn
 * later cover earlier ones, so the order checks stand for what ends up on top.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawingTests
{
    [Fact]
    public void Parents_draw_before_children_and_siblings_in_order()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.AddImage("Panel", 0, 0, 300, 300);
        var first = ui.AddImage("First", 10, 10, 50, 50, panel.Transform);
        var inner = ui.AddImage("Inner", 5, 5, 10, 10, first.Transform);
        var second = ui.AddImage("Second", 100, 10, 50, 50, panel.Transform);
        // A sibling of the panel, so it must come after the panel's whole subtree and not merely
        // after the panel.
        var after = ui.AddImage("After", 0, 400, 50, 50);

        ui.Host.Tick();

        var order = ui.DrawOrder().Where(s => s is Image).ToList();
        Assert.Equal([panel, first, inner, second, after], order);
    }

    /// <summary>
    /// The expected factor is the product of both alphas, 0.5 * 0.5 = 0.25, unless the inner group
    /// ignores its parents, which leaves its own 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 0.5f)]
    [InlineData(1f, 0.2f, false, 0.2f)]
    [InlineData(0f, 1f, false, 0f)]
    public void Canvas_group_alphas_multiply_down_the_hierarchy(float outerAlpha, float innerAlpha, bool innerIgnoresParents, float expected)
    {
        using var ui = new InterfaceFixture();
        var outer = ui.Place("Outer", 0, 0, 300, 300);
        outer.AddComponent<CanvasGroup>().Alpha = outerAlpha;
        var inner = InterfaceFixture.Place("Inner", outer.Transform, 0, 0, 300, 300);
        var group = inner.AddComponent<CanvasGroup>();
        group.Alpha = innerAlpha;
        group.IgnoreParentGroups = innerIgnoresParents;
        var image = ui.AddImage("Image", 10, 10, 50, 50, inner.Transform);
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        ui.Host.Tick();

        // A fully transparent image produces no command at all, so DrawnBy would fail here and the
        // count is checked instead.
        if (expected == 0f)
        {
            Assert.Equal(0, ui.Host.Renderer.CountDrawnBy(image));
            return;
        }
        var drawn = ui.DrawnBy(image).Color;
        // The image's own alpha takes part too: 0.8 * 0.25 = 0.2 in the first case. Green stays
        // 0.4 because group alpha must not darken the colour.
        Assert.Equal(0.8f * expected, drawn.A, 4);
        Assert.Equal(0.4f, drawn.G, 4);
    }

    [Fact]
    public void A_disabled_image_is_not_drawn_but_its_siblings_are()
    {
        using var ui = new InterfaceFixture();
        var hidden = ui.AddImage("Hidden", 0, 0, 50, 50);
        var shown = ui.AddImage("Shown", 0, 0, 50, 50);
        hidden.Enabled = false;

        ui.Host.Tick();

        Assert.Equal(0, ui.Host.Renderer.CountDrawnBy(hidden));
        Assert.Equal(1, ui.Host.Renderer.CountDrawnBy(shown));
    }

    [Fact]
    public void Fading_a_canvas_group_and_an_image_reaches_the_target_alpha()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 0, 0, 50, 50);
        image.Color = new Color(1f, 0.5f, 0f, 1f);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        var fadeIn = ui.Host.World.Tweens.Fade(group, 1f, 0.1f);
        var fadeOut = ui.Host.World.Tweens.Fade(image, 0.5f, 0.1f);
        // At 0.02 s a frame, 0.1 s takes about five frames, and seven leave room for completion.
        // The drawn alpha is then the group's 1 times the image's 0.5.
        ui.Host.RunFrames(7);

        Assert.True(fadeIn.IsComplete && fadeOut.IsComplete);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), image.Color);
        Assert.Equal(0.5f, ui.DrawnBy(image).Color.A);
    }

    [Fact]
    public void A_camera_canvas_draws_right_after_its_camera_and_an_overlay_canvas_last()
    {
        using var ui = new InterfaceFixture();
        // Created first, yet expected last, so creation order cannot explain the result.
        var overlayImage = ui.AddImage("Overlay", 0, 0, 50, 50);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var world = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        world.Sprite = Sprite.FromShape(ShapeKind.Circle, 1, 1);
        var cameraCanvas = new SceneObject("CameraCanvas").AddComponent<Canvas>();
        cameraCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        cameraCanvas.Camera = camera;
        var cameraImage = ui.AddImage("OnCamera", 0, 0, 50, 50, cameraCanvas.Transform);

        ui.Host.Tick();

        var order = ui.DrawOrder();
        // The sprite is what the camera draws, so the camera canvas must follow it directly with
        // nothing in between.
        Assert.Equal(order.IndexOf(world) + 1, order.IndexOf(cameraImage));
        Assert.Equal(order.Count - 1, order.IndexOf(overlayImage));
    }

    [Fact]
    public void A_text_wraps_in_its_rect_and_aligns_inside_it()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Place("Label", 100, 500, 80, 200).AddComponent<Text>();
        // Two words and a space need 40 + 10 + 40 = 90 units and the label is 80 wide, so the text
        // breaks into two lines.
        text.Content = "aaaa bbbb";
        text.FontSize = 20; // the headless measurer makes a character 10 wide, so a word is 40
        text.Alignment = TextAnchor.UpperRight;

        ui.Host.Tick();

        var runs = ui.Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(["aaaa ", "bbbb"], runs.Select(r => r.Text));
        // For text, the command's centre field holds the run's top-left corner. The label's top is
        // at 500 + 200 = 700, which is 260 on screen.
        Assert.Equal(960 - 700, runs[0].Center.Y);
        Assert.True(runs[1].Center.Y > runs[0].Center.Y);
        // The right edge is 100 + 80 = 180. The second run is used because the first carries a
        // trailing space.
        Assert.Equal(180f, runs[1].Center.X + runs[1].Size.X, 3);
    }

    [Fact]
    public void Rich_text_tags_are_read_only_when_rich_text_is_on()
    {
        using var ui = new InterfaceFixture();
        var rich = ui.Place("Rich", 0, 500, 500, 100).AddComponent<Text>();
        rich.Content = "<b>Stage</b> 12";
        var plain = ui.Place("Plain", 0, 300, 500, 100).AddComponent<Text>();
        plain.Content = "<b>Stage</b> 12";
        plain.RichText = false;

        ui.Host.Tick();

        var texts = ui.Host.Renderer.Texts();
        // The bold part and the rest differ in style, so the rich text becomes two runs, while the
        // plain one keeps its tags as literal text in a single run.
        Assert.Equal(["Stage", " 12", "<b>Stage</b> 12"], texts);
    }
}
