using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.UserInterfaces;

/// <summary>
/// What the interface draws behind an object, at its centre, as far as its own canvas tells: the clear of
/// the canvas's camera (or the main camera; black without one) with every active image drawn before the
/// object painted over it in drawing order, each at its own colour and opacity (a picture's by its pixel
/// there, when its pixels are at hand). Canvas-group fades are left out: this is the settled screen.
/// </summary>
public static class InterfaceGround
{
    /// <param name="leaveOut">A subtree that does not count (a ring drawn around the object itself).</param>
    public static Color Behind(SceneObject obj, SceneObject? leaveOut = null)
    {
        var canvas = Canvas.RootOf(obj);
        var rect = obj.GetComponent<RectTransform>();
        var at = rect?.DrawnRect.Center ?? Vector2.Zero;
        float height = canvas?.Rect.Height ?? 0f;
        var ground = Clear(canvas?.Camera ?? World.Current.Rendering.MainCamera, height > 0f ? 1f - (at.Y / height) : 0.5f);
        if (canvas is null) return ground;

        // The path from the canvas down to the object: at each step, the step's own image, then every
        // earlier sibling subtree of the next step, is drawn before the object.
        var path = new List<Transform>();
        for (var t = obj.Transform; t is not null && t != canvas.Transform.Parent; t = t.Parent) path.Add(t);
        path.Reverse();
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var step = path[i];
            ground = Paint(step.SceneObject, at, ground);
            int next = path[i + 1].SiblingIndex;
            for (int c = 0; c < next; c++) ground = PaintTree(step.GetChild(c), at, ground, leaveOut);
        }
        return ground;
    }

    private static Color Clear(Camera? camera, float down)
    {
        if (camera is null) return Color.Black;
        if (camera.Clear != CameraClear.Sky) return camera.BackgroundColor.WithAlpha(1f);
        // The sky runs from its top colour at the top of the screen to its bottom colour at the foot.
        return Color.Lerp(camera.SkyTop, camera.SkyBottom, Math.Clamp(down, 0f, 1f)).WithAlpha(1f);
    }

    private static Color PaintTree(Transform t, Vector2 at, Color ground, SceneObject? leaveOut)
    {
        if (!t.SceneObject.ActiveInHierarchy || t.SceneObject == leaveOut) return ground;
        ground = Paint(t.SceneObject, at, ground);
        for (int i = 0; i < t.ChildCount; i++) ground = PaintTree(t.GetChild(i), at, ground, leaveOut);
        return ground;
    }

    private static Color Paint(SceneObject obj, Vector2 at, Color ground)
    {
        if (obj.GetComponent<Image>() is not { Enabled: true } image || obj.GetComponent<RectTransform>() is not { } rect) return ground;
        var drawn = rect.DrawnRect;
        if (!drawn.Contains(at)) return ground;
        var paint = image.Color * image.Tint;
        // A picture counts by its pixel there; one whose pixels are not at hand is left out.
        if (image.Sprite is { Image: { } picture } sprite)
        {
            if (picture.Rgba is not { } rgba) return ground;
            paint *= Pixel(sprite, rgba, (at.X - drawn.X) / drawn.Width, 1f - ((at.Y - drawn.Y) / drawn.Height));
        }
        return ColorContrast.Over(paint, ground);
    }

    private static Color Pixel(Sprite sprite, byte[] rgba, float across, float down)
    {
        var image = sprite.Image!;
        var r = sprite.PixelRect.Width > 0 && sprite.PixelRect.Height > 0 ? sprite.PixelRect : new System.Drawing.RectangleF(0, 0, image.Width, image.Height);
        int x = Math.Clamp((int)(r.X + (across * r.Width)), 0, image.Width - 1);
        int y = Math.Clamp((int)(r.Y + (down * r.Height)), 0, image.Height - 1);
        int i = ((y * image.Width) + x) * 4;
        return i + 3 < rgba.Length ? Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) : Color.White;
    }
}
