/*
 * Drives the offline ad SDK through a World with headless rendering, audio, haptics and scripted
 * input, one hand-made tick at a time. The constructor starts the world and turns the interstitial
 * and rewarded events into lines in _notices, which the tests compare as text. House content must
 * be written before the SDK starts, and StartAndLoad does both and then loads one unit of each
 * format. Effects are looked for after a tick, because the SDK does its work in the world's
 * frames. Cards, banner and debugger are found by name among the surviving root objects.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>The desktop's offline SDK on a headless world: house cards and banner from content, its notices, its debugger screen.</summary>
public sealed class HouseAdSdkTests : IDisposable
{
    /// <summary>
    /// The two titles differ so that a test can tell which card is on screen.
    /// </summary>
    private const string Cards = """
        { "Cards": [ { "Title": "First card", "Body": "Press R." }, { "Title": "Second card", "Body": "Keys 1 to 0." } ],
          "BannerLines": [ "A banner line" ] }
        """;

    // A key of the SDK's shape: 86 letters, digits, '_' and '-'.
    private static readonly string s_key = string.Concat(Enumerable.Repeat("Ab3_-xYz9Q", 8)) + "K7-m_P";

    /// <summary>
    /// Content and data directories both lie under this folder, which is fresh for each test.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fusion-house-").FullName;
    private readonly HeadlessRenderer _renderer = new();
    private readonly ScriptedInput _input = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// The world gets this same instance through its Platform, so calls made here take effect when
    /// the world ticks.
    /// </summary>
    private readonly HouseAdSdk _sdk = new();
    private readonly World _world;
    private readonly List<string> _notices = [];

    public HouseAdSdkTests()
    {
        _world = new World(new Platform(_renderer, new HeadlessAudioBackend(), new HeadlessHaptics(), _input, null, _sdk),
            new WorldOptions { ContentDirectory = Path.Combine(_root, "content"), DataDirectory = Path.Combine(_root, "data") });
        _world.Log.AddSink(_log);
        // The banner's expected centre of 270 is half of this width.
        _world.Screen.Resize(540, 960);
        _world.Scenes.Register("Empty", _ => new SceneObject("EventSystem").AddComponent<EventDispatcher>());
        _world.Start("Empty");
        // Banners are not subscribed, so _notices holds lines of the two full-screen formats only.
        foreach (var format in (AdFormat[])[AdFormat.Interstitial, AdFormat.Rewarded])
        {
            var events = _sdk.Events(format);
            events.Loaded += u => _notices.Add($"{format} loaded {u}");
            events.LoadFailed += (u, e) => _notices.Add($"{format} load failed {u}: {e}");
            events.Hidden += u => _notices.Add($"{format} hidden {u}");
            events.DisplayFailed += (u, e) => _notices.Add($"{format} display failed {u}: {e}");
        }
    }

    /// <summary>
    /// A test that never calls this runs without house content, which is how the failing load is
    /// produced.
    /// </summary>
    private void Content(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "Confs"));
        File.WriteAllText(Path.Combine(_root, "content", "Confs", "HouseAds.json"), json);
    }

    private void Run(float seconds)
    {
        // Part of a frame counts as a whole one, so the world never gets less time than asked for:
        // 0.05 s is 2.5 frames and runs 3.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / 0.02f); i++) _world.Tick(0.02f);
    }

    /// <summary>
    /// Press and release go into separate frames, so the key is really held for one frame and a
    /// second Press of the same key is a new press.
    /// </summary>
    private void Press(Key key)
    {
        _input.Enqueue(i => i.PressKey(key));
        _world.Tick(0.02f);
        _input.Enqueue(i => i.ReleaseKey(key));
        _world.Tick(0.02f);
    }

    private void Click(string buttonName)
    {
        // Searches each surviving tree in turn and takes the first hit; First throws if no object
        // has that name, so a missing button fails the test here.
        var rect = _world.Scenes.Survivors.RootObjects.Select(r => FindNamed(r.Transform, buttonName)).First(t => t is not null)!.SceneObject.GetComponent<RectTransform>()!;
        // The rectangle is in canvas units and the pointer in screen pixels, so the centre is
        // multiplied by the canvas scale: (100, 50) at scale 2 is clicked at (200, 100). Without a
        // root canvas the scale is 1.
        float scale = Canvas.RootOf(rect.SceneObject)?.ScaleFactor ?? 1f;
        var at = rect.DrawnRect.Center * scale;
        _input.Enqueue(i => { i.SetPointerPosition(at); i.PressPrimary(); });
        _world.Tick(0.02f);
        // The release lands on the same point as the press, one frame later, so both fall on the
        // button.
        _input.Enqueue(i => { i.SetPointerPosition(at); i.ReleasePrimary(); });
        _world.Tick(0.02f);
        _world.Tick(0.02f);
    }

    /// <summary>
    /// Depth first, starting with the object itself; the first match wins and null means the whole
    /// tree has none.
    /// </summary>
    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++) if (FindNamed(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private void StartAndLoad()
    {
        Content(Cards);
        bool initialised = false;
        // Subscribed before Start, so a notice sent too early, from inside Start, would be caught
        // by the next check.
        _sdk.Initialized += () => initialised = true;
        _sdk.Start();
        Assert.False(initialised); // in a frame, not inside the start
        _world.Tick(0.02f);
        Assert.True(initialised); // the first one: offline, there is nothing to wait for
        _sdk.Load(AdFormat.Interstitial, "i");
        _sdk.Load(AdFormat.Rewarded, "r");
        // The time stops 0.1 s short of the load delay, and the next run ends about 0.1 s past it,
        // so the notices must fall between the two.
        Run(HouseAdSdk.LoadSeconds - 0.1f);
        Assert.Empty(_notices); // the simulated delay
        Run(0.2f);
        Assert.Equal(["Interstitial loaded i", "Rewarded loaded r"], _notices);
        // Emptied so that the calling test compares only the notices it causes itself.
        _notices.Clear();
    }

    [Fact]
    public void A_shown_card_covers_the_screen_until_escape_closes_it_then_the_hidden_notice_comes_and_the_next_card_is_another()
    {
        StartAndLoad();
        _sdk.Show(AdFormat.Interstitial, "i");
        _world.Tick(0.02f);
        Assert.True(_sdk.IsShowingFullScreen);
        Assert.Contains("First card", _renderer.Texts());
        Assert.Contains("Close", _renderer.Texts());
        // Showing uses the ad up: the unit is no longer ready and must be loaded again before
        // another show, as is done below.
        Assert.False(_sdk.IsReady(AdFormat.Interstitial, "i"));
        // The constructor does not record a successful display, so an empty list here means that
        // nothing failed and nothing was hidden yet.
        Assert.Empty(_notices);

        Press(Key.Escape);
        Assert.False(_sdk.IsShowingFullScreen);
        Assert.Equal(["Interstitial hidden i"], _notices);
        Assert.DoesNotContain("First card", _renderer.Texts());

        _sdk.Load(AdFormat.Interstitial, "i");
        // The extra 0.04 s is two frames beyond the load delay, so the load is finished whatever
        // the rounding.
        Run(HouseAdSdk.LoadSeconds + 0.04f);
        _sdk.Show(AdFormat.Interstitial, "i");
        _world.Tick(0.02f);
        // The second show moves on to the next card in the content instead of repeating the first.
        Assert.Contains("Second card", _renderer.Texts());
    }

    [Fact]
    public void The_close_control_closes_a_rewarded_card_and_the_card_takes_taps_meant_for_what_is_behind()
    {
        StartAndLoad();
        _sdk.Show(AdFormat.Rewarded, "r");
        _world.Tick(0.02f);
        Assert.NotNull(_world.Interface.Raycast(new Vector2(20, 20))); // the shade over the corners

        Click("CloseButton");
        Assert.False(_sdk.IsShowingCard);
        Assert.Equal(["Rewarded hidden r"], _notices);
    }

    [Fact]
    public void A_show_that_cannot_happen_sends_display_failed()
    {
        StartAndLoad();
        // All three calls come before a tick. The first fails for its unknown unit, the second
        // takes the screen, and the third fails because of it; the successful one leaves no line,
        // hence two notices.
        _sdk.Show(AdFormat.Interstitial, "other-unit"); // nothing loaded for it
        _sdk.Show(AdFormat.Interstitial, "i");
        _sdk.Show(AdFormat.Rewarded, "r"); // a card is already on screen
        _world.Tick(0.02f);

        Assert.Equal(2, _notices.Count);
        Assert.StartsWith("Interstitial display failed other-unit", _notices[0], StringComparison.Ordinal);
        Assert.StartsWith("Rewarded display failed r", _notices[1], StringComparison.Ordinal);
        Assert.True(_sdk.IsReady(AdFormat.Rewarded, "r")); // still there for a later show
    }

    [Fact]
    public void Without_house_content_loads_fail_with_a_reason_and_one_warning()
    {
        // Content is not called, so there is no HouseAds.json to read when the load is due.
        _sdk.Start();
        _world.Tick(0.02f); // initialised
        _sdk.Load(AdFormat.Interstitial, "i");
        Run(HouseAdSdk.LoadSeconds + 0.04f);

        var failed = Assert.Single(_notices);
        Assert.Contains("Interstitial load failed i", failed, StringComparison.Ordinal);
        // The reason names the content path, so the reader of the notice knows which file to
        // supply.
        Assert.Contains(HouseAdsRecord.ResourcePath, failed, StringComparison.Ordinal);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_banner_is_created_hidden_at_the_bottom_centre_and_drawn_only_once_shown()
    {
        StartAndLoad();
        _sdk.CreateBanner("b", BannerPosition.BottomCenter);
        // Set while the banner is still hidden; the colour must last until the strip is drawn.
        _sdk.SetBannerBackgroundColor("b", Color.Black);
        _world.Tick(0.02f);
        Assert.False(_sdk.IsBannerVisible("b"));
        Assert.DoesNotContain("A banner line", _renderer.Texts());

        _sdk.ShowBanner("b");
        _world.Tick(0.02f);
        Assert.Contains("A banner line", _renderer.Texts());
        var strip = FindNamed(_world.Scenes.Survivors.RootObjects.First(o => o.Name == "HouseBanner").Transform, "Banner")!;
        var rect = strip.SceneObject.GetComponent<RectTransform>()!.DrawnRect;
        Assert.Equal(0f, rect.Min.Y, 0.5f); // on the bottom edge
        Assert.Equal(270f, rect.Center.X, 0.5f); // centred
        Assert.Equal(Color.Black, strip.SceneObject.GetComponent<Image>()!.Color);

        _sdk.HideBanner("b");
        _world.Tick(0.02f);
        Assert.DoesNotContain("A banner line", _renderer.Texts());
    }

    [Fact]
    public void The_debugger_shows_state_units_retry_counters_errors_and_the_key_masked_and_its_buttons_show_house_cards()
    {
        Content(Cards);
        _sdk.SetSdkKey(s_key);
        _sdk.Start();
        _world.Tick(0.02f); // initialised
        _sdk.Load(AdFormat.Interstitial, "i");
        _sdk.Load(AdFormat.Rewarded, "r");
        _sdk.CreateBanner("b", BannerPosition.BottomCenter);
        Run(HouseAdSdk.LoadSeconds + 0.04f);

        // The retry counters are the caller's and come in through this dictionary by unit; the 3
        // for "r" must turn up in that unit's line.
        _sdk.ShowMediationDebugger(new MediationDebuggerInfo(new Dictionary<string, int> { ["i"] = 0, ["r"] = 3 }));
        _world.Tick(0.02f);
        string drawn = string.Join("\n", _renderer.Texts());
        string report = Report();
        // Wrapping breaks long lines into several drawn texts, so only the report's first line is
        // looked for on screen. The other checks read the Text component's unbroken content.
        Assert.Contains(report.Split('\n')[0], drawn, StringComparison.Ordinal); // drawn, as wrapped lines
        drawn = report;
        Assert.Contains("SDK: initialised", drawn, StringComparison.Ordinal);
        Assert.Contains($"SDK key: 86 characters, ending …{s_key[^4..]}", drawn, StringComparison.Ordinal);
        Assert.Contains("Interstitial \"i\": Loaded, retry counter 0, last error: none", drawn, StringComparison.Ordinal);
        Assert.Contains("Rewarded \"r\": Loaded, retry counter 3", drawn, StringComparison.Ordinal);
        Assert.Contains("Banner \"b\": hidden", drawn, StringComparison.Ordinal);
        // The report may give the key's length and last four characters, but its first 20 must not
        // appear.
        Assert.DoesNotContain(s_key[..20], drawn, StringComparison.Ordinal);

        // The button shows the interstitial loaded above, which uses it up; that is why its line
        // changes to NotLoaded further down.
        Click("Show interstitial");
        Assert.True(_sdk.IsShowingCard);
        Press(Key.Escape); // the card is on top: it goes first
        Assert.False(_sdk.IsShowingCard);
        Assert.True(_sdk.IsDebuggerOpen);
        // The open report may take up to 0.3 s to follow the change.
        Run(0.3f);
        Assert.Contains("Interstitial \"i\": NotLoaded", Report(), StringComparison.Ordinal); // kept up to date while open
        Press(Key.Escape);
        Assert.False(_sdk.IsDebuggerOpen);
        Assert.DoesNotContain(_renderer.Texts(), t => t.Contains("SDK key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_unit_identifier_is_refused_with_a_notice_and_the_debugger_still_opens(string? unit)
    {
        StartAndLoad();
        // None of these calls may throw for null or an empty string.
        _sdk.Load(AdFormat.Interstitial, unit!);
        _sdk.Show(AdFormat.Rewarded, unit!);
        _sdk.CreateBanner(unit!, BannerPosition.BottomCenter);
        _sdk.SetBannerBackgroundColor(unit!, Color.Black);
        _sdk.ShowBanner(unit!);
        _sdk.HideBanner(unit!);
        Assert.False(_sdk.IsReady(AdFormat.Interstitial, unit!));
        Assert.False(_sdk.IsBannerVisible(unit!));
        Run(HouseAdSdk.LoadSeconds + 0.04f);
        // Null and empty both print as nothing, so the same two lines serve both cases, with a
        // blank before the colon. The refused banner calls send no notice here.
        Assert.Equal(["Interstitial load failed : there is no unit identifier", "Rewarded display failed : there is no unit identifier"], _notices);

        _sdk.ShowMediationDebugger(new MediationDebuggerInfo(new Dictionary<string, int> { ["i"] = 1 }));
        _world.Tick(0.02f);
        Assert.True(_sdk.IsDebuggerOpen);
        // Skips the three heading lines and cuts each remaining line at its first colon. Only the
        // units from StartAndLoad are left, so a refused identifier gets no line.
        Assert.Equal(["Interstitial \"i\"", "Rewarded \"r\""], Report().Split('\n').Skip(3).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)]));
        Assert.DoesNotContain(_world.Scenes.Survivors.RootObjects, o => o.Name == "HouseBanner");
    }

    /// <summary>
    /// Reads the text as it was set, before wrapping; First throws if the debugger has no root
    /// object.
    /// </summary>
    private string Report() =>
        FindNamed(_world.Scenes.Survivors.RootObjects.First(o => o.Name == "MediationDebugger").Transform, "Report")!.SceneObject.GetComponent<Text>()!.Content;

    public void Dispose()
    {
        // The world goes before the folder that holds its content and data directories. An
        // IOException from the deletion is ignored, so leftover files do not fail a test.
        _world.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
