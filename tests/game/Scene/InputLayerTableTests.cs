using Brindle.UserInterfaces;
using Engine;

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
        var top = second is { } over ? LayeredGame.Topmost(first, over) : first;
        Overlay? under = second is { } other ? (top == first ? other : first) : null;
        bool covered = top != Overlay.Stuck || under is not null;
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

        // Escape closes the top one, if it closes at all, and only it.
        host.PressKey(Key.Escape);
        host.Tick();
        Assert.Equal(!LayeredGame.ClosesOnEscape(top), game.IsOpen(top));
        if (under is { } u1) Assert.True(game.IsOpen(u1), $"Escape reached {u1} beneath {top}");
        game.AssertBoardUntouched(controller, "Escape");
        Reopen(game, top);

        // A click around the windows closes the top one where it does that, and reaches nothing beneath.
        game.Settings.TapAt(LayeredGame.Around);
        Assert.Equal(!LayeredGame.ClosesOnClickAround(top), game.IsOpen(top));
        if (under is { } u2) Assert.True(game.IsOpen(u2), $"the click reached {u2} beneath {top}");
        if (covered) game.AssertBoardUntouched(controller, "a click around");
        Reopen(game, top);

        // Tab puts the focus on a button of the top one; Enter presses that button and nothing else.
        var buttons = new List<Button>();
        foreach (var o in open) buttons.AddRange(game.RootOf(o).GetComponentsInChildren<Button>());
        var clicked = new List<Button>();
        foreach (var b in buttons) b.OnClick.AddListener(() => clicked.Add(b));
        bool topHasButtons = game.RootOf(top).GetComponentsInChildren<Button>().Exists(b => b.IsInteractable());
        host.PressKey(Key.Tab);
        var focused = game.World.Interface.Selected as Button;
        if (topHasButtons) Assert.True(focused is not null && IsWithin(focused, game.RootOf(top)), $"Tab focused {focused} instead of a button of {top}");
        else Assert.True(focused is null || IsWithin(focused, game.RootOf(top)), $"Tab focused {focused} beneath {top}");
        host.PressKey(Key.Enter);
        Assert.Equal(topHasButtons ? [focused!] : [], clicked);
        if (under is { } u3 && top is not (Overlay.StageSelect or Overlay.Error)) Assert.True(game.IsOpen(u3), $"Enter reached {u3} beneath {top}");
        if (covered && top is not (Overlay.StageSelect or Overlay.Error)) game.AssertBoardUntouched(controller, "Enter");
    }

    /// <summary>Brings the top overlay back once whatever closed it has gone.</summary>
    private static void Reopen(LayeredGame game, Overlay top)
    {
        game.Host.RunFrames(20);
        if (game.IsOpen(top)) return;
        game.OpenAll(top);
    }

    private static bool IsWithin(Component c, SceneObject root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }
}
