using App.GameScene.Libs.States;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.States;

/// <summary>
/// After a clear: the advanced stage is saved at once, the clear screen shows after a pause, and its next
/// button loads that stage behind a closed curtain.
/// </summary>
public sealed class ClearState : AbstractState
{
    /// <summary>Seconds of scaled time between the clear and the clear screen.</summary>
    public const float ClearScreenDelay = 2.5f;

    private float _delay;
    private float _winLoseAnimationDelay;
    private int _nextStageNo;

    /// <summary>Seconds of scaled time before the clear screen shows.</summary>
    public float Delay => _delay;

    /// <summary>The stage the next button loads: the saved stage plus one, saved when the stage was cleared.</summary>
    public int NextStageNo => _nextStageNo;

    public override void Start()
    {
        _delay = ClearScreenDelay;
        _winLoseAnimationDelay = 1f;
        // Written through now, not when Next is pressed: a game that ends on the clear screen keeps the clear.
        _nextStageNo = Advance(GameData.StageNo);
        bool saved = GameData.SaveStageNo(_nextStageNo);
        Controller.World.Log.Info(saved
            ? $"Stage {GameSceneContext.StageNo} cleared; stage {_nextStageNo} is saved."
            : $"Stage {GameSceneContext.StageNo} cleared; stage {_nextStageNo} could not be saved yet.");
    }

    /// <summary>The saved stage plus one; the last stage number there is stays where it is instead of wrapping round.</summary>
    private static int Advance(int saved) => saved == int.MaxValue ? saved : saved + 1;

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
        Controller.LoadStage(_nextStageNo);
    }

    internal float WinLoseAnimationDelay => _winLoseAnimationDelay;
}
