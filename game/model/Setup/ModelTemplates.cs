/*
 * Builds the ball and test tube templates wholly in code, including their pictures. Register files
 * one builder under each resource path; a builder makes a template root, hangs child objects and
 * components on it, then hands those parts to the game components through Setup. Setup has to come
 * before SetNumber or Initialize, which set the template's starting state. Tube and padlock
 * pictures are plain shapes, while the ball pictures are discs computed pixel by pixel, one for
 * each entry of the colour table. Everything drawn shares one sorting layer, so the sorting orders
 * decide what covers what.
 */
using System.Numerics;
using App.GameScene.Entities;
using Engine;

namespace App.GameScene.Libs;

/// <summary>
/// The ball and tube templates, with placeholder looks drawn by code until the pictures arrive. Geometry
/// is final: a tube's origin is its bottom, balls are 0.6 across.
/// </summary>
public static class ModelTemplates
{
    /// <summary>
    /// The key Register files the ball builder under; a request to the resources for a ball has to
    /// use the same path.
    /// </summary>
    public const string BallPath = "Prefabs/Ball";
    public const string TestTubePath = "Prefabs/TestTube";

    /// <summary>Sorting layer of the tubes, balls and goal displays.</summary>
    public const string SortingLayer = "Puzzle";

    /// <summary>
    /// Used for both the shape and the drawn size in Picture, so a tube's body and outline keep the
    /// same width.
    /// </summary>
    private const float TubeWidth = 0.72f;
    /// <summary>
    /// Orders within the Puzzle layer from back to front: tube body 0, outline 2, goal text and
    /// goal effect 5, padlock 6. Balls take their orders from Ball.Priority, so a change to either
    /// set has to be checked against the other.
    /// </summary>
    private const int TubeBackOrder = 0;
    private const int TubeFrontOrder = 2;
    private const int GoalOrder = 5;
    private const int PadlockOrder = 6;

    // One tint per ball number, N2 first.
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
        // Renderers in both templates name this layer, so it is added before either builder is
        // registered.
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
        effect.Settings.Burst = 16;
        effect.Settings.Duration = 0.3f;

        var label = new SceneObject("Label", root.Transform).AddComponent<WorldText>();
        label.SortingLayer = SortingLayer;
        label.SortingOrder = (int)Ball.Priority.Normal;
        label.FontSize = 0.26f;
        label.Color = Color.FromBytes(60, 50, 40);

