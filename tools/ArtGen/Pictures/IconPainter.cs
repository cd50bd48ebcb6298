using ArtGen.Imaging;
using ArtGen.Lettering;

namespace ArtGen.Pictures;

/// <summary>
/// Paints the game's icon at one size: a test tube standing on a night-blue tile, holding a 2, a 4 and an 8
/// in the balls' own colours. Every size is drawn from the shapes, not scaled from another, so its edges
/// stay sharp; below 48 pixels the digits would be a blur and are left out.
/// </summary>
internal static class IconPainter
{
    /// <summary>The sizes of the icon theme's folders the game ships.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private const int DigitsFrom = 48;

    private static readonly Paint s_tileTop = Paint.FromBytes(46, 86, 170);
    private static readonly Paint s_tileBottom = Paint.FromBytes(20, 34, 84);
    private static readonly Paint s_glassEdge = Paint.FromBytes(226, 240, 255);

    public static Canvas Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var canvas = new Canvas(size, size);
        float s = size;
        float edge = Math.Max(1f, s / 256f);

        // The tile, lit from above.
        var tile = Sdf.RoundedBox(s * 0.5f, s * 0.5f, s * 0.46f, s * 0.46f, s * 0.2f);
        canvas.Fill(tile, (_, y) => Paint.Lerp(s_tileTop, s_tileBottom, y / s), edge);

        // The tube: a glass capsule with a round bottom and a rim, the balls stacked inside it.
        float cx = s * 0.5f, top = s * 0.09f, bottom = s * 0.91f, half = s * 0.15f;
        var tube = Sdf.Intersect(Sdf.Capsule(cx, top, cx, bottom - half, half * 2f), (_, y) => top - y);
        canvas.Fill(tube, Paint.White.WithAlpha(0.16f), edge);

        float r = half * 0.84f;
        int[] exponents = [3, 2, 1]; // 8 at the bottom, then 4 and 2
        for (int i = 0; i < exponents.Length; i++)
        {
            float by = bottom - half - (i * r * 2.01f);
            PaintBall(canvas, BallLook.Of(exponents[i]), cx, by, r, size >= DigitsFrom, edge);
        }

        float wall = Math.Max(1.2f, s * 0.028f);
        canvas.Fill(Sdf.Outline(tube, wall), s_glassEdge.WithAlpha(0.85f), edge);
        canvas.Fill(Sdf.RoundedBox(cx, top - (s * 0.005f), half + (wall * 1.4f), Math.Max(1f, s * 0.024f), s * 0.02f), s_glassEdge, edge);
        // A streak of light down the left of the glass.
        if (size >= 24)
            canvas.Fill(Sdf.Capsule(cx - (half * 0.62f), top + (s * 0.06f), cx - (half * 0.62f), bottom - (half * 1.3f), s * 0.03f), Paint.White.WithAlpha(0.4f), edge * 1.5f);
        return canvas;
    }

    private static void PaintBall(Canvas canvas, BallLook look, float cx, float cy, float r, bool digits, float edge)
    {
        canvas.Fill(Sdf.Circle(cx, cy, r), look.Body.Scale(0.6f), edge);
        canvas.Fill(Sdf.Circle(cx, cy, r * 0.93f), (x, y) =>
        {
            // Lighter towards the upper left.
            float d = ((x - cx) * -0.6f + (y - cy) * -0.8f) / r;
            return d >= 0 ? Paint.Lerp(look.Body, Paint.White, d * 0.35f) : look.Body.Scale(1f + (d * 0.25f));
        }, edge);
        canvas.Fill(Sdf.Ellipse(cx - (r * 0.38f), cy - (r * 0.45f), r * 0.36f, r * 0.17f, -35f), Paint.White.WithAlpha(0.55f), edge * 2f);
        if (!digits) return;
        float height = r * 0.95f;
        var text = DigitFont.Text(look.Digits, cx, cy + (r * 0.02f), height, 0.68f);
        canvas.Fill(text, look.Text, edge);
    }
}
