using System.Numerics;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.UI;

/// <summary>
/// The notice that the board can no longer be won, with Undo and Restart. A card over the foot of the screen,
/// not a window: the board above it still plays. It is an input layer that covers nothing and takes only
/// the focus keys: Tab moves between its two buttons, Enter or Space press the focused one.
/// </summary>
public static class StuckNotice
{
    public sealed record Parts(SceneObject Notice, Text Message, BrinButton Undo, BrinButton Restart);

    public static Parts Build(Transform inPlay)
    {
        var card = UiBuilder.Rect("StuckNotice", inPlay, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(440, 116), new Vector2(0.5f, 0));
        UiBuilder.Image(card, ScreenStyle.PanelColor, ShapeKind.RoundedRectangle, 0.16f);
        var message = UiBuilder.Text(UiBuilder.At("Message", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(420, 36)), "", 24f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var undo = UiBuilder.Button(UiBuilder.At("UndoButton", card.Transform, new Vector2(0.5f, 0), new Vector2(-90, 34), new Vector2(160, 48)), "Undo", ScreenStyle.Accent, ScreenStyle.Ink, 24f);
        var restart = UiBuilder.Button(UiBuilder.At("RestartButton", card.Transform, new Vector2(0.5f, 0), new Vector2(90, 34), new Vector2(160, 48)), "Restart", Color.White, ScreenStyle.Ink, 24f);
        undo.ClickSound = ScreenStyle.ClickSound;
        restart.ClickSound = ScreenStyle.ClickSound;
        var layer = card.SceneObject.AddComponent<InputLayer>();
        layer.CoversBoard = false;
        layer.Keys = LayerKeys.Focus;
        layer.TakesPointer = false;
        card.SceneObject.SetActive(false);
        return new Parts(card.SceneObject, message, undo, restart);
    }
}
