using ArtGen.Imaging;

namespace ArtGen.Lettering;

/// <summary>One pen stroke of a glyph, measured in glyph units (the digit height is 1, y upwards).</summary>
internal interface IStroke
{
    /// <summary>Distance from the point to the stroke's centre line.</summary>
    float Distance(float x, float y);
}

internal sealed record Line(float Ax, float Ay, float Bx, float By) : IStroke
{
    public float Distance(float x, float y) => Sdf.SegmentDistance(x, y, Ax, Ay, Bx, By);
}

/// <summary>An arc from <see cref="StartDegrees"/> running counter-clockwise for <see cref="SweepDegrees"/>.</summary>
internal sealed record Arc(float Cx, float Cy, float R, float StartDegrees, float SweepDegrees) : IStroke
{
    public float Distance(float x, float y) =>
        Sdf.ArcDistance(x, y, Cx, Cy, R, StartDegrees * MathF.PI / 180f, SweepDegrees * MathF.PI / 180f);
}

/// <summary>A whole circle.</summary>
internal sealed record Ring(float Cx, float Cy, float R) : IStroke
{
    public float Distance(float x, float y) => MathF.Abs(Sdf.Length(x - Cx, y - Cy) - R);
}

/// <summary>The outline of a box with fully rounded ends: the zero.</summary>
internal sealed record Stadium(float Cx, float Cy, float Hx, float Hy) : IStroke
{
    public float Distance(float x, float y)
    {
        // A vertical segment between the centres of the two end caps, widened by the half width.
        float reach = Hy - Hx;
        return MathF.Abs(Sdf.SegmentDistance(x, y, Cx, Cy - reach, Cx, Cy + reach) - Hx);
    }
}
