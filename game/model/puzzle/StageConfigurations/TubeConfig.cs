using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>One tube of a stage record.</summary>
public struct TubeConfig
{
    /// <summary>The tube has a goal; only FillTestTube stages count goals for clearing and generation.</summary>
    public bool HasGoal;

    public BallNumber GoalNumber;

    /// <summary>Specify stages: the tube's balls, bottom first. Absent means empty.</summary>
    public BallNumber[]? Numbers;
}
