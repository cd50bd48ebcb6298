/*
 * Builds one gallery page and keeps it moving. KitPage.Build creates the camera and canvas, then
 * stacks a title, two cards of animated displays and a dialog card at fixed offsets from the top.
 * The number and gauge cards each get a driver component on their own object, which receives its
 * displays through Configure and from then on sets new targets from its Update. The dialog card
 * works by events instead: a click makes a new dialog, and the selection handler writes the answer
 * into a label on the card and closes the dialog.
 */
using System.Numerics;
using Brindle.Effects;
using Brindle.UserInterfaces;
using Brindle.UserInterfaces.BrinNumberImpl;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Gallery;

/// <summary>
/// The kit's page: a title shaded by a gradient effect, number displays running to new targets, a gauge
/// filling and changing its picture, and a button that opens a dialog and prints its result. Taps and
/// drags anywhere show the tap effect.
/// </summary>
internal static class KitPage
{
    public const string Title = "Brindle kit";

    private static readonly Color s_positive = Color.FromBytes(0x3F, 0xA8, 0x6B);

    public static void Build(World world)
    {
        var camera = GalleryLayout.Camera(Color.FromBytes(34, 40, 86), Color.FromBytes(120, 70, 120));
        var canvas = GalleryLayout.Canvas(world, camera);
        // The page is laid out for 540 × 960: a landscape window shows it whole, scaled to its height.
        canvas.SceneObject.AddComponent<AdaptiveCanvasScaler>().FollowsScreen = true;
        var page = canvas.Transform;

        // The offsets are set by hand, so changing one card's height means moving what follows:
        // the number card starts at 160 and is 200 high, ending at 360, and the gauge card starts
        // at 380.
        AddTitle(page);
        GalleryLayout.Label(page, 120, new Vector2(500, 26), "Tap or drag anywhere for the tap effect", 17f, GalleryLayout.Caption);
        AddNumbers(page, top: 160);
        AddGauge(page, top: 380);
        AddDialogButton(world, page, top: 610);
        GalleryLayout.Label(page, 880, new Vector2(500, 26), "Tab or › for the next page", 16f, GalleryLayout.Caption);
    }

    private static void AddTitle(Transform page)
    {
        var title = UiBuilder.Text(GalleryLayout.Top("Title", page, 30, new Vector2(520, 84)), Title, 68f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.Wrap = false;
        var gradient = title.SceneObject.AddComponent<GradientColor>();
        // Gold at the top to coral at the foot, turning pinker from left to right.
        gradient.ColorTop = Color.FromBytes(255, 236, 110);
        gradient.ColorBottom = Color.FromBytes(255, 96, 64);
        gradient.ColorLeft = Color.White;
        gradient.ColorRight = Color.FromBytes(255, 170, 255);
    }

    private static void AddNumbers(Transform page, float top)
    {
        var card = GalleryLayout.Card(page, "Number display", top, 200).Transform;
        var grouped = Number(card, 54, 46f, separate: true);
        var plain = Number(card, 116, 30f, separate: false);
        // Two lines where the target is long: the caption stays inside its card.
        var target = GalleryLayout.Label(card, 148, new Vector2(460, 44), "", 16f, GalleryLayout.Caption);
        target.Wrap = true;
        var driver = card.SceneObject.AddComponent<NumberDriver>();
        driver.Configure(grouped, plain, target);
    }

    /// <summary>
    /// Puts three components on one object and links them in a chain: the BrinNumber has the
    /// BrinNumberText as its Digits, which has the Text as its Label. Callers keep only the
    /// BrinNumber and set its Number.
    /// </summary>
    private static BrinNumber Number(Transform card, float top, float size, bool separate)
    {
        var text = GalleryLayout.Label(card, top, new Vector2(460, size + 8), "0", size, Color.White, FontStyle.Bold);
        var digits = text.SceneObject.AddComponent<BrinNumberText>();
        digits.Label = text;
        digits.SeparateEach3Digits = separate;
        var number = text.SceneObject.AddComponent<BrinNumber>();
        number.Digits = digits;
        return number;
    }

    private static void AddGauge(Transform page, float top)
    {
        var card = GalleryLayout.Card(page, "Gauge bar", top, 200).Transform;
        // Each row pairs an upper limit with a picture, in rising order. Of the driver's targets,
        // 0.3 and 0.1 fall in green, 0.62 in yellow and 0.97 in red. The caption below repeats
        // 0.40 and 0.75 as plain text, so change both together.
        GaugeCondition[] rows =
        [
            new(0.4f, GalleryPictures.Bar("Green", Color.FromBytes(70, 200, 110))),
            new(0.75f, GalleryPictures.Bar("Yellow", Color.FromBytes(235, 200, 60))),
            new(1f, GalleryPictures.Bar("Red", Color.FromBytes(225, 80, 70))),
        ];
        var gauge = GaugeLayout.Build(card, rows, enableEasing: true, new Color(0f, 0f, 0f, 0.45f), Color.White);
        var rect = gauge.GetComponent<RectTransform>()!;
        // Both anchors meet at the card's top centre, which makes SizeDelta the bar's full size
        // and the -80 a distance down from the top edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -80);
        rect.SizeDelta = new Vector2(440, 34);

        var readout = GalleryLayout.Label(card, 112, new Vector2(460, 30), "", 24f, Color.White, FontStyle.Bold);
        var figure = readout.SceneObject.AddComponent<BrinNumberText>();
        figure.Label = readout;
        figure.SeparateEach3Digits = true;
        GalleryLayout.Label(card, 150, new Vector2(460, 22), "green to 0.40, yellow to 0.75, red above; it fades at the bottom", 15f, GalleryLayout.Caption);
        card.SceneObject.AddComponent<GaugeDriver>().Configure(gauge, figure);
    }

    private static void AddDialogButton(World world, Transform page, float top)
    {
        var card = GalleryLayout.Card(page, "Dialog", top, 190).Transform;
        var button = UiBuilder.Button(GalleryLayout.Top("Open", card, 52, new Vector2(280, 64)), "Open a dialog", s_positive, Color.White, 26f);
        button.ClickSound = "Click";
        var result = GalleryLayout.Label(card, 132, new Vector2(460, 30), "Result: none yet", 22f, Color.White);
        button.OnClick.AddListener(_ => OpenDialog(world, page, result));
    }

    /// <summary>
    /// Runs on each click. The dialog is placed under the page, not the card, and if none can be
    /// made the result label keeps its last text.
    /// </summary>
    private static void OpenDialog(World world, Transform page, Text result)
    {
        var dialog = DialogTemplate.Instantiate(world, page);
        if (dialog is null) return;
        dialog.Title = "Keep this stage?";
        dialog.PositiveText = "Keep";
        dialog.NegativeText = "Discard";
        var note = new SceneObject("Note");
        var rect = note.AddComponent<RectTransform>();
        // Anchored to both top corners with a width delta of 0, the note takes its parent's full
        // width; with the pivot on its top edge it hangs 120 units down from there.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 120);
        var text = note.AddComponent<Text>();
        text.Content = "Choose a button, or tap outside to cancel.\nThe result is printed on the page.";
        text.FontSize = 19f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = GalleryLayout.Caption;
        text.RaycastTarget = false;
        dialog.AddContentView(note);
        // Added before Show, so the handler is in place by the time the dialog appears. It prints
        // the choice both by name and by its integer value.
        dialog.OnSelected.AddListener(r =>
        {
            result.Content = $"Result: {r} ({(int)r})";
            world.Log.Info($"Dialog on the kit page: {result.Content}");
            dialog.Close();
        });
        dialog.Show();
    }
}

/// <summary>Gives the page's number displays a new target every few seconds.</summary>
internal sealed class NumberDriver : Component
{
    private const float Period = 2.6f;
    private static readonly long[] s_targets = [1_234_567, 980, 98_765_432, 42_000, 0];

