using System.Text.Json.Serialization;

namespace App.GameScene.Libs;

/// <summary>A stage's colours; the member's name is the name of its record under "ColorConfigs/".</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ColorScheme>))]
public enum ColorScheme
{
    /// <summary>Also "no choice": asked to apply it, the controller applies the stage's own scheme.</summary>
    StageDefault = 0,
    Lemon = 1,
    Black = 2,
    LightBlue = 3,
    Pink = 4,
    White = 5,
    GradientOrange = 6,
    GradientGreen = 7,
}
