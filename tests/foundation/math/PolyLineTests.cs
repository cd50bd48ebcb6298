/*
 * Checks cutting a path of straight segments at a fraction of its total length. The result holds
 * the corners passed so far and then the cut point, so callers get a drawable line of at least two
 * points even at zero.
 */
using System.Numerics;
using Plinth.Libs;

namespace Plinth.Tests;

public sealed class PolyLineTests
{
    private static readonly Vector3 s_a = Vector3.Zero;
    private static readonly Vector3 s_b = new(10, 0, 0);
    private static readonly Vector3 s_c = new(10, 10, 0);

    /// <summary>
    /// The path is 20 long, so 0.75 means 15: all of the first segment and 5 of the second. A cut
    /// right on a corner does not repeat it, and fractions outside 0 to 1 act like the nearer end.
    /// </summary>
    public static TheoryData<float, Vector3[]> BentPathCuts => new()
    {
        { 0f, [s_a, s_a] },
        { 0.25f, [s_a, new Vector3(5, 0, 0)] },
        { 0.5f, [s_a, s_b] },
        { 0.75f, [s_a, s_b, new Vector3(10, 5, 0)] },
        { 1f, [s_a, s_b, s_c] },
        { 1.5f, [s_a, s_b, s_c] },
        { -0.5f, [s_a, s_a] },
    };

    [Theory]
    [MemberData(nameof(BentPathCuts))]
    public void Cut_keeps_the_points_passed_and_ends_at_the_fraction_of_the_length(float position, Vector3[] expected)
    {
        var path = new PolyLine([s_a, s_b, s_c]);

        VectorAssert.Near(expected, path.GetPolyLine(position));
    }

    [Fact]
    public void Cut_is_measured_along_segments_of_unequal_length()
    {
        // Segments of 5, 12 and 1: half of 18 is 4 along the second one.
        Vector3[] points = [Vector3.Zero, new(3, 4, 0), new(3, 4, 12), new(3, 4, 13)];

        var cut = new PolyLine(points).GetPolyLine(0.5f);

        VectorAssert.Near([points[0], points[1], new Vector3(3, 4, 4)], cut);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 3)]
    public void Repeated_first_point_gives_finite_cuts(float position, int expectedCount)
    {
        // The first segment has zero length, where dividing by the length would give NaN.
        var path = new PolyLine([s_a, s_a, new Vector3(4, 0, 0)]);

        var cut = path.GetPolyLine(position);

        Assert.Equal(expectedCount, cut.Length);
        Assert.All(cut, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{p} is not finite"));
        VectorAssert.Near(new Vector3(4 * position, 0, 0), cut[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Path_needs_at_least_two_points(int count)
    {
        Assert.Throws<ArgumentException>(() => new PolyLine(new Vector3[count]));
    }
}
