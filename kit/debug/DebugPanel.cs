using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brindle.UserInterfaces;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using INotifyPropertyChanged = System.ComponentModel.INotifyPropertyChanged;

namespace Brindle.Debug;

/// <summary>
/// The in-game debug panel: lists the options of every registered container by category, sorted, with a
/// slider and stepper for numbers, a picker for enumerations, a switch for booleans and a button for actions.
/// F1 opens and closes it, whatever else is open; Escape closes it too. It draws above the game, its
/// windows and the curtain, and is an input layer like them: while open it takes every key and tap, Tab
/// and Enter work its buttons, and the board hears nothing. What it opens (the advertisement SDK's
/// debugger) comes above it. It works in unscaled time: a slowed game does not slow the panel.
/// </summary>
public sealed class DebugPanel : Component
{
    public const Key ToggleKey = Key.F1;

    /// <summary>The panel's canvas order: above the game and its banners, beneath the platform's own screens it may open.</summary>
    public const int SortingOrder = OverlayOrder.Tools;

    private static readonly Color s_back = new(0.05f, 0.06f, 0.10f, 0.93f);
    private static readonly Color s_ink = Color.White;
    private static readonly Color s_dim = Color.FromBytes(0xA8, 0xB0, 0xC8);
    private static readonly Color s_control = Color.FromBytes(0x3A, 0x44, 0x66);
    private static readonly Color s_accent = Color.FromBytes(0xFF, 0xC8, 0x57);

    // The face is white and the tint gives its colour, so the button Tab has focused shows plainly.
    private static readonly ColorBlock s_buttonTints = new(
        s_control, Color.Lerp(s_control, Color.White, 0.1f), Color.Lerp(s_control, s_accent, 0.6f),
        Color.Lerp(s_control, s_accent, 0.45f), s_control.WithAlpha(0.5f), 1f, 0.05f);

    /// <summary>
    /// May still point at a destroyed panel or one from an earlier world, so read it through
    /// Instance, which filters both out.
    /// </summary>
    private static DebugPanel? s_instance;
    // Each container with its type, kept as registered so the trimmer keeps the members the panel reads.
    private static readonly List<Registered> s_containers = [];

    private sealed class Registered(object container, [DynamicallyAccessedMembers(DebugOption.ReadMembers)] Type type)
    {
        public object Container { get; } = container;

        [DynamicallyAccessedMembers(DebugOption.ReadMembers)]
        public Type Type { get; } = type;
    }
    /// <summary>
    /// Raised by registration, removal and notifications, lowered by Rebuild. Several changes
    /// between two updates therefore cost one rebuild.
    /// </summary>
    private static bool s_changed;

    private SceneObject _root = null!;
    private RectTransform _list = null!;
    /// <summary>
    /// Ties an option to the widgets that display it, so Update can refresh them without searching
    /// the scene.
    /// </summary>
    private sealed class OptionRow(DebugOption option, Text value, Slider? slider)
    {
        public DebugOption Option { get; } = option;
        public Text Value { get; } = value;
        public Slider? Slider { get; } = slider;
        /// <summary>
        /// The number last written to the widgets. NaN equals nothing, itself included, so the
        /// first Update after a rebuild always fills in the text.
        /// </summary>
        public double Shown = double.NaN;
    }

    private readonly List<OptionRow> _rows = [];
    private bool _open;
    private IDisposable? _toggleKey;

    /// <summary>Whether the panel is showing.</summary>
    public static bool IsOpen => Instance is { _open: true };

    /// <summary>The live panel of the running world, or null before <see cref="Create"/>.</summary>
    public static DebugPanel? Instance => s_instance is { IsAlive: true } p && ReferenceEquals(p.World, World.CurrentOrNull) ? p : null;

    /// <summary>The registered containers' options as the panel lists them.</summary>
    public static IReadOnlyList<IGrouping<string, DebugOption>> Options =>
        [.. s_containers.SelectMany(c => DebugOption.Read(c.Container, c.Type).SelectMany(g => g)).GroupBy(o => o.Category).OrderBy(g => g.Key, StringComparer.Ordinal)];

