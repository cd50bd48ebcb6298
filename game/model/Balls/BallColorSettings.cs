using Engine.Core;

namespace App.GameScene.Libs.Balls;

/// <summary>A palette record kept for the artists; the game does not read it.</summary>
public sealed class BallColorSettings
{
    public Color[] Colors = [];
}
