using System.ComponentModel;
using App.GameScene;
using App.GameScene.Controllers;
using App.GameScene.Libs;
using Brindle.Debug;
using Engine.Core;

/// <summary>
/// The game's options on the debug panel: the time scale, a stage to jump to, the background scheme and the
/// advertisement SDK's mediation debugger. Made once, right after the first scene has loaded.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged, INotifyPropertyChanging
{
    private int _stageNo = 1;

    /// <summary>The single instance, registered with the panel.</summary>
    public static DebugOptions? Current { get; private set; }

    // For the panel; the game never raises them.
#pragma warning disable CS0067
    public event PropertyChangedEventHandler? PropertyChanged;
    public event PropertyChangingEventHandler? PropertyChanging;
#pragma warning restore CS0067

    /// <summary>Makes the instance and registers it with the panel, once per run; the panel opens at once when <paramref name="openPanel"/>.</summary>
    public static void Install(bool openPanel)
    {
        Current ??= new DebugOptions();
        DebugPanel.AddOptionContainer(Current); // once: the panel keeps a container only once
        DebugPanel.Create(openPanel);
    }

    [Category("TIme"), DisplayName("時間スケール"), NumberRange(0.05, 1.5), Increment(0.05), Sort(0)]
    public float TimeScale
    {
        get => World.Current.Time.TimeScale;
        set => World.Current.Time.TimeScale = value;
    }

    [Category("Stage"), DisplayName("ステージ選択"), NumberRange(1, 30), Sort(0)]
    public int StageNo
    {
        get => _stageNo;
        set => _stageNo = value;
    }

    /// <summary>Reloads the game scene with the picked stage; the saved stage stays as it is. Nothing outside the game scene.</summary>
    [Category("Stage"), DisplayName("変更"), Sort(1)]
    public void ChangeStage()
    {
        if (World.Current.FindFirst<GameSceneController>() is { } controller) controller.JumpToStage(_stageNo);
    }

    /// <summary>The background scheme until the next scene load; <see cref="ColorScheme.StageDefault"/> gives the stage's own back.</summary>
    [Category("Generic"), DisplayName("背景色")]
    public ColorScheme BackgroundColor
    {
        get => GameSceneContext.BgColor;
        set
        {
            GameSceneContext.BgColor = value;
            World.Current.FindFirst<GameSceneController>()?.ApplyColorScheme(value);
        }
    }

    [Category("Adverts"), DisplayName("Mediationデバッガ")]
    public void ShowMediationDebugger() => App.Libs.Ads.AdsHelper.ShowMediationDebugger();
}
