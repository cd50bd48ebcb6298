/*
 * Checks the renderer's clip and gradient arithmetic on hand-worked numbers, without opening a
 * window. The clip tests turn a rectangle, a shake offset and a screen scale into a whole-pixel
 * box; the gradient tests ask for the colour at single points. The tests share no state and need
 * no order.
 */
using System.Drawing;
using System.Numerics;
using Engine.Rendering;
using Color = Engine.Core.Color;

namespace Engine.Desktop.Tests;

public sealed class RendererMathTests
{
    /// <summary>
    /// Edges are rounded outwards: 10.5 down to 10 and 110.5 up to 111 give width 101; 20.25 down
    /// to 20 and 70.75 up to 71 give height 51.
    /// </summary>
    [Fact]
    public void A_fractional_clip_grows_to_every_pixel_it_touches()
    {
        // Rounding the width on its own would drop the last column: 10.5 + 100 ends inside pixel 110.
        Assert.Equal((10, 20, 101, 51), RaylibRenderer.ScissorBox(new RectangleF(10.5f, 20.25f, 100f, 50.5f), Vector2.Zero, 1f));
    }

    [Fact]
    public void The_clip_is_given_in_window_coordinates_on_a_high_density_screen()
    {
        // Position and size are both divided by the scale of 2.
        Assert.Equal((50, 100, 200, 150), RaylibRenderer.ScissorBox(new RectangleF(100, 200, 400, 300), Vector2.Zero, 2f));
    }

    [Fact]
    public void The_clip_moves_with_the_shaken_picture()
    {
        // The offset moves only the corner: 10 + 3 and 20 - 4.
        Assert.Equal((13, 16, 40, 40), RaylibRenderer.ScissorBox(new RectangleF(10, 20, 40, 40), new Vector2(3, -4), 1f));
    }

    [Fact]
    public void A_gradient_runs_from_the_top_colour_at_the_top_edge_to_the_bottom_colour_at_the_bottom_edge()
    {
        var top = new Raylib_cs.Color(200, 100, 0, 255);
        var bottom = new Raylib_cs.Color(0, 100, 200, 55);
        Assert.Equal(top, GradientShapes.ColorAt(-50, -50, 100, top, bottom));
        Assert.Equal(bottom, GradientShapes.ColorAt(50, -50, 100, top, bottom));
        // Halfway down, each channel is the mean of both ends, alpha included: (255 + 55) / 2 =
        // 155.
        Assert.Equal(new Raylib_cs.Color(100, 100, 100, 155), GradientShapes.ColorAt(0, -50, 100, top, bottom));
        // Outline points a hair outside the shape keep the edge colour.
        Assert.Equal(bottom, GradientShapes.ColorAt(51, -50, 100, top, bottom));
    }

    [Fact]
    public void A_shade_blends_its_four_corners_over_its_rectangle()
    {
        var shade = new Shade(-50, -20, 100, 40,
            new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(0, 0, 255, 255), new Raylib_cs.Color(255, 255, 0, 255), new Raylib_cs.Color(0, 255, 255, 55));
        Assert.Equal(shade.TopLeft, shade.At(-50, -20));
        Assert.Equal(shade.TopRight, shade.At(50, -20));
        Assert.Equal(shade.BottomLeft, shade.At(-50, 20));
        Assert.Equal(shade.BottomRight, shade.At(50, 20));
        Assert.Equal(new Raylib_cs.Color(128, 0, 128, 255), shade.At(0, -20)); // halfway along the top
        // Each corner weighs a quarter: alpha is (3 * 255 + 55) / 4 = 205, and the colours' 127.5
        // rounds to 128.
        Assert.Equal(new Raylib_cs.Color(128, 128, 128, 205), shade.At(0, 0)); // the middle
        Assert.Equal(shade.TopRight, shade.At(60, -30)); // outline points a hair outside keep the corner

        var vertical = Shade.Of(new DrawCommand { Gradient = true, Color = Color.White, Color2 = Color.Black }, 0, 0, 10, 10);
        Assert.Equal(vertical.At(0, 5), vertical.At(10, 5)); // not shaded across: both sides alike
    }
}
