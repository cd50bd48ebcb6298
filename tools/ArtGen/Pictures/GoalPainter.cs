using ArtGen.Imaging;

namespace ArtGen.Pictures;

/// <summary>The plate the goal number stands on, and the padlock of a goal tube.</summary>
internal static class GoalPainter
{
    public const int PlateWidth = 136;
    public const int PlateHeight = 64;
    public const int PadlockWidth = 42;
    public const int PadlockHeight = 50;

    /// <summary>
    /// A dark rounded plate with a light rim, for the bright goal colours; the rim keeps it apart from
    /// dark stage backgrounds.
    /// </summary>
    public static Canvas Plate() => Plate(
        Paint.White, Paint.FromBytes(188, 200, 224), Paint.FromBytes(62, 70, 108), Paint.FromBytes(22, 24, 40));

    /// <summary>The same plate with a pale face and a dark rim, for the dark goal colours.</summary>
    public static Canvas PlateLight() => Plate(
        Paint.FromBytes(58, 66, 98), Paint.FromBytes(24, 28, 44), Paint.FromBytes(250, 251, 255), Paint.FromBytes(214, 222, 238));

    private static Canvas Plate(Paint rimTop, Paint rimBottom, Paint faceTop, Paint faceBottom)
    {
        var canvas = new Canvas(PlateWidth, PlateHeight);
        const float cx = PlateWidth * 0.5f, cy = 30.5f, hx = 65f, hy = 28f;
        canvas.Fill(Sdf.RoundedBox(cx, cy + 2.5f, hx - 1f, hy, hy), Paint.Black.WithAlpha(0.32f), 5f);
        canvas.Fill(Sdf.RoundedBox(cx, cy, hx, hy, hy), (_, y) => Paint.Lerp(rimTop, rimBottom, (y - 2f) / 56f));
        var face = Sdf.RoundedBox(cx, cy, hx - 3f, hy - 3f, hy - 3f);
        canvas.Fill(face, (_, y) => Paint.Lerp(faceTop, faceBottom, (y - 5f) / 50f));
        canvas.Fill(Sdf.Intersect(Sdf.Grow(face, -2f), (_, y) => y - 26f), Paint.White.WithAlpha(0.1f), 3f);
        canvas.Fill(Sdf.Outline(face, 1f), Paint.White.WithAlpha(0.14f));
        return canvas;
    }

    /// <summary>A gold padlock with a steel shackle; it hangs from the top of the shackle.</summary>
    public static Canvas Padlock()
    {
        var canvas = new Canvas(PadlockWidth, PadlockHeight);
        const float cx = PadlockWidth * 0.5f, shackleY = 15f, shackleR = 10.5f, shackleW = 5.5f;
        var steel = Paint.FromBytes(206, 212, 224);
        var steelEdge = Paint.FromBytes(84, 92, 110);
        Field shackle = (x, y) =>
        {
            // The upper half circle and its two legs down into the body.
            float d = y <= shackleY
                ? MathF.Abs(Sdf.Length(x - cx, y - shackleY) - shackleR)
                : Math.Min(Sdf.SegmentDistance(x, y, cx - shackleR, shackleY, cx - shackleR, 28f), Sdf.SegmentDistance(x, y, cx + shackleR, shackleY, cx + shackleR, 28f));
            return d - (shackleW * 0.5f);
        };
        canvas.Fill(Sdf.Grow(shackle, 1.2f), steelEdge);
        canvas.Fill(shackle, (x, _) => Paint.Lerp(Paint.White, steel, MathF.Abs(x - cx + 3f) / 12f));

        var body = Sdf.RoundedBox(cx, 36f, 18.5f, 12.5f, 5.5f);
        canvas.Fill(Sdf.Grow(body, 1.3f), Paint.FromBytes(128, 78, 8));
        canvas.Fill(body, (_, y) => Paint.Lerp(Paint.FromBytes(255, 220, 84), Paint.FromBytes(222, 142, 18), (y - 24f) / 24f));
        canvas.Fill(Sdf.Intersect(Sdf.Grow(body, -2f), (_, y) => y - 30f), Paint.White.WithAlpha(0.3f), 2.5f);

        var keyhole = Sdf.Union(Sdf.Circle(cx, 34.5f, 3.6f), Sdf.Capsule(cx, 35f, cx, 41.5f, 3.4f));
        canvas.Fill(keyhole, Paint.FromBytes(76, 44, 6));
        return canvas;
    }
}
