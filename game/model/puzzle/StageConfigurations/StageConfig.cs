using System.Text.Json.Serialization;
using App.GameScene.Libs.Balls;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>A stage record, loaded from "StageConfigs/Stage{k}".</summary>
public sealed class StageConfig
{
    public StageGenerateMethod Method;
    public GoalKind GoalKind;

    /// <summary>ReduceToOne: the number of the last ball, and the number a Parametric stage splits.</summary>
    public BallNumber GoalNumber;

    public int TestTubeCapacity;

    /// <summary>One entry per tube: upper row left to right, then the lower row.</summary>
    public TubeConfig[] TestTubes = [];

    /// <summary>The stage's colours; one that is not known leaves the colours as they are (see <see cref="ColorSchemeJsonConverter"/>).</summary>
    [JsonConverter(typeof(ColorSchemeJsonConverter))]
    public ColorScheme ColorScheme;

    public bool IsParametric => Method != StageGenerateMethod.Specify;

    /// <summary>The numbers a Parametric stage splits: the goal tubes' numbers, or the stage's goal number.</summary>
    public BallNumber[] GetGenerationGoals()
    {
        if (GoalKind != GoalKind.FillTestTube) return [GoalNumber];
        var goals = new List<BallNumber>(TestTubes.Length);
        foreach (var tube in TestTubes)
            if (tube.HasGoal) goals.Add(tube.GoalNumber);
        return goals.ToArray();
    }
}
