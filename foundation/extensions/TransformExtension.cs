using System.Numerics;
using Engine.SceneGraph;

namespace Plinth.Extensions;

public static class TransformExtension
{
    public static void ModifyLocalPositionX(this Transform self, float x)
    {
        ArgumentNullException.ThrowIfNull(self);
        // Vector3 is a struct, so p is a copy; the transform moves only through the assignment
        // back.
        var p = self.LocalPosition;
        self.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void ModifyLocalPositionY(this Transform self, float y)
    {
        ArgumentNullException.ThrowIfNull(self);
        var p = self.LocalPosition;
        self.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The distance between the two world positions.</summary>
    public static float Distance(this Transform self, Transform other)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(other);
        // The order of subtraction is irrelevant: offsets (3, 4, 0) and (−3, −4, 0) both give 5.
        return (other.Position - self.Position).Length();
    }
}
