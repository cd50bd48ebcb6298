/*
 * Drives one BrinButton in a headless world and checks its click filter, long press, sounds and
 * colours. The constructor builds a scene with the button in the middle of the canvas and attaches
 * listeners that fill _clicks and _presses. Tests then tap, hold or call Click, run frames, and
 * compare those records and the clips played. Time passes only with frames, 0.02 s each, so waits
 * are given as frame counts: 50 frames are one second.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Hosting;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace Brindle.Tests.UserInterfaces;

public sealed class BrinButtonTests : IDisposable
{
    /// <summary>
    /// The middle of the 540×960 window, where the button is centred.
    /// </summary>
    private static readonly Vector2 s_onButton = new(270, 480);
    private static readonly Vector2 s_offButton = new(20, 20);
    private readonly TempWorld _world = new TempWorld().WithClip("DM-CGS-01").WithClip("Hold");
    private readonly BrinButton _button;
    /// <summary>
    /// The click event passes the button itself, so the list gives both the number of clicks and
    /// their sender.
    /// </summary>
    private readonly List<BrinButton> _clicks = [];
    private int _presses;

    public BrinButtonTests()
    {
        _world.World.Scenes.Register("S", _ =>
        {
            new SceneObject("Events").AddComponent<EventDispatcher>();
            var canvas = UiBuilder.Canvas("Canvas");
            var rect = UiBuilder.At("Button", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            UiBuilder.Button(rect, "OK", Color.White, Color.Black);
        });
        _world.Host.Start("S");
        // The button exists only once Start has built the scene, so it is looked up and given its
        // listeners afterwards.
        _button = _world.World.FindFirst<BrinButton>()!;
        _button.OnClick.AddListener(_clicks.Add);
        _button.OnPressed.AddListener(_ => _presses++);
        _world.Host.Tick();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>Taps the button every <paramref name="gaps"/> seconds (measured from tap to tap).</summary>
    private void TapsApart(params float[] gaps)
    {
        // The first tap needs no gap, so n gaps make n + 1 taps, and a call without arguments
        // makes one.
        Host.Tap(s_onButton);
        foreach (float gap in gaps)
        {
            int frames = (int)MathF.Round(gap / Host.FrameSeconds);
            // The tap takes up the last frame of the gap: 0.3 s is 15 frames, 14 run here and one
            // by the tap.
            Host.RunFrames(frames - 1);
            Host.Tap(s_onButton);
        }
        Host.Tick();
    }

    /// <summary>
    /// The wait runs from the last click that passed; a blocked one doesn't extend it. With Normal
    /// and two gaps of 0.3 s, the second tap is blocked and the third, at 0.6 s, passes, which
    /// makes two. Dull still blocks at 0.6 s, and Once passes only the first tap however long the
    /// gap.
    /// </summary>
    [Theory]
    [InlineData(BrinButton.Sensitivity.Normal, new[] { 0.3f }, 1)]
    [InlineData(BrinButton.Sensitivity.Sensitive, new[] { 0.3f }, 2)]
    [InlineData(BrinButton.Sensitivity.Normal, new[] { 0.3f, 0.3f }, 2)]  // the third comes 0.6 s after the first
    [InlineData(BrinButton.Sensitivity.Dull, new[] { 0.3f, 0.3f }, 1)]
    [InlineData(BrinButton.Sensitivity.Once, new[] { 1f, 1f }, 1)]
    public void The_click_filter_lets_through_the_clicks_of_its_sensitivity(BrinButton.Sensitivity sensitivity, float[] gaps, int expected)
    {
        _button.ClickSensitivity = sensitivity;
        TapsApart(gaps);
        Assert.Equal(expected, _clicks.Count);
        Assert.All(_clicks, b => Assert.Same(_button, b));
    }

    [Theory]
    [InlineData(BrinButton.Sensitivity.Normal, 0.3f, new[] { true, false })]
    [InlineData(BrinButton.Sensitivity.Normal, 0.6f, new[] { true, true })]
    [InlineData(BrinButton.Sensitivity.Sensitive, 0.3f, new[] { true, true })]
    [InlineData(BrinButton.Sensitivity.Once, 1f, new[] { true, false })]
    public void A_click_without_the_pointer_takes_the_filter_and_the_sound_of_a_pointer_click(BrinButton.Sensitivity sensitivity, float gap, bool[] expected)
    {
        _button.ClickSensitivity = sensitivity;
        _button.ClickSound = "DM-CGS-01";
        bool first = _button.Click();
        Host.RunFrames((int)MathF.Round(gap / Host.FrameSeconds));
        bool second = _button.Click();
        // Click returns whether the click passed the filter, and both the event and the sound must
        // occur exactly as often as it returned true.
        Assert.Equal(expected, new[] { first, second });
        int passed = expected.Count(e => e);
        Assert.Equal(passed, _clicks.Count);
        Assert.Equal(Enumerable.Repeat("DM-CGS-01", passed), Host.Audio.PlayedClips);
    }

    [Fact]
    public void A_click_without_the_pointer_shares_the_throttle_with_pointer_clicks()
    {
        Host.Tap(s_onButton);
        Host.Tick();
        Host.RunFrames(5);
        // The tap started the wait, and about 0.1 s later it still blocks the call: both ways of
        // clicking use the same timer.
        Assert.False(_button.Click());
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_by_the_pointer_cannot_be_clicked_by_a_key()
    {
        _button.ClickSound = "DM-CGS-01";
        _button.Interactable = false;
        Assert.False(_button.Click());
        // Made interactable again first, so the second refusal comes from the inactive object
        // alone.
        _button.Interactable = true;
        _button.SceneObject.SetActive(false);
        Assert.False(_button.Click());
        Assert.Empty(_clicks);
        Assert.Empty(Host.Audio.PlayedClips);
    }

    [Fact]
    public void Setting_the_sensitivity_again_rearms_a_once_button()
    {
        _button.ClickSensitivity = BrinButton.Sensitivity.Once;
        TapsApart(1f);
        // The value is the same as before, but assigning it clears the used click. Of the two taps
        // above one passed, and the one below passes again: two in all.
        _button.ClickSensitivity = BrinButton.Sensitivity.Once;
        TapsApart();
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_passing_click_plays_the_click_sound_once()
    {
        _button.ClickSound = "DM-CGS-01";
        // The second tap comes 0.1 s later and is filtered out, so it must be silent too.
        TapsApart(0.1f);
        Assert.Equal(["DM-CGS-01"], Host.Audio.PlayedClips);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_long_press_fires_during_the_hold_and_may_swallow_its_click(bool prevent, int clicksOnRelease)
    {
        _button.PressSpan = BrinButton.PressTime.Short;
        _button.PreventOnClickAfterPress = prevent;
        _button.PressSound = "Hold";
        Host.PointerDown(s_onButton);
        Host.RunFrames(45); // 0.9 s
        Assert.Equal(0, _presses);
        Host.RunFrames(7);  // past 1 s
        Assert.Equal(1, _presses);
        // Firing doesn't end the press; the button stays pressed until the pointer is released.
        Assert.True(_button.IsPressed);
        Assert.Equal(["Hold"], Host.Audio.PlayedClips);
        Host.PointerUp(s_onButton);
        Host.RunFrames(2);
        // The release would normally count as a click. With PreventOnClickAfterPress set it is
        // swallowed, but only this once.
        Assert.Equal(clicksOnRelease, _clicks.Count);
        // Waits 0.8 s, so that a click from the release no longer blocks the next tap.
        Host.RunFrames(40);
        TapsApart();
        Assert.Equal(clicksOnRelease + 1, _clicks.Count); // the next tap clicks normally
    }

    [Theory]
    [InlineData(BrinButton.PressTime.Short, 50)]
    [InlineData(BrinButton.PressTime.Normal, 100)]
    public void A_long_press_fires_exactly_its_span_after_the_press_frame(BrinButton.PressTime span, int frames)
    {
        _button.PressSpan = span;
        double? firedAt = null;
        _button.OnPressed.AddListener(_ => firedAt = _world.World.Time.Time);
        Host.PointerDown(s_onButton);
        Host.Tick();
        // The span is measured from the frame that handled the press, so the clock is read after
        // that frame.
        double pressedAt = _world.World.Time.Time;

        // One frame short of the span nothing may have fired yet; the Tick after it must fire.
        Host.RunFrames(frames - 1);
        Assert.Null(firedAt);
        Host.Tick();

        // The enum's values are milliseconds: Short is 1000, which is 50 frames of 0.02 s, and
        // Normal 2000, which is 100.
        Assert.Equal((int)span / 1000.0, firedAt!.Value - pressedAt, 6);
    }

    [Fact]
    public void A_hold_cut_short_by_leaving_the_button_never_fires()
    {
        _button.PressSpan = BrinButton.PressTime.Short;
        Host.PointerDown(s_onButton);
        Host.RunFrames(10);
        Host.Input.Enqueue(i => i.SetPointerPosition(s_offButton));
        Host.RunFrames(5);
        Host.Input.Enqueue(i => i.SetPointerPosition(s_onButton));
        // 60 frames are 1.2 s, longer than the short span. The pointer was never released, so this
        // shows that coming back neither resumes nor restarts the hold.
        Host.RunFrames(60);
        Assert.Equal(0, _presses);
    }

    [Fact]
    public void Press_span_ignores_undefined_values_and_interactable_always_announces()
    {
        // 1500 lies between Short and Normal but is no defined value, so the setter leaves the
        // default, Normal, in place.
        _button.PressSpan = (BrinButton.PressTime)1500;
        Assert.Equal(BrinButton.PressTime.Normal, _button.PressSpan);
        var seen = new List<bool>();
        _button.OnInteractableStateChanged.AddListener(seen.Add);
        // The button is interactable already, yet the listener is still called, so it can't take a
        // call as proof of a change.
        _button.Interactable = true;
        _button.Interactable = false;
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Set_color_derives_the_tints_from_one_colour()
    {
        _button.SetColor(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        var c = _button.Colors;
        // Highlighted is halfway to opaque white: red (0.2 + 1) / 2 = 0.6 and alpha (0.5 + 1) / 2
        // = 0.75. Disabled is halfway to opaque black, so red becomes 0.1 with the same alpha.
        Assert.Equal(new Color(0.6f, 0.7f, 0.8f, 0.75f), Round(c.HighlightedColor));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.75f), Round(c.DisabledColor));
        Assert.Equal(Round(c.PressedColor), Round(c.SelectedColor));
        Assert.Equal(0f, c.FadeDuration);
    }

    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF)] // white face: dark label, lighter states too; grey when disabled
    [InlineData(0x5A, 0x4A, 0x00)] // dark olive face: white label, dark again once hovered towards white
    [InlineData(0x1B, 0x1F, 0x33)] // ink face
    [InlineData(0xFF, 0xC8, 0x57)] // warm yellow face
    public void The_label_reads_at_four_and_a_half_to_one_on_the_face_of_every_state(byte r, byte g, byte b)
    {
        var dark = Color.FromBytes(0x1B, 0x1F, 0x33);
        _button.SetColor(Color.FromBytes(r, g, b));
        _button.SetLabelColors(dark, Color.White);
        // Each state has a face of its own, so the label has to be chosen anew for each and not
        // once for the button.
        foreach (var state in Enum.GetValues<SelectionState>())
        {
            var face = _button.FaceColor(state);
            var label = _button.LabelColorFor(state);
            Assert.True(ColorContrast.Ratio(label, face) >= ColorContrast.Readable, $"{state}: {label.ToHex()} on {face.ToHex()} is {ColorContrast.Ratio(label, face):F2}:1");
        }
        // The loop checks the computed colours only; hovering puts the button into a real state to
        // compare the drawn label with them.
        Host.Input.Enqueue(i => i.SetPointerPosition(s_onButton));
        Host.RunFrames(2);
        Assert.Equal(SelectionState.Highlighted, _button.CurrentState);
        Assert.Equal(_button.LabelColorFor(SelectionState.Highlighted), _button.Text!.Color); // the drawn label follows the state
    }

    /// <summary>
    /// White on black is 1.05 / 0.05 = 21, and equal colours give 1. The lighter colour comes first
    /// in one row and second in another, so the order of arguments must not matter.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x00, 21f)]
    [InlineData(0x77, 0x77, 0x77, 0xFF, 0xFF, 0xFF, 4.48f)]
    [InlineData(0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 1f)]
    public void Contrast_ratios_are_the_accessibility_guidelines_ones(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, float ratio) =>
        Assert.Equal(ratio, ColorContrast.Ratio(Color.FromBytes(r1, g1, b1), Color.FromBytes(r2, g2, b2)), 0.01f);

    [Fact]
    public void Neither_label_readable_on_a_mid_grey_face_gives_black_or_white()
    {
        var grey = Color.FromBytes(0x80, 0x80, 0x80);
        // Both offered labels fall short of 4.5 on this grey: white reaches about 3.9 and the dark
        // ink about 4.1. Black reaches about 5.3, so it is returned although it was not offered.
        var label = ColorContrast.MoreReadable(grey, Color.FromBytes(0x1B, 0x1F, 0x33), Color.White);
        Assert.Equal(Color.Black, label);
        Assert.True(ColorContrast.Ratio(label, grey) >= ColorContrast.Readable);
    }

    [Fact]
    public void A_button_cloned_from_a_template_still_lets_its_label_follow_the_face()
    {
        var template = _world.World.CreateTemplate("Screen");
        var rect = UiBuilder.At("Button", template.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var original = UiBuilder.Button(rect, "OK", Color.FromBytes(0xFF, 0xC8, 0x57), UiBuilder.DarkInk);
        var canvas = _world.World.FindFirst<Canvas>()!;
        // The clone must bring along both label colours given to the original, since it has to
        // choose between them when its face changes.
        var clone = _world.World.Instantiate(template, canvas.Transform).GetComponentInChildren<BrinButton>()!;
        Host.Tick();
        clone.Interactable = false;
        Host.RunFrames(2);
        // The disabled face takes the label the original's two colours give there (the clone lies over
        // another button, the original over nothing, so their faces differ), not the label it was made with.
        Assert.Equal(Round(ButtonLook.DisabledLabel(clone.FaceColor(SelectionState.Disabled), UiBuilder.DarkInk, Color.White)), Round(clone.Text!.Color));
        Assert.Equal(Round(original.LabelColorFor(SelectionState.Disabled)), Round(ButtonLook.DisabledLabel(original.FaceColor(SelectionState.Disabled), UiBuilder.DarkInk, Color.White)));
        Assert.NotEqual(Round(UiBuilder.DarkInk), Round(clone.Text.Color));
    }

    /// <summary>
    /// Blending in floats leaves tiny errors, and Assert.Equal compares colours without tolerance,
    /// so both sides are rounded to three decimals.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
