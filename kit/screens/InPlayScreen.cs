/*
 * Builds the restart and settings buttons and the tip under one parent object; PlayScreenLayout
 * records the places, font sizes and tip text set here as the design and reapplies them before
 * each rearrangement.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>The in-play screen: the restart and settings buttons and the hint line, shown while the stage is played.</summary>
public static class InPlayScreen
{
    public sealed record Parts(SceneObject Screen, BrinButton Restart, BrinButton Settings, Text Hint);

    public static Parts Build(Transform root)
    {
        var inPlay = UiBuilder.Fill("InPlayScreen", root).SceneObject;
        var restart = UiBuilder.Button(UiBuilder.Rect("RestartButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Restart", Color.White, ScreenStyle.Ink, 24f);
        // Restart's 20 margin and 120 width plus a 10 gap put this right edge at -150, so resizing
        // Restart means moving it.
        var settings = UiBuilder.Button(UiBuilder.Rect("SettingButton", inPlay.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -20), new Vector2(120, 56), new Vector2(1, 1)),
            "Settings", Color.White, ScreenStyle.Ink, 24f);
        // Anchored across the bottom edge, so -40 is relative to the parent's width: 500 units on
        // a 540 canvas, 20 free each side.
        var hint = UiBuilder.Text(UiBuilder.Rect("Hint", inPlay.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 22), new Vector2(-40, 30), new Vector2(0.5f, 0)),
            "Click a tube, then another.  R restarts  ·  1–0 pick a tube", 18f, Color.White.WithAlpha(0.6f));
        return new Parts(inPlay, restart, settings, hint);
    }
}
