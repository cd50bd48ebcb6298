/*
 * Checks a quadratic curve through a start and an end point, pulled towards a control point P1.
 * Points are tested through the static GetPoint and through an instance, whose Ratio selects
 * Current. The remaining tests cover the two constructors that work out P1 from the end points,
 * one by a normal and one by two ratios.
 */
using System.Numerics;
using Plinth.Easings;

namespace Plinth.Tests;

public sealed class CatmullRomTests
{
    private static readonly Vector3 s_start = new(1, 2, 3);
    private static readonly Vector3 s_control = new(5, -2, 7);
    private static readonly Vector3 s_end = new(-3, 4, 11);

    // Expected points from the Bernstein form (1-t)^2 p0 + 2t(1-t) p1 + t^2 p2.
    [Theory]
    [InlineData(0f, 1f, 2f, 3f)]
    [InlineData(0.5f, 2f, 0.5f, 7f)]
    [InlineData(1f, -3f, 4f, 11f)]
    [InlineData(2f, -31f, 26f, 19f)]
    [InlineData(-1f, -19f, 20f, -5f)]
    public void GetPoint_follows_the_quadratic_curve_and_extrapolates_outside_zero_to_one(float ratio, float x, float y, float z)
    {
        VectorAssert.Near(new Vector3(x, y, z), CatmullRom.GetPoint(s_start, s_control, s_end, ratio));
    }

    [Fact]
    public void Current_is_the_point_at_ratio()
    {
        var curve = new CatmullRom { P0 = s_start, P1 = s_control, P2 = s_end };
        // Ratio has not been set, so it is still zero and the curve stands at its start.
        VectorAssert.Near(s_start, curve.Current);

        curve.Ratio = 0.5f;

        VectorAssert.Near(new Vector3(2f, 0.5f, 7f), curve.Current);
    }

    /// <summary>
    /// The expected control point is the chord's midpoint plus the cross product of the chord's
    /// unit direction and the normal. The bend therefore grows with the normal's length but not
    /// with the chord's: a chord of 4 and a normal of 3 bend by 3. A chord of zero length has no
    /// direction and must give the point itself, not NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> NormalCases => new()
    {
        // start, end, normal, expected control point
        { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 0, 1), new Vector3(1, -1, 0) },
        { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 1) },
        { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(0, 0, 3), new Vector3(2, -3, 0) },
        { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 0, 1), new Vector3(1, -1, 0) },
        { new Vector3(1, 1, 1), new Vector3(1, 5, 1), new Vector3(0, 0, 2), new Vector3(3, 3, 1) },
        { new Vector3(3, 3, 3), new Vector3(3, 3, 3), new Vector3(0, 0, 1), new Vector3(3, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(NormalCases))]
    public void Normal_bends_the_control_point_off_the_chord_midpoint(Vector3 start, Vector3 end, Vector3 normal, Vector3 expectedControl)
    {
        var curve = new CatmullRom(start, end, normal);

        Assert.Equal(start, curve.P0);
        Assert.Equal(end, curve.P2);
        VectorAssert.Near(expectedControl, curve.P1);
    }

    [Fact]
    public void Curve_built_with_a_normal_passes_half_the_bend_away_at_its_middle()
    {
        var curve = new CatmullRom(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 0, 1)) { Ratio = 0.5f };

        VectorAssert.Near(new Vector3(1, -0.5f, 0), curve.Current);
    }

    /// <summary>
    /// In these cases x goes rc + m of the way to the end and y goes rc of the way: 1 + 0.75 * 4 =
    /// 4 and 2 + 0.25 * 8 = 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 4f, 4f, 1.5f)]
    [InlineData(0.25f, 0f, 2f, 4f, 3f)]
    [InlineData(0f, 1f, 5f, 2f, 0f)]
    public void Ratios_place_the_control_point_along_the_chord(float rc, float m, float x, float y, float z)
    {
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(5, 10, -7);

        var curve = new CatmullRom(start, end, rc, m);

        Assert.Equal(start, curve.P0);
        Assert.Equal(end, curve.P2);
        VectorAssert.Near(new Vector3(x, y, z), curve.P1);
    }
}
