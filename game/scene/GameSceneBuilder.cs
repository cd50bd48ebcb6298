using System.Numerics;
using App.GameScene.Controllers;
using App.GameScene.Libs;
using App.GameScene.UI;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene;

/// <summary>Builds the content of the scene "GameScene": the puzzle, its controller and the in-game interface.</summary>
public static class GameSceneBuilder
{
    public static readonly Color Ink = Color.FromBytes(0x1B, 0x1F, 0x33);
    private static readonly Color s_panel = new(0.07f, 0.08f, 0.14f, 0.72f);
    private static readonly Color s_accent = Color.FromBytes(0xFF, 0xC8, 0x57);

    public static void Register(World world) => world.Scenes.Register(GameSceneController.SceneName, _ => Build(world));

    public static void Build(World world)
    {
        var parts = ModelScene.Build(world);
        var stageRoot = new SceneObject("StageRoot").Transform;
        var clearEffect = ClearEffect(world, parts.Camera);

        new SceneObject("EventSystem").AddComponent<EventDispatcher>();
        // On the main camera, so the curtain's overlay camera draws over the interface as well.
        var canvas = UiBuilder.Canvas("Canvas", camera: parts.Camera);
        var root = canvas.Transform;

        Header(root);
        var inPlay = UiBuilder.Fill("InPlayScreen", root).SceneObject;
        var stageNo = UiBuilder.Text(UiBuilder.Rect("StageNo", inPlay.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -22), new Vector2(240, 48), new Vector2(0, 1)),
            "Stage 1", 34f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        var goal = UiBuilder.Text(UiBuilder.Rect("GoalNumber", inPlay.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(260, 60), new Vector2(0.5f, 1)),
            "", 52f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A child of the number, so hiding the goal hides its caption too.
        var goalCaption = UiBuilder.Rect("GoalCaption", goal.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 24), new Vector2(200, 28), new Vector2(0.5f, 1));
        UiBuilder.Text(goalCaption, "Goal", 20f, Color.White.WithAlpha(0.7f));
        var restart = UiBuilder.Button(UiBuilder.Rect("RestartButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Restart", Color.White, Ink, 24f);
        var settings = UiBuilder.Button(UiBuilder.Rect("SettingButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Settings", Color.White, Ink, 24f);
        UiBuilder.Text(UiBuilder.Rect("Hint", inPlay.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 22), new Vector2(-40, 30), new Vector2(0.5f, 0)),
            "Click a tube, then another.  R restarts  ·  1–0 pick a tube", 18f, Color.White.WithAlpha(0.6f));

        // A light veil that still takes every tap, and a card, so the confetti behind stays in view.
        var clear = Panel("ClearScreen", root, new Color(0.07f, 0.08f, 0.14f, 0.25f));
        var card = UiBuilder.At("Card", clear.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 260));
        UiBuilder.Image(card, s_panel, ShapeKind.RoundedRectangle, 0.1f);
        UiBuilder.Text(UiBuilder.At("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(420, 80)), "Stage Clear!", 60f, s_accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var next = UiBuilder.Button(UiBuilder.At("NextButton", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(280, 84)), "Next Stage", s_accent, Ink, 34f);
        next.ClickSensitivity = BrinButton.Sensitivity.Once;

        var gameOver = Panel("GameOverScreen", root);
        UiBuilder.Text(UiBuilder.At("Title", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(480, 80)), "Out of moves?", 50f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var retry = UiBuilder.Button(UiBuilder.At("RetryButton", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(-110, -30), new Vector2(200, 80)), "Retry", s_accent, Ink, 30f);
        var giveUp = UiBuilder.Button(UiBuilder.At("GiveUpButton", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, -30), new Vector2(200, 80)), "Give up", Color.White, Ink, 30f);
        retry.Data = 0;
        giveUp.Data = 1;

        var start = Panel("StartScreen", root);
        UiBuilder.Text(UiBuilder.Fill("Label", start.Transform), "Tap to start", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var startTrigger = start.AddComponent<PointerEventTrigger>();

        var error = Panel("ErrorScreen", root);
        var errorText = UiBuilder.Text(UiBuilder.At("Message", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(460, 260)), "", 24f, Color.White);
        errorText.Wrap = true;
        var errorRetry = UiBuilder.Button(UiBuilder.At("RetryButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(-120, -90), new Vector2(210, 76)), "Try again", s_accent, Ink, 28f);
        var errorNext = UiBuilder.Button(UiBuilder.At("NextButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, -90), new Vector2(210, 76)), "Next stage", Color.White, Ink, 28f);
        // In the next button's place when no stage at all can be built.
        var errorQuit = UiBuilder.Button(UiBuilder.At("QuitButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, -90), new Vector2(210, 76)), "Quit", Color.White, Ink, 28f);

        var settingsPanel = SettingsWindow(root);

        foreach (var b in (ReadOnlySpan<BrinButton>)[restart, settings, next, retry, giveUp, errorRetry, errorNext, errorQuit]) b.ClickSound = "DM-CGS-01";
        next.ClickSound = "Decide";

        var ui = canvas.SceneObject.AddComponent<UiController>();
        ui.Configure(new UiController.Screens(start, inPlay, clear, gameOver, root, goal, stageNo, settings, restart, clearEffect,
            error, errorText, settingsPanel));
        restart.OnClick.AddListener(ui.RestartStage);
        settings.OnClick.AddListener(ui.ShowSettingWindow);
        next.OnClick.AddListener(ui.OnNextStage);
        retry.OnClick.AddListener(ui.OnContinueOrRetry);
        giveUp.OnClick.AddListener(ui.OnContinueOrRetry);
        errorRetry.OnClick.AddListener(ui.OnErrorRetry);
        errorNext.OnClick.AddListener(ui.OnErrorNext);
        errorQuit.OnClick.AddListener(ui.OnErrorQuit);
        ui.ConfigureErrorButtons(errorRetry, errorNext, errorQuit);
        startTrigger.Add(PointerEventKind.Click, ui.OnTapToStart);

        foreach (var screen in (ReadOnlySpan<SceneObject>)[clear, gameOver, start, error, settingsPanel.SceneObject]) screen.SetActive(false);

        var controller = new SceneObject("GameSceneController").AddComponent<GameSceneController>();
        controller.Configure(ui, stageRoot, parts.Camera);
    }

    /// <summary>A full-screen dimmed panel that takes the pointer, so nothing behind it is tapped.</summary>
    private static SceneObject Panel(string name, Transform root, Color? color = null)
    {
        var rect = UiBuilder.Fill(name, root);
        UiBuilder.Image(rect, color ?? s_panel);
        return rect.SceneObject;
    }

    private static void Header(Transform root)
    {
        var rect = UiBuilder.Rect("Header", root, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 200), new Vector2(0.5f, 1));
        var image = UiBuilder.Image(rect, Color.White);
        image.Sprite = new Sprite(HeaderPicture());
        image.RaycastTarget = false;
        rect.SceneObject.AddComponent<HeaderView>().Configure(image);
    }

    /// <summary>A band that darkens the top of the screen behind the header texts and fades out downwards.</summary>
    private static ImageAsset HeaderPicture()
    {
        const int w = 27, h = 10;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            byte a = (byte)(120 * (1f - y / (float)(h - 1)) * (1f - y / (float)(h - 1)));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = 10; px[i + 1] = 12; px[i + 2] = 24; px[i + 3] = a;
            }
        }
        return ImageAsset.FromPixels("Header", w, h, px);
    }

    private static SettingsPanel SettingsWindow(Transform root)
    {
        var backdrop = Panel("SettingsScreen", root);
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 330));
        UiBuilder.Image(window, Color.FromBytes(0xF4, 0xF1, 0xEA), ShapeKind.RoundedRectangle, 0.08f);
        UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 50)), "Settings", 34f, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var sound = UiBuilder.Button(UiBuilder.At("Sound", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(300, 64)), "Sound: On", Ink, Color.White, 26f);
        var vibration = UiBuilder.Button(UiBuilder.At("Vibration", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -44), new Vector2(300, 64)), "Vibration: On", Ink, Color.White, 26f);
        var close = UiBuilder.Button(UiBuilder.At("Close", window.Transform, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(200, 56)), "Close", s_accent, Ink, 26f);
        foreach (var b in (ReadOnlySpan<BrinButton>)[sound, vibration, close]) b.ClickSound = "DM-CGS-01";
        var panel = backdrop.AddComponent<SettingsPanel>();
        panel.Configure(sound, vibration, close);
        return panel;
    }

    /// <summary>Two bursts of confetti from the bottom corners, started when the clear screen shows.</summary>
    private static SceneObject ClearEffect(World world, Camera camera)
    {
        var obj = new SceneObject("ClearEffect");
        float halfWidth = camera.OrthographicSize * ModelScene.ReferenceAspect;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var confetti = Effects.Confetti(world, obj.Transform);
            confetti.Settings.PlayOnAwake = true;
            confetti.Transform.Position = new Vector3(side * (halfWidth - 0.6f), -camera.OrthographicSize - 0.3f, 0);
        }
        obj.SetActive(false);
        return obj;
    }
}