        var ball = root.AddComponent<Ball>();
        // Ball receives its renderer, sprites, effect and label before SetNumber gives the
        // template its starting number. The sprites run from N2 upward, the order in which
        // BallSprites fills the array.
        ball.Setup(renderer, BallSprites(), effect, label);
        ball.SetNumber(Libs.Balls.BallNumber.N2);
        return root;
    }

    private static SceneObject BuildTestTube(World world)
    {
        var root = world.CreateTemplate("TestTube");
        var back = Picture(root, "Back", ShapeKind.TubeBody, TubeBackOrder, Color.White.WithAlpha(0.25f));
        var front = Picture(root, "Front", ShapeKind.TubeOutline, TubeFrontOrder, Color.White);
        var collider = root.AddComponent<BoxCollider2D>();
        var tube = root.AddComponent<TestTube>();
        tube.Setup(collider, front, back);

        // The goal display sits under the tube; the padlock hangs in front of the tube's foot.
        var display = new SceneObject("ClearCondition", root.Transform);
        var text = new SceneObject("GoalText", display.Transform).AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        text.SortingLayer = SortingLayer;
        text.SortingOrder = GoalOrder;
        text.FontSize = 0.32f;

        // The padlock hangs on the display, not on the tube root, so hiding or moving the display
        // takes the padlock with it.
        var keyLock = BuildPadlock(display.Transform);

        var effect = new SceneObject("GoalEffect", root.Transform).AddComponent<ParticleEffect>();
        effect.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        effect.SortingLayer = SortingLayer;
        effect.SortingOrder = GoalOrder;
        effect.Settings.Burst = 30;
        effect.Settings.Duration = 0.6f;
        effect.Settings.Lifetime = 0.8f;

        var gradient = new TextGradient(Color.FromBytes(255, 236, 90), Color.FromBytes(255, 120, 40), Color.FromBytes(255, 200, 60), Color.FromBytes(230, 60, 30));
        root.AddComponent<TestTubeGoal>().Setup(tube, display, text, effect, keyLock, gradient);
        // Runs last, once both the tube and its goal component hold their parts.
        tube.Initialize(1);
        return root;
    }

    /// <summary>
    /// Makes two copies of the padlock picture under one object: Swing, which the animator is given
    /// to move, and Rotation, which starts inactive so that only one of them shows. KeyLock
    /// receives both, along with the animator.
    /// </summary>
    private static KeyLock BuildPadlock(Transform parent)
    {
        var padlock = new SceneObject("KeyLock", parent);
        padlock.Transform.LocalPosition = new Vector3(0f, 0.25f, -0.01f);
        var swing = new SceneObject("Swing", padlock.Transform);
        PadlockPicture(swing);
        var rotation = new SceneObject("Rotation", padlock.Transform);
        PadlockPicture(rotation);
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

    /// <summary>
    /// Draws Swing and Rotation alike, so one can take the other's place without a change of look.
    /// </summary>
    private static void PadlockPicture(SceneObject obj)
    {
        var body = obj.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.FromShape(ShapeKind.RoundedRectangle, 0.34f, 0.28f, 0.2f, "Padlock");
        body.Color = Color.FromBytes(250, 196, 40);
        body.SortingLayer = SortingLayer;
        body.SortingOrder = PadlockOrder;
    }

    private static SpriteRenderer Picture(SceneObject root, string name, ShapeKind shape, int order, Color color)
    {
        var renderer = new SceneObject(name, root.Transform).AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromShape(shape, TubeWidth, 1f, 0.08f, name);
        renderer.Size = new Vector2(TubeWidth, 1f);
        // The pivot is the middle of the bottom edge, so the picture stands on the tube's origin
        // and a change of height leaves its foot in place.
        renderer.Pivot = new Vector2(0.5f, 0f);
        renderer.Color = color;
        renderer.SortingLayer = SortingLayer;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Sprite[] BallSprites()
    {
        // 68-pixel pictures at 64 pixels per 0.6 units: drawn 0.6 across at the resting scale.
        const int size = (int)Ball.BallTexSize;
        const float pixelsPerUnit = Ball.ReferenceSpriteSize / (2f * Ball.Radius);
        var sprites = new Sprite[s_ballColors.Length];
        // Index n stands for the number 2 to the power n + 1: n = 0 makes Ball2 and n = 15 makes
        // Ball65536. The order of the colour table therefore fixes which ball gets which picture.
        for (int n = 0; n < sprites.Length; n++)
            sprites[n] = new Sprite(Disc($"Ball{1 << (n + 1)}", size, s_ballColors[n]), pixelsPerUnit);
        return sprites;
    }

    private static ImageAsset Disc(string name, int size, Color color)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row after row. At size 68,
        // pixel x = 1, y = 2 starts at byte (2 * 68 + 1) * 4 = 548.
        var pixels = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre to the disc's centre. At size 68 the radius is
                // 34: pixel (0, 33) lies about 33.5 away, giving alpha 0.496 and byte 126, while
                // the corner (0, 0) lies about 47.4 away and clamps to 0.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                // A one-pixel soft edge keeps the disc from looking jagged.
                float alpha = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                int i = ((y * size) + x) * 4;
                // Colour is written at full strength even where alpha is 0; only the alpha byte
                // shapes the disc.
                pixels[i] = color.RByte;
                pixels[i + 1] = color.GByte;
                pixels[i + 2] = color.BByte;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        return ImageAsset.FromPixels(name, size, size, pixels);
    }
}
