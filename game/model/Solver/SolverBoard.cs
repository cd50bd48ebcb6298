using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Solver;

/// <summary>One tube of a board to solve.</summary>
/// <param name="Capacity">How many balls the tube holds.</param>
/// <param name="Balls">Its balls, bottom first.</param>
/// <param name="Goal">The goal number of a goal tube; null for a tube without a goal.</param>
/// <param name="GoalMet">The goal is already met: the tube has left play, though its balls stay on the board.</param>
public sealed record SolverTube(int Capacity, IReadOnlyList<BallNumber> Balls, BallNumber? Goal = null, bool GoalMet = false);

/// <summary>A position to solve: the tubes in configuration order and how the stage is cleared.</summary>
public sealed class SolverBoard
{
    /// <exception cref="ArgumentException">A tube holds more balls than it can, or carries a number outside N2 to N65536.</exception>
    public SolverBoard(GoalKind goalKind, BallNumber goalNumber, IReadOnlyList<SolverTube> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        if (tubes.Count > MaxTubes) throw new ArgumentException($"At most {MaxTubes} tubes, not {tubes.Count}.", nameof(tubes));
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            if (tube.Capacity is < 0 or > MaxCapacity) throw new ArgumentException($"Tube {i} has capacity {tube.Capacity}; 0 to {MaxCapacity}.", nameof(tubes));
            if (tube.Balls.Count > tube.Capacity) throw new ArgumentException($"Tube {i} holds {tube.Balls.Count} balls in {tube.Capacity} slots.", nameof(tubes));
            foreach (var ball in tube.Balls)
                if (!ball.IsValid()) throw new ArgumentException($"Tube {i} holds the number {(int)ball}.", nameof(tubes));
        }
        GoalKind = goalKind;
        GoalNumber = goalNumber;
        Tubes = tubes;
    }

    /// <summary>The most tubes a board has: a stage's two rows.</summary>
    public const int MaxTubes = 10;

    /// <summary>The tallest tube a board has.</summary>
    public const int MaxCapacity = 16;

    public GoalKind GoalKind { get; }

    /// <summary>ReduceToOne: the number the last ball must carry.</summary>
    public BallNumber GoalNumber { get; }

    public IReadOnlyList<SolverTube> Tubes { get; }
}
