/*
 * Builds the panel, its title and two buttons under the given root, and hands back the pieces a
 * caller needs to show the screen and react to a choice.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>The game-over screen: replay (<see cref="BrinButton.Data"/> 0) or give up (1), both replaying the stage.</summary>
public static class GameOverScreen
{
    public sealed record Parts(SceneObject Screen, BrinButton Retry, BrinButton GiveUp);

    /// <summary>
    /// Adds no click listeners and does not set whether the panel is active; both are left to the
    /// holder of the returned parts.
    /// </summary>
    public static Parts Build(Transform root)
    {
        var gameOver = ScreenStyle.Panel("GameOverScreen", root);
        UiBuilder.Text(UiBuilder.At("Title", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(480, 80)), "Out of moves?", 50f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var retry = UiBuilder.Button(UiBuilder.At("RetryButton", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(-110, -30), new Vector2(200, 80)), "Retry", ScreenStyle.Accent, ScreenStyle.Ink, 30f);
        // Centres 220 apart with widths of 200 leave a gap of 20 between the buttons.
        var giveUp = UiBuilder.Button(UiBuilder.At("GiveUpButton", gameOver.Transform, new Vector2(0.5f, 0.5f), new Vector2(110, -30), new Vector2(200, 80)), "Give up", Color.White, ScreenStyle.Ink, 30f);
        // Lets one handler serve both buttons, so these values must match whatever reads them.
        retry.Data = 0;
        giveUp.Data = 1;
        return new Parts(gameOver, retry, giveUp);
    }
}
