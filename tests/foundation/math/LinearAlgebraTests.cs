/*
 * Tests the angle helpers of LinearAlgebra, all in degrees. HeadToAngleWithLimit turns a heading
 * towards a target by a limited step, GetAngleDifference gives the signed short way round, and
 * GetNarrowAngle and GetRelativeAngle shift angles by a full turn. GetAngle measures between two
 * vectors of any length. Results are compared within a small tolerance because they come from
 * float arithmetic.
 */
using System.Numerics;
using Plinth.Libs;

namespace Plinth.Tests;

public sealed class LinearAlgebraTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Results are not wrapped back: from 178 to -178 is a step of 4, within the limit, and ends at
    /// 182. A current angle above 180 is first reduced by a turn, so 350 becomes -10 and then steps
    /// to -5.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 5f, 175f)]
    [InlineData(-170f, 170f, 5f, -175f)]
    [InlineData(178f, -178f, 5f, 182f)]
    [InlineData(10f, 12f, 5f, 12f)]
    [InlineData(10f, 10f, 5f, 10f)]
    [InlineData(10f, 50f, 5f, 15f)]
    [InlineData(50f, 10f, 5f, 45f)]
    [InlineData(350f, 10f, 5f, -5f)]
    [InlineData(190f, 0f, 5f, -165f)]
    public void HeadToAngleWithLimit_steps_at_most_limit_the_short_way(float current, float target, float limit, float expected)
    {
        Assert.Equal(expected, LinearAlgebra.HeadToAngleWithLimit(current, target, limit), Tolerance);
    }

    /// <summary>
    /// The value is target minus current, brought into the half turn either side: 100 - (-100) =
    /// 200 becomes -160. Exactly 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(170f, -170f, -20f)]
    [InlineData(100f, -100f, -160f)]
    [InlineData(10f, 50f, -40f)]
    [InlineData(90f, -90f, 180f)]
    public void GetAngleDifference_measures_across_180_the_short_way(float target, float current, float expected)
    {
        Assert.Equal(expected, LinearAlgebra.GetAngleDifference(target, current), Tolerance);
    }

    /// <summary>
    /// The shift happens even when the plain difference is already the shorter one: target 10
    /// becomes -350, and minus 50 that gives -400.
    /// </summary>
    [Theory]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(10f, 50f, -400f)]
    [InlineData(0f, 0f, 360f)]
    public void GetNarrowAngle_always_shifts_the_target_one_turn(float target, float current, float expected)
    {
        Assert.Equal(expected, LinearAlgebra.GetNarrowAngle(target, current), Tolerance);
    }

    /// <summary>
    /// Only one turn is removed, and only above 180, so 180 and -190 come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(181f, -179f)]
    [InlineData(180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, -190f)]
    [InlineData(45f, 45f)]
    public void GetRelativeAngle_takes_one_turn_off_angles_above_180(float angle, float expected)
    {
        Assert.Equal(expected, LinearAlgebra.GetRelativeAngle(angle), Tolerance);
    }

    /// <summary>
    /// A zero or nearly zero vector has no usable direction and counts as perpendicular, hence 90.
    /// The last two rows need the dot product limited to ±1 before the arc cosine, which would
    /// otherwise return NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { new Vector3(3, 0, 0), new Vector3(0, 0, 5), 90f },
        { new Vector3(1, 0, 0), new Vector3(2, 2, 0), 45f },
        { new Vector3(0, 1, 0), new Vector3(0, -4, 0), 180f },
        { Vector3.Zero, new Vector3(1, 0, 0), 90f },
        { new Vector3(1, 0, 0), new Vector3(0.000001f, 0, 0), 90f },
        // Normalizing this vector puts its dot with itself just past ±1.
        { new Vector3(11.84f, 0.52f, 1.7f), new Vector3(11.84f, 0.52f, 1.7f), 0f },
        { new Vector3(11.84f, 0.52f, 1.7f), new Vector3(-11.84f, -0.52f, -1.7f), 180f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void GetAngle_is_the_angle_between_directions_in_degrees(Vector3 a, Vector3 b, float expected)
    {
        Assert.Equal(expected, LinearAlgebra.GetAngle(a, b), Tolerance);
    }
}
