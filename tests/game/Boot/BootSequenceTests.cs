using App.BootScene.Controllers;
using App.GameScene;
using App.GameScene.Controllers;
using App.GameScene.States;
using App.Libs.Ads;
using App.Tests.Scene;
using Brindle.UserInterfaces;
using Engine.Attribution;
using Engine.Hosting;
using Engine.Logging;
using Plinth.Sounds;

namespace App.Tests.Boot;

/// <summary>The run from the boot scene to the game scene: hooks in order, advertising awaited within its bound, the saved stage opened.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class BootSequenceTests : IDisposable
{
    private const string Ids = """{ "Interstitial": "i-unit", "FooterBanner": "b-unit", "RewardedAd": "r-unit" }""";
    private readonly GameWorld _game;

    public BootSequenceTests()
    {
        // Eight stages, so a saved stage 8 is a stage of its own rather than a cycled one.
        _game = new GameWorld(Enumerable.Range(0, 8).Select(_ => GameWorld.Specify(3, 8, [4, 2], [2])).ToArray());
        // Written before the host starts, so every test begins with usable records; a test that
        // needs a bad one replaces it before calling Boot.
        WriteConf("AdUnitIds_Android", Ids);
        WriteConf("SystemConfig_Android", """{ "AttributionAppToken": "tok-known-1234567890", "PrivacyPolicyTextPath": "", "TermOfServiceTextPath": "", "ContactFormURL": "" }""");
    }

    private HeadlessHost Host => _game.Host;

    private void WriteConf(string name, string json) => File.WriteAllText(Path.Combine(_game.Temp.ContentDirectory, "Confs", name + ".json"), json);

    /// <summary>
    /// On success the override stays set, and RunToPlay clears it. On failure RunToPlay is not
    /// reached, so it is cleared here. A test that passes a stage must therefore call RunToPlay as
    /// well.
    /// </summary>
    private void Boot(int? stageOverride = null)
    {
        GameSetup.Install(_game.World);
        BootStrap.StageOverride = stageOverride;
        try
        {
            Host.Start(BootSceneController.SceneName);
        }
        catch
        {
            BootStrap.StageOverride = null;
            throw;
        }
    }

    /// <summary>Runs until the game scene is playable; the frames spent in the boot scene.</summary>
    private int RunToPlay()
    {
        int bootFrames = 0;
        try
        {
            Assert.True(Host.RunUntil(() =>
            {
                // Counted at each check of the condition while the boot scene is active, which is
                // why the tests compare the result with a range and not with an exact number.
                if (_game.World.Scenes.Active.Name == BootSceneController.SceneName) bootFrames++;
                return _game.World.Scenes.Active.Name == GameSceneController.SceneName && _game.Play is { Current: GameState.State.SelectSource };
            }, 2000), "play never began");
        }
        finally
        {
            BootStrap.StageOverride = null;
        }
        return bootFrames;
    }

    [Theory]
    [InlineData(null, null, 1)] // a first run
    [InlineData(8, null, 8)] // stage 7 was cleared
    [InlineData(8, 3, 3)] // the command line's --stage wins, and the saved stage stays
    public void The_boot_opens_the_game_scene_on_the_saved_or_given_stage(int? saved, int? given, int expected)
    {
        if (saved is { } s) _game.World.Settings.SetInt("GameData.StageNo", s);
        Boot(given);
        RunToPlay();

        Assert.Equal(expected, GameSceneContext.StageNo);
        Assert.Equal($"Stage {expected}", _game.Ui.StageNoText.Content);
        // With 8 saved and 3 given, stage 3 is played but 8 must still be stored. With nothing
        // saved, the default of 1 comes back.
        Assert.Equal(saved ?? 1, _game.World.Settings.GetInt("GameData.StageNo", 1));
    }

    [Fact]
    public void The_hooks_run_in_order_and_the_boot_writes_no_saved_data()
    {
        Boot();
        // Taken before any frame has run, so the list holds only what the installs, the hooks and
        // the scene start wrote.
        var log = Host.LogSink.Entries.Select(e => e.Message).ToList();

        // Before the first scene: the kit's two lines, first of all.
        Assert.Equal(["Run Initializer", "Initialized."], log.Take(2));
        // Right after it, before any frame: the boot hook's work.
        Assert.Equal(BootSceneController.SceneName, _game.World.Scenes.Active.Name);
        Assert.Equal(50, _game.World.Time.TargetFrameRate);
        Assert.NotNull(_game.World.FindFirst<SoundManager>());
        var start = Assert.Single(Host.Attribution.Starts);
        Assert.Equal(("tok-known-1234567890", AttributionEnvironment.Production, AttributionLogLevel.Suppress), (start.AppToken, start.Environment, start.LogLevel));
        Assert.Equal(1, GameSceneContext.StageNo);
        Assert.True(ScreenFader.IsFolded);
        Assert.Empty(Host.Ads.Calls); // advertising is the boot scene's, in its start routine

        RunToPlay();
        // Playing stage 1 by default must not store it: the key stays absent even after the game
        // scene has opened.
        Assert.False(_game.World.Settings.HasKey("GameData.StageNo"));
        Assert.Equal(["Start"], Host.Ads.Calls.Take(1).Select(c => c.Name));
    }

    [Fact]
    public void The_curtain_stays_closed_from_the_first_scene_until_the_game_scene_opens_it()
    {
        Boot();
        Assert.True(ScreenFader.IsFolded);
        bool sawGameScene = false;
        // Ends as soon as the curtain is fully open, or after 2000 frames, in which case the last
        // check fails.
        for (int frame = 0; frame < 2000 && !ScreenFader.IsUnfold; frame++)
        {
            bool inGame = _game.World.Scenes.Active.Name == GameSceneController.SceneName;
            // The curtain may be open only in the game scene, and there only once a state after
            // InitialState is active or the fade has already lowered the alpha. In the boot scene
            // this is false, so every frame there must find it closed.
            bool opening = inGame && _game.Controller.CurrentState is not null and not InitialState || inGame && ScreenFader.Instance!.Alpha < 1f;
            if (!opening) Assert.True(ScreenFader.IsFolded, $"the curtain was not closed in frame {frame} ({_game.World.Scenes.Active.Name})");
            sawGameScene |= inGame;
            Host.Tick();
        }
        // Without this, a curtain that opened during the boot scene's last steps could end the
        // loop with the game scene never seen.
        Assert.True(sawGameScene);
        Assert.True(ScreenFader.IsUnfold);
        // The boot scene drew behind the closed curtain: its camera took the curtain's camera over it.
        Assert.Single(_game.World.Scenes.Survivors.RootObjects, o => o.GetComponent<ScreenFader>() is not null);
    }

    [Fact]
    public void The_boot_waits_for_advertising_to_be_ready()
    {
        Host.Ads.InitializeAfterFrames = 40;
        Boot();
        int bootFrames = RunToPlay();

        // At least the 40 frames that advertising takes, plus a few for the scene change. No
        // warning may be logged, as the wait ended in time.
        Assert.InRange(bootFrames, 40, 46);
        Assert.True(AdsHelper.IsReady);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void An_sdk_that_never_reports_delays_the_game_only_by_the_bound_of_unscaled_time_with_one_warning()
    {
        Host.Ads.InitializeAfterFrames = -1;
        Boot();
        // If the wait used scaled time, a factor of 0.05 would make it last 20 times as many
        // frames and miss the range below.
        _game.World.Time.TimeScale = 0.05f; // the bound is real time: a slowed game does not stretch it
        int bootFrames = RunToPlay();

        // Turns the limit from seconds into frames: at 0.02 s a frame, each second of it counts
        // 50.
        int bound = (int)(BootSceneController.AdsReadyTimeoutSeconds / Host.FrameSeconds);
        Assert.InRange(bootFrames, bound, bound + 5);
        Assert.False(AdsHelper.IsReady);
        var warning = Assert.Single(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("without advertisements", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.5, 10)] // frames that stall: each one 0.5 s of real time, capped at 0.02 s of game time
    [InlineData(0.02, 250)] // an even pace: real and game time agree
    public void The_bound_counts_real_seconds_also_when_stalled_frames_are_capped(double realSecondsPerFrame, int expectedFrames)
    {
        Host.Ads.InitializeAfterFrames = -1;
        Boot();
        int bootFrames = 0;
        while (_game.World.Scenes.Active.Name == BootSceneController.SceneName)
        {
            Host.Tick(realSecondsPerFrame);
            Assert.True(++bootFrames < 1000, "the boot never gave up on advertising");
        }
        BootStrap.StageOverride = null;

        // The bound is 5 s of real time: ten half-second frames, not 250 frames of capped time.
        Assert.InRange(bootFrames, expectedFrames, expectedFrames + 3);
        Assert.InRange(_game.World.Time.RealTime, BootSceneController.AdsReadyTimeoutSeconds, BootSceneController.AdsReadyTimeoutSeconds + 4 * realSecondsPerFrame);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("within 5 s", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)] // missing
    [InlineData("{ \"Interstitial\": 12 ")] // unreadable
    public void Without_a_usable_identifier_record_the_game_starts_at_once_without_ads_and_says_so_once(string? record)
    {
        string path = Path.Combine(_game.Temp.ContentDirectory, "Confs", "AdUnitIds_Android.json");
        // Replaces the valid record from the constructor, by removing it or by leaving JSON that
        // breaks off before its closing brace.
        if (record is null) File.Delete(path);
        else File.WriteAllText(path, record);
        Boot();
        int bootFrames = RunToPlay();

        // Advertising is given up at once here: no Start call is made, and the boot does not sit
        // out the time limit as it does for a silent SDK.
        Assert.InRange(bootFrames, 1, 5);
        Assert.True(AdsHelper.IsOff);
        Assert.DoesNotContain(Host.Ads.Calls, c => c.Name == "Start");
        var warning = Assert.Single(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("Confs/AdUnitIds_Android", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Starting_straight_in_the_game_scene_still_runs_the_hooks_and_takes_the_boot_scenes_stage()
    {
        // The saved stage must be picked up although the boot scene never runs, so the hooks have
        // to read it themselves.
        _game.World.Settings.SetInt("GameData.StageNo", 5);
        GameSetup.Install(_game.World);
        Host.Start(GameSceneController.SceneName);
        Assert.Equal(5, GameSceneContext.StageNo);
        Assert.Single(Host.Attribution.Starts);
        Assert.True(ScreenFader.IsFolded);
        // No call is made, because advertising is started by the boot scene's own routine, which
        // this start leaves out.
        Assert.Empty(Host.Ads.Calls);
    }

    public void Dispose() => _game.Dispose();
}
