/*
 * Checks how a button's state follows the pointer, the selection and its Interactable flag, and
 * how that state tints the image drawn for it. Tests set a ColorBlock with a distinct colour for
 * each state, feed presses or taps to the host, run frames and compare the colour in the drawn
 * frame, not the one stored on the image. Two further tests cover the interface's record of what
 * is selected, and the drawing order of siblings.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests
{
    /// <summary>
    /// The state colours differ widely from one another, so a wrong state cannot pass for the right
    /// one within the rounding of AssertColor.
    /// </summary>
    private static readonly Color s_pressed = new(1f, 0f, 0f);
    private static readonly Color s_disabled = new(0.2f, 0.2f, 0.2f, 0.5f);
    private static readonly Color s_highlighted = new(0f, 1f, 0f);
    private static readonly Vector2 s_onButton = new(150, 150);

    /// <summary>
    /// The multiplier is 1, so state colours reach the image unscaled. A fade of 0 lets a test read
    /// the final colour without waiting; the fade tests pass 0.1 seconds.
    /// </summary>
    private static ColorBlock Tints(float fade) =>
        new(Color.White, s_highlighted, s_pressed, new Color(0f, 0f, 1f), s_disabled, 1f, fade);

    [Fact]
    public void A_held_press_fades_to_the_pressed_colour_over_the_fade_duration()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        // The tint multiplies the image's own colour, so an alpha of 0.8 has to survive: red times
        // this colour gives (1, 0, 0, 0.8).
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        button.Colors = Tints(fade: 0.1f);
        ui.Host.Tick();
        Assert.Equal(image.Color, ui.DrawnBy(image).Color);

        ui.Host.PointerDown(s_onButton);
        // At 0.02 seconds a frame, two frames cover at most 0.04 of the 0.1 seconds. Green is then
        // on its way from 1 in white to 0 in red, strictly between the two.
        ui.Host.RunFrames(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        var midway = ui.DrawnBy(image).Color;
        Assert.NotEqual(s_pressed.WithAlpha(0.8f), midway);
        Assert.InRange(midway.G, 0.01f, 0.99f);

        // Six frames in all make 0.12 seconds, past the end of the fade.
        ui.Host.RunFrames(4);
        AssertColor(s_pressed.WithAlpha(0.8f), ui.DrawnBy(image).Color);
    }

    [Fact]
    public void The_fade_runs_on_unscaled_time()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        button.Colors = Tints(fade: 0.1f);
        // Game time stands still, so a fade that used scaled time would never leave its starting
        // colour.
        ui.Host.World.Time.TimeScale = 0f;

        ui.Host.PointerDown(s_onButton);
        ui.Host.RunFrames(6);

        AssertColor(s_pressed, ui.DrawnBy(image).Color);
    }

    [Fact]
    public void A_button_that_is_not_interactable_shows_the_disabled_colour_and_ignores_taps()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        button.Colors = Tints(fade: 0f);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Set after the listener is attached, so the count of zero comes from the button refusing
        // the tap and not from nobody listening.
        button.Interactable = false;

        ui.Host.Tap(s_onButton);
        ui.Host.Tick();

        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        AssertColor(s_disabled, ui.DrawnBy(image).Color);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hover_highlights_and_a_finished_tap_leaves_the_button_selected_until_a_press_elsewhere()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        button.Colors = Tints(fade: 0f);

        ui.MovePointer(s_onButton);
        ui.Host.Tick();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        // The pointer still rests on the button after the tap, so this also shows that Selected
        // wins over Highlighted.
        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        // A tap on empty screen both clears the selection and takes the pointer off the button, so
        // neither Selected nor Highlighted is left.
        ui.Host.Tap(new Vector2(400, 600));
        ui.Host.Tick();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void A_colour_multiplier_scales_the_state_colour()
    {
        using var ui = new InterfaceFixture();
        var (button, image) = ui.AddButton("Button", 100, 100, 100, 100);
        // The multiplier applies to alpha as well: (0.4, 0.2, 0.1, 0.5) × 2 = (0.8, 0.4, 0.2, 1).
        button.Colors = Tints(fade: 0f) with { NormalColor = new Color(0.4f, 0.2f, 0.1f, 0.5f), ColorMultiplier = 2f };

        ui.Host.Tick();

        AssertColor(new Color(0.8f, 0.4f, 0.2f, 1f), ui.DrawnBy(image).Color);
    }

    [Fact]
    public void The_interface_tells_a_selection_made_by_the_keyboard_from_one_made_by_a_press()
    {
        using var ui = new InterfaceFixture();
        var (a, _) = ui.AddButton("A", 100, 100, 100, 100);
        var (b, _) = ui.AddButton("B", 300, 100, 100, 100);
        ui.Host.Tick();
        var focus = ui.Host.World.Interface;
        // A selection made by calling Select counts as a keyboard one, with no key pressed.
        focus.Select(b);
        Assert.Same(b, focus.Selected);
        Assert.True(focus.SelectedByKeyboard);
        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        Assert.Same(a, focus.Selected);
        Assert.False(focus.SelectedByKeyboard);
        // Clearing through the same call must not raise the flag, although selecting a button with
        // it does.
        focus.Select(null);
        Assert.Null(focus.Selected);
        Assert.False(focus.SelectedByKeyboard);
    }

    [Fact]
    public void A_sibling_moved_before_another_is_drawn_before_it()
    {
        using var ui = new InterfaceFixture();
        var first = ui.AddImage("First", 0, 0, 50, 50);
        var second = ui.AddImage("Second", 0, 0, 50, 50);
        var third = ui.AddImage("Third", 0, 0, 50, 50);
        // Taking the first image's index pushes the first and second back by one, which gives
        // third, first, second.
        third.Transform.SetSiblingIndex(first.Transform.SiblingIndex);
        ui.Host.Tick();
        Assert.Equal([third, first, second], ui.DrawOrder().OfType<Image>());
        third.Transform.SetSiblingIndex(99); // past the end: last
        ui.Host.Tick();
        Assert.Equal([first, second, third], ui.DrawOrder().OfType<Image>());
    }

    /// <summary>
    /// Compares channel by channel to three decimals, because fading and multiplying floats leaves
    /// small rounding errors that exact equality would reject.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
