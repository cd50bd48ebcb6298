using System.Numerics;
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The gallery's pages of the game's windows: the settings screen, a text window and the debug panel, each
/// open over a plain backdrop as the game shows it. Tab goes on to the next page.
/// </summary>
public static class ScreensGallery
{
    public const string SettingsScene = "GallerySettings";
    public const string TextScene = "GalleryText";
    public const string DebugScene = "GalleryDebug";

    public static void Register(World world)
    {
        // The pages read the system configuration: a trimmed build reads records only through the game's
        // compile-time metadata, which the game's own set-up would otherwise be the one to register.
        App.GameScene.Libs.StageConfigurations.GameRecordsJson.Register(world);
        SettingScreenTemplate.Register(world);
        CommonTextWindowTemplate.Register(world);
        world.Scenes.Register(SettingsScene, _ => Page(world, "Settings screen", root => SettingController.Create(null, root)));
        world.Scenes.Register(TextScene, _ => Page(world, "Text window", root =>
            CommonTextWindow.Create(SettingController.PrivacyPolicyTitle, SystemConfigs.SystemConfigRepository.Load().PrivacyPolicyTextPath, root)));
        world.Scenes.Register(DebugScene, _ => Page(world, "Debug panel (F1)", _ => DebugOptions.Install(openPanel: true)));
        Brindle.Gallery.GalleryPages.Add(SettingsScene);
        Brindle.Gallery.GalleryPages.Add(TextScene);
        Brindle.Gallery.GalleryPages.Add(DebugScene);
    }

    private static void Page(World world, string title, Action<Transform> open)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.Sky;
        camera.SkyTop = Color.FromBytes(40, 62, 110);
        camera.SkyBottom = Color.FromBytes(196, 120, 150);
        new SceneObject("EventSystem").AddComponent<EventDispatcher>();
        // The camera has to exist by now, since the canvas is built against it.
        var canvas = UiBuilder.Canvas("Canvas", camera: camera);
        UiBuilder.Text(UiBuilder.Rect("Title", canvas.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(0, 44)),
            $"Gallery: {title}", 22f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Comes last, so the window is added to a finished canvas, after the title.
        open(canvas.Transform);
        _ = world;
    }
}
