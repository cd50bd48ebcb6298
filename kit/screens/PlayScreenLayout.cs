using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// Arranges the play screen for the window, whenever the window's size changes: it scales the canvas and
/// places the header, the play bar and the tips as <see cref="PlayLayout"/> decides — as designed on a
/// portrait window, tighter on a narrow one, in a column beside the board on a wide one. The design's
/// own places are read from the screen as it was built, so the design's arrangement is exactly that.
/// </summary>
public sealed class PlayScreenLayout : Component
{
    /// <summary>The tip at the foot of a window too narrow for the whole line.</summary>
    public const string ShortTip = "Click a tube, then another  ·  ? for keys";

    /// <summary>The gap kept between the stage number and the buttons beside it, in canvas units.</summary>
    public const float StageNoGap = 16f;

    /// <summary>The gap kept between the deal's ID and what stands beside it on its row, in canvas units.</summary>
    public const float DealIdGap = 12f;

    /// <summary>The parts of the screen it arranges.</summary>
    public sealed record Parts(CanvasScaler Scaler, HeaderView.Parts Header, InPlayScreen.Parts InPlay, PlayBar.Parts Bar, RectTransform? Notice);

    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Place Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

        public static Place Corner(Vector2 corner, Vector2 position, Vector2 size) => new(corner, corner, corner, position, size);

