/*
 * Checks that the static Vibration class plays the haptic pattern for each kind and obeys an
 * on/off switch kept in the settings. Each test gets a fresh SavedDataWorld, so no setting is
 * saved at first, and reads the patterns back from the host.
 */
using App.Libs.GameDatas;
using App.Libs.Vibrations;
using Engine.Audio;

namespace App.Tests.Services;

public sealed class VibrationTests : IDisposable
{
    private readonly SavedDataWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<HapticPattern> Played => _world.Host.Haptics.Played;

    [Fact]
    public void Without_a_saved_setting_each_kind_plays_its_pattern()
    {
        Assert.True(Vibration.IsEnabled);

        Vibration.Vibrate(Vibration.Kind.Light);
        Vibration.Vibrate(Vibration.Kind.Heavy);
        // No kind has the value 7 by name here; it plays as Heavy rather than throwing.
        Vibration.Vibrate((Vibration.Kind)7);

        Assert.Equal([HapticPattern.Light, HapticPattern.Heavy, HapticPattern.Heavy], Played);
    }

    [Fact]
    public void Switching_off_silences_both_kinds_and_switching_on_again_is_saved_and_felt()
    {
        Vibration.Enable(false);
        Vibration.Vibrate(Vibration.Kind.Light);
        Vibration.Vibrate(Vibration.Kind.Heavy);

        Assert.Empty(Played);
        // The default of -1 tells a saved 0 from a setting that was never written.
        Assert.Equal(0, _world.Settings.GetInt(GameData.VibrationSetting, -1));

        Vibration.Enable(true);
        Vibration.Vibrate(Vibration.Kind.Heavy);

        Assert.Equal([HapticPattern.Heavy], Played);
        Assert.Equal(1, _world.Settings.GetInt(GameData.VibrationSetting, -1));
    }

    [Fact]
    public void Each_flip_of_the_switch_reaches_the_file_at_once_without_a_clean_quit()
    {
        Vibration.Enable(false);
        // A new store reads the file while the world is still open, so Enable itself must have
        // saved it.
        Assert.Equal(0, _world.ReopenSettings().GetInt(GameData.VibrationSetting, -1));
        Assert.False(_world.Settings.IsDirty);

        Vibration.Enable(true);
        Assert.Equal(1, _world.ReopenSettings().GetInt(GameData.VibrationSetting, -1));
    }

    [Fact]
    public void A_saved_off_switch_holds_from_the_first_use()
    {
        _world.Settings.SetInt(GameData.VibrationSetting, 0);

        Vibration.Vibrate(Vibration.Kind.Light);

        Assert.False(Vibration.IsEnabled);
        Assert.Empty(Played);
    }
}
