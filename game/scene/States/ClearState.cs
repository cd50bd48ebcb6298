using App.GameScene.Libs.States;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.States;

/// <summary>After a clear: the clear screen after a pause, then the next stage behind a closed curtain.</summary>
public sealed class ClearState : AbstractState
{
    private float _delay;
    private float _winLoseAnimationDelay;

    /// <summary>Seconds of scaled time before the clear screen shows.</summary>
    public float Delay => _delay;

    public override void Start()
    {
        _delay = 2.5f;
        _winLoseAnimationDelay = 1f;
    }

    public override void Update()
    {
        if (_delay <= 0) return;
        _delay -= Controller.World.Time.DeltaTime;
        if (_delay <= 0) UiController.ShowClearScreen(true, () => OnTouchScreen().Forget());
    }

    public override void FixedUpdate()
    {
    }

    private async Task OnTouchScreen()
    {
        await Controller.World.Routines.Start(ScreenFader.FadeOut());
        int next = GameData.StageNo + 1;
        // Written through at once: a crash right after this press must not lose the clear.
        GameData.SaveStageNo(next);
        Controller.LoadStage(next);
    }

    internal float WinLoseAnimationDelay => _winLoseAnimationDelay;
}
