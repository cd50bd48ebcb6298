/*
 * Builds two scenes entirely in code: a showcase of what the renderer draws, and a fixed load of
 * tubes, balls and labels for timing. Register hands the world one builder for each scene, and
 * each builder adds its camera before the objects it shows. Layout is written in window pixels at
 * 540×960 with y running down, then converted to world units with y running up. The two scenes use
 * different scales, so the showcase converts with At and Unit while the bench uses FromPixels.
 * Pictures, the sound and ball colours come from GalleryAssets, and the lower panel comes from
 * GalleryInterface.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;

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
        // Nothing is built here: each lambda runs only when it is called. The showcase builder
        // captures the world because its interface part must ask whether an event dispatcher
        // already exists; the bench needs no world.
        world.Scenes.Register(SceneName, _ => Build(world));
        world.Scenes.Register(BenchSceneName, _ => BuildBench());
    }

    // The world part fills the top of the window, above the interface panel; positions are in window
    // pixels at 540×960 (see FromPixels), one world unit being 96 pixels there.
    private static void Build(World world)
    {
        // An orthographic size of 5 is half the view's height, so 10 units span 960 pixels.
        // Changing it without changing Unit would move and scale everything placed through At.
        var camera = AddCamera(5f, 540f / 960f);
        camera.Clear = CameraClear.Sky;
        camera.SkyTop = Color.FromBytes(40, 62, 110);
        camera.SkyBottom = Color.FromBytes(196, 120, 150);

        AddText("Fusion Tubes gallery", At(270, 26), 28, FontStyle.Bold);
        // AddTube takes its size in world units, hence the division. In pixels the tube is centred
        // at y = 200 and 250 tall, so it spans 75 to 325.
        AddTube(At(44, 200), new Vector2(54, 250) / Unit, Color.FromBytes(120, 200, 255, 110));
        AddSprites();
        AddShapes();
        AddNumberedCircles();
        AddTexts();
        AddParticles();
        AddInterfaceWidgets(world);
    }

    /// <summary>
    /// Pixels per world unit in the showcase scene: 960 / (2 × 5) = 96. The bench scene does not
    /// use it.
    /// </summary>
    private const float Unit = 96f;

    /// <summary>
    /// Moves the origin from the window's top-left corner to its centre, flips y and scales to
    /// world units. At(270, 26) gives (0, 4.73, 0): centred, close to the top edge at 5.
    /// </summary>
    private static Vector3 At(float x, float y) => new((x - 270f) / Unit, (480f - y) / Unit, 0);

    /// <summary>
    /// Both scenes get their camera here. It stands at z = -10, off the z = 0 plane on which At and
    /// FromPixels place things.
    /// </summary>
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
        // 64-pixel pictures drawn 60 pixels wide.
        var sprite = new Sprite(GalleryAssets.Picture(), pixelsPerUnit: 64f * Unit / 60f);
        // The row object is the parent of all four pictures and also carries the collider, sound
        // and click handler, so moving it moves the clickable area with them.
        var row = new SceneObject("Sprites");
        row.Transform.Position = At(305, 82);
        // Angles and alphas are read by the same index and the loop runs to the length of angles,
        // so both arrays must grow together.
        float[] angles = [0f, 20f, -45f, 0f];
        float[] alphas = [1f, 1f, 1f, 0.45f];
        for (int i = 0; i < angles.Length; i++)
        {
            var obj = new SceneObject($"Sprite {i}", row.Transform);
            // Offsets are relative to the row's centre, so only the scale applies and not At. They
            // run from -150 to 150 pixels, putting the pictures at x = 155, 255, 355 and 455.
            obj.Transform.LocalPosition = new Vector3((-150f + i * 100f) / Unit, 0, 0);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, angles[i]);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = Color.White.WithAlpha(alphas[i]);
        }
        // One box serves the whole row, gaps included: 380 pixels wide around x = 305, it reaches
        // from 115 to 495.
        var box = row.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(380f, 76f) / Unit;
        var sound = row.AddComponent<AudioSource>();
        sound.Clip = GalleryAssets.Blip();
        var clicks = row.AddComponent<GalleryClicks>();
        // GalleryClicks plays only when the collider under the pointer is this very object, so
        // Target must be the box created above.
        clicks.Target = box;
        clicks.Sound = sound;
        AddText("click a picture to hear a sound", At(305, 130), 14, FontStyle.Regular);
    }

    private static void AddShapes()
    {
        (ShapeKind Shape, Vector2 Size, float Corner, float Angle, Color Tint)[] shapes =
        [
            (ShapeKind.Rectangle, new(54, 40), 0f, 0f, Color.FromBytes(240, 200, 80)),
            (ShapeKind.Rectangle, new(54, 28), 0f, 30f, Color.FromBytes(240, 140, 80)),
            (ShapeKind.RoundedRectangle, new(60, 40), 0.3f, 0f, Color.FromBytes(120, 220, 140)),
            (ShapeKind.Circle, new(44, 44), 0f, 0f, Color.FromBytes(110, 170, 255)),
            (ShapeKind.Circle, new(62, 36), 0f, 0f, Color.FromBytes(200, 130, 255, 200)),
        ];
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var obj = new SceneObject(s.Shape.ToString());
            // Centres are 85 pixels apart, from x = 135 to 475. The table's sizes are pixels too
            // and are divided by Unit when the sprite is made.
            obj.Transform.Position = At(135 + i * 85, 172);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, s.Angle);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.FromShape(s.Shape, s.Size.X / Unit, s.Size.Y / Unit, s.Corner);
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
        // The outline is a child of the body, so it follows the tube's position, and its higher
        // sorting order draws it over the tinted body.
        var glass = new SceneObject("Glass", tube.Transform);
        var outline = glass.AddComponent<SpriteRenderer>();
        outline.Sprite = Sprite.FromShape(ShapeKind.TubeOutline, size.X, size.Y, corner: 0.08f);
        outline.Color = Color.White.WithAlpha(0.9f);
        outline.SortingOrder = 1;
    }

    // 2 to 65536: every ball number, eight to a row.
    private static void AddNumberedCircles()
    {
        // One circle, one unit across, is shared by all the balls; each renderer's Size sets the
        // drawn diameter, here 48 pixels.
        var ball = Sprite.FromShape(ShapeKind.Circle, 1f, 1f);
        for (int e = 1; e <= 16; e++)
        {
            // The exponent starts at 1 but the grid index at 0. For e = 9 the index is 8, so ball
            // 512 opens the second row at (112, 282).
            int i = e - 1;
            var obj = new SceneObject($"Ball {1 << e}");
            obj.Transform.Position = At(112 + (i % 8) * 56, 226 + (i / 8) * 56);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = ball;
            r.Size = new Vector2(48, 48) / Unit;
            r.Color = GalleryAssets.BallColor(e);
            var label = new SceneObject("Label", obj.Transform).AddComponent<WorldText>();
            label.Text = (1 << e).ToString(CultureInfo.InvariantCulture);
            // Longer numbers get smaller type to fit the same ball: five digits from 16384 (e =
            // 14), four from 1024 (e = 10), and at most three below that.
            label.FontSize = (e >= 14 ? 12f : e >= 10 ? 14f : 17f) / Unit;
            label.Style = FontStyle.Bold;
            label.SortingOrder = 1;
        }
    }

    private static void AddTexts()
    {
        AddText("Sans regular, <b>bold</b>, <i>italic</i> and <color=#FFD866>coloured</color> text", At(290, 322), 18, FontStyle.Regular);
        // The Japanese lines must name their face, since AddText uses the sans face unless told
        // otherwise.
        AddText("タイムスケール", At(150, 356), 20, FontStyle.Regular, FontFace.Japanese);
        AddText("ステージ変更", At(310, 356), 20, FontStyle.Regular, FontFace.Japanese);
        AddText("背景色", At(450, 356), 20, FontStyle.Bold, FontFace.Japanese);
    }

    /// <param name="pixels">Line height in window pixels at 540×960.</param>
    private static WorldText AddText(string text, Vector3 position, float pixels, FontStyle style, FontFace face = FontFace.Sans)
    {
        var obj = new SceneObject("Text");
        obj.Transform.Position = position;
        var t = obj.AddComponent<WorldText>();
        t.Text = text;
        // The world camera draws this text, so its size is in world units: 18 pixels become
        // 0.1875.
        t.FontSize = pixels / Unit;
        t.Style = style;
        t.Face = face;
        return t;
    }

    // A small fountain in the corner below the tube.
    private static void AddParticles()
    {
        var obj = new SceneObject("Burst");
        obj.Transform.Position = At(50, 372);
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Settings = new ParticleSettings
        {
            Loop = true,
            Duration = 0.6f,
            Burst = 18,
            Lifetime = 0.8f,
            SpeedMin = 0.4f,
            SpeedMax = 0.8f,
            SizeMin = 0.08f,
            SizeMax = 0.14f,
            Gravity = new Vector2(0, -0.8f),
            Palette = [Color.FromBytes(255, 220, 90), Color.FromBytes(255, 120, 140), Color.FromBytes(130, 220, 255)],
            PlayOnAwake = true,
        };
    }

    /// <summary>Interface widgets: a button in each tint state, a slider, a scroll view and a button that plays a sound.</summary>
    public static void AddInterfaceWidgets(World world) => GalleryInterface.Build(world);

    // Pixel-for-pixel the layout of a two-row, 10-tube stage: one world unit is one pixel at 960 high.
    private static void BuildBench()
    {
        // Half the height is 480 here, so one world unit is one pixel at 960 high, and sizes below
        // are plain pixel counts without Unit.
        var camera = AddCamera(480f, 0f);
        camera.BackgroundColor = Color.FromBytes(40, 44, 60);
        var tube = Sprite.FromShape(ShapeKind.TubeBody, 1f, 1f);
        var ball = Sprite.FromShape(ShapeKind.Circle, 1f, 1f);
        for (int t = 0; t < 10; t++)
        {
            var obj = new SceneObject($"Tube {t}");
            // The grid gives each tube's top-left corner; adding 45 and 165, half its size, gives
            // the centre. Tube 7 is in column 2, row 1: corner (228, 550), centre (273, 715).
            obj.Transform.Position = FromPixels(20 + (t % 5) * 104 + 45, 150 + (t / 5) * 400 + 165);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = tube;
            r.Size = new Vector2(90, 330);
            r.Color = Color.FromBytes(255, 255, 255, 60);
        }
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject($"Ball {i}");
            // Five columns on the tube centres make four balls per tube. The extra 120 from ball
            // 20 on carries them to the lower tubes: rows sit at 200 to 410, then 600 to 810, the
            // same 400-pixel step as the tubes.
            obj.Transform.Position = FromPixels(65 + (i % 5) * 104, 200 + (i / 5) * 70 + (i / 20) * 120);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = ball;
            r.Size = new Vector2(60, 60);
            // Green rises by 4 per ball and ends at 236, so the cast to byte does not overflow for
            // 40 balls; more than 44 would wrap.
            r.Color = Color.FromBytes(200, (byte)(80 + i * 4), 90);
            var label = new SceneObject("Label", obj.Transform).AddComponent<WorldText>();
            label.Text = "1024";
            label.FontSize = 22;
            label.Style = FontStyle.Bold;
            label.RichText = false;
            label.SortingOrder = 1;
        }
    }

    /// <summary>
    /// The bench's counterpart of At: it centres the origin and flips y but does not scale. (65,
    /// 200) becomes (-205, 280).
    /// </summary>
    private static Vector3 FromPixels(float x, float y) => new(x - 270f, 480f - y, 0);
}
