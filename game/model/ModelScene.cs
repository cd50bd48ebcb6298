using System.Numerics;
using App.Configurations;
using App.GameScene.Entities;
using App.GameScene.Libs.TestTubes;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>The model's pieces of a game scene, as <see cref="ModelScene.Build"/> made them.</summary>
public sealed record ModelSceneParts(Camera Camera, TestTubeFactory Factory, Stage Stage);

/// <summary>
/// Builds what the puzzle needs in the loaded scene: the main camera, the tube factory with its rows
/// and the stage. Sized so that ten tubes of up to six balls fit a 540 × 960 portrait screen.
/// </summary>
public static class ModelScene
{
    /// <summary>Half the visible height in world units.</summary>
    public const float OrthographicSize = 6.4f;

    /// <summary>The portrait aspect the playfield is laid out for; narrower screens see more, never less.</summary>
    public const float ReferenceAspect = 540f / 960f;

    /// <summary>Y of the upper row's tube bottoms.</summary>
    public const float UpperRowY = 0.6f;

    /// <summary>Y of the lower row's tube bottoms.</summary>
    public const float LowerRowY = -4.6f;

    /// <param name="world">The world whose loaded scene receives the objects.</param>
    /// <param name="gameConfig">The game record the stage cycles by; loaded from "Confs/GameConfig" when null.</param>
    public static ModelSceneParts Build(World world, GameConfig? gameConfig = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        StageConfigurations.GameRecordsJson.Register(world);
        if (!world.Resources.HasTemplate(ModelTemplates.BallPath)) ModelTemplates.Register(world);
        world.MakeCurrent();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.ReferenceAspect = ReferenceAspect;

        var factoryObject = new SceneObject("TestTubeFactory");
        var upper = Row(factoryObject, "UpperRow", UpperRowY);
        var lower = Row(factoryObject, "LowerRow", LowerRowY);
        var single = Row(factoryObject, "SingleRow", 0f);
        var tubeTemplate = world.Resources.Load<TestTube>(ModelTemplates.TestTubePath)
            ?? throw new InvalidOperationException($"No tube template at \"{ModelTemplates.TestTubePath}\".");
        var factory = factoryObject.AddComponent<TestTubeFactory>();
        factory.Setup(upper, lower, single, tubeTemplate);

        var ballTemplate = world.Resources.Load<Ball>(ModelTemplates.BallPath)
            ?? throw new InvalidOperationException($"No ball template at \"{ModelTemplates.BallPath}\".");
        var stage = new SceneObject("Stage").AddComponent<Stage>();
        stage.Setup(ballTemplate, gameConfig); // null: the stage reads "Confs/GameConfig" when it builds

        return new ModelSceneParts(camera, factory, stage);
    }

    private static Transform Row(SceneObject parent, string name, float y)
    {
        var row = new SceneObject(name, parent.Transform);
        row.Transform.Position = new Vector3(0f, y, 0f);
        return row.Transform;
    }
}
