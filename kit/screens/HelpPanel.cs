using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The key help: every key of the game, over a dimmed backdrop, and the way back to the how-to-play cards.
/// ?, Escape, Enter, Space, its Close button or a click around it close it. Each row is as tall as its
/// wrapped text, and the rows stand in one column, or in two side by side, whichever the window shows
/// larger: two in a landscape window, one in a portrait one.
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

    /// <summary>A column's width as designed, the narrowest it may take in a narrow window, and the space between rows, in canvas units.</summary>
    public const float ColumnWidth = 500f, NarrowColumnWidth = 360f, RowGap = 12f;

    // Above the first row (the title) and below the last (the buttons); the keys' share of a column.
    private const float RowsTop = 90f, RowsBottom = 84f, KeysLeft = 24f, KeysWidth = 170f, DoesGap = 6f, RightMargin = 20f;

    [Serialized] private BrinButton _close = null!;
    [Serialized] private BrinButton _howToPlay = null!;
    [Serialized] private RectTransform _window = null!;
    [Serialized] private Text[] _keys = [];
    [Serialized] private Text[] _does = [];
    private Vector2 _arrangedFor;

    /// <summary>How many columns the rows stand in, for the window's shape.</summary>
    public int Columns { get; private set; } = 1;

    public bool IsOpen => SceneObject.ActiveSelf;

    public BrinButton CloseButton => _close;

    public BrinButton HowToPlayButton => _howToPlay;

    /// <summary>The cards the How to play button opens (the help closes first); none, and the button does nothing.</summary>
    public HowToPlayPanel? HowToPlay { get; set; }

    public static HelpPanel Build(Transform root)
    {
        var backdrop = ScreenStyle.Panel("Help", root);
        // As tall as its lines need: the title above them, the close button below.
        // Its height and the rows' places are set for the window's shape when it opens (Arrange).
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ColumnWidth, RowsTop + (Keys.Count * 42f) + RowsBottom));
        UiBuilder.Image(window, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.05f);
        UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 50)), "Keys", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var keyTexts = new Text[Keys.Count];
        var doesTexts = new Text[Keys.Count];
        for (int i = 0; i < Keys.Count; i++)
        {
            keyTexts[i] = UiBuilder.Text(UiBuilder.Rect("Keys" + i, window.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(KeysLeft, -RowsTop), new Vector2(KeysWidth, 40), new Vector2(0, 1)),
                Keys[i].Keys, 16f, ScreenStyle.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            keyTexts[i].Wrap = true;
            doesTexts[i] = UiBuilder.Text(UiBuilder.Rect("Does" + i, window.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(KeysLeft + KeysWidth + DoesGap, -RowsTop), new Vector2(280, 40), new Vector2(0, 1)),
                Keys[i].Does, 16f, ScreenStyle.Ink, TextAnchor.MiddleLeft);
            doesTexts[i].Wrap = true;
        }
        var howToPlay = UiBuilder.Button(UiBuilder.At("HowToPlay", window.Transform, new Vector2(0.5f, 0), new Vector2(-105, 44), new Vector2(200, 56)), HowToPlayLabel, Color.White, ScreenStyle.Ink, 24f);
        var close = UiBuilder.Button(UiBuilder.At("Close", window.Transform, new Vector2(0.5f, 0), new Vector2(105, 44), new Vector2(180, 56)), "Close", ScreenStyle.Accent, ScreenStyle.Ink, 26f);
        close.ClickSound = ScreenStyle.ClickSound;
        howToPlay.ClickSound = ScreenStyle.ClickSound;
        var panel = backdrop.AddComponent<HelpPanel>();
        (panel._close, panel._howToPlay, panel._window, panel._keys, panel._does) = (close, howToPlay, window, keyTexts, doesTexts);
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

    public void Open()
    {
        SceneObject.SetActive(true);
        Arrange();
    }

    // Before the window is fitted to the canvas (late in the frame), so it fits the rows as they now stand.
    protected override void Update() => Arrange();

    /// <summary>Lays the rows out anew when the canvas has changed size: in the arrangement that shows them largest.</summary>
    private void Arrange()
    {
        if (Canvas.RootOf(SceneObject) is not { } canvas) return;
        var room = canvas.Rect.Size;
        if (room == _arrangedFor) return;
        _arrangedFor = room;
        // What a fitted window keeps free around it.
        float margin = _window.SceneObject.GetComponent<FitToCanvas>()?.Margin ?? 0f;
        // A narrow window may take the one column narrower, rows wrapping more, rather than all of it smaller.
        float narrow = Math.Clamp(room.X - (2f * margin), NarrowColumnWidth, ColumnWidth);
        (int Columns, float Width) best = (1, ColumnWidth);
        float bestScale = 0f;
        foreach (var (columns, width) in (ReadOnlySpan<(int, float)>)[(1, ColumnWidth), (1, narrow), (2, ColumnWidth)])
        {
            var size = Lay(columns, width);
            float scale = Math.Min(1f, Math.Min((room.X - (2f * margin)) / size.X, (room.Y - (2f * margin)) / size.Y));
            if (scale <= bestScale + 0.001f) continue;
            (best, bestScale) = ((columns, width), scale);
        }
        Lay(best.Columns, best.Width);
        Columns = best.Columns;
    }

    // Places the rows in columns of the width, each row as tall as its wrapped texts, and sizes the window to them.
    private Vector2 Lay(int columns, float width)
    {
        float keysWidth = Math.Min(KeysWidth, width * (KeysWidth / ColumnWidth));
        float doesLeft = KeysLeft + keysWidth + DoesGap;
        float doesWidth = width - doesLeft - RightMargin;
        int perColumn = (_keys.Length + columns - 1) / columns;
        float tallest = 0f, y = 0f;
        for (int i = 0; i < _keys.Length; i++)
        {
            if (i % perColumn == 0) y = 0f;
            float x = (i / perColumn) * width;
            var (keys, does) = (_keys[i], _does[i]);
            float height = Math.Max(HeightAt(keys, keysWidth), HeightAt(does, doesWidth));
            foreach (var (text, left, w) in (ReadOnlySpan<(Text, float, float)>)[(keys, x + KeysLeft, keysWidth), (does, x + doesLeft, doesWidth)])
            {
                text.RectTransform.AnchoredPosition = new Vector2(left, -(RowsTop + y));
                text.RectTransform.SizeDelta = new Vector2(w, height);
            }
            y += height + RowGap;
            tallest = Math.Max(tallest, y - RowGap);
        }
        var size = new Vector2(columns * width, RowsTop + tallest + RowsBottom);
        _window.SizeDelta = size;
        return size;
    }

    // The text's height wrapped a little narrower than it is drawn: a line that only just fits at one scale
    // may break at the scale the window is fitted to, and its row must have room for it either way.
    private static float HeightAt(Text text, float width)
    {
        text.RectTransform.SizeDelta = text.RectTransform.SizeDelta with { X = width - 1f };
        return text.PreferredHeight;
    }

    public void Close() => SceneObject.SetActive(false);

    private void OpenHowToPlay()
    {
        if (HowToPlay is not { } cards) return;
        Close();
        cards.Open();
    }
}
