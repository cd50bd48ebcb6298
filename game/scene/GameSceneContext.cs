using App.GameScene.Libs;

namespace App.GameScene;

/// <summary>What the next load of the game scene builds; lives for the whole run.</summary>
public static class GameSceneContext
{
    /// <summary>The stage the game scene builds when it starts; <c>LoadStage</c> writes it.</summary>
    public static int StageNo { get; set; }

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
