namespace ArtGen.Imaging;

/// <summary>Signed distance fields of simple shapes, in pixels, and ways to combine them.</summary>
internal static class Sdf
{
    public static Field Circle(float cx, float cy, float r) => (x, y) => Length(x - cx, y - cy) - r;

    /// <summary>An ellipse; the distance is exact on the outline and close to it nearby, enough for edges and glows.</summary>
    public static Field Ellipse(float cx, float cy, float rx, float ry, float angleDegrees = 0f)
    {
        float cos = MathF.Cos(angleDegrees * MathF.PI / 180f), sin = MathF.Sin(angleDegrees * MathF.PI / 180f);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float u = (dx * cos) + (dy * sin), v = (-dx * sin) + (dy * cos);
            float k = Length(u / rx, v / ry);
            if (k < 1e-6f) return -Math.Min(rx, ry);
            // The field's gradient scales the normalised distance back to pixels.
            float g = Length(u / (rx * rx), v / (ry * ry));
            return k * (k - 1f) / g;
        };
    }

    /// <summary>A box centred on (cx, cy) with half sizes hx, hy and round corners of radius r.</summary>
    public static Field RoundedBox(float cx, float cy, float hx, float hy, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
        return Length(Math.Max(qx, 0f), Math.Max(qy, 0f)) + Math.Min(Math.Max(qx, qy), 0f) - r;
    };

    /// <summary>A stroke of width w along the segment from a to b, with round ends.</summary>
    public static Field Capsule(float ax, float ay, float bx, float by, float w) => (x, y) => SegmentDistance(x, y, ax, ay, bx, by) - (w * 0.5f);

    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = (dx * dx) + (dy * dy);
        float t = len2 <= 0f ? 0f : Math.Clamp(((px * dx) + (py * dy)) / len2, 0f, 1f);
        return Length(px - (dx * t), py - (dy * t));
    }

    /// <summary>
    /// Distance to an arc of the circle (cx, cy, r) running counter-clockwise, as seen with y upwards,
    /// from angle a0 through the sweep (radians). Points beyond the ends measure to the nearer end.
    /// </summary>
    public static float ArcDistance(float x, float y, float cx, float cy, float r, float a0, float sweep)
    {
        float dx = x - cx, dy = y - cy;
        float angle = MathF.Atan2(dy, dx) - a0;
        angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
        if (angle <= sweep) return MathF.Abs(Length(dx, dy) - r);
        float e0x = cx + (r * MathF.Cos(a0)), e0y = cy + (r * MathF.Sin(a0));
        float e1x = cx + (r * MathF.Cos(a0 + sweep)), e1y = cy + (r * MathF.Sin(a0 + sweep));
        return Math.Min(Length(x - e0x, y - e0y), Length(x - e1x, y - e1y));
    }

    public static Field Union(Field a, Field b) => (x, y) => Math.Min(a(x, y), b(x, y));

    public static Field Intersect(Field a, Field b) => (x, y) => Math.Max(a(x, y), b(x, y));

    public static Field Subtract(Field a, Field b) => (x, y) => Math.Max(a(x, y), -b(x, y));

    /// <summary>A band of width w centred on the outline of a shape.</summary>
    public static Field Outline(Field a, float w) => (x, y) => MathF.Abs(a(x, y)) - (w * 0.5f);

    /// <summary>The shape grown outwards by d pixels (shrunk for negative d).</summary>
    public static Field Grow(Field a, float d) => (x, y) => a(x, y) - d;

    public static Field Shift(Field a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    public static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    public static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
