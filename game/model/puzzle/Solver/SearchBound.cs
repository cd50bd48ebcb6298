using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// A lower bound on the moves a position still needs, and positions from which no win is left.
/// <para>
/// Two facts carry it. A move lifts one ball, and a ball that sits on a ball no larger than itself must be
/// lifted before the two can ever meet (the ball beneath cannot change while covered, and the one above
/// only grows), as must the bottom ball of every tube that has to end empty: those are required lifts.
/// And when every ball must end in the goal balls, the counts of each number fix how many fusions happen
/// at each number; one move's fusions climb one number per step, so a fusion at a number that no fusion
/// one number lower can lead into starts a move of its own, lifting a ball of that number.
/// </para>
/// <para>
/// So at each number the lifts are at least the chain starts there and at least the required lifts of
/// balls of that number (a required ball may grow first, so it may be counted at any higher number). The
/// bound places the required lifts on the chain starts, lowest number first, and adds those left over.
/// </para>
/// </summary>
internal sealed class SearchBound
{
    /// <summary>No win can be reached from the position.</summary>
    public const int Dead = int.MaxValue;

    private const int Levels = (int)BallNumber.Max + 2;
    private const long ExactLimit = 1L << (int)BallNumber.Max;

    private readonly BoardLayout _layout;
    private readonly GoalKind _kind;
    private readonly int _goalNumber;
    private readonly int[] _inPlay = new int[Levels];
    private readonly int[] _wanted = new int[Levels];
    private readonly int[] _required = new int[Levels];
    private readonly int[] _starts = new int[Levels];

    public SearchBound(BoardLayout layout, GoalKind kind, BallNumber goalNumber)
    {
        _layout = layout;
        _kind = kind;
        _goalNumber = (int)goalNumber;
    }

    public int Estimate(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met) => _kind switch
    {
        GoalKind.ReduceToOne => ReduceToOne(content, count, met),
        GoalKind.FillTestTube => FillTestTube(content, count, met),
        _ => Dead,
    };

    private int ReduceToOne(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met)
    {
        Array.Clear(_inPlay);
        Array.Clear(_required);
        int inPlay = 0, frozen = 0, frozenBall = 0, largest = 0, bottoms = 0;
        long sum = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            int n = count[t];
            if (n == 0) continue;
            ulong c = content[t];
            if ((met & (1 << t)) != 0)
            {
                frozen += n;
                frozenBall = BoardLayout.Ball(c, 0);
                continue;
            }
            inPlay += n;
            int below = BoardLayout.Ball(c, 0);
            // Every tube but the one that keeps the last ball must be emptied.
            _required[below]++;
            bottoms |= 1 << below;
            Count(below, ref sum, ref largest);
            for (int i = 1; i < n; i++)
            {
                int ball = BoardLayout.Ball(c, i);
                Count(ball, ref sum, ref largest);
                if (ball >= below) _required[ball]++;
                below = ball;
            }
        }
        // Balls in finished tubes never move again, and no ball ever disappears.
        if (frozen + (inPlay > 0 ? 1 : 0) != 1) return Dead;
        if (inPlay == 0) return frozenBall == _goalNumber ? 0 : Dead;
        if (_goalNumber >= (int)BallNumber.Max) return RequiredOnly(bottoms);
        // Below the largest number fusion keeps the sum and no ball shrinks.
        if (largest > _goalNumber || sum != 1L << _goalNumber) return Dead;

        Array.Clear(_wanted);
        _wanted[_goalNumber] = 1;
        int chainStarts = ChainStarts();
        if (chainStarts == Dead) return Dead;
        return chainStarts + LeftOver(bottoms);
    }

    private int FillTestTube(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met)
    {
        Array.Clear(_inPlay);
        Array.Clear(_wanted);
        int unmet = 0, largest = 0, largestWanted = 0;
        long sum = 0, wantedSum = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            if ((met & (1 << t)) != 0) continue;
            if (_layout.Goals[t] is var goal and > 0)
            {
                _wanted[goal]++;
                wantedSum += 1L << goal;
                unmet++;
                if (goal > largestWanted) largestWanted = goal;
            }
            ulong c = content[t];
            for (int i = 0; i < count[t]; i++) Count(BoardLayout.Ball(c, i), ref sum, ref largest);
        }
        if (unmet == 0) return 0;
        // Fusion never adds to the sum of the balls in play.
        if (sum < wantedSum) return Dead;

        // Each unmet goal needs a move into its tube; each missing goal ball needs a fusion one number below.
        int bound = unmet;
        for (int v = 1; v < Levels; v++)
            bound = Math.Max(bound, _wanted[v] - _inPlay[v]);

        // When the balls add up to the goals exactly, all of them end up as goal balls: that fixes every
        // fusion, every tube without a goal ends empty, and no ball may outgrow the goals.
        bool exact = sum == wantedSum && sum < ExactLimit;
        if (exact && largest > largestWanted) return Dead;
        Array.Clear(_required);
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            int n = count[t];
            if ((met & (1 << t)) != 0 || n == 0) continue;
            int goal = _layout.Goals[t];
            if (goal == 0 && !exact) continue;
            ulong c = content[t];
            int below = BoardLayout.Ball(c, 0);
            // A goal is met only by a push, so a bottom ball already at or past the goal must make way.
            if (goal == 0 || below >= goal) _required[below]++;
            for (int i = 1; i < n; i++)
            {
                int ball = BoardLayout.Ball(c, i);
                if (ball >= below) _required[ball]++;
                below = ball;
            }
        }
        if (!exact) return Math.Max(bound, RequiredTotal());

        int chainStarts = ChainStarts();
        if (chainStarts == Dead) return Dead;
        return Math.Max(bound, chainStarts + LeftOver(0));
    }

    private void Count(int ball, ref long sum, ref int largest)
    {
        _inPlay[ball]++;
        sum += 1L << ball;
        if (ball > largest) largest = ball;
    }

    /// <summary>
    /// The fusions due at each number follow from the counts; fills <see cref="_starts"/> with the chain
    /// starts each number needs at least and returns their total, or <see cref="Dead"/> when no fusions turn
    /// the balls in play into exactly the wanted balls.
    /// </summary>
    private int ChainStarts()
    {
        int total = 0, due = 0;
        for (int v = 1; v < Levels - 1; v++)
        {
            int pool = _inPlay[v] + due - _wanted[v];
            if (pool < 0 || (pool & 1) != 0) return Dead;
            int next = pool / 2;
            _starts[v] = Math.Max(0, next - due);
            total += _starts[v];
            due = next;
        }
        return total;
    }

    /// <summary>
    /// The required lifts that no chain start at their number or above can take, placed lowest first.
    /// With <paramref name="keeperBottoms"/> (a mask of the numbers of bottom balls counted as required),
    /// one of those bottoms may belong to the tube that keeps the last ball: one lift fewer when some such
    /// bottom lies above every number at which the left-over count runs out.
    /// </summary>
    private int LeftOver(int keeperBottoms)
    {
        int carry = 0, lastEmpty = 0;
        for (int v = 1; v < Levels; v++)
        {
            carry = Math.Max(0, carry + _required[v] - _starts[v]);
            if (carry == 0) lastEmpty = v;
        }
        if (carry > 0 && (keeperBottoms >> (lastEmpty + 1)) != 0) carry--;
        return carry;
    }

    private int RequiredOnly(int keeperBottoms) => RequiredTotal() - (keeperBottoms != 0 ? 1 : 0);

    private int RequiredTotal()
    {
        int total = 0;
        foreach (int r in _required) total += r;
        return total;
    }
}
