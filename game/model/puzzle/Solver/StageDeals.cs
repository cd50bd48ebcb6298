using System.Diagnostics.CodeAnalysis;
using App.GameScene.Libs.Balls;
using App.GameScene.Libs.Rules;
using App.GameScene.Libs.StageConfigurations;
using Plinth.Libs;

namespace App.GameScene.Libs.Solver;

/// <summary>
/// Deals a stage by its <see cref="DealId"/>: the same ID gives the same board on every machine. A generated
/// stage's balls are split as ever, with the stage number as seed; the deal's own seed then drives the shuffle
/// and every deal again (while a deal meets a goal as its tubes are filled, or cannot be won), all from the
/// foundation's <see cref="XorShift"/>. Whether a deal can be won is decided exactly (a win found, or every
/// position tried), so the deals a seed passes over do not depend on how the solver searches.
/// </summary>
public static class StageDeals
{
    /// <summary>The deals from one seed before the last is played as it is.</summary>
    public const int MaxDeals = StageBoards.MaxDeals;

    /// <summary>
    /// Changes whenever the dealing itself changes, so that older IDs are refused rather than dealt otherwise.
    /// </summary>
    private const uint DealingVersion = 1;

    // The shuffle's generator skips this far beyond the deal's seed: well clear of the split's, which skips the
    // stage number, so the two never run in step.
    private const int DealStream = 1 << 30;

    // The win check's budget: an exhausted search proves a loss, a win found proves the rest. Shipped stages
    // decide in a small part of it; a board that needs more is played.
    private const int CheckExpanded = 200_000;
    private const int CheckWeight = 3;

    /// <summary>
    /// Everything of the record a generated deal depends on, folded into one number: the goal kind and the split
    /// goal, the tube count and capacity, and each tube's goal. Names, colours and listed balls do not count.
    /// </summary>
    public static uint Fingerprint(StageConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        uint hash = 2166136261;
        void Add(int value)
        {
            for (int shift = 0; shift < 32; shift += 8)
            {
                hash ^= ((uint)value >> shift) & 0xFF;
                hash *= 16777619;
            }
        }
        Add((int)DealingVersion);
        Add((int)config.GoalKind);
        Add(config.GoalKind == GoalKind.ReduceToOne ? (int)config.GoalNumber : 0);
        Add(config.TestTubeCapacity);
        Add(config.TestTubes.Length);
        foreach (var tube in config.TestTubes) Add(tube.HasGoal ? (int)tube.GoalNumber : 0);
        return hash;
    }

