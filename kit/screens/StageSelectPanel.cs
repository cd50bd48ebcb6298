using System.Globalization;
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// The stage select: every stage number up to the highest reached, with the player's fewest moves on each,
/// in a grid that scrolls a row at a time (wheel, arrow keys, or its two buttons), so hundreds of stages
/// need no more cells than fit on the screen. Picking a cell plays that stage, dealt afresh; the "Play deal…"
/// field above the grid plays a deal by its ID. The arrows move the keyboard focus from cell to cell (Tab's
/// focus too), stopping at the first and the last stage; Enter or Space plays the focused one. Escape, L, its
/// Close button or a click around it close it.
/// </summary>
public sealed class StageSelectPanel : Component
{
    /// <summary>
    /// Build takes the cell count and spacing from these two, but the window size and the top row's
    /// height are fixed numbers there, so a larger grid needs those changed too.
    /// </summary>
    public const int Columns = 5;
    public const int Rows = 6;

    private static readonly Color s_cellFace = Color.White;
    private static readonly Color s_currentFace = ScreenStyle.Accent;

    [Serialized] private BrinButton[] _cells = [];
    [Serialized] private BrinButton _up = null!;
    [Serialized] private BrinButton _down = null!;
    [Serialized] private BrinButton _close = null!;
    [Serialized] private Text _title = null!;
    [Serialized] private DealField _deal = null!;
    private Func<int, (int Moves, string Deal)?> _bestDeal = _ => null;
    private int _highest = 1;
    private int _current = 1;
    private int _firstRow;
    private int _focus;
    private Func<int, int?> _best = _ => null;
    private Action<int>? _pick;
    private bool _keyFocus;
    private InputLayer _layer = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The stage number in the first cell on screen.</summary>
    public int FirstShown => (_firstRow * Columns) + 1;

    /// <summary>The stage number the arrows' focus is on.</summary>
    public int Focused => _focus;

    /// <summary>The label size of a cell's number when it fits; longer numbers are set smaller to fit the cell.</summary>
    public const float CellFontSize = 22f;

    /// <summary>The width a cell's lines may take: the cell less a margin each side.</summary>
    public const float CellTextWidth = 72f;

    public int Highest => _highest;

    public BrinButton CloseButton => _close;

    /// <summary>The field that plays a deal by its ID.</summary>
    public DealField DealField => _deal;

    /// <summary>The cell showing <paramref name="stageNo"/>, if it is on screen.</summary>
    public BrinButton? CellFor(int stageNo)
    {
        long index = (long)stageNo - FirstShown;
        return index >= 0 && index < _cells.Length && stageNo <= _highest ? _cells[index] : null;
    }

    /// <summary>The stage a cell shows; null for a cell past the last stage or not of this panel.</summary>
    private int? StageOf(BrinButton cell)
    {
        int index = Array.IndexOf(_cells, cell);
        long stageNo = (long)FirstShown + index;
        return index >= 0 && stageNo <= _highest ? (int)stageNo : null;
    }

