using System.Globalization;
using Engine;

namespace App.Libs.GameDatas;

/// <summary>
/// The player's records beside the saved game data, under keys of their own: the fewest moves used on each
/// stage number, the highest stage reached and whether the how-to-play cards have been seen. Read and
/// written through the same settings store; nothing here reads or writes a key of <see cref="GameData"/>.
/// </summary>
public static class PlayRecords
{
    /// <summary>The key prefix of the fewest moves per stage: "Play.BestMoves.12".</summary>
    public const string BestMovesPrefix = "Play.BestMoves.";

    public const string HighestStageKey = "Play.HighestStage";

    /// <summary>Set to 1 once the player has been through the how-to-play cards, or skipped them.</summary>
    public const string HowToPlaySeenKey = "Play.HowToPlaySeen";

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
