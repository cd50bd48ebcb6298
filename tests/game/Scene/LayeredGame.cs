using App.GameScene.Controllers;
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using App.Tests.Screens;
using Brindle.Debug;
using Brindle.UserInterfaces;
using Engine.Ads;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.SceneGraph;

namespace App.Tests.Scene;

/// <summary>Everything that can be drawn over the board, in the order it is drawn: each is drawn above the ones before it.</summary>
public enum Overlay
{
    /// <summary>The stuck notice: a card beside a board that still plays.</summary>
    Stuck,
    Clear,
    GameOver,
    Start,
    Error,
    /// <summary>The notice that the saved data is in trouble: over the screens, beneath the windows; it takes Escape alone.</summary>
    SavedData,
    StageSelect,
    Help,
    /// <summary>The settings screen, a text window and a dialog are made when opened: the one opened last is on top of the three.</summary>
    Settings,
    Text,
    Dialog,
    DebugPanel,
    /// <summary>The advertisement SDK's debugger screen, opened from the debug panel and so above it.</summary>
    Debugger,
    /// <summary>A full-screen house advertisement, above the debugger that can show it.</summary>
    Card,
}

/// <summary>
/// The game scene with the desktop's advertisement SDK (its real card and debugger screens), the debug
/// panel, short policy texts and the kit's dialog, so that any overlay can be opened over any other.
/// </summary>
internal sealed class LayeredGame : IDisposable
{
    public const string Unit = "house-interstitial";
    private const string HouseAds = """{ "Cards": [ { "Title": "A card", "Body": "A body." } ], "BannerLines": [ "A line" ] }""";

    private BrinDialog? _dialog;
    private int _saves;

    public LayeredGame()
    {
        DebugPanel.Reset();
        Settings = new SettingsWorld(ads: Sdk);
        World = Settings.World;
        File.WriteAllText(Path.Combine(Settings.Game.Temp.ContentDirectory, "Confs", "HouseAds.json"), HouseAds);
        DialogTemplate.Register(World);
        Sdk.Start();
        Host.RunFrames(10);
    }

    public HouseAdSdk Sdk { get; } = new();
    public SettingsWorld Settings { get; }
    public World World { get; }
    public HeadlessHost Host => Settings.Host;
    public GameWorld Game => Settings.Game;
    public UiController Ui => Game.Ui;

    public static bool IsMadeWhenOpened(Overlay o) => o is Overlay.Settings or Overlay.Text or Overlay.Dialog;

    /// <summary>Which of two overlays, opened one after the other, is drawn on top.</summary>
    public static Overlay Topmost(Overlay first, Overlay second) =>
        IsMadeWhenOpened(first) && IsMadeWhenOpened(second) ? second : (Overlay)Math.Max((int)first, (int)second);

    public static bool ClosesOnEscape(Overlay o) => o is not (Overlay.Stuck or Overlay.Clear or Overlay.GameOver or Overlay.Start or Overlay.Error);

    public static bool ClosesOnClickAround(Overlay o) => o is Overlay.Settings or Overlay.Text or Overlay.Help or Overlay.StageSelect or Overlay.Dialog;

    /// <summary>The two notices sit beside a board that still plays; everything else covers it.</summary>
    public static bool CoversBoard(Overlay o) => o is not (Overlay.Stuck or Overlay.SavedData);

    /// <summary>Whether Escape stops at it (the stuck notice lets it by).</summary>
    public static bool TakesEscape(Overlay o) => o != Overlay.Stuck;

    /// <summary>Whether Tab and Enter stop at it (the saved-data notice lets them by).</summary>
    public static bool TakesFocusKeys(Overlay o) => o != Overlay.SavedData;

    /// <summary>The topmost of <paramref name="open"/> that <paramref name="takes"/> a key or tap, or null.</summary>
    public static Overlay? TopmostTaking(IReadOnlyList<Overlay> open, Func<Overlay, bool> takes)
    {
        Overlay? top = null;
        foreach (var o in open)
            if (takes(o)) top = top is { } t ? Topmost(t, o) : o;
        return top;
    }

    public void Open(Overlay o)
    {
        switch (o)
        {
            case Overlay.Stuck: Ui.ShowStuckNotice("No win is left"); break;
            case Overlay.Clear: Ui.ShowClearScreen(true, null); break;
            case Overlay.GameOver: Ui.ShowGameOverScreen(true, null); break;
            case Overlay.Start: Ui.ShowStartScreen(true, null); break;
            case Overlay.Error: Ui.ErrorScreen.SetActive(true); break;
            case Overlay.SavedData: FailASave(); break;
            case Overlay.StageSelect: Ui.ShowStageSelect(Ui.SettingButton); break;
            case Overlay.Help: Ui.ShowHelp(Ui.SettingButton); break;
            case Overlay.Settings: Ui.ShowSettingWindow(Ui.SettingButton); break;
            case Overlay.Text: CommonTextWindow.Create(SettingController.PrivacyPolicyTitle, "Texts/Policy", Ui.SettingButton.Transform.Root()); break;
            case Overlay.Dialog: OpenDialog(); break;
            case Overlay.DebugPanel: DebugPanel.Instance!.SetOpen(true); break;
            case Overlay.Debugger: Sdk.ShowMediationDebugger(); break;
            case Overlay.Card: ShowCard(); break;
        }
        Host.Tick();
    }

