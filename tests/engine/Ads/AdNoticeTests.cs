using Engine.Ads;
using Engine.Attribution;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tests.Core;

namespace Engine.Tests.Ads;

/// <summary>How the world delivers the advertising SDK's notices: in its frame, in order, one faulty handler contained.</summary>
public sealed class AdNoticeTests : RunningWorld
{
    [Fact]
    public void Notices_wait_for_the_next_frame_come_in_order_and_a_throwing_handler_stops_neither_the_others_nor_the_frame()
    {
        var sdk = Host.Ads;
        var seen = new List<string>();
        sdk.Events(AdFormat.Interstitial).Loaded += u => seen.Add("loaded " + u);
        sdk.Events(AdFormat.Interstitial).Hidden += _ => throw new InvalidOperationException("handler fault");
        sdk.Events(AdFormat.Rewarded).LoadFailed += (u, e) => seen.Add($"failed {u}: {e}");
        // Both loads are requested before any tick, so the empty list below shows that neither
        // notice is raised inside the call itself.
        sdk.LoadFrames = 1;
        sdk.Load(AdFormat.Interstitial, "a");
        sdk.FailLoads(AdFormat.Rewarded, 1, "no fill");
        sdk.Load(AdFormat.Rewarded, "b");
        Assert.Empty(seen);

        Host.Tick();
        Assert.Equal(["loaded a", "failed b: no fill"], seen);

        sdk.Show(AdFormat.Interstitial, "a");
        sdk.Close();
        int frame = Host.World.Time.FrameCount;
        // The Hidden handler throws during this tick, yet the frame count still rises by one and
        // the exception text ends up in the log as an error.
        Host.Tick();
        Assert.Equal(frame + 1, Host.World.Time.FrameCount);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler fault", StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_without_an_advertising_sdk_has_one_that_never_initialises_and_fails_every_load()
    {
        string data = Directory.CreateTempSubdirectory("engine-noads-").FullName;
        using var world = new World(new Platform(new HeadlessRenderer(), new HeadlessAudioBackend(), new HeadlessHaptics()),
            new WorldOptions { DataDirectory = data, ContentDirectory = data });
        var failures = new List<string>();
        bool initialised = false;
        world.Ads.Initialized += () => initialised = true;
        world.Ads.Events(AdFormat.Interstitial).LoadFailed += (u, _) => failures.Add(u);
        world.Ads.Start();
        world.Ads.Load(AdFormat.Interstitial, "x");
        // Ten frames leave room for a late initialisation or a repeated failure notice; exactly
        // one "x" is expected.
        for (int i = 0; i < 10; i++) world.Tick(0.02f);

        Assert.False(initialised);
        Assert.Equal(["x"], failures);
        Assert.False(world.Ads.IsReady(AdFormat.Interstitial, "x"));
        Assert.IsType<OfflineAttributionSdk>(world.Attribution);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Eight characters yield only the length, while twelve also reveal the last four, "ijkl".
    /// </summary>
    [Theory]
    [InlineData("", "(not set)")]
    [InlineData("abcdefgh", "8 characters")] // too short to give away any of it
    [InlineData("abcdefghijkl", "12 characters, ending …ijkl")]
    public void A_secret_is_shown_by_its_length_and_last_four_characters_at_most(string secret, string shown) =>
        Assert.Equal(shown, SecretText.Mask(secret));
}
