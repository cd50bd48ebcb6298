/*
 * Start sets up the header from the stage and begins unfolding the fader without waiting for it;
 * Update then polls ScreenFader and switches to a new GameState once it reports unfolded.
 */
using App.GameScene.Controllers;
using App.GameScene.Libs;
using App.GameScene.Libs.States;
using Brindle.UserInterfaces;

namespace App.GameScene.States;

/// <summary>The first state of every stage: fills in the header and opens the curtain, then hands over to play.</summary>
public sealed class InitialState : AbstractState
{
    public InitialState(GameSceneController controller, UiController uiController)
    {
        Controller = controller;
        UiController = uiController;
    }

    public override void Start()
    {
        var stage = Controller.Stage;
        // The else hides the number explicitly, so a goal of another kind does not depend on what
        // the header showed before.
        if (stage.GoalKind == GoalKind.ReduceToOne) UiController.ShowGoalNumber(stage.GoalNumber);
        else UiController.HideGoalNumber();
        UiController.SetStageNo(GameSceneContext.StageNo);
        UiController.SetDealId(stage.DealId);
        UiController.UnFoldFader();
        Controller.World.Log.Info($"Stage {GameSceneContext.StageNo} begins.");
        // SetDealId receives the deal with or without a code; only this log line depends on
        // HasCode.
        if (stage.DealId.HasCode) Controller.World.Log.Info($"Its deal is {stage.DealId}.");
    }

    public override void Update()
    {
        if (ScreenFader.IsUnfold) ChangeState(new GameState());
    }
}
