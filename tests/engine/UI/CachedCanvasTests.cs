/*
 * Checks that a canvas which has already settled still reacts to changes in layout, hierarchy,
 * settings and pointer targets. Each test builds its own InterfaceFixture, runs three frames so
 * that stored state exists, makes a change, ticks, and reads the last frame's draw commands or the
 * dispatcher's hover target. Without the settling frames there would be little stored state to go
 * stale. Layout is given in canvas units from the bottom-left corner, while drawn centres count y
 * down from the top of the 960-pixel screen. Pointer positions count y up, so (150, 150) lies
 * inside a button placed at (100, 100) with size 100.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The canvas keeps its walk, its frames and its last pointer hit between frames; each change must still show at once.</summary>
public sealed class CachedCanvasTests
{
    /// <summary>
    /// Reads the one command the source drew in the last frame. DrawnBy fails the test when there
    /// is no command or more than one, so each comparison also proves that the source drew exactly
    /// once.
    /// </summary>
    private static (Vector2 Center, Vector2 Size) Drawn(InterfaceFixture ui, object source)
    {
        var c = ui.DrawnBy(source);
        return (c.Center, c.Size);
    }

    /// <summary>
    /// The steps build on each other: values set earlier stay in force, so changing their order
    /// changes the expected numbers further down.
    /// </summary>
    [Fact]
    public void A_change_of_anchors_size_pivot_or_position_shows_in_the_next_frame()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 100, 100, 200, 100);
        var image = new SceneObject("Image", parent.Transform).AddComponent<Image>();
        var rt = image.RectTransform;
        rt.SizeDelta = new Vector2(40, 20);
        ui.Host.RunFrames(3);
        // The parent's centre is (100 + 200 / 2, 100 + 100 / 2) = (200, 150), which is 960 - 150 =
        // 810 on screen. The image keeps its initial anchors and pivot and lands exactly there.
        Assert.Equal((new Vector2(200, 810), new Vector2(40, 20)), Drawn(ui, image));

        // With the anchors on opposite corners the size delta is added to the parent's size: 200 +
        // 40 by 100 + 20.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        ui.Host.Tick();
        Assert.Equal((new Vector2(200, 810), new Vector2(240, 120)), Drawn(ui, image));

        rt.SizeDelta = Vector2.Zero;
        ui.Host.Tick();
        Assert.Equal((new Vector2(200, 810), new Vector2(200, 100)), Drawn(ui, image));

        // The offset counts y upwards, so +5 raises the centre to 155 and lowers the screen value
        // to 805.
        rt.AnchoredPosition = new Vector2(10, 5);
        ui.Host.Tick();
        Assert.Equal((new Vector2(210, 805), new Vector2(200, 100)), Drawn(ui, image));

        // The anchored position (10, 5) still applies, now from the parent's bottom-left corner:
        // corner (110, 105), centre (120, 115), screen y 960 - 115 = 845.
        rt.Pivot = Vector2.Zero;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(20, 20);
        ui.Host.Tick();
        Assert.Equal((new Vector2(120, 845), new Vector2(20, 20)), Drawn(ui, image));
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_children()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 100, 100, 200, 100);
        var image = ui.AddImage("Image", 10, 10, 20, 20, parent.Transform);
        ui.Host.RunFrames(3);

        // Only the parent is touched, so the child must be laid out again without a change of its
        // own: x is 300 + 10 + 10 and y is 960 - (400 + 10 + 10) = 540.
        parent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 400);
        ui.Host.Tick();

        Assert.Equal((new Vector2(320, 540), new Vector2(20, 20)), Drawn(ui, image));
    }

    [Fact]
    public void A_new_parent_lays_the_object_out_in_its_rectangle()
    {
        using var ui = new InterfaceFixture();
        var a = ui.Place("A", 0, 0, 100, 100);
        var b = ui.Place("B", 200, 300, 100, 100);
        var image = ui.AddImage("Image", 10, 10, 20, 20, a.Transform);
        ui.Host.RunFrames(3);

        // Without keeping the world position, the offset (10, 10) now counts from B's corner:
        // centre (220, 320), screen y 640.
        image.Transform.SetParent(b.Transform, keepWorldPosition: false);
        ui.Host.Tick();

        Assert.Equal((new Vector2(220, 640), new Vector2(20, 20)), Drawn(ui, image));
    }

    [Fact]
    public void A_scale_change_on_an_ancestor_shows_in_the_next_frame()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 100, 100, 200, 100);
        var image = ui.AddImage("Image", 20, 10, 40, 20, parent.Transform);
        ui.Host.RunFrames(3);

        // Place sets the pivot to the bottom-left corner, so the parent scales about (100, 100)
        // and the child's offset scales along with its size.
        parent.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        ui.Host.Tick();

        // Drawn at (110, 120) size (20, 40) in canvas units; screen y runs down from 960.
        Assert.Equal((new Vector2(120, 820), new Vector2(20, 40)), Drawn(ui, image));
    }

    [Fact]
    public void Deactivating_and_reactivating_a_subtree_removes_and_restores_its_drawing()
    {
        using var ui = new InterfaceFixture();
        var panel = ui.Place("Panel", 0, 0, 540, 960);
        var image = ui.AddImage("Image", 10, 10, 20, 20, panel.Transform);
        ui.Host.RunFrames(3);

        panel.SetActive(false);
        ui.Host.Tick();
        Assert.Equal(0, ui.Host.Renderer.CountDrawnBy(image));

        // Moved while hidden: bringing back the layout from before the deactivation would give the
        // old place. The new centre is (60, 70), so screen y is 890.
        image.RectTransform.AnchoredPosition = new Vector2(50, 60);
        panel.SetActive(true);
        ui.Host.Tick();
        Assert.Equal((new Vector2(60, 890), new Vector2(20, 20)), Drawn(ui, image));
    }

    [Fact]
    public void Disabling_a_graphic_and_adding_a_new_one_show_in_the_next_frame()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 10, 10, 20, 20);
        ui.Host.RunFrames(3);

        // One graphic goes and another arrives on the same object before a single tick, so both
        // changes must be picked up together.
        image.Enabled = false;
        var text = image.SceneObject.AddComponent<Text>();
        text.Content = "hi";
        ui.Host.Tick();

        Assert.Equal(0, ui.Host.Renderer.CountDrawnBy(image));
        Assert.Equal(1, ui.Host.Renderer.CountDrawnBy(text));
    }

    [Fact]
    public void A_sibling_moved_last_is_drawn_last()
    {
        using var ui = new InterfaceFixture();
        var a = ui.AddImage("A", 0, 0, 10, 10);
        var b = ui.AddImage("B", 0, 0, 10, 10);
        ui.Host.RunFrames(3);
        Assert.Equal([a, b], ui.DrawOrder().OfType<Image>());

        // Both images share one rectangle, so nothing but the sibling order can tell them apart in
        // the frame.
        a.Transform.SetAsLastSibling();
        ui.Host.Tick();

        Assert.Equal([b, a], ui.DrawOrder().OfType<Image>());
    }

    [Fact]
    public void A_new_screen_size_rescales_a_canvas_that_scales_with_the_screen()
    {
        using var ui = new InterfaceFixture();
        var scaler = ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var image = ui.AddImage("Image", 0, 0, 0, 0);
        image.RectTransform.Stretch();
        ui.Host.RunFrames(3);
        Assert.Equal((new Vector2(270, 480), new Vector2(540, 960)), Drawn(ui, image));

        ui.Host.World.Screen.Resize(1080, 1920);
        ui.Host.Tick();
        Assert.Equal((new Vector2(540, 960), new Vector2(1080, 1920)), Drawn(ui, image));

        // A fully stretched image fills the screen at any scale, so an inset is needed to reveal
        // the scale itself. A 1080-wide reference on a 1080-wide screen gives scale 1, hence 1080
        // - 40 = 1040 pixels and a centre at 520.
        image.RectTransform.SizeDelta = new Vector2(-40, 0);
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        ui.Host.Tick();
        Assert.Equal((new Vector2(520, 960), new Vector2(1040, 1920)), Drawn(ui, image)); // pivot at the left edge
    }

    [Fact]
    public void A_panel_shown_under_a_resting_pointer_takes_the_hover()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        // Added after the button, the panel lies on top of it, and it starts hidden so that the
        // pointer first settles on the button.
        var panel = ui.AddImage("Panel", 0, 0, 540, 960);
        panel.SceneObject.SetActive(false);
        ui.MovePointer(new Vector2(150, 150));
        ui.Host.RunFrames(3);
        Assert.Equal(button.SceneObject, ui.Dispatcher.Hovered);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        // No pointer event is sent from here on; the hover must change because the scene under the
        // pointer did.
        panel.SceneObject.SetActive(true);
        ui.Host.Tick();

        Assert.Equal(panel.SceneObject, ui.Dispatcher.Hovered);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void A_button_that_moves_under_or_away_from_a_resting_pointer_is_entered_and_left()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 300, 300, 100, 100);
        ui.MovePointer(new Vector2(150, 150));
        ui.Host.RunFrames(3);
        Assert.Null(ui.Dispatcher.Hovered);

        // Moves the button from 300..400 to 100..200 on both axes, which brings it under the
        // pointer at 150.
        image.RectTransform.AnchoredPosition = new Vector2(100, 100);
        ui.Host.Tick();
        Assert.Equal(button.SceneObject, ui.Dispatcher.Hovered);

        image.RaycastTarget = false;
        ui.Host.Tick();
        Assert.Null(ui.Dispatcher.Hovered);

        image.RaycastTarget = true;
        ui.Host.Tick();
        Assert.Equal(button.SceneObject, ui.Dispatcher.Hovered);

        ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!.ScaleFactor = 2f; // the button now covers pixels 200..400
        ui.Host.Tick();
        Assert.Null(ui.Dispatcher.Hovered);
    }

    [Fact]
    public void A_group_that_stops_blocking_lets_a_resting_pointer_through()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        var cover = ui.AddImage("Cover", 0, 0, 540, 960);
        // The group sits on the cover itself, so it governs whether the cover's own image catches
        // the pointer. The cover lies above the button and hides it from the pointer until then.
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        ui.MovePointer(new Vector2(150, 150));
        ui.Host.RunFrames(3);
        Assert.Equal(cover.SceneObject, ui.Dispatcher.Hovered);

        group.BlocksRaycasts = false;
        ui.Host.Tick();

        Assert.Equal(button.SceneObject, ui.Dispatcher.Hovered);
    }

    [Fact]
    public void A_destroyed_hover_target_is_left_under_a_resting_pointer()
    {
        using var ui = new InterfaceFixture();
        var back = ui.AddImage("Back", 0, 0, 540, 960);
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        ui.MovePointer(new Vector2(150, 150));
        ui.Host.RunFrames(3);
        Assert.Equal(button.SceneObject, ui.Dispatcher.Hovered);

        button.SceneObject.Destroy();
        // Two frames are allowed here, so the hover may reach the image behind one frame later
        // than after the other changes.
        ui.Host.RunFrames(2);

        Assert.Equal(back.SceneObject, ui.Dispatcher.Hovered);
    }

    [Fact]
    public void Setting_changes_of_a_steady_canvas_are_painted_in_the_next_frame()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 10, 10, 20, 20);
        var text = ui.Place("Label", 100, 100, 200, 50).AddComponent<Text>();
        text.Content = "one";
        var group = text.SceneObject.AddComponent<CanvasGroup>();
        ui.Host.RunFrames(3);

        // One setting is changed per tick, so a failure points at the setting whose change was
        // missed.
        image.Color = new Color(1f, 0f, 0f);
        ui.Host.Tick();
        Assert.Equal(new Color(1f, 0f, 0f), ui.DrawnBy(image).Color);

        image.Shape = ShapeKind.Circle;
        ui.Host.Tick();
        Assert.Equal(ShapeKind.Circle, ui.DrawnBy(image).Shape);

        image.Corner = 0.1f;
        ui.Host.Tick();
        Assert.Equal(0.1f, ui.DrawnBy(image).Corner);

        // The image still has the circle shape set above, so this also shows that the sprite's
        // shape wins.
        var sprite = Sprite.FromShape(ShapeKind.RoundedRectangle, 1f, 1f, 0.4f);
        image.Sprite = sprite;
        ui.Host.Tick();
        Assert.Equal(ShapeKind.RoundedRectangle, ui.DrawnBy(image).Shape);

        text.Content = "two";
        ui.Host.Tick();
        Assert.Equal("two", ui.DrawnBy(text).Text);

        text.FontSize = 40f;
        ui.Host.Tick();
        Assert.Equal(40f, ui.DrawnBy(text).FontSize);

        text.Style = FontStyle.Bold;
        ui.Host.Tick();
        Assert.Equal(FontStyle.Bold, ui.DrawnBy(text).Style);

        // Only the direction is compared, which keeps the test independent of the measured width
        // of the text.
        float left = ui.DrawnBy(text).Center.X;
        text.Alignment = TextAnchor.UpperRight;
        ui.Host.Tick();
        Assert.True(ui.DrawnBy(text).Center.X > left);

        group.Alpha = 0.5f;
        ui.Host.Tick();
        Assert.Equal(0.5f, ui.DrawnBy(text).Color.A, 3);
    }

    [Fact]
    public void A_tint_fade_is_painted_every_frame_until_it_ends()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 10, 10, 20, 20);
        ui.Host.RunFrames(3);

        // Frames advance by 0.02 s, so the fade lasts about five of them and eight ticks leave
        // room for the end.
        image.CrossFadeColor(new Color(0f, 0f, 0f), 0.1f);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            ui.Host.Tick();
            seen.Add(ui.DrawnBy(image).Color.R);
        }

        // The first tick must already show a darker tint and the third a darker one still; on
        // failure the message lists the sampled values.
        Assert.True(seen[0] < 1f && seen[0] > seen[2], string.Join(", ", seen));
        Assert.Equal(0f, seen[^1]);
    }
}
