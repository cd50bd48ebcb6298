using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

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

    /// <summary>The card's width where there is room for it.</summary>
    public const float Width = 460f;

    // Between the card's edges and its outer buttons, and its message.
    private const float Inset = 9f, MessageInset = 10f;

    public sealed record Parts(SceneObject Notice, Text Message, BrinButton Undo, BrinButton Restart)
    {
        /// <summary>The same deal again from its start.</summary>
        public BrinButton? Retry { get; init; }

        /// <summary>Back to the last position a win remains from, then the shortest win from there; shown only when there is one.</summary>
        public BrinButton? Solve { get; init; }
    }

    public static Parts Build(Transform inPlay)
    {
        var card = UiBuilder.Rect("StuckNotice", inPlay, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(Width, 116), new Vector2(0.5f, 0));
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
        Spread(parts);
    }

    /// <summary>
    /// Makes the card <paramref name="width"/> across (no wider than <see cref="Width"/>): a narrow window's
    /// card narrows its message and its buttons with it, so all four stay in one row inside it.
    /// </summary>
    public static void FitWidth(Parts parts, float width)
    {
        ArgumentNullException.ThrowIfNull(parts);
        width = Math.Min(width, Width);
        var card = parts.Notice.GetComponent<RectTransform>()!;
        card.SizeDelta = card.SizeDelta with { X = width };
        parts.Message.RectTransform.SizeDelta = parts.Message.RectTransform.SizeDelta with { X = width - (2f * MessageInset) };
        Spread(parts);
    }

    private static void Spread(Parts parts)
    {
        var shown = new List<BrinButton> { parts.Undo, parts.Restart };
        if (parts.Retry is { } retry) shown.Add(retry);
        if (parts.Solve is { } solve && solve.SceneObject.ActiveSelf) shown.Add(solve);
        float room = parts.Notice.GetComponent<RectTransform>()!.SizeDelta.X - (2f * Inset);
        float width = Math.Min(ButtonWidth, (room - ((shown.Count - 1) * ButtonGap)) / shown.Count);
        float left = -((shown.Count * width) + ((shown.Count - 1) * ButtonGap)) / 2f + (width / 2f);
        for (int i = 0; i < shown.Count; i++)
        {
            var rect = shown[i].SceneObject.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(left + (i * (width + ButtonGap)), 34);
            rect.SizeDelta = rect.SizeDelta with { X = width };
        }
    }

    private static BrinButton Button(string name, Transform card, string label, Color face)
    {
        var button = UiBuilder.Button(UiBuilder.At(name, card, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(ButtonWidth, 48)), label, face, ScreenStyle.Ink, 20f);
        button.ClickSound = ScreenStyle.ClickSound;
        return button;
    }
}