    /// <summary>
    /// A new ID for stage <paramref name="stageNo"/>: its only one for a hand-made stage, a fresh seed drawn from
    /// <paramref name="draw"/> (the game hands it the engine's shared generator) for a generated one.
    /// </summary>
    public static DealId Fresh(StageConfig config, int stageNo, RandomDraw draw)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(draw);
        return config.IsParametric
            ? DealId.Generated(stageNo, draw(0, DealId.SeedCount), Fingerprint(config))
            : DealId.HandMade(stageNo);
    }

    /// <summary>
    /// The deal <paramref name="id"/> names on the stage built from <paramref name="config"/> (the record of
    /// <see cref="DealId.Stage"/>); false, with a one-sentence reason, when the ID does not fit that stage or no
    /// deal from it can be played.
    /// </summary>
    public static bool TryDeal(StageConfig config, DealId id, [NotNullWhen(true)] out StageDeal? deal, out string reason)
    {
        ArgumentNullException.ThrowIfNull(config);
        deal = null;
        int stage = id.Stage;
        if (!config.IsParametric)
        {
            if (id.HasCode)
            {
                reason = $"Stage {stage} is made by hand and has one deal, {stage}; {id} is none of it.";
                return false;
            }
            deal = new StageDeal(config.TestTubes.Select(t => t.Numbers ?? []).ToArray(), 1, null) { Id = id };
            reason = "";
            return true;
        }
        if (id.Seed is not { } seed)
        {
            reason = $"Stage {stage} is dealt at random: a deal of it is named with a code, such as {stage}-K3F9Q2.";
            return false;
        }
        if (!id.Fits(Fingerprint(config)))
        {
            reason = $"{id} is no deal of stage {stage} as it is now: the ID is mistyped, or the stage has changed since.";
            return false;
        }
        try
        {
            deal = Deal(config, stage, seed);
        }
        catch (InvalidOperationException e)
        {
            reason = $"Stage {stage} cannot be dealt: {e.Message}";
            return false;
        }
        if (deal.Warning is not null)
        {
            reason = $"No deal from {id} can be played: every one of its {MaxDeals} deals meets a goal as it is filled or cannot be won.";
            deal = null;
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Reads <paramref name="text"/> as a deal ID and deals it, as the command line and a pasted ID need: one call,
    /// and on failure one sentence saying why (a malformed ID, a stage the content has no record for, or any
    /// reason of <see cref="TryDeal(StageConfig, DealId, out StageDeal?, out string)"/>).
    /// </summary>
    /// <param name="recordOf">The record stage number n is built from (after the cycle through the records), or null when there is none.</param>
    public static bool TryDeal(string? text, Func<int, StageConfig?> recordOf, [NotNullWhen(true)] out StageDeal? deal, out string reason)
    {
        ArgumentNullException.ThrowIfNull(recordOf);
        deal = null;
        if (!DealId.TryParse(text, out var id, out reason)) return false;
        if (recordOf(id.Stage) is not { } config)
        {
            reason = $"There is no stage {id.Stage}: the content holds no record for it.";
            return false;
        }
        return TryDeal(config, id, out deal, out reason);
    }

    /// <summary>The deal <paramref name="id"/> names; see <see cref="TryDeal(StageConfig, DealId, out StageDeal?, out string)"/>.</summary>
    /// <exception cref="ArgumentException">The ID does not fit the stage or no deal from it can be played; the message says why.</exception>
    public static StageDeal Deal(StageConfig config, DealId id) =>
        TryDeal(config, id, out var deal, out string reason) ? deal : throw new ArgumentException(reason, nameof(id));

    /// <summary>
    /// A generated stage's deal from <paramref name="seed"/>: split with the stage number, shuffled and dealt
    /// again from the seed until a deal can be played, at most <see cref="MaxDeals"/> times; the last is then
    /// kept with a warning.
    /// </summary>
    internal static StageDeal Deal(StageConfig config, int stageNo, int seed)
    {
        var id = DealId.Generated(stageNo, seed, Fingerprint(config));
        BallNumber[][] dealt = [];
        string fault = "";
        int attempt = 0;
        foreach (var deal in Attempts(config, stageNo, seed).Take(MaxDeals))
        {
            attempt++;
            dealt = deal;
            var board = StageBoards.FromBalls(config, dealt);
            if (board.Tubes.Any(t => t.GoalMet)) fault = "meets a goal while its tubes are filled";
            else if (CannotBeWon(board)) fault = "cannot be won";
            else return new StageDeal(dealt, attempt, null) { Id = id };
        }
        return new StageDeal(dealt, MaxDeals, $"every one of {MaxDeals} deals failed; the last {fault}, and it is played as it is.") { Id = id };
    }

    /// <summary>The deals <paramref name="seed"/> makes one after another, unchecked: the balls split once, each deal a new shuffle.</summary>
    internal static IEnumerable<BallNumber[][]> Attempts(StageConfig config, int stageNo, int seed)
    {
        var split = new XorShift();
        split.Skip(stageNo);
        var service = new DistributeBallService(split);
        var balls = service.Divide(config.GetGenerationGoals(), config.TestTubes.Length * config.TestTubeCapacity);
        var shuffle = new XorShift();
        shuffle.Skip(DealStream + seed);
        while (true) yield return service.Distribute(balls, config.TestTubes.Length, shuffle.Draw);
    }

    /// <summary>
    /// Whether no win is left from <paramref name="board"/>, decided exactly: a quick search either finds a win
    /// or runs out of positions to try. A board too large for its budget counts as winnable.
    /// </summary>
    public static bool CannotBeWon(PuzzleBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new BoardSearch(board, CheckExpanded, null, CheckWeight, CancellationToken.None).Run().IsProvedLost;
    }
}
