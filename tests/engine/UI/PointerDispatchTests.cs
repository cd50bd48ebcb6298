/*
 * Checks which object gets a pointer press and release, and whether the world sees them too. Tests
 * place buttons through InterfaceFixture, send taps or separate presses and releases through the
 * host, and count OnClick calls. A press and its release are handled in different frames, so a
 * click can be counted only after the Tick that follows a tap. The InWorld properties of the input
 * tell whether the interface kept the pointer to itself. CanvasGroup, sibling order, canvas
 * sorting order and active state decide what is hit.
 */
using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerDispatchTests
{
    /// <summary>
    /// The centre of the 100 by 100 button that the tests place at (100, 100); the other point lies
    /// outside it.
    /// </summary>
    private static readonly Vector2 s_onButton = new(150, 150);
    private static readonly Vector2 s_offButton = new(400, 600);

    [Fact]
    public void A_tap_on_a_button_clicks_once_and_the_world_does_not_see_it()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Tick();

        ui.Host.Tap(s_onButton);
        // After Tap the press has been handled but the release has not, so the interface owns the
        // pointer while the click count is still 0.
        Assert.True(ui.Input.ConsumedByInterface);
        Assert.False(ui.Input.PrimaryPressedInWorld);
        Assert.Equal(0, clicks);

        ui.Host.Tick();
        Assert.Equal(1, clicks);
        // The release itself is still reported; only its InWorld counterpart is held back, because
        // the press belonged to the interface.
        Assert.True(ui.Input.PrimaryReleased);
        Assert.False(ui.Input.PrimaryReleasedInWorld);

        // Idle frames after the release must not repeat the click.
        ui.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_beside_the_interface_goes_to_the_world()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Tap(s_offButton);
        ui.Host.Tick();

        Assert.True(ui.Input.PrimaryReleasedInWorld);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_dragged_off_the_button_does_not_click_and_its_release_stays_with_the_interface()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.PointerDown(s_onButton);
        ui.Host.Tick();
        // The release lands on an empty place, yet the world must not see it: the interface took
        // the press and keeps the pointer until it is released.
        ui.Host.PointerUp(s_offButton);
        ui.Host.Tick();

        Assert.Equal(0, clicks);
        Assert.False(ui.Input.PrimaryReleasedInWorld);
    }

    [Fact]
    public void A_release_on_a_button_after_a_press_in_the_world_does_not_click()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.PointerDown(s_offButton);
        ui.Host.Tick();
        Assert.True(ui.Input.PrimaryPressedInWorld);
        // A click needs the press and the release on the same button, so this one does not count.
        // The world does not get the release either, since it lands on the interface.
        ui.Host.PointerUp(s_onButton);
        ui.Host.Tick();

        Assert.Equal(0, clicks);
        Assert.False(ui.Input.PrimaryReleasedInWorld);
    }

    [Theory]
    [InlineData(true, true, false, true)]   // an open group: the button clicks
    [InlineData(false, true, false, false)] // not interactable: no click, but the panel still blocks
    [InlineData(true, false, true, false)]  // not blocking: the pointer falls through to the world
    public void A_canvas_group_decides_whether_the_button_clicks_and_the_world_sees_the_tap(
        bool interactable, bool blocksRaycasts, bool worldSeesRelease, bool clicked)
    {
        using var ui = new InterfaceFixture();
        // The panel fills the area behind the button and carries the group, so a tap reaches the
        // world only if both let it through.
        var panel = ui.AddImage("Panel", 0, 0, 540, 960);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
        // Being a child of the panel puts the button under the panel's group.
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100, panel.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(worldSeesRelease, ui.Input.PrimaryReleasedInWorld);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again_below_a_passing_group()
    {
        using var ui = new InterfaceFixture();
        var outer = ui.Place("Outer", 0, 0, 540, 960);
        outer.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100, outer.Transform);
        // The outer group lets the pointer through for everything below it. The button's own group
        // cuts that inheritance, and its default settings block and allow clicks again.
        button.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void With_the_dispatcher_disabled_nothing_in_the_interface_gets_the_pointer()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Disabling the dispatcher leaves the button in place, so the tap falls on it but is
        // reported to the world.
        ui.Dispatcher.Enabled = false;

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(0, clicks);
        Assert.True(ui.Input.PrimaryReleasedInWorld);

        ui.Dispatcher.Enabled = true;
        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        // The total is 1, not 2: the tap made while the dispatcher was disabled is not delivered
        // later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        using var ui = new InterfaceFixture();
        var (below, _) = ui.AddButton("Below", 100, 100, 100, 100);
        var (above, _) = ui.AddButton("Above", 120, 120, 100, 100);
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        // The first tap, at (150, 150), lies in both squares and goes to the upper one. (110, 110)
        // lies only in the lower one, as the upper starts at 120, which shows that it can still be
        // clicked where it is uncovered.
        ui.Host.Tap(new Vector2(110, 110));
        ui.Host.Tick();

        Assert.Equal(1, aboveClicks);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        using var ui = new InterfaceFixture();
        // Set on the canvas that was created first. The second keeps its default, so creation
        // order alone would put "Back" on top.
        ui.Canvas.SortingOrder = 5;
        var (front, _) = ui.AddButton("Front", 100, 100, 100, 100);
        var second = new SceneObject("Second").AddComponent<Canvas>();
        var (back, _) = ui.AddButton("Back", 100, 100, 100, 100, second.Transform);
        int frontClicks = 0, backClicks = 0;
        front.OnClick.AddListener(() => frontClicks++);
        back.OnClick.AddListener(() => backClicks++);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal((1, 0), (frontClicks, backClicks));
        var order = ui.DrawOrder();
        // Items drawn later cover earlier ones, so the front button must come after the back one,
        // in agreement with who got the click.
        Assert.True(order.IndexOf(back.TargetGraphic) < order.IndexOf(front.TargetGraphic));
    }

    [Fact]
    public void A_label_over_a_button_passes_its_hit_to_the_button()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        var label = new SceneObject("Label", image.Transform).AddComponent<Text>();
        // Stretched over the whole button, the label is what the pointer meets first.
        label.RectTransform.Stretch();
        label.Content = "OK";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        // Hovered names the object that was hit, the label, while the click goes up to its parent,
        // which has the button.
        Assert.Same(label.SceneObject, ui.Dispatcher.Hovered);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_inactive_object_is_neither_drawn_nor_hit()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.SceneObject.SetActive(false);

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(0, clicks);
        // With the button inactive nothing lies under the point, so the release belongs to the
        // world.
        Assert.True(ui.Input.PrimaryReleasedInWorld);
        Assert.Equal(0, ui.Host.Renderer.CountDrawnBy(image));
    }

    [Fact]
    public void A_pointer_event_trigger_hears_down_exit_and_up_in_order_and_no_click_after_leaving()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Target", 100, 100, 100, 100);
        var trigger = image.SceneObject.AddComponent<PointerEventTrigger>();
        var heard = new List<PointerEventKind>();
        // Each pass of foreach has its own kind variable, so every listener records the kind it
        // was added for.
        foreach (var kind in Enum.GetValues<PointerEventKind>()) trigger.Add(kind, _ => heard.Add(kind));

        // The move gets a frame of its own, so Enter is heard before Down. Leaving with the button
        // held gives Exit, and Up still comes to the target that was pressed, without a Click.
        ui.MovePointer(s_onButton);
        ui.Host.Tick();
        ui.Host.PointerDown(s_onButton);
        ui.Host.Tick();
        ui.MovePointer(s_offButton);
        ui.Host.Tick();
        ui.Host.PointerUp(s_offButton);
        ui.Host.Tick();
        ui.MovePointer(s_onButton);
        // The second visit is an ordinary tap on the target. Move and press come without a Tick
        // between them, and Enter must still be heard before Down.
        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(
            [PointerEventKind.Enter, PointerEventKind.Down, PointerEventKind.Exit, PointerEventKind.Up,
             PointerEventKind.Enter, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Click],
            heard);
    }
}
