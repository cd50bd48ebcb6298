using System.Numerics;
using App.GameScene.Entities;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace App.GameScene.Libs;

/// <summary>
/// The ball and tube templates, dressed in the pictures under <see cref="ImagesPath"/>. Where a picture is
/// missing (a content root without images) they fall back to shapes drawn by code, so the model works
/// either way. Geometry: a tube's origin is its bottom, balls are 0.6 across.
/// </summary>
public static class ModelTemplates
{
    public const string BallPath = "Prefabs/Ball";
    public const string TestTubePath = "Prefabs/TestTube";

    /// <summary>Sorting layer of the tubes, balls and goal displays.</summary>
    public const string SortingLayer = "Puzzle";

    /// <summary>The pictures' folder under the content root.</summary>
    public const string ImagesPath = "Images";

    private const float TubeWidth = 0.72f;
    // The glass slices are drawn at 160 pixels per unit; the glass's lowest point sits a little below the
    // lowest ball (its centre is 0.072 above the origin, its picture 0.6 across).
    private const float GlassPixelsPerUnit = 160f;
    private const float GlassBottomY = -0.295f;
    private const float GoalPixelsPerUnit = 160f;
    private const int TubeBackOrder = 0;
    private const int TubeFrontOrder = 2;
    private const int GoalOrder = 5;
    private const int PadlockOrder = 6;

    /// <summary>The smallest size a goal number is drawn at, in pixels: the game's smallest text.</summary>
    public const float GoalTextMinPixels = 12f;

    // The plate with the goal number hangs under the tube; the padlock hangs from the glass's foot onto the plate.
    private static readonly Vector3 s_platePosition = new(0f, -0.7f, 0f);
    private static readonly Vector3 s_padlockPosition = new(0f, -0.26f, -0.01f);

    // The plate's picture is 0.85 by 0.4; its hit area reaches up to the glass's hit area, over the padlock.
    private const float PlateHalfHeight = 0.2f;
    private static readonly Vector2 s_plateHitSize = new(0.85f, -s_platePosition.Y + PlateHalfHeight - TestTube.HitMarginBelow);

    // One tint per ball number for the placeholder discs, N2 first.
    private static readonly Color[] s_ballColors =
    [
        Color.FromBytes(238, 228, 218), Color.FromBytes(237, 224, 200), Color.FromBytes(242, 177, 121), Color.FromBytes(245, 149, 99),
        Color.FromBytes(246, 124, 95), Color.FromBytes(246, 94, 59), Color.FromBytes(237, 207, 114), Color.FromBytes(237, 204, 97),
        Color.FromBytes(237, 200, 80), Color.FromBytes(237, 197, 63), Color.FromBytes(237, 194, 46), Color.FromBytes(94, 218, 146),
        Color.FromBytes(60, 180, 220), Color.FromBytes(90, 110, 240), Color.FromBytes(170, 80, 230), Color.FromBytes(40, 40, 50),
    ];

