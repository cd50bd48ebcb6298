using System.Text.Json.Serialization;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>How a stage's balls are placed. Any value other than <see cref="Specify"/> counts as <see cref="Parametric"/>.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<StageGenerateMethod>))]
public enum StageGenerateMethod
{
    /// <summary>Exactly as the tubes' <see cref="TubeConfig.Numbers"/> list them.</summary>
    Specify = 0,
    /// <summary>Generated from the goal numbers, seeded by the stage number.</summary>
    Parametric = 1,
}
