using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Rules;

/// <summary>
/// The rules of play on plain values, and their one home: whether a move is allowed and why not, the
/// fusion chain it sets off and the number each fusion makes, the goal it meets and whether the stage is
/// then cleared. <see cref="PuzzleGame"/> plays a stage by them; the solver searches by them.
/// </summary>
public static class PuzzleRules
{
    /// <summary>The most fusions one move can make: one per slot of the tallest tube.</summary>
    public const int MaxFusionsPerMove = PuzzleBoard.MaxCapacity;

    /// <summary>Whether a tube holding <paramref name="count"/> balls under <paramref name="top"/> takes <paramref name="ball"/>.</summary>
    /// <remarks>A full tube still takes a ball equal to its top: the two fuse in the top slot.</remarks>
    public static bool Accepts(int count, int capacity, BallNumber? top, BallNumber ball) =>
        count < capacity || (count > 0 && top == ball);

    /// <summary>
    /// The number two equal balls fuse into: the next one up. Two N65536 balls leave one N65536 ball. Every
    /// ball that shows a fusion (the growing one, the one it becomes, its sparkles) asks here.
    /// </summary>
    public static BallNumber Fuse(BallNumber number) => number < BallNumber.Max ? number + 1 : BallNumber.Max;

    /// <summary>Why the top ball of <paramref name="source"/> may not go onto <paramref name="destination"/>; None when it may.</summary>
    public static MoveRefusal Judge(PuzzleTube source, PuzzleTube destination, bool sameTube)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        return Judge(source.Count, source.GoalMet, sameTube, destination.Count, destination.Capacity, destination.Top, destination.GoalMet,
            source.Top ?? BallNumber.N2);
    }

    /// <summary>The refusal rules on counts; <paramref name="ball"/> is the source's top and is read only when the source holds one.</summary>
    internal static MoveRefusal Judge(int sourceCount, bool sourceFinished, bool sameTube,
        int destCount, int destCapacity, BallNumber? destTop, bool destFinished, BallNumber ball)
    {
        if (sourceFinished) return MoveRefusal.SourceFinished;
        if (sourceCount == 0) return MoveRefusal.EmptySource;
        if (sameTube) return MoveRefusal.SameTube;
        if (destFinished) return MoveRefusal.DestinationFinished;
        return Accepts(destCount, destCapacity, destTop, ball) ? MoveRefusal.None : MoveRefusal.DestinationFull;
    }

    /// <summary>
    /// Why the top ball of tube <paramref name="from"/> may not go onto tube <paramref name="to"/>, in this order:
    /// a tube that does not exist, a stage already cleared, then <see cref="Judge(PuzzleTube, PuzzleTube, bool)"/>.
    /// None when it may. A cleared position is taken for the end of play: that holds for every position a move
    /// cleared, but not for the start of a stage that already meets its clear condition (the clear test runs
    /// after a move, so such a stage plays and its first move clears it); whoever knows which it is says so
    /// through the overload that takes <c>playOver</c>.
    /// </summary>
    public static MoveRefusal Judge(PuzzleBoard board, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Judge(board, from, to, IsCleared(board));
    }

    /// <summary>As <see cref="Judge(PuzzleBoard, int, int)"/>, told whether play is over.</summary>
    /// <param name="playOver">
    /// A move has cleared the stage: every move is refused as <see cref="MoveRefusal.StageCleared"/>. A position
    /// that meets its clear condition without a move having cleared it plays on.
    /// </param>
    public static MoveRefusal Judge(PuzzleBoard board, int from, int to, bool playOver)
    {
        ArgumentNullException.ThrowIfNull(board);
        var tubes = board.Tubes;
        if ((uint)from >= (uint)tubes.Count || (uint)to >= (uint)tubes.Count) return MoveRefusal.NoSuchTube;
        if (playOver) return MoveRefusal.StageCleared;
        return Judge(tubes[from], tubes[to], from == to);
    }

    /// <summary>Whether the top ball of tube <paramref name="from"/> may be lifted: the tube exists, is in play and holds a ball, and the stage goes on.</summary>
    public static bool CanLift(PuzzleBoard board, int from)
    {
        ArgumentNullException.ThrowIfNull(board);
        return CanLift(board, from, IsCleared(board));
    }

    /// <summary>As <see cref="CanLift(PuzzleBoard, int)"/>, told whether play is over.</summary>
    public static bool CanLift(PuzzleBoard board, int from, bool playOver)
    {
        ArgumentNullException.ThrowIfNull(board);
        return (uint)from < (uint)board.Tubes.Count && board.Tubes[from] is { InPlay: true, Count: > 0 } && !playOver;
    }

    /// <summary>What moving the top ball of tube <paramref name="from"/> onto tube <paramref name="to"/> does, taking a cleared position for the end of play.</summary>
    public static MoveOutcome Move(PuzzleBoard board, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Move(board, from, to, IsCleared(board));
    }

    /// <summary>What moving the top ball of tube <paramref name="from"/> onto tube <paramref name="to"/> does.</summary>
    /// <param name="playOver">As for <see cref="Judge(PuzzleBoard, int, int, bool)"/>.</param>
    public static MoveOutcome Move(PuzzleBoard board, int from, int to, bool playOver)
    {
        var refusal = Judge(board, from, to, playOver);
        if (refusal != MoveRefusal.None) return new MoveOutcome(board, from, to, refusal);
        var tubes = board.Tubes;

        var source = tubes[from];
        var dest = tubes[to];
        var ball = source.Top!.Value;
        Span<BallNumber> slots = stackalloc BallNumber[dest.Count + 1];
        for (int i = 0; i < dest.Count; i++) slots[i] = dest.Balls[i];
        var stack = new SpanStack(slots, dest.Count);
        int landing = dest.Count > 0 && dest.Top == ball ? dest.Count - 1 : dest.Count;
        Span<Fusion> fusions = stackalloc Fusion[MaxFusionsPerMove + 1];
        int made = Drop(ref stack, ball, fusions);

        var landed = slots[..stack.Count].ToArray();
        bool goalMet = dest.Goal is { } goal && IsGoalMet(landed.Length, landed[^1], goal);
        var after = tubes.ToArray();
        after[from] = source.With(source.Balls.Take(source.Count - 1).ToArray(), source.GoalMet);
        after[to] = dest.With(landed, goalMet);
        var next = board.With(after);
        return new MoveOutcome(board, next, from, to, ball, landing, fusions[..made].ToArray(), goalMet, IsCleared(next));
    }

    /// <summary>
    /// Every move the rules allow from <paramref name="board"/>, source by source; none once the stage is cleared,
    /// taking a cleared position for the end of play as <see cref="Move(PuzzleBoard, int, int)"/> does.
    /// </summary>
    public static IEnumerable<(int From, int To)> LegalMoves(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return LegalMoves(board, IsCleared(board));
    }

    /// <summary>Every move the rules allow from <paramref name="board"/>, source by source; none when <paramref name="playOver"/>.</summary>
    public static IEnumerable<(int From, int To)> LegalMoves(PuzzleBoard board, bool playOver)
    {
        ArgumentNullException.ThrowIfNull(board);
        return playOver ? [] : Accepted(board);
    }

    private static IEnumerable<(int From, int To)> Accepted(PuzzleBoard board)
    {
        var tubes = board.Tubes;
        for (int from = 0; from < tubes.Count; from++)
            for (int to = 0; to < tubes.Count; to++)
                if (Judge(tubes[from], tubes[to], from == to) == MoveRefusal.None) yield return (from, to);
    }

    /// <summary>Whether any move is allowed from <paramref name="board"/>, a cleared one counting as the end of play.</summary>
    public static bool HasLegalMove(PuzzleBoard board) => LegalMoves(board).Any();

    /// <summary>Whether any move is allowed from <paramref name="board"/> while play goes on, cleared or not.</summary>
    public static bool HasLegalMove(PuzzleBoard board, bool playOver) => LegalMoves(board, playOver).Any();

    /// <summary>Drops <paramref name="ball"/> onto a stack (bottom first) and runs the fusion chain.</summary>
    /// <returns>The new stack, bottom first, and how many fusions the drop made.</returns>
    /// <exception cref="InvalidOperationException">The stack is full and its top differs.</exception>
    public static DropResult Drop(IReadOnlyList<BallNumber> stack, BallNumber ball)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var slots = new BallNumber[stack.Count + 1];
        for (int i = 0; i < stack.Count; i++) slots[i] = stack[i];
        int count = stack.Count;
        int fusions = Drop(slots, ref count, ball);
        return new DropResult(slots[..count], fusions);
    }

    /// <summary>
    /// Drops <paramref name="ball"/> onto the first <paramref name="count"/> entries of <paramref name="slots"/>
    /// (bottom first) in place: an equal top fuses with it, and fusion runs on down while the two top balls are equal.
    /// </summary>
    /// <returns>How many fusions the drop made; <paramref name="count"/> is the new ball count.</returns>
    /// <exception cref="InvalidOperationException">The slots are full and the top differs: the tube refuses the ball.</exception>
    public static int Drop(Span<BallNumber> slots, ref int count, BallNumber ball)
    {
        var stack = new SpanStack(slots, count);
        int fusions = Drop(ref stack, ball, []);
        count = stack.Count;
        return fusions;
    }

    /// <summary>
    /// The fusion chain, on any stack of balls: an equal top takes the ball and becomes the next number;
    /// then, while the two top balls are equal, they become one ball of the next number in the lower slot.
    /// </summary>
    /// <param name="fusions">Receives the fusions in order, as many as it holds.</param>
    /// <returns>How many fusions the drop made.</returns>
    /// <exception cref="InvalidOperationException">The stack is full and its top differs.</exception>
    internal static int Drop<TStack>(ref TStack stack, BallNumber ball, Span<Fusion> fusions)
        where TStack : struct, IBallStack, allows ref struct
    {
        int made = 0;
        int count = stack.Count;
        if (count > 0 && stack.Top == ball)
        {
            var into = Fuse(ball);
            stack.SetTop(into);
            if (made < fusions.Length) fusions[made] = new Fusion(ball, into, count - 1);
            made++;
        }
        else
        {
            if (count >= stack.Capacity) throw new InvalidOperationException("A full tube whose top differs refuses the ball.");
            stack.Push(ball);
            count++;
        }
        while (count >= 2 && stack.Top == stack.Second)
        {
            var number = stack.Top;
            stack.Pop();
            count--;
            var into = Fuse(number);
            stack.SetTop(into);
            if (made < fusions.Length) fusions[made] = new Fusion(number, into, count - 1);
            made++;
        }
        return made;
    }

    /// <summary>
    /// Whether a goal tube's goal is met by the push that left it holding <paramref name="count"/> balls under
    /// <paramref name="top"/>: exactly one ball, of the goal number. Goals are only tested on a push.
    /// </summary>
    public static bool IsGoalMet(int count, BallNumber? top, BallNumber goal) => count == 1 && top == goal;

    /// <summary>
    /// Whether a stage is cleared. ReduceToOne: the board holds one ball in all, <paramref name="lastBall"/>, and it
    /// carries <paramref name="goalNumber"/>. FillTestTube: every goal is met, which a stage without goals is at once.
    /// Finished tubes still count: their balls stay on the board and their goals stay met.
    /// </summary>
    /// <param name="totalBalls">Balls in all tubes.</param>
    /// <param name="lastBall">The top ball of the first tube that holds one; null on an empty board.</param>
    public static bool IsCleared(GoalKind kind, BallNumber goalNumber, int totalBalls, BallNumber? lastBall, int goalCount, int goalsMet) => kind switch
    {
        GoalKind.ReduceToOne => totalBalls == 1 && lastBall == goalNumber,
        GoalKind.FillTestTube => goalsMet >= goalCount,
        _ => false,
    };

    /// <summary>Whether the stage is cleared in <paramref name="board"/>.</summary>
    public static bool IsCleared(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        int total = 0, goals = 0, met = 0;
        BallNumber? lastBall = null;
        foreach (var tube in board.Tubes)
        {
            total += tube.Count;
            lastBall ??= tube.Top;
            if (tube.Goal is null) continue;
            goals++;
            if (tube.GoalMet) met++;
        }
        return IsCleared(board.GoalKind, board.GoalNumber, total, lastBall, goals, met);
    }

    /// <summary>
    /// Whether a goal tube filled ball by ball with <paramref name="balls"/> (bottom first) meets its goal on the
    /// way: goals are bound before the balls go in, and every push tests them.
    /// </summary>
    public static bool IsMetWhileFilling(IReadOnlyList<BallNumber> balls, BallNumber goal)
    {
        ArgumentNullException.ThrowIfNull(balls);
        for (int k = 0; k < balls.Count; k++)
            if (IsGoalMet(k + 1, balls[k], goal)) return true;
        return false;
    }
}

