using App.GameScene.Libs.States;
using Brindle.UserInterfaces;
using Engine.Routines;

namespace App.GameScene.States;

/// <summary>Shows the game-over screen after a pause and replays the stage. Nothing enters it: play has no losing rule.</summary>
public sealed class GameOverState : AbstractState
{
    public override void Start() => ShowGameOverScreen().Forget();

    public override void Update()
    {
    }

    private async Task ShowGameOverScreen()
    {
        await Controller.World.Routines.Delay(4000);
        UiController.ShowGameOverScreen(true, retry => OnRetry(retry).Forget());
    }

    private async Task OnRetry(bool retry)
    {
        _ = retry; // both answers replay the stage
        await Controller.World.Routines.Start(ScreenFader.FadeOut());
        UiController.ShowGameOverScreen(false, null);
        Controller.LoadStage(GameSceneContext.StageNo);
    }
}