    /// <summary>Opens them in order and runs until every one is fully open and takes input.</summary>
    public void OpenAll(params Overlay[] overlays)
    {
        foreach (var o in overlays) Open(o);
        Host.RunFrames(30);
        foreach (var o in overlays) Assert.True(IsOpen(o), $"{o} did not open");
    }

    public bool IsOpen(Overlay o) => o switch
    {
        Overlay.Stuck => Ui.IsStuckNoticeShown,
        Overlay.Clear => Ui.ClearScreen.ActiveSelf,
        Overlay.GameOver => Ui.GameOverScreen.ActiveSelf,
        Overlay.Start => Ui.StartScreen.ActiveSelf,
        Overlay.Error => Ui.ErrorScreen.ActiveSelf,
        Overlay.SavedData => World.FindFirst<App.GameScene.UI.SavedDataNotice>()!.IsShown,
        Overlay.StageSelect => Ui.StageSelect!.IsOpen,
        Overlay.Help => Ui.Help!.IsOpen,
        Overlay.Settings => Ui.SettingWindow is { IsClosing: false },
        Overlay.Text => Settings.TextWindow is { IsAlive: true, IsClosing: false },
        Overlay.Dialog => _dialog is { IsAlive: true, IsSelected: false },
        Overlay.DebugPanel => DebugPanel.IsOpen,
        Overlay.Debugger => Sdk.IsDebuggerOpen,
        Overlay.Card => Sdk.IsShowingCard,
        _ => false,
    };

    /// <summary>The object that holds the overlay's buttons.</summary>
    public SceneObject RootOf(Overlay o) => o switch
    {
        Overlay.Stuck => Ui.PlayBar!.Stuck.Notice,
        Overlay.Clear => Ui.ClearScreen,
        Overlay.GameOver => Ui.GameOverScreen,
        Overlay.Start => Ui.StartScreen,
        Overlay.Error => Ui.ErrorScreen,
        Overlay.SavedData => World.FindFirst<App.GameScene.UI.SavedDataNotice>()!.SceneObject,
        Overlay.StageSelect => Ui.StageSelect!.SceneObject,
        Overlay.Help => Ui.Help!.SceneObject,
        Overlay.Settings => Ui.SettingWindow!.SceneObject,
        Overlay.Text => Settings.TextWindow!.SceneObject,
        Overlay.Dialog => _dialog!.SceneObject,
        Overlay.DebugPanel => DebugPanel.Instance!.SceneObject,
        Overlay.Debugger => Survivor("MediationDebugger"),
        Overlay.Card => Survivor("HouseAdCard"),
        _ => throw new ArgumentOutOfRangeException(nameof(o)),
    };

    /// <summary>A point on no window: the dimmed area around the panels, beside the stuck notice and the debug panel's column.</summary>
    public static System.Numerics.Vector2 Around => new(6, 6);

    /// <summary>The stage as it was dealt: nothing lifted, nothing moved, not restarted.</summary>
    public void AssertBoardUntouched(GameSceneController controller, string when)
    {
        Assert.True(ReferenceEquals(controller, Game.Controller), $"{when}: the stage was restarted");
        Assert.True(Game.Play is { Current: App.GameScene.States.GameState.State.SelectSource }, $"{when}: the board took a tap ({Game.Play?.Current})");
        Assert.Equal([4, 2], Game.Faces(0));
    }

    private SceneObject Survivor(string name) =>
        World.Scenes.Survivors.RootObjects.First(r => r.Name == name && r.IsAlive);

    /// <summary>A save that succeeds, then one that fails: fresh trouble, which the notice tells of.</summary>
    private void FailASave()
    {
        var settings = World.Settings;
        // A folder where the save writes its temporary file: no user, root included, can write it.
        string blocker = settings.FilePath + ".tmp";
        if (Directory.Exists(blocker)) Directory.Delete(blocker);
        settings.SetInt("Test.Saves", ++_saves);
        settings.Save();
        Directory.CreateDirectory(blocker);
        settings.SetInt("Test.Saves", ++_saves);
        settings.Save();
    }

    private void OpenDialog()
    {
        var dialog = DialogTemplate.Instantiate(World, Ui.SettingButton.Transform.Root())!;
        dialog.OnSelected.AddListener(_ => dialog.Close());
        dialog.Show();
        _dialog = dialog;
    }

    private void ShowCard()
    {
        Sdk.Load(AdFormat.Interstitial, Unit);
        Assert.True(Host.RunUntil(() => Sdk.IsReady(AdFormat.Interstitial, Unit), 60), "the house card never loaded");
        Sdk.Show(AdFormat.Interstitial, Unit);
    }

    public void Dispose()
    {
        Settings.Dispose();
        DebugPanel.Reset();
    }
}
