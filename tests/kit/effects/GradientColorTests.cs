/*
 * Checks what GradientColor does to vertex colours, from plain vertex lists up to drawn frames.
 * The direct tests build character quads with Line, set colours or offsets on _effect, and call
 * ModVertices on the list or ModifyMesh on a MeshBuilder. The last three attach the effect to an
 * Image or Text in the canvas world, run a Tick, and read the colours back from the draw commands
 * of the last frame. The test framework makes a new instance for each test, so the settings of
 * _effect don't carry over. The vertex list pool is shared by the process, hence the collection on
 * the class.
 */
using System.Numerics;
using Brindle.Effects;
using Brindle.Tests.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.Effects;

[Collection(SharedPoolCollection.Name)]
public sealed class GradientColorTests : IDisposable
{
    private static readonly Color s_red = new(1f, 0f, 0f);
    private static readonly Color s_blue = new(0f, 0f, 1f);
    private static readonly Color s_green = new(0f, 1f, 0f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor makes its SceneObject.
    /// </summary>
    private readonly CanvasWorld _ui = new();
    private readonly GradientColor _effect;

    public GradientColorTests()
    {
        // The effect sits on an object without Text or Image, so nothing here rebuilds a mesh by
        // itself: the tests call ModVertices and ModifyMesh by hand.
        _effect = new SceneObject("Effect").AddComponent<GradientColor>();
        _ui.Host.Tick();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>A line of <paramref name="count"/> character quads, each 10 wide and <paramref name="height"/> high, in the layout's vertex order.</summary>
    private static List<UIVertex> Line(int count, float height = 20f, Color? color = null)
    {
        var list = new List<UIVertex>();
        var c = color ?? Color.White;
        for (int k = 0; k < count; k++)
        {
            float x0 = k * 10f, x1 = x0 + 10f;
            var bl = new UIVertex(new Vector2(x0, 0), c, new Vector2(0, 0));
            var tl = new UIVertex(new Vector2(x0, height), c, new Vector2(0, 1));
            var tr = new UIVertex(new Vector2(x1, height), c, new Vector2(1, 1));
            var br = new UIVertex(new Vector2(x1, 0), c, new Vector2(1, 0));
            // Two triangles make six vertices a character, and the tests index by that: k * 6 is
            // the bottom-left corner, k * 6 + 1 the top-left, k * 6 + 5 the bottom-right. In
            // Line(4), which spans x 0 to 40, line[6] lies at x 10 and line[11] at x 20.
            list.AddRange([bl, tl, tr, bl, tr, br]);
        }
        return list;
    }

    /// <summary>
    /// Takes an expected colour through 8-bit channels, as the effect's results are. A blend such
    /// as 0.25 is no whole number of 255ths and would not compare equal otherwise; channels of
    /// exactly 0 or 1 need no such step.
    /// </summary>
    private static Color Bytes(Color c) => Color.FromBytes(c.RByte, c.GByte, c.BByte, c.AByte);

    [Fact]
    public void White_colours_and_no_offsets_leave_the_mesh_as_it_was()
    {
        // Built from bytes, so that rounding to 8 bits can't change it and the comparison can be
        // exact.
        var colour = Color.FromBytes(51, 102, 153, 200);
        var line = Line(3, color: colour);
        // ModVertices writes into the list it is given, so the state before the call is kept in a
        // second list.
        var before = line.ToList();
        _effect.ModVertices(line);
        Assert.Equal(before, line);
    }

    [Fact]
    public void Without_split_each_character_takes_its_part_of_the_horizontal_gradient()
    {
        _effect.ColorLeft = s_red;
        _effect.ColorRight = s_blue;
        var line = Line(4);
        _effect.ModVertices(line);

        // The second character's left edge is a quarter of the way across, its right edge halfway.
        Assert.Equal(Bytes(Color.Lerp(s_red, s_blue, 0.25f)), line[6].Color);
        Assert.Equal(Bytes(Color.Lerp(s_red, s_blue, 0.5f)), line[11].Color);
        // The outer edges lie at 0 and 1 of the gradient and take the pure end colours.
        Assert.Equal(s_red, line[0].Color);
        Assert.Equal(s_blue, line[^1].Color);
    }

    [Fact]
    public void With_split_every_character_runs_from_the_left_colour_to_the_right_one()
    {
        _effect.ColorLeft = s_red;
        _effect.ColorRight = s_blue;
        _effect.SplitTextGradient = true;
        var line = Line(4);
        _effect.ModVertices(line);

        // With split the gradient starts again at each block of six vertices, so the corners of
        // every character reach both ends, not just those of the first and last.
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(s_red, line[k * 6].Color);      // bottom-left
            Assert.Equal(s_blue, line[k * 6 + 5].Color); // bottom-right
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_mesh_of_no_height_takes_the_vertical_gradient_at_the_offset_alone(float offset, float t)
    {
        _effect.ColorBottom = s_red;
        _effect.ColorTop = s_green;
        _effect.GradientOffsetVertical = offset;
        // All vertices share one y, so there is no height to divide by and the position adds
        // nothing. The offset alone is then the blend: 0.5 gives the halfway colour, and -0.5 is
        // held at 0, plain bottom colour.
        var line = Line(2, height: 0f);
        _effect.ModVertices(line);
        Assert.All(line, v => Assert.Equal(Bytes(Color.Lerp(s_red, s_green, t)), v.Color));
    }

    [Fact]
    public void An_offset_of_one_half_makes_the_upper_half_the_full_top_colour()
    {
        _effect.ColorBottom = s_red;
        _effect.ColorTop = s_green;
        _effect.GradientOffsetVertical = 0.5f;
        var quad = new List<UIVertex>();
        // Over a height of 20 the blend is y / 20 + 0.5: y 0 gives 0.5, y 5 gives 0.75, y 10 gives
        // 1, and y 20 would give 1.5 but is held at 1. The last vertex repeats y 0 and fills the
        // list up to one character's six.
        foreach (float y in (float[])[0f, 5f, 10f, 15f, 20f, 0f])
            quad.Add(new UIVertex(new Vector2(y, y), Color.White, Vector2.Zero));
        _effect.ModVertices(quad);

        Assert.Equal(Bytes(Color.Lerp(s_red, s_green, 0.5f)), quad[0].Color);
        Assert.Equal(Bytes(Color.Lerp(s_red, s_green, 0.75f)), quad[1].Color);
        Assert.Equal(s_green, quad[2].Color);
        Assert.Equal(s_green, quad[4].Color);
    }

    [Fact]
    public void The_gradients_multiply_into_the_vertex_colour_alpha_included_as_8_bit_channels()
    {
        // The bottom colour differs from white in alpha only, so the colour channels keep their
        // value: 0.5 of 255 is 127.5, stored as 128. Alpha becomes 1 × 0 at the bottom and stays 1
        // at the top, whose colour is left white.
        _effect.ColorBottom = Color.White.WithAlpha(0f);
        var line = Line(1, color: new Color(0.5f, 0.5f, 0.5f, 1f));
        _effect.ModVertices(line);
        Assert.Equal(Color.FromBytes(128, 128, 128, 0), line[0].Color);  // the bottom: transparent
        Assert.Equal(Color.FromBytes(128, 128, 128, 255), line[1].Color); // the top: opaque
    }

    /// <summary>
    /// One value beyond each end is held at the limit, and one inside the range is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    [InlineData(0.25f, 0.25f)]
    public void Offsets_are_stored_within_minus_one_to_one(float set, float stored)
    {
        _effect.GradientOffsetVertical = set;
        _effect.GradientOffsetHorizontal = set;
        Assert.Equal(stored, _effect.GradientOffsetVertical);
        Assert.Equal(stored, _effect.GradientOffsetHorizontal);
    }

    [Fact]
    public void A_switched_off_effect_changes_nothing()
    {
        // Red at the top would show on the top vertices if the effect ran, so white everywhere
        // proves that both ModifyMesh and ModVertices heed Enabled. mesh[1] is a top-left corner.
        _effect.ColorTop = s_red;
        _effect.Enabled = false;
        var line = Line(1);
        var mesh = new MeshBuilder();
        mesh.AddTriangleStream(line);
        _effect.ModifyMesh(mesh);
        _effect.ModVertices(line);
        Assert.All(line, v => Assert.Equal(Color.White, v.Color));
        Assert.Equal(Color.White, mesh[1].Color);
    }

    [Fact]
    public void A_rebuild_borrows_its_list_from_the_pool_and_gives_it_back()
    {
        var line = Line(3);
        var mesh = new MeshBuilder();
        mesh.AddTriangleStream(line);
        _effect.ColorTop = s_red;
        _effect.ModifyMesh(mesh); // warms the pool
        // Other tests use the same pool, so its counters are compared with their values here and
        // not with fixed numbers.
        int created = UIEffectListPool<UIVertex>.Pool.countAll;
        int active = UIEffectListPool<UIVertex>.Pool.countActive;

        _effect.ModifyMesh(mesh);
        // An unchanged total means the second rebuild created no list; an unchanged active count
        // means it returned the one it took.
        Assert.Equal(created, UIEffectListPool<UIVertex>.Pool.countAll);
        Assert.Equal(active, UIEffectListPool<UIVertex>.Pool.countActive);
        // Three characters of six vertices: the mesh is replaced, not appended to. The second pass
        // multiplies red by red, which is red again, so mesh[1] at the top still matches.
        Assert.Equal(18, mesh.VertexCount);
        Assert.Equal(s_red, mesh[1].Color);
    }

    [Fact]
    public void On_an_image_a_changed_colour_shows_in_the_next_frame()
    {
        var image = _ui.Place("Panel", 10, 10, 200, 100).AddComponent<Image>();
        var effect = image.SceneObject.AddComponent<GradientColor>();
        effect.ColorTop = s_red;
        _ui.Host.Tick();
        // The items are copied to an array so that LINQ can search them. Single also demands that
        // the image is drawn by exactly one command.
        var drawn = _ui.Host.Renderer.LastFrame.Items.ToArray().Single(c => ReferenceEquals(c.Source2, image));
        // Color is the top edge and Color2 the bottom one, which keeps its white.
        Assert.Equal((s_red, Color.White), (drawn.Color, drawn.Color2));

        // Nothing but the setter and a Tick comes before the next check, so setting the colour
        // must itself bring about a new mesh.
        effect.ColorTop = s_blue;
        _ui.Host.Tick();
        drawn = _ui.Host.Renderer.LastFrame.Items.ToArray().Single(c => ReferenceEquals(c.Source2, image));
        Assert.Equal(s_blue, drawn.Color);
    }

    [Fact]
    public void On_a_text_the_characters_run_across_the_gradient_or_each_through_all_of_it()
    {
        var text = _ui.Place("Title", 0, 500, 540, 60).AddComponent<Text>();
        text.Content = "ABCD";
        text.Alignment = TextAnchor.MiddleLeft;
        var effect = text.SceneObject.AddComponent<GradientColor>();
        effect.ColorLeft = new Color(1f, 1f, 0.2f);  // yellow
        effect.ColorRight = new Color(0.2f, 1f, 1f); // cyan
        // Both horizontal colours have full green, so multiplying either by (0, 1, 0) gives
        // exactly s_green. That is why each character's foot can be compared with one colour.
        effect.ColorBottom = s_green;
        _ui.Host.Tick();

        var glyphs = Glyphs(text);
        Assert.Equal(4, glyphs.Count);
        // Across the line: from yellow towards cyan, one character to the next.
        Assert.True(glyphs.Zip(glyphs.Skip(1)).All(p => p.First.Color.R > p.Second.Color.R && p.First.Color.B < p.Second.Color.B));
        // Down each character: from the horizontal colour at the top of the line to plain green at its foot.
        Assert.All(glyphs, g =>
        {
            Assert.True(g.Gradient);
            Assert.Equal(s_green, g.Color2);
        });

        effect.SplitTextGradient = true;
        _ui.Host.Tick();
        glyphs = Glyphs(text);
        // Each character now starts at the left colour, so their first corners agree.
        Assert.All(glyphs, g => Assert.Equal(glyphs[0].Color, g.Color));
    }

    [Fact]
    public void A_split_text_gradient_is_drawn_across_every_character_from_the_left_colour_to_the_right_one()
    {
        var text = _ui.Place("Title", 0, 500, 540, 60).AddComponent<Text>();
        text.Content = "ABCD";
        var effect = text.SceneObject.AddComponent<GradientColor>();
        effect.ColorLeft = s_red;
        effect.ColorRight = s_blue;
        effect.SplitTextGradient = true;
        _ui.Host.Tick();

        var glyphs = Glyphs(text);
        Assert.Equal(4, glyphs.Count);
        Assert.All(glyphs, g =>
        {
            Assert.True(g.ShadedAcross);
            // The order is top-left, bottom-left, top-right, bottom-right. No vertical colours are
            // set, so top and bottom agree on each side.
            Assert.Equal((s_red, s_red, s_blue, s_blue), (g.Color, g.Color2, g.ColorTopRight, g.ColorBottomRight));
        });

        // Without split the line runs once across: each character's right edge is the next one's left.
        effect.SplitTextGradient = false;
        _ui.Host.Tick();
        glyphs = Glyphs(text);
        Assert.Equal(s_red, glyphs[0].Color);
        Assert.Equal(s_blue, glyphs[^1].ColorTopRight);
        for (int i = 1; i < glyphs.Count; i++) Assert.Equal(glyphs[i - 1].ColorTopRight, glyphs[i].Color);
    }

    /// <summary>
    /// Picks the text's own character commands in the order they were drawn, which the callers take
    /// as left to right. It reads the last frame only, so a change needs a Tick before it shows
    /// here.
    /// </summary>
    private List<DrawCommand> Glyphs(Text text) =>
        _ui.Host.Renderer.LastFrame.Items.ToArray().Where(c => c.Kind == DrawKind.Text && ReferenceEquals(c.Source2, text)).ToList();
}
