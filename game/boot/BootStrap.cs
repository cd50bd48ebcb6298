using App.BootScene.Controllers;
using App.GameScene;
using App.GameScene.Libs;
using App.Libs.Attribution;
using App.SystemConfigs;
using Brindle.Initializers;
using Brindle.UserInterfaces;
using Engine.Core;
using Plinth.Sounds;

namespace App;

/// <summary>The game's start-up hook, run once right after the first scene has loaded.</summary>
public static class BootStrap
{
    /// <summary>The curtain's fade span, in seconds.</summary>
    public const float FadeSpan = 0.5f;

    /// <summary>Frames a second the game asks for.</summary>
    public const int TargetFrameRate = 50;

    /// <summary>The stage to open instead of the saved one (the command line's --stage).</summary>
    public static int? StageOverride { get; set; }

    /// <summary>The deal to open instead of a fresh one of the saved stage (the command line's --deal, checked); its stage wins over <see cref="StageOverride"/>.</summary>
    public static DealId? DealOverride { get; set; }

    public static void OnBoot()
    {
        var world = World.Current;
        world.Time.TargetFrameRate = TargetFrameRate;
        _ = SoundManager.Instance;
        AttributionHelper.Start(SystemConfigRepository.Load().AttributionAppToken);
        GameSceneContext.StageNo = 1;
        GameSceneContext.Deal = null;
        GameSceneContext.DebugJump = false;
        // A run that starts straight in the game scene (the command line, tests) has no boot scene to
        // choose its stage: it takes the one the boot scene would have opened.
        if (world.Scenes.Active.Name != BootSceneController.SceneName) BootSceneController.ChooseStartStage();
        ScreenFader.Create(ScreenFader.TemplatePath, FadeSpan);
        ScreenFader.Fold();
    }
}

/// <summary>Registers everything the game loads by name: templates, scenes and the start-up hooks.</summary>
public static class GameSetup
{
    public static void Install(World world)
    {
        // First: the serializer's settings freeze at the first record read.
        App.GameScene.Libs.StageConfigurations.GameRecordsJson.Register(world);
        App.GameScene.Libs.ModelTemplates.Register(world);
        FaderTemplate.Register(world);
        BootSceneBuilder.Register(world);
        App.Libs.Settings.SettingScreenTemplate.Register(world);
        App.Libs.CommonTextWindows.CommonTextWindowTemplate.Register(world);
        GameSceneBuilder.Register(world);
        world.Scenes.BeforeFirstSceneLoad(Initializer.InitializeApplication);
        world.Scenes.AfterFirstSceneLoad(BootStrap.OnBoot);
        App.Debug.DebugSetup.Install(world);
    }
}
