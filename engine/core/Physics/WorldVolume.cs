/*
 * Decides whether two collider volumes overlap, using world-space values the colliders computed
 * from their transforms. Overlap picks the test by shape: centre distance for two spheres, the
 * box's nearest point for a sphere and a box, separating axes for two boxes. A volume is an
 * immutable snapshot, so it has to be built again after its object moves.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider's volume in world space: an oriented box (centre, unit axes, half extents) or a sphere.</summary>
internal readonly struct WorldVolume
{
    private WorldVolume(bool isSphere, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, float radius)
    {
        IsSphere = isSphere;
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
        Radius = radius;
    }

    public bool IsSphere { get; }
    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 Half { get; }
    public float Radius { get; }

    /// <summary>
    /// Half must not be negative, because Math.Clamp in SphereBox throws when its minimum exceeds
    /// its maximum; BoxCollider passes absolute values.
    /// </summary>
    public static WorldVolume Box(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half) => new(false, center, x, y, z, half, 0);

    public static WorldVolume Sphere(Vector3 center, float radius) => new(true, center, default, default, default, default, radius);

    /// <summary>Whether the volumes share a point; touching counts.</summary>
    public static bool Overlap(in WorldVolume a, in WorldVolume b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in WorldVolume sphere, in WorldVolume box)
    {
        var d = sphere.Center - box.Center;
        // Clamping the centre's offset along each axis gives the box point nearest the sphere.
        // With half extent 1 and offset 3 it is 1, leaving a gap of 2, so radius 2 just touches; a
        // centre inside the box gives distance 0.
        var closest = box.Center
            + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
            + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
            + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return Vector3.DistanceSquared(sphere.Center, closest) <= sphere.Radius * sphere.Radius;
    }

    // Separating axes: the three faces of each box and the nine edge pairs.
    private static bool BoxBox(in WorldVolume a, in WorldVolume b)
    {
        const float parallel = 1e-6f;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(axesA[i], a, b, t)) return false;
            if (Separates(axesB[i], a, b, t)) return false;
        }
        // Boxes can be apart edge to edge while all six face axes show overlap, so the cross
        // products are needed too.
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() < parallel) continue; // parallel edges: the face axes decide
                if (Separates(axis, a, b, t)) return false;
            }
        }
        return true;
    }

    private static bool Separates(Vector3 axis, in WorldVolume a, in WorldVolume b, Vector3 t)
    {
        // A box scaled to zero along an axis has a zero vector there, which can separate nothing;
        // the other axes decide.
        if (axis == Vector3.Zero) return false;
        float distance = MathF.Abs(Vector3.Dot(t, axis));
        // Cross products are not unit length, and both sides grow with that length, so the slack
        // is scaled to match. It lets touching boxes count despite rounding.
        return distance > Reach(a, axis) + Reach(b, axis) + 1e-5f * axis.Length();
    }

    /// <summary>
    /// Half the box's extent projected on the axis: half (1, 2, 0) on world axes against (0.6, 0.8,
    /// 0) gives 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float Reach(in WorldVolume box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
