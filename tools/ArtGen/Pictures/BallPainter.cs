using ArtGen.Imaging;
using ArtGen.Lettering;

namespace ArtGen.Pictures;

/// <summary>
/// Paints a ball: a shaded sphere in the value's colour, its ring pattern, the band of the large values,
/// a soft gloss and the value itself, sized to fit inside the ball whatever its number of digits.
/// </summary>
internal static class BallPainter
{
    /// <summary>The picture is this many pixels square; the sphere leaves a margin of two pixels.</summary>
    public const int Size = 68;

    private const float Centre = Size * 0.5f;
    private const float Radius = 32f;

    // Light comes from the upper left and a little from the front.
    private const float LightX = -0.45f, LightY = -0.6f, LightZ = 0.66f;

    public static Canvas Draw(BallLook look) => Draw(look, withDigits: true);

    /// <summary>Where the digits are drawn: their distance field in picture pixels.</summary>
    public static Field Digits(BallLook look)
    {
        int count = look.Digits.Length;
        float advance = count <= 3 ? 0.68f : 0.64f;
        float room = count <= 3 ? 23f : 25.5f;
        float k = DigitFont.InkWidthOf(count, advance);
        float height = Math.Min(26f, 2f * room / MathF.Sqrt((k * k) + 1f));
        return DigitFont.Text(look.Digits, Centre, Centre + 0.5f, height, advance);
    }

    /// <summary>The ball without its digits, to measure what the digits stand on.</summary>
    public static Canvas DrawBody(BallLook look) => Draw(look, withDigits: false);

    private static Canvas Draw(BallLook look, bool withDigits)
    {
        var canvas = new Canvas(Size, Size);
        var body = look.Body;

        canvas.Fill(Sdf.Circle(Centre, Centre, Radius), body.Scale(0.55f));
        canvas.Fill(Sdf.Circle(Centre, Centre, Radius - 1.2f), (x, y) => Shade(body, x, y));
        if (look.Banded)
        {
            var band = Sdf.Intersect(Sdf.Circle(Centre, Centre, Radius - 1.2f), Sdf.RoundedBox(Centre, Centre + 0.5f, 40f, 11.5f, 0f));
            canvas.Fill(band, (x, y) => Shade(look.Band, x, y));
        }
        PaintRings(canvas, look);

        // Reflected light along the lower right, then the gloss of the upper left.
        canvas.Fill(Sdf.Ellipse(41f, 55f, 13f, 4f, -28f), Paint.White.WithAlpha(0.16f), 5f);
        canvas.Fill(Sdf.Ellipse(21.5f, 15.5f, 11.5f, 5.5f, -38f), Paint.White.WithAlpha(0.5f), 6f);
        canvas.Fill(Sdf.Circle(18.5f, 14f, 2.3f), Paint.White.WithAlpha(0.75f), 1.6f);

        if (!withDigits) return canvas;
        var digits = Digits(look);
        var halo = look.IsLight ? Paint.White.WithAlpha(0.35f) : Paint.Black.WithAlpha(0.35f);
        canvas.Fill(Sdf.Shift(digits, 0f, 0.9f), halo, 1.8f);
        canvas.Fill(digits, look.Text);
        return canvas;
    }

    private static void PaintRings(Canvas canvas, BallLook look)
    {
        var ink = look.Text.WithAlpha(look.IsLight ? 0.42f : 0.5f);
        switch (look.Rings)
        {
            case 1:
                canvas.Fill(Sdf.Outline(Sdf.Circle(Centre, Centre, 27.6f), 1.7f), ink);
                break;
            case 2:
                canvas.Fill(Sdf.Outline(Sdf.Circle(Centre, Centre, 28.4f), 1.4f), ink);
                canvas.Fill(Sdf.Outline(Sdf.Circle(Centre, Centre, 25.4f), 1.4f), ink);
                break;
            case 3:
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12f;
                    canvas.Fill(Sdf.Circle(Centre + (27.4f * MathF.Cos(a)), Centre + (27.4f * MathF.Sin(a)), 1.55f), ink);
                }
                break;
        }
    }

    // Lighter towards the light, darker on the far side and at the very edge; the body's own colour in the middle.
    private static Paint Shade(Paint colour, float x, float y)
    {
        float nx = (x - Centre) / Radius, ny = (y - Centre) / Radius;
        float r2 = Math.Min(1f, (nx * nx) + (ny * ny));
        float nz = MathF.Sqrt(1f - r2);
        float diffuse = (nx * LightX) + (ny * LightY) + (nz * LightZ);
        float f = 1f + (0.3f * (diffuse - LightZ));
        f *= 1f - (0.14f * Sdf.SmoothStep(0.78f, 1f, MathF.Sqrt(r2)));
        return f >= 1f ? Paint.Lerp(colour, Paint.White, (f - 1f) * 1.6f) : colour.Scale(f);
    }
}
