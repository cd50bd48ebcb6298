using App.GameScene.Libs;
using App.GameScene.Libs.Solver;
using App.GameScene.Libs.StageConfigurations;
using Engine.Content;

namespace App.GameScene;

/// <summary>
/// Reads a deal ID that a player typed, pasted or gave on the command line, against the content of the
/// current world: the ID must be well formed, and fit its stage's record as it is now, with a deal from it
/// that can be played. A stage whose record cannot be read is left for its own error screen to explain.
/// </summary>
public static class DealLookup
{
    /// <summary>The deal <paramref name="text"/> names; false with the reason, in one line, when it names none.</summary>
    public static bool TryFind(string? text, out DealId deal, out string reason)
    {
        deal = default;
        if (!DealId.TryParse(text, out var id, out reason))
        {
            reason = OneLine(reason);
            return false;
        }
        StageConfig config;
        try
        {
            // The layout is the stage's to check when it is built: the command line reads the record without a scene.
            config = StageRecord.Read(id.Stage, null, checkLayout: false).Get();
        }
        catch (Exception e) when (e is StageConfigException or RecordException)
        {
            // The stage cannot be built at all: loading it shows why, as for any broken stage.
            deal = id;
            reason = "";
            return true;
        }
        if (!StageDeals.TryDeal(config, id, out var dealt, out reason))
        {
            reason = OneLine(reason);
            return false;
        }
        deal = dealt.Id;
        return true;
    }

    /// <summary>A reason as one line: what a pasted text may hold (a line break, a control character) is shown as "?".</summary>
    public static string OneLine(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        return string.Create(reason.Length, reason, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }
}