    /// <summary>Registers both templates with the world's resources and adds the puzzle's sorting layer.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Rendering.Layers.Add(SortingLayer);
        world.Resources.RegisterTemplate(BallPath, BuildBall);
        world.Resources.RegisterTemplate(TestTubePath, BuildTestTube);
    }

    private static SceneObject BuildBall(World world)
    {
        var root = world.CreateTemplate("Ball");
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SortingLayer = SortingLayer;
        renderer.SortingOrder = (int)Ball.Priority.Normal;

        var effect = new SceneObject("FusionEffect", root.Transform).AddComponent<ParticleEffect>();
        effect.SortingLayer = SortingLayer;
        effect.SortingOrder = (int)Ball.Priority.Effect;
        effect.Settings = Effects.FusionSparkles(Libs.Balls.BallNumber.N4);

        // The pictures carry the face value; only the placeholder discs need a label.
        var sprites = BallPictures(world);
        WorldText? label = null;
        if (sprites is null)
        {
            sprites = BallSprites();
            label = new SceneObject("Label", root.Transform).AddComponent<WorldText>();
            label.SortingLayer = SortingLayer;
            label.SortingOrder = (int)Ball.Priority.Normal;
            label.FontSize = 0.26f;
            label.Color = Color.FromBytes(60, 50, 40);
        }

        var ball = root.AddComponent<Ball>();
        ball.Setup(renderer, sprites, effect, label);
        root.AddComponent<BallSparkleColors>().Setup(ball, effect);
        ball.SetNumber(Libs.Balls.BallNumber.N2);
        return root;
    }

    private static SceneObject BuildTestTube(World world)
    {
        var root = world.CreateTemplate("TestTube");
        var pictures = GlassPictures(world, root);
        var (front, back) = pictures ?? PlaceholderGlass(root);
        var collider = root.AddComponent<BoxCollider2D>();
        var tube = root.AddComponent<TestTube>();
        tube.Setup(collider, front, back);
        // The pictured glass's round foot reaches under the origin; the placeholder's starts at it.
        tube.GlassFoot = pictures is null ? 0f : GlassBottomY;

        // The goal display: the number on its plate under the tube, the padlock hanging over the plate.
        var display = new SceneObject("ClearCondition", root.Transform);
        var plate = new SceneObject("Plate", display.Transform).AddComponent<SpriteRenderer>();
        plate.Transform.LocalPosition = s_platePosition;
        plate.SortingLayer = SortingLayer;
        plate.SortingOrder = GoalOrder;
        var text = new SceneObject("GoalText", display.Transform).AddComponent<WorldText>();
        text.Transform.LocalPosition = s_platePosition;
        text.SortingLayer = SortingLayer;
        text.SortingOrder = GoalOrder;
        text.FontSize = 0.26f;
        // Legible however small the window makes the board.
        text.MinPixelSize = GoalTextMinPixels;
        text.Style = FontStyle.Bold;
        if (GoalPicture(world, "Goal/Plate") is { } dark && GoalPicture(world, "Goal/PlateLight") is { } pale)
            plate.SceneObject.AddComponent<GoalPlate>().Setup(plate, text, dark, pale);

        var keyLock = BuildPadlock(display.Transform, GoalPicture(world, "Goal/Padlock"));
        // The plate and the padlock over it count as the tube for taps, while they show: the goal met, they go.
        var plateHit = plate.SceneObject.AddComponent<BoxCollider2D>();
        plateHit.Size = s_plateHitSize;
        plateHit.Offset = new Vector2(0f, (s_plateHitSize.Y * 0.5f) - PlateHalfHeight);

        var effect = new SceneObject("GoalEffect", root.Transform).AddComponent<ParticleEffect>();
        effect.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        effect.SortingLayer = SortingLayer;
        effect.SortingOrder = PadlockOrder;
        effect.Settings = Effects.GoalStars();

        var gradient = new TextGradient(Color.FromBytes(255, 236, 90), Color.FromBytes(255, 120, 40), Color.FromBytes(255, 200, 60), Color.FromBytes(230, 60, 30));
        root.AddComponent<TestTubeGoal>().Setup(tube, display, text, effect, keyLock, gradient);
        tube.Initialize(1);
        return root;
    }

    private static KeyLock BuildPadlock(Transform parent, Sprite? picture)
    {
        var padlock = new SceneObject("KeyLock", parent);
        padlock.Transform.LocalPosition = s_padlockPosition;
        // The swinging picture hangs from the padlock's origin; the falling one spins about its own middle.
        var swing = new SceneObject("Swing", padlock.Transform);
        var size = PadlockPicture(swing, picture, new Vector2(0.5f, 1f));
        var rotation = new SceneObject("Rotation", padlock.Transform);
        rotation.Transform.LocalPosition = new Vector3(0f, -size.Y * 0.5f, 0f);
        PadlockPicture(rotation, picture, new Vector2(0.5f, 0.5f));
        rotation.SetActive(false);

        var animator = padlock.AddComponent<PadlockSwing>();
        animator.Setup(swing.Transform);
        var body = padlock.AddComponent<Rigidbody>();
        // The drop moves the padlock itself; the body only marks it as a physics object.
        body.IsKinematic = true;
        body.UseGravity = false;
        var keyLock = padlock.AddComponent<KeyLock>();
        keyLock.Setup(animator, rotation.Transform, swing);
        return keyLock;
    }

    /// <returns>The picture's drawn size.</returns>
    private static Vector2 PadlockPicture(SceneObject obj, Sprite? picture, Vector2 pivot)
    {
        var body = obj.AddComponent<SpriteRenderer>();
        if (picture is not null)
        {
            body.Sprite = picture;
        }
        else
        {
            body.Sprite = Sprite.FromShape(ShapeKind.RoundedRectangle, 0.34f, 0.28f, 0.2f, "Padlock");
            body.Color = Color.FromBytes(250, 196, 40);
        }
        body.Pivot = pivot;
        body.SortingLayer = SortingLayer;
        body.SortingOrder = PadlockOrder;
        return body.Size;
    }

    /// <summary>
    /// The glass from its six slices, front and back: bottom, walls and mouth each. The walls' renderers
    /// are the ones the tube resizes; <see cref="TubeGlass"/> fits the slices to the height it sets. Null
    /// when a slice is missing.
    /// </summary>
    private static (SpriteRenderer Front, SpriteRenderer Back)? GlassPictures(World world, SceneObject root)
    {
        string[] names = ["BackBottom", "BackWall", "BackTop", "FrontBottom", "FrontWall", "FrontTop"];
        var sprites = new Sprite[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (world.Resources.Load<ImageAsset>($"{ImagesPath}/Tubes/{names[i]}") is not { } image) return null;
            sprites[i] = new Sprite(image, GlassPixelsPerUnit);
        }
        var backBottom = Slice(root, "BackBottom", sprites[0], TubeBackOrder);
        var back = Slice(root, "Back", sprites[1], TubeBackOrder);
        var backTop = Slice(root, "BackTop", sprites[2], TubeBackOrder);
        var frontBottom = Slice(root, "FrontBottom", sprites[3], TubeFrontOrder);
        var front = Slice(root, "Front", sprites[4], TubeFrontOrder);
        var frontTop = Slice(root, "FrontTop", sprites[5], TubeFrontOrder);
        root.AddComponent<TubeGlass>().Setup(front, back, frontBottom.Transform, backBottom.Transform, frontTop.Transform, backTop.Transform,
            GlassBottomY, sprites[3].NaturalSize.Y, sprites[5].NaturalSize.Y);
        return (front, back);
    }

    private static SpriteRenderer Slice(SceneObject root, string name, Sprite sprite, int order)
    {
        var renderer = new SceneObject(name, root.Transform).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = sprite.NaturalSize;
        renderer.Pivot = new Vector2(0.5f, 0f);
        renderer.SortingLayer = SortingLayer;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static (SpriteRenderer Front, SpriteRenderer Back) PlaceholderGlass(SceneObject root)
    {
        var back = Picture(root, "Back", ShapeKind.TubeBody, TubeBackOrder, Color.White.WithAlpha(0.25f));
        var front = Picture(root, "Front", ShapeKind.TubeOutline, TubeFrontOrder, Color.White);
        return (front, back);
    }

    private static Sprite? GoalPicture(World world, string name) =>
        world.Resources.Load<ImageAsset>($"{ImagesPath}/{name}") is { } image ? new Sprite(image, GoalPixelsPerUnit) : null;

    /// <summary>The sixteen ball pictures, N2 first; null when any of them is missing.</summary>
    private static Sprite[]? BallPictures(World world)
    {
        var sprites = new Sprite[s_ballColors.Length];
        for (int n = 0; n < sprites.Length; n++)
        {
            if (world.Resources.Load<ImageAsset>($"{ImagesPath}/Balls/Ball{1 << (n + 1)}") is not { } image) return null;
            sprites[n] = new Sprite(image, BallPixelsPerUnit);
        }
        return sprites;
    }

    private static SpriteRenderer Picture(SceneObject root, string name, ShapeKind shape, int order, Color color)
    {
        var renderer = new SceneObject(name, root.Transform).AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromShape(shape, TubeWidth, 1f, 0.08f, name);
        renderer.Size = new Vector2(TubeWidth, 1f);
        renderer.Pivot = new Vector2(0.5f, 0f);
        renderer.Color = color;
        renderer.SortingLayer = SortingLayer;
        renderer.SortingOrder = order;
        return renderer;
    }

    // 68-pixel pictures at 64 pixels per 0.6 units: drawn 0.6 across at the resting scale.
    private const float BallPixelsPerUnit = Ball.ReferenceSpriteSize / (2f * Ball.Radius);

    private static Sprite[] BallSprites()
    {
        const int size = (int)Ball.BallTexSize;
        var sprites = new Sprite[s_ballColors.Length];
        for (int n = 0; n < sprites.Length; n++)
            sprites[n] = new Sprite(Disc($"Ball{1 << (n + 1)}", size, s_ballColors[n]), BallPixelsPerUnit);
        return sprites;
    }

    private static ImageAsset Disc(string name, int size, Color color)
    {
        var pixels = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // A one-pixel soft edge keeps the disc from looking jagged.
                float alpha = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                int i = ((y * size) + x) * 4;
                pixels[i] = color.RByte;
                pixels[i + 1] = color.GByte;
                pixels[i + 2] = color.BByte;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        return ImageAsset.FromPixels(name, size, size, pixels);
    }
}