/// <summary>The outcome of a drop: the new stack, bottom first, and the number of fusions.</summary>
public readonly record struct DropResult(IReadOnlyList<BallNumber> Stack, int Fusions);

/// <summary>A stack of balls the fusion chain runs on: slot 0 is the bottom.</summary>
internal interface IBallStack
{
    int Count { get; }

    int Capacity { get; }

    /// <summary>The top ball; read only when the stack holds one.</summary>
    BallNumber Top { get; }

    /// <summary>The ball under the top; read only when the stack holds two.</summary>
    BallNumber Second { get; }

    void Push(BallNumber ball);

    void Pop();

    void SetTop(BallNumber ball);
}

/// <summary>A stack over the first <c>count</c> entries of a span of slots.</summary>
internal ref struct SpanStack(Span<BallNumber> slots, int count) : IBallStack
{
    private readonly Span<BallNumber> _slots = slots;

    public int Count { get; private set; } = count;

    public readonly int Capacity => _slots.Length;

    public readonly BallNumber Top => _slots[Count - 1];

    public readonly BallNumber Second => _slots[Count - 2];

    public void Push(BallNumber ball) => _slots[Count++] = ball;

    public void Pop() => _slots[--Count] = 0;

    public readonly void SetTop(BallNumber ball) => _slots[Count - 1] = ball;
}
