using System.Numerics;
using Plinth.Extensions;

namespace Plinth.Libs;

/// <summary>A path through points that can be cut at a fraction of its length.</summary>
public sealed class PolyLine
{
    private readonly float[] _segments;
    private readonly Vector3[] _points;
    private readonly float _length;

    /// <summary>Builds the path; <paramref name="points"/> is held, not copied.</summary>
    /// <exception cref="ArgumentException">Fewer than two points.</exception>
    public PolyLine(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2)
        {
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        }

        _points = points;
        _segments = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
        {
            _segments[i] = _segments[i - 1] + points[i - 1].Distance(points[i]);
        }

        _length = points.GetTotalLength();
    }

    /// <summary>
    /// The path cut at <paramref name="normalizedPosition"/> of its length: the points passed so far,
    /// then the cut point. Position 0 gives two copies of the first point; position 1 the whole path.
    /// Positions outside 0 to 1 are clamped.
    /// </summary>
    public Vector3[] GetPolyLine(float normalizedPosition)
    {
        var target = _length * Math.Clamp(normalizedPosition, 0f, 1f);

        // The first point at or past the cut ends the result; the cut lies on the segment before it.
        var count = 1;
        for (var k = 1; k < _segments.Length; k++)
        {
            if (_segments[k] >= target)
            {
                count = k;
                break;
            }
        }

        var result = new Vector3[count + 1];
        Array.Copy(_points, result, count);

        var from = _points[count - 1];
        var segmentLength = _segments[count] - _segments[count - 1];

        // Only a repeated first point makes this zero, and then the cut sits on that point.
        var f = segmentLength > 0f ? (target - _segments[count - 1]) / segmentLength : 0f;
        result[count] = from + ((_points[count] - from) * f);
        return result;
    }
}
