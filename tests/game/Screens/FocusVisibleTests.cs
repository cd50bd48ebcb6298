/*
 * Opens one window or screen of the running game, presses Tab four times and checks the focus ring
 * after each press. A case starts from a name in the overlay list, which the opening switch turns
 * into calls on the UI controller, so a new overlay needs an entry in both. The game world is a
 * field, and xUnit builds a new instance of the class per case, so no overlay is left open for the
 * next one.
 */
using App.GameScene.Controllers;
using App.Tests.Scene;
using Brindle.UserInterfaces;
using Engine.Input;

namespace App.Tests.Screens;

/// <summary>Wherever Tab lands, the focus shows: on every window and screen of the game, the focused button wears its ring.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class FocusVisibleTests : IDisposable
{
    // The game scene with a system configuration and texts of its own, so the text window opens.
    private readonly SettingsWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Overlays => ["settings", "text window", "stage select", "help", "how to play", "clear screen", "game over", "stage error", "stuck notice"];

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Tab_focus_shows_a_ring_on_every_window_and_screen(string overlay)
    {
        var ui = _w.Game.Ui;
        var host = _w.Game.Host;
        Open(ui, overlay);
        host.RunFrames(20); // past any fade in
        // Buttons that had the focus on earlier presses. If Tab comes round again to one of them,
        // it is left out of the check below, as it rightly wears the ring then.
        var seen = new HashSet<BrinButton>();
        for (int i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            host.Tick();
            var focused = Assert.IsAssignableFrom<BrinButton>(_w.Game.World.Interface.Selected);
            Assert.True(focused.ShowsFocus, $"{overlay}: \"{focused.Text?.Content}\" has the focus but does not show it");
            var ring = focused.FocusRing!;
            Assert.True(ring.SceneObject.ActiveInHierarchy);
            // An active ring object does not prove that it was drawn, so both bands are also
            // looked up by reference among the draw commands of the last frame.
            var frame = host.Renderer.LastFrame.Items.ToArray();
            Assert.Contains(frame, c => ReferenceEquals(c.Source2, ring.Outer));
            Assert.Contains(frame, c => ReferenceEquals(c.Source2, ring.Inner));
            foreach (var other in seen)
                if (other != focused) Assert.False(other.FocusRing?.SceneObject.ActiveInHierarchy ?? false, $"{overlay}: a ring stayed on \"{other.Text?.Content}\"");
            seen.Add(focused);
        }
    }

    private void Open(UiController ui, string overlay)
    {
        switch (overlay)
        {
            case "settings": ui.ShowSettingWindow(ui.SettingButton); break;
            case "text window":
                ui.ShowSettingWindow(ui.SettingButton);
                // The text window is opened from the settings window, so that one must exist and
                // gets its 0.2 s fade in first.
                _w.Game.Host.RunFrames(12);
                ui.SettingWindow!.OpenPrivacyPolicyUrl(ui.SettingWindow.PrivacyPolicyButton);
                break;
            case "stage select": ui.ShowStageSelect(ui.SettingButton); break;
            case "help": ui.ShowHelp(ui.SettingButton); break;
            case "how to play": ui.Help!.HowToPlay!.Open(); break;
            case "clear screen": ui.ShowInPlayScreen(false, null); ui.ShowClearScreen(true, () => { }); break;
            case "game over": ui.ShowGameOverScreen(true, _ => { }); break;
            case "stage error": ui.ShowStageError("Stage 1 could not be built.\nA reason.", () => { }, () => { }); break;
            case "stuck notice": ui.ShowStuckNotice("No move wins from here."); break;
        }
    }

}
