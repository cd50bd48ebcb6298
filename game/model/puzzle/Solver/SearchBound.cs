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
    // The counts of a position, tube by tube added up, so a move only has to change the two tubes it touches.
    private Counts _base;
    private Counts _work;

    public SearchBound(BoardLayout layout, GoalKind kind, BallNumber goalNumber)
    {
        _layout = layout;
        _kind = kind;
        _goalNumber = (int)goalNumber;
    }

    public int Estimate(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met)
    {
        Load(content, count, met);
        _work = _base;
        return Evaluate(ref _work);
    }

    /// <summary>Takes in a position whose moves <see cref="EstimateMove"/> then estimates.</summary>
    public void Load(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met)
    {
        _base = default;
        for (int t = 0; t < _layout.TubeCount; t++) Add(ref _base, t, content[t], count[t], (met & (1 << t)) != 0, 1);
    }

    /// <summary>The estimate of the position last loaded.</summary>
    public int EstimateLoaded()
    {
        _work = _base;
        return Evaluate(ref _work);
    }

    /// <summary>
    /// Whether moving the top ball of <paramref name="from"/> onto <paramref name="to"/> in the position last
    /// loaded surely leaves the estimate no lower, without working it out: the move fuses nothing, meets no
    /// goal, and the ball was not a required lift where it stood or is one where it lands. The counts of the
    /// numbers and the goals then stay as they were, and the required lifts only gain or keep that ball.
    /// In a ReduceToOne stage a move into an empty tube is not judged (a new bottom may be the kept one).
    /// </summary>
    public bool CannotLower(ulong fromContent, int fromCount, int from, ulong toContent, int toCount, int to)
    {
        int ball = BoardLayout.Top(fromContent, fromCount);
        if (toCount > 0 && BoardLayout.Top(toContent, toCount) == ball) return false;
        if (toCount == 0 && (_kind != GoalKind.FillTestTube || _layout.Goals[to] == ball)) return false;
        bool before = fromCount == 1 ? BottomRequired(from, ball) : Counted(from) && ball >= BoardLayout.Ball(fromContent, fromCount - 2);
        if (!before) return true;
        return toCount == 0 ? BottomRequired(to, ball) : Counted(to) && ball >= BoardLayout.Top(toContent, toCount);
    }

    // What Add counts as a required lift, for a ball at the bottom of tube t, and whether tube t's balls count at all.
    private bool BottomRequired(int t, int ball) => _kind == GoalKind.ReduceToOne || (_layout.Goals[t] is var goal && (goal == 0 ? BaseExact : ball >= goal));

    private bool Counted(int t) => _kind == GoalKind.ReduceToOne || _layout.Goals[t] > 0 || BaseExact;

    private bool BaseExact => _base.Sum == _base.WantedSum && _base.Sum < ExactLimit;

    /// <summary>
    /// The estimate after a move of the position last loaded, given the two tubes it changed as they were in it
    /// (<paramref name="content"/>, <paramref name="count"/>, <paramref name="met"/>) and as they are after it.
    /// </summary>
    public int EstimateMove(ReadOnlySpan<ulong> content, ReadOnlySpan<int> count, int met,
        ReadOnlySpan<ulong> childContent, ReadOnlySpan<int> childCount, int childMet, int from, int to)
    {
        _work = _base;
        foreach (int t in (ReadOnlySpan<int>)[from, to])
        {
            Add(ref _work, t, content[t], count[t], (met & (1 << t)) != 0, -1);
            Add(ref _work, t, childContent[t], childCount[t], (childMet & (1 << t)) != 0, 1);
        }
        return Evaluate(ref _work);
    }

    /// <summary>Adds (sign 1) or takes away (sign -1) what tube <paramref name="t"/> holding these balls counts for.</summary>
    private void Add(ref Counts c, int t, ulong content, int n, bool met, int sign)
    {
        int goal = _layout.Goals[t];
        if (_kind == GoalKind.FillTestTube)
        {
            if (met) return;
            if (goal > 0)
            {
                c.Wanted[goal] += sign;
                c.WantedSum += sign * (1L << goal);
                c.Unmet += sign;
            }
        }
        if (n == 0) return;
        if (_kind == GoalKind.ReduceToOne && met)
        {
            c.Frozen += sign * n;
            c.FrozenBall += sign * BoardLayout.Ball(content, 0);
            return;
        }
        c.InPlayTotal += sign * n;
        // ReduceToOne: every tube but the one that keeps the last ball must be emptied. FillTestTube: a tube
        // without a goal must be emptied when every ball ends in the goals (see Evaluate), and a goal is met only
        // by a push, so a goal tube's bottom ball already at or past the goal must make way.
        bool free = _kind == GoalKind.FillTestTube && goal == 0;
        ref var required = ref free ? ref c.RequiredFree : ref c.Required;
        int below = BoardLayout.Ball(content, 0);
        c.Bottoms[below] += sign;
        if (_kind == GoalKind.ReduceToOne || goal == 0 || below >= goal) required[below] += sign;
        Count(ref c, below, sign);
        for (int i = 1; i < n; i++)
        {
            int ball = BoardLayout.Ball(content, i);
            Count(ref c, ball, sign);
            if (ball >= below) required[ball] += sign;
            below = ball;
        }
    }

    private static void Count(ref Counts c, int ball, int sign)
    {
        c.InPlay[ball] += sign;
        c.Sum += sign * (1L << ball);
    }

    private int Evaluate(ref Counts c) => _kind switch
    {
        GoalKind.ReduceToOne => ReduceToOne(ref c),
        GoalKind.FillTestTube => FillTestTube(ref c),
        _ => Dead,
    };

    private int ReduceToOne(ref Counts c)
    {
        // Balls in finished tubes never move again, and no ball ever disappears.
        if (c.Frozen + (c.InPlayTotal > 0 ? 1 : 0) != 1) return Dead;
        if (c.InPlayTotal == 0) return c.FrozenBall == _goalNumber ? 0 : Dead;
        int bottoms = Mask(c.Bottoms);
        if (_goalNumber >= (int)BallNumber.Max) return RequiredTotal(ref c, false) - (bottoms != 0 ? 1 : 0);
        // Below the largest number fusion keeps the sum and no ball shrinks.
        int largest = Largest(c.InPlay);
        if (largest > _goalNumber || c.Sum != 1L << _goalNumber) return Dead;

        c.Wanted[_goalNumber] = 1;
        return Lifts(ref c, false, _goalNumber, bottoms);
    }

    private int FillTestTube(ref Counts c)
    {
        if (c.Unmet == 0) return 0;
        // Fusion never adds to the sum of the balls in play.
        if (c.Sum < c.WantedSum) return Dead;

        // Each unmet goal needs a move into its tube; each missing goal ball needs a fusion one number below.
        int bound = c.Unmet, largest = 0, largestWanted = 0;
        for (int v = 1; v < Levels; v++)
        {
            int wanted = c.Wanted[v], inPlay = c.InPlay[v];
            bound = Math.Max(bound, wanted - inPlay);
            if (inPlay > 0) largest = v;
            if (wanted > 0) largestWanted = v;
        }

        // When the balls add up to the goals exactly, all of them end up as goal balls: that fixes every
        // fusion, every tube without a goal ends empty, and no ball may outgrow the goals.
        bool exact = c.Sum == c.WantedSum && c.Sum < ExactLimit;
        if (!exact) return Math.Max(bound, RequiredTotal(ref c, false));
        if (largest > largestWanted) return Dead;
        int lifts = Lifts(ref c, true, largestWanted, 0);
        return lifts == Dead ? Dead : Math.Max(bound, lifts);
    }

    private static int Largest(ReadOnlySpan<int> levels)
    {
        for (int v = Levels - 1; v > 0; v--)
            if (levels[v] > 0) return v;
        return 0;
    }

    private static int Mask(ReadOnlySpan<int> levels)
    {
        int mask = 0;
        for (int v = 0; v < Levels; v++)
            if (levels[v] > 0) mask |= 1 << v;
        return mask;
    }

    /// <summary>
    /// The chain starts plus the required lifts they cannot take, or <see cref="Dead"/>. The fusions due at
    /// each number follow from the counts: no fusions turning the balls in play into exactly the wanted balls
    /// is Dead. The required lifts that no chain start at their number or above can take are placed lowest
    /// first. With <paramref name="keeperBottoms"/> (a mask of the numbers of bottom balls counted as
    /// required), one of those bottoms may belong to the tube that keeps the last ball: one lift fewer when
    /// some such bottom lies above every number at which the left-over count runs out.
    /// </summary>
    /// <param name="top">The largest number in play or wanted: above it nothing is counted, only fusions still due carry on.</param>
    private static int Lifts(ref Counts c, bool withFree, int top, int keeperBottoms)
    {
        int total = 0, due = 0, carry = 0, lastEmpty = 0;
        for (int v = 1; v < Levels; v++)
        {
            if (v > top && due == 0) break;
            int starts = 0;
            if (v < Levels - 1)
            {
                int pool = c.InPlay[v] + due - c.Wanted[v];
                if (pool < 0 || (pool & 1) != 0) return Dead;
                int next = pool / 2;
                starts = Math.Max(0, next - due);
                total += starts;
                due = next;
            }
            int required = c.Required[v] + (withFree ? c.RequiredFree[v] : 0);
            carry = Math.Max(0, carry + required - starts);
            if (carry == 0) lastEmpty = v;
        }
        if (carry > 0 && (keeperBottoms >> (lastEmpty + 1)) != 0) carry--;
        return total + carry;
    }

    private static int RequiredTotal(ref Counts c, bool withFree)
    {
        int total = 0;
        for (int v = 0; v < Levels; v++) total += c.Required[v] + (withFree ? c.RequiredFree[v] : 0);
        return total;
    }

    /// <summary>What the bound reads of a position, summed over its tubes.</summary>
    private struct Counts
    {
        public LevelCounts InPlay;
        public LevelCounts Wanted;
        public LevelCounts Required;
        public LevelCounts RequiredFree;
        public LevelCounts Bottoms;
        public long Sum;
        public long WantedSum;
        public int Unmet;
        public int InPlayTotal;
        public int Frozen;
        public int FrozenBall;
    }

    [System.Runtime.CompilerServices.InlineArray(Levels)]
    private struct LevelCounts
    {
        private int _level;
    }
}
