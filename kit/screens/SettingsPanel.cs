/*
 * Offers sound and vibration as two buttons whose labels tell the current state. The panel keeps
 * no copy of either setting: a click flips the value held by SoundManager or Vibration, and
 * Refresh then rewrites both labels from there. Build creates the controls and passes them to
 * Configure, Awake attaches the clicks, and Open and Close switch the backdrop that carries the
 * component. Closing also saves the world's settings.
 */
using System.Numerics;
using Brindle.UserInterfaces;
using Engine;
using App.Libs.Vibrations;
using Plinth.Sounds;

namespace App.GameScene.UI;

/// <summary>A small window with the sound and vibration switches.</summary>
public sealed class SettingsPanel : Component
{
    [Serialized] private BrinButton _sound = null!;
    [Serialized] private BrinButton _vibration = null!;
    [Serialized] private BrinButton _close = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The button that closes the window; Escape clicks it.</summary>
    public BrinButton CloseButton => _close;

    /// <summary>The window over a dimmed backdrop under <paramref name="root"/>, closed.</summary>
    public static SettingsPanel Build(Transform root)
    {
        var backdrop = ScreenStyle.Panel("SettingsScreen", root);
        var window = UiBuilder.At("Window", backdrop.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 330));
        UiBuilder.Image(window, ScreenStyle.Paper, ShapeKind.RoundedRectangle, 0.08f);
        UiBuilder.Text(UiBuilder.At("Title", window.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 50)), "Settings", 34f, ScreenStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // This label and the vibration one are only starting texts; Open replaces them with the
        // real state.
        var sound = UiBuilder.Button(UiBuilder.At("Sound", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(300, 64)), "Sound: On", ScreenStyle.Ink, Color.White, 26f);
        var vibration = UiBuilder.Button(UiBuilder.At("Vibration", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -44), new Vector2(300, 64)), "Vibration: On", ScreenStyle.Ink, Color.White, 26f);
        var close = UiBuilder.Button(UiBuilder.At("Close", window.Transform, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(200, 56)), "Close", ScreenStyle.Accent, ScreenStyle.Ink, 26f);
        foreach (var b in (ReadOnlySpan<BrinButton>)[sound, vibration, close]) b.ClickSound = ScreenStyle.ClickSound;
        var panel = backdrop.AddComponent<SettingsPanel>();
        panel.Configure(sound, vibration, close);
        return panel;
    }

    internal void Configure(BrinButton sound, BrinButton vibration, BrinButton close)
    {
        _sound = sound;
        _vibration = vibration;
        _close = close;
    }

    protected override void Awake()
    {
        // The new value is the opposite of the one in force, so the order matters: Refresh must
        // come after the change or the label would show the old state. With sound on, Mute is
        // false, the click passes true, and the label turns to "Sound: Off".
        _sound.OnClick.AddListener(_ => { SoundManager.Instance.Mute(!SoundManager.Instance.MasterVolume.Mute); Refresh(); });
        _vibration.OnClick.AddListener(_ => { Vibration.Enable(!Vibration.IsEnabled); Refresh(); });
        _close.OnClick.AddListener(_ => Close());
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        // The settings screen can change the same two values, so the labels are read afresh at
        // each opening.
        Refresh();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        // Switches act at once, but saving waits for the close, so several clicks in one visit
        // cost one save.
        World.Settings.Save();
    }

    private void Refresh()
    {
        // The two tests run opposite ways: Mute true means off, IsEnabled true means on. A button
        // without a text is skipped.
        if (_sound.Text is { } s) s.Content = SoundManager.Instance.MasterVolume.Mute ? "Sound: Off" : "Sound: On";
        if (_vibration.Text is { } v) v.Content = Vibration.IsEnabled ? "Vibration: On" : "Vibration: Off";
    }
}
