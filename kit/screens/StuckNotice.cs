using System.Numerics;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.UI;

/// <summary>
/// The notice that the board can no longer be won, with Undo, Restart, Retry (the same deal from its start)
/// and, when a win remains from an earlier position, Solution. A card over the foot of the screen, not a
/// window: the board above it still plays. It is an input layer that covers nothing and takes only the focus
/// keys: Tab moves between its buttons, Enter or Space press the focused one.
/// </summary>
public static class StuckNotice
{
    private const float ButtonWidth = 106f;
    private const float ButtonGap = 6f;

    public sealed record Parts(SceneObject Notice, Text Message, BrinButton Undo, BrinButton Restart)
    {
        /// <summary>The same deal again from its start.</summary>
        public BrinButton? Retry { get; init; }

        /// <summary>Back to the last position a win remains from, then the shortest win from there; shown only when there is one.</summary>
        public BrinButton? Solve { get; init; }
    }

    public static Parts Build(Transform inPlay)
    {
        var card = UiBuilder.Rect("StuckNotice", inPlay, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(460, 116), new Vector2(0.5f, 0));
        UiBuilder.Image(card, ScreenStyle.PanelColor, ShapeKind.RoundedRectangle, 0.16f);
        var message = UiBuilder.Text(UiBuilder.At("Message", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(440, 36)), "", 24f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var undo = Button("UndoButton", card.Transform, "Undo", ScreenStyle.Accent);
        var restart = Button("RestartButton", card.Transform, "Restart", Color.White);
        var retry = Button("RetryButton", card.Transform, "Retry deal", Color.White);
        var solve = Button("SolutionButton", card.Transform, "Solution", Color.White);
        var layer = card.SceneObject.AddComponent<InputLayer>();
        layer.CoversBoard = false;
        layer.Keys = LayerKeys.Focus;
        layer.TakesPointer = false;
        var parts = new Parts(card.SceneObject, message, undo, restart) { Retry = retry, Solve = solve };
        OfferSolution(parts, true);
        card.SceneObject.SetActive(false);
        return parts;
    }

    /// <summary>Shows or hides the Solution button, the others spread evenly across the card either way.</summary>
    public static void OfferSolution(Parts parts, bool offer)
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.Solve?.SceneObject.SetActive(offer);
        var shown = new List<BrinButton> { parts.Undo, parts.Restart };
        if (parts.Retry is { } retry) shown.Add(retry);
        if (offer && parts.Solve is { } solve) shown.Add(solve);
        float left = -((shown.Count * ButtonWidth) + ((shown.Count - 1) * ButtonGap)) / 2f + (ButtonWidth / 2f);
        for (int i = 0; i < shown.Count; i++)
            shown[i].SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + (i * (ButtonWidth + ButtonGap)), 34);
    }

    private static BrinButton Button(string name, Transform card, string label, Color face)
    {
        var button = UiBuilder.Button(UiBuilder.At(name, card, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(ButtonWidth, 48)), label, face, ScreenStyle.Ink, 20f);
        button.ClickSound = ScreenStyle.ClickSound;
        return button;
    }
}
