/*
 * Checks how MasterVolume travels between memory and the settings store. Load reads one key for
 * each level and one for mute, GetVolume answers by sound kind, and Save writes the values back,
 * which the tests confirm through a reopened store. Mute only hides the levels from readers, so
 * they survive both a save and an unmute. xUnit builds the class anew for each test case, so each
 * starts with its own SoundWorld.
 */
using Plinth.Sounds;

namespace Plinth.Tests.Sound;

public sealed class MasterVolumeTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_empty_store_gives_full_levels_and_no_mute()
    {
        var volume = MasterVolume.Load(_world.World.Settings);

        Assert.Equal((1f, 1f, 1f, false), (volume.Bgm, volume.Se, volume.Voice, volume.Mute));
        Assert.Equal(1f, volume.GetVolume(SoundKind.Se));
    }

    [Fact]
    public void Each_key_loads_into_its_own_kind_and_saves_back_to_disk()
    {
        var settings = _world.World.Settings;
        settings.SetFloat("MasterVolume.Bgm", 0.25f);
        settings.SetFloat("MasterVolume.Se", 0.5f);
        settings.SetFloat("MasterVolume.Voice", 1.5f); // out of range: kept as it is

        var volume = MasterVolume.Load(settings);
        Assert.Equal([0.25f, 0.5f, 1.5f], [volume.GetVolume(SoundKind.Bgm), volume.GetVolume(SoundKind.Se), volume.GetVolume(SoundKind.Voice)]);

        // Only music changes here; the other two must come back as loaded, so Save may not clamp
        // 1.5 to 1 on the way out.
        volume.Bgm = 0.1f;
        volume.Save(settings);

        var saved = _world.ReopenSettings();
        Assert.Equal([0.1f, 0.5f, 1.5f], [saved.GetFloat("MasterVolume.Bgm"), saved.GetFloat("MasterVolume.Se"), saved.GetFloat("MasterVolume.Voice")]);
        // The default of -1 tells a stored 0 from a missing key, which shows that Save writes mute
        // even when it is off.
        Assert.Equal(0, saved.GetInt("MasterVolume.Mute", -1));
    }

    [Fact]
    public void Any_non_zero_mute_value_loads_as_muted_and_saves_as_1()
    {
        _world.World.Settings.SetInt("MasterVolume.Mute", 5);

        var volume = MasterVolume.Load(_world.World.Settings);
        Assert.True(volume.Mute);

        volume.Save(_world.World.Settings);
        Assert.Equal(1, _world.ReopenSettings().GetInt("MasterVolume.Mute"));
    }

    [Fact]
    public void Muting_reads_zero_but_keeps_and_saves_the_levels()
    {
        var volume = new MasterVolume(0.3f, 0.7f, 0.9f, mute: true);

        Assert.Equal([0f, 0f, 0f], [volume.Bgm, volume.Se, volume.Voice]);
        Assert.Equal(0f, volume.GetVolume(SoundKind.Se));
        volume.Save(_world.World.Settings);
        // Save has to write the level held behind the mute, not the 0 the property reads, or
        // saving while muted would lose it.
        Assert.Equal(0.7f, _world.ReopenSettings().GetFloat("MasterVolume.Se"));

        volume.Mute = false;
        Assert.Equal(0.7f, volume.GetVolume(SoundKind.Se));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ambient_has_no_level(bool mute)
    {
        Assert.Equal(0f, new MasterVolume(1f, 1f, 1f, mute).GetVolume(SoundKind.Ambient));
    }
}
