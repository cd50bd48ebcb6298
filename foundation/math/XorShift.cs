namespace Plinth.Libs;

/// <summary>
/// A small reproducible 64-bit xorshift generator (shifts 13, 7, 17). Every new instance yields the
/// same sequence; callers that need a different one advance it with <see cref="Skip"/>.
/// </summary>
public sealed class XorShift
{
    private const ulong InitialState = 88172645463325252UL;

    private ulong _x = InitialState;

    /// <summary>Advances one step and returns the new state.</summary>
    public ulong GetNext()
    {
        _x ^= _x << 13;
        _x ^= _x >> 7;
        _x ^= _x << 17;
        return _x;
    }

    /// <summary>Advances one step and returns a value in [0, <paramref name="max"/>], both bounds included; 0 when <paramref name="max"/> is negative.</summary>
    public int GetNext(int max)
    {
        var next = GetNext();
        if (max < 0)
        {
            return 0;
        }

        // Widened so that int.MaxValue + 1 does not overflow.
        return (int)(next % ((ulong)max + 1));
    }

    /// <summary>Advances one step and returns a value in [<paramref name="min"/>, <paramref name="max"/>], both bounds included; <paramref name="min"/> when the range is inverted.</summary>
    public int Range(int min, int max)
    {
        var next = GetNext();
        var span = (long)max - min;
        if (span < 0)
        {
            return min;
        }

        return (int)(min + (long)(next % (ulong)(span + 1)));
    }

    /// <summary>Advances <paramref name="num"/> steps; nothing when <paramref name="num"/> is below 1.</summary>
    public void Skip(int num)
    {
        for (var i = 0; i < num; i++)
        {
            GetNext();
        }
    }
}
