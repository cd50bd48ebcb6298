using System.Numerics;
using App.GameScene.Entities;
using App.GameScene.Libs;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The small pictures of the how-to-play cards, drawn with the board's own pictures (balls, the tube's
/// glass, the goal plate and the padlock) at <see cref="PixelsPerUnit"/> canvas units per world unit, so a
/// card shows what the board shows. Where a picture is missing (a content folder without images) a
/// plain shape stands in for it, as on the board.
/// </summary>
internal static class HowToPlayPictures
{
    public const float PixelsPerUnit = 72f;

    // The board's geometry in world units: the glass's slices and its lowest point, the ball's picture.
    private const float GlassWidth = 0.75f;
    private const float GlassBottomY = -0.295f;
    private const float GlassBottomHeight = 0.375f;
    private const float GlassTopHeight = 0.15f;
    private const float BallPicture = 2f * Ball.Radius * Ball.BallTexSize / Ball.ReferenceSpriteSize;
    private static readonly Color s_stage = Color.FromBytes(0x30, 0x50, 0x7A);
    private static readonly Color s_goalText = Color.FromBytes(31, 251, 255);

    /// <summary>The dark ground the pictures sit on, like a stage's, so the glass shows as it does in play.</summary>
    public static RectTransform Ground(Transform parent, Vector2 position, Vector2 size)
    {
        var rect = UiBuilder.At("Picture", parent, new Vector2(0.5f, 1), position, size);
        UiBuilder.Image(rect, s_stage, ShapeKind.RoundedRectangle, 0.08f).RaycastTarget = false;
        return rect;
    }

    /// <summary>
    /// A tube of <paramref name="capacity"/> whose origin (a ball's width under the lowest ball's middle)
    /// is at <paramref name="origin"/> (canvas units from the ground's centre), holding
    /// <paramref name="balls"/> (face values, bottom first).
    /// </summary>
    public static void Tube(RectTransform ground, Vector2 origin, int capacity, params int[] balls)
    {
        var world = World.Current;
        float height = TestTube.HeightFor(capacity) - GlassBottomY;
        var glass = GlassSlices(world);
        Glass(ground, origin, height, glass, back: true);
        for (int i = 0; i < balls.Length; i++) BallAt(ground, origin + new Vector2(0, (TestTube.Thickness + (2f * Ball.Radius * i)) * PixelsPerUnit), balls[i]);
        Glass(ground, origin, height, glass, back: false);
    }

    /// <summary>A ball of face value <paramref name="number"/> centred at <paramref name="at"/>.</summary>
    public static void BallAt(RectTransform ground, Vector2 at, int number)
    {
        float size = BallPicture * PixelsPerUnit;
        var rect = UiBuilder.At("Ball" + number, ground.Transform, new Vector2(0.5f, 0.5f), at, new Vector2(size));
        if (Picture($"Balls/Ball{number}") is { } sprite)
        {
            Sprite(rect, sprite);
            return;
        }
        UiBuilder.Image(rect, Color.FromBytes(246, 124, 95), ShapeKind.Circle).RaycastTarget = false;
        UiBuilder.Text(UiBuilder.Fill("Number", rect.Transform), number.ToString(System.Globalization.CultureInfo.InvariantCulture), size * 0.4f, UiBuilder.DarkInk, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>The goal plate with <paramref name="goal"/> on it under a tube whose origin is <paramref name="origin"/>, the padlock hanging over it while <paramref name="locked"/>.</summary>
    public static void Goal(RectTransform ground, Vector2 origin, int goal, bool locked)
    {
        var plateAt = origin + new Vector2(0, -0.7f * PixelsPerUnit);
        var plate = UiBuilder.At("Plate", ground.Transform, new Vector2(0.5f, 0.5f), plateAt, new Vector2(0.85f, 0.4f) * PixelsPerUnit);
        if (Picture("Goal/Plate") is { } picture) Sprite(plate, picture);
        else UiBuilder.Image(plate, Color.FromBytes(30, 34, 60), ShapeKind.RoundedRectangle, 0.4f).RaycastTarget = false;
        UiBuilder.Text(UiBuilder.Fill("Goal", plate.Transform), goal.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.26f * PixelsPerUnit, s_goalText, TextAnchor.MiddleCenter, FontStyle.Bold);
        if (!locked) return;
        var padlockSize = new Vector2(0.2625f, 0.3125f) * PixelsPerUnit;
        var padlock = UiBuilder.Rect("Padlock", ground.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            origin + new Vector2(0, -0.26f * PixelsPerUnit), padlockSize, new Vector2(0.5f, 1f));
        if (Picture("Goal/Padlock") is { } lockPicture) Sprite(padlock, lockPicture);
        else UiBuilder.Image(padlock, Color.FromBytes(250, 196, 40), ShapeKind.RoundedRectangle, 0.2f).RaycastTarget = false;
    }

    /// <summary>An arrow between two pictures.</summary>
    public static void Arrow(RectTransform ground, Vector2 at, float size = 44f) =>
        UiBuilder.Text(UiBuilder.At("Arrow", ground.Transform, new Vector2(0.5f, 0.5f), at, new Vector2(size * 1.5f, size * 1.5f)), "→", size, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>The back or front of the glass: the round bottom and the mouth at their size, the walls stretched between.</summary>
    private static void Glass(RectTransform ground, Vector2 origin, float height, Sprite[]? slices, bool back)
    {
        float width = GlassWidth * PixelsPerUnit;
        float bottomY = origin.Y + (GlassBottomY * PixelsPerUnit);
        if (slices is null)
        {
            if (!back) return;
            var outline = UiBuilder.Rect("Glass", ground.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(origin.X, bottomY), new Vector2(width, height * PixelsPerUnit), new Vector2(0.5f, 0f));
            UiBuilder.Image(outline, Color.White.WithAlpha(0.8f), ShapeKind.TubeOutline, 0.08f).RaycastTarget = false;
            return;
        }
        int first = back ? 0 : 3;
        float bottom = GlassBottomHeight * PixelsPerUnit, top = GlassTopHeight * PixelsPerUnit;
        float walls = MathF.Max(0f, (height * PixelsPerUnit) - bottom - top);
        Slice(ground, slices[first], new Vector2(origin.X, bottomY), new Vector2(width, bottom));
        Slice(ground, slices[first + 1], new Vector2(origin.X, bottomY + bottom), new Vector2(width, walls));
        Slice(ground, slices[first + 2], new Vector2(origin.X, bottomY + bottom + walls), new Vector2(width, top));
    }

    private static void Slice(RectTransform ground, Sprite sprite, Vector2 bottomAt, Vector2 size)
    {
        var rect = UiBuilder.Rect(sprite.Name, ground.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), bottomAt, size, new Vector2(0.5f, 0f));
        Sprite(rect, sprite);
    }

    private static void Sprite(RectTransform rect, Sprite sprite)
    {
        var image = UiBuilder.Image(rect, Color.White);
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    /// <summary>The six slices of the glass, back then front (bottom, walls, mouth each); null when one is missing.</summary>
    private static Sprite[]? GlassSlices(World world)
    {
        string[] names = ["BackBottom", "BackWall", "BackTop", "FrontBottom", "FrontWall", "FrontTop"];
        var slices = new Sprite[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (Picture("Tubes/" + names[i], world) is not { } sprite) return null;
            slices[i] = sprite;
        }
        return slices;
    }

    private static Sprite? Picture(string name, World? world = null) =>
        (world ?? World.Current).Resources.Load<ImageAsset>($"{ModelTemplates.ImagesPath}/{name}") is { } image ? new Sprite(image) : null;
}
