using App.GameScene.Controllers;

namespace App.GameScene.Libs.States;

/// <summary>A state of the game scene: started once, updated once per frame while current.</summary>
public abstract class AbstractState
{
    public GameSceneController Controller = null!;
    public UiController UiController = null!;

    protected AbstractState()
    {
    }

    public abstract void Start();

    public abstract void Update();

    public virtual void Finish()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    /// <summary>Hands this state's controller and interface to <paramref name="state"/> and makes it the next state.</summary>
    protected void ChangeState(AbstractState state)
    {
        state.Controller = Controller;
        state.UiController = UiController;
        Controller.ChangeState(state);
    }
}
