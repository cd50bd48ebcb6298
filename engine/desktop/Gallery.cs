using System.Globalization;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A scene with one of everything the desktop renderer draws, to look at by eye and to photograph in
/// the window smoke test; and a fixed stage-sized load for measuring frame time.
/// </summary>
public static class Gallery
{
    public const string SceneName = "Gallery";

    /// <summary>10 tubes, 40 balls and 40 four-digit labels: what one busy stage draws.</summary>
    public const string BenchSceneName = "GalleryBench";

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, _ => Build(world));
        world.Scenes.Register(BenchSceneName, _ => BuildBench());
    }

    private static void Build(World world)
    {
        var camera = AddCamera(5f, 540f / 960f);
        camera.Clear = CameraClear.Sky;
        camera.SkyTop = Color.FromBytes(40, 62, 110);
        camera.SkyBottom = Color.FromBytes(196, 120, 150);

        AddText("Fusion Tubes gallery", new Vector3(0, 4.45f, 0), 0.36f, FontStyle.Bold);
        AddSprites();
        AddShapes();
        AddTube(new Vector3(-2f, 0.1f, 0), new Vector2(0.8f, 3f), Color.FromBytes(120, 200, 255, 110));
        AddNumberedCircles();
        AddTexts();
        AddParticles();
        AddInterfaceWidgets(world);
    }

    private static Camera AddCamera(float orthographicSize, float referenceAspect)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.ReferenceAspect = referenceAspect;
        return camera;
    }

    private static void AddSprites()
    {
        var sprite = new Sprite(GalleryAssets.Picture(), pixelsPerUnit: 64f);
        var row = new SceneObject("Sprites");
        row.Transform.Position = new Vector3(0, 3.45f, 0);
        float[] angles = [0f, 20f, -45f, 0f];
        float[] alphas = [1f, 1f, 1f, 0.45f];
        for (int i = 0; i < angles.Length; i++)
        {
            var obj = new SceneObject($"Sprite {i}", row.Transform);
            obj.Transform.LocalPosition = new Vector3(-1.8f + i * 1.2f, 0, 0);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, angles[i]);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = Color.White.WithAlpha(alphas[i]);
        }
        var box = row.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4.8f, 1.1f);
        var sound = row.AddComponent<AudioSource>();
        sound.Clip = GalleryAssets.Blip();
        var clicks = row.AddComponent<GalleryClicks>();
        clicks.Target = box;
        clicks.Sound = sound;
        AddText("click a picture to hear a sound", new Vector3(0, 2.8f, 0), 0.2f, FontStyle.Regular);
    }

    private static void AddShapes()
    {
        (ShapeKind Shape, Vector2 Size, float Corner, float Angle, Color Tint)[] shapes =
        [
            (ShapeKind.Rectangle, new(0.8f, 0.6f), 0f, 0f, Color.FromBytes(240, 200, 80)),
            (ShapeKind.Rectangle, new(0.8f, 0.4f), 0f, 30f, Color.FromBytes(240, 140, 80)),
            (ShapeKind.RoundedRectangle, new(0.9f, 0.6f), 0.3f, 0f, Color.FromBytes(120, 220, 140)),
            (ShapeKind.Circle, new(0.7f, 0.7f), 0f, 0f, Color.FromBytes(110, 170, 255)),
            (ShapeKind.Circle, new(0.9f, 0.5f), 0f, 0f, Color.FromBytes(200, 130, 255, 200)),
        ];
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var obj = new SceneObject(s.Shape.ToString());
            obj.Transform.Position = new Vector3(-2.2f + i * 1.1f, 2.1f, 0);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, s.Angle);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromShape(s.Shape, s.Size.X, s.Size.Y, s.Corner);
            r.Color = s.Tint;
        }
    }

    private static void AddTube(Vector3 position, Vector2 size, Color tint)
    {
        var tube = new SceneObject("Tube");
        tube.Transform.Position = position;
        var body = tube.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.FromShape(ShapeKind.TubeBody, size.X, size.Y);
        body.Color = tint;
        var glass = new SceneObject("Glass", tube.Transform);
        var outline = glass.AddComponent<SpriteRenderer>();
        outline.Sprite = Sprite.FromShape(ShapeKind.TubeOutline, size.X, size.Y, corner: 0.08f);
        outline.Color = Color.White.WithAlpha(0.9f);
        outline.SortingOrder = 1;
    }

    // 2 to 65536: every ball number, four to a row.
    private static void AddNumberedCircles()
    {
        var ball = Sprite.FromShape(ShapeKind.Circle, 1f, 1f);
        for (int e = 1; e <= 16; e++)
        {
            int i = e - 1;
            var obj = new SceneObject($"Ball {1 << e}");
            obj.Transform.Position = new Vector3(-0.85f + (i % 4) * 0.95f, 1.15f - (i / 4) * 0.8f, 0);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = ball;
            r.Size = new Vector2(0.7f, 0.7f);
            r.Color = GalleryAssets.BallColor(e);
            var label = new SceneObject("Label", obj.Transform).AddComponent<WorldText>();
            label.Text = (1 << e).ToString(CultureInfo.InvariantCulture);
            label.FontSize = e >= 14 ? 0.2f : 0.26f;
            label.Style = FontStyle.Bold;
            label.SortingOrder = 1;
        }
    }

    private static void AddTexts()
    {
        AddText("Sans regular, <b>bold</b> and <color=#FFD866>coloured</color> text", new Vector3(0, -2.15f, 0), 0.24f, FontStyle.Regular);
        AddText("タイムスケール", new Vector3(-1.5f, -2.7f, 0), 0.3f, FontStyle.Regular, FontFace.Japanese);
        AddText("ステージ変更", new Vector3(1.4f, -2.7f, 0), 0.3f, FontStyle.Regular, FontFace.Japanese);
        AddText("背景色", new Vector3(0, -3.2f, 0), 0.3f, FontStyle.Bold, FontFace.Japanese);
    }

    private static WorldText AddText(string text, Vector3 position, float size, FontStyle style, FontFace face = FontFace.Sans)
    {
        var obj = new SceneObject("Text");
        obj.Transform.Position = position;
        var t = obj.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Style = style;
        t.Face = face;
        return t;
    }

    private static void AddParticles()
    {
        var obj = new SceneObject("Burst");
        obj.Transform.Position = new Vector3(0, -4.1f, 0);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Settings = new ParticleSettings
        {
            Loop = true,
            Duration = 0.6f,
            Burst = 24,
            Lifetime = 1f,
            SpeedMin = 1.2f,
            SpeedMax = 2.6f,
            SizeMin = 0.12f,
            SizeMax = 0.22f,
            Gravity = new Vector2(0, -3f),
            Palette = [Color.FromBytes(255, 220, 90), Color.FromBytes(255, 120, 140), Color.FromBytes(130, 220, 255)],
            PlayOnAwake = true,
        };
    }

    /// <summary>
    /// Interface widgets: a button in each tint state, a slider and a scroll view. Empty until the
    /// interface canvas lands; the lead fills it then.
    /// </summary>
    public static void AddInterfaceWidgets(World world) => _ = world;

    // Pixel-for-pixel the layout of a two-row, 10-tube stage: one world unit is one pixel at 960 high.
    private static void BuildBench()
    {
        var camera = AddCamera(480f, 0f);
        camera.BackgroundColor = Color.FromBytes(40, 44, 60);
        var tube = Sprite.FromShape(ShapeKind.TubeBody, 1f, 1f);
        var ball = Sprite.FromShape(ShapeKind.Circle, 1f, 1f);
        for (int t = 0; t < 10; t++)
        {
            var obj = new SceneObject($"Tube {t}");
            obj.Transform.Position = FromPixels(20 + (t % 5) * 104 + 45, 150 + (t / 5) * 400 + 165);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = tube;
            r.Size = new Vector2(90, 330);
            r.Color = Color.FromBytes(255, 255, 255, 60);
        }
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"Ball {i}");
            obj.Transform.Position = FromPixels(65 + (i % 5) * 104, 200 + (i / 5) * 70 + (i / 20) * 120);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = ball;
            r.Size = new Vector2(60, 60);
            r.Color = Color.FromBytes(200, (byte)(80 + i * 4), 90);
            var label = new SceneObject("Label", obj.Transform).AddComponent<WorldText>();
            label.Text = "1024";
            label.FontSize = 22;
            label.Style = FontStyle.Bold;
            label.RichText = false;
            label.SortingOrder = 1;
        }
    }

    private static Vector3 FromPixels(float x, float y) => new(x - 270f, 480f - y, 0);
}
