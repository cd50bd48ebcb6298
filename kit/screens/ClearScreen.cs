using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>The clear screen: a light veil that still takes every tap, so the confetti behind stays in view, and an opaque card.</summary>
public static class ClearScreen
{
    public sealed record Parts(SceneObject Screen, BrinButton Next)
    {
        /// <summary>The moves used against the fewest for the deal, and the player's best on the stage.</summary>
        public Text? Summary { get; init; }
    }

    public static Parts Build(Transform root)
    {
        var clear = ScreenStyle.Panel("ClearScreen", root, new Color(0.07f, 0.08f, 0.14f, 0.25f));
        var card = UiBuilder.At("Card", clear.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 310));
        // Opaque: the tubes behind must not show through the summary and the button.
        UiBuilder.Image(card, ScreenStyle.PanelColor.WithAlpha(1f), ShapeKind.RoundedRectangle, 0.1f);
        UiBuilder.Text(UiBuilder.At("Title", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(420, 80)), "Stage Clear!", 60f, ScreenStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Two lines: the moves, undos and hints against the fewest, then the player's best or why there is none.
        var summary = UiBuilder.Text(UiBuilder.At("Summary", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(420, 60)), "", 21f, Color.White);
        summary.Wrap = true;
        var next = UiBuilder.Button(UiBuilder.At("NextButton", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -88), new Vector2(280, 84)), "Next Stage", ScreenStyle.Accent, ScreenStyle.Ink, 34f);
        next.ClickSensitivity = BrinButton.Sensitivity.Once;
        // Enter or Space go on, as the button does (it lets only its first click through).
        clear.GetComponent<InputLayer>()!.OnKey = press =>
        {
            if (press.Key is Key.Enter or Key.Space && !press.With(KeyModifiers.Alt)) next.Click();
        };
        return new Parts(clear, next) { Summary = summary };
    }
}
