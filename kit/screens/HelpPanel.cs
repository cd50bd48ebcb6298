using System.Numerics;
using Brindle.UserInterfaces;
using Engine;

namespace App.GameScene.UI;

/// <summary>
/// The key help: every key of the game, over a dimmed backdrop, and the way back to the how-to-play cards.
/// ?, Escape, Enter, Space, its Close button or a click around it close it.
/// </summary>
public sealed class HelpPanel : Component
{
    /// <summary>Each key and what it does, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<(string Keys, string Does)> Keys =
    [
        ("Click, or 1–9 and 0", "lift a tube's top ball, then drop it on another (0 is the tenth tube)"),
        ("Arrows, A / D", "move the tube cursor; Up and Down change rows"),
        ("Enter, Space", "lift or drop at the cursor; go on from the clear screen"),
        ("U, Backspace, Ctrl+Z", "undo the last move"),
        ("Ctrl+Y, Ctrl+Shift+Z", "redo the move undone last"),
        ("H", "hint: the next move of a shortest win (a board too large to be sure of says so)"),
        ("G", "show the solution from here, move by move; any key or click stops it"),
        ("L", "stage select; its field plays a deal by its ID"),
        ("R", "restart the stage: a new deal of it"),
        ("T", "retry this deal: the same board from its start"),
        ("Ctrl+C, Ctrl+V", "copy this deal's ID (or click it); play a copied ID"),
        ("S", "settings"),
        ("?", "this help"),
        ("Tab", "move between the buttons of the topmost window"),
        ("Escape", "close the topmost window, one per press"),
        ("F11, Alt+Enter", "full screen"),
        ("F1", "the debug panel: time scale, stage jump, colours"),
    ];

    public const string HowToPlayLabel = "How to play";

    [Serialized] private BrinButton _close = null!;
    [Serialized] private BrinButton _howToPlay = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    public BrinButton CloseButton => _close;

    public BrinButton HowToPlayButton => _howToPlay;

    /// <summary>The cards the How to play button opens (the help closes first); none, and the button does nothing.</summary>
    public HowToPlayPanel? HowToPlay { get; set; }

    public static HelpPanel Build(Transform root)
    {
        var backdrop = ScreenStyle.Panel("Help", root);
        // As tall as its lines need: the title above them, the close button below.
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 96f + (Keys.Count * 42f) + 84f));
        UiBuilder.Image(window, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.05f);
        UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 50)), "Keys", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        for (int i = 0; i < Keys.Count; i++)
        {
            float y = -90f - (i * 38f);
            var keys = UiBuilder.Text(UiBuilder.Rect("Keys" + i, window.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, y), new Vector2(170, 40), new Vector2(0, 1)),
                Keys[i].Keys, 16f, ScreenStyle.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            keys.Wrap = true;
            var does = UiBuilder.Text(UiBuilder.Rect("Does" + i, window.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, y), new Vector2(280, 40), new Vector2(0, 1)),
                Keys[i].Does, 16f, ScreenStyle.Ink, TextAnchor.MiddleLeft);
            does.Wrap = true;
        }
        var howToPlay = UiBuilder.Button(UiBuilder.At("HowToPlay", window.Transform, new Vector2(0.5f, 0), new Vector2(-105, 44), new Vector2(200, 56)), HowToPlayLabel, Color.White, ScreenStyle.Ink, 24f);
        var close = UiBuilder.Button(UiBuilder.At("Close", window.Transform, new Vector2(0.5f, 0), new Vector2(105, 44), new Vector2(180, 56)), "Close", ScreenStyle.Accent, ScreenStyle.Ink, 26f);
        close.ClickSound = ScreenStyle.ClickSound;
        howToPlay.ClickSound = ScreenStyle.ClickSound;
        var panel = backdrop.AddComponent<HelpPanel>();
        (panel._close, panel._howToPlay) = (close, howToPlay);
        close.OnClick.AddListener(_ => panel.Close());
        howToPlay.OnClick.AddListener(_ => panel.OpenHowToPlay());
        var layer = backdrop.GetComponent<InputLayer>()!;
        layer.OnEscape = () => close.Click();
        layer.OnKey = press =>
        {
            if (press.Key is Key.Slash or Key.Enter or Key.Space) close.Click();
        };
        ScreenStyle.CloseOnClickAround(backdrop, () => close.Click());
        backdrop.SetActive(false);
        return panel;
    }

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    private void OpenHowToPlay()
    {
        if (HowToPlay is not { } cards) return;
        Close();
        cards.Open();
    }
}
