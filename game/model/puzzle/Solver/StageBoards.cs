using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.StageConfigurations;
using Plinth.Libs;

namespace App.GameScene.Libs.Solver;

/// <summary>The boards a stage record starts as, built the way the stage builds its tubes.</summary>
public static class StageBoards
{
    /// <summary>The most deals a generated stage makes before it plays the last one as it is.</summary>
    public const int MaxDeals = 12;

    /// <summary>
    /// The board of stage <paramref name="stageNo"/>: a Specify record's balls as listed; a Parametric record's
    /// balls split with the stage number as seed and dealt by <paramref name="shuffle"/>, as the stage deals them
    /// (<see cref="DealPlayable"/>).
    /// </summary>
    public static PuzzleBoard Build(StageConfig config, int stageNo, RandomDraw shuffle)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.IsParametric ? FromBalls(config, DealPlayable(config, stageNo, shuffle).Balls) : Listed(config);
    }

    /// <summary>The board of a Specify record: its balls as listed.</summary>
    public static PuzzleBoard Listed(StageConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return FromBalls(config, config.TestTubes.Select(t => t.Numbers ?? []).ToArray());
    }

    /// <summary>
    /// A generated stage's deal that can be played: the balls are split once, with the seed, and dealt again
    /// (each deal shuffled by <paramref name="shuffle"/>; the stage hands it the engine's shared generator)
    /// while a deal meets a goal as its tubes are filled or the solver proves it cannot be won, at most
    /// <see cref="MaxDeals"/> times; then the last deal is played as it is, with a warning.
    /// </summary>
    public static StageDeal DealPlayable(StageConfig config, int seed, RandomDraw shuffle)
    {
        ArgumentNullException.ThrowIfNull(config);
        var service = Service(seed);
        var balls = Split(config, service);
        var solver = new StageSolver(SolverBudget.DealCheck);
        BallNumber[][] dealt = [];
        string fault = "";
        for (int attempt = 1; attempt <= MaxDeals; attempt++)
        {
            dealt = service.Distribute(balls, config.TestTubes.Length, shuffle);
            var board = FromBalls(config, dealt);
            if (board.Tubes.Any(t => t.GoalMet)) fault = "meets a goal while its tubes are filled";
            else if (solver.Solve(board).IsProvedLost) fault = "cannot be won";
            else return new StageDeal(dealt, attempt, null);
        }
        return new StageDeal(dealt, MaxDeals, $"every one of {MaxDeals} deals failed; the last {fault}, and it is played as it is.");
    }

    private static DistributeBallService Service(int seed)
    {
        var rand = new XorShift();
        rand.Skip(seed);
        return new DistributeBallService(rand);
    }

    private static BallNumber[] Split(StageConfig config, DistributeBallService service) =>
        service.Divide(config.GetGenerationGoals(), config.TestTubes.Length * config.TestTubeCapacity);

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
}

/// <summary>A generated stage's deal: the balls per tube, bottom first; the deals it took; a warning when none passed.</summary>
public sealed record StageDeal(BallNumber[][] Balls, int Deals, string? Warning);
