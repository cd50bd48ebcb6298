/*
 * Drives the settings screen and its contact button through a headless host, frame by frame, and
 * checks the controls, the stored settings, the sounds played and the addresses opened. A
 * SettingsWorld writes the texts and the configuration before it starts the game, so an address
 * has to be chosen when the world is built. Open shows the screen and runs one frame, which leaves
 * the fade in running; RunOpen then runs it to its end, and until then the controls take no input.
 * The classes share one collection, so xUnit does not run them side by side over the static sound,
 * vibration and configuration state.
 */
using System.Numerics;
using App.Libs.CommonTextWindows;
using App.Libs.Settings;
using App.Libs.Vibrations;
using App.SystemConfigs;
using App.Tests.Scene;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Plinth.Sounds;

namespace App.Tests.Screens;

/// <summary>The settings screen: switches that change nothing on opening, the mute before the click, the fades that hold the controls, the close.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SettingScreenTests : IDisposable
{
    private readonly SettingsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private HeadlessHost Host => _w.Host;

    /// <summary>
    /// The first case expects both switches at 0 and the second both at 1, so a switch that starts
    /// from a fixed value fails one of them.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Opening_sets_the_switches_from_the_settings_without_changing_any(bool mute, bool vibration)
    {
        SoundManager.Instance.Mute(mute);
        Vibration.Enable(vibration);
        var store = _w.World.Settings;
        // The fallback of -1 differs from the 0 and 1 the switches store, so the comparison after
        // opening also notices a key that was absent before and got written.
        var before = (store.GetInt(MasterVolume.MuteKey, -1), store.GetInt("Settings.Vibration", -1));
        int sounds = Host.Audio.Played.Count;

        var screen = _w.Open();
        _w.RunOpen();

        // The sound switch is the reverse of the stored flag: mute true shows 0, mute false shows
        // 1. Vibration maps straight, true to 1.
        Assert.Equal(mute ? 0f : 1f, screen.SoundSwitch.Value);
        Assert.Equal(vibration ? 1f : 0f, screen.VibrationSwitch.Value);
        Assert.Equal(before, (store.GetInt(MasterVolume.MuteKey, -1), store.GetInt("Settings.Vibration", -1)));
        // Setting a switch up must not count as a change by the player; if it did, the click of
        // the sound switch would turn up here.
        Assert.Empty(_w.SoundsSince(sounds));
    }

    /// <summary>
    /// Mute has to change before the click is played. In that order the click for switching off
    /// comes out at volume 0 and the click for switching on can be heard; the reverse order would
    /// swap the two.
    /// </summary>
    [Fact]
    public void Switching_sound_off_is_silent_and_on_is_heard_and_both_are_saved()
    {
        var screen = _w.Open();
        _w.RunOpen();
        int sounds = Host.Audio.Played.Count;

        screen.SoundSwitch.Value = 0f;
        // Read with no frame in between, so the mute, the saved value and the click must all be
        // done by the time the assignment to Value returns.
        var off = Host.Audio.Played[^1];
        Assert.True(SoundManager.Instance.MasterVolume.Mute);
        Assert.Equal(1, _w.World.Settings.GetInt(MasterVolume.MuteKey, -1));

        screen.SoundSwitch.Value = 1f;
        var on = Host.Audio.Played[^1];
        Assert.False(SoundManager.Instance.MasterVolume.Mute);
        Assert.Equal(0, _w.World.Settings.GetInt(MasterVolume.MuteKey, -1));

        // The silent click is still in the list of played sounds. Silence therefore shows in its
        // volume, not in a missing entry, and the count is 2.
        Assert.Equal([SettingsWorld.Click, SettingsWorld.Click], _w.SoundsSince(sounds));
        Assert.Equal(0f, off.Volume);
        Assert.True(on.Volume > 0f);
    }

    [Fact]
    public void Vibration_switch_saves_the_choice_without_a_sound()
    {
        var screen = _w.Open();
        _w.RunOpen();
        int sounds = Host.Audio.Played.Count;
        screen.VibrationSwitch.Value = 0f;
        Assert.False(Vibration.IsEnabled);
        // Saved in the same sense as the switch, 0 for off, unlike the mute key, which holds 1
        // when the sound switch is off.
        Assert.Equal(0, _w.World.Settings.GetInt("Settings.Vibration", -1));
        screen.VibrationSwitch.Value = 1f;
        Assert.True(Vibration.IsEnabled);
        Assert.Empty(_w.SoundsSince(sounds));
    }

    /// <summary>
    /// Both taps land at the same point on the right. A control that just took the value under the
    /// pointer would still be on after the first tap; here the values go 1, 0, 1.
    /// </summary>
    [Fact]
    public void A_click_on_a_switch_flips_it_whichever_side_is_clicked()
    {
        var screen = _w.Open();
        _w.RunOpen();
        Assert.Equal(1f, screen.VibrationSwitch.Value);
        _w.TapAt(_w.ScreenPoint(screen.VibrationSwitch, new Vector2(0.85f, 0.5f))); // the side it stands on
        Assert.Equal(0f, screen.VibrationSwitch.Value);
        Assert.False(Vibration.IsEnabled);
        _w.TapAt(_w.ScreenPoint(screen.VibrationSwitch, new Vector2(0.85f, 0.5f))); // the same side, now off: the press sets it
        Assert.Equal(1f, screen.VibrationSwitch.Value);
        Assert.True(Vibration.IsEnabled);
    }

    [Fact]
    public void Tab_goes_through_both_switches_and_the_buttons_and_Enter_or_Space_flips_a_focused_switch()
    {
        var screen = _w.Open();
        _w.RunOpen();
        var order = new List<Component?>();
        // Five controls take the focus, so the sixth press shows the wrap from the contact button
        // back to the sound row. The contact button is among them because the default world has an
        // address and leaves it enabled.
        for (int i = 0; i < 6; i++)
        {
            Host.PressKey(Key.Tab);
            order.Add(_w.World.Interface.Selected);
        }
        Assert.Equal([screen.SoundRow, screen.VibrationRow, screen.PrivacyPolicyButton, screen.AgreementButton, screen.ContactButton, screen.SoundRow], order);
        Host.Tick();
        // Focus rests on the row, not on the switch inside it; Enter and Space act on the row,
        // which flips its switch.
        Assert.True(screen.SoundRow!.ShowsFocus);
        Assert.True(screen.SoundRow.FocusRing!.SceneObject.ActiveInHierarchy);

        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.Enter); // sound off: silent
        Assert.Equal(0f, screen.SoundSwitch.Value);
        Assert.True(SoundManager.Instance.MasterVolume.Mute);
        Host.RunFrames(20); // past the row's click filter
        Host.PressKey(Key.Space); // and on again: heard
        Assert.Equal(1f, screen.SoundSwitch.Value);
        Assert.False(SoundManager.Instance.MasterVolume.Mute);
        Assert.Equal([SettingsWorld.Click, SettingsWorld.Click], _w.SoundsSince(sounds));
        Assert.True(Host.Audio.Played[^1].Volume > 0f);

        // The focus is still on the sound row, so one Tab brings it to the vibration row, whose
        // switch goes from 1 to 0.
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Space);
        Assert.Equal(0f, screen.VibrationSwitch.Value);
        Assert.False(Vibration.IsEnabled);
        Assert.True(_w.Game.Ui.SettingWindow is { IsClosing: false }); // the keys flipped switches, they closed nothing
    }

    [Fact]
    public void A_click_on_a_switch_s_label_flips_it_too()
    {
        var screen = _w.Open();
        _w.RunOpen();
        // At 0.15 of the row's width the tap falls on the label, so the row itself has to pass the
        // click on to its switch.
        _w.TapAt(_w.ScreenPoint(screen.VibrationRow!, new Vector2(0.15f, 0.5f))); // on the word "Vibration"
        Assert.Equal(0f, screen.VibrationSwitch.Value);
        Assert.False(Vibration.IsEnabled);
    }

    [Fact]
    public void A_flipped_switch_slides_its_knob_across_and_an_opened_screen_shows_it_at_once()
    {
        // RunOpen waits until the knob has been checked: the knob must stand at its place while
        // the screen is still fading in, without a slide from the other side.
        var screen = _w.Open();
        var knob = screen.VibrationSwitch.SceneObject.GetComponent<SwitchStateLabel>()!;
        Host.Tick();
        Assert.Equal(1f, knob.KnobPosition); // as the setting stands, from the first frame drawn
        Assert.False(knob.IsSliding);
        _w.RunOpen();

        screen.VibrationSwitch.Value = 0f;
        var seen = new List<float>();
        // Twelve frames have to cover the whole slide, since the last sample must be exactly 0. At
        // least one sample has to lie strictly between 0.05 and 0.95, which a jump from 1 to 0
        // would not give.
        for (int i = 0; i < 12; i++)
        {
            Host.Tick();
            seen.Add(knob.KnobPosition);
        }
        Assert.Contains(seen, p => p is > 0.05f and < 0.95f); // on its way, not there at once
        Assert.Equal(0f, seen[^1]);
        Assert.False(knob.IsSliding);
        // Equal neighbours are allowed because the knob rests at 0 for the samples taken after it
        // arrives.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], "the knob went back on its way");
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("https://example.org/contact", false)]
    public void A_disabled_contact_button_says_why_under_it(string url, bool said)
    {
        // Uses a world of its own, as the address must be in the configuration file before the
        // game starts.
        using var w = new SettingsWorld(url);
        var screen = w.Open();
        w.RunOpen();
        Assert.Equal(!said, screen.ContactButton.Interactable);
        var line = screen.NoContactLine!;
        Assert.Equal(said, line.SceneObject.ActiveInHierarchy);
        Assert.Equal(SettingScreenTemplate.NoContactText, line.Content);
        // An active object could still go undrawn, so the text is also looked for among the items
        // of the last frame. The position check that follows relies on y growing upward: the top
        // of the line may not lie above the bottom of the button.
        var frame = w.Host.Renderer.LastFrame.Items.ToArray();
        Assert.Equal(said, frame.Any(c => c.Kind == DrawKind.Text && c.Text == SettingScreenTemplate.NoContactText));
        // Under the button, inside the panel.
        Assert.True(line.SceneObject.GetComponent<RectTransform>()!.DrawnRect.YMax <= screen.ContactButton.SceneObject.GetComponent<RectTransform>()!.DrawnRect.Y);
    }

    [Fact]
    public void The_controls_wait_for_the_fade_in_and_stop_with_the_fade_out()
    {
        var screen = _w.Open();
        // One frame after opening the group is still closed to input, so the two taps that follow
        // must neither open a text window nor turn vibration off.
        Assert.False(screen.CanvasGroup.Interactable);
        _w.Tap(screen.PrivacyPolicyButton); // during the 0.2 s fade in
        _w.Tap(screen.VibrationSwitch);
        Host.RunFrames(2);
        Assert.Null(_w.TextWindow);
        Assert.True(Vibration.IsEnabled);

        _w.RunOpen();
        Assert.True(screen.CanvasGroup.Interactable);
        Assert.Equal(1f, screen.CanvasGroup.Alpha);

        _w.TapOutside();
        // The screen counts as closing from the tap on, well before it is gone, and the controls
        // must be dead for that whole time.
        Assert.True(screen.IsClosing);
        _w.Tap(screen.AgreementButton); // during the fade out
        Host.RunFrames(2);
        Assert.Null(_w.TextWindow);
    }

    [Fact]
    public void A_click_around_the_panel_clicks_fades_out_then_raises_close_and_goes()
    {
        int closes = 0;
        // Created directly rather than through Open, because the close action is handed over at
        // creation and the test needs its own counter there.
        var screen = SettingController.Create(() => closes++, _w.Game.Ui.SettingButton.Transform.Root());
        _w.RunOpen();
        int sounds = Host.Audio.Played.Count;

        _w.TapOutside();
        // The click belongs to the tap and is heard at once, while the close action waits for the
        // end of the fade.
        Assert.Equal([SettingsWorld.Click], _w.SoundsSince(sounds));
        Host.RunFrames(5);
        Assert.Equal(0, closes);
        Assert.InRange(screen.CanvasGroup.Alpha, 0.01f, 0.99f);
        Assert.True(Host.RunUntil(() => closes > 0, 12));
        Assert.Equal(1, closes);
        // The close action runs before the screen is removed, so one more frame is allowed before
        // it has to be gone.
        Host.Tick();
        Assert.False(screen.IsAlive);
        Assert.False(_w.AnyWindow);
    }

    [Fact]
    public void A_second_click_outside_while_closing_clicks_again_and_the_screen_still_goes_once()
    {
        int closes = 0;
        var screen = SettingController.Create(() => closes++, _w.Game.Ui.SettingButton.Transform.Root());
        _w.RunOpen();
        int sounds = Host.Audio.Played.Count;
        _w.TapOutside();
        Host.RunFrames(3);
        _w.TapOutside(); // the outside area is not held by the fade: a second fade starts
        // Thirty frames would be enough for the second fade to end too, so a second close would be
        // counted if that fade outlived the screen.
        Host.RunFrames(30);
        Assert.Equal([SettingsWorld.Click, SettingsWorld.Click], _w.SoundsSince(sounds));
        // The first fade ends the screen; the second fade goes with its object, so the close is raised once.
        Assert.Equal(1, closes);
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void Without_a_close_action_the_screen_still_opens_and_closes()
    {
        var screen = SettingController.Create(null, _w.Game.Ui.SettingButton.Transform.Root());
        _w.RunOpen();
        // A null action must add no listener at all, rather than one that fails when the event is
        // raised.
        Assert.Equal(0, screen.OnCloseEvent.ListenerCount);
        // Calls the handler directly with no component, so it must not depend on who sent the
        // click.
        screen.OnClickOutside(null);
        Host.RunFrames(15);
        Assert.False(screen.IsAlive);
    }

    [Theory]
    [InlineData(SettingController.PrivacyPolicyTitle, SettingsWorld.PolicyText)]
    [InlineData(SettingController.AgreementTitle, "Terms of use.")]
    public void The_text_buttons_open_their_text_beside_the_screen_and_above_it(string title, string body)
    {
        var screen = _w.Open();
        _w.RunOpen();
        _w.Tap(title == SettingController.AgreementTitle ? screen.AgreementButton : screen.PrivacyPolicyButton);
        var window = _w.TextWindow!;
        Assert.Equal(title, window.Title);
        Assert.Equal(body, window.ContentText); // whole and unchanged, markup left to the label
        // The window shares the screen's parent and comes later among the siblings, which puts it
        // above. Since it is no child of the screen, it survives when the screen goes.
        Assert.Same(screen.Transform.Parent, window.Transform.Parent);
        Assert.True(window.Transform.SiblingIndex > screen.Transform.SiblingIndex);

        // Closing the settings screen leaves the text window open.
        screen.OnClickOutside(null);
        Host.RunFrames(15);
        Assert.False(screen.IsAlive);
        Assert.True(window.IsAlive);
    }

    [Fact]
    public void The_configuration_is_read_once_and_the_same_record_comes_back()
    {
        var first = SystemConfigRepository.Load();
        // Overwrites the file after the first load. The second load must still give the old
        // address, so a change on disk has no effect while this world runs.
        _w.WriteConfig("https://changed.example/");
        var second = SystemConfigRepository.Load();
        Assert.Same(first, second);
        Assert.Equal("https://example.org/contact", second.ContactFormURL);
        // The path has no extension, although the file on disk is Policy.txt.
        Assert.Equal("Texts/Policy", second.PrivacyPolicyTextPath);
    }
}

