using Engine.Core;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>A colour scheme, loaded from "ColorConfigs/{member name}".</summary>
public sealed class StageColorConfig
{
    /// <summary>Tint of the in-game buttons and texts.</summary>
    public Color UiColor = Color.White;

    /// <summary>Clear to <see cref="Skybox"/> rather than <see cref="BackgroundColor"/>.</summary>
    public bool IsSkybox;

    public SkyMaterial? Skybox;

    public Color BackgroundColor = Color.Black;
}

/// <summary>A sky: a vertical gradient the camera clears to.</summary>
public sealed class SkyMaterial
{
    public Color Top = Color.White;
    public Color Bottom = Color.White;
}
