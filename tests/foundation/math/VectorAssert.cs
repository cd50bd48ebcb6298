/*
 * Compares vectors, or lists of them pair by pair, by the distance between them, so that small
 * rounding differences pass.
 */
using System.Numerics;

namespace Plinth.Tests;

internal static class VectorAssert
{
    private const float Tolerance = 1e-5f;

    public static void Near(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > Tolerance)
        {
            Assert.Fail($"Expected {expected}, got {actual}.");
        }
    }

    public static void Near(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual)
    {
        // Must come before the loop, which indexes both lists by the expected count.
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Near(expected[i], actual[i]);
        }
    }
}
