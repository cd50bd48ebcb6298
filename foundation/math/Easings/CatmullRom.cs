using System.Numerics;
using Plinth.Extensions;

namespace Plinth.Easings;

/// <summary>
/// A three-point curve from <see cref="P0"/> through the pull of <see cref="P1"/> to <see cref="P2"/>,
/// evaluated at <see cref="Ratio"/>. For all its name it is a quadratic Bézier curve.
/// </summary>
public sealed class CatmullRom
{
    /// <summary>The position along the curve, 0 at <see cref="P0"/> and 1 at <see cref="P2"/>; driven by the user of the curve.</summary>
    public float Ratio;

    /// <summary>The start point.</summary>
    public Vector3 P0;

    /// <summary>The control point.</summary>
    public Vector3 P1;

    /// <summary>The end point.</summary>
    public Vector3 P2;

    /// <summary>A curve with every point at the origin.</summary>
    public CatmullRom()
    {
    }

    /// <summary>
    /// A curve from <paramref name="p0"/> to <paramref name="p1"/> whose control point sits at the chord's
    /// midpoint, pushed by cross(chord direction, <paramref name="normal"/>).
    /// </summary>
    public CatmullRom(Vector3 p0, Vector3 p1, Vector3 normal)
    {
        P0 = p0;
        P2 = p1;
        var d = p1 - p0;
        var midpoint = p0 + (d * 0.5f);
        P1 = midpoint + Vector3.Cross(d.NormalizedOrZero(), normal);
    }

    /// <summary>
    /// A curve in the x-y plane from <paramref name="p0"/> to <paramref name="p1"/> whose control point lies at
    /// <paramref name="rc"/> along the chord, shifted along x by <paramref name="m"/> times the chord's x extent,
    /// with its depth pulled from p0.z towards 0 by <paramref name="m"/>.
    /// </summary>
    public CatmullRom(Vector3 p0, Vector3 p1, float rc, float m)
    {
        P0 = p0;
        P2 = p1;
        var dx = p1.X - p0.X;
        P1 = new Vector3(
            p0.X + (dx * rc) + (dx * m),
            p0.Y + ((p1.Y - p0.Y) * rc),
            p0.Z - (p0.Z * m));
    }

    /// <summary>The point at <see cref="Ratio"/>.</summary>
    public Vector3 Current => GetPoint(P0, P1, P2, Ratio);

    /// <summary>The point at <paramref name="ratio"/> on the curve; ratios outside 0 to 1 extrapolate.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float ratio)
    {
        var a = p0 + ((p1 - p0) * ratio);
        var b = p1 + ((p2 - p1) * ratio);
        return a + ((b - a) * ratio);
    }
}
