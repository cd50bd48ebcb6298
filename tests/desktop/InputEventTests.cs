/*
 * Feeds hand-made window events through RaylibInput.Apply into an InputState and checks what the
 * game sees in that frame. BeginFrame opens each frame before its events are applied, and the
 * FullScreenChord passed along takes the full-screen keys out of the stream. The chord keeps state
 * from frame to frame, so a script of several frames must use one instance. Other tests cover the
 * translation of modifier bits, the limit of the event queue and the symbol lookup in the native
 * library.
 */
using System.Numerics;
using Engine.Input;
using FusionTubes.Testing;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>The window's events into the engine's input, without a window.</summary>
public sealed class InputEventTests
{
    /// <summary>
    /// Window and framebuffer have the same size, so only the vertical flip remains: y 200 becomes
    /// 960 - 200 = 760.
    /// </summary>
    private static readonly RaylibInput.Viewport s_view = new(540, 960, 540, 960);

    private static WindowEvent Mouse(bool down, float x = 100, float y = 200) => new(WindowEventKind.MouseButton, (int)MouseButton.Left, down, new Vector2(x, y));

    private static WindowEvent KeyEvent(KeyboardKey key, bool down) => new(WindowEventKind.Key, (int)key, down, Vector2.Zero);

    [Fact]
    public void A_press_and_release_read_in_one_frame_become_both_pointer_events_in_order()
    {
        var input = new InputState();
        input.BeginFrame();

        // The right button comes last and must leave no trace: two pointer events are expected
        // from three window events.
        RaylibInput.Apply([Mouse(true, 100, 200), Mouse(false, 102, 205), new WindowEvent(WindowEventKind.MouseButton, (int)MouseButton.Right, true, Vector2.Zero)],
            input, new FullScreenChord(), s_view);

        Assert.Equal(
            [new PointerInput(PointerAction.Press, new Vector2(100, 760)), new PointerInput(PointerAction.Release, new Vector2(102, 755))],
            input.PointerEvents.ToArray());
        // The flags for pressed and released both stand for the frame, while held gives the state
        // after the last event.
        Assert.True(input.PrimaryPressedInWorld && input.PrimaryReleasedInWorld);
        Assert.False(input.PrimaryHeld);
    }

    [Fact]
    public void A_key_pressed_and_released_in_one_frame_still_counts_as_pressed()
    {
        var input = new InputState();
        input.BeginFrame();

        // After these events the key is up again, so looking only at its final state would miss
        // the press.
        RaylibInput.Apply([KeyEvent(KeyboardKey.R, true), KeyEvent(KeyboardKey.R, false)], input, new FullScreenChord(), s_view);

        Assert.True(input.WasKeyPressed(Key.R));
        Assert.True(input.WasKeyReleased(Key.R));
        Assert.False(input.IsKeyHeld(Key.R));
    }

    [Fact]
    public void A_key_carries_the_modifiers_the_window_reported_with_it_though_they_were_released_before_the_frame()
    {
        var input = new InputState();
        input.BeginFrame();

        // Control went down in an earlier frame; Y and both releases arrive together.
        RaylibInput.Apply(
        [
            new WindowEvent(WindowEventKind.Key, (int)KeyboardKey.Y, true, Vector2.Zero, KeyModifiers.Control),
            KeyEvent(KeyboardKey.Y, false),
            new WindowEvent(WindowEventKind.Key, (int)KeyboardKey.Tab, true, Vector2.Zero, KeyModifiers.None),
        ], input, new FullScreenChord(), s_view);

        Assert.True(input.WasKeyPressed(Key.Y, KeyModifiers.Control));
        // No event for Control itself was applied here, so the match above can only come from the
        // modifiers stored with Y.
        Assert.False(input.ControlHeld);
        // The Tab press carried no modifiers, so asking for it with Shift must fail.
        Assert.False(input.WasKeyPressed(Key.Tab, KeyModifiers.Shift));
    }

    /// <summary>
    /// Each bit is translated by itself, so 7 = 1 + 2 + 4 gives all three modifiers, and the higher
    /// bits are dropped.
    /// </summary>
    [Theory]
    [InlineData(0, KeyModifiers.None)]
    [InlineData(1, KeyModifiers.Shift)]
    [InlineData(2, KeyModifiers.Control)]
    [InlineData(4, KeyModifiers.Alt)]
    [InlineData(7, KeyModifiers.Shift | KeyModifiers.Control | KeyModifiers.Alt)]
    [InlineData(8 | 16 | 32, KeyModifiers.None)] // Super, Caps Lock, Num Lock: not the game's
    public void The_window_library_s_modifier_bits_become_the_engine_s(int mods, KeyModifiers expected) =>
        Assert.Equal(expected, GlfwEventHook.ModifiersOf(mods));

