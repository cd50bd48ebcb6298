/*
 * Checks the packer's results by their geometry, not against fixed positions, so a different
 * layout passes as long as it keeps the rules. One test packs sets of several sizes and compares
 * the padded cells pair by pair; the other packs a single very wide glyph.
 */
namespace Engine.Desktop.Tests;

public sealed class AtlasPackerTests
{
    private const int Padding = 4;

    public static TheoryData<int, int> Sets => new()
    {
        { 1, 1 },
        { 3, 2 },   // three CJK glyphs: too few for an atlas sized from their area alone
        { 95, 3 },  // printable ASCII
        { 400, 4 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_lies_inside_the_atlas_and_no_two_padded_cells_overlap(int count, int seed)
    {
        var random = new Random(seed);
        var sizes = new (int Width, int Height)[count];
        // Seeded sizes repeat on each run, and a width or height of 0 can occur.
        for (int i = 0; i < count; i++) sizes[i] = count == 3 ? (43, 42) : (random.Next(0, 60), random.Next(0, 64));
        var places = new (int X, int Y)[count];

        var (width, height) = AtlasPacker.Pack(sizes, Padding, places);

        var cells = new List<(int L, int T, int R, int B)>();
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            Assert.True(x - Padding >= 0 && y - Padding >= 0 && x + w + Padding <= width && y + h + Padding <= height,
                $"glyph {i} at {places[i]} size {sizes[i]} leaves the {width}x{height} atlas");
            cells.Add((x - Padding, y - Padding, x + w + Padding, y + h + Padding));
        }
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Touching edges count as apart. Each cell carries its own padding, so
                // neighbouring glyphs keep at least 4 + 4 = 8 pixels between them on one axis.
                bool apart = a.R <= b.L || b.R <= a.L || a.B <= b.T || b.B <= a.T;
                Assert.True(apart, $"glyphs {i} and {j} overlap");
            }
        // Zero only when the width is a power of two: 64 & 63 is 0, 96 & 95 is 64.
        Assert.Equal(0, width & (width - 1));
    }

    [Fact]
    public void A_glyph_wider_than_the_estimate_still_gets_a_wide_enough_atlas()
    {
        var places = new (int X, int Y)[1];
        var (width, _) = AtlasPacker.Pack([(300, 10)], Padding, places);
        Assert.True(width >= 300 + 2 * Padding);
    }
}
