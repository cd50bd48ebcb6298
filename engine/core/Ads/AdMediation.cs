using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Ads;

/// <summary>The two full-screen advertisement formats.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
}

/// <summary>The four notices of one full-screen format; each carries the unit identifier it is about.</summary>
public sealed class AdFormatEvents
{
    /// <summary>An advertisement of the unit has loaded.</summary>
    public event Action<string>? Loaded;

    /// <summary>A load of the unit failed; the second argument says why.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>A shown advertisement was closed by the viewer.</summary>
    public event Action<string>? Hidden;

    /// <summary>A show could not happen; the second argument says why.</summary>
    public event Action<string, string>? DisplayFailed;

    internal void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    internal void RaiseLoadFailed(string unit, string error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    internal void RaiseDisplayFailed(string unit, string error) => DisplayFailed?.Invoke(unit, error);

    /// <summary>Drops every subscriber (a new owner takes the SDK over).</summary>
    public void Clear()
    {
        Loaded = null;
        LoadFailed = null;
        Hidden = null;
        DisplayFailed = null;
    }
}

/// <summary>What the game adds to the SDK's own debugger screen: its retry counter per unit.</summary>
public sealed record MediationDebuggerInfo(IReadOnlyDictionary<string, int> RetryCounters);

/// <summary>
/// An advertisement mediation SDK: a key, a start with an initialised notice, per full-screen format
/// load / is ready / show with four notices, and one banner per unit. Every notice is raised from
/// <see cref="Update"/>, which the world calls once per frame on its own thread, whatever thread the
/// SDK's work happened on.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Plugs the SDK into the world it draws in and reads its content from.</summary>
    void Attach(World world);

    void SetSdkKey(string key);

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows once, on a later frame.</summary>
    void Start();

    bool IsInitialized { get; }

    /// <summary>Raised once after <see cref="Start"/>, when the SDK can load.</summary>
    event Action? Initialized;

    AdFormatEvents Events(AdFormat format);

    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows the loaded advertisement; a hidden or a display-failed notice always follows.</summary>
    void Show(AdFormat format, string adUnitId);

    /// <summary>A full-screen advertisement covers the game: keys meant for the board should wait.</summary>
    bool IsShowingFullScreen { get; }

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Opens the SDK's own diagnostics screen.</summary>
    void ShowMediationDebugger(MediationDebuggerInfo? info = null);

    /// <summary>Delivers the notices that are due; the world calls it once per frame.</summary>
    void Update(float unscaledSeconds);

    /// <summary>Whether the SDK counts down a timer of its own (a load, a refresh): the frame loop keeps running for it.</summary>
    bool IsBusy => false;
}

/// <summary>
/// The common part of our SDKs: notices wait in a queue that any thread may add to and only
/// <see cref="Update"/> empties, so handlers always run on the frame loop.
/// </summary>
public abstract class AdMediationSdkBase : IAdMediationSdk
{
    private readonly ConcurrentQueue<Action> _notices = new();
    private readonly AdFormatEvents _interstitial = new();
    private readonly AdFormatEvents _rewarded = new();

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    protected World? World { get; private set; }

    /// <summary>The key set last; it never leaves the SDK except masked.</summary>
    protected string SdkKey { get; private set; } = "";

    public virtual void Attach(World world) => World = world;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    public AdFormatEvents Events(AdFormat format) => format == AdFormat.Interstitial ? _interstitial : _rewarded;

    public abstract void Start();
    public abstract void Load(AdFormat format, string adUnitId);
    public abstract bool IsReady(AdFormat format, string adUnitId);
    public abstract void Show(AdFormat format, string adUnitId);
    public abstract bool IsShowingFullScreen { get; }
    public abstract void CreateBanner(string adUnitId, BannerPosition position);
    public abstract void SetBannerBackgroundColor(string adUnitId, Color color);
    public abstract void ShowBanner(string adUnitId);
    public abstract void HideBanner(string adUnitId);
    public abstract void ShowMediationDebugger(MediationDebuggerInfo? info = null);

    public virtual void Update(float unscaledSeconds) => DeliverNotices();

    /// <inheritdoc/>
    public virtual bool IsBusy => !_notices.IsEmpty;

    /// <summary>Raises every queued notice, in the order they were posted.</summary>
    protected void DeliverNotices()
    {
        while (_notices.TryDequeue(out var notice))
        {
            try { notice(); }
            catch (Exception e) { World?.Log.Exception(e, "advertisement notice"); } // one faulty handler must not stop the frame
        }
    }

    /// <summary>Queues the initialised notice.</summary>
    protected void PostInitialized() => _notices.Enqueue(() =>
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Initialized?.Invoke();
    });

    protected void PostLoaded(AdFormat format, string unit) => _notices.Enqueue(() => Events(format).RaiseLoaded(unit));
    protected void PostLoadFailed(AdFormat format, string unit, string error) => _notices.Enqueue(() => Events(format).RaiseLoadFailed(unit, error));
    protected void PostHidden(AdFormat format, string unit) => _notices.Enqueue(() => Events(format).RaiseHidden(unit));
    protected void PostDisplayFailed(AdFormat format, string unit, string error) => _notices.Enqueue(() => Events(format).RaiseDisplayFailed(unit, error));
}

/// <summary>How a secret may be shown: its length and last four characters at most.</summary>
public static class SecretText
{
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret)
        ? "(not set)"
        : secret.Length <= 8 ? $"{secret.Length} characters" : $"{secret.Length} characters, ending …{secret[^4..]}";
}

/// <summary>The SDK of a host that has none: it starts but never initialises, and loads nothing.</summary>
public sealed class NoAdMediationSdk : AdMediationSdkBase
{
    public override void Start() { }
    public override void Load(AdFormat format, string adUnitId) => PostLoadFailed(format, adUnitId, "this host has no advertising SDK");
    public override bool IsReady(AdFormat format, string adUnitId) => false;
    public override bool IsShowingFullScreen => false;
    public override void Show(AdFormat format, string adUnitId) => PostDisplayFailed(format, adUnitId, "this host has no advertising SDK");
    public override void CreateBanner(string adUnitId, BannerPosition position) { }
    public override void SetBannerBackgroundColor(string adUnitId, Color color) { }
    public override void ShowBanner(string adUnitId) { }
    public override void HideBanner(string adUnitId) { }
    public override void ShowMediationDebugger(MediationDebuggerInfo? info = null) { }
}
