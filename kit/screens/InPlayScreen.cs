using System.Numerics;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.UI;

/// <summary>The in-play screen: the header's labels, the restart and settings buttons and the hint line.</summary>
public static class InPlayScreen
{
    public sealed record Parts(SceneObject Screen, Text StageNo, Text GoalNumber, BrinButton Restart, BrinButton Settings);

    public static Parts Build(Transform root)
    {
        var inPlay = UiBuilder.Fill("InPlayScreen", root).SceneObject;
        var stageNo = UiBuilder.Text(UiBuilder.Rect("StageNo", inPlay.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -22), new Vector2(240, 48), new Vector2(0, 1)),
            "Stage 1", 34f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        var goal = UiBuilder.Text(UiBuilder.Rect("GoalNumber", inPlay.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(260, 60), new Vector2(0.5f, 1)),
            "", 52f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A child of the number, so hiding the goal hides its caption too.
        var goalCaption = UiBuilder.Rect("GoalCaption", goal.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 24), new Vector2(200, 28), new Vector2(0.5f, 1));
        UiBuilder.Text(goalCaption, "Goal", 20f, Color.White.WithAlpha(0.7f));
        var restart = UiBuilder.Button(UiBuilder.Rect("RestartButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Restart", Color.White, ScreenStyle.Ink, 24f);
        var settings = UiBuilder.Button(UiBuilder.Rect("SettingButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Settings", Color.White, ScreenStyle.Ink, 24f);
        UiBuilder.Text(UiBuilder.Rect("Hint", inPlay.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 22), new Vector2(-40, 30), new Vector2(0.5f, 0)),
            "Click a tube, then another.  R restarts  ·  1–0 pick a tube", 18f, Color.White.WithAlpha(0.6f));
        return new Parts(inPlay, stageNo, goal, restart, settings);
    }
}
