/*
 * Checks when the static AdsHelper loads, shows and reloads ads, by running it on a headless host
 * whose scripted SDK records each call with its time. The constructor starts the host on an empty
 * scene; a test then scripts failures or slow loads, calls Ready to initialise, shows or closes
 * ads, and ticks the host until the expected loads are recorded. Delays are worked out from the
 * recorded times less one frame, because an SDK notice reaches the helper on the following tick.
 * AdsHelper is static, so the class belongs to a collection whose tests xUnit does not run in
 * parallel with each other.
 */
using App.Libs.Ads;
using App.Tests.Scene;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using FusionTubes.Testing;

namespace App.Tests.Services;

/// <summary>AdsHelper over the scripted SDK: loads, the squared back-off, the reload rules per notice and the one callback slot.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class AdsHelperTests : IDisposable
{
    /// <summary>
    /// Three different units, so a load or banner made with the wrong one shows up in the recorded
    /// calls.
    /// </summary>
    private const string I = "i-unit", B = "b-unit", R = "r-unit";
    private readonly TempWorld _temp = new();

    public AdsHelperTests()
    {
        Host.World.Scenes.Register("Empty", _ => { });
        Host.Start("Empty");
    }

    private HeadlessHost Host => _temp.Host;
    private HeadlessAdSdk Sdk => Host.Ads;

    /// <summary>
    /// Failures meant for the first loads have to be scripted before this call, since the first
    /// loads are asked for in the same tick that makes the helper ready. An empty identifier
    /// switches that kind off while the others keep their defaults.
    /// </summary>
    private void Ready(string interstitial = I, string banner = B, string rewarded = R)
    {
        AdsHelper.Initialize(new AdUnitIds { Interstitial = interstitial, FooterBanner = banner, RewardedAd = rewarded });
        Assert.True(Host.RunUntil(() => AdsHelper.IsReady, 10));
    }

    /// <summary>Runs until the SDK has been asked for <paramref name="count"/> loads of the format.</summary>
    private List<HeadlessAdSdk.Call> RunUntilLoads(AdFormat format, int count, int maxFrames = 5000)
    {
        // The list may hold loads from earlier in the test, so count is the total since the start,
        // not the number of new ones.
        Assert.True(Host.RunUntil(() => Sdk.CallsOf("Load", format).Count >= count, maxFrames), $"{count} loads of {format} never came");
        return Sdk.CallsOf("Load", format);
    }

    /// <summary>Seconds between consecutive loads, less the frame the failure notice takes to come back.</summary>
    private List<double> Waits(List<HeadlessAdSdk.Call> loads) =>
        loads.Zip(loads.Skip(1), (a, b) => Math.Round(b.Time - a.Time - Host.FrameSeconds, 2)).ToList();

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Consecutive_load_failures_wait_1_4_9_16_16_16_seconds(AdFormat format)
    {
        // Six failures and then a success give seven loads, so six gaps: 1, 2, 3 and 4 squared,
        // and then 16 again for the fifth and sixth.
        Sdk.FailLoads(format, 6);
        Ready();
        var loads = RunUntilLoads(format, 7);

        Assert.Equal([1, 4, 9, 16, 16, 16], Waits(loads));
        // Read in the frame of the seventh load, before its success notice can come back and set
        // the counter to 0.
        Assert.Equal(AdsHelper.MaxRetryCount, format == AdFormat.Interstitial ? AdsHelper.RetryInterstitial : AdsHelper.RetryRewarded);
        Assert.All(loads, l => Assert.Equal(format == AdFormat.Interstitial ? I : R, l.Unit)); // the unit of the notice is the one reloaded
    }

    [Fact]
    public void A_success_resets_the_back_off_so_the_next_failure_waits_one_second()
    {
        Sdk.FailLoads(AdFormat.Interstitial, 3);
        Ready();
        var loads = RunUntilLoads(AdFormat.Interstitial, 4);
        Assert.Equal([1, 4, 9], Waits(loads));
        // The fourth load succeeds, but its notice needs a tick to arrive; without these frames
        // the counter would still stand at its value from the failures.
        Host.RunFrames(2);
        Assert.Equal(0, AdsHelper.RetryInterstitial);

        // Shown and closed: the reload fails, and waits 1 second again, not 16.
        Sdk.FailLoads(AdFormat.Interstitial, 1);
        // Returns true because the fourth load succeeded. The failure scripted just before is
        // therefore used up by the reload that follows the close.
        Assert.True(AdsHelper.ShowInterstitial(null));
        Sdk.Close();
        // Loads 1 to 4 came before the show, the fifth is the failing reload and the sixth its
        // retry, so the last gap is the back-off after one failure.
        loads = RunUntilLoads(AdFormat.Interstitial, 6);
        Assert.Equal(1, Waits(loads)[^1]);
        Assert.Equal(1, AdsHelper.RetryInterstitial);
    }

    [Fact]
    public void A_rewarded_display_failure_counts_toward_the_back_off_an_interstitial_one_reloads_at_once()
    {
        Ready();
        // Gives both first loads time to finish, so that each show below has an ad to present.
        Host.RunFrames(3);
        int interstitialRan = 0, rewardedRan = 0;

        Sdk.FailNextShow(AdFormat.Interstitial);
        // True although the display is going to fail: the failure arrives later as a notice, and
        // that notice runs the callback, so a caller waiting on it is not left hanging.
        Assert.True(AdsHelper.ShowInterstitial(() => interstitialRan++));
        var loads = RunUntilLoads(AdFormat.Interstitial, 2);
        Assert.Equal(1, interstitialRan);
        Assert.Equal(0, AdsHelper.RetryInterstitial);
        Assert.Equal(0, SinceShow(AdFormat.Interstitial, loads[^1])); // in the frame of the notice

        Sdk.FailNextShow(AdFormat.Rewarded);
        AdsHelper.ShowRewarded(() => rewardedRan++);
        loads = RunUntilLoads(AdFormat.Rewarded, 2);
        Assert.Equal(1, rewardedRan);
        Assert.Equal(1, AdsHelper.RetryRewarded);
        // The display failure raised the counter from 0 to 1, so the reload waits 1 squared, one
        // second, where the interstitial reloaded with no wait.
        Assert.Equal(1, SinceShow(AdFormat.Rewarded, loads[^1]));
    }

    /// <summary>Seconds from the last show of the format to <paramref name="load"/>, less the frame the notice takes.</summary>
    private double SinceShow(AdFormat format, HeadlessAdSdk.Call load) =>
        Math.Round(load.Time - Sdk.CallsOf("Show", format)[^1].Time - Host.FrameSeconds, 2);

    [Fact]
    public void Closing_an_interstitial_reloads_after_a_tenth_of_a_second_and_a_rewarded_at_once()
    {
        Ready();
        Host.RunFrames(3);
        int interstitialRan = 0, rewardedRan = 0;

        Assert.True(AdsHelper.ShowInterstitial(() => interstitialRan++));
        Host.RunFrames(5);
        Assert.Equal(0, interstitialRan); // it runs at the close, not at the show
        Sdk.Close();
        var loads = RunUntilLoads(AdFormat.Interstitial, 2);
        Assert.Equal(1, interstitialRan);
        // The close came after five frames with the ad open, so its time is the show's time plus
        // five frames. Taking off one more frame for the notice leaves just the helper's own
        // delay.
        double closedAt = Sdk.CallsOf("Show", AdFormat.Interstitial)[0].Time + 5 * Host.FrameSeconds;
        Assert.Equal(0.1, Math.Round(loads[1].Time - closedAt - Host.FrameSeconds, 2));

        AdsHelper.ShowRewarded(() => rewardedRan++);
        Host.RunFrames(5);
        Sdk.Close();
        loads = RunUntilLoads(AdFormat.Rewarded, 2);
        Assert.Equal(1, rewardedRan);
        closedAt = Sdk.CallsOf("Show", AdFormat.Rewarded)[0].Time + 5 * Host.FrameSeconds;
        Assert.Equal(0, Math.Round(loads[1].Time - closedAt - Host.FrameSeconds, 2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_identifier_switches_its_kind_off_and_a_show_runs_the_callback_before_returning(bool interstitial)
    {
        if (interstitial) Ready(interstitial: "");
        else Ready(rewarded: "");
        // Time for a load to be asked for, so that the empty call list below means the kind is off
        // and not merely that nothing has run yet.
        Host.RunFrames(3);
        bool ran = false;

        if (interstitial) Assert.False(AdsHelper.ShowInterstitial(() => ran = true));
        else AdsHelper.ShowRewarded(() => ran = true);

        // No tick lies between the show and this check, so the callback can only have run inside
        // the call.
        Assert.True(ran);
        var format = interstitial ? AdFormat.Interstitial : AdFormat.Rewarded;
        Assert.Empty(Sdk.CallsOf("Load", format));
        Assert.Empty(Sdk.CallsOf("Show", format));
        Assert.Single(Sdk.CallsOf("Load", interstitial ? AdFormat.Rewarded : AdFormat.Interstitial)); // the other kind goes on
    }

    [Fact]
    public void A_show_while_nothing_is_loaded_runs_the_callback_at_once_and_loads_nothing_extra()
    {
        // Keeps the first load pending for far longer than the 10 frames Ready may use, so the
        // show finds nothing loaded. Set before Ready because the load starts there.
        Sdk.LoadFrames = 100;
        Ready();
        bool ran = false;
        Assert.False(AdsHelper.ShowInterstitial(() => ran = true));
        Assert.True(ran);
        // The one load is that of the initialisation, still under way; the refused show did not
        // ask for another.
        Assert.Single(Sdk.CallsOf("Load", AdFormat.Interstitial));
        Assert.Empty(Sdk.CallsOf("Show"));
    }

    [Fact]
    public void A_second_show_before_the_first_closes_replaces_the_callback()
    {
        Ready();
        Host.RunFrames(3);
        var ran = new List<string>();

        Assert.True(AdsHelper.ShowInterstitial(() => ran.Add("first")));
        // Marks an ad as loaded while the first is still open, so the second show is accepted too
        // instead of running its callback at once for want of an ad.
        Sdk.MarkLoaded(AdFormat.Interstitial, I);
        Assert.True(AdsHelper.ShowInterstitial(() => ran.Add("second")));
        Sdk.Close();
        Host.RunFrames(3);

        // The callback of the first show is dropped, not queued: the single close runs only the
        // one stored last.
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void Notices_from_another_thread_reach_the_helper_on_the_frame_loop()
    {
        Ready();
        Host.RunFrames(3);
        // The test thread is the one that ticks the host, so its id stands for the frame loop.
        int loopThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        Assert.True(AdsHelper.ShowInterstitial(() => ranOn = Environment.CurrentManagedThreadId));

        var sdkThread = new Thread(Sdk.Close);
        sdkThread.Start();
        // Joining first makes sure Close has returned, so a null below means the notice is waiting
        // for the loop and not that the thread was slow.
        sdkThread.Join();
        Assert.Null(ranOn); // queued, not run on the SDK's thread
        Host.Tick();
        Assert.Equal(loopThread, ranOn);
    }

    [Fact]
    public void The_banner_is_created_hidden_at_the_bottom_centre_on_black_and_shows_only_when_asked()
    {
        Ready();
        // The same banner object is read again after each ShowBanner call, so the later checks
        // follow its state.
        var banner = Sdk.Banners[B];
        Assert.Equal((BannerPosition.BottomCenter, Color.Black, false), (banner.Position, banner.Background, banner.Visible));

        AdsHelper.ShowBanner(true);
        Assert.True(banner.Visible);
        AdsHelper.ShowBanner(false);
        Assert.False(banner.Visible);
    }

    [Fact]
    public void Without_a_banner_identifier_no_banner_is_made_and_showing_it_does_nothing()
    {
        Ready(banner: "");
        AdsHelper.ShowBanner(true);
        Assert.Empty(Sdk.Banners);
        // Matching on part of the name covers creating the banner and setting its background as
        // well as showing it.
        Assert.DoesNotContain(Sdk.Calls, c => c.Name.Contains("Banner", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialisation_follows_the_order_key_start_then_loads_banner_and_ready()
    {
        // Calls Initialize directly because Ready also ticks the host, and the state before the
        // first tick is what is checked first.
        AdsHelper.Initialize(new AdUnitIds { Interstitial = I, FooterBanner = B, RewardedAd = R });
        Assert.False(AdsHelper.IsReady);
        Assert.Equal(["Start"], Sdk.Calls.Select(c => c.Name));
        // The helper's component sits on an object among the scene survivors, which is what lets
        // its delayed loads outlive a scene change.
        Assert.Single(Host.World.Scenes.Survivors.RootObjects, o => o.Name == "AdsHelper" && o.GetComponent<AdsHelper>() is not null);

        // One tick brings the SDK's started notice; the loads, the banner and the ready flag all
        // follow from it.
        Host.Tick();
        Assert.True(AdsHelper.IsReady);
        Assert.Equal(["Start", "Load", "Load", "CreateBanner", "SetBannerBackgroundColor"], Sdk.Calls.Select(c => c.Name));
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded], Sdk.CallsOf("Load").Select(c => c.Format!.Value));
    }

    [Fact]
    public void Delayed_loads_run_on_scaled_time_and_survive_scene_loads()
    {
        Sdk.FailLoads(AdFormat.Interstitial, 1);
        Ready();
        Host.World.Time.TimeScale = 0.5f;
        // The retry is already pending when the scene is replaced, so a delay tied to the old
        // scene would never fire.
        Host.World.Scenes.Load("Empty");
        var loads = RunUntilLoads(AdFormat.Interstitial, 2);
        // At half speed a frame adds only half its length to scaled time, so half a frame is taken
        // off here. The wait is one scaled second, which is two seconds of unscaled time.
        Assert.Equal(1, Math.Round(loads[1].Time - loads[0].Time - Host.FrameSeconds * 0.5, 2));
        Assert.Equal(2, Math.Round(loads[1].UnscaledTime - loads[0].UnscaledTime - Host.FrameSeconds, 1));
    }

    [Fact]
    public void Null_identifiers_in_the_record_switch_their_kinds_off_and_the_debugger_still_opens()
    {
        Directory.CreateDirectory(Path.Combine(_temp.ContentDirectory, "Confs"));
        File.WriteAllText(Path.Combine(_temp.ContentDirectory, "Confs", "AdUnitIds_Android.json"),
            $$"""{ "Interstitial": null, "FooterBanner": null, "RewardedAd": "{{R}}" }""");
        // Without arguments, Initialize reads the identifiers from the record and returns an
        // enumerator that does its work only as it is stepped, hence a tick after each step until
        // it ends.
        var boot = AdsHelper.Initialize();
        while (boot.MoveNext()) Host.Tick();
        Assert.True(Host.RunUntil(() => AdsHelper.IsReady, 10));
        Assert.Equal(("", "", R), (AdsHelper.Ids.Interstitial, AdsHelper.Ids.FooterBanner, AdsHelper.Ids.RewardedAd));

        AdsHelper.ShowMediationDebugger();
        Assert.Equal(1, Sdk.DebuggerOpened);
        // The retry counters are keyed by unit, and only the kind that has an identifier gets an
        // entry.
        Assert.Equal([R], Sdk.DebuggerInfo!.RetryCounters.Keys);
        bool ran = false;
        Assert.False(AdsHelper.ShowInterstitial(() => ran = true));
        Assert.True(ran);
        AdsHelper.ShowBanner(true);
        Assert.Empty(Sdk.Banners);
        Assert.Empty(Sdk.CallsOf("Load", AdFormat.Interstitial));
        Assert.Single(Sdk.CallsOf("Load", AdFormat.Rewarded));
    }

    [Fact]
    public void Identifiers_given_as_null_in_code_are_taken_as_empty()
    {
        // The null! only quiets the compiler; real nulls reach the helper, as they would from code
        // without nullable checks.
        Ready(interstitial: null!, banner: null!, rewarded: null!);
        AdsHelper.ShowMediationDebugger();
        Assert.Empty(Sdk.DebuggerInfo!.RetryCounters);
        bool ran = false;
        AdsHelper.ShowRewarded(() => ran = true);
        Assert.True(ran);
        Assert.Empty(Sdk.CallsOf("Load"));
    }

    public void Dispose() => _temp.Dispose();
}
