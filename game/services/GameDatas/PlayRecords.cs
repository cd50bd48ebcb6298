using System.Globalization;
using App.GameScene.Libs;
using Engine.Core;
using Engine.Storage;

namespace App.Libs.GameDatas;

/// <summary>
/// The player's records beside the saved game data, under keys of their own: the fewest moves used on each
/// stage number, on each deal of a generated stage and the deal that gave the stage's fewest, the highest
/// stage reached and whether the how-to-play cards have been seen. Read and written through the same settings
/// store; nothing here reads or writes a key of <see cref="GameData"/>.
/// </summary>
public static class PlayRecords
{
    /// <summary>The key prefix of the fewest moves per stage: "Play.BestMoves.12".</summary>
    public const string BestMovesPrefix = "Play.BestMoves.";

    public const string HighestStageKey = "Play.HighestStage";

    /// <summary>Set to 1 once the player has been through the how-to-play cards, or skipped them.</summary>
    public const string HowToPlaySeenKey = "Play.HowToPlaySeen";

    /// <summary>The key prefix of the fewest moves per deal of a generated stage: "Play.DealBest.8-K3F9Q2".</summary>
    public const string DealBestPrefix = "Play.DealBest.";

    /// <summary>The key prefix of the deal a stage's fewest moves were made on: "Play.BestDeal.8" holds "8-K3F9Q2".</summary>
    public const string BestDealPrefix = "Play.BestDeal.";

    /// <summary>"Play.DealBest.8-K3F9Q2"; a hand-made stage's only deal is the stage, whose best is <see cref="BestMovesKey"/>.</summary>
    public static string DealBestKey(DealId deal) => DealBestPrefix + deal.ToString();

    public static string BestDealKey(int stageNo) => BestDealPrefix + stageNo.ToString(CultureInfo.InvariantCulture);

    public static string BestMovesKey(int stageNo) => BestMovesPrefix + stageNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fewest moves the player has cleared <paramref name="stageNo"/> in; null before the first clear.</summary>
    public static int? BestMoves(int stageNo)
    {
        int best = Store.GetInt(BestMovesKey(stageNo), 0);
        return best > 0 ? best : null;
    }

    /// <summary>Keeps <paramref name="moves"/> as the stage's best when it is fewer than the best so far.</summary>
    /// <returns>Whether it is a new best.</returns>
    public static bool RecordClear(int stageNo, int moves)
    {
        if (moves <= 0) return false;
        if (BestMoves(stageNo) is { } best && best <= moves) return false;
        Store.SetInt(BestMovesKey(stageNo), moves);
        return true;
    }

    /// <summary>The fewest moves the player has cleared the deal <paramref name="deal"/> in; null before its first clear.</summary>
    public static int? DealBest(DealId deal)
    {
        int best = Store.GetInt(deal.HasCode ? DealBestKey(deal) : BestMovesKey(deal.Stage), 0);
        return best > 0 ? best : null;
    }

    /// <summary>The deal a generated stage's fewest moves were made on; null for a hand-made stage or before its first clear.</summary>
    public static DealId? BestDeal(int stageNo) =>
        DealId.TryParse(Store.GetString(BestDealKey(stageNo), ""), out var id, out _) && id.Stage == stageNo && id.HasCode ? id : null;

    /// <summary>
    /// Keeps <paramref name="moves"/> as the deal's best when it is fewer than its best so far, and as the
    /// stage's (naming the deal) when fewer than the stage's.
    /// </summary>
    /// <returns>Whether it is a new best for the deal.</returns>
    public static bool RecordClear(DealId deal, int moves)
    {
        if (moves <= 0) return false;
        if (!deal.HasCode) return RecordClear(deal.Stage, moves);
        bool dealBest = DealBest(deal) is not { } before || moves < before;
        if (dealBest) Store.SetInt(DealBestKey(deal), moves);
        if (RecordClear(deal.Stage, moves)) Store.SetString(BestDealKey(deal.Stage), deal.ToString());
        return dealBest;
    }

    /// <summary>The highest stage reached: never below the saved stage, nor below 1.</summary>
    public static int HighestStage => Math.Max(1, Math.Max(Store.GetInt(HighestStageKey, 0), GameData.StageNo));

    /// <summary>Raises the highest stage reached to <paramref name="stageNo"/>; a lower number leaves it.</summary>
    public static void Reach(int stageNo)
    {
        if (stageNo > Store.GetInt(HighestStageKey, 0)) Store.SetInt(HighestStageKey, stageNo);
    }

    /// <summary>Whether the how-to-play cards have been seen (or skipped) on this machine.</summary>
    public static bool HowToPlaySeen => Store.GetInt(HowToPlaySeenKey, 0) != 0;

    /// <summary>Remembers that the how-to-play cards have been seen and writes it to disk at once.</summary>
    /// <returns>False when the file could not be written (the store has logged why and tries again on its next save).</returns>
    public static bool MarkHowToPlaySeen()
    {
        Store.SetInt(HowToPlaySeenKey, 1);
        return Store.TrySave();
    }

    private static SettingsStore Store => World.Current.Settings;
}
