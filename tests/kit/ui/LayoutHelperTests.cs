/*
 * Tests two layout components: one fits a panel to the display's safe area, the other decides
 * whether a canvas scales by width or by height. The first fixture shares a panel in a 540 × 960
 * world and changes the screen's resolution, safe area or orientation before calling Adjust or
 * running a frame. The second builds a world per test, because the screen's shape is what it
 * varies. Both components remember an earlier decision, so the order of screen changes and frames
 * matters.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

public sealed class SafeAreaPaddingTests : IDisposable
{
    private readonly CanvasWorld _ui = new();
    private readonly SafeAreaPadding _padding;
    private readonly RectTransform _rect;

    public SafeAreaPaddingTests()
    {
        var panel = _ui.Place("Panel", 0, 0, 100, 100);
        _rect = panel.GetComponent<RectTransform>()!;
        // Added without running a frame, so a test decides whether the first fit comes from its
        // own Adjust call or from a tick.
        _padding = panel.AddComponent<SafeAreaPadding>();
    }

    public void Dispose() => _ui.Dispose();

    private ScreenInfo Screen => _ui.World.Screen;

    [Fact]
    public void A_safe_area_of_the_whole_display_stretches_the_panel_over_it()
    {
        _ui.Host.Tick(); // it fits when it starts
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (_rect.AnchorMin, _rect.AnchorMax, _rect.SizeDelta));
        Assert.Equal(new CanvasRect(0, 0, 540, 960), _rect.Rect);
        Assert.Equal(DeviceOrientation.Portrait, _padding.FittedOrientation);
    }

    [Fact]
    public void The_anchors_are_fractions_of_the_display_resolution_not_of_the_drawing_surface()
    {
        Screen.SetResolution((1080, 1920));
        // The fractions are 96 / 1920 = 0.05 and (96 + 1728) / 1920 = 0.95. Dividing by the 960
        // high drawing surface would give 0.1 and 1.9.
        Screen.SetSafeArea(new ScreenRect(0, 96, 1080, 1728));
        _padding.Adjust();
        Assert.Equal(new Vector2(0, 0.05f), _rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), _rect.AnchorMax);
    }

    [Fact]
    public void A_panel_is_fitted_once_per_orientation_and_again_after_the_device_turns()
    {
        // This fit records the portrait orientation, so the smaller safe area set next is ignored;
        // applying it would put the top anchor at 900 / 960 = 0.9375.
        _padding.Adjust();
        Screen.SetSafeArea(new ScreenRect(0, 0, 540, 900));
        _padding.Adjust();
        Assert.Equal(Vector2.One, _rect.AnchorMax); // same orientation: left as it was

        Screen.Resize(960, 540);
        // The turn allows a new fit: 48 / 960 = 0.05 on the left and (48 + 864) / 960 = 0.95 on
        // the right.
        Screen.SetSafeArea(new ScreenRect(48, 0, 864, 540));
        _padding.Adjust();
        Assert.Equal(DeviceOrientation.LandscapeLeft, _padding.FittedOrientation);
        Assert.Equal(new Vector2(0.05f, 0), _rect.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1), _rect.AnchorMax);
    }

    [Fact]
    public void While_the_orientation_is_unknown_every_call_fits_the_panel()
    {
        // An unknown orientation never counts as already fitted, so the second call takes up the
        // halved area: 480 / 960 = 0.5.
        Screen.SetOrientation(DeviceOrientation.Unknown);
        _padding.Adjust();
        Screen.SetSafeArea(new ScreenRect(0, 0, 540, 480));
        _padding.Adjust();
        Assert.Equal(new Vector2(1, 0.5f), _rect.AnchorMax);
    }

    [Fact]
    public void A_turn_noticed_in_a_frame_refits_the_panel()
    {
        _ui.Host.Tick();
        Screen.Resize(960, 540);
        Screen.SetSafeArea(new ScreenRect(0, 0, 480, 540));
        // No Adjust call here: the component notices the turn during the frame and sets the right
        // anchor to 480 / 960 = 0.5.
        _ui.Host.Tick();
        Assert.Equal(new Vector2(0.5f, 1), _rect.AnchorMax);
    }
}

/// <summary>
/// Covers the choice between matching the width (0) and the height (1), made by comparing width /
/// height with 0.56. By default it is made once; with FollowsScreen on it is made again as the
/// screen changes shape.
/// </summary>
public sealed class AdaptiveCanvasScalerTests
{
    [Theory]
    [InlineData(500, 1000, 0f)]   // narrower than 0.56: match the width
    [InlineData(560, 1000, 1f)]   // exactly 0.56 matches the height
    [InlineData(540, 960, 1f)]    // 9:16 is 0.5625
    [InlineData(1280, 720, 1f)]
    public void The_scaler_matches_the_width_only_on_screens_narrower_than_the_reference(int width, int height, float match)
    {
        using var ui = new CanvasWorld(width, height);
        var scaler = ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        // Starts between the two possible answers, so either expected value proves that the
        // component wrote it.
        scaler.MatchWidthOrHeight = 0.5f;
        // No scaler is assigned, unlike in the tests below, so the component has to use the one on
        // its own object.
        ui.Canvas.SceneObject.AddComponent<AdaptiveCanvasScaler>();
        ui.Host.Tick();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_choice_is_made_once_and_kept_when_the_screen_changes_shape()
    {
        using var ui = new CanvasWorld(500, 1000);
        var scaler = new SceneObject("Scaler").AddComponent<CanvasScaler>();
        var adaptive = new SceneObject("Adaptive").AddComponent<AdaptiveCanvasScaler>();
        adaptive.CanvasScaler = scaler;
        ui.Host.Tick();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // The ratio goes from 0.5 to 2, which would choose the height if the decision were made
        // again.
        ui.World.Screen.Resize(1000, 500);
        ui.Host.RunFrames(3);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_scaler_that_follows_the_screen_chooses_again_as_the_window_changes_shape()
    {
        using var ui = new CanvasWorld(500, 1000);
        var scaler = new SceneObject("Scaler").AddComponent<CanvasScaler>();
        var adaptive = new SceneObject("Adaptive").AddComponent<AdaptiveCanvasScaler>();
        adaptive.CanvasScaler = scaler;
        adaptive.FollowsScreen = true;
        ui.Host.Tick();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // 1000 / 500 = 2 switches to the height, and 450 / 1000 = 0.45 below switches back, so the
        // choice follows in both directions.
        ui.World.Screen.Resize(1000, 500);
        ui.Host.Tick();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        ui.World.Screen.Resize(450, 1000);
        ui.Host.Tick();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }
}
