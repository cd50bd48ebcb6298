using System.Numerics;
using Plinth.Extensions;

namespace Plinth.Libs;

/// <summary>
/// Angle operations for headings about the vertical axis, in degrees. Headings are expected in
/// −180 to 180; the helpers measure across the ±180 line the short way.
/// </summary>
public static class LinearAlgebra
{
    /// <summary>Degrees per radian, as the rest of the game rounds it.</summary>
    internal const float DegreeFactor = 57.29578f;

    /// <summary>The angle between <paramref name="a"/> and <paramref name="b"/>, 0 to 180; 90 when either is a zero vector.</summary>
    public static float GetAngle(Vector3 a, Vector3 b)
    {
        // Rounding can push the dot of two parallel unit vectors just past ±1, where acos is NaN.
        var dot = Math.Clamp(Vector3.Dot(a.NormalizedOrZero(), b.NormalizedOrZero()), -1f, 1f);
        return MathF.Acos(dot) * DegreeFactor;
    }

    /// <summary>Brings an angle above 180 down by one turn; anything else is returned as it is.</summary>
    public static float GetRelativeAngle(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>
    /// <paramref name="targetAngle"/> − <paramref name="currentAngle"/>, taken the short way when the two lie
    /// on either side of the ±180 line.
    /// </summary>
    public static float GetAngleDifference(float targetAngle, float currentAngle)
    {
        var target = CrossesHalfTurn(targetAngle, currentAngle) ? ShiftOneTurn(targetAngle) : targetAngle;
        return target - currentAngle;
    }

    /// <summary>The difference to <paramref name="target"/> moved one turn the other way: (target ∓ 360) − current.</summary>
    public static float GetNarrowAngle(float target, float current) => ShiftOneTurn(target) - current;

    /// <summary>
    /// One step of at most <paramref name="limit"/> degrees from <paramref name="current"/> towards
    /// <paramref name="target"/>, the short way across the ±180 line. The result is not wrapped.
    /// </summary>
    public static float HeadToAngleWithLimit(float current, float target, float limit)
    {
        var c = GetRelativeAngle(current);
        var t = GetRelativeAngle(target);
        if (CrossesHalfTurn(c, t))
        {
            t = ShiftOneTurn(t);
        }

        return StepTowards(c, t - c, limit);
    }

    /// <summary><paramref name="current"/> moved by <paramref name="diff"/>, but by no more than <paramref name="limit"/>.</summary>
    internal static float StepTowards(float current, float diff, float limit)
    {
        // A zero difference counts as positive; the step is then zero anyway.
        var sign = diff >= 0f ? 1f : -1f;
        var magnitude = MathF.Abs(diff);
        return current + (sign * (limit < magnitude ? limit : magnitude));
    }

    /// <summary>Whether one angle sits past 90 and the other below −90, so the short way between them crosses ±180.</summary>
    internal static bool CrossesHalfTurn(float a, float b) => (a < -90f && b > 90f) || (a > 90f && b < -90f);

    /// <summary>The same heading one full turn towards the other side of zero.</summary>
    internal static float ShiftOneTurn(float angle) => angle > 0f ? angle - 360f : angle + 360f;
}
