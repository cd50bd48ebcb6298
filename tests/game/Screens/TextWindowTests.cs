/*
 * Checks the window that shows a text by title and resource path: its fades, its ways of closing,
 * its scrolling and its place above the settings screen. Open creates it and runs one frame, so a
 * test begins inside the fade in; tests that need working controls first run 20 frames. Closing
 * goes through a fade out, then the close event, then removal, and the tests wait for the removal
 * by watching IsAlive. The last test leaves the shared world aside and reads the shipped content
 * in one of its own.
 */
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using App.Tests.Scene;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Screens;

/// <summary>The common text window: fades, controls only when fully open, one close event before it goes, scrolling, and Escape.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TextWindowTests : IDisposable
{
    /// <summary>
    /// The 120 extra lines make the policy far taller than the view; with the default short text
    /// there would be nothing to scroll.
    /// </summary>
    private readonly SettingsWorld _w = new(policyLines: 120);

    public void Dispose() => _w.Dispose();

    private HeadlessHost Host => _w.Host;

    private CommonTextWindow Open()
    {
        // Created without the settings screen, so in these tests it is the one window open. The
        // parent is the root above the settings button, and the path leaves out the extension.
        var window = CommonTextWindow.Create("Privacy Policy", "Texts/Policy", _w.Game.Ui.SettingButton.Transform.Root());
        Host.Tick();
        return window;
    }

    [Fact]
    public void Controls_react_only_when_fully_open_and_close_raises_once_after_the_fade_before_it_goes()
    {
        var window = Open();
        var events = new List<(int Frame, float Alpha, bool Alive)>();
        // Notes the state at the moment of the event, since the window cannot be asked afterwards.
        // Alpha 0 with the window still alive places the event after the fade and before the
        // removal.
        window.OnClose.AddListener(() => events.Add((_w.World.Time.FrameCount, window.CanvasGroup.Alpha, window.IsAlive)));

        _w.Tap(window.CloseButton);      // during the 0.3 s fade in
        _w.TapOutside();
        Host.PressKey(Key.Escape);
        Host.RunFrames(3);
        Assert.False(window.IsClosing);
        Assert.True(Host.RunUntil(() => window.CanvasGroup.Interactable, 20));
        Assert.Equal(1f, window.CanvasGroup.Alpha);

        int sounds = Host.Audio.Played.Count;
        _w.Tap(window.CloseButton);
        Assert.True(window.IsClosing);
        Assert.Equal([SettingsWorld.Click], _w.SoundsSince(sounds));
        _w.TapOutside();            // during the fade out: nothing more
        // Calls the close directly, past the controls that are already held, so the method itself
        // must ignore a window that is closing.
        window.CloseWindow(null);
        Assert.True(Host.RunUntil(() => !window.IsAlive, 30));
        // Gives a late second event three more frames to show up before the count is checked.
        Host.RunFrames(3);
        Assert.Single(events);
        Assert.Equal(0f, events[0].Alpha);
        Assert.True(events[0].Alive);
        Assert.Equal([SettingsWorld.Click], _w.SoundsSince(sounds));
    }

    [Fact]
    public void A_click_around_the_window_closes_it()
    {
        var window = Open();
        Host.RunFrames(20);
        _w.TapOutside();
        Assert.True(window.IsClosing);
        Assert.True(Host.RunUntil(() => !window.IsAlive, 30));
    }

    [Fact]
    public void Page_keys_home_end_and_the_wheel_scroll_the_text()
    {
        var window = Open();
        Host.RunFrames(20);
        var scroll = window.ScrollView;
        // Needed for the steps below: two pages must fit into the range, or the second PageDown
        // would stop at the end and not give twice the first.
        Assert.True(scroll.MaxOffset > 1000f, $"the long text should not fit: {scroll.MaxOffset}");

        Host.PressKey(Key.PageDown);
        Host.Tick();
        float page = scroll.Offset;
        Assert.True(page > 200f, $"a page is most of the view: {page}");
        Host.PressKey(Key.PageDown);
        Host.Tick();
        Assert.Equal(2 * page, scroll.Offset, 1f);
        Host.PressKey(Key.PageUp);
        Host.Tick();
        Assert.Equal(page, scroll.Offset, 1f);
        Host.PressKey(Key.End);
        Host.Tick();
        // End and Home must land exactly on the limits, while the page steps may be off by 1.
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Host.PressKey(Key.Home);
        Host.Tick();
        Assert.Equal(0f, scroll.Offset);

        var middle = _w.ScreenPoint(scroll, new System.Numerics.Vector2(0.5f, 0.5f));
        // The wheel acts on what lies under the pointer, so the pointer is moved there first, in
        // the same queued action. A negative wheel value moves down the text.
        Host.Input.Enqueue(i => { i.SetPointerPosition(middle); i.AddWheel(-3f); });
        Host.Tick();
        Assert.True(scroll.Offset > 0f);
    }

    [Fact]
    public void Escape_closes_the_topmost_window_one_per_press_and_the_board_keys_wait()
    {
        var ui = _w.Game.Ui;
        ui.ShowSettingWindow(ui.SettingButton);
        Host.RunFrames(15);
        var screen = ui.SettingWindow!;
        screen.OpenPrivacyPolicyUrl(screen.PrivacyPolicyButton);
        Host.RunFrames(20);
        var window = _w.TextWindow!;

        Host.PressKey(Key.Digit2); // the board's keys do nothing under the windows
        Host.PressKey(Key.R);
        Host.PressKey(Key.Escape);
        Assert.True(window.IsClosing);
        Assert.False(screen.IsClosing);
        Assert.True(Host.RunUntil(() => !window.IsAlive, 30));
        // The settings screen is still open, so the board must stay covered after the upper window
        // has gone.
        Assert.True(ui.IsBoardCovered);

        Host.PressKey(Key.Escape);
        Assert.True(screen.IsClosing);
        Assert.True(Host.RunUntil(() => !_w.AnyWindow, 30));
        Assert.False(ui.IsBoardCovered);
        Assert.Equal(App.GameScene.States.GameState.State.SelectSource, _w.Game.Play!.Current);
        // Tube 0 holds the faces it started with and the board still waits for a source, so
        // neither of the two board keys pressed earlier took effect, even later.
        Assert.Equal([4, 2], _w.Game.Faces(0));
    }

    [Fact]
    public void The_shipped_texts_are_long_enough_to_scroll_and_speak_of_this_game()
    {
        // Reads the content folder beside the test program instead of the short texts that the
        // other tests write.
        using var shipped = new FusionTubes.Testing.TempWorld(content: Path.Combine(AppContext.BaseDirectory, "content"));
        GameSetup.Install(shipped.World);
        // A scene with just an interface root is enough, as the window needs a canvas to hang from
        // and no game board.
        shipped.World.Scenes.Register("Empty", _ => UiRoot());
        shipped.Host.Start("Empty");
        var config = App.SystemConfigs.SystemConfigRepository.Load();
        foreach (var (title, path) in (ReadOnlySpan<(string, string)>)[(SettingController.PrivacyPolicyTitle, config.PrivacyPolicyTextPath), (SettingController.AgreementTitle, config.TermOfServiceTextPath)])
        {
            string text = shipped.World.Resources.Load<string>(path)!;
            Assert.Contains("settings.json", text, StringComparison.Ordinal);
            var window = CommonTextWindow.Create(title, path, shipped.World.FindFirst<Canvas>()!.Transform);
            shipped.Host.RunFrames(20);
            Assert.Equal(text, window.ContentText);
            Assert.True(window.ScrollView.MaxOffset > 500f, $"{title} fits without scrolling");
            // Removed directly without the fade out; the frame after it lets the removal finish
            // before the next text is opened.
            shipped.World.Destroy(window.SceneObject);
            shipped.Host.Tick();
        }
        // Passes for either wording, since the longer one is turned into the phrase looked for
        // before the check.
        Assert.Contains("sends nothing", shipped.World.Resources.Load<string>(config.PrivacyPolicyTextPath)!.Replace("Nothing. Fusion Tubes makes no network connections", "sends nothing"), StringComparison.Ordinal);
    }

    private static void UiRoot()
    {
        new SceneObject("EventSystem").AddComponent<EventDispatcher>();
        Brindle.UserInterfaces.UiBuilder.Canvas("Canvas");
    }
}