    /// <summary>Adds a container whose options the panel shows; a container that raises change notifications is re-read on them.</summary>
    public static void AddOptionContainer<[DynamicallyAccessedMembers(DebugOption.ReadMembers)] T>(T container) where T : class
    {
        ArgumentNullException.ThrowIfNull(container);
        // Compared by reference, so two equal but distinct containers both get listed, while
        // adding the same one again neither duplicates its rows nor subscribes twice.
        if (s_containers.Exists(c => ReferenceEquals(c.Container, container))) return;
        // Stores the type argument rather than the runtime type: options are read for the type the
        // caller named, which is also the one the trimmer annotation covers.
        s_containers.Add(new Registered(container, typeof(T)));
        if (container is INotifyPropertyChanged notify) notify.PropertyChanged += (_, _) => s_changed = true;
        s_changed = true;
    }

    public static void RemoveOptionContainer(object container)
    {
        if (s_containers.RemoveAll(c => ReferenceEquals(c.Container, container)) > 0) s_changed = true;
    }

    /// <summary>Makes the panel (kept across scene loads), closed unless <paramref name="open"/>.</summary>
    public static DebugPanel Create(bool open = false)
    {
        if (Instance is { } existing)
        {
            // An existing panel is never closed here: Create(false) on an open panel leaves it
            // open and refreshes its rows.
            existing.SetOpen(open || existing._open);
            return existing;
        }
        var obj = new SceneObject("DebugPanel");
        obj.DontDestroyOnLoad();
        var panel = obj.AddComponent<DebugPanel>();
        s_instance = panel;
        panel.Build();
        panel.SetOpen(open);
        return panel;
    }

    /// <summary>Forgets the containers and the panel (a new world, in tests).</summary>
    public static void Reset()
    {
        s_containers.Clear();
        // Goes through Instance, so only a live panel of the current world is destroyed; it has to
        // happen before the field is cleared.
        if (Instance is { } p) p.World.Destroy(p.SceneObject);
        s_instance = null;
    }

