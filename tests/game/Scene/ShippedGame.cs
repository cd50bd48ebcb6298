using App.GameScene.Controllers;
using App.GameScene.States;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>The game scene with the shipped content, in a headless window of a given size, ready for the first tap.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly TempWorld _temp;

    public ShippedGame(int stage, int width = 540, int height = 960)
    {
        _temp = new TempWorld(content: Path.Combine(AppContext.BaseDirectory, "content"), width: width, height: height);
        GameSetup.Install(_temp.World);
        BootStrap.StageOverride = stage;
        try
        {
            Host.Start(GameSceneController.SceneName);
            Assert.True(Host.RunUntil(() => Controller.CurrentState is GameState { Current: GameState.State.SelectSource }, 500), "play never began");
        }
        finally
        {
            BootStrap.StageOverride = null;
        }
        // The curtain opens, and the keys reach the board.
        Assert.True(Host.RunUntil(() => !Ui.IsBoardCovered, 500), "the board stayed covered");
        Host.RunFrames(2);
    }

    public HeadlessHost Host => _temp.Host;
    public World World => _temp.World;
    public GameSceneController Controller => World.FindFirst<GameSceneController>()!;
    public UiController Ui => World.FindFirst<UiController>()!;
    public GameState Play => (GameState)Controller.CurrentState!;
    public ReadOnlySpan<DrawCommand> Frame => Host.Renderer.LastFrame.Items;

    public void Dispose() => _temp.Dispose();
}
