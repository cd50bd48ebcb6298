/*
 * Checks what switching off the event dispatcher's input does to taps, to the hover and to a press
 * in progress. With input off, presses and releases over a button are reported through the input
 * state as happening in the world.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputSwitchTests
{
    private static readonly Vector2 s_onButton = new(150, 150);

    [Fact]
    public void With_input_off_a_tap_on_a_button_does_not_click_and_goes_to_the_world()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Dispatcher.InputEnabled = false;

        ui.Host.Tap(s_onButton);
        Assert.True(ui.Input.PrimaryPressedInWorld);
        // Tap covers only the press; the release arrives in this tick, which is why the two flags
        // are checked on either side of it.
        ui.Host.Tick();
        Assert.True(ui.Input.PrimaryReleasedInWorld);
        Assert.Equal(0, clicks);
        Assert.Null(ui.Dispatcher.Hovered);

        ui.Dispatcher.InputEnabled = true;
        ui.Host.Tap(s_onButton);
        ui.Host.Tick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Switching_input_off_mid_press_releases_the_button_and_the_release_that_follows_does_not_click()
    {
        using var ui = new InterfaceFixture();
        var (button, _) = ui.AddButton("Button", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.PointerDown(s_onButton);
        ui.Host.RunFrames(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);

        ui.Dispatcher.InputEnabled = false;
        ui.Host.Tick();
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);

        // Input is back on before the release, so the missing click shows that the press was
        // forgotten, not that the release was blocked.
        ui.Dispatcher.InputEnabled = true;
        ui.Host.PointerUp(s_onButton);
        ui.Host.Tick();
        Assert.Equal(0, clicks);
    }
}
