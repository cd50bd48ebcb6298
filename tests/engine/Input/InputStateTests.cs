namespace Engine.Tests.Input;

/// <summary>Key presses in a frame: their order, the modifiers held with each, and which the layers took.</summary>
public sealed class InputStateTests
{
    [Fact]
    public void A_press_keeps_the_modifiers_held_with_it_though_they_are_released_in_the_same_frame()
    {
        var input = new InputState();
        input.BeginFrame();
        input.PressKey(Key.LeftControl);
        input.PressKey(Key.LeftShift);
        input.PressKey(Key.Z);
        input.ReleaseKey(Key.Z);
        input.ReleaseKey(Key.LeftShift);
        input.ReleaseKey(Key.LeftControl);
        input.PressKey(Key.Y);

        Assert.False(input.ControlHeld);
        Assert.True(input.WasKeyPressed(Key.Z, KeyModifiers.Control | KeyModifiers.Shift));
        Assert.True(input.WasKeyPressed(Key.Z, KeyModifiers.Control));
        Assert.False(input.WasKeyPressed(Key.Y, KeyModifiers.Control));
        Assert.Equal([Key.LeftControl, Key.LeftShift, Key.Z, Key.Y], input.KeyPresses.ToArray().Select(p => p.Key));
    }

    [Fact]
    public void Modifiers_the_platform_reports_with_a_key_are_the_ones_that_count()
    {
        var input = new InputState();
        input.BeginFrame();
        input.PressKey(Key.LeftShift);
        input.PressKey(Key.Tab, KeyModifiers.None); // the window says Shift was no longer down
        input.PressKey(Key.Y, KeyModifiers.Control); // and Control was, though its press came before the window had focus

        Assert.False(input.WasKeyPressed(Key.Tab, KeyModifiers.Shift));
        Assert.True(input.WasKeyPressed(Key.Y, KeyModifiers.Control));
    }

    [Fact]
    public void A_key_pressed_twice_in_a_frame_is_two_presses_and_a_repeat_is_none()
    {
        var input = new InputState();
        input.BeginFrame();
        input.PressKey(Key.Escape);
        input.PressKey(Key.Escape); // held: a repeat
        input.ReleaseKey(Key.Escape);
        input.PressKey(Key.Escape);

        Assert.Equal(2, input.KeyPresses.Length);
        input.BeginFrame();
        Assert.Equal(0, input.KeyPresses.Length);
        Assert.False(input.WasKeyPressed(Key.Escape));
    }
}
