using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Ads;
using Engine.Content;
using Engine.Core;
using Engine.Routines;
using Engine.SceneGraph;

namespace App.Libs.Ads;

/// <summary>
/// The game's one access point to the advertisement mediation SDK. At boot it reads the unit identifiers,
/// sets the key and starts the SDK; once the SDK is initialised it keeps one interstitial and one rewarded
/// advertisement loaded (retrying failed loads after 1, 4, 9, 16, 16 … seconds), creates the hidden banner
/// and reports itself ready. Show operations take a callback run when the advertisement closes or cannot show.
/// </summary>
public sealed class AdsHelper : Component
{
    public const int MaxRetryCount = 4;
    public const string AdUnitIdsFilename = "Confs/AdUnitIds_Android";

    /// <summary>Scaled seconds from a closed interstitial to the next load.</summary>
    public const float InterstitialReloadDelay = 0.1f;

    /// <summary>
    /// What the helper keeps for the whole run. Held per world rather than in plain statics, so a world
    /// never sees another's helper (tests run many worlds in one process).
    /// </summary>
    private sealed class Shared
    {
        public AdUnitIds Ids = new();
        public AdsHelper? Helper;
        public int RetryInterstitial;
        public int RetryRewarded;
        public bool IsReady;
        public bool IsOff;
        public Action? Callback;
        public IAdMediationSdk? Sdk;
    }

    private static readonly ConditionalWeakTable<World, Shared> s_shared = new();

    private Routine? _interstitialRoutine;
    private Routine? _rewardedRoutine;

    private static Shared State => s_shared.GetValue(World.Current, static _ => new Shared());

    /// <summary>The SDK has reported its initialisation and the first loads have been started.</summary>
    public static bool IsReady => State.IsReady;

    /// <summary>Advertising is off for this run: the identifiers or the key could not be used (a warning said why).</summary>
    public static bool IsOff => State.IsOff;

    internal static int RetryInterstitial => State.RetryInterstitial;
    internal static int RetryRewarded => State.RetryRewarded;
    internal static AdUnitIds Ids => State.Ids;

    /// <summary>
    /// The boot's routine: loads the identifiers on a later frame, then initialises with them. When the
    /// record is missing or cannot be read, advertising stays off and one warning says why.
    /// </summary>
    public static IEnumerator Initialize()
    {
        var world = World.Current;
        State.IsOff = false;
        // A frame later, as an asynchronous load would give it; read once, so a broken file is warned about once.
        yield return null;
        AdUnitIds ids;
        try
        {
            ids = world.Resources.LoadRecord<AdUnitIds>(AdUnitIdsFilename);
        }
        catch (RecordException e)
        {
            State.IsOff = true;
            world.Log.Warning($"Advertising is off: {e.Message}");
            yield break;
        }
        Initialize(ids);
    }

    /// <summary>Stores the identifiers, makes the helper object, resets the retry counters, and starts the SDK with its key.</summary>
    public static void Initialize(AdUnitIds adUnitIds)
    {
        var world = World.Current;
        var state = State;
        state.Ids = WithoutNulls(adUnitIds);
        state.IsReady = false;
        state.IsOff = false;
        state.Callback = null;
        if (state.Helper is { IsAlive: true } old) old.SceneObject.Destroy();
        state.Helper = Create();
        state.RetryInterstitial = 0;
        state.RetryRewarded = 0;
        SetupCallbacks(world.Ads);

        var key = AdsSdkKey.Resolve(world);
        if (key.Refusal is { } refusal)
        {
            state.IsOff = true;
            world.Log.Warning($"Advertising is off: {refusal}.");
            return;
        }
        if (key.Key.Length > 0) world.Ads.SetSdkKey(key.Key);
        else world.Log.Info("The advertising SDK starts without a key: none is set.");
        world.Ads.Start();
    }

    public static bool ShowInterstitial(Action? callback) => Show(AdFormat.Interstitial, State.Ids.Interstitial, callback);

    public static void ShowRewarded(Action? callback) => Show(AdFormat.Rewarded, State.Ids.RewardedAd, callback);

    /// <summary>Shows or hides the banner; nothing when there is no banner identifier.</summary>
    public static void ShowBanner(bool show)
    {
        var state = State;
        if (string.IsNullOrEmpty(state.Ids.FooterBanner) || state.Sdk is not { } sdk) return;
        if (show) sdk.ShowBanner(state.Ids.FooterBanner);
        else sdk.HideBanner(state.Ids.FooterBanner);
    }

    /// <summary>Opens the SDK's own diagnostics screen, with the helper's retry counter of each unit.</summary>
    public static void ShowMediationDebugger()
    {
        var state = State;
        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        if (state.Ids.Interstitial.Length > 0) counters[state.Ids.Interstitial] = state.RetryInterstitial;
        if (state.Ids.RewardedAd.Length > 0) counters[state.Ids.RewardedAd] = state.RetryRewarded;
        (state.Sdk ?? World.Current.Ads).ShowMediationDebugger(new MediationDebuggerInfo(counters));
    }

    // A record's null field reads as null despite its default: taken as empty, it switches its kind off like one.
    private static AdUnitIds WithoutNulls(AdUnitIds? ids) => new()
    {
        Interstitial = ids?.Interstitial ?? "",
        FooterBanner = ids?.FooterBanner ?? "",
        RewardedAd = ids?.RewardedAd ?? "",
    };

