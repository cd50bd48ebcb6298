/*
 * Checks that a component implementing IMeshModifier can recolour the vertices of images and
 * texts, and that the renderer draws the result. A frame hands the graphic's triangles to
 * ModifyMesh as a list, six vertices a quad, and the edited colours come back in the draw
 * commands: a flat colour, a vertical gradient or four separate corners. TopPaint records its
 * input and call count, which also lets the tests check when a mesh is rebuilt. CornerPaint gives
 * each corner its own colour.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MeshModifierTests
{
    /// <summary>Paints the top vertices, and records what it was given.</summary>
    private sealed class TopPaint : Component, IMeshModifier
    {
        /// <summary>
        /// White multiplies to no change, so a TopPaint left at its default runs but paints
        /// nothing.
        /// </summary>
        public Color Top = Color.White;
        public List<UIVertex> Seen { get; } = [];
        public int Calls { get; private set; }

        public void ModifyMesh(List<UIVertex> vertices)
        {
            Calls++;
            // Seen holds the latest call only, copied before painting, so its colours are those
            // the graphic supplied.
            Seen.Clear();
            Seen.AddRange(vertices);
            // The highest y of the whole list, not of each quad. A single line of text works
            // because its glyph quads share one top.
            float maxY = vertices.Max(v => v.Position.Y);
            for (int i = 0; i < vertices.Count; i++)
            {
                var v = vertices[i];
                if (v.Position.Y == maxY) v.Color = v.Color * Top;
                vertices[i] = v;
            }
        }
    }

    [Fact]
    public void The_modifier_sees_the_quad_as_two_triangles_and_its_colours_are_drawn_as_a_gradient()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 100, 200, 50, 20);
        image.Color = new Color(0.5f, 0.5f, 1f);
        var paint = image.SceneObject.AddComponent<TopPaint>();
        paint.Top = new Color(1f, 0f, 0f);

        ui.Host.Tick();

        // Two triangles make six vertices, with two corners used twice, so the set of positions
        // below has four.
        Assert.Equal(6, paint.Seen.Count);
        Assert.Equal(
            new HashSet<Vector2> { new(100, 200), new(100, 220), new(150, 220), new(150, 200) },
            paint.Seen.Select(v => v.Position).ToHashSet());
        Assert.All(paint.Seen, v => Assert.Equal(image.Color, v.Color));
        var drawn = ui.DrawnBy(image);
        Assert.True(drawn.Gradient);
        // The top is the image's colour times the paint: (0.5, 0.5, 1) * (1, 0, 0) = (0.5, 0, 0).
        // Color2 is the bottom, which stays as it was.
        Assert.Equal(new Color(0.5f, 0f, 0f), drawn.Color);
        Assert.Equal(image.Color, drawn.Color2);
    }

    /// <summary>Paints each corner of every quad its own colour: top-left red, top-right green, bottom-left blue, bottom-right white.</summary>
    private sealed class CornerPaint : Component, IMeshModifier
    {
        /// <summary>
        /// All four differ, so a swapped or mirrored corner fails the comparison.
        /// </summary>
        public static readonly Color TopLeft = new(1f, 0f, 0f), TopRight = new(0f, 1f, 0f), BottomLeft = new(0f, 0f, 1f), BottomRight = Color.White;

        public void ModifyMesh(List<UIVertex> vertices)
        {
            // Steps through whole quads; fewer than six vertices left at the end would be skipped.
            for (int quad = 0; quad + 6 <= vertices.Count; quad += 6)
            {
                var group = vertices.GetRange(quad, 6);
                // The edges are found for each quad by itself, so each glyph of a text gets its
                // own four corners.
                float left = group.Min(v => v.Position.X), top = group.Max(v => v.Position.Y);
                for (int i = quad; i < quad + 6; i++)
                {
                    var v = vertices[i];
                    bool atLeft = v.Position.X == left, atTop = v.Position.Y == top; // canvas y points up
                    v.Color = atTop ? (atLeft ? TopLeft : TopRight) : (atLeft ? BottomLeft : BottomRight);
                    vertices[i] = v;
                }
            }
        }
    }

    [Fact]
    public void The_four_corners_of_a_modified_quad_are_drawn_in_their_own_colours()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 100, 200, 50, 20);
        image.SceneObject.AddComponent<CornerPaint>();
        ui.Host.Tick();

        var drawn = ui.DrawnBy(image);
        // ShadedAcross tells that colours differ from left to right as well; Gradient alone stands
        // for a change from top to bottom.
        Assert.True(drawn.Gradient && drawn.ShadedAcross);
        Assert.Equal((CornerPaint.TopLeft, CornerPaint.TopRight, CornerPaint.BottomLeft, CornerPaint.BottomRight),
            (drawn.Color, drawn.ColorTopRight, drawn.Color2, drawn.ColorBottomRight));
        // ShadeAt takes x from 0 at the left to 1 at the right and y from 0 at the top to 1 at the
        // bottom, so y runs opposite to the canvas.
        Assert.Equal(CornerPaint.TopRight, drawn.ShadeAt(1f, 0f));
        Assert.Equal(new Color(0.5f, 0.5f, 0f), drawn.ShadeAt(0.5f, 0f));                  // along the top edge
        Assert.Equal(new Color(0.5f, 0f, 0.5f), drawn.ShadeAt(0f, 0.5f));                  // down the left edge
        // Red, green, blue and white weigh a quarter each, so every channel is (1 + 1) / 4 = 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), drawn.ShadeAt(0.5f, 0.5f));              // the middle: all four blended
        Assert.Equal(CornerPaint.BottomLeft, drawn.ShadeAt(-1f, 2f));                      // outside: the nearest edge
    }

    [Fact]
    public void Each_glyph_of_a_modified_text_keeps_its_own_four_corners()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Place("Label", 0, 500, 500, 100).AddComponent<Text>();
        text.Content = "abc";
        text.SceneObject.AddComponent<CornerPaint>();
        ui.Host.Tick();

        var glyphs = ui.Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(3, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal((true, CornerPaint.TopLeft, CornerPaint.TopRight, CornerPaint.BottomLeft, CornerPaint.BottomRight),
            (g.ShadedAcross, g.Color, g.ColorTopRight, g.Color2, g.ColorBottomRight)));
    }

    [Fact]
    public void A_quad_with_even_rows_stays_a_vertical_gradient_and_a_plain_one_stays_flat()
    {
        using var ui = new InterfaceFixture();
        var shaded = ui.AddImage("Shaded", 100, 200, 50, 20);
        shaded.SceneObject.AddComponent<TopPaint>().Top = new Color(1f, 0f, 0f);
        var plain = ui.AddImage("Plain", 100, 300, 50, 20);
        plain.SceneObject.AddComponent<TopPaint>();
        ui.Host.Tick();

        // TopPaint gives both top corners one colour and both bottom corners another, so nothing
        // varies across. With its default white the rows are equal too, and even the gradient is
        // dropped.
        Assert.Equal((true, false), (ui.DrawnBy(shaded).Gradient, ui.DrawnBy(shaded).ShadedAcross));
        Assert.Equal((false, false), (ui.DrawnBy(plain).Gradient, ui.DrawnBy(plain).ShadedAcross));
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_when_it_changes_or_is_marked_dirty()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 100, 200, 50, 20);
        var paint = image.SceneObject.AddComponent<TopPaint>();
        ui.Host.RunFrames(3);
        // Three frames, one call: an unchanged mesh is kept from frame to frame.
        Assert.Equal(1, paint.Calls);

        paint.Top = new Color(0f, 1f, 0f);
        // Top is a plain field that tells nobody of a change, so the image has to be marked by
        // hand. The resize further down needs no such call, since it changes the mesh itself.
        image.SetVerticesDirty();
        ui.Host.Tick();
        Assert.Equal(2, paint.Calls);
        Assert.Equal(new Color(0f, 1f, 0f), ui.DrawnBy(image).Color);

        image.RectTransform.SizeDelta = new Vector2(60, 20);
        ui.Host.Tick();
        Assert.Equal(3, paint.Calls);
    }

    [Fact]
    public void A_disabled_modifier_leaves_the_image_plain()
    {
        using var ui = new InterfaceFixture();
        var image = ui.AddImage("Image", 100, 200, 50, 20);
        var paint = image.SceneObject.AddComponent<TopPaint>();
        paint.Top = new Color(1f, 0f, 0f);
        // Disabled before the first frame, so not even the first build may call it.
        paint.Enabled = false;

        ui.Host.Tick();

        Assert.Equal(0, paint.Calls);
        Assert.False(ui.DrawnBy(image).Gradient);
    }

    [Fact]
    public void A_modified_text_is_drawn_glyph_by_glyph_in_its_run_places_each_shaded_by_its_quad()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Place("Label", 0, 500, 500, 100).AddComponent<Text>();
        text.Content = "<b>bold</b> plain";
        var paint = text.SceneObject.AddComponent<TopPaint>();
        paint.Top = new Color(0f, 0f, 0f);

        ui.Host.Tick();

        // Nine characters without the space, a quad each.
        Assert.Equal(54, paint.Seen.Count);
        var glyphs = ui.Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal("boldplain", string.Concat(glyphs.Select(g => g.Text)));
        // The headless measurer makes every character half the font size (24) wide; the space still takes its place.
        float x0 = glyphs[0].Center.X;
        // The offsets are multiples of 12. "bold" takes 0 to 36, the undrawn space keeps 48, and
        // "plain" starts at 60.
        Assert.Equal([0f, 12f, 24f, 36f, 60f, 72f, 84f, 96f, 108f], glyphs.Select(g => g.Center.X - x0));
        Assert.All(glyphs, g => Assert.Equal(new Vector2(12f, 24f), g.Size));
        // Index 0 is the "b" of the bold run and index 4 the "p" of the plain one, as the space
        // has no glyph.
        Assert.Equal(FontStyle.Bold, glyphs[0].Style);
        Assert.Equal(FontStyle.Regular, glyphs[4].Style);
        // The quad's top vertices were painted black: each glyph runs from black at the top of its line to white.
        Assert.All(glyphs, g =>
        {
            Assert.True(g.Gradient);
            Assert.Equal(new Color(0f, 0f, 0f, 1f), g.Color);
            Assert.Equal(Color.White, g.Color2);
        });
    }

    [Fact]
    public void Each_glyph_quad_spans_its_advance_and_its_line_in_canvas_units()
    {
        using var ui = new InterfaceFixture();
        var text = ui.Place("Label", 0, 500, 500, 100).AddComponent<Text>();
        text.Content = "ab";
        // Fixes the line to the top left of the rectangle, which the exact coordinates below
        // depend on.
        text.Alignment = TextAnchor.UpperLeft;
        var paint = text.SceneObject.AddComponent<TopPaint>();

        ui.Host.Tick();

        var xs = paint.Seen.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = paint.Seen.Select(v => v.Position.Y).Distinct().Order().ToArray();
        // Three values for two glyphs: the right edge of "a" and the left edge of "b" are both at
        // 12.
        Assert.Equal([0f, 12f, 24f], xs);
        Assert.Equal([576f, 600f], ys); // the top line of a rectangle from 500 to 600
    }
}
