using System.Numerics;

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
    public ulong GetNext() => _x = Step(_x);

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

    /// <summary>
    /// Advances one step and returns a value in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>):
    /// <see cref="Range"/> with the upper bound left out, as a <see cref="RandomDraw"/> draws.
    /// </summary>
    public int Draw(int minInclusive, int maxExclusive) => Range(minInclusive, maxExclusive - 1);

    /// <summary>
    /// Advances <paramref name="num"/> steps; nothing when <paramref name="num"/> is below 1. Leaves exactly the
    /// state that many single steps leave: small counts are stepped, larger ones jumped in O(log num).
    /// </summary>
    public void Skip(int num)
    {
        if (num < JumpFrom)
        {
            for (var i = 0; i < num; i++)
            {
                GetNext();
            }

            return;
        }

        _x = Evaluate(PowerOfX(num), _x);
    }

    private static ulong Step(ulong x)
    {
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        return x;
    }

    // The jump. One step is linear over GF(2): x' = M x for a fixed 64×64 bit matrix M, and M satisfies its
    // characteristic polynomial p (p(M) = 0). So M^n = r(M) with r = x^n mod p, found by square-and-multiply on
    // polynomials of degree below 64 (one bit per coefficient), and r(M) x costs 64 single steps by Horner's rule.

    // Below this many steps plain stepping (about 1 ns a step) is cheaper than the jump (about 85 ns a bit of
    // the count, plus the 64 steps of the evaluation).
    private const int JumpFrom = 1024;

    // p(x) = x^64 + (these coefficients of x^63 … x^0): the characteristic polynomial of the step's matrix.
    private const ulong StepPolynomial = 0x013E_D4A3_5891_3201UL;

    // x^n mod p, most significant bit of n first.
    private static ulong PowerOfX(int n)
    {
        var r = 1UL;
        for (var bit = 31 - BitOperations.LeadingZeroCount((uint)n); bit >= 0; bit--)
        {
            r = Square(r);
            if (((n >> bit) & 1) != 0)
            {
                r = TimesX(r);
            }
        }

        return r;
    }

    private static ulong TimesX(ulong r) => (r << 1) ^ (StepPolynomial & (0UL - (r >> 63)));

    // Squaring over GF(2) spreads the coefficients to the even powers; the upper half is then folded back
    // with x^(64+k) = x^k (p − x^64), from the top so that each fold only touches lower, unfolded bits.
    private static ulong Square(ulong r)
    {
        var low = Spread((uint)r);
        var high = Spread((uint)(r >> 32));
        for (var k = 63; k > 0; k--)
        {
            var mask = 0UL - ((high >> k) & 1UL);
            low ^= (StepPolynomial << k) & mask;
            high ^= (StepPolynomial >> (64 - k)) & mask;
        }

        return low ^ (StepPolynomial & (0UL - (high & 1UL)));
    }

    // The bits of v at the even positions of the result.
    private static ulong Spread(uint v)
    {
        ulong x = v;
        x = (x | (x << 16)) & 0x0000_FFFF_0000_FFFFUL;
        x = (x | (x << 8)) & 0x00FF_00FF_00FF_00FFUL;
        x = (x | (x << 4)) & 0x0F0F_0F0F_0F0F_0F0FUL;
        x = (x | (x << 2)) & 0x3333_3333_3333_3333UL;
        x = (x | (x << 1)) & 0x5555_5555_5555_5555UL;
        return x;
    }

    // r(M) x by Horner's rule: multiplying by M is one step.
    private static ulong Evaluate(ulong r, ulong x)
    {
        var result = 0UL;
        for (var i = 63; i >= 0; i--)
        {
            result = Step(result) ^ (x & (0UL - ((r >> i) & 1UL)));
        }

        return result;
    }
}
