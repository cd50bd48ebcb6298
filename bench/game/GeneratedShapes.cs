/*
 * Builds stage records in code for the benchmarks to deal boards from. Record fills in one
 * parametric stage, and All holds the named set made with it once, when the class is initialised.
 */
using App.GameScene.Libs;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.StageConfigurations;

namespace Benchmarks.Game;

/// <summary>Generated records of shapes beyond the shipped ones: five tubes of five and ten tubes of three.</summary>
internal static class GeneratedShapes
{
    /// <summary>
    /// Goals go to the first tubes in order and the rest stay plain: two goals over five tubes mark
    /// tubes 0 and 1. Goals beyond the tube count are ignored.
    /// </summary>
    public static StageConfig Record(GoalKind kind, int tubes, int capacity, BallNumber goal, params BallNumber[] tubeGoals) => new()
    {
        Method = StageGenerateMethod.Parametric,
        GoalKind = kind,
        GoalNumber = goal,
        TestTubeCapacity = capacity,
        TestTubes = Enumerable.Range(0, tubes).Select(t => t < tubeGoals.Length
            ? new TubeConfig { HasGoal = true, GoalNumber = tubeGoals[t] } : new TubeConfig()).ToArray(),
    };

    /// <summary>
    /// GeneratedShapeHintBenchmark lists these names as its parameter values and looks the record
    /// up by name, so each name must stay unique.
    /// </summary>
    public static readonly (string Name, StageConfig Config)[] All =
    [
        ("5x5 reduce N64", Record(GoalKind.ReduceToOne, 5, 5, BallNumber.N64)),
        ("5x5 reduce N1024", Record(GoalKind.ReduceToOne, 5, 5, BallNumber.N1024)),
        ("5x5 fill N64+N32", Record(GoalKind.FillTestTube, 5, 5, BallNumber.N2, BallNumber.N64, BallNumber.N32)),
        ("10x3 reduce N64", Record(GoalKind.ReduceToOne, 10, 3, BallNumber.N64)),
        ("10x3 reduce N1024", Record(GoalKind.ReduceToOne, 10, 3, BallNumber.N1024)),
        ("10x3 fill N128+N64+N32", Record(GoalKind.FillTestTube, 10, 3, BallNumber.N2, BallNumber.N128, BallNumber.N64, BallNumber.N32)),
    ];
}
