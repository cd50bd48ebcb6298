using Engine.Core;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// The mediation SDK of tests: records every call with the game time it came at, initialises and loads
/// after a set number of frames, and fails loads and shows or closes advertisements as the test scripts.
/// What it shows stands in for a real SDK's screens: an empty overlay that is an input layer over the whole
/// game, which Escape closes as the real screens do.
/// </summary>
public sealed class HeadlessAdSdk : AdMediationSdkBase
{
    /// <summary>One call into the SDK: its name, the format and unit when it has them, and when it came.</summary>
    public readonly record struct Call(string Name, AdFormat? Format, string Unit, double Time, double UnscaledTime, int Frame);

    private sealed record PendingLoad(AdFormat Format, string Unit, string? Error)
    {
        public int Frames;
    }

    public sealed class Banner
    {
        public BannerPosition Position { get; internal set; }
        public Color? Background { get; internal set; }
        public bool Visible { get; internal set; }
    }

    private readonly List<PendingLoad> _loads = [];
    private readonly HashSet<(AdFormat, string)> _loaded = [];
    private readonly Dictionary<AdFormat, Queue<string>> _loadFailures = new() { [AdFormat.Interstitial] = new(), [AdFormat.Rewarded] = new() };
    private readonly Dictionary<AdFormat, Queue<string>> _displayFailures = new() { [AdFormat.Interstitial] = new(), [AdFormat.Rewarded] = new() };
    private int _initializeIn = -1;
    private SceneObject? _card;
    private SceneObject? _debugger;

    public List<Call> Calls { get; } = [];

    /// <summary>Frames from <see cref="Start"/> to the initialised notice; negative: it never comes.</summary>
    public int InitializeAfterFrames { get; set; } = 1;

    /// <summary>Frames from a load to its notice.</summary>
    public int LoadFrames { get; set; } = 1;

    public Dictionary<string, Banner> Banners { get; } = new(StringComparer.Ordinal);

    /// <summary>What is on screen now, if anything.</summary>
    public (AdFormat Format, string Unit)? Showing { get; private set; }

    public override bool IsShowingFullScreen => Showing is not null;

    public int DebuggerOpened { get; private set; }

    /// <summary>Whether the debugger's stand-in screen is up.</summary>
    public bool IsDebuggerOpen => _debugger is { IsAlive: true };
    public MediationDebuggerInfo? DebuggerInfo { get; private set; }

    /// <summary>The key as the debugger would show it.</summary>
    public string MaskedKey => SecretText.Mask(SdkKey);

    public bool KeyWasSet => SdkKey.Length > 0;

    /// <summary>The next <paramref name="count"/> loads of the format fail with <paramref name="error"/>.</summary>
    public void FailLoads(AdFormat format, int count, string error = "no fill")
    {
        for (int i = 0; i < count; i++) _loadFailures[format].Enqueue(error);
    }

    /// <summary>The next show of the format cannot happen.</summary>
    public void FailNextShow(AdFormat format, string error = "cannot display") => _displayFailures[format].Enqueue(error);

    /// <summary>Another advertisement of the unit is ready at once (an SDK that keeps more than one in stock).</summary>
    public void MarkLoaded(AdFormat format, string adUnitId) => _loaded.Add((format, adUnitId));

    /// <summary>The viewer closes what is on screen: the hidden notice follows in the next frame.</summary>
    public void Close()
    {
        if (Showing is not { } shown) throw new InvalidOperationException("Nothing is shown.");
        Showing = null;
        Remove(ref _card);
        PostHidden(shown.Format, shown.Unit);
    }

    /// <summary>The viewer closes the debugger's screen.</summary>
    public void CloseDebugger() => Remove(ref _debugger);

    /// <summary>The calls of one name (and format, when given), oldest first.</summary>
    public List<Call> CallsOf(string name, AdFormat? format = null) => Calls.FindAll(c => c.Name == name && (format is null || c.Format == format));

    public override void Start()
    {
        Record("Start");
        _initializeIn = InitializeAfterFrames < 0 ? -1 : Math.Max(1, InitializeAfterFrames);
    }

    public override void Load(AdFormat format, string adUnitId)
    {
        Record("Load", format, adUnitId);
        var failures = _loadFailures[format];
        _loads.Add(new PendingLoad(format, adUnitId, failures.Count > 0 ? failures.Dequeue() : null) { Frames = LoadFrames });
    }

    public override bool IsReady(AdFormat format, string adUnitId) => _loaded.Contains((format, adUnitId));

    public override void Show(AdFormat format, string adUnitId)
    {
        Record("Show", format, adUnitId);
        var failures = _displayFailures[format];
        if (failures.Count > 0) PostDisplayFailed(format, adUnitId, failures.Dequeue());
        else if (!_loaded.Remove((format, adUnitId))) PostDisplayFailed(format, adUnitId, "not loaded");
        else
        {
            Showing = (format, adUnitId);
            _card ??= Screen("HeadlessAdCard", OverlayOrder.FullScreenAdvertisement, Close);
        }
    }

    public override void CreateBanner(string adUnitId, BannerPosition position)
    {
        Record("CreateBanner", null, adUnitId);
        Banners[adUnitId] = new Banner { Position = position };
    }

    public override void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Record("SetBannerBackgroundColor", null, adUnitId);
        if (Banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public override void ShowBanner(string adUnitId)
    {
        Record("ShowBanner", null, adUnitId);
        if (Banners.TryGetValue(adUnitId, out var b)) b.Visible = true;
    }

    public override void HideBanner(string adUnitId)
    {
        Record("HideBanner", null, adUnitId);
        if (Banners.TryGetValue(adUnitId, out var b)) b.Visible = false;
    }

    public override void ShowMediationDebugger(MediationDebuggerInfo? info = null)
    {
        Record("ShowMediationDebugger");
        DebuggerOpened++;
        DebuggerInfo = info;
        if (!IsDebuggerOpen) _debugger = Screen("HeadlessAdDebugger", OverlayOrder.PlatformDebugger, CloseDebugger);
    }

    public override void Update(float unscaledSeconds)
    {
        if (_initializeIn > 0 && --_initializeIn == 0) PostInitialized();
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (--load.Frames > 0) continue;
            _loads.RemoveAt(i--);
            if (load.Error is { } error) PostLoadFailed(load.Format, load.Unit, error);
            else
            {
                _loaded.Add((load.Format, load.Unit));
                PostLoaded(load.Format, load.Unit);
            }
        }
        DeliverNotices();
    }

    /// <summary>An empty full-screen overlay, kept across scene loads, that is an input layer; Escape calls <paramref name="close"/>.</summary>
    private SceneObject? Screen(string name, int order, Action close)
    {
        if (World is not { } world) return null;
        var screen = new SceneObject(world, name, null);
        screen.DontDestroyOnLoad();
        screen.AddComponent<Canvas>().SortingOrder = order;
        screen.AddComponent<InputLayer>().OnEscape = close;
        return screen;
    }

    private static void Remove(ref SceneObject? screen)
    {
        if (screen is { IsAlive: true } s)
        {
            if (s.GetComponent<InputLayer>() is { } layer) layer.IsClosing = true;
            s.Destroy();
        }
        screen = null;
    }

    private void Record(string name, AdFormat? format = null, string unit = "")
    {
        var time = World?.Time;
        Calls.Add(new Call(name, format, unit, time?.Time ?? 0, time?.UnscaledTime ?? 0, time?.FrameCount ?? 0));
    }
}
