/*
 * Paints shapes into a byte array, four bytes per pixel, row by row from the top. Each public
 * shape passes Fill a bounding box and a distance function that is negative inside the shape. Fill
 * turns distance into coverage, and Put blends the colour over what is already there, so later
 * calls cover earlier ones. Gradient skips Fill and overwrites every pixel, so it has to come
 * first.
 */
namespace ClipGen;

/// <summary>One RGBA frame being painted: shapes by signed distance with a one-pixel soft edge.</summary>
internal sealed class FramePainter(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Top to bottom from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Gradient(Rgb top, Rgb bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row exactly the bottom colour, which needs a
            // height of at least 2.
            var c = Rgb.Lerp(top, bottom, y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Put(x, y, c, 1f);
        }
    }

    public void Circle(float cx, float cy, float r, Rgb colour, float alpha = 1f) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, colour, alpha);

    public void Ring(float cx, float cy, float r, float width, Rgb colour, float alpha = 1f) =>
        Fill(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f, colour, alpha);

    /// <summary>A rectangle with rounded corners, given by its edges.</summary>
    public void Box(float left, float top, float right, float bottom, float corner, Rgb colour, float alpha = 1f)
    {
        // The half-sizes shrink by the corner radius and the distance gives it back, which rounds
        // the corners without enlarging the box. The radius must not exceed half the shorter side:
        // an 80 px wide box with radius 38 leaves hx = 2.
        float cx = (left + right) * 0.5f, cy = (top + bottom) * 0.5f, hx = (right - left) * 0.5f - corner, hy = (bottom - top) * 0.5f - corner;
        Fill(left, top, right, bottom, (x, y) => BoxDistance(x - cx, y - cy, hx, hy) - corner, colour, alpha);
    }

    /// <summary>An outline of <see cref="Box"/>'s shape, <paramref name="line"/> pixels wide.</summary>
    public void BoxOutline(float left, float top, float right, float bottom, float corner, float line, Rgb colour, float alpha = 1f)
    {
        float cx = (left + right) * 0.5f, cy = (top + bottom) * 0.5f, hx = (right - left) * 0.5f - corner, hy = (bottom - top) * 0.5f - corner;
        Fill(left - line, top - line, right + line, bottom + line,
            (x, y) => MathF.Abs(BoxDistance(x - cx, y - cy, hx, hy) - corner) - line * 0.5f, colour, alpha);
    }

    /// <summary>Signed distance to a box of half-size (hx, hy) centred on the origin: negative inside.</summary>
    private static float BoxDistance(float x, float y, float hx, float hy)
    {
        float qx = MathF.Abs(x) - hx, qy = MathF.Abs(y) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The first term measures points outside the box, the second those inside, and one of them
        // is always zero. With half-sizes (2, 2), the point (5, 6) gives 5 and the origin gives
        // -2.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0);
    }

    private void Fill(float left, float top, float right, float bottom, Func<float, float, float> distance, Rgb colour, float alpha)
    {
        // Widens the box by a pixel for the soft edge, then clips it to the frame, since Put does
        // no bounds check of its own.
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(top) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Samples the pixel's centre: a distance of -0.5 or less covers it fully, 0 covers
                // half, and 0.5 or more leaves it untouched.
                float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage > 0) Put(x, y, colour, coverage * alpha);
            }
        }
    }

    private void Put(int x, int y, Rgb c, float a)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = Mix(Pixels[i], c.R, a);
        Pixels[i + 1] = Mix(Pixels[i + 1], c.G, a);
        Pixels[i + 2] = Mix(Pixels[i + 2], c.B, a);
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Needs a between 0 and 1 so the result fits a byte: 100 under 200 at 0.25 gives 125.
    /// </summary>
    private static byte Mix(byte under, byte over, float a) => (byte)MathF.Round(under + (over - under) * a);
}

internal readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Lerp(Rgb a, Rgb b, float t) =>
        new((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t));
}
