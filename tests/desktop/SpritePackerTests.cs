/*
 * Checks how pictures are packed into square pages with a border on every side, and what the
 * border's pixels hold. Place returns the corner of the picture itself, not of its border, so the
 * tests widen each rectangle before comparing. Fits answers in advance whether Place will accept a
 * size.
 */
namespace Engine.Desktop.Tests;

public sealed class SpritePackerTests
{
    private const int B = SpritePacker.Border;

    public static TheoryData<int, (int W, int H)[]> Batches => new()
    {
        { 64, [(10, 10), (10, 10), (10, 10), (10, 10)] },               // a row fills, the next row starts
        { 64, [(60, 10), (1, 1), (60, 60), (30, 5), (30, 5), (5, 30)] }, // each too wide for the row, one too tall for the page
        { 512, Enumerable.Range(0, 60).Select(i => (68, 68)).ToArray() }, // the game's balls, past one page
        { 512, [(120, 60), (120, 24), (120, 8), (136, 64), (42, 50), (68, 68), (96, 96), (120, 8)] },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Pictures_with_their_borders_never_overlap_and_stay_inside_their_page(int pageSize, (int W, int H)[] sizes)
    {
        var packer = new SpritePacker(pageSize);
        var placed = new List<(int Page, int X0, int Y0, int X1, int Y1)>();

        foreach (var (w, h) in sizes)
        {
            var (page, x, y) = packer.Place(w, h);
            var box = (page, x - B, y - B, x + w + B, y + h + B);
            Assert.True(box.Item2 >= 0 && box.Item3 >= 0 && box.Item4 <= pageSize && box.Item5 <= pageSize, $"{w}x{h} at {x},{y} leaves the page");
            // Two boxes on one page overlap when each starts before the other ends on both axes.
            // The comparisons are strict, so borders may touch.
            Assert.DoesNotContain(placed, p => p.Page == page && p.X0 < box.Item4 && box.Item2 < p.X1 && p.Y0 < box.Item5 && box.Item3 < p.Y1);
            placed.Add(box);
        }

        // Pages are used in order and only opened when needed: their total area covers what was placed.
        long area = sizes.Sum(s => (long)(s.W + 2 * B) * (s.H + 2 * B));
        // Pages are numbered from 0, so the highest number plus one is the count; the last check
        // adds that no page in between stayed empty.
        Assert.Equal(placed.Max(p => p.Page) + 1, packer.Pages);
        Assert.True(area <= (long)packer.Pages * pageSize * pageSize);
        Assert.Equal(Enumerable.Range(0, packer.Pages), placed.Select(p => p.Page).Distinct().Order());
    }

    /// <summary>
    /// A 64 page takes 60 but not 61, because the border adds 2 on each side: 60 + 4 = 64. A width
    /// of zero is refused like one too large.
    /// </summary>
    [Theory]
    [InlineData(64, 61, 10, false)]
    [InlineData(64, 60, 60, true)]
    [InlineData(64, 0, 10, false)]
    [InlineData(512, 540, 200, false)]
    public void Pictures_larger_than_a_page_are_left_to_a_texture_of_their_own(int pageSize, int w, int h, bool fits)
    {
        var packer = new SpritePacker(pageSize);

        Assert.Equal(fits, packer.Fits(w, h));
        if (!fits) Assert.Throws<ArgumentException>(() => packer.Place(w, h));
    }

    [Fact]
    public void The_border_repeats_the_edge_pixels_so_sampling_past_the_edge_reads_the_edge()
    {
        // 3x2 picture, pixel (x, y) = (x, y, 10 + x + 3y, 255).
        const int width = 3, height = 2;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                new byte[] { (byte)x, (byte)y, (byte)(10 + x + 3 * y), 255 }.CopyTo(rgba, (y * width + x) * 4);

        var padded = SpritePacker.WithBorder(rgba, width, height);

        int pw = width + 2 * B, ph = height + 2 * B;
        Assert.Equal(pw * ph * 4, padded.Length);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                // Clamping maps each padded pixel to its nearest source pixel: with a border of 2
                // and a width of 3, padded columns 0 to 2 read source column 0, column 3 reads 1,
                // and 4 to 6 read 2.
                int sx = Math.Clamp(x - B, 0, width - 1), sy = Math.Clamp(y - B, 0, height - 1);
                Assert.Equal(rgba.AsSpan((sy * width + sx) * 4, 4).ToArray(), padded.AsSpan((y * pw + x) * 4, 4).ToArray());
            }
    }
}
