using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;
using Plinth.Libs;

namespace Plinth.Extensions;

/// <summary>
/// Turning and pushing a physics body about the vertical axis. Headings are degrees about y:
/// 0 along +z, 90 along +x.
/// </summary>
public static class RigidbodyExtension
{
    // Resolution of the float draws: fine enough for forces, and both ends can come up.
    private const int DrawSteps = 1 << 24;

    /// <summary>The heading from the body to <paramref name="target"/>, in −180 to 180.</summary>
    public static float GetRelativeAngle(this Rigidbody self, Vector3 target) =>
        LinearAlgebra.GetRelativeAngle(HeadingTo(self, target));

    /// <summary>Turns the body by at most <paramref name="limit"/> degrees towards <paramref name="target"/>; returns the difference that was left.</summary>
    public static float RotateForPositionY(this Rigidbody self, Vector3 target, float limit) =>
        RotateToDirectionY(self, HeadingTo(self, target), limit);

    /// <summary>Turns the body by at most <paramref name="limit"/> degrees towards heading <paramref name="dir"/>; returns the difference that was left.</summary>
    public static float RotateToDirectionY(this Rigidbody self, float dir, float limit)
    {
        ArgumentNullException.ThrowIfNull(self);
        var d = LinearAlgebra.GetRelativeAngle(dir);
        var c = LinearAlgebra.GetRelativeAngle(self.EulerAngles.Y);
        if (LinearAlgebra.CrossesHalfTurn(d, c))
        {
            d = LinearAlgebra.ShiftOneTurn(d);
        }

        var diff = d - c;
        HeadToAngle(self, c, diff, limit);
        return diff;
    }

    /// <summary>Turns the body by <paramref name="dir"/> degrees, but by no more than <paramref name="limit"/>; returns <paramref name="dir"/>.</summary>
    public static float AddRotationY(this Rigidbody self, float dir, float limit)
    {
        ArgumentNullException.ThrowIfNull(self);
        HeadToAngle(self, LinearAlgebra.GetRelativeAngle(self.EulerAngles.Y), dir, limit);
        return dir;
    }

    /// <summary>
    /// Adds a continuous force whose x, y and z are each drawn from <paramref name="min"/> to <paramref name="max"/>
    /// (both included) from the engine's shared generator. With <paramref name="isPlusMinus"/> each
    /// component then gets a random sign.
    /// </summary>
    public static void AddRandomForce(this Rigidbody self, float min, float max, bool isPlusMinus = false)
    {
        ArgumentNullException.ThrowIfNull(self);
        var force = new Vector3(Draw(min, max), Draw(min, max), Draw(min, max));
        if (isPlusMinus)
        {
            force *= new Vector3(RandomSign(), RandomSign(), RandomSign());
        }

        self.AddForce(force);
    }

    private static void HeadToAngle(Rigidbody self, float current, float diff, float limit)
    {
        var heading = LinearAlgebra.StepTowards(current, diff, limit);
        self.MoveRotation(EulerMath.FromEuler(new Vector3(0f, heading, 0f)));
    }

    private static float HeadingTo(Rigidbody self, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(self);
        var d = target - self.Position;
        return (MathF.Atan2(d.Z, d.X) * -LinearAlgebra.DegreeFactor) + 90f;
    }

    private static float Draw(float min, float max) =>
        min + ((max - min) * (SharedRandom.Range(0, DrawSteps) / (float)(DrawSteps - 1)));

    private static float RandomSign() => SharedRandom.Range(0, 2) == 0 ? -1f : 1f;
}
