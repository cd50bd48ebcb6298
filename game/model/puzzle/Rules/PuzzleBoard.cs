using System.Globalization;
using System.Text;
using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.Rules;

/// <summary>One tube of a position: its capacity, its balls bottom first, and its goal.</summary>
/// <remarks>Compared by value, so two snapshots of the same position are equal.</remarks>
public sealed class PuzzleTube : IEquatable<PuzzleTube>
{
    /// <param name="capacity">How many balls the tube holds.</param>
    /// <param name="balls">Its balls, bottom first; copied.</param>
    /// <param name="goal">The goal number of a goal tube; null for a tube without a goal.</param>
    /// <param name="goalMet">The goal is met: the tube has left play (it takes no taps), though its balls stay on the board.</param>
    /// <exception cref="ArgumentException">The tube holds more balls than it can, or a number outside N2 to N65536.</exception>
    public PuzzleTube(int capacity, IReadOnlyList<BallNumber> balls, BallNumber? goal = null, bool goalMet = false)
    {
        ArgumentNullException.ThrowIfNull(balls);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (balls.Count > capacity) throw new ArgumentException($"{balls.Count} balls do not fit in {capacity} slots.", nameof(balls));
        foreach (var ball in balls)
            if (!ball.IsValid()) throw new ArgumentException($"{(int)ball} is no ball number.", nameof(balls));
        if (goal is { } g && !g.IsValid()) throw new ArgumentException($"{(int)g} is no goal number.", nameof(goal));
        if (goalMet && goal is null) throw new ArgumentException("A tube without a goal cannot have met it.", nameof(goalMet));
        Capacity = capacity;
        Balls = balls.ToArray();
        Goal = goal;
        GoalMet = goalMet;
    }

    public int Capacity { get; }

    /// <summary>The balls, bottom first.</summary>
    public IReadOnlyList<BallNumber> Balls { get; }

    public BallNumber? Goal { get; }

    public bool GoalMet { get; }

    public int Count => Balls.Count;

    public bool IsFull => Balls.Count >= Capacity;

    /// <summary>The top ball; null for an empty tube.</summary>
    public BallNumber? Top => Balls.Count == 0 ? null : Balls[^1];

    /// <summary>Whether the tube still takes part in play: a tube whose goal is met has left it.</summary>
    public bool InPlay => !GoalMet;

    public PuzzleTube With(IReadOnlyList<BallNumber> balls, bool goalMet) => new(Capacity, balls, Goal, goalMet);

    public bool Equals(PuzzleTube? other) =>
        other is not null && Capacity == other.Capacity && Goal == other.Goal && GoalMet == other.GoalMet
        && Balls.SequenceEqual(other.Balls);

    public override bool Equals(object? obj) => Equals(obj as PuzzleTube);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Capacity);
        hash.Add(Goal);
        hash.Add(GoalMet);
        foreach (var ball in Balls) hash.Add(ball);
        return hash.ToHashCode();
    }

    /// <summary>Face values bottom first, "g16:" before a goal tube's balls and "G16:" once it is met; for logs and tests.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        if (Goal is { } goal) sb.Append(GoalMet ? 'G' : 'g').Append(goal.GetNumber().ToString(CultureInfo.InvariantCulture)).Append(':');
        for (int i = 0; i < Balls.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Balls[i].GetNumber().ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}

/// <summary>
/// A position of play on plain values: the tubes in record order and how the stage is cleared. A stage's
/// start, the position of a game under way (<see cref="PuzzleGame.Board"/>) and every position the solver
/// reaches are all boards; compared by value.
/// </summary>
public sealed class PuzzleBoard : IEquatable<PuzzleBoard>
{
    /// <summary>The most tubes a board has: a stage's two rows.</summary>
    public const int MaxTubes = 10;

    /// <summary>The tallest tube a board has.</summary>
    public const int MaxCapacity = 16;

    /// <exception cref="ArgumentException">More than <see cref="MaxTubes"/> tubes, or a tube taller than <see cref="MaxCapacity"/>.</exception>
    public PuzzleBoard(GoalKind goalKind, BallNumber goalNumber, IReadOnlyList<PuzzleTube> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        if (tubes.Count > MaxTubes) throw new ArgumentException($"At most {MaxTubes} tubes, not {tubes.Count}.", nameof(tubes));
        for (int i = 0; i < tubes.Count; i++)
        {
            ArgumentNullException.ThrowIfNull(tubes[i], nameof(tubes));
            if (tubes[i].Capacity > MaxCapacity) throw new ArgumentException($"Tube {i} has capacity {tubes[i].Capacity}; at most {MaxCapacity}.", nameof(tubes));
        }
        GoalKind = goalKind;
        GoalNumber = goalNumber;
        Tubes = tubes.ToArray();
    }

    public GoalKind GoalKind { get; }

    /// <summary>ReduceToOne: the number the last ball must carry.</summary>
    public BallNumber GoalNumber { get; }

    /// <summary>The tubes in record order.</summary>
    public IReadOnlyList<PuzzleTube> Tubes { get; }

    /// <summary>Whether the stage is cleared in this position.</summary>
    public bool IsCleared => PuzzleRules.IsCleared(this);

    /// <summary>A copy with the tubes replaced.</summary>
    public PuzzleBoard With(IReadOnlyList<PuzzleTube> tubes) => new(GoalKind, GoalNumber, tubes);

    public bool Equals(PuzzleBoard? other) =>
        other is not null && GoalKind == other.GoalKind && GoalNumber == other.GoalNumber && Tubes.SequenceEqual(other.Tubes);

    public override bool Equals(object? obj) => Equals(obj as PuzzleBoard);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(GoalKind);
        hash.Add(GoalNumber);
        foreach (var tube in Tubes) hash.Add(tube);
        return hash.ToHashCode();
    }

    /// <summary>The tubes separated by " | ", as <see cref="PuzzleTube.ToString"/> writes them.</summary>
    public override string ToString() => string.Join(" | ", Tubes);
}
