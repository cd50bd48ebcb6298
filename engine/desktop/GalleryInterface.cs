/*
 * Builds the gallery's interface panel as a tree of scene objects under one screen-space canvas.
 * Build makes sure an event dispatcher exists, sets up the canvas and its scaling, then adds the
 * panel and fills it from top to bottom. Most children are placed by Place, from the parent's
 * top-left corner, while the parts of the slider and scroll view use Stretch to follow their
 * parent's size. The tint row's measurements are shared with TintButtonSample, so the point it
 * returns stays on the button when the row is changed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The gallery's interface canvas, laid out for 540×960 in the lower part of the window: a button in each
/// tint state, a slider, a scroll view over rich text and a working button that plays a sound.
/// </summary>
internal static class GalleryInterface
{
    /// <summary>Where the panel starts, in canvas units from the top; the world part of the gallery sits above.</summary>
    public const float PanelTop = 418f;

    /// <summary>
    /// The panel's size in canvas units. PanelTop plus PanelHeight is 950, which leaves 10 units
    /// free below the panel on the 960-high layout.
    /// </summary>
    private const float PanelWidth = 520f;
    private const float PanelHeight = 532f;
    private const float Margin = 12f;

    // Far enough apart to tell the states at a glance.
    private static readonly ColorBlock s_tints = new(
        NormalColor: Color.FromBytes(70, 110, 200),
        HighlightedColor: Color.FromBytes(110, 160, 245),
        PressedColor: Color.FromBytes(36, 58, 115),
        SelectedColor: Color.FromBytes(225, 150, 55),
        DisabledColor: Color.FromBytes(125, 125, 135, 140),
        ColorMultiplier: 1f,
        FadeDuration: 0.1f);

    /// <summary>
    /// The text has to stay taller than the 276-unit viewport, or there would be nothing to scroll;
    /// its last paragraph tells the reader that the end is reached.
    /// </summary>
    private const string Story =
        "<b>Scroll view.</b> This text is taller than its viewport: roll the wheel over it or drag it up and down. " +
        "What leaves the viewport is clipped at its edges.\n\n" +
        "<b>Rich text</b> mixes <i>italics</i>, <b>bold</b>, <b><i>both at once</i></b> and " +
        "<color=#FFD866>coloured words</color> within one paragraph, and <color=#7FE0FF>a colour can hold " +
        "<b>bold</b> inside it</color>. Lines wrap at the width of the view.\n\n" +
        "<b>Tubes and balls.</b> Pour a ball onto another of the same number and they fuse into one of twice " +
        "the value. <i>Plan ahead:</i> a tube that fills up with mismatched balls blocks the way.\n\n" +
        "<b>Numbers.</b> Balls start at <b>2</b> and double with every fusion: 4, 8, 16 and on up to " +
        "<color=#FFD866><b>65536</b></color>. <i>Every stage can be cleared;</i> some only one way.\n\n" +
        "<b>Undo and hints.</b> A wrong pour can be taken back, and a hint shows one good move when you are " +
        "stuck. <i>Neither costs anything but pride.</i>\n\n" +
        "<color=#FF9AA8><b>Last paragraph.</b></color> When you can read this line the scroll view has reached " +
        "its end, and the text stops moving.";

    public static void Build(World world)
    {
        // A dispatcher is added only when the world has none, so building the panel in a world
        // that already has one does not add a second.
        if (world.Interface.Dispatcher is null) new SceneObject("Events").AddComponent<EventDispatcher>();

        var root = new SceneObject("Interface");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Matches the layout size, so at a 540×960 window one canvas unit is one pixel.
        // TintButtonSample's result in window pixels depends on this.
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        scaler.MatchWidthOrHeight = 0.5f;

        // Anchored to the bottom centre so the panel keeps its place under the world part at any window size.
        var panel = new SceneObject("Panel", root.Transform);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(PanelWidth, PanelHeight);
        // With anchor and pivot at the bottom, y is the gap under the panel: 960 - 418 - 532 = 10.
        // The panel's top edge then falls at PanelTop.
        rect.AnchoredPosition = new Vector2(0, 960f - PanelTop - PanelHeight);
        var background = panel.AddComponent<Image>();
        background.Shape = ShapeKind.RoundedRectangle;
        background.Corner = 0.04f;
        // The background is only decoration and must not catch the pointer.
        background.RaycastTarget = false;
        var shade = panel.AddComponent<VerticalGradient>();
        shade.Top = Color.FromBytes(22, 28, 52, 150);
        shade.Bottom = Color.FromBytes(10, 12, 26, 215);

        AddLabel(panel, "Interface canvas", Margin, 10, PanelWidth - 2 * Margin, 24, 18, FontStyle.Bold, TextAnchor.MiddleLeft);
        // The tops given from here on are measured from the panel's top edge. The rows must not
        // overlap: the scroll view ends at 146 + 296 = 442, above the sound button at 458.
        AddTintButtons(panel, TintRowTop);
        AddSlider(panel, top: 100);
        AddScrollView(panel, top: 146, height: 296);
        AddSoundButton(panel, top: 458);
    }

    /// <summary>
    /// Both AddTintButtons and TintButtonSample use these values. For index 0 the sample is x = 10
    /// + 12 + 47.2, cut to 69, and y = 418 + 42 + 6 = 466.
    /// </summary>
    private const float TintRowTop = 42f;
    private const float TintButtonHeight = 44f;
    private const float TintGap = 6f;
    /// <summary>
    /// Must equal the number of entries in the table in AddTintButtons, as the width is divided by
    /// this count while the loop runs over the table.
    /// </summary>
    private const int TintStates = 5;
    /// <summary>
    /// What the margins and the four gaps leave, shared by five buttons: (520 - 24 - 24) / 5 =
    /// 94.4.
    /// </summary>
    private static float TintButtonWidth => (PanelWidth - 2 * Margin - TintGap * (TintStates - 1)) / TintStates;

    /// <summary>A point on the <paramref name="index"/>th tint button, clear of its label, in window pixels at 540×960.</summary>
    internal static (int X, int Y) TintButtonSample(int index) =>
        ((int)((540f - PanelWidth) * 0.5f + Margin + index * (TintButtonWidth + TintGap) + TintButtonWidth * 0.5f),
         (int)(PanelTop + TintRowTop + 6f));

    private static void AddTintButtons(SceneObject panel, float top)
    {
        (SelectionState State, string Name)[] states =
        [
            (SelectionState.Normal, "Normal"),
            (SelectionState.Highlighted, "Highlighted"),
            (SelectionState.Pressed, "Pressed"),
            (SelectionState.Selected, "Selected"),
            (SelectionState.Disabled, "Disabled"),
        ];
        float width = TintButtonWidth;
        for (int i = 0; i < states.Length; i++)
        {
            // Each button starts one width and one gap after the last: the second at 12 + 94.4 + 6
            // = 112.4.
            var obj = Place(panel, $"{states[i].Name} Button", Margin + i * (width + TintGap), top, width, TintButtonHeight);
            AddButtonImage(obj);
            var button = obj.AddComponent<PinnedStateButton>();
            button.Colors = s_tints;
            button.Pinned = states[i].State;
            // The disabled one is disabled for real; the others hold their state whatever the pointer does.
            button.Interactable = states[i].State != SelectionState.Disabled;
            AddLabel(obj, states[i].Name, 0, 0, width, TintButtonHeight, 13, FontStyle.Regular, TextAnchor.MiddleCenter);
        }
    }

    private static void AddSlider(SceneObject panel, float top)
    {
        AddLabel(panel, "Slider", Margin, top, 70, 32, 15, FontStyle.Regular, TextAnchor.MiddleLeft);
        var obj = Place(panel, "Slider", 90, top, 340, 32);
        // An invisible face over the whole row, so a press anywhere along it moves the handle.
        var area = obj.AddComponent<Image>();
        // The face is invisible but keeps its default raycast setting, unlike the decorative
        // images, which turn it off.
        area.Color = Color.Clear;
        var slider = obj.AddComponent<Slider>();

        // Anchored across the full width at mid-height: no extra width, and a height of 8 units.
        var track = Stretch(new SceneObject("Track", obj.Transform), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 8));
        var trackImage = track.AddComponent<Image>();
        trackImage.Shape = ShapeKind.RoundedRectangle;
        trackImage.Corner = 0.5f;
        trackImage.Color = Color.FromBytes(255, 255, 255, 60);
        // The fill starts out covering the whole track; the slider is handed its rectangle below.
        var fill = Stretch(new SceneObject("Fill", track.Transform), Vector2.Zero, Vector2.One, Vector2.Zero);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ShapeKind.RoundedRectangle;
        fillImage.Corner = 0.5f;
        fillImage.Color = Color.FromBytes(110, 200, 255);

        // The handle travels over the track's length and sits centred on it.
        var handleArea = Stretch(new SceneObject("Handle Area", obj.Transform), Vector2.Zero, Vector2.One, Vector2.Zero);
        // Both anchors are the same point, so the size is a fixed 24 by 24 and does not stretch
        // with the area.
        var handle = Stretch(new SceneObject("Handle", handleArea.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 24));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Shape = ShapeKind.Circle;

        // The slider has to be told which parts are its own: the graphic it tints, the rectangle
        // that shows the amount and the one that travels.
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();

        var value = AddLabel(panel, "", 440, top, 68, 32, 15, FontStyle.Bold, TextAnchor.MiddleRight);
        // The listener keeps the label in step with later changes. The label is also set directly
        // after the starting value, so it reads 60% whether or not that assignment raises the
        // event.
        slider.OnValueChanged.AddListener(v => value.Content = Percent(v));
        slider.Value = 0.6f;
        value.Content = Percent(slider.Value);
    }

    /// <summary>
    /// Takes a fraction and gives whole percent, written the same in every culture. MathF.Round
    /// sends exact halves to the even number, so 0.125 gives 12%.
    /// </summary>
    private static string Percent(float value) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(value * 100f)}%");

    /// <summary>
    /// Three layers: a visible frame, a transparent viewport inside it that takes the pointer, and
    /// the text, which is the viewport's child and the view's content.
    /// </summary>
    private static void AddScrollView(SceneObject panel, float top, float height)
    {
        var frame = Place(panel, "Scroll Frame", Margin, top, PanelWidth - 2 * Margin, height);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Shape = ShapeKind.RoundedRectangle;
        frameImage.Corner = 0.03f;
        frameImage.Color = Color.FromBytes(0, 0, 0, 70);
        frameImage.RaycastTarget = false;

        const float inset = 10f;
        // A negative size delta shrinks the viewport within its frame: 20 units less each way
        // leaves 10 on every side, so it is 476 by 276.
        var viewport = Stretch(new SceneObject("Scroll View", frame.Transform), Vector2.Zero, Vector2.One, new Vector2(-2 * inset, -2 * inset));
        // Takes the wheel and drags between the lines of text too.
        viewport.AddComponent<Image>().Color = Color.Clear;
        var view = viewport.AddComponent<ScrollView>();

        // Components wake once the scene has loaded, so the rectangle is added here rather than left to the text.
        var content = new SceneObject("Text", viewport.Transform);
        var rect = content.AddComponent<RectTransform>();
        var body = content.AddComponent<Text>();
        // Anchored along the viewport's top edge with the pivot at its own top, the text keeps the
        // view's width and grows downwards. The height of 10 is only a start, as FitHeight is on.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 10);
        body.FontSize = 16;
        body.FitHeight = true;
        body.Content = Story;
        body.Color = Color.FromBytes(235, 238, 245);
        view.Content = rect;
    }

    private static void AddSoundButton(SceneObject panel, float top)
    {
        const float width = 220f;
        // Half of what the button leaves of the panel's width goes on each side: (520 - 220) / 2 =
        // 150.
        var obj = Place(panel, "Sound Button", (PanelWidth - width) * 0.5f, top, width, 50);
        AddButtonImage(obj);
        var button = obj.AddComponent<Button>();
        button.Colors = s_tints;
        var sound = obj.AddComponent<AudioSource>();
        sound.Clip = GalleryAssets.Blip();
        // The source sits on the button's own object, so the two live and go together.
        button.OnClick.AddListener(sound.Play);
        AddLabel(obj, "Play a sound", 0, 0, width, 50, 18, FontStyle.Bold, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Gives the tint buttons and the sound button the same face. It sets no colour, since the
    /// button's ColorBlock supplies the tints.
    /// </summary>
    private static void AddButtonImage(SceneObject obj)
    {
        var image = obj.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.Corner = 0.2f;
    }

    private static Text AddLabel(SceneObject parent, string content, float left, float top, float width, float height,
        float size, FontStyle style, TextAnchor alignment)
    {
        var text = Place(parent, "Label", left, top, width, height).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Style = style;
        text.Alignment = alignment;
        // Labels stay on one line, and they ignore the pointer so that a press on a button's
        // caption reaches the button beneath.
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A child placed by its top-left corner, measured from the parent's top-left corner.</summary>
    private static SceneObject Place(SceneObject parent, string name, float left, float top, float width, float height)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        // Anchor and pivot are both the top-left corner, so the position is the distance between
        // the two corners. Canvas y runs up, hence the minus sign: left 12, top 100 becomes (12,
        // -100).
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(left, -top);
        rect.SizeDelta = new Vector2(width, height);
        return obj;
    }

    /// <summary>
    /// Sizes a child by its parent: the span between the anchors plus sizeDelta. A zero delta fills
    /// that span, a negative one insets it, and where the anchors meet the delta is the size
    /// itself. It adds the RectTransform, so pass an object that has none yet; the same object is
    /// returned for chaining.
    /// </summary>
    private static SceneObject Stretch(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        return obj;
    }
}