    private static bool Show(AdFormat format, string unit, Action? callback)
    {
        var state = State;
        if (string.IsNullOrEmpty(unit) || state.Helper is not { IsAlive: true } || state.Sdk is not { } sdk || !sdk.IsReady(format, unit))
        {
            callback?.Invoke();
            return false;
        }
        state.Callback = callback;
        sdk.Show(format, unit);
        return true;
    }

    private static AdsHelper Create()
    {
        var obj = new SceneObject("AdsHelper");
        obj.DontDestroyOnLoad();
        return obj.AddComponent<AdsHelper>();
    }

    private static void SetupCallbacks(IAdMediationSdk sdk)
    {
        var state = State;
        if (state.Sdk is { } previous)
        {
            previous.Initialized -= OnInitialized;
            previous.Events(AdFormat.Interstitial).Clear();
            previous.Events(AdFormat.Rewarded).Clear();
        }
        state.Sdk = sdk;
        sdk.Initialized += OnInitialized;
    }

    private static void OnInitialized()
    {
        var state = State;
        SetupAdEventCallbacks(state.Sdk!);
        state.Helper?.LoadInterstitial(state.Ids.Interstitial, 0);
        state.Helper?.LoadRewarded(state.Ids.RewardedAd, 0);
        LoadBanner();
        state.IsReady = true;
    }

    private static void SetupAdEventCallbacks(IAdMediationSdk sdk)
    {
        var interstitial = sdk.Events(AdFormat.Interstitial);
        interstitial.Loaded += OnInterstitialLoaded;
        interstitial.LoadFailed += OnInterstitialLoadFailed;
        interstitial.Hidden += OnDismissInterstitial;
        interstitial.DisplayFailed += OnInterstitialFailedToDisplay;
        var rewarded = sdk.Events(AdFormat.Rewarded);
        rewarded.Loaded += OnRewardedLoaded;
        rewarded.LoadFailed += OnRewardedLoadFailed;
        rewarded.Hidden += OnDismissRewarded;
        rewarded.DisplayFailed += OnRewardedFailedToDisplay;
    }

    private static void LoadBanner()
    {
        var state = State;
        string unit = state.Ids.FooterBanner;
        if (string.IsNullOrEmpty(unit)) return;
        state.Sdk!.CreateBanner(unit, BannerPosition.BottomCenter);
        state.Sdk.SetBannerBackgroundColor(unit, Color.Black);
    }

    private void LoadInterstitial(string adUnitId, float delay)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        StopRoutine(_interstitialRoutine);
        _interstitialRoutine = StartLoad(LoadInterstitialInner(adUnitId, delay));
    }

    private void LoadRewarded(string adUnitId, float delay)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        StopRoutine(_rewardedRoutine);
        _rewardedRoutine = StartLoad(LoadRewardedInner(adUnitId, delay));
    }

    private Routine? StartLoad(IEnumerator body)
    {
        var routine = StartRoutine(body);
        return routine.IsRunning ? routine : null; // a load without delay is already made
    }

    private IEnumerator LoadInterstitialInner(string adUnitId, float delay)
    {
        yield return WaitScaled(delay);
        State.Sdk?.Load(AdFormat.Interstitial, adUnitId);
        _interstitialRoutine = null;
    }

    private IEnumerator LoadRewardedInner(string adUnitId, float delay)
    {
        yield return WaitScaled(delay);
        State.Sdk?.Load(AdFormat.Rewarded, adUnitId);
        _rewardedRoutine = null;
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled game time; nothing when it is not positive.</summary>
    private IEnumerator WaitScaled(float seconds)
    {
        if (seconds <= 0) yield break;
        double end = World.Time.Time + seconds;
        // A hair of slack, so float sums of frame times do not cost a whole extra frame.
        while (World.Time.Time < end - 1e-5) yield return null;
    }

    private static void RunCallback()
    {
        var state = State;
        var callback = state.Callback;
        state.Callback = null;
        callback?.Invoke();
    }

    private static void OnInterstitialLoaded(string adUnitId) => State.RetryInterstitial = 0;

    private static void OnInterstitialLoadFailed(string adUnitId, string error)
    {
        var state = State;
        state.RetryInterstitial = Math.Min(MaxRetryCount, state.RetryInterstitial + 1);
        state.Helper?.LoadInterstitial(adUnitId, state.RetryInterstitial * state.RetryInterstitial);
    }

    private static void OnDismissInterstitial(string adUnitId)
    {
        RunCallback();
        State.Helper?.LoadInterstitial(adUnitId, InterstitialReloadDelay);
    }

    private static void OnInterstitialFailedToDisplay(string adUnitId, string error)
    {
        RunCallback();
        State.Helper?.LoadInterstitial(adUnitId, 0);
    }

    private static void OnRewardedLoaded(string adUnitId) => State.RetryRewarded = 0;

    private static void OnRewardedLoadFailed(string adUnitId, string error)
    {
        var state = State;
        state.RetryRewarded = Math.Min(MaxRetryCount, state.RetryRewarded + 1);
        state.Helper?.LoadRewarded(adUnitId, state.RetryRewarded * state.RetryRewarded);
    }

    private static void OnDismissRewarded(string adUnitId)
    {
        RunCallback();
        State.Helper?.LoadRewarded(adUnitId, 0);
    }

    private static void OnRewardedFailedToDisplay(string adUnitId, string error)
    {
        RunCallback();
        var state = State;
        state.RetryRewarded = Math.Min(MaxRetryCount, state.RetryRewarded + 1);
        state.Helper?.LoadRewarded(adUnitId, state.RetryRewarded * state.RetryRewarded);
    }
}
