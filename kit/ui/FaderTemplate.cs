/*
 * Registers a builder for the screen fader's template, which the world's resources hold under the
 * fader's own path. The builder makes one root with a camera, that camera's canvas, and on it a
 * full-screen image with an indicator above. The ScreenFader is added to the root last, because it
 * is configured with the pieces made before it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>The curtain's template: an overlay camera, a canvas over everything, the curtain and a small indicator.</summary>
public static class FaderTemplate
{
    public static readonly Color CurtainColor = Color.FromBytes(0x1B, 0x1F, 0x33);

    /// <summary>The ring drawn on the closed curtain; the curtain shows only its title without it.</summary>
    public const string IndicatorPicture = "Images/Ui/CurtainIndicator";

    public static void Register(World world) => world.Resources.RegisterTemplate(ScreenFader.TemplatePath, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateTemplate("Fader");
        var camera = new SceneObject("FaderCamera", root.Transform).AddComponent<Camera>();
        camera.IsOverlay = true;
        // Clearing nothing keeps what was drawn earlier, so the scene still shows wherever the
        // curtain is not opaque.
        camera.Clear = CameraClear.Nothing;
        camera.CullingMask = 0; // it draws only its canvas
        var canvas = UiBuilder.Canvas("FaderCanvas", root.Transform, sortingOrder: short.MaxValue, camera: camera);
        var screen = UiBuilder.Image(UiBuilder.Fill("Screen", canvas.Transform), CurtainColor);
        // Made after the screen image, as a later sibling, so it is drawn over the curtain.
        var accessory = UiBuilder.At("Indicator", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 150));
        if (world.Resources.Load<Sprite>(IndicatorPicture) is { } ring)
        {
            var image = UiBuilder.Image(UiBuilder.At("Ring", accessory.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(72, 72)), Color.White.WithAlpha(0.6f));
            image.Sprite = ring;
        }
        UiBuilder.Text(UiBuilder.At("Title", accessory.Transform, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(260, 40)),
            "Fusion Tubes", 30f, Color.White.WithAlpha(0.5f), TextAnchor.MiddleCenter, FontStyle.Bold);
        // Handing over the indicator's parent object gives the fader ring and title as one unit,
        // whether or not the ring was built.
        root.AddComponent<ScreenFader>().Configure(camera, screen, accessory.SceneObject, CurtainColor);
        return root;
    }
}
