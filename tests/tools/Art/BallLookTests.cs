/*
 * Checks that ball values can be read and told apart, working on the looks and the painter's
 * output in memory rather than on image files. Two tests run once per exponent and scan pixels
 * through the digits' distance field, which is negative inside the ink. The other two compare the
 * looks with one another.
 */
using ArtGen.Imaging;
using ArtGen.Pictures;

namespace Tools.Tests.Art;

/// <summary>Legibility and distinctness of the ball pictures.</summary>
public sealed class BallLookTests
{
    /// <summary>
    /// Exponents count from 1, so the last one equals BallLook.Count.
    /// </summary>
    public static TheoryData<int> Exponents => [.. Enumerable.Range(1, BallLook.Count)];

    [Theory]
    [MemberData(nameof(Exponents))]
    public void Digits_stand_out_from_the_ball_under_them(int exponent)
    {
        var look = BallLook.Of(exponent);
        var body = BallPainter.DrawBody(look);
        var digits = BallPainter.Digits(look);

        float worst = float.MaxValue;
        int inked = 0;
        for (int y = 0; y < body.Height; y++)
            for (int x = 0; x < body.Width; x++)
            {
                // Only pixels at least half a pixel inside the outline count; nearer ones are
                // blended by anti-aliasing and would blur the measurement.
                if (digits(x + 0.5f, y + 0.5f) > -0.5f) continue;
                inked++;
                worst = Math.Min(worst, Paint.Contrast(look.Text, body.At(x, y)));
            }

        // Checked first because with no inked pixel worst would still be float.MaxValue and pass
        // the last check.
        Assert.True(inked > 40, $"{look.Value}: only {inked} pixels of digits");
        Assert.True(Paint.Contrast(look.Text, look.Body) >= 4.5f, $"{look.Value}: {Paint.Contrast(look.Text, look.Body):F2} against the body");
        // The body is shaded, so the flat colour check is not enough: the poorest single pixel
        // must reach 3 as well.
        Assert.True(worst >= 3f, $"{look.Value}: {worst:F2} at the weakest digit pixel");
    }

    [Theory]
    [MemberData(nameof(Exponents))]
    public void Digits_stay_inside_the_ball(int exponent)
    {
        var look = BallLook.Of(exponent);
        var digits = BallPainter.Digits(look);
        float centre = BallPainter.Size * 0.5f;

        for (int y = 0; y < BallPainter.Size; y++)
            for (int x = 0; x < BallPainter.Size; x++)
            {
                // From half a pixel outside the outline, a one-pixel edge has no coverage left, so
                // this test includes the faint edge pixels that the contrast test skips.
                if (digits(x + 0.5f, y + 0.5f) >= 0.5f) continue;
                float r = MathF.Sqrt(((x + 0.5f - centre) * (x + 0.5f - centre)) + ((y + 0.5f - centre) * (y + 0.5f - centre)));
                Assert.True(r < 30f, $"{look.Value}: ink at ({x}, {y}), {r:F1} from the centre");
            }
    }

    [Fact]
    public void Neighbouring_values_differ_clearly_in_lightness()
    {
        // Stops one short of Count because each step also reads n + 1.
        for (int n = 1; n < BallLook.Count; n++)
        {
            var a = BallLook.Of(n);
            var b = BallLook.Of(n + 1);
            float contrast = Paint.Contrast(a.Body, b.Body);
            Assert.True(contrast >= 2.5f, $"{a.Value} and {b.Value}: {contrast:F2}");
        }
    }

    [Fact]
    public void Values_close_together_never_share_lightness_rings_and_band()
    {
        var looks = BallLook.All().ToList();
        // Takes each pair once, with exponents 1 to 3 apart: 5 is compared with 6, 7 and 8. A
        // difference in any one of the three traits is enough.
        foreach (var a in looks)
            foreach (var b in looks.Where(b => b.Exponent > a.Exponent && b.Exponent - a.Exponent < 4))
                Assert.NotEqual((a.IsLight, a.Rings, a.Banded), (b.IsLight, b.Rings, b.Banded));
    }
}