    public static StageSelectPanel Build(Transform root)
    {
        var backdrop = ScreenStyle.Panel("StageSelect", root);
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 840));
        UiBuilder.Image(window, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.05f);
        var title = UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 50)), "Stages", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var cells = new BrinButton[Columns * Rows];
        for (int i = 0; i < cells.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var pos = new Vector2((col - ((Columns - 1) * 0.5f)) * 88f, 220f - (row * 88f));
            cells[i] = UiBuilder.Button(UiBuilder.At("Cell" + i.ToString(CultureInfo.InvariantCulture), window.Transform, new Vector2(0.5f, 0.5f), pos, new Vector2(80, 80)), "", s_cellFace, ScreenStyle.Ink, CellFontSize);
            cells[i].ClickSound = ScreenStyle.ClickSound;
        }
        var up = UiBuilder.Button(UiBuilder.At("Up", window.Transform, new Vector2(0.5f, 0), new Vector2(-160, 50), new Vector2(110, 56)), "Up", Color.White, ScreenStyle.Ink, 24f);
        var down = UiBuilder.Button(UiBuilder.At("Down", window.Transform, new Vector2(0.5f, 0), new Vector2(-40, 50), new Vector2(110, 56)), "Down", Color.White, ScreenStyle.Ink, 24f);
        var close = UiBuilder.Button(UiBuilder.At("Close", window.Transform, new Vector2(0.5f, 0), new Vector2(140, 50), new Vector2(150, 56)), "Close", ScreenStyle.Accent, ScreenStyle.Ink, 24f);
        foreach (var b in (ReadOnlySpan<BrinButton>)[up, down, close])
        {
            b.ClickSound = ScreenStyle.ClickSound;
            b.ClickSensitivity = BrinButton.Sensitivity.Sensitive;
        }
        // Between the title and the grid, with its line beneath.
        var deal = DealField.Build(window.Transform, -82);
        var panel = backdrop.AddComponent<StageSelectPanel>();
        panel._cells = cells;
        panel._deal = deal;
        (panel._up, panel._down, panel._close, panel._title) = (up, down, close, title);
        for (int i = 0; i < cells.Length; i++)
        {
            int index = i;
            cells[i].OnClick.AddListener(_ => panel.PickCell(index));
        }
        up.OnClick.AddListener(_ => panel.Scroll(-1));
        down.OnClick.AddListener(_ => panel.Scroll(1));
        close.OnClick.AddListener(_ => panel.Close());
        panel._layer = backdrop.GetComponent<InputLayer>()!;
        panel._layer.OnEscape = () => close.Click();
        panel._layer.OnKey = panel.OnKey;
        ScreenStyle.CloseOnClickAround(backdrop, () => close.Click());
        backdrop.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Opens on the row of <paramref name="current"/>, listing stages 1 to <paramref name="highest"/>. The field
    /// plays an ID through <paramref name="playDeal"/> (null when it could, else why not); the line under it
    /// names, from <paramref name="bestDeal"/>, the deal of the stage in focus that the player's fewest moves
    /// were made on.
    /// </summary>
    public void Open(int highest, int current, Func<int, int?> best, Action<int> pick, Func<string, string?>? playDeal = null, Func<int, (int Moves, string Deal)?>? bestDeal = null)
    {
        _bestDeal = bestDeal ?? (_ => null);
        _deal.Reset(playDeal is null ? null : text =>
        {
            string? reason = playDeal(text);
            if (reason is null) Close();
            return reason;
        });
        _highest = Math.Max(1, highest);
        _current = Math.Clamp(current, 1, _highest);
        _best = best;
        _pick = pick;
        _focus = _current;
        _keyFocus = false;
        _firstRow = Math.Clamp(((_current - 1) / Columns) - (Rows / 2), 0, LastFirstRow);
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>
    /// Rounds up to whole rows: 30 stages make 6, 31 make 7.
    /// </summary>
    private int TotalRows => ((_highest - 1) / Columns) + 1;

    private int LastFirstRow => Math.Max(0, TotalRows - Rows);

    /// <summary>Moves the grid by <paramref name="rows"/> rows, within the stages there are.</summary>
    public void Scroll(int rows)
    {
        TakeFocusFromSelection();
        _firstRow = Math.Clamp(_firstRow + rows, 0, LastFirstRow);
        Refresh();
    }

    /// <summary>A cell that Tab focused is where the arrows go on from.</summary>
    private void TakeFocusFromSelection()
    {
        if (World.Interface.Selected is BrinButton { } selected && StageOf(selected) is { } stageNo && World.Interface.SelectedByKeyboard)
        {
            _focus = stageNo;
            _keyFocus = true;
        }
    }

    private void PickCell(int index)
    {
        int stageNo = FirstShown + index;
        if (stageNo > _highest) return;
        // Closes before the callback runs, so a callback that opens this panel again does not see
        // it shut straight afterwards.
        Close();
        _pick?.Invoke(stageNo);
    }

    /// <summary>The wheel scrolls while the window is the topmost; typed text goes to the deal field.</summary>
    protected override void Update()
    {
        if (!World.InputLayers.IsTopmost(_layer)) return;
        float wheel = World.Input.Wheel;
        if (wheel != 0f) Scroll(wheel > 0f ? -1 : 1);
        _deal.Poll(World.Input);
    }

    /// <summary>Arrows move the focus (and scroll to keep it in view), Enter or Space plays it, L closes.</summary>
    private void OnKey(KeyPress press)
    {
        // While the field types, every key is the field's; Ctrl+V pastes into it at any time.
        if (_deal.IsTyping)
        {
            _deal.TakeKey(press);
            return;
        }
        if (press.Key == Key.V && press.With(KeyModifiers.Control))
        {
            _deal.Paste();
            return;
        }
        int step = press.Key switch
        {
            Key.Left or Key.A => -1,
            Key.Right or Key.D => 1,
            Key.Up or Key.W => -Columns,
            Key.Down => Columns,
            _ => 0,
        };
        if (step != 0)
        {
            TakeFocusFromSelection();
            _keyFocus = true;
            // Counted wide: a step past the largest stage number stops at the last stage, it does not wrap.
            _focus = (int)Math.Clamp((long)_focus + step, 1, _highest);
            int row = (_focus - 1) / Columns;
            if (row < _firstRow) _firstRow = row;
            else if (row >= _firstRow + Rows) _firstRow = row - Rows + 1;
            Refresh();
        }
        else if (press.Key is Key.Enter or Key.Space) CellFor(_focus)?.Click();
        else if (press.Key == Key.L) _close.Click();
    }

    private void Refresh()
    {
        _title.Content = string.Create(CultureInfo.InvariantCulture, $"Stages 1–{_highest}");
        for (int i = 0; i < _cells.Length; i++)
        {
            long shownNo = (long)FirstShown + i;
            var cell = _cells[i];
            bool shown = shownNo <= _highest;
            cell.SceneObject.SetActive(shown);
            if (!shown) continue;
            int stageNo = (int)shownNo;
            string number = stageNo.ToString(CultureInfo.InvariantCulture);
            if (cell.Text is { } label)
            {
                label.Content = _best(stageNo) is { } best ? string.Create(CultureInfo.InvariantCulture, $"{number}\n{best} mv") : number;
                label.FontSize = FittingSize(label);
            }
            // Only a cell that changes face looks again at its states' look.
            var face = stageNo == _current ? s_currentFace : s_cellFace;
            if (cell.Colors.NormalColor != face) cell.SetColor(face);
        }
        _up.Interactable = _firstRow > 0;
        _down.Interactable = _firstRow < LastFirstRow;
        int named = _keyFocus ? _focus : _current;
        _deal.ShowDeal(_bestDeal(named) is { } bestDeal
            ? string.Create(CultureInfo.InvariantCulture, $"Stage {named}'s best, {bestDeal.Moves} moves, was on deal {bestDeal.Deal}: click here to play it again.")
            : null, _bestDeal(named)?.Deal);
        // The arrows' focus is the keyboard focus: its cell wears the focus ring, and Enter plays it.
        if (_keyFocus) World.Interface.Select(CellFor(_focus));
    }

    /// <summary>The cell size, or smaller where the longest line would not fit <see cref="CellTextWidth"/> at it.</summary>
    private float FittingSize(Text label)
    {
        float scale = Canvas.RootOf(label.SceneObject)?.ScaleFactor ?? 1f;
        float widest = 0f;
        foreach (var line in label.Content.Split('\n'))
            widest = MathF.Max(widest, World.Rendering.Measurer.Measure(line, CellFontSize * scale, label.Face, label.Style) / scale);
        return widest <= CellTextWidth ? CellFontSize : CellFontSize * CellTextWidth / widest;
    }
}
