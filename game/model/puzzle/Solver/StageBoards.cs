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
    /// balls split with the stage number as seed and dealt from a fresh deal seed drawn from <paramref name="fresh"/>,
    /// as the stage deals them (<see cref="DealPlayable"/>).
    /// </summary>
    public static PuzzleBoard Build(StageConfig config, int stageNo, RandomDraw fresh)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.IsParametric ? FromBalls(config, DealPlayable(config, stageNo, fresh).Balls) : Listed(config);
    }

    /// <summary>The board of a Specify record: its balls as listed.</summary>
    public static PuzzleBoard Listed(StageConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return FromBalls(config, config.TestTubes.Select(t => t.Numbers ?? []).ToArray());
    }

    /// <summary>
    /// A fresh deal of generated stage <paramref name="seed"/> that can be played: its deal seed is drawn from
    /// <paramref name="fresh"/> (the stage hands it the engine's shared generator), so each load deals anew, and
    /// the deal is the one <see cref="StageDeal.Id"/> names (<see cref="StageDeals"/>): the balls are split once, with the stage number as seed, and dealt again while
    /// a deal meets a goal as its tubes are filled or cannot be won, at most <see cref="MaxDeals"/> times; then
    /// the last deal is played as it is, with a warning.
    /// </summary>
    /// <exception cref="ArgumentException">The record is not a generated one.</exception>
    public static StageDeal DealPlayable(StageConfig config, int seed, RandomDraw fresh)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!config.IsParametric) throw new ArgumentException("A hand-made stage is not dealt.", nameof(config));
        return StageDeals.Deal(config, seed, StageDeals.Fresh(config, seed, fresh).Seed!.Value);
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
}

/// <summary>A stage's deal: the balls per tube, bottom first; the deals it took; a warning when none passed.</summary>
public sealed record StageDeal(BallNumber[][] Balls, int Deals, string? Warning)
{
    /// <summary>The ID that deals this board again.</summary>
    public DealId Id { get; init; }
}
