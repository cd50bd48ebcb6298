using System.Numerics;
using Plinth.Libs;

namespace Plinth.Extensions;

/// <summary>Distances, path length and heading of 3-vectors.</summary>
public static class Vector3Extension
{
    // Vectors this short have no usable direction.
    private const float NormalizeEpsilon = 0.00001f;

    /// <summary>The length of <paramref name="a"/> − <paramref name="b"/>.</summary>
    public static float Distance(this Vector3 a, Vector3 b) => (a - b).Length();

    /// <summary>The squared length of <paramref name="a"/> − <paramref name="b"/>; cheaper than <see cref="Distance"/> for comparisons.</summary>
    public static float SquareDistance(this Vector3 a, Vector3 b) => (a - b).LengthSquared();

    /// <summary>The sum of the distances between consecutive points, summed in order; 0 for fewer than two points.</summary>
    public static float GetTotalLength(this IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);

        var total = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            total += Distance(points[i - 1], points[i]);
        }

        return total;
    }

    /// <summary>
    /// The heading of <paramref name="self"/> in the x-z plane, in degrees about the vertical axis:
    /// 0 along +z, 90 along +x, −90 along −x and ±180 along −z. The y component is ignored;
    /// a vector without x or z extent gives 0.
    /// </summary>
    public static float DirectionXZ(this Vector3 self)
    {
        // Without this, a negative zero in z would turn a vertical vector into 180.
        if (self.X == 0f && self.Z == 0f)
        {
            return 0f;
        }

        return MathF.Atan2(self.X, self.Z) * LinearAlgebra.DegreeFactor;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when <paramref name="v"/> is too short to have a direction.</summary>
    internal static Vector3 NormalizedOrZero(this Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }
}