        public void ApplyTo(RectTransform r)
        {
            r.AnchorMin = AnchorMin;
            r.AnchorMax = AnchorMax;
            r.Pivot = Pivot;
            r.AnchoredPosition = Position;
            r.SizeDelta = Size;
        }
    }

    // A part as designed: its rectangle and the size and alignment of its text, if it has one.
    private sealed record Part(RectTransform Rect, Text? Text, Place Design, float DesignFont, TextAnchor DesignAlignment);

    private Parts? _parts;
    private Part[] _all = [];
    private string _designTip = "";
    private (int, int) _laidOutFor;
    // What the deal's ID was last fitted beside: its own text and the goal's.
    private (string?, string?, bool) _dealFittedFor;

    /// <summary>The arrangement in use.</summary>
    public PlayLayout Layout { get; private set; } = PlayLayout.For((int)PlayLayout.DesignWidth, (int)PlayLayout.DesignHeight);

    /// <summary>The full size of the stage number in this arrangement; a long number is set smaller to fit.</summary>
    public float StageNoSize { get; private set; } = HeaderView.StageNoFontSize;

    /// <summary>The full size of the deal's ID in this arrangement; a long ID is set smaller to fit its row.</summary>
    public float DealIdSize { get; private set; } = HeaderView.DealIdFontSize;

    internal void Configure(Parts parts)
    {
        _parts = parts;
        var (h, p, b) = (parts.Header, parts.InPlay, parts.Bar);
        _all =
        [
            PartOf(h.View.SceneObject, null), PartOf(h.StageNo.SceneObject, h.StageNo), PartOf(h.GoalNumber.SceneObject, h.GoalNumber),
            PartOf(h.GoalCaption.SceneObject, h.GoalCaption), PartOf(p.Restart.SceneObject, Label(p.Restart)), PartOf(p.Settings.SceneObject, Label(p.Settings)),
            PartOf(p.Hint.SceneObject, p.Hint), PartOf(b.Undo.SceneObject, Label(b.Undo)), PartOf(b.Redo.SceneObject, Label(b.Redo)),
            PartOf(b.Hint.SceneObject, Label(b.Hint)), PartOf(b.Stages.SceneObject, Label(b.Stages)), PartOf(b.Help.SceneObject, Label(b.Help)),
            PartOf(b.Moves.SceneObject, b.Moves), PartOf(b.Note.SceneObject, b.Note), PartOf(b.Stuck.Notice, null),
        ];
        if (h.DealId is { } deal) _all = [.. _all, PartOf(deal.SceneObject, deal)];
        foreach (var button in (ReadOnlySpan<BrinButton?>)[b.Retry, b.Solve])
            if (button is not null) _all = [.. _all, PartOf(button.SceneObject, Label(button))];
        if (parts.Notice is { } notice) _all = [.. _all, new Part(notice, null, Place.Of(notice), 0f, default)];
        _designTip = p.Hint.Content;
    }

    private static Text? Label(BrinButton button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    private static Part PartOf(SceneObject obj, Text? text)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{obj.Name} has no rectangle.");
        return new Part(rect, text, Place.Of(rect), text?.FontSize ?? 0f, text?.Alignment ?? default);
    }

    // From the first update on, after every view's start: the header's own start fits its band to the
    // width, which the side arrangement replaces with a column.
    protected override void Update()
    {
        Arrange();
        FitDealId();
    }

    private void Arrange()
    {
        var screen = World.Screen;
        if (_parts is null || _laidOutFor == (screen.Width, screen.Height)) return;
        _laidOutFor = (screen.Width, screen.Height);
        Layout = PlayLayout.For(screen.Width, screen.Height);
        _parts.Scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        _parts.Scaler.ScaleFactor = Layout.Scale;

        foreach (var part in _all)
        {
            part.Design.ApplyTo(part.Rect);
            if (part.Text is not { } t) continue;
            t.FontSize = part.DesignFont;
            t.Alignment = part.DesignAlignment;
        }
        _parts.InPlay.Hint.Content = _designTip;
        _parts.InPlay.Hint.Wrap = true;
        StuckNotice.FitWidth(_parts.Bar.Stuck, StuckNotice.Width);
        switch (Layout.Arrangement)
        {
            case InterfaceArrangement.Compact: ArrangeCompact(); break;
            case InterfaceArrangement.Side: ArrangeSide(); break;
        }
        FitStageNo();
        if (Layout.Arrangement != InterfaceArrangement.Side) _parts.Header.View.FitToScreenSize();
        DealIdSize = _parts.Header.DealId?.FontSize ?? HeaderView.DealIdFontSize;
        _dealFittedFor = default;
    }

    /// <summary>
    /// The deal's ID runs from its place to a gap before whatever stands beside it on its row (the goal
    /// number as drawn, the Retry and Solution buttons), and shrinks to stay on one line there: an ID of a
    /// large stage, or one just copied, is longer than the row's room. Refitted when its text or the goal's changes.
    /// </summary>
    private void FitDealId()
    {
        if (_parts?.Header.DealId is not { } deal) return;
        var goal = _parts.Header.GoalNumber;
        var key = (deal.Content, goal.Content, goal.SceneObject.ActiveSelf);
        if (key == _dealFittedFor) return;
        _dealFittedFor = key;
        var rect = deal.RectTransform;
        var own = rect.DrawnRect;
        float end = Layout.Arrangement == InterfaceArrangement.Side ? PlayLayout.SideWidth : Layout.CanvasWidth - PlayLayout.Margin;
        void Before(CanvasRect other)
        {
            bool beside = other.Y < own.YMax && own.Y < other.YMax && other.XMax > own.X;
            if (beside) end = Math.Min(end, other.X - DealIdGap);
        }
        if (goal.SceneObject.ActiveSelf && !string.IsNullOrEmpty(goal.Content)) Before(DrawnText(goal));
        foreach (var button in (ReadOnlySpan<BrinButton?>)[_parts.Bar.Retry, _parts.Bar.Solve])
            if (button?.SceneObject.GetComponent<RectTransform>() is { } r) Before(r.DrawnRect);
        rect.SizeDelta = rect.SizeDelta with { X = Math.Max(0f, end - own.X) };
        _parts.Header.View.FitOnOneLine(deal, DealIdSize);
    }

    // The part of a one-line text's rectangle its words cover, in canvas units.
    private CanvasRect DrawnText(Text text)
    {
        var r = text.RectTransform.DrawnRect;
        float scale = Canvas.RootOf(text.SceneObject)?.ScaleFactor ?? 1f;
        float width = World.Rendering.Measurer.Measure(text.Content, text.FontSize * scale, text.Face, text.Style) / scale;
        float x = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - width,
            _ => r.X + ((r.Width - width) * 0.5f),
        };
        return r with { X = x, Width = width };
    }

    /// <summary>The stage number ends a gap before the buttons beside it, and shrinks to stay on one line there.</summary>
    private void FitStageNo()
    {
        var h = _parts!.Header;
        var rect = h.StageNo.RectTransform;
        if (Layout.Arrangement != InterfaceArrangement.Side)
        {
            var settings = _parts.InPlay.Settings.SceneObject.GetComponent<RectTransform>()!;
            float settingsLeft = Layout.CanvasWidth + settings.AnchoredPosition.X - settings.SizeDelta.X;
            rect.SizeDelta = rect.SizeDelta with { X = Math.Min(rect.SizeDelta.X, settingsLeft - StageNoGap - rect.AnchoredPosition.X) };
        }
        StageNoSize = h.StageNo.FontSize;
        h.View.FitOnOneLine(h.StageNo, StageNoSize);
    }

    /// <summary>Refits <paramref name="text"/>, the stage number, after its content changed.</summary>
    public void FitStageNo(Text text) => _parts?.Header.View.FitOnOneLine(text, StageNoSize);

    // 450 units across and more: four rows of header, the goal beside the move count, a one-line tip.
    private void ArrangeCompact()
    {
        var (h, p, b) = (_parts!.Header, _parts.InPlay, _parts.Bar);
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        Set(h.StageNo, Place.Corner(topLeft, new Vector2(16, -14), new Vector2(240, 44)), 28f);
        Set(p.Settings, Place.Corner(topRight, new Vector2(-122, -14), new Vector2(104, 44)), 22f);
        Set(p.Restart, Place.Corner(topRight, new Vector2(-14, -14), new Vector2(104, 44)), 22f);
        Set(b.Undo, Place.Corner(topLeft, new Vector2(14, -66), new Vector2(72, 44)));
        Set(b.Redo, Place.Corner(topLeft, new Vector2(92, -66), new Vector2(72, 44)));
        Set(b.Help, Place.Corner(topRight, new Vector2(-14, -66), new Vector2(44, 44)));
        Set(b.Stages, Place.Corner(topRight, new Vector2(-64, -66), new Vector2(92, 44)));
        Set(b.Hint, Place.Corner(topRight, new Vector2(-162, -66), new Vector2(70, 44)));
        Set(b.Moves, Place.Corner(topLeft, new Vector2(18, -116), new Vector2(150, 28)), PlayLayout.CompactLabelSize);
        // A fourth row: the deal's ID, and its Retry and Solution on the right.
        if (h.DealId is { } deal) Set(deal, Place.Corner(topLeft, new Vector2(18, -162), new Vector2(230, 28)), PlayLayout.CompactLabelSize);
        if (b.Solve is { } solve) Set(solve, Place.Corner(topRight, new Vector2(-14, -154), new Vector2(100, 44)));
        if (b.Retry is { } retry) Set(retry, Place.Corner(topRight, new Vector2(-120, -154), new Vector2(76, 44)));
        // "Goal 2048" on one line from the middle: the caption to the number's left.
        Set(h.GoalNumber, new Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), topLeft, new Vector2(-10, -112), new Vector2(140, 36)), 34f);
        Set(h.GoalCaption, new Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(70, 28)), PlayLayout.CompactLabelSize);
        h.GoalNumber.Alignment = TextAnchor.MiddleLeft;
        h.GoalCaption.Alignment = TextAnchor.MiddleRight;
        Foot(p.Hint, b.Note, b.Stuck, PlayLayout.Margin, PlayLayout.Margin);
        p.Hint.Content = ShortTip;
        p.Hint.FontSize = PlayLayout.CompactLabelSize;
        b.Note.FontSize = PlayLayout.CompactLabelSize;
        if (_parts.Notice is { } notice) notice.AnchoredPosition = new Vector2(0, -PlayLayout.CompactHeaderHeight);
    }

    // A column on the left: the numbers, then two buttons a row (the deal's Retry and Solution under the
    // stage select); the tips, the hint's note and the stuck notice under the board.
    private void ArrangeSide()
    {
        var (h, p, b) = (_parts!.Header, _parts.InPlay, _parts.Bar);
        var topLeft = new Vector2(0, 1);
        float column = PlayLayout.SideWidth + PlayLayout.Margin;
        // The band behind the column's texts, over the column's height.
        Set(h.View, new Place(new Vector2(0, 0), new Vector2(0, 1), topLeft, Vector2.Zero, new Vector2(column, 0)));
        const float x0 = 16f, x1 = 132f, w = 108f;
        Set(h.StageNo, Place.Corner(topLeft, new Vector2(x0, -16), new Vector2(PlayLayout.SideWidth - x0, 44)));
        // The deal's ID under the stage number it names, high in the column where the band is dark: it stays
        // through the clear, over the confetti.
        if (h.DealId is { } deal) Set(deal, Place.Corner(topLeft, new Vector2(x0 + 2, -60), new Vector2(PlayLayout.SideWidth - x0 - 2, 26)));
        Set(h.GoalNumber, new Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(PlayLayout.SideWidth - 20, 56)));
        Set(b.Moves, Place.Corner(topLeft, new Vector2(x0 + 2, -176), new Vector2(PlayLayout.SideWidth - x0, 30)));
        Set(p.Settings, Place.Corner(topLeft, new Vector2(x0, -216), new Vector2(w, 48)), 22f);
        Set(p.Restart, Place.Corner(topLeft, new Vector2(x1, -216), new Vector2(w, 48)), 22f);
        Set(b.Undo, Place.Corner(topLeft, new Vector2(x0, -272), new Vector2(w, 44)));
        Set(b.Redo, Place.Corner(topLeft, new Vector2(x1, -272), new Vector2(w, 44)));
        Set(b.Hint, Place.Corner(topLeft, new Vector2(x0, -324), new Vector2(w, 44)));
        Set(b.Stages, Place.Corner(topLeft, new Vector2(x1, -324), new Vector2(w, 44)));
        if (b.Retry is { } retry) Set(retry, Place.Corner(topLeft, new Vector2(x0, -376), new Vector2(w, 44)));
        if (b.Solve is { } solve) Set(solve, Place.Corner(topLeft, new Vector2(x1, -376), new Vector2(w, 44)));
        Set(b.Help, Place.Corner(topLeft, new Vector2(x0, -428), new Vector2(w, 44)));
        Foot(p.Hint, b.Note, b.Stuck, column, PlayLayout.Margin);
        if (_parts.Notice is { } notice) notice.AnchoredPosition = new Vector2(column * 0.5f, -PlayLayout.Margin);
    }

    /// <summary>
    /// The tip, the hint's note above it and the stuck notice above that, across the board's room: the notice
    /// as wide as it is designed where there is room, else the room's width but a sliver either side.
    /// </summary>
    private void Foot(Text tip, Text note, StuckNotice.Parts stuck, float left, float right)
    {
        var bottom = new Vector2(0, 0);
        var across = new Vector2(1, 0);
        var pivot = new Vector2(0.5f, 0);
        float x = (left - right) * 0.5f;
        Set(tip, new Place(bottom, across, pivot, new Vector2(x, 16), new Vector2(-(left + right + 16), 30)));
        Set(note, new Place(bottom, across, pivot, new Vector2(x, 48), new Vector2(-(left + right + 16), 30)));
        var card = stuck.Notice.GetComponent<RectTransform>()!;
        card.AnchoredPosition = new Vector2(x, 84);
        // The board's room and its margins, but a sliver either side.
        StuckNotice.FitWidth(stuck, Layout.CanvasWidth - left - right + (2f * (PlayLayout.Margin - NoticeSliver)));
    }

    /// <summary>What a narrow window leaves beside the stuck notice, in canvas units: its buttons need all the rest.</summary>
    private const float NoticeSliver = 4f;

    private static void Set(Component part, Place place, float? font = null)
    {
        var rect = part.SceneObject.GetComponent<RectTransform>()!;
        place.ApplyTo(rect);
        if (font is not { } size) return;
        var text = part as Text ?? part.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.FontSize = size;
    }
}
