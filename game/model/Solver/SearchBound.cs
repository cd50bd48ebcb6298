using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// A lower bound on the moves a position still needs, and positions from which no win is left. One move
/// drops one ball into one tube and its fusion chain climbs one number per step, so a move makes at most
/// one fusion at each number and meets at most one goal. The bound falls by at most one per move, which
/// keeps the search's first answer a shortest one.
/// </summary>
internal sealed class SearchBound
{
    /// <summary>No win can be reached from the position.</summary>
    public const int Dead = int.MaxValue;

    private const int Levels = (int)BallNumber.Max + 1;

    private readonly BoardLayout _layout;
    private readonly GoalKind _kind;
    private readonly BallNumber _goalNumber;
    private readonly int[] _inPlay = new int[Levels];
    private readonly int[] _wanted = new int[Levels];

    public SearchBound(BoardLayout layout, GoalKind kind, BallNumber goalNumber)
    {
        _layout = layout;
        _kind = kind;
        _goalNumber = goalNumber;
    }

    public int Estimate(Span<BallNumber> slots, ReadOnlySpan<int> counts, int metMask) => _kind switch
    {
        GoalKind.ReduceToOne => ReduceToOne(slots, counts, metMask),
        GoalKind.FillTestTube => FillTestTube(slots, counts, metMask),
        _ => Dead,
    };

    private int ReduceToOne(Span<BallNumber> slots, ReadOnlySpan<int> counts, int metMask)
    {
        Array.Clear(_inPlay);
        int inPlay = 0, frozen = 0;
        long sum = 0;
        var largest = (BallNumber)0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            bool left = (metMask & (1 << t)) != 0;
            var tube = _layout.Tube(slots, t)[..counts[t]];
            foreach (var ball in tube)
            {
                sum += ball.GetNumber();
                if (ball > largest) largest = ball;
                if (left) frozen++;
                else
                {
                    _inPlay[(int)ball]++;
                    inPlay++;
                }
            }
        }
        // Balls in finished tubes never move again, and no ball ever disappears.
        if (frozen + (inPlay > 0 ? 1 : 0) != 1) return Dead;
        // Below the largest number fusion keeps the sum and no ball shrinks.
        if (_goalNumber < BallNumber.Max && (largest > _goalNumber || sum != _goalNumber.GetNumber())) return Dead;

        if (inPlay == 0) return 0;

        // Everything fuses into the one goal ball.
        Array.Clear(_wanted);
        _wanted[(int)_goalNumber] = 1;
        int fusionMoves = FusionMoves();
        if (fusionMoves == Dead) return Dead;
        // One tube may keep its bottom ball as the last ball; every other tube must be emptied.
        int moved = BuriedMoves(slots, counts, metMask, out int nonEmpty) + nonEmpty - 1;
        return Math.Max(fusionMoves, moved);
    }

    /// <summary>
    /// Balls that must be lifted at least once because they sit on a ball no larger than themselves: a ball
    /// grows only by fusing in place, and the ball beneath cannot change while covered, so the two never meet.
    /// Each lift is a move of its own.
    /// </summary>
    private int BuriedMoves(Span<BallNumber> slots, ReadOnlySpan<int> counts, int metMask, out int nonEmpty)
    {
        int buried = 0;
        nonEmpty = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            if ((metMask & (1 << t)) != 0 || counts[t] == 0) continue;
            var tube = _layout.Tube(slots, t);
            if (_layout.Goals[t] is not { } goal) nonEmpty++;
            // A goal is met only by a push, so a bottom ball already at or past the goal must make way.
            else if (tube[0] >= goal) buried++;
            for (int i = 1; i < counts[t]; i++)
                if (tube[i] >= tube[i - 1]) buried++;
        }
        return buried;
    }

    private int FillTestTube(Span<BallNumber> slots, ReadOnlySpan<int> counts, int metMask)
    {
        Array.Clear(_inPlay);
        Array.Clear(_wanted);
        int unmet = 0;
        long sum = 0, wantedSum = 0;
        for (int t = 0; t < _layout.TubeCount; t++)
        {
            if ((metMask & (1 << t)) != 0) continue;
            if (_layout.Goals[t] is { } goal)
            {
                _wanted[(int)goal]++;
                wantedSum += goal.GetNumber();
                unmet++;
            }
            foreach (var ball in _layout.Tube(slots, t)[..counts[t]])
            {
                _inPlay[(int)ball]++;
                sum += ball.GetNumber();
            }
        }
        // Fusion never adds to the sum of the balls in play.
        if (sum < wantedSum) return Dead;

        // Each unmet goal needs a move into its tube; each missing goal ball needs a fusion one number below.
        int bound = unmet;
        for (int v = 1; v < Levels; v++)
        {
            int missing = _wanted[v] - _inPlay[v];
            if (missing > bound) bound = missing;
        }
        // When the balls add up to the goals exactly, all of them end up as goal balls: that fixes every
        // fusion, and every tube without a goal ends empty.
        if (sum == wantedSum && _inPlay[(int)BallNumber.Max] == 0 && _wanted[(int)BallNumber.Max] == 0)
        {
            int fusionMoves = FusionMoves();
            if (fusionMoves == Dead) return Dead;
            int moved = BuriedMoves(slots, counts, metMask, out int nonEmpty) + nonEmpty;
            bound = Math.Max(bound, Math.Max(fusionMoves, moved));
        }
        return bound;
    }

    /// <summary>
    /// The fewest moves that make the fusions turning the balls in play into exactly the wanted balls, or
    /// <see cref="Dead"/> when no fusions can. The fusions due at each number follow from the counts; one
    /// move's fusions are a run of consecutive numbers, so each rise in the due count from one number to the
    /// next needs moves of its own.
    /// </summary>
    private int FusionMoves()
    {
        int moves = 0, due = 0;
        for (int v = 1; v < (int)BallNumber.Max; v++)
        {
            int pool = _inPlay[v] + due - _wanted[v];
            if (pool < 0 || (pool & 1) != 0) return Dead;
            int next = pool / 2;
            if (next > due) moves += next - due;
            due = next;
        }
        return moves;
    }
}
