using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;

namespace App.Tests.Scene;

/// <summary>
/// Every overlay opened over every other (and each alone over the board): Escape, a click around the
/// windows, Tab then Enter, a board key and a tube key each reach the overlay drawn on top and nothing
/// beneath it.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class InputLayerTableTests
{
    public static TheoryData<Overlay, Overlay?> Pairs()
    {
        var data = new TheoryData<Overlay, Overlay?>();
        foreach (var first in Enum.GetValues<Overlay>())
        {
            data.Add(first, null);
            foreach (var second in Enum.GetValues<Overlay>())
                if (second != first) data.Add(first, second);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_key_and_click_goes_to_the_overlay_on_top_and_no_further(Overlay first, Overlay? second)
    {
        using var game = new LayeredGame();
        var host = game.Host;
        Overlay[] open = second is { } s ? [first, s] : [first];
        bool covered = open.Any(LayeredGame.CoversBoard);
        game.OpenAll(open);
        var controller = game.Game.Controller;

        if (covered)
        {
            // The board's keys: nothing beneath a covering overlay hears them, and no overlay closes.
            foreach (var key in (Key[])[Key.R, Key.Digit2, Key.Digit1])
            {
                host.PressKey(key);
                host.RunFrames(3);
                game.AssertBoardUntouched(controller, $"{key}");
                foreach (var o in open) Assert.True(game.IsOpen(o), $"{key} closed {o}");
            }
        }

        // Escape closes the topmost that takes it, if that closes at all, and nothing else.
        var escaped = LayeredGame.TopmostTaking(open, LayeredGame.TakesEscape);
        host.PressKey(Key.Escape);
        host.Tick();
        foreach (var o in open)
            Assert.True(game.IsOpen(o) == (o != escaped || !LayeredGame.ClosesOnEscape(o)), $"after Escape {o} is {(game.IsOpen(o) ? "open" : "closed")}");
        if (covered) game.AssertBoardUntouched(controller, "Escape");
        open = Reopen(game, open);

        // A click around the windows closes the topmost that takes the pointer where it does that, and reaches nothing beneath.
        var clicked = LayeredGame.TopmostTaking(open, LayeredGame.CoversBoard);
        game.Settings.TapAt(LayeredGame.Around);
        foreach (var o in open)
            Assert.True(game.IsOpen(o) == (o != clicked || !LayeredGame.ClosesOnClickAround(o)), $"after a click around {o} is {(game.IsOpen(o) ? "open" : "closed")}");
        if (covered) game.AssertBoardUntouched(controller, "a click around");
        open = Reopen(game, open);

        // Tab puts the focus on a button of the topmost that takes it; Enter presses that button and nothing else.
        var focusing = LayeredGame.TopmostTaking(open, LayeredGame.TakesFocusKeys);
        var buttons = new List<Button>();
        foreach (var o in open) buttons.AddRange(game.RootOf(o).GetComponentsInChildren<Button>());
        var pressed = new List<Button>();
        foreach (var b in buttons) b.OnClick.AddListener(() => pressed.Add(b));
        bool hasButtons = focusing is { } f && game.RootOf(f).GetComponentsInChildren<Button>().Exists(b => b.IsInteractable());
        host.PressKey(Key.Tab);
        var focused = game.World.Interface.Selected as Button;
        if (hasButtons) Assert.True(focused is not null && IsWithin(focused, game.RootOf(focusing!.Value)), $"Tab focused {focused} instead of a button of {focusing}");
        else Assert.True(focused is null, $"Tab focused {focused} though {focusing} has no button");
        host.PressKey(Key.Enter);
        Assert.Equal(hasButtons ? [focused!] : [], pressed);
        // Picking a stage or trying again loads the scene anew; nothing else the top one does may reach beneath.
        if (focusing is Overlay.StageSelect or Overlay.Error) return;
        foreach (var o in open)
            if (o != focusing) Assert.True(game.IsOpen(o), $"Enter reached {o} beneath {focusing}");
        if (covered) game.AssertBoardUntouched(controller, "Enter");
    }

    /// <summary>
    /// Brings back whatever closed once it has gone; the saved-data notice, once put away, stays away for
    /// the run (the same trouble is not told twice), so it is left out from then on.
    /// </summary>
    private static Overlay[] Reopen(LayeredGame game, Overlay[] open)
    {
        game.Host.RunFrames(20);
        foreach (var o in open)
            if (!game.IsOpen(o) && o != Overlay.SavedData) game.OpenAll(o);
        return [.. open.Where(game.IsOpen)];
    }

    private static bool IsWithin(Component c, SceneObject root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }
}
