/*
 * Presses keys in a headless host and checks that they act as the buttons and tubes they stand
 * for, with the same sounds and throttles, and do nothing while a window covers the board. The
 * tests call Start on the world themselves, then compare the sounds played after a noted count. A
 * reload is recognised by a new controller object, and a key that was ignored by an unchanged
 * controller, state and board.
 */
using App.GameScene;
using App.GameScene.States;
using Engine.Ads;
using Engine.Hosting;
using Engine.Input;

namespace App.Tests.Scene;

/// <summary>Keys stand for the buttons and taps they name, and act only where the player can see what they do.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class ShortcutTests : IDisposable
{
    /// <summary>
    /// The clip played by the restart, settings and close buttons; the next button plays Decide
    /// instead.
    /// </summary>
    private const string Click = "DM-CGS-01";
    // One move clears it: the 2 onto the 2, then the 4s fuse into the goal 8.
    private static readonly string s_oneMove = GameWorld.Specify(3, 8, [4, 2], [2], []);
    /// <summary>
    /// Two equal records, so clearing stage 1 leads to a stage 2 with the same board.
    /// </summary>
    private readonly GameWorld _game = new(s_oneMove, s_oneMove);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void R_clicks_the_restart_button_with_its_sound_and_reloads_the_stage()
    {
        _game.Start();
        var before = _game.Controller;
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.R);
        // Checked with no further frame run: the click has sounded by the time PressKey returns.
        Assert.Equal([Click], _game.SoundsSince(sounds));
        Assert.True(Host.RunUntil(() => _game.Controller != before && _game.Play is { Current: GameState.State.SelectSource }, 300));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_click_next_with_its_decide_sound_and_only_once(Key key)
    {
        _game.Start();
        _game.Move(1, 0);
        Assert.True(Host.RunUntil(() => _game.Ui.ClearScreen.ActiveSelf, 300));
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(key);
        Host.PressKey(key); // the next button lets only its first click through
        Assert.Equal(["Decide"], _game.SoundsSince(sounds));
        Assert.True(Host.RunUntil(() => GameSceneContext.StageNo == 2 && _game.Play is { Current: GameState.State.SelectSource }, 500));
    }

    [Fact]
    public void Key_S_and_escape_click_the_settings_and_close_buttons()
    {
        _game.Start();
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.S);
        Assert.NotNull(_game.Ui.SettingWindow);
        Host.RunFrames(30);
        Host.PressKey(Key.Escape);
        // Closing takes some frames, so the window is first seen closing and only later gone.
        Assert.True(_game.Ui.SettingWindow!.IsClosing);
        Assert.True(Host.RunUntil(() => _game.Ui.SettingWindow is null, 20), "the settings screen never went");
        Assert.Equal([Click, Click], _game.SoundsSince(sounds));
    }

    /// <summary>
    /// Frames last 0.02 s: the presses of S and Escape take one each and five more follow, which
    /// makes 7 frames or 0.14 s. The throttle belongs to the settings button, so Escape still
    /// closes the window in between, and the two clicks heard are the opening and the closing.
    /// </summary>
    [Fact]
    public void A_second_press_inside_the_buttons_throttle_is_dropped()
    {
        _game.Start();
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.S);
        Host.PressKey(Key.Escape);
        Host.RunFrames(5);
        Host.PressKey(Key.S); // 0.14 s after the first press: inside the settings button's half-second throttle
        Host.RunFrames(20);
        Assert.Null(_game.Ui.SettingWindow);
        Assert.Equal([Click, Click], _game.SoundsSince(sounds));
    }

    /// <summary>
    /// Each name needs its case in Cover: an unknown one would cover nothing, and the test would
    /// stop at its IsBoardCovered check.
    /// </summary>
    public static TheoryData<string> Covers => ["settings", "start", "clear", "game over", "error", "advertisement"];

    private void Cover(string cover)
    {
        var ui = _game.Ui;
        switch (cover)
        {
            case "settings": ui.ShowSettingWindow(ui.SettingButton); break;
            case "start": ui.ShowStartScreen(true, null); break;
            case "clear": ui.ShowClearScreen(true, null); break;
            case "game over": ui.ShowGameOverScreen(true, null); break;
            case "error": ui.ErrorScreen.SetActive(true); break;
            case "advertisement": ShowCard(); break;
        }
    }

    // A full-screen card of the advertisement SDK covers the board like the game's own windows.
    private void ShowCard()
    {
        var sdk = (HeadlessAdSdk)Host.World.Ads;
        // The card is marked as loaded before it is shown, under the same format and name.
        sdk.MarkLoaded(AdFormat.Interstitial, "card");
        sdk.Show(AdFormat.Interstitial, "card");
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void No_board_key_works_behind_a_covering_window(string cover)
    {
        _game.Start();
        var controller = _game.Controller;
        Cover(cover);
        Host.Tick();
        Assert.True(_game.Ui.IsBoardCovered);
        int sounds = Host.Audio.Played.Count;
        // Any key getting through would show: Digit2 and Digit1 make the winning move, R restarts,
        // and Digit2 and Digit3 carry the 2 into the empty tube.
        foreach (var key in (Key[])[Key.Digit2, Key.Digit1, Key.R, Key.Digit2, Key.Digit3]) Host.PressKey(key);
        // Long enough for a late lift or reload to begin before the checks.
        Host.RunFrames(40);
        Assert.Empty(_game.SoundsSince(sounds));
        Assert.Same(controller, _game.Controller); // not restarted
        Assert.Equal(GameState.State.SelectSource, _game.Play!.Current);
        Assert.Equal([4, 2], _game.Faces(0));
        Assert.Empty(Host.Haptics.Played);
    }

    /// <summary>
    /// The Digit2 pressed behind the window is dropped, not kept for later: after closing, one more
    /// press gives exactly one Select.
    /// </summary>
    [Fact]
    public void Number_keys_play_again_once_the_window_is_closed()
    {
        _game.Start();
        _game.Ui.ShowSettingWindow(_game.Ui.SettingButton);
        Host.PressKey(Key.Digit2);
        Host.PressKey(Key.Escape);
        Assert.True(Host.RunUntil(() => !_game.Ui.IsBoardCovered, 20), "the settings screen never went");
        // Counted only after the window has gone, which leaves out the sound of closing it.
        int sounds = Host.Audio.Played.Count;
        Host.PressKey(Key.Digit2);
        Assert.True(Host.RunUntil(() => _game.Play!.Current == GameState.State.SelectDest, 100));
        Assert.Equal(["Select"], _game.SoundsSince(sounds));
    }
}
