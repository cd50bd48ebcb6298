/*
 * Runs the gallery's pages in a headless host and uses them as a visitor would. The constructor
 * registers the pages in a temporary world; each test then starts one with Start, sends keys or
 * taps, and runs frames to let them take effect. Results are read from the active scene's name,
 * the drawn texts, the log, or components found in the world. Input works only after a page has
 * been started, and drawn texts show a change only after a further frame.
 */
using System.Numerics;
using Brindle.Effects;
using Brindle.Gallery;
using Brindle.Tests.Effects;
using Brindle.UserInterfaces;
using Brindle.UserInterfaces.TapEffects;
using Brindle.VideoPlayers;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.UI;
using FusionTubes.Testing;

namespace Brindle.Tests.Gallery;

[Collection(SharedPoolCollection.Name)]
public sealed class KitGalleryTests : IDisposable
{
    // The kit page's dialog button and the template's positive button, on a 540×960 window.
    private static readonly Vector2 s_openButton = new(270, 960 - 694);
    private static readonly Vector2 s_keep = new(370, 371);
    /// <summary>
    /// Near the window's corner, clear of the dialog, so that a tap here counts as one outside it.
    /// </summary>
    private static readonly Vector2 s_outside = new(30, 30);

    private readonly TempWorld _world = new();

