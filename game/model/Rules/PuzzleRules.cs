using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Rules;

/// <summary>
/// The move and goal rules of play on plain values, so that the stage, its goals, the play state and the
/// solver decide every move and every clear the same way.
/// </summary>
public static class PuzzleRules
{
    /// <summary>Whether a tube holding <paramref name="count"/> balls under <paramref name="top"/> takes <paramref name="ball"/>.</summary>
    /// <remarks>A full tube still takes a ball equal to its top: the two fuse in the top slot.</remarks>
    public static bool Accepts(int count, int capacity, BallNumber? top, BallNumber ball) =>
        count < capacity || top == ball;

    /// <summary>The ball two equal balls fuse into. Two N65536 balls leave one N65536 ball.</summary>
    public static BallNumber Fuse(BallNumber number) => number < BallNumber.Max ? number + 1 : BallNumber.Max;

    /// <summary>Drops <paramref name="ball"/> onto a stack (bottom first) and runs the fusion chain.</summary>
    /// <returns>The new stack, bottom first, and how many fusions the drop made.</returns>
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
        int fusions = 0;
        if (count > 0 && slots[count - 1] == ball)
        {
            slots[count - 1] = Fuse(ball);
            fusions++;
        }
        else
        {
            if (count >= slots.Length) throw new InvalidOperationException("A full tube whose top differs refuses the ball.");
            slots[count++] = ball;
        }
        while (count >= 2 && slots[count - 1] == slots[count - 2])
        {
            slots[count - 2] = Fuse(slots[count - 2]);
            count--;
            fusions++;
        }
        return fusions;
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
}

/// <summary>The outcome of a drop: the new stack, bottom first, and the number of fusions.</summary>
public readonly record struct DropResult(IReadOnlyList<BallNumber> Stack, int Fusions);