    private BrinNumber? _grouped;
    private BrinNumber? _plain;
    private Text? _target;
    private float _wait;
    private int _next;

    public void Configure(BrinNumber grouped, BrinNumber plain, Text target)
    {
        _grouped = grouped;
        _plain = plain;
        _target = target;
    }

    /// <summary>
    /// The wait starts at 0, so the first target is set on the first update after Configure. Later
    /// ones come on the first frame at which 2.6 seconds have run out, and the five targets repeat
    /// after about 13 seconds.
    /// </summary>
    protected override void Update()
    {
        _wait -= World.Time.DeltaTime;
        if (_wait > 0 || _grouped is null || _plain is null || _target is null) return;
        _wait = Period;
        // The index only grows and the remainder wraps it: 4 picks the last target, 0, and 5 picks
        // 1,234,567 again.
        long value = s_targets[_next++ % s_targets.Length];
        _grouped.Number = value;
        _plain.Number = value;
        _target.Content = $"target {value:N0}: an eighth of the way per frame, above grouped, below plain";
    }
}

/// <summary>Moves the gauge to a new fill every second and a half, fading it at the lowest, and prints the fill shown.</summary>
internal sealed class GaugeDriver : Component
{
    private const float Period = 1.6f;
    private static readonly float[] s_targets = [0.3f, 0.62f, 0.97f, 0.1f];

    private GaugeBar? _gauge;
    private BrinNumberText? _figure;
    private float _wait;
    private int _next;

    public void Configure(GaugeBar gauge, BrinNumberText figure)
    {
        _gauge = gauge;
        _figure = figure;
    }

    protected override void Update()
    {
        if (_gauge is null || _figure is null) return;
        // Read every frame, ahead of the timer check, so the figure follows the fill the gauge
        // currently reports rather than the target it was last given.
        _figure.SetFloat(_gauge.CurrentRatio);
        _wait -= World.Time.DeltaTime;
        if (_wait > 0) return;
        _wait = Period;
        float target = s_targets[_next++ % s_targets.Length];
        _gauge.Ratio = target;
        // Only the 0.1 target is below 0.2, so the fade lasts for that one step and the next
        // target, 0.3, sets the blend back to 0.
        _gauge.BlendRatio = target < 0.2f ? 0.6f : 0f;
    }
}
