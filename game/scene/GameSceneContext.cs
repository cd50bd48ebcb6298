using App.GameScene.Libs;

namespace App.GameScene;

/// <summary>What the next load of the game scene builds; lives for the whole run.</summary>
public static class GameSceneContext
{
    /// <summary>The stage the game scene builds when it starts; <c>LoadStage</c> writes it.</summary>
    public static int StageNo { get; set; }

    /// <summary>
    /// The deal the next load plays (a retry, a pasted ID, <c>--deal</c>); null deals the stage afresh, as a
    /// new stage, a restart or a picked stage does.
    /// </summary>
    public static DealId? Deal { get; set; }

    /// <summary>
    /// Whether the stage was jumped to from the debug panel (and restarted or retried since): its clear goes
    /// on from the saved stage plus one, whatever stage it was.
    /// </summary>
    public static bool DebugJump { get; set; }

    /// <summary>The colour scheme last chosen in the debug panel.</summary>
    public static ColorScheme BgColor { get; set; } = ColorScheme.StageDefault;
}

/// <summary>Names shared by the game scene.</summary>
public static class ConstValue
{
    /// <summary>The sounds of play, all effects played once.</summary>
    public static class SoundId
    {
        public const string Select = "Select";
        public const string Deselect = "Deselect";
        public const string Fusion = "Fusion";
    }
}
