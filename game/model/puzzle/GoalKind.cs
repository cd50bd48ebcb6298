using System.Text.Json.Serialization;

namespace App.GameScene.Libs;

/// <summary>How a stage is cleared.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<GoalKind>))]
public enum GoalKind
{
    /// <summary>One ball is left on the board and it carries the stage's goal number.</summary>
    ReduceToOne = 0,
    /// <summary>Every goal tube holds exactly one ball of its goal number.</summary>
    FillTestTube = 1,
}
