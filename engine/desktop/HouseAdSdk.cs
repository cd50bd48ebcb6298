/*
 * Serves house advertisements through the mediation interface, with simulated loads and overlay
 * screens built in code. Start only sets a flag; Update then reads the content, counts down loads,
 * refreshes the open debugger and last of all delivers notices, so nothing progresses unless it is
 * called. Load, Show and CloseCard move a unit through its states, and the shared list of units is
 * what readiness checks and the debugger's report read. A unit must be Loaded before Show accepts
 * it and must be loaded again after its card closes. Banners take a separate path: they are
 * created hidden, then switched on and off.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>The house advertisements a desktop build serves: full-screen cards and banner lines, from "Confs/HouseAds".</summary>
public sealed class HouseAdsRecord
{
    public const string ResourcePath = "Confs/HouseAds";

    public List<HouseAdCard> Cards { get; init; } = [];
    /// <summary>
    /// Only the first line is put on a banner; the debugger's report gives the count of them all.
    /// </summary>
    public List<string> BannerLines { get; init; } = [];
}

public sealed class HouseAdCard
{
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
    /// <summary>
    /// Colours the band behind the card's title; a card whose record gives no accent keeps this
    /// one.
    /// </summary>
    public Color Accent { get; init; } = Color.FromBytes(0xFF, 0xB3, 0x47);
}

/// <summary>
/// The mediation SDK of the desktop: offline, it serves the game's own house advertisements from content
/// and sends nothing over the network. It initialises in its first update after it starts (there is
/// nothing to reach, so nothing to wait for); a load succeeds after a
/// short simulated delay when content has cards. A shown card covers the screen until its close control
/// (or Escape) closes it, then the hidden notice follows; a show that cannot happen sends display-failed.
/// The banner is created hidden at the bottom centre and shows only when asked. It also draws its own
/// debugger screen: the SDK's state, the masked key, and each unit with its load state and last error.
/// The card and the debugger are input layers drawn over everything of the game (a card over the
/// debugger that showed it): each takes every key and tap while it is up, and Escape closes the topmost.
/// </summary>
public sealed class HouseAdSdk : AdMediationSdkBase
{
    /// <summary>Unscaled seconds a load takes.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>Unscaled seconds between refreshes of the open debugger's report (a string built per refresh).</summary>
    private const float DebuggerRefreshSeconds = 0.25f;

    private static readonly Color s_ink = Color.FromBytes(0x1B, 0x1F, 0x33);

    private const string NoUnit = "there is no unit identifier";

    /// <summary>
    /// A full-screen unit goes NotLoaded, Loading, Loaded, Showing and back to NotLoaded when its
    /// card closes. Failed is left only by a new Load. A banner's unit is set to Loaded at creation
    /// and stays there.
    /// </summary>
    private enum UnitState { NotLoaded, Loading, Loaded, Failed, Showing }

    /// <summary>
    /// One entry per pair of format and identifier, so the same identifier used for two formats has
    /// two independent states.
    /// </summary>
    private sealed class Unit(AdFormat? format, string id)
    {
        /// <summary>
        /// Null marks a banner's unit; full-screen units carry the format their notices are posted
        /// with.
        /// </summary>
        public AdFormat? Format { get; } = format;
        public string Id { get; } = id;
        public UnitState State;
        /// <summary>
        /// Unscaled seconds left; meaningful only while the state is Loading.
        /// </summary>
        public float LoadLeft;
        /// <summary>
        /// Kept through later attempts until a load succeeds, so the report still shows it while a
        /// retry is loading. Empty means no error.
        /// </summary>
        public string LastError = "";
        public int Shown;
    }

    private readonly List<Unit> _units = [];
    /// <summary>
    /// Null until the first update after Start, and still null afterwards if the record could not
    /// be read; loads then fail and Show refuses.
    /// </summary>
    private HouseAdsRecord? _content;
    /// <summary>
    /// Set by the first Start and cleared by the update that initialises, whereas _started stays
    /// true so that later Starts do nothing.
    /// </summary>
    private bool _initializePending;
    private bool _started;
    private int _nextCard;
    private SceneObject? _card;
    /// <summary>
    /// The unit whose card is up; set and cleared together with _card, so CloseCard knows whose
    /// hidden notice to post.
    /// </summary>
    private Unit? _cardUnit;
    private SceneObject? _debugger;
    private Text? _debuggerText;
    /// <summary>
    /// What the latest ShowMediationDebugger call passed; the report reads its retry counters at
    /// each refresh.
    /// </summary>
    private MediationDebuggerInfo? _debuggerInfo;
    private float _debuggerRefreshLeft;
    /// <summary>
    /// Keyed by unit identifier. The background is kept beside the root so its colour can be
    /// changed without searching the canvas.
    /// </summary>
    private readonly Dictionary<string, (SceneObject Root, Image Background)> _banners = new(StringComparer.Ordinal);

    /// <summary>Whether a full-screen card is on screen.</summary>
    public bool IsShowingCard => _card is { IsAlive: true };

    /// <summary>
    /// Only a card counts: an open debugger or a visible banner does not make this true.
    /// </summary>
    public override bool IsShowingFullScreen => IsShowingCard;

    public bool IsDebuggerOpen => _debugger is { IsAlive: true };

    public bool IsBannerVisible(string adUnitId) => !IsMissing(adUnitId) && _banners.TryGetValue(adUnitId, out var b) && b.Root.ActiveSelf;

    public override void Start()
    {
        if (_started) return;
        _started = true;
        _initializePending = true;
    }

    public override void Load(AdFormat format, string adUnitId)
    {
        // Answers with an empty identifier, since the caller's may be null, and registers no unit.
        if (IsMissing(adUnitId)) { PostLoadFailed(format, "", NoUnit); return; }
        var unit = UnitOf(format, adUnitId);
        // A repeated request is ignored without a notice, so it neither restarts the countdown nor
        // replaces an advertisement that is ready or on screen. NotLoaded and Failed units go on
        // to load.
        if (unit.State is UnitState.Loading or UnitState.Loaded or UnitState.Showing) return;
        unit.State = UnitState.Loading;
        unit.LoadLeft = LoadSeconds;
    }

    public override bool IsReady(AdFormat format, string adUnitId) => !IsMissing(adUnitId) && Find(format, adUnitId)?.State == UnitState.Loaded;

    public override void Show(AdFormat format, string adUnitId)
    {
        if (IsMissing(adUnitId)) { PostDisplayFailed(format, "", NoUnit); return; }
        var unit = Find(format, adUnitId);
        // An unknown unit gives a null state, which also differs from Loaded, so it takes this
        // path too.
        if (unit?.State != UnitState.Loaded) { PostDisplayFailed(format, adUnitId, "nothing is loaded for this unit"); return; }
        // Refusing here leaves the unit Loaded, so it can be shown once the other card has closed.
        if (IsShowingCard) { PostDisplayFailed(format, adUnitId, "another advertisement is on screen"); return; }
        if (World is null || _content is not { Cards.Count: > 0 } content) { PostDisplayFailed(format, adUnitId, "no house advertisements"); return; }
        // Cards take turns across all units and formats: with 3 cards the picks are 0, 1, 2, 0.
        // The counter moves only once every check has passed, so a refused show skips no card.
        var card = content.Cards[_nextCard++ % content.Cards.Count];
        unit.State = UnitState.Showing;
        unit.Shown++;
        _cardUnit = unit;
        _card = BuildCard(card, format);
    }

    /// <summary>Closes the card on screen, as its close control does; the hidden notice follows.</summary>
    public void CloseCard()
    {
        if (!IsShowingCard || _cardUnit is not { } unit) return;
        Close(_card!);
        // Destruction waits for the end of the frame, so clearing the field is what makes
        // IsShowingCard false at once and a second call in the same frame do nothing.
        _card = null;
        _cardUnit = null;
        // Set before the notice is posted, so a game that answers it with Load is not turned away
        // as still Showing.
        unit.State = UnitState.NotLoaded;
        // The format has a value because cards are opened only by Show, which takes a real format.
        PostHidden(unit.Format!.Value, unit.Id);
    }

    public override void CreateBanner(string adUnitId, BannerPosition position)
    {
        // A second creation for the same identifier keeps the existing banner, its colour and its
        // visibility.
        if (World is null || IsMissing(adUnitId) || _banners.ContainsKey(adUnitId)) return;
        // Registers the banner for the debugger's list. It skips Loading, so Update never counts
        // it down or asks for its missing format.
        UnitOf(null, adUnitId).State = UnitState.Loaded;
        var canvas = OverlayCanvas("HouseBanner", OverlayOrder.Banner);
        // Anchor and pivot both sit at the bottom centre, so the strip's lower edge rests on the
        // screen's edge; 540 is the full reference width.
        var strip = Rect("Banner", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(540, 72), new Vector2(0.5f, 0f));
        var background = AddImage(strip, Color.Black);
        // Chosen once, at creation: a banner made before the content has been read keeps the
        // fallback text.
        string line = _content is { BannerLines.Count: > 0 } c ? c.BannerLines[0] : "Fusion Tubes";
        AddText(Rect("Line", strip.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, 0)), line, 20f, Color.White, TextAnchor.MiddleCenter);
        canvas.SetActive(false); // created hidden: only ShowBanner brings it up
        _banners[adUnitId] = (canvas, background);
    }

    public override void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!IsMissing(adUnitId) && _banners.TryGetValue(adUnitId, out var b)) b.Background.Color = color;
    }

    public override void ShowBanner(string adUnitId)
    {
        if (!IsMissing(adUnitId) && _banners.TryGetValue(adUnitId, out var b)) b.Root.SetActive(true);
    }

    public override void HideBanner(string adUnitId)
    {
        if (!IsMissing(adUnitId) && _banners.TryGetValue(adUnitId, out var b)) b.Root.SetActive(false);
    }

    public override void ShowMediationDebugger(MediationDebuggerInfo? info = null)
    {
        // Stored before the checks, so a call while the debugger is open updates the retry
        // counters it shows, and a call without info removes them.
        _debuggerInfo = info;
        if (World is null) return;
        if (IsDebuggerOpen)
        {
            RefreshDebugger();
            return;
        }
        _debugger = BuildDebugger();
        RefreshDebugger();
    }

    public void CloseDebugger()
    {
        if (!IsDebuggerOpen) return;
        Close(_debugger!);
        _debugger = null;
        // With no text to write to, RefreshDebugger leaves the report unbuilt.
        _debuggerText = null;
    }

    /// <summary>The debugger's text: what the SDK knows, with the key masked.</summary>
    public string DebuggerReport()
    {
        var lines = new List<string>
        {
            $"SDK: {(IsInitialized ? "initialised" : _started ? "starting" : "not started")} (house advertisements, offline)",
            $"SDK key: {SecretText.Mask(SdkKey)}",
            $"House content: {(_content is null ? "none" : $"{_content.Cards.Count} cards, {_content.BannerLines.Count} banner lines")}",
        };
        foreach (var u in _units)
        {
            string kind = u.Format?.ToString() ?? "Banner";
            // A banner's unit state stays Loaded, so its visibility is read from its canvas
            // instead.
            string state = u.Format is null ? (IsBannerVisible(u.Id) ? "shown" : "hidden") : u.State.ToString();
            // Without info the lookup yields null, which is not true, so the part is left out, as
            // it is for a unit with no counter. A counter of 3 adds ", retry counter 3".
            string retries = _debuggerInfo?.RetryCounters.TryGetValue(u.Id, out int n) == true ? $", retry counter {n}" : "";
            string error = u.LastError.Length > 0 ? u.LastError : "none";
            lines.Add($"{kind} \"{u.Id}\": {state}{retries}, last error: {error}");
        }
        return string.Join('\n', lines);
    }

    public override void Update(float unscaledSeconds)
    {
        // Comes before the loads, so one that ends in this same update already finds the content.
        if (_initializePending)
        {
            _initializePending = false;
            _content = ReadContent();
            PostInitialized();
        }
        foreach (var unit in _units)
        {
            // Time is taken only from units that are Loading, because the first test cuts the
            // second short. With updates of 0.25 s, a 0.5 s load has 0.25 left after the first and
            // ends at exactly 0 on the second.
            if (unit.State != UnitState.Loading || (unit.LoadLeft -= unscaledSeconds) > 0) continue;
            if (_content is { Cards.Count: > 0 })
            {
                unit.State = UnitState.Loaded;
                unit.LastError = "";
                PostLoaded(unit.Format!.Value, unit.Id);
            }
            else
            {
                unit.State = UnitState.Failed;
                unit.LastError = $"no house advertisements in \"{HouseAdsRecord.ResourcePath}\"";
                PostLoadFailed(unit.Format!.Value, unit.Id, unit.LastError);
            }
        }
        // The countdown runs only while the debugger is open; each refresh sets it back to the
        // full interval.
        if (IsDebuggerOpen && (_debuggerRefreshLeft -= unscaledSeconds) <= 0) RefreshDebugger();
        // Runs after the loop over the units, so a Load called from a notice delivered here can
        // add a unit without breaking the enumeration.
        DeliverNotices();
    }

    /// <inheritdoc/>
    public override bool IsBusy => base.IsBusy || _initializePending || IsDebuggerOpen || _units.Exists(static u => u.State == UnitState.Loading);

    private HouseAdsRecord? ReadContent()
    {
        try
        {
            // Without a world the result is null, the same as having no content.
            return World?.Resources.LoadRecord<HouseAdsRecord>(HouseAdsRecord.ResourcePath);
        }
        catch (RecordException e)
        {
            // An unreadable record costs only the advertisements: the warning is logged and
            // initialisation still completes. Other exceptions pass through to the caller of
            // Update.
            World?.Log.Warning($"No house advertisements: {e.Message}");
            return null;
        }
    }

    // A caller's null (a record's null field) or empty identifier names no unit: nothing is kept under it.
    private static bool IsMissing(string? id) => string.IsNullOrEmpty(id);

    /// <summary>
    /// Both parts must match; a null format finds banner units only.
    /// </summary>
    private Unit? Find(AdFormat? format, string id) => _units.Find(u => u.Format == format && u.Id == id);

    private Unit UnitOf(AdFormat? format, string id)
    {
        if (Find(format, id) is { } unit) return unit;
        unit = new Unit(format, id);
        _units.Add(unit);
        return unit;
    }

    private void RefreshDebugger()
    {
        _debuggerRefreshLeft = DebuggerRefreshSeconds;
        if (_debuggerText is { } text)
        {
            string report = DebuggerReport();
            // Written only when it differs, so an unchanged report leaves the text component
            // alone.
            if (text.Content != report) text.Content = report;
        }
    }

    private SceneObject BuildCard(HouseAdCard card, AdFormat format)
    {
        var canvas = OverlayCanvas("HouseAdCard", OverlayOrder.FullScreenAdvertisement);
        Layer(canvas, CloseCard);
        AddImage(Rect("Shade", canvas.Transform, Vector2.Zero, Vector2.One), s_ink.WithAlpha(0.92f)); // takes every tap behind it
        var panel = Rect("Card", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 560));
        AddImage(panel, Color.White, ShapeKind.RoundedRectangle, 0.08f);
        // Stretched across the panel's top edge: 140 high with its centre 70 below the edge, so it
        // fills exactly the top 140 units.
        var band = Rect("Band", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(0, 140));
        AddImage(band, card.Accent, ShapeKind.RoundedRectangle, 0.2f);
        AddText(Rect("Kind", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 36), new Vector2(-40, -60)),
            format == AdFormat.Rewarded ? "House advertisement · reward" : "House advertisement", 18f, s_ink, TextAnchor.MiddleCenter);
        AddText(Rect("Title", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -14), new Vector2(-40, -40)), card.Title, 30f, s_ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Sized from the panel's 460 by 560: 400 wide and 240 high, centred 10 below the middle.
        // It spans 150 to 390 above the panel's bottom, clear of the button (up to 94) and the
        // band (from 420).
        var body = AddText(Rect("Body", panel.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -10), new Vector2(-60, -320)), card.Body, 24f, s_ink, TextAnchor.MiddleCenter);
        body.Wrap = true;
        var close = Rect("CloseButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 68));
        var face = AddImage(close, s_ink, ShapeKind.RoundedRectangle, 0.3f);
        var button = close.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(CloseCard);
        AddText(Rect("Label", close.Transform, Vector2.Zero, Vector2.One), "Close", 26f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        return canvas;
    }

    private SceneObject BuildDebugger()
    {
        var canvas = OverlayCanvas("MediationDebugger", OverlayOrder.PlatformDebugger);
        Layer(canvas, CloseDebugger);
        AddImage(Rect("Shade", canvas.Transform, Vector2.Zero, Vector2.One), s_ink.WithAlpha(0.96f));
        AddText(Rect("Title", canvas.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-40, 60)), "Mediation debugger", 30f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // At the reference height of 960 this is 580 high and spans 260 to 840 from the bottom,
        // between the buttons, whose top is at 224, and the title, which starts at 880.
        _debuggerText = AddText(Rect("Report", canvas.Transform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 70), new Vector2(-48, -380)), "", 18f, Color.White, TextAnchor.UpperLeft);
        _debuggerText.Wrap = true;
        // Identifiers and error messages are shown literally, even if they contain something that
        // looks like markup.
        _debuggerText.RichText = false;
        (string Label, Action Act)[] actions =
        [
            ("Show interstitial", () => ShowFirst(AdFormat.Interstitial)),
            ("Show rewarded", () => ShowFirst(AdFormat.Rewarded)),
            ("Banner on / off", ToggleBanners),
            ("Close", CloseDebugger),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            var (label, act) = actions[i];
            // Two columns, filled row by row: indices 0 and 1 sit at x -125 and 125 with y 190,
            // indices 2 and 3 at the same x with y 106.
            var rect = Rect(label, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(i % 2 == 0 ? -125 : 125, 190 - (i / 2) * 84), new Vector2(230, 68));
            // The last entry, Close, is set apart in white, so an action added to the list belongs
            // before it.
            var face = AddImage(rect, i == actions.Length - 1 ? Color.White : Color.FromBytes(0xFF, 0xB3, 0x47), ShapeKind.RoundedRectangle, 0.3f);
            var button = rect.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(act);
            AddText(Rect("Label", rect.Transform, Vector2.Zero, Vector2.One), label, 22f, s_ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        return canvas;
    }

    /// <summary>The debugger's test show: the first loaded unit of the format; its notices reach the game as usual.</summary>
    private void ShowFirst(AdFormat format)
    {
        // Falls back to a unit that is not loaded, so that Show posts its display-failed notice
        // and the test has a visible outcome. With no unit of the format at all, nothing happens.
        var unit = _units.Find(u => u.Format == format && u.State == UnitState.Loaded) ?? _units.Find(u => u.Format == format);
        if (unit is null) return;
        Show(format, unit.Id);
    }

    private void ToggleBanners()
    {
        // Each banner flips on its own: if one is shown and one hidden, they swap.
        foreach (var (_, banner) in _banners) banner.Root.SetActive(!banner.Root.ActiveSelf);
    }

    /// <summary>Makes a full-screen screen an input layer: the game beneath hears none of its keys and taps; Escape closes it.</summary>
    private static void Layer(SceneObject screen, Action close) => screen.AddComponent<InputLayer>().OnEscape = close;

    // Gone at the end of the frame; meanwhile a second Escape goes on to whatever is beneath.
    private static void Close(SceneObject screen)
    {
        if (screen.GetComponent<InputLayer>() is { } layer) layer.IsClosing = true;
        screen.Destroy();
    }

    private static SceneObject OverlayCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        // Keeps the overlay through a scene change, so a card, banner or debugger is not removed
        // along with the scene it was opened in.
        obj.DontDestroyOnLoad();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Layout numbers in this class are in units of this 540 by 960 portrait screen; a 1080 by
        // 1920 window draws them at twice the size.
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        return obj;
    }

    /// <summary>
    /// With equal anchors, size is the element's own size. With anchors apart, it is added to the
    /// stretched span, so zero fills the parent and negative values leave margins.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position = default, Vector2 size = default, Vector2? pivot = null)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Null stands for the centre because a default Vector2 would be (0, 0), a corner.
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image AddImage(RectTransform rect, Color color, ShapeKind shape = ShapeKind.Rectangle, float corner = 0.25f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.Corner = corner;
        return image;
    }

    private static Text AddText(RectTransform rect, string content, float size, Color color, TextAnchor alignment, FontStyle style = FontStyle.Regular)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        // Labels lie over their buttons; without this the text could catch the tap in place of the
        // button's face.
        text.RaycastTarget = false;
        return text;
    }
}
