using System.Numerics;
using App.Libs.GameDatas;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace App.GameScene.UI;

/// <summary>
/// How to play, in three short cards with a picture each: moving a ball, equal balls fusing down the tube,
/// goal tubes with a padlock. A player's first start shows them once the board is open; they are
/// remembered once seen (<see cref="PlayRecords.HowToPlaySeen"/>), whether gone through or skipped, and
/// the key help opens them again. An input layer over the board: Enter, Space or → go on, ← goes back,
/// Escape or Skip closes them; Tab moves between Skip and Next.
/// </summary>
public sealed class HowToPlayPanel : Component
{
    /// <summary>Each card's title and text, in order.</summary>
    public static readonly IReadOnlyList<(string Title, string Text)> Cards =
    [
        ("Move a ball", "Click a tube to lift its top ball, then click another tube to drop it there: onto a tube with room, or onto a ball of the same number. Keys 1–9 and 0 pick tubes too."),
        ("Equal balls fuse", "Two equal balls that meet fuse into one of the next number, and the fusion runs on down the tube for as long as the two top balls are equal."),
        ("Goal tubes", "A tube with a padlock is a goal: leave it exactly one ball of the number on its plate, and it unlocks and flies off. Meet every goal to clear the stage; without padlocks, leave one ball of the goal number shown at the top."),
    ];

    public const string NextLabel = "Next";
    public const string DoneLabel = "Play";
    public const string SkipLabel = "Skip";

    /// <summary>
    /// Whether a first start shows the cards by itself: set for a player's run of the window, left off for
    /// runs that options drive (a chosen stage, moves, keys, screenshots, frame counts), the tests and
    /// the headless player, which nothing must stop on the way.
    /// </summary>
    public static bool OfferOnFirstStart { get; set; }

    [Serialized] private SceneObject[] _cards = [];
    [Serialized] private BrinButton _next = null!;
    [Serialized] private BrinButton _skip = null!;
    [Serialized] private Text _page = null!;
    private int _card;
    private bool _offerChecked;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Whether this scene has already looked whether to show the cards by itself (or they were opened).</summary>
    internal bool OfferChecked => _offerChecked || !OfferOnFirstStart;

    /// <summary>The card shown, from 0.</summary>
    public int Card => _card;

    public BrinButton NextButton => _next;
    public BrinButton SkipButton => _skip;

