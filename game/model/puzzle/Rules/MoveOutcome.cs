using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Rules;

/// <summary>One fusion of a move: two balls of <paramref name="Number"/> became one ball of <paramref name="Into"/> in slot <paramref name="Slot"/> of the destination.</summary>
public readonly record struct Fusion(BallNumber Number, BallNumber Into, int Slot);

/// <summary>What one move does: refused and why, or the landing slot, the fusions in order, the new position and what it meets.</summary>
public sealed class MoveOutcome
{
    internal MoveOutcome(PuzzleBoard before, int from, int to, MoveRefusal refusal)
    {
        Before = before;
        After = before;
        From = from;
        To = to;
        Refusal = refusal;
        Fusions = [];
    }

    internal MoveOutcome(PuzzleBoard before, PuzzleBoard after, int from, int to, BallNumber ball, int landingSlot,
        IReadOnlyList<Fusion> fusions, bool goalMet, bool stageCleared)
    {
        Before = before;
        After = after;
        From = from;
        To = to;
        Refusal = MoveRefusal.None;
        Ball = ball;
        LandingSlot = landingSlot;
        Fusions = fusions;
        GoalMet = goalMet;
        StageCleared = stageCleared;
    }

    public PuzzleBoard Before { get; }

    /// <summary>The position after the move; the same board as <see cref="Before"/> when the move is refused.</summary>
    public PuzzleBoard After { get; }

    public int From { get; }

    public int To { get; }

    public MoveRefusal Refusal { get; }

    public bool Accepted => Refusal == MoveRefusal.None;

    /// <summary>The ball lifted from the source; null when the move is refused.</summary>
    public BallNumber? Ball { get; }

    /// <summary>
    /// The destination slot the lifted ball falls to: the top ball's slot when the two are equal and fuse
    /// there, otherwise the first free slot.
    /// </summary>
    public int LandingSlot { get; }

    /// <summary>
    /// The fusions in the order they happen: the lifted ball with an equal top first, then the chain on down
    /// the tube while the two top balls are equal. Empty for a move without fusion.
    /// </summary>
    public IReadOnlyList<Fusion> Fusions { get; }

    /// <summary>The destination's balls after the move, bottom first; empty when the move is refused.</summary>
    public IReadOnlyList<BallNumber> Destination => Accepted ? After.Tubes[To].Balls : [];

    /// <summary>The source's balls after the move, bottom first; empty when the move is refused.</summary>
    public IReadOnlyList<BallNumber> Source => Accepted ? After.Tubes[From].Balls : [];

    /// <summary>The move met the destination's goal: the tube leaves play and flies off.</summary>
    public bool GoalMet { get; }

    /// <summary>The move cleared the stage.</summary>
    public bool StageCleared { get; }
}
