using Engine.Core;
using Engine.Hosting;
using Engine.Input;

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

    [Theory]
    [InlineData(new[] { 0x38, 0x2D, 0x6B }, "8-k")]                   // as typed, in order, in its case
    [InlineData(new[] { 0x0A, 0x41, 0x09, 0x7F, 0x42 }, "AB")]        // a line break, a tab, a delete are no text
    [InlineData(new[] { 0x1F600, 0xE9 }, "\U0001F600é")]             // beyond the first plane: a surrogate pair
    [InlineData(new[] { 0xD800, -1, 0x110000, 0x43 }, "C")]           // a lone surrogate or no code point at all: dropped
    public void Typed_characters_are_the_frames_text_without_control_characters(int[] codePoints, string typed)
    {
        var input = new InputState();
        input.BeginFrame();
        foreach (int c in codePoints) input.TypeCharacter(c);

        Assert.Equal(typed, input.TypedText);
        Assert.Equal(typed.Length > 0, input.HadInput);
        input.BeginFrame();
        Assert.Equal("", input.TypedText);
    }

    [Fact]
    public void A_burst_of_typing_past_what_a_frame_holds_is_cut()
    {
        var input = new InputState();
        input.BeginFrame();
        input.TypeText(new string('x', InputState.MaxTypedPerFrame + 50));

        Assert.Equal(InputState.MaxTypedPerFrame, input.TypedText.Length);
    }

    [Fact]
    public void A_world_without_a_host_clipboard_keeps_one_of_its_own()
    {
        using var world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics()),
            new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "fusiontubes-clip-" + Guid.NewGuid().ToString("N")) });

        Assert.Null(world.Clipboard.GetText());
        Assert.True(world.Clipboard.SetText("8-K3F9Q2"));
        Assert.Equal("8-K3F9Q2", world.Clipboard.GetText());
    }
}