    public static HowToPlayPanel Build(Transform root)
    {
        var backdrop = ScreenStyle.Panel("HowToPlay", root);
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 660));
        UiBuilder.Image(window, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.05f);
        UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 50)), "How to play", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var cards = new SceneObject[Cards.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = BuildCard(window.Transform, i);
        var page = UiBuilder.Text(UiBuilder.At("Page", window.Transform, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(200, 28)), "", 18f, ScreenStyle.Ink);
        var skip = UiBuilder.Button(UiBuilder.At("Skip", window.Transform, new Vector2(0.5f, 0), new Vector2(-110, 50), new Vector2(180, 60)), SkipLabel, Color.White, ScreenStyle.Ink, 26f);
        var next = UiBuilder.Button(UiBuilder.At("Next", window.Transform, new Vector2(0.5f, 0), new Vector2(110, 50), new Vector2(180, 60)), NextLabel, ScreenStyle.Accent, ScreenStyle.Ink, 26f);
        foreach (var b in (ReadOnlySpan<BrinButton>)[skip, next])
        {
            b.ClickSound = ScreenStyle.ClickSound;
            b.ClickSensitivity = BrinButton.Sensitivity.Sensitive;
        }
        var panel = backdrop.AddComponent<HowToPlayPanel>();
        (panel._cards, panel._next, panel._skip, panel._page) = (cards, next, skip, page);
        next.OnClick.AddListener(_ => panel.Next());
        skip.OnClick.AddListener(_ => panel.Close());
        var layer = backdrop.GetComponent<InputLayer>()!;
        layer.OnEscape = () => skip.Click();
        layer.OnKey = panel.OnKey;
        // The panel waits inactive; its neighbour on the always active root watches for a first start.
        root.SceneObject.AddComponent<HowToPlayOffer>().Configure(panel);
        backdrop.SetActive(false);
        return panel;
    }

    /// <summary>Opens the cards on the first.</summary>
    public void Open()
    {
        _offerChecked = true;
        Show(0);
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the cards and remembers that they have been seen.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        PlayRecords.MarkHowToPlaySeen();
    }

    /// <summary>The next card; past the last, closes.</summary>
    public void Next()
    {
        if (_card + 1 < _cards.Length) Show(_card + 1);
        else Close();
    }

    public void Back() => Show(Math.Max(0, _card - 1));

    /// <summary>On a first start that offers them, the cards open once nothing else covers the board: the curtain is open and play has begun.</summary>
    internal void OfferIfFirstStart()
    {
        if (_offerChecked || !OfferOnFirstStart || World.InputLayers.BoardCovered) return;
        _offerChecked = true;
        if (!PlayRecords.HowToPlaySeen) Open();
    }

    private void OnKey(KeyPress press)
    {
        if (press.Key is Key.Right or Key.Enter or Key.Space && !press.With(KeyModifiers.Alt)) _next.Click();
        else if (press.Key == Key.Left) Back();
    }

    private void Show(int card)
    {
        _card = card;
        for (int i = 0; i < _cards.Length; i++) _cards[i].SetActive(i == card);
        _page.Content = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{card + 1} / {_cards.Length}");
        if (_next.Text is { } label) label.Content = card + 1 < _cards.Length ? NextLabel : DoneLabel;
    }

    private static SceneObject BuildCard(Transform window, int index)
    {
        var card = UiBuilder.Fill("Card" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), window);
        var (title, text) = Cards[index];
        UiBuilder.Text(UiBuilder.At("CardTitle", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(440, 40)), title, 26f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var picture = HowToPlayPictures.Ground(card.Transform, new Vector2(0, -250), new Vector2(440, 250));
        switch (index)
        {
            case 0: MovePicture(picture); break;
            case 1: FusePicture(picture); break;
            default: GoalPicture(picture); break;
        }
        var body = UiBuilder.Text(UiBuilder.At("Text", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(440, 130)), text, 19f, ScreenStyle.Ink, TextAnchor.UpperCenter);
        body.Wrap = true;
        return card.SceneObject;
    }

    // A 2 lifted out of one tube, on its way to another that has room.
    private static void MovePicture(RectTransform picture)
    {
        HowToPlayPictures.Tube(picture, new Vector2(-110, -100), 3, 8, 4);
        HowToPlayPictures.BallAt(picture, new Vector2(-110, 95), 2);
        HowToPlayPictures.Arrow(picture, new Vector2(0, 95));
        HowToPlayPictures.Tube(picture, new Vector2(110, -100), 3, 16);
    }

    // A 2 dropped onto 8, 4, 2: 2 and 2 make 4, 4 and 4 make 8, 8 and 8 make 16.
    private static void FusePicture(RectTransform picture)
    {
        HowToPlayPictures.BallAt(picture, new Vector2(-110, 95), 2);
        HowToPlayPictures.Tube(picture, new Vector2(-110, -100), 3, 8, 4, 2);
        HowToPlayPictures.Arrow(picture, new Vector2(0, 0));
        HowToPlayPictures.Tube(picture, new Vector2(110, -100), 3, 16);
    }

    // A goal tube of 16 holding an 8, given another 8: one 16 in it, the padlock drops and it goes.
    private static void GoalPicture(RectTransform picture)
    {
        HowToPlayPictures.BallAt(picture, new Vector2(-110, 95), 8);
        HowToPlayPictures.Tube(picture, new Vector2(-110, -50), 2, 8);
        HowToPlayPictures.Goal(picture, new Vector2(-110, -50), 16, locked: true);
        HowToPlayPictures.Arrow(picture, new Vector2(0, 0));
        HowToPlayPictures.Tube(picture, new Vector2(110, -50), 2, 16);
        HowToPlayPictures.Goal(picture, new Vector2(110, -50), 16, locked: false);
    }
}

/// <summary>Opens the how-to-play cards on a first start (see <see cref="HowToPlayPanel.OfferOnFirstStart"/>), once.</summary>
public sealed class HowToPlayOffer : Component
{
    [Serialized] private HowToPlayPanel? _panel;

    internal void Configure(HowToPlayPanel panel) => _panel = panel;

    protected override void Update()
    {
        if (_panel is not { IsAlive: true } panel) return;
        panel.OfferIfFirstStart();
        if (panel.OfferChecked) Enabled = false;
    }
}
