using System.Collections;
using App.GameScene;
using App.GameScene.Controllers;
using App.Libs.Ads;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.BootScene.Controllers;

/// <summary>
/// The boot scene's one controller: starts advertising, waits (a bounded while) for it to be ready, and
/// opens the game scene on the saved stage. The curtain stays closed throughout.
/// </summary>
public sealed class BootSceneController : Component
{
    public const string SceneName = "BootScene";

    /// <summary>
    /// Seconds of real time the boot waits for advertising to report ready: not scaled, and not cut short
    /// by the cap on a stalled frame's time. An SDK that never reports must not keep the player out of the
    /// game: past this the game starts without advertisements.
    /// </summary>
    public const float AdsReadyTimeoutSeconds = 5f;

    /// <summary>The stage the game opens on: the command line's deal's or stage, else the saved one.</summary>
    internal static int StartStage => BootStrap.DealOverride?.Stage ?? BootStrap.StageOverride ?? GameData.StageNo;

    /// <summary>Makes the stage (and the deal, when one was asked for) the game opens on the next the game scene builds.</summary>
    internal static void ChooseStartStage()
    {
        GameSceneContext.StageNo = StartStage;
        GameSceneContext.Deal = BootStrap.DealOverride;
    }

    protected override void Start()
    {
        if (World.Rendering.MainCamera is { } camera) ScreenFader.Link(camera);
        StartRoutine(Boot());
    }

    private IEnumerator Boot()
    {
        // Whatever goes wrong while advertising starts, the game still opens: a routine that ended in an
        // error would leave the player on the closed curtain for good.
        var start = AdsHelper.Initialize();
        while (true)
        {
            bool more;
            try
            {
                more = start.MoveNext();
            }
            catch (Exception e)
            {
                World.Log.Exception(e, "advertising start");
                World.Log.Warning("Advertising could not start (the error above says why); the game starts without advertisements.");
                OpenGame();
                yield break;
            }
            if (!more) break;
            yield return start.Current;
        }
        double deadline = World.Time.RealTime + AdsReadyTimeoutSeconds;
        while (!AdsHelper.IsReady && !AdsHelper.IsOff)
        {
            if (World.Time.RealTime >= deadline)
            {
                World.Log.Warning($"Advertising did not report ready within {AdsReadyTimeoutSeconds:0.#} s; the game starts without advertisements.");
                break;
            }
            yield return null;
        }
        OpenGame();
    }

    private void OpenGame()
    {
        ChooseStartStage();
        World.Scenes.Load(GameSceneController.SceneName);
    }
}

/// <summary>Builds the boot scene: a camera in the curtain's colour, the event system and the controller.</summary>
public static class BootSceneBuilder
{
    public static void Register(World world) => world.Scenes.Register(BootSceneController.SceneName, _ => Build());

    private static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = FaderTemplate.CurtainColor;
        new SceneObject("EventSystem").AddComponent<EventDispatcher>();
        new SceneObject("BootSceneController").AddComponent<BootSceneController>();
    }
}
