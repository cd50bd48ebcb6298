/*
 * Checks where a RectTransform places its rectangle, how object scale and canvas scale change it,
 * and what is then drawn. The tests build a parent through InterfaceFixture, set anchors, sizes or
 * scales, and compare the result, mostly through AssertRect. Rectangles are read straight after a
 * property is set, but assertions on draw commands need a frame to run first. Canvas coordinates
 * have y pointing up, while draw commands count pixels down from the top.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The anchors mark a span inside the parent, sizeDelta is added to that span, and the pivot
    /// decides which point of the result sits on the anchors. In the sixth row the span is the
    /// whole 200 by 100, so (-20, -10) leaves 180 by 90, centred on (200, 100), which puts the
    /// corner at (110, 55).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, CanvasRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect inside (100, 50, 200, 100)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20), new(180, 90, 40, 20) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -5), new(40, 20), new(190, 85, 40, 20) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(40, 20), new(110, 55, 40, 20) },
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(40, 20), new(260, 130, 40, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new(110, 55, 180, 90) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new(100, 110, 200, 30) },
        { new(0.25f, 0), new(0.75f, 0.5f), Vector2.Zero, Vector2.Zero, new(10, 0), new(150, 50, 110, 50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, CanvasRect expected)
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 100, 50, 200, 100);
        var rt = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;

        AssertRect(expected, rt.Rect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 100, 100, 200, 100); // pivot at its bottom-left corner
        parent.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        var child = InterfaceFixture.Place("Child", parent.Transform, 20, 10, 40, 20);

        // Rect ignores the parent's scale and gives 100 + 20 and 100 + 10 at the unscaled size.
        // DrawnRect applies it about the pivot at (100, 100): x is 100 + 20 * 0.5 = 110, y is 100
        // + 10 * 2 = 120, and 40 by 20 becomes 20 by 40.
        AssertRect(new CanvasRect(120, 110, 40, 20), child.GetComponent<RectTransform>()!.Rect);
        AssertRect(new CanvasRect(110, 120, 20, 40), child.GetComponent<RectTransform>()!.DrawnRect);
    }

    [Fact]
    public void A_text_under_a_scaled_parent_is_drawn_at_the_scaled_size_and_wraps_as_it_would_unscaled()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Window", 0, 0, 400, 200);
        var text = new SceneObject("Body", parent.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        text.FontSize = 20f;
        text.Content = "one two three four five six seven eight nine ten eleven twelve thirteen fourteen";
        // The first frame gives the line count and height at full scale, the baseline for the
        // scaled frame below.
        ui.Host.RunFrames(1);
        int lines = ui.Host.Renderer.CountDrawnBy(text);
        float height = text.PreferredHeight;

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Host.RunFrames(1);

        var sizes = new List<float>();
        foreach (var c in ui.Host.Renderer.LastFrame.Items)
            if (ReferenceEquals(c.Source2, text)) sizes.Add(c.FontSize);
        Assert.True(lines > 1, "the text should wrap");
        // One command a line is expected, as many as before scaling, each at 20 * 0.5 = 10. An
        // equal count shows that wrapping did not change.
        Assert.Equal(Enumerable.Repeat(10f, lines), sizes);
        Assert.Equal(height, text.PreferredHeight, 3);
    }

    [Fact]
    public void SetSize_keeps_the_anchors_and_changes_the_size_delta()
    {
        using var ui = new InterfaceFixture();
        var parent = ui.Place("Parent", 0, 0, 200, 100);
        var rt = new SceneObject("Child", parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);

        // SetSize asks for a final size, so the delta depends on the anchors. Vertically they
        // coincide and the delta is the full 30; horizontally they span the parent's 200, so a
        // width of 150 needs 150 - 200 = -50.
        rt.SetSize(RectAxis.Vertical, 30);
        rt.SetSize(RectAxis.Horizontal, 150);

        Assert.Equal(new Vector2(0, 0.5f), rt.AnchorMin);
        Assert.Equal(new Vector2(-50, 30), rt.SizeDelta);
        AssertRect(new CanvasRect(25, 35, 150, 30), rt.Rect);
    }

    [Fact]
    public void The_canvas_covers_the_screen_in_canvas_units_and_draws_in_pixels_from_the_top()
    {
        using var ui = new InterfaceFixture(width: 1080, height: 1920);
        var scaler = ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540, 960);
        var image = ui.AddImage("Box", 10, 20, 100, 50);

        ui.Host.Tick();

        AssertRect(new CanvasRect(0, 0, 540, 960), ui.Canvas.Rect);
        var drawn = ui.DrawnBy(image);
        Assert.Equal(DrawKind.Quad, drawn.Kind);
        // The scale is 1080 / 540 = 2. The box's centre (60, 45) in canvas units is (120, 90) in
        // pixels from the bottom, and y is flipped for drawing.
        Assert.Equal(new Vector2(120, 1920 - 90), drawn.Center);
        Assert.Equal(new Vector2(200, 100), drawn.Size);
        // Screen points are pixels with y up: (25, 45) is (12.5, 22.5) in canvas units and inside
        // the box, while x = 15 becomes 7.5, left of its edge at 10.
        Assert.True(image.RectTransform.ContainsScreenPoint(new Vector2(25, 45)));
        Assert.False(image.RectTransform.ContainsScreenPoint(new Vector2(15, 45)));
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 2f)]
    [InlineData(1080, 1920, 0.5f, 2f)]
    [InlineData(1080, 1920, 1f, 2f)]
    [InlineData(1080, 960, 0f, 2f)]
    [InlineData(1080, 960, 0.5f, 1.41421354f)]
    [InlineData(1080, 960, 1f, 1f)]
    [InlineData(540, 1920, 0f, 1f)]
    [InlineData(540, 1920, 0.5f, 1.41421354f)]
    [InlineData(540, 1920, 1f, 2f)]
    public void The_scaler_blends_width_and_height_on_a_log_scale(int width, int height, float match, float expected)
    {
        using var ui = new InterfaceFixture(width, height);
        var scaler = ui.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = match;

        // At 1080 by 960 the ratios are 2 for width and 1 for height. Halfway between their
        // logarithms is 2^0.5, about 1.4142, where a plain average would give 1.5. No frame is
        // needed before reading the factor.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Compares field by field to three decimals, so that float rounding in the layout does not
    /// fail a test and a failure points to the field that differs.
    /// </summary>
    private static void AssertRect(CanvasRect expected, CanvasRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