    public KitGalleryTests()
    {
        // The renderer's page lives in the desktop host; an empty stand-in takes its name here.
        _world.World.Scenes.Register(GalleryPages.Engine, _ => new SceneObject("Events").AddComponent<EventDispatcher>());
        KitGallery.Register(_world.World);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;
    private string Page => _world.World.Scenes.Active.Name;

    private void Start(string page)
    {
        Host.Start(page);
        // A few frames let the page build and lay itself out before a test taps or reads it.
        Host.RunFrames(3);
    }

    private void PressTab(bool shift = false)
    {
        // Shift goes down before Tab and up after it, so Tab is read with Shift held. The frames
        // at the end let the page change finish.
        if (shift) Host.Input.Enqueue(i => i.PressKey(Key.LeftShift));
        Host.PressKey(Key.Tab);
        if (shift) Host.Input.Enqueue(i => i.ReleaseKey(Key.LeftShift));
        Host.RunFrames(2);
    }

    private List<string> Texts() => Host.Renderer.Texts();

    [Fact]
    public void Tab_goes_round_the_registered_pages_and_shift_tab_goes_back()
    {
        Start(GalleryPages.Engine);
        Assert.Contains("1/4", Texts());
        PressTab();
        Assert.Equal(GalleryPages.Kit, Page);
        Assert.Contains("2/4", Texts());
        PressTab();
        Assert.Equal(GalleryPages.Layout, Page);
        PressTab();
        Assert.Equal(VideoPage.SceneName, Page);
        // The fourth Tab wraps from the last page to the first, and Shift+Tab from there wraps the
        // other way.
        PressTab();
        Assert.Equal(GalleryPages.Engine, Page);
        PressTab(shift: true);
        Assert.Equal(VideoPage.SceneName, Page);
    }

    [Fact]
    public void A_page_listed_but_not_registered_is_skipped()
    {
        // Without the desktop host the renderer's page is not there: the pager goes round the other three.
        using var kitOnly = new TempWorld();
        // A second world is needed because the constructor has already registered the renderer's
        // page in _world.
        KitGallery.Register(kitOnly.World);
        kitOnly.Host.Start(GalleryPages.Kit);
        kitOnly.Host.RunFrames(3);
        Assert.Contains("1/3", kitOnly.Host.Renderer.Texts());
        foreach (var expected in (string[])[GalleryPages.Layout, VideoPage.SceneName, GalleryPages.Kit])
        {
            kitOnly.Host.PressKey(Key.Tab);
            kitOnly.Host.RunFrames(2);
            Assert.Equal(expected, kitOnly.World.Scenes.Active.Name);
        }
    }

    [Fact]
    public void The_pager_s_arrows_change_the_page_too()
    {
        Start(GalleryPages.Kit);
        var pager = _world.World.FindFirst<GalleryPager>()!;
        var next = pager.Transform.Find("Bar")!.Find("Next")!.SceneObject.GetComponent<RectTransform>()!;
        float scale = pager.GetComponent<Canvas>()!.ScaleFactor;
        // DrawnRect is in canvas units while Tap takes window pixels, so the centre is multiplied
        // by the canvas's scale factor.
        Host.Tap(next.DrawnRect.Center * scale);
        Host.RunFrames(2);
        Assert.Equal(GalleryPages.Layout, Page);
    }

    [Fact]
    public void The_kit_page_runs_its_numbers_and_gauge_and_shades_its_title()
    {
        Start(GalleryPages.Kit);
        Host.RunFrames(60);
        var gauge = _world.World.FindFirst<GaugeBar>()!;
        Assert.Equal(0.3f, gauge.CurrentRatio, 3); // its first target, nearly reached
        var number = _world.World.FindFirst<BrinNumber>()!;
        Assert.True(Host.RunUntil(() => number.CurrentNumber == 1_234_567, 100));
        // The number may reach its value after the texts of that frame were drawn; one more frame
        // makes sure that Texts sees it.
        Host.Tick();
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
        // The same value is shown twice, once with thousands separators and once without.
        Assert.Contains("1,234,567", Texts());
        Assert.Contains("1234567", Texts());
        var title = _world.World.FindFirst<GradientColor>()!.GetComponent<Text>()!;
        var glyphs = Host.Renderer.LastFrame.Items.ToArray().Where(c => ReferenceEquals(c.Source2, title)).ToList();
        // Spaces draw nothing, so the title has one command for each character that is not a
        // space.
        Assert.Equal(KitPage.Title.Replace(" ", "", StringComparison.Ordinal).Length, glyphs.Count);
        Assert.All(glyphs, g => Assert.True(g.Gradient));
    }

    [Theory]
    [InlineData("keep", "Result: Positive (-1)")]
    [InlineData("outside", "Result: Canceled (-3)")]
    [InlineData("escape", "Result: Canceled (-3)")] // Escape does what a click outside does
    public void The_dialog_button_opens_a_dialog_whose_result_is_printed(string answer, string printed)
    {
        Start(GalleryPages.Kit);
        Host.Tap(s_openButton);
        Host.Tick();
        var dialog = _world.World.FindFirst<BrinDialog>();
        Assert.NotNull(dialog);
        // The dialog's opening holds input back for a while; an answer sent earlier would not
        // reach it.
        Assert.True(Host.RunUntil(() => _world.World.Interface.Dispatcher!.InputEnabled, 60));

        if (answer == "escape") Host.PressKey(Key.Escape);
        else Host.Tap(answer == "outside" ? s_outside : s_keep);
        Host.Tick();
        Assert.Contains(printed, Texts());
        Assert.Contains((LogLevel.Info, "Dialog on the kit page: " + printed), Host.LogSink.Entries);
        // The result is printed at once, but the dialog stays until its closing has run, so its
        // end is awaited separately.
        Assert.True(Host.RunUntil(() => dialog.SceneObject.IsDestroyed, 60));
    }

    [Fact]
    public void The_layout_page_leaves_its_pretend_notch_out_of_the_panel_and_gives_the_surface_back_on_leaving()
    {
        Start(GalleryPages.Layout);
        var panel = _world.World.FindFirst<SafeAreaPadding>()!.GetComponent<RectTransform>()!;
        // In the upright window the notch takes from the top: the panel's upper anchor drops below
        // 1 while its lower corner stays at zero.
        Assert.True(panel.AnchorMax.Y < 1f);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.True(_world.World.Screen.SafeArea.Height < 960);

        // Turned on its side, the window has the notch at the left, so the left anchor moves in
        // and the top is free again.
        _world.World.Screen.Resize(960, 540);
        Host.RunFrames(2);
        Assert.True(panel.AnchorMin.X > 0f);
        Assert.Equal(1f, panel.AnchorMax.Y);

        PressTab();
        // The safe area belongs to the screen, not the page, so the page has to restore it to the
        // full window when it is left.
        Assert.Equal(new ScreenRect(0, 0, 960, 540), _world.World.Screen.SafeArea);
    }

    [Fact]
    public void The_tap_effect_is_made_once_and_kept_across_the_pages()
    {
        // The tap effect is looked up again after two page changes. Finding the same, living
        // object shows that it was neither destroyed with a page nor made anew.
        Start(GalleryPages.Engine);
        var effect = _world.World.FindFirst<TapEffect>();
        Assert.NotNull(effect);
        PressTab();
        PressTab();
        Assert.Same(effect, _world.World.FindFirst<TapEffect>());
        Assert.True(effect.IsAlive);
    }
}