    /// <summary>
    /// Does nothing when no live panel exists.
    /// </summary>
    public static void Toggle() => Instance?.SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        _open = open;
        // Only the root below the canvas is switched off, not the object carrying this component,
        // so Update keeps running and can hear the key that opens the panel again.
        _root.SetActive(open);
        // Update ignores the change flag while closed, so opening always rebuilds to catch up.
        if (open) Rebuild();
    }

    private void Build()
    {
        var canvas = UiBuilder.Canvas("DebugCanvas", Transform, SortingOrder);
        var root = UiBuilder.Fill("Root", canvas.Transform);
        _root = root.SceneObject;
        root.SceneObject.AddComponent<InputLayer>().OnEscape = () => SetOpen(false);
        _toggleKey = World.InputLayers.AddHotkey(ToggleKey, _ => SetOpen(!_open));
        // The whole screen takes the pointer while the panel is open.
        UiBuilder.Image(root, Color.Black.WithAlpha(0.3f));
        var panel = UiBuilder.Rect("Panel", root.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(12, 0), new Vector2(460, -24), new Vector2(0, 0.5f));
        UiBuilder.Image(panel, s_back, ShapeKind.RoundedRectangle, 0.03f);
        UiBuilder.Text(UiBuilder.Rect("Title", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-40, 40)),
            "Debug", 28f, s_accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        UiBuilder.Text(UiBuilder.Rect("Hint", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-40, 40)),
            "F1 or Esc closes", 18f, s_dim, TextAnchor.MiddleRight);
        var viewport = UiBuilder.Rect("Viewport", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -30), new Vector2(-24, -84));
        viewport.SceneObject.AddComponent<Image>().Color = s_back.WithAlpha(0f);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        _list = UiBuilder.Rect("List", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        scroll.Content = _list;
    }

    private void Rebuild()
    {
        // Lowered before the options are read, so a notification raised during the reading still
        // causes another rebuild.
        s_changed = false;
        // Runs backwards so the remaining indexes stay valid even if destroying a child shortens
        // the list at once.
        for (int i = _list.Transform.ChildCount - 1; i >= 0; i--) World.Destroy(_list.Transform.GetChild(i).SceneObject);
        _rows.Clear();
        // Distance from the list's top to the next free spot. A category with two options takes 46
        // + 2 × 64 + 8 = 182 units.
        float y = 0;
        foreach (var category in Options)
        {
            var header = UiBuilder.Rect("Category " + category.Key, _list.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -y - 20), new Vector2(-16, 36));
            Label(UiBuilder.Image(header, s_control.WithAlpha(0.6f), ShapeKind.RoundedRectangle, 0.2f).RectTransform, category.Key, 20f, s_accent, TextAnchor.MiddleLeft, new Vector2(12, 0));
            y += 46;
            foreach (var option in category) y += Row(option, y);
            y += 8;
        }
        // The scroll view's content must be as tall as all the rows together, or the last ones
        // could not be scrolled to.
        _list.SetSize(RectAxis.Vertical, y);
    }

    /// <summary>
    /// Builds one option's widgets at depth y and returns the height used: 60 for the row plus a
    /// gap of 4. Value labels start empty and are filled by the next Update.
    /// </summary>
    private float Row(DebugOption option, float y)
    {
        var row = UiBuilder.Rect(option.Name, _list.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -y - 30), new Vector2(-16, 60));
        var name = Label(row, option.DisplayName, 20f, s_ink, TextAnchor.MiddleLeft, new Vector2(8, 0));
        name.RectTransform.AnchorMax = new Vector2(0.45f, 1);
        Text value = null!;
        Slider? slider = null;
        switch (option.Kind)
        {
            case DebugOptionKind.Action:
                // The button carries the caption itself, so the name label is blanked. The
                // button's text stands in as the row's value, and Update skips actions, so it is
                // not overwritten.
                name.Content = "";
                var run = SmallButton(row, option.DisplayName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 46), () => option.Invoke());
                run.Text!.Face = FaceFor(option.DisplayName);
                value = run.Text;
                break;
            case DebugOptionKind.Enum:
            case DebugOptionKind.Boolean:
                SmallButton(row, "<", new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(40, 40), () => Step(option, -1));
                value = Label(UiBuilder.At("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(150, 40)), "", 18f, s_ink, TextAnchor.MiddleCenter, Vector2.Zero);
                SmallButton(row, ">", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(40, 40), () => Step(option, 1));
                break;
            default:
                SmallButton(row, "-", new Vector2(1, 0.5f), new Vector2(-220, 10), new Vector2(36, 34), () => Step(option, -1));
                value = Label(UiBuilder.At("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(-132, 10), new Vector2(120, 34)), "", 20f, s_ink, TextAnchor.MiddleCenter, Vector2.Zero);
                SmallButton(row, "+", new Vector2(1, 0.5f), new Vector2(-44, 10), new Vector2(36, 34), () => Step(option, 1));
                // A slider needs both ends of a range; with either one missing, the number gets
                // only the stepper.
                if (option.Min is { } lo && option.Max is { } hi) slider = NumberSlider(row, option, lo, hi);
                break;
        }
        name.Face = FaceFor(option.DisplayName);
        _rows.Add(new OptionRow(option, value, slider));
        return 64;
    }

    private static void Step(DebugOption option, int direction)
    {
        // A boolean flips whichever arrow is pressed. A number moves by one increment: 0.5 with an
        // increment of 0.1 and direction -1 passes about 0.4 to SetNumber, with no range check
        // here.
        if (option.Kind is DebugOptionKind.Enum) option.StepEnum(direction);
        else if (option.Kind is DebugOptionKind.Boolean) option.Value = option.Value is not true;
        else option.SetNumber(option.Number + direction * option.Increment);
    }

    private static Slider NumberSlider(RectTransform row, DebugOption option, double lo, double hi)
    {
        var rect = UiBuilder.At("Slider", row.Transform, new Vector2(1, 0.5f), new Vector2(-132, -20), new Vector2(212, 14));
        UiBuilder.Image(rect, s_control, ShapeKind.RoundedRectangle, 0.5f);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = (float)lo;
        slider.MaxValue = (float)hi;
        var fill = UiBuilder.Rect("Fill", rect.Transform, Vector2.Zero, Vector2.One);
        // Fill and knob ignore the pointer, so presses land on the track that holds the Slider.
        UiBuilder.Image(fill, s_accent, ShapeKind.RoundedRectangle, 0.5f).RaycastTarget = false;
        var knob = UiBuilder.Rect("Knob", rect.Transform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(20, 8));
        UiBuilder.Image(knob, s_ink, ShapeKind.Circle).RaycastTarget = false;
        slider.FillRect = fill;
        slider.HandleRect = knob;
        // Set after the range and without notifying, so merely building the row does not write a
        // float-rounded value back to the option.
        slider.SetValueWithoutNotify((float)option.Number);
        slider.OnValueChanged.AddListener(v => option.SetNumber(v));
        return slider;
    }

    /// <summary>
    /// One character above U+2E7F, where the CJK blocks begin, switches the whole text to the
    /// Japanese face: "Speed" gets Sans, "あ" (U+3042) Japanese. Empty text gets Sans.
    /// </summary>
    private static FontFace FaceFor(string text)
    {
        foreach (char c in text) if (c > 0x2E7F) return FontFace.Japanese;
        return FontFace.Sans;
    }

    /// <summary>
    /// Fills the parent, shifted by the inset and narrowed by twice its X. An inset of 12 thus
    /// leaves 24 units on the left and none on the right.
    /// </summary>
    private static Text Label(RectTransform parent, string content, float size, Color color, TextAnchor anchor, Vector2 inset)
    {
        var rect = UiBuilder.Rect("Label", parent.Transform, Vector2.Zero, Vector2.One, inset, new Vector2(-2 * inset.X, 0));
        var text = UiBuilder.Text(rect, content, size, color, anchor);
        text.Wrap = false;
        return text;
    }

    private static ButtonWithLabel SmallButton(RectTransform row, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var rect = UiBuilder.At(label, row.Transform, anchor, position, size);
        var face = UiBuilder.Image(rect, Color.White, ShapeKind.RoundedRectangle, 0.3f);
        var button = rect.SceneObject.AddComponent<ButtonWithLabel>();
        button.TargetGraphic = face;
        button.Colors = s_buttonTints;
        button.OnClick.AddListener(onClick);
        button.Label = Label(rect, label, 20f, s_ink, TextAnchor.MiddleCenter, Vector2.Zero);
        return button;
    }

    protected override void OnDestroy() => _toggleKey?.Dispose();

    protected override void Update()
    {
        if (!_open) return;
        if (s_changed) Rebuild();
        foreach (var row in _rows)
        {
            var option = row.Option;
            if (option.Kind == DebugOptionKind.Action) continue;
            if (option.Kind is DebugOptionKind.Float or DebugOptionKind.Integer)
            {
                // Formatted only when the number changed, so an open panel costs no garbage per frame.
                double number = option.Number;
                if (number == row.Shown) continue;
                row.Shown = number;
                row.Value.Content = option.ValueText;
                row.Slider?.SetValueWithoutNotify((float)number);
                continue;
            }
            string text = option.ValueText;
            if (row.Value.Content != text) row.Value.Content = text;
        }
    }
}

/// <summary>A plain button that keeps its label at hand.</summary>
public sealed class ButtonWithLabel : Button
{
    /// <summary>
    /// Null until assigned; SmallButton sets it before returning the button, which is why Row can
    /// rely on Text being present.
    /// </summary>
    public Text? Label { get; set; }

    public Text? Text => Label;
}
