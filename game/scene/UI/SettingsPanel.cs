/*
 * Flips sound mute and vibration from two buttons, redrawing both labels from the live state after
 * each tap and on opening, so the panel keeps no copy.
 */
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

    /// <summary>
    /// Awake subscribes to these buttons, so they must be set before it runs.
    /// </summary>
    internal void Configure(BrinButton sound, BrinButton vibration, BrinButton close)
    {
        _sound = sound;
        _vibration = vibration;
        _close = close;
    }

    protected override void Awake()
    {
        _sound.OnClick.AddListener(_ => { SoundManager.Instance.Mute(!SoundManager.Instance.MasterVolume.Mute); Refresh(); });
        _vibration.OnClick.AddListener(_ => { Vibration.Enable(!Vibration.IsEnabled); Refresh(); });
        _close.OnClick.AddListener(_ => Close());
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        // Vibration.Enable only puts the choice in the settings store; this save writes it to
        // disk.
        World.Settings.Save();
    }

    private void Refresh()
    {
        // Mute is the inverse of the label: true reads "Sound: Off". A button without text is
        // skipped.
        if (_sound.Text is { } s) s.Content = SoundManager.Instance.MasterVolume.Mute ? "Sound: Off" : "Sound: On";
        if (_vibration.Text is { } v) v.Content = Vibration.IsEnabled ? "Vibration: On" : "Vibration: Off";
    }
}
