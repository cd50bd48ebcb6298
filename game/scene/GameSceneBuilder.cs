using System.Numerics;
using App.GameScene.Board;
using App.GameScene.Controllers;
using App.GameScene.Libs;
using App.GameScene.UI;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene;

/// <summary>Builds the content of the scene "GameScene": the puzzle, its controller and the in-game interface.</summary>
public static class GameSceneBuilder
{
    public static readonly Color Ink = ScreenStyle.Ink;
    private static readonly Color s_accent = ScreenStyle.Accent;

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

        var header = HeaderView.Build(root);
        var (stageNo, goal) = (header.StageNo, header.GoalNumber);
        var inPlay = InPlayScreen.Build(root);
        var (restart, settings) = (inPlay.Restart, inPlay.Settings);
        var playBar = PlayBar.Build(inPlay.Screen.Transform);
        var clearParts = ClearScreen.Build(root);
        var (clear, next) = clearParts;
        var (gameOver, retry, giveUp) = GameOverScreen.Build(root);
        var (start, startTrigger) = StartScreen.Build(root);

        var error = Panel("ErrorScreen", root);
        var errorText = UiBuilder.Text(UiBuilder.At("Message", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(460, 260)), "", 24f, Color.White);
        errorText.Wrap = true;
        // A folder's path or a value quoted in the message is one long word: broken at the edge, not cut off by it.
        errorText.BreakLongWords = true;
        var errorRetry = UiBuilder.Button(UiBuilder.At("RetryButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(-120, -90), new Vector2(210, 76)), "Try again", s_accent, Ink, 28f);
        var errorNext = UiBuilder.Button(UiBuilder.At("NextButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, -90), new Vector2(210, 76)), "Next stage", Color.White, Ink, 28f);
        // In the next button's place when no stage at all can be built.
        var errorQuit = UiBuilder.Button(UiBuilder.At("QuitButton", error.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, -90), new Vector2(210, 76)), "Quit", Color.White, Ink, 28f);

        // Over the clear and error screens, beneath the windows: those take Escape before it.
        var notice = SavedDataNotice.Build(root);
        var stageSelect = StageSelectPanel.Build(root);
        var help = HelpPanel.Build(root);
        help.HowToPlay = HowToPlayPanel.Build(root);
        // Windows and cards of a fixed size stay whole on a short landscape or a small window.
        foreach (var window in (ReadOnlySpan<Transform?>)[stageSelect.Transform.Find("Window"), help.Transform.Find("Window"), help.HowToPlay.Transform.Find("Window"), notice.Transform, clearParts.Screen.Transform.Find("Card")])
            window?.SceneObject.AddComponent<FitToCanvas>();
        var layout = canvas.SceneObject.AddComponent<PlayScreenLayout>();
        layout.Configure(new PlayScreenLayout.Parts(canvas.SceneObject.GetComponent<CanvasScaler>()!, header, inPlay, playBar, notice.SceneObject.GetComponent<RectTransform>()));

        foreach (var b in (ReadOnlySpan<BrinButton>)[restart, settings, next, retry, giveUp, errorRetry, errorNext, errorQuit]) b.ClickSound = ScreenStyle.ClickSound;
        next.ClickSound = ScreenStyle.DecideSound;

        var ui = canvas.SceneObject.AddComponent<UiController>();
        ui.Configure(new UiController.Screens(start, inPlay.Screen, clear, gameOver, root, goal, stageNo, settings, restart, clearEffect,
            error, errorText, next));
        ui.ConfigureLook(header, inPlay.Hint);
        ui.ConfigureLayout(layout);
        ui.ConfigurePlayBar(playBar);
        ui.ConfigureClearSummary(clearParts.Summary!);
        playBar.Undo.OnClick.AddListener(ui.OnUndo);
        playBar.Redo.OnClick.AddListener(ui.OnRedo);
        playBar.Hint.OnClick.AddListener(ui.OnHint);
        playBar.Stuck.Undo.OnClick.AddListener(ui.OnUndo);
        playBar.Stages.OnClick.AddListener(ui.ShowStageSelect);
        playBar.Help.OnClick.AddListener(ui.ShowHelp);
        ui.ConfigurePanels(stageSelect, help);
        playBar.Stuck.Restart.OnClick.AddListener(ui.RestartStage);
        playBar.Retry!.OnClick.AddListener(ui.OnRetry);
        playBar.Solve!.OnClick.AddListener(ui.OnSolve);
        playBar.Stuck.Retry!.OnClick.AddListener(ui.OnRetry);
        playBar.Stuck.Solve!.OnClick.AddListener(ui.OnSolve);
        // The deal just cleared can still be copied, to be shared: Ctrl+C on the clear screen too.
        var clearKeys = clear.GetComponent<InputLayer>()!;
        var nextKeys = clearKeys.OnKey;
        clearKeys.OnKey = press =>
        {
            if (press.Key == Key.C && press.With(KeyModifiers.Control)) ui.CopyDealId();
            else nextKeys?.Invoke(press);
        };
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

        foreach (var screen in (ReadOnlySpan<SceneObject>)[clear, gameOver, start, error]) screen.SetActive(false);

        var controller = new SceneObject("GameSceneController").AddComponent<GameSceneController>();
        controller.Configure(ui, stageRoot, parts.Camera);
        parts.Camera.SceneObject.AddComponent<BoardCamera>().Configure(parts.Camera, parts.Stage, layout);
    }

    /// <summary>A full-screen dimmed panel that takes the pointer, so nothing behind it is tapped.</summary>
    private static SceneObject Panel(string name, Transform root, Color? color = null) => ScreenStyle.Panel(name, root, color);

    /// <summary>Two bursts of confetti from the bottom corners, started when the clear screen shows.</summary>
    private static SceneObject ClearEffect(World world, Camera camera)
    {
        var obj = new SceneObject("ClearEffect");
        var bursts = new Transform[2];
        for (int i = 0; i < bursts.Length; i++)
        {
            var confetti = Effects.Confetti(world, obj.Transform);
            confetti.Settings.PlayOnAwake = true;
            bursts[i] = confetti.Transform;
        }
        // Placed when the effect starts, at the corners of the view the window has then.
        obj.AddComponent<ConfettiCorners>().Configure(camera, bursts[0], bursts[1]);
        obj.SetActive(false);
        return obj;
    }
}
