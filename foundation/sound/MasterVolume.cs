using Engine.Core;
using Engine.Storage;

namespace Plinth.Sounds;

/// <summary>
/// The player's level for each sound kind and the global mute switch, kept in the settings store.
/// Muting keeps the levels, so unmuting restores them exactly.
/// </summary>
public sealed class MasterVolume
{
    public const string BgmKey = "MasterVolume.Bgm";
    public const string SeKey = "MasterVolume.Se";
    public const string VoiceKey = "MasterVolume.Voice";

    /// <summary>Holds an integer: 0 not muted, anything else muted.</summary>
    public const string MuteKey = "MasterVolume.Mute";

    private float _bgm;
    private float _se;
    private float _voice;

    /// <summary>Full levels, not muted.</summary>
    public MasterVolume()
        : this(1f, 1f, 1f, false)
    {
    }

    /// <summary>Keeps the levels as given; channels clamp them when they apply them.</summary>
    public MasterVolume(float bgm, float se, float voice, bool mute)
    {
        _bgm = bgm;
        _se = se;
        _voice = voice;
        Mute = mute;
    }

    /// <summary>Silences every kind while true.</summary>
    public bool Mute { get; set; }

    /// <summary>0 while muted; setting keeps the level without saving.</summary>
    public float Bgm
    {
        get => Mute ? 0f : _bgm;
        set => _bgm = value;
    }

    /// <inheritdoc cref="Bgm"/>
    public float Se
    {
        get => Mute ? 0f : _se;
        set => _se = value;
    }

    /// <inheritdoc cref="Bgm"/>
    public float Voice
    {
        get => Mute ? 0f : _voice;
        set => _voice = value;
    }

    /// <summary>Reads the levels and the switch from the current world's store.</summary>
    public static MasterVolume Load() => Load(World.Current.Settings);

    /// <summary>Reads the levels (1 when absent) and the switch (off when absent) from <paramref name="settings"/>.</summary>
    public static MasterVolume Load(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float bgm = settings.GetFloat(BgmKey, 1f);
        float se = settings.GetFloat(SeKey, 1f);
        float voice = settings.GetFloat(VoiceKey, 1f);
        bool mute = settings.GetInt(MuteKey, 0) != 0;
        return new MasterVolume(bgm, se, voice, mute);
    }

    /// <summary>Writes to the current world's store and flushes it.</summary>
    public void Save() => Save(World.Current.Settings);

    /// <summary>Writes the levels as stored (not the muted readings) and the switch, then flushes the store to disk.</summary>
    public void Save(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetFloat(BgmKey, _bgm);
        settings.SetFloat(SeKey, _se);
        settings.SetFloat(VoiceKey, _voice);
        settings.SetInt(MuteKey, Mute ? 1 : 0);
        settings.Save();
    }

    /// <summary>The volume a sound of <paramref name="kind"/> starts at: 0 while muted and for kinds without a level.</summary>
    public float GetVolume(SoundKind kind) => kind switch
    {
        SoundKind.Bgm => Bgm,
        SoundKind.Se => Se,
        SoundKind.Voice => Voice,
        _ => 0f,
    };
}
