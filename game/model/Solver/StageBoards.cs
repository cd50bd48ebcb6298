using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.StageConfigurations;
using Plinth.Libs;

namespace App.GameScene.Libs.Solver;

/// <summary>The boards a stage record starts as, built the way the stage builds its tubes.</summary>
public static class StageBoards
{
    /// <summary>
    /// The board of stage <paramref name="stageNo"/>: a Specify record's balls as listed; a Parametric record's
    /// balls split with the stage number as seed and dealt with the shared generator, as the stage deals them.
    /// </summary>
    public static PuzzleBoard Build(StageConfig config, int stageNo)
    {
        ArgumentNullException.ThrowIfNull(config);
        return FromBalls(config, config.IsParametric ? Deal(config, stageNo) : Listed(config));
    }

    /// <summary>The generator's balls per tube, bottom first, with the seed the stage uses.</summary>
    public static BallNumber[][] Deal(StageConfig config, int seed)
    {
        ArgumentNullException.ThrowIfNull(config);
        var rand = new XorShift();
        rand.Skip(seed);
        var service = new DistributeBallService(rand);
        var balls = service.Divide(config.GetGenerationGoals(), config.TestTubes.Length * config.TestTubeCapacity);
        return service.Distribute(balls, config.TestTubes.Length);
    }

    /// <summary>
    /// A board of the record's tubes holding <paramref name="balls"/>. Goals are bound before the balls go in
    /// and every push tests them, so a goal tube whose first ball is its goal starts finished.
    /// </summary>
    public static PuzzleBoard FromBalls(StageConfig config, IReadOnlyList<IReadOnlyList<BallNumber>> balls)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(balls);
        var tubes = new PuzzleTube[config.TestTubes.Length];
        for (int i = 0; i < tubes.Length; i++)
        {
            var record = config.TestTubes[i];
            BallNumber? goal = record.HasGoal ? record.GoalNumber : null;
            var held = i < balls.Count ? balls[i] : [];
            tubes[i] = new PuzzleTube(config.TestTubeCapacity, held, goal, goal is { } g && PuzzleRules.IsMetWhileFilling(held, g));
        }
        return new PuzzleBoard(config.GoalKind, config.GoalNumber, tubes);
    }

    private static BallNumber[][] Listed(StageConfig config) =>
        config.TestTubes.Select(t => t.Numbers ?? []).ToArray();
}