/// <summary>The contact button opens only absolute http and https addresses, with the system's handler, and is disabled without one.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ContactButtonTests
{
    /// <summary>
    /// Being absolute is not enough to pass: file, script, ftp and mail addresses are absolute and
    /// still refused. The case with an @ has a familiar name in its user part, while the real host
    /// is what follows. Others lack a scheme or hold a space or a line break.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/contact", true)]
    [InlineData("http://example.org/form?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("https://example.org@evil.example/", false)]
    [InlineData("example.org/contact", false)]
    [InlineData("https://exa mple.org/", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void Only_web_addresses_reach_the_browser_and_others_are_refused_with_a_warning(string url, bool opens)
    {
        using var w = new SettingsWorld(url);
        var screen = w.Open();
        w.RunOpen();
        // Just an empty or missing address disables the button. One that will be refused leaves it
        // enabled, so the check happens on the click and the warning is written then.
        Assert.True(screen.ContactButton.Interactable);
        w.Tap(screen.ContactButton);
        if (opens)
        {
            Assert.Equal([new Uri(url)], Host(w).Browser.Opened);
        }
        else
        {
            Assert.Empty(Host(w).Browser.Opened);
            Assert.Single(Host(w).LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("contact form", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_an_address_the_button_is_disabled_and_opens_nothing()
    {
        using var w = new SettingsWorld("");
        var screen = w.Open();
        w.RunOpen();
        Assert.False(screen.ContactButton.Interactable);
        w.Tap(screen.ContactButton);
        // Calls the handler past the disabled button, so it has to cope with an empty address by
        // itself.
        screen.OpenContactUrl(screen.ContactButton);
        Host(w).Tick();
        Assert.Empty(Host(w).Browser.Opened);
        // No address is a valid configuration, so it must not be logged like a refused one.
        Assert.DoesNotContain(Host(w).LogSink.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_missing_configuration_is_told_once_and_the_screen_still_works()
    {
        using var w = new SettingsWorld(withConfig: false);
        var screen = w.Open();
        w.RunOpen();
        Assert.False(screen.ContactButton.Interactable);
        w.Tap(screen.PrivacyPolicyButton);
        // The policy file exists in this world, but its path would come from the missing
        // configuration, so the window opens with the substitute text.
        Assert.Equal(CommonTextWindow.MissingText, w.TextWindow!.ContentText);
        // Missing is a plain information line (a shipped game without the record is valid); unreadable is a warning.
        Assert.Single(Host(w).LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(SystemConfigRepository.AssetPath, StringComparison.Ordinal));
    }

    private static HeadlessHost Host(SettingsWorld w) => w.Host;
}
