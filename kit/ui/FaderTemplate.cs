using System.Numerics;
using Engine;

namespace Brindle.UserInterfaces;

/// <summary>The curtain's template: an overlay camera, a canvas over everything, the curtain and a small indicator.</summary>
public static class FaderTemplate
{
    public static readonly Color CurtainColor = Color.FromBytes(0x1B, 0x1F, 0x33);

    public static void Register(World world) => world.Resources.RegisterTemplate(ScreenFader.TemplatePath, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("Fader");
        var camera = new SceneObject("FaderCamera", root.Transform).AddComponent<Camera>();
        camera.IsOverlay = true;
        camera.Clear = CameraClear.Nothing;
        camera.CullingMask = 0; // it draws only its canvas
        var canvas = UiBuilder.Canvas("FaderCanvas", root.Transform, sortingOrder: short.MaxValue, camera: camera);
        var screen = UiBuilder.Image(UiBuilder.Fill("Screen", canvas.Transform), CurtainColor);
        var accessory = UiBuilder.At("Indicator", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 40));
        UiBuilder.Text(accessory, "Fusion Tubes", 30f, Color.White.WithAlpha(0.5f), TextAnchor.MiddleCenter, FontStyle.Bold);
        root.AddComponent<ScreenFader>().Configure(camera, screen, accessory.SceneObject, CurtainColor);
        return root;
    }
}
