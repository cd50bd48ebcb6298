using App.GameScene.Entities;
using App.GameScene.Libs.Solver;

namespace App.Tests.Content;

/// <summary>Plays moves on a built stage with its own balls and tubes, as the play state carries out a move.</summary>
internal static class StagePlayer
{
    /// <returns>How many moves had been played when the stage first reported itself cleared; -1 if it never did.</returns>
    public static int Play(Stage stage, IReadOnlyList<SolverMove> moves)
    {
        var tubes = stage.TestTubes;
        int clearedAfter = stage.DidClear() ? 0 : -1;
        for (int i = 0; i < moves.Count; i++)
        {
            var from = tubes[moves[i].From];
            var to = tubes[moves[i].To];
            Assert.NotSame(from, to);
            Assert.False(from.Clear, $"move {i + 1} lifts from a finished tube");
            Assert.False(to.Clear, $"move {i + 1} drops into a finished tube");
            var ball = from.Peek(0) ?? throw new InvalidOperationException($"move {i + 1} lifts from an empty tube");
            var top = to.Peek(0);
            Assert.True(!to.IsFull || ball.IsSameNumber(top), $"move {i + 1} drops into a tube that refuses it");

            if (top is not null && ball.IsSameNumber(top))
            {
                to.Remove();
                ball.IncrementNumber();
                top.DestroySelf();
            }
            from.Remove();
            to.Push(ball);
            while (to.Peek(0) is { } upper && to.Peek(1) is { } lower && upper.IsSameNumber(lower))
            {
                to.Remove();
                to.Remove();
                lower.DestroySelf();
                upper.IncrementNumber();
                to.Push(upper);
            }

            if (stage.DidClear(to)) stage.RemoveTestTube(to);
            if (clearedAfter < 0 && stage.DidClear()) clearedAfter = i + 1;
        }
        return clearedAfter;
    }
}
