namespace App.Configurations;

/// <summary>The game-wide record "Confs/GameConfig".</summary>
public sealed class GameConfig
{
    public const string ResourcePath = "Confs/GameConfig";

    /// <summary>The last stage record; later stage numbers cycle through records 1 to this. 0 uses stage numbers unchanged.</summary>
    public int LastStageNo;
}