    /// <summary>Frames separated by "|"; keys as "+Name" (down) and "-Name" (up).</summary>
    [Theory]
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt", "", 1)]
    [InlineData("+RightAlt | +KpEnter | -RightAlt | -KpEnter", "", 1)]   // Enter's release after Alt's is still the host's
    [InlineData("+F11 -F11", "", 1)]
    [InlineData("+Enter -Enter", "Enter", 0)]
    [InlineData("+LeftAlt -LeftAlt +Enter", "Enter", 0)]
    [InlineData("+Enter +LeftAlt -Enter -LeftAlt", "Enter", 0)]           // Alt after Enter: the game's Enter
    [InlineData("+LeftAlt +Enter -Enter -LeftAlt | +Enter -Enter", "Enter", 1)]
    public void The_host_takes_its_full_screen_keys_before_the_game_sees_them(string script, string gameSees, int toggles)
    {
        var input = new InputState();
        // One chord serves the whole script: in the second row Enter's release comes two frames
        // after its press, and the chord must still know that the press was taken.
        var chord = new FullScreenChord();
        var seen = new HashSet<string>();
        int toggled = 0;
        foreach (var frame in script.Split('|'))
        {
            input.BeginFrame();
            // The first character gives the direction and the rest must be a KeyboardKey name, or
            // Enum.Parse throws.
            var events = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(k => KeyEvent(Enum.Parse<KeyboardKey>(k[1..]), k[0] == '+')).ToArray();
            RaylibInput.Apply(events, input, chord, s_view);
            // Releases count as well as presses, so a release that slips through without its press
            // is noticed.
            if (input.WasKeyPressed(Key.Enter) || input.WasKeyReleased(Key.Enter)) seen.Add("Enter");
            if (input.WasKeyPressed(Key.F11) || input.WasKeyReleased(Key.F11)) seen.Add("F11");
            // Asked once in each frame. Taking the toggle must also clear it, or the four-frame
            // row would count more than 1.
            if (chord.TakeToggle()) toggled++;
        }

        // Splitting an empty string gives one empty entry, not none, so that case is handled
        // apart.
        Assert.Equal(gameSees.Length == 0 ? [] : gameSees.Split(' '), seen.Order());
        Assert.Equal(toggles, toggled);
    }

    [Fact]
    public void A_burst_longer_than_the_queue_keeps_its_start_and_counts_the_rest()
    {
        var queue = new WindowEventQueue();
        // Three events more than fit: the queue stays at Capacity and Dropped counts the 3.
        for (int i = 0; i < WindowEventQueue.Capacity + 3; i++) queue.Add(Mouse(i % 2 == 0));

        Assert.Equal(WindowEventQueue.Capacity, queue.Events.Length);
        Assert.Equal(3, queue.Dropped);
        queue.Clear();
        Assert.Equal(0, queue.Events.Length);
    }

    [SkippableFact]
    public void The_shipped_native_library_names_the_window_callbacks_the_host_hooks()
    {
        Requirement.Need(OperatingSystem.IsLinux(), "the window library's callbacks are hooked on Linux only");
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Requirement.Need(File.Exists(library), $"no {library} beside the tests");
        string[] names = ["GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext"];

        var found = ElfSymbols.FindFunctions(library, names);

        Assert.NotNull(found);
        // Both sides are sorted because the order of the found keys is of no interest; each name
        // must be there and no other.
        Assert.Equal(names.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, offset => Assert.True(offset > 0));
    }

    [Fact]
    public void A_file_that_is_not_a_shared_library_has_no_symbols()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Starts with the ELF mark but ends after 8 bytes, well inside the header, so a check
            // of the mark alone would not be enough.
            File.WriteAllBytes(file, [0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1, 0, 0]);
            Assert.Null(ElfSymbols.FindFunctions(file, ["InitWindow"]));
            // A path without a file also gives null instead of an exception.
            Assert.Null(ElfSymbols.FindFunctions(Path.Combine(Path.GetTempPath(), "no-such-library.so"), ["InitWindow"]));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
