using System.Numerics;
using Brindle.UserInterfaces;
using Brindle.UserInterfaces.TapEffects;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Gallery;

/// <summary>Shared pieces of the kit's pages: their camera, canvas and the cards they lay out from the top.</summary>
internal static class GalleryLayout
{
    public static readonly Color CardColor = new(0.06f, 0.07f, 0.14f, 0.62f);
    public static readonly Color Caption = Color.FromBytes(0xC8, 0xCF, 0xE8);

    /// <summary>The page's main camera: a sky, and everything but the tap effect's layer (its own camera draws that).</summary>
    public static Camera Camera(Color top, Color bottom)
    {
        var obj = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.Clear = CameraClear.Sky;
        camera.SkyTop = top;
        camera.SkyBottom = bottom;
        camera.CullingMask = ~(1 << TapEffectTemplate.Layer);
        return camera;
    }

    /// <summary>A canvas drawn with the camera, so the tap effect's particles show over it; and the page's dispatcher.</summary>
    public static Canvas Canvas(World world, Camera camera)
    {
        if (world.Interface.Dispatcher is null) new SceneObject("Events").AddComponent<EventDispatcher>();
        return UiBuilder.Canvas("Page", camera: camera);
    }

    /// <summary>A rectangle of <paramref name="size"/> centred across the parent, its top <paramref name="top"/> units below the parent's.</summary>
    public static RectTransform Top(string name, Transform parent, float top, Vector2 size) =>
        UiBuilder.At(name, parent, new Vector2(0.5f, 1f), new Vector2(0, -top - size.Y / 2), size);

    /// <summary>A rounded card with a heading in its top-left corner.</summary>
    public static RectTransform Card(Transform parent, string heading, float top, float height)
    {
        var card = Top(heading, parent, top, new Vector2(500, height));
        UiBuilder.Image(card, CardColor, ShapeKind.RoundedRectangle, 0.05f).RaycastTarget = false;
        var label = UiBuilder.Text(UiBuilder.Rect("Heading", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -22), new Vector2(-32, 30)),
            heading, 20f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.Wrap = false;
        return card;
    }

    public static Text Label(Transform parent, float top, Vector2 size, string content, float fontSize, Color color, FontStyle style = FontStyle.Regular)
    {
        var text = UiBuilder.Text(Top("Label", parent, top, size), content, fontSize, color, TextAnchor.MiddleCenter, style);
        text.Wrap = false;
        return text;
    }
}
