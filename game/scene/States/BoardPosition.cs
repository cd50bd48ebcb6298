using App.GameScene.Entities;
using App.GameScene.Libs.Balls;

namespace App.GameScene.States;

/// <summary>The board at one moment of play: each tube's balls bottom first, and which tubes are finished.</summary>
public sealed class BoardPosition
{
    private BoardPosition(BallNumber[][] tubes, bool[] finished)
    {
        Tubes = tubes;
        Finished = finished;
    }

    public BallNumber[][] Tubes { get; }

    public bool[] Finished { get; }

    public static BoardPosition Of(IReadOnlyList<TestTube> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        var stacks = new BallNumber[tubes.Count][];
        var finished = new bool[tubes.Count];
        for (int i = 0; i < tubes.Count; i++)
        {
            var tube = tubes[i];
            var stack = new BallNumber[tube.NumBalls];
            for (int j = 0; j < stack.Length; j++) stack[j] = tube.Peek(tube.NumBalls - 1 - j)!.Number;
            stacks[i] = stack;
            finished[i] = tube.Clear;
        }
        return new BoardPosition(stacks, finished);
    }

    /// <summary>Whether <paramref name="tube"/> holds what tube <paramref name="index"/> held here.</summary>
    public bool Holds(int index, TestTube tube)
    {
        ArgumentNullException.ThrowIfNull(tube);
        var stack = Tubes[index];
        if (stack.Length != tube.NumBalls) return false;
        for (int j = 0; j < stack.Length; j++)
            if (tube.Peek(tube.NumBalls - 1 - j)!.Number != stack[j]) return false;
        return true;
    }

    /// <summary>Whether both hold the same balls in every tube and the same tubes are finished.</summary>
    public bool SameAs(BoardPosition other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Tubes.Length != Tubes.Length) return false;
        for (int i = 0; i < Tubes.Length; i++)
            if (Finished[i] != other.Finished[i] || !Tubes[i].AsSpan().SequenceEqual(other.Tubes[i])) return false;
        return true;
    }
}
