/*
 * Checks the distance, path length and horizontal heading helpers for Vector3 against values
 * worked out by hand, including empty paths and signed zeros.
 */
using System.Numerics;
using Plinth.Extensions;

namespace Plinth.Tests;

public sealed class Vector3ExtensionTests
{
    [Fact]
    public void Distance_and_square_distance_measure_the_difference()
    {
        // The difference is (3, 4, 12), so the square is 9 + 16 + 144 = 169 and the length 13.
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 6, 15);

        Assert.Equal(13f, a.Distance(b), 1e-5f);
        Assert.Equal(169f, Vector3Extension.SquareDistance(b, a), 1e-3f);
    }

    /// <summary>
    /// Paths with fewer than two points have no segment and give 0. The last row goes out and back,
    /// giving 2 + 2 = 4 and not the net distance of 0.
    /// </summary>
    public static TheoryData<Vector3[], float> PathLengths => new()
    {
        { [], 0f },
        { [new Vector3(7, 8, 9)], 0f },
        { [Vector3.Zero, new Vector3(3, 4, 0), new Vector3(3, 4, 12)], 17f },
        { [Vector3.Zero, new Vector3(2, 0, 0), Vector3.Zero], 4f },
    };

    [Theory]
    [MemberData(nameof(PathLengths))]
    public void GetTotalLength_sums_consecutive_distances(Vector3[] points, float expected)
    {
        Assert.Equal(expected, points.GetTotalLength(), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(2f, 0f, 2f, 45f)]
    [InlineData(0f, 5f, 3f, 0f)]
    [InlineData(0f, 5f, 0f, 0f)]
    public void DirectionXZ_is_the_heading_about_the_vertical_axis(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, new Vector3(x, y, z).DirectionXZ(), 1e-3f);
    }

    [Fact]
    public void DirectionXZ_of_negative_zeros_keeps_the_heading()
    {
        // Atan2(0, −0) is 180 degrees, not 0, so a plain Atan2 on the raw components would turn
        // this heading round.
        Assert.Equal(0f, new Vector3(0f, 5f, -0f).DirectionXZ());
        Assert.Equal(-90f, new Vector3(-1f, 0f, -0f).DirectionXZ(), 1e-3f);
        // Atan2 gives −180 for a negative zero X, the same heading as 180, so only the size is
        // compared.
        Assert.Equal(180f, MathF.Abs(new Vector3(-0f, 0f, -1f).DirectionXZ()), 1e-3f);
    }
}
