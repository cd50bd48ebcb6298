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
    /// Advances <paramref name="num"/> steps; nothing when <paramref name="num"/> is below 1. Leaves exactly the
    /// state that many single steps leave, in O(log num): the low bits are stepped, the rest jumped.
    /// </summary>
    public void Skip(int num)
    {
        if (num < 1)
        {
            return;
        }

        for (var i = num & JumpTable.SteppedMask; i > 0; i--)
        {
            GetNext();
        }

        for (var rest = (uint)num >> JumpTable.SteppedBits; rest != 0; rest &= rest - 1)
        {
            _x = JumpTable.Apply(JumpTable.FirstJumpBit + BitOperations.TrailingZeroCount(rest), _x);
        }
    }

    private static ulong Step(ulong x)
    {
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        return x;
    }

    /// <summary>
    /// One step is linear over GF(2): x' = M x for a fixed 64×64 bit matrix M. The table holds M^(2^k) for the
    /// bits of a 32-bit count above the stepped ones, each as its 64 columns (column j = the image of bit j).
    /// Built on first use.
    /// </summary>
    private static class JumpTable
    {
        public const int SteppedBits = 6;
        public const int SteppedMask = (1 << SteppedBits) - 1;
        public const int FirstJumpBit = SteppedBits;
        private const int Bits = 64;
        private const int CountBits = 31;

        private static readonly ulong[] s_columns = Build();

        /// <summary>M^(2^<paramref name="power"/>) applied to <paramref name="x"/>.</summary>
        public static ulong Apply(int power, ulong x) => Multiply(s_columns, (power - FirstJumpBit) * Bits, x);

        private static ulong[] Build()
        {
            // Columns of M itself: the step applied to each unit vector.
            var current = new ulong[Bits];
            for (var j = 0; j < Bits; j++)
            {
                current[j] = Step(1UL << j);
            }

            for (var k = 0; k < FirstJumpBit; k++)
            {
                current = Square(current);
            }

            var table = new ulong[(CountBits - FirstJumpBit) * Bits];
            for (var k = FirstJumpBit; k < CountBits; k++)
            {
                current.CopyTo(table, (k - FirstJumpBit) * Bits);
                current = Square(current);
            }

            return table;
        }

        // Column j of A² is A applied to column j of A.
        private static ulong[] Square(ulong[] columns)
        {
            var squared = new ulong[Bits];
            for (var j = 0; j < Bits; j++)
            {
                squared[j] = Multiply(columns, 0, columns[j]);
            }

            return squared;
        }

        // The XOR of the columns selected by the set bits of x (branch-free).
        private static ulong Multiply(ulong[] columns, int offset, ulong x)
        {
            var result = 0UL;
            for (var j = 0; j < Bits; j++)
            {
                result ^= columns[offset + j] & (0UL - ((x >> j) & 1UL));
            }

            return result;
        }
    }
}
