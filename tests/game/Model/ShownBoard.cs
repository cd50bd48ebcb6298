using App.GameScene.Entities;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;

namespace App.Tests.Model;

/// <summary>What a built stage shows, read from its tubes, balls and goal displays rather than from its game.</summary>
internal static class ShownBoard
{
    /// <summary>The tubes in record order with the balls they hold, bottom first, and the goals they show met.</summary>
    public static PuzzleBoard Shown(this Stage stage)
    {
        var tubes = new PuzzleTube[stage.TestTubes.Count];
        for (int t = 0; t < tubes.Length; t++)
        {
            var tube = stage.TestTubes[t];
            var balls = new BallNumber[tube.NumBalls];
            for (int i = 0; i < balls.Length; i++) balls[i] = tube.Peek(balls.Length - 1 - i)!.Number;
            var goal = tube.GetComponent<TestTubeGoal>();
            BallNumber? number = goal is { HasGoal: true } ? goal.Goal : null;
            tubes[t] = new PuzzleTube(tube.Capacity, balls, number, number is not null && goal!.IsAccomplished);
        }
        return new PuzzleBoard(stage.GoalKind, stage.GoalNumber, tubes);
    }
}
