/*
 * Stacks windows, advertisement screens and the debug panel over a headless game's board, then
 * sends keys and clicks and checks which of them reacted. Tests that need overlays build a
 * LayeredGame, whose OpenAll returns once what it opened is asserted open; the Ctrl+Y test needs a
 * bare GameWorld. Type sends chords frame by frame, and Named looks up a button to tap.
 * LayeredGame resets the static DebugPanel when made and when disposed, so those tests hold it in
 * a using.
 */
using App.GameScene.States;
using App.Libs.CommonTextWindows;
using Brindle.Debug;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>What a player met when several things were drawn over the board, or keys came fast, and what they meet now.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class InputFaultTests
{
    [Theory]
    [InlineData(Overlay.Card, Overlay.Settings)]
    [InlineData(Overlay.Card, Overlay.Text)]
    [InlineData(Overlay.Debugger, Overlay.Settings)]
    [InlineData(Overlay.Debugger, Overlay.Text)]
    public void One_escape_closes_the_advertisement_screen_and_not_the_window_beneath(Overlay screen, Overlay window)
    {
        using var game = new LayeredGame();
        // The window comes first, so the screen opens over it; both have had 30 frames before the
        // Escape.
        game.OpenAll(window, screen);

        game.Host.PressKey(Key.Escape);
        game.Host.RunFrames(20);

        Assert.False(game.IsOpen(screen));
        Assert.True(game.IsOpen(window), $"the {window} beneath closed with the same Escape");
        game.Host.PressKey(Key.Escape); // the next press is the window's
        // IsOpen turns false as soon as the window starts closing, so no frames are run for its
        // fade.
        Assert.False(game.IsOpen(window));
    }

    [Fact]
    public void With_the_mediation_debugger_open_no_key_restarts_the_stage_or_moves_a_ball()
    {
        using var game = new LayeredGame();
        game.OpenAll(Overlay.Debugger);
        // Kept to compare by reference: a restart puts another controller in its place.
        var controller = game.Game.Controller;
        // Marks the place in the list of sounds, so that those played while opening are left out
        // below.
        int sounds = game.Host.Audio.Played.Count;

        foreach (var key in (Key[])[Key.R, Key.Digit1, Key.Digit2, Key.Right, Key.Enter, Key.U, Key.H])
        {
            game.Host.PressKey(key);
            game.Host.RunFrames(5);
        }
        game.Host.RunFrames(60);

        game.AssertBoardUntouched(controller, "keys under the debugger");
        // The end state would not show a ball lifted by one key and dropped by the next, so the
        // sounds are checked too.
        Assert.DoesNotContain("Select", game.Game.SoundsSince(sounds));
        Assert.True(game.IsOpen(Overlay.Debugger));
    }

    [Fact]
    public void The_debug_panel_takes_escape_tab_and_enter_from_the_windows_beneath_it()
    {
        using var game = new LayeredGame();
        game.OpenAll(Overlay.Settings);
        game.Host.PressKey(Key.F1);
        game.Host.RunFrames(2);
        Assert.True(DebugPanel.IsOpen);

        game.Host.PressKey(Key.Escape);
        game.Host.RunFrames(2);
        Assert.True(game.IsOpen(Overlay.Settings), "Escape closed the settings screen beneath the debug panel");

        // The Escape closed the panel itself, so F1 opens it again; otherwise Tab and Enter would
        // rightly go to the settings.
        game.Host.PressKey(Key.F1);
        game.Host.RunFrames(2);
        game.Host.PressKey(Key.Tab);
        game.Host.PressKey(Key.Enter);
        game.Host.RunFrames(20);
        Assert.Null(game.World.FindFirst<CommonTextWindow>()); // Tab and Enter used to open the privacy text beneath the panel
        Assert.True(game.IsOpen(Overlay.Settings));
    }

    [Fact]
    public void The_mediation_debugger_opened_from_the_debug_panel_comes_above_it_and_takes_its_clicks()
    {
        using var game = new LayeredGame();
        game.OpenAll(Overlay.DebugPanel);

        game.Settings.Tap(Named(game.RootOf(Overlay.DebugPanel), "Mediationデバッガ"));
        game.Host.RunFrames(2);
        Assert.True(game.IsOpen(Overlay.Debugger));
        // Its close button lies over the panel's column: the click must reach the debugger, not the panel.
        game.Settings.Tap(Named(game.RootOf(Overlay.Debugger), "Close"));
        game.Host.RunFrames(2);

        Assert.False(game.IsOpen(Overlay.Debugger), "the debugger beneath the panel took no click");
        Assert.True(DebugPanel.IsOpen);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("click around")]
    public void A_settings_screen_closed_while_fading_in_never_comes_back_to_life(string how)
    {
        using var game = new LayeredGame();
        // Opened directly because OpenAll runs 30 frames, by which time the fade in is over.
        game.Ui.ShowSettingWindow(game.Ui.SettingButton);
        game.Host.RunFrames(4); // 0.08 s into the 0.2 s fade in
        var screen = game.Ui.SettingWindow!;
        // Taken as a point while the screen is whole, since the loop clicks the place whether or
        // not the button would still answer.
        var privacy = game.Settings.ScreenPoint(screen.PrivacyPolicyButton, new System.Numerics.Vector2(0.5f, 0.5f));
        if (how == "escape") game.Host.PressKey(Key.Escape);
        else game.Settings.TapAt(LayeredGame.Around);
        Assert.True(screen.IsClosing);

        // Past the end of the fade in, tapping the privacy button over and over until the screen has gone.
        for (int frame = 0; frame < 30 && screen.IsAlive; frame++)
        {
            // At 0.02 s a frame the fade in would end near frame 10, so up to 30 frames reach well
            // past it. An interactable canvas group here would let the click below open the
            // privacy text.
            Assert.False(screen.CanvasGroup.Interactable, $"the closing screen came back to life {frame} frames on");
            game.Host.Click(privacy);
            game.Host.Tick();
        }
        game.Host.RunFrames(20);
        Assert.False(screen.IsAlive);
        Assert.Null(game.World.FindFirst<CommonTextWindow>());
    }

    [Theory]
    [InlineData(Overlay.Help)]
    [InlineData(Overlay.StageSelect)]
    public void The_help_and_the_stage_select_close_on_a_click_around_them_as_the_settings_do(Overlay window)
    {
        using var game = new LayeredGame();
        game.OpenAll(window);
        var controller = game.Game.Controller;
        int sounds = game.Host.Audio.Played.Count;

        game.Settings.TapAt(LayeredGame.Around);

        Assert.False(game.IsOpen(window));
        Assert.Equal(["DM-CGS-01"], game.Game.SoundsSince(sounds)); // its Close button's click
        game.AssertBoardUntouched(controller, "the click around");
    }

    /// <summary>
    /// Chords as key macros and fast typists send them, frames split by "|": the key and the modifier's
    /// release can come in one frame, after the modifier went down in the frame before or in the same one.
    /// </summary>
    public static TheoryData<string> ChordFrames => ["+M +K -K -M", "+M | +K -K -M", "+M +K | -K -M", "+M | +K | -K -M"];

    [Theory]
    [MemberData(nameof(ChordFrames))]
    public void Ctrl_y_redoes_however_fast_it_is_typed(string frames)
    {
        // Moving tube 1's 2 onto [4, 2] makes 2+2=4 and then 4+4=8, so [8] means moved and [4, 2]
        // means undone.
        var game = new GameWorld(GameWorld.Specify(3, 16, [4, 2], [2], []));
        using var _ = game;
        game.Start();
        game.Move(1, 0);
        game.Host.PressKey(Key.U);
        // The undo has to be seen first: without it the tube could still hold [8] from the move,
        // and the last check would pass with no redo.
        Assert.True(game.Host.RunUntil(() => game.Faces(0).SequenceEqual([4, 2]) && game.Play!.Current == GameState.State.SelectSource, 200));

        Type(game.Host, frames, Key.LeftControl, Key.Y);

        Assert.True(game.Host.RunUntil(() => game.Faces(0).SequenceEqual([8]), 200), $"Ctrl+Y typed as \"{frames}\" did not redo: {string.Join(' ', game.Faces(0))}");
    }

    [Theory]
    [MemberData(nameof(ChordFrames))]
    public void Shift_tab_goes_back_however_fast_it_is_typed(string frames)
    {
        using var game = new LayeredGame();
        game.OpenAll(Overlay.Settings);
        game.Host.PressKey(Key.Tab);
        var first = game.World.Interface.Selected;
        game.Host.PressKey(Key.Tab);
        // Guards the last check: if the second Tab had not moved on, Shift+Tab would have nothing
        // to go back from.
        Assert.NotSame(first, game.World.Interface.Selected);

        Type(game.Host, frames, Key.LeftShift, Key.Tab);
        game.Host.Tick();

        Assert.Same(first, game.World.Interface.Selected);
    }

    /// <summary>Sends <paramref name="modifier"/> (M) and <paramref name="key"/> (K) as the frames say.</summary>
    private static void Type(HeadlessHost host, string frames, Key modifier, Key key)
    {
        // For "+M | +K -K -M" the first Tick takes the modifier's press, and the second takes the
        // key's press, its release and the modifier's release together.
        foreach (var frame in frames.Split('|'))
        {
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Declared inside the loop, so each queued action keeps its own key although it
                // runs later.
                var which = step[1] == 'M' ? modifier : key;
                if (step[0] == '+') host.Input.Enqueue(i => i.PressKey(which));
                else host.Input.Enqueue(i => i.ReleaseKey(which));
            }
            host.Tick();
        }
    }

    private static Component Named(SceneObject root, string name)
    {
        var found = Find(root.Transform, name) ?? throw new InvalidOperationException($"no {name} under {root.Name}");
        return found.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// Depth first, starting with t itself: the first object with exactly this name wins, and null
    /// means the tree has none.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
