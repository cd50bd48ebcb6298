/*
 * Checks a gauge bar frame by frame: how its fill approaches a target, which picture it shows, how
 * it fades and where its edge lies. A helper lays the gauge out at a known place and size, lets a
 * test set values before the first frame, then runs that frame so the gauge has started. After
 * that a test sets Ratio or BlendRatio, ticks the host and reads the child objects named Bar,
 * Shine and Background. Ratio is the target, while CurrentRatio is what is drawn, and the two
 * differ while easing runs.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

public sealed class GaugeBarTests : IDisposable
{
    /// <summary>
    /// Bar width at a ratio of 1, so expected widths are 400 times the ratio: 0.7 gives 280.
    /// </summary>
    private const float BaseWidth = 400f;
    private static readonly Sprite s_low = Sprite.FromShape(ShapeKind.Rectangle, 1, 1, name: "low");
    private static readonly Sprite s_middle = Sprite.FromShape(ShapeKind.Rectangle, 1, 1, name: "middle");
    private static readonly Sprite s_high = Sprite.FromShape(ShapeKind.Rectangle, 1, 1, name: "high");
    private static readonly Sprite s_other = Sprite.FromShape(ShapeKind.Rectangle, 1, 1, name: "other");

    private readonly CanvasWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private GaugeBar Gauge(bool easing, GaugeCondition[]? rows = null, Action<GaugeBar>? beforeStart = null)
    {
        var gauge = GaugeLayout.Build(_ui.Canvas.Transform, rows ?? [], easing, Color.Black, Color.White.WithAlpha(0.3f));
        var rect = gauge.GetComponent<RectTransform>()!;
        // With anchors and pivot at zero, AnchoredPosition is the gauge's lower left corner
        // measured from the canvas corner. The edge test builds its expected coordinates on this.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(70, 400);
        rect.SizeDelta = new Vector2(BaseWidth, 40);
        // Runs before the first tick, so values set here are already in place when the gauge first
        // shows.
        beforeStart?.Invoke(gauge);
        _ui.Host.Tick();
        return gauge;
    }

    private static Image Bar(GaugeBar gauge) => gauge.Transform.Find("Bar")!.SceneObject.GetComponent<Image>()!;

    private static float BarWidth(GaugeBar gauge) => Bar(gauge).RectTransform.Rect.Width;

    private static float ShineWidth(GaugeBar gauge) =>
        gauge.Transform.Find("Shine")!.SceneObject.GetComponent<RectTransform>()!.Rect.Width;

    [Fact]
    public void A_run_covers_an_eighth_of_the_gap_per_frame_and_lands_exactly_on_the_target()
    {
        var gauge = Gauge(easing: true);
        gauge.Ratio = 1f;
        var shown = new List<float>();
        // Ends only on exactly 1, so an approach that merely came close would use up the 200
        // frames and fail below.
        for (int i = 0; i < 200 && gauge.CurrentRatio != 1f; i++)
        {
            _ui.Host.Tick();
            shown.Add(gauge.CurrentRatio);
            Assert.Equal(BaseWidth * gauge.CurrentRatio, BarWidth(gauge), 3);
            Assert.Equal(BarWidth(gauge), ShineWidth(gauge), 3);
        }
        // From 0 the first step is 1/8 = 0.125. The next covers an eighth of the remaining 0.875,
        // giving 0.125 + 0.109375 = 0.234375.
        Assert.Equal(0.125f, shown[0], 6);
        Assert.Equal(0.234375f, shown[1], 6);
        Assert.Equal(1f, shown[^1]);
        // The last step is the whole gap, once an eighth of it fell below a thousandth.
        Assert.True(1f - shown[^2] < 0.008f);
        // Two frames before the end an eighth of the gap was still at least 0.001, so that frame
        // eased as usual instead of closing the gap.
        Assert.True(1f - shown[^3] >= 0.008f);
    }

    [Fact]
    public void The_first_show_puts_the_bar_at_its_target_without_a_run()
    {
        // Set before the first frame, so 0.7 is shown at once even with easing on; a run would
        // have shown 0.0875.
        var gauge = Gauge(easing: true, beforeStart: g => g.Ratio = 0.7f);
        Assert.Equal(0.7f, gauge.CurrentRatio);
        Assert.Equal(BaseWidth * 0.7f, BarWidth(gauge), 3);
    }

    [Fact]
    public void A_target_above_one_stops_at_a_full_bar_with_easing_and_is_drawn_past_the_base_without()
    {
        var eased = Gauge(easing: true);
        eased.Ratio = 1.5f;
        _ui.Host.RunFrames(200);
        Assert.Equal(1f, eased.CurrentRatio);
        Assert.Equal(BaseWidth, BarWidth(eased), 3);

        var jumping = Gauge(easing: false);
        jumping.Ratio = 1.5f;
        _ui.Host.Tick();
        // Without easing the ratio is not limited, so the bar becomes 400 × 1.5 = 600 wide.
        Assert.Equal(1.5f, jumping.CurrentRatio);
        Assert.Equal(BaseWidth * 1.5f, BarWidth(jumping), 3);
    }

    [Theory]
    [InlineData(0.2f, "low")]
    [InlineData(0.3f, "low")]     // a row applies up to and including its ratio
    [InlineData(0.31f, "middle")]
    [InlineData(0.6f, "middle")]
    [InlineData(1f, "high")]
    [InlineData(1.2f, "other")]   // no row reaches that far: the picture stays
    public void The_picture_comes_from_the_lowest_row_at_or_above_the_fill(float fill, string picture)
    {
        // Rows out of order: the gauge orders them by ratio.
        GaugeCondition[] rows = [new(1f, s_high), new(0.3f, s_low), new(0.6f, s_middle)];
        var gauge = Gauge(easing: false, rows);
        // A picture that none of the rows has, so the 1.2 case can tell "left alone" from "highest
        // row chosen".
        gauge.SetGaugeImageSprite(s_other);
        gauge.Ratio = fill;
        _ui.Host.Tick();
        Assert.Equal(picture, Bar(gauge).Sprite!.Name);
    }

    [Fact]
    public void Rows_with_the_same_ratio_keep_their_order_and_a_row_without_a_picture_leaves_the_bar_s()
    {
        var gauge = Gauge(easing: false, [new(0.5f, s_middle), new(0.5f, s_high), new(0.8f, null)]);
        // Both 0.5 rows reach 0.4 and the first listed wins. At 0.7 only the 0.8 row applies, and
        // having no picture it leaves the middle one showing.
        gauge.Ratio = 0.4f;
        _ui.Host.Tick();
        Assert.Same(s_middle, Bar(gauge).Sprite);
        gauge.Ratio = 0.7f;
        _ui.Host.Tick();
        Assert.Same(s_middle, Bar(gauge).Sprite);
    }

    [Fact]
    public void The_first_frame_sets_the_bar_s_opacity_and_a_blend_fades_it_out_by_eighths()
    {
        var gauge = Gauge(easing: true);
        Assert.Equal(1f, Bar(gauge).Color.A); // from 0.3 in the layout
        Assert.Equal(Color.White, Bar(gauge).Color.WithAlpha(1f)); // colour kept

        gauge.EnableEasing = false; // the fade eases whatever this says
        gauge.BlendRatio = 1f;
        _ui.Host.Tick();
        // A BlendRatio of 1 means opacity 0, so the first step takes an eighth off: 1 − 0.125 =
        // 0.875.
        Assert.Equal(1f - 0.125f, Bar(gauge).Color.A, 5);
        Assert.True(_ui.Host.RunUntil(() => Bar(gauge).Color.A == 0f, 200));
    }

    [Fact]
    public void The_bar_edge_is_at_the_target_fill_in_screen_pixels()
    {
        var gauge = Gauge(easing: true);
        gauge.Ratio = 0.25f;
        var edge = gauge.GetBarEdgePositionInWorld(); // before the run has moved the bar
        // The edge follows Ratio, not the drawn fill: x is 70 + 400 × 0.25 = 170, and y is the
        // middle of the height, 400 + 40 / 2 = 420.
        Assert.Equal(new Vector3(70 + BaseWidth * 0.25f, 420, 0), edge);
        Assert.Equal(0f, gauge.CurrentRatio);
    }

    [Fact]
    public void The_background_picture_can_be_set()
    {
        var gauge = Gauge(easing: false);
        gauge.SetBackgroundImageSprite(s_other);
        var background = gauge.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(s_other, background.Sprite);
    }
}
