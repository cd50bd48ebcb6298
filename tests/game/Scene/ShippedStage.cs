using App.GameScene.Controllers;
using App.GameScene.States;
using FusionTubes.Testing;

namespace App.Tests.Scene;

/// <summary>The game on the shipped content, for measuring what it really draws.</summary>
internal static class ShippedStage
{
    /// <summary>A world on the shipped content started on <paramref name="stage"/> and run until the player can tap.</summary>
    public static TempWorld Start(int stage, int width = 540, int height = 960)
    {
        var temp = new TempWorld(content: Path.Combine(AppContext.BaseDirectory, "content"), width: width, height: height);
        GameSetup.Install(temp.World);
        BootStrap.StageOverride = stage;
        try
        {
            temp.Host.Start(GameSceneController.SceneName);
            var controller = temp.World.FindFirst<GameSceneController>()!;
            Assert.True(temp.Host.RunUntil(() => controller.CurrentState is GameState { Current: GameState.State.SelectSource }, 500), "play never began");
        }
        finally
        {
            BootStrap.StageOverride = null;
        }
        return temp;
    }
}
