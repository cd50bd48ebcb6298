using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Voices on Raylib sounds. A clip is decoded once into a sound kept on the clip; every voice plays its
/// own alias of it, so voices sharing a clip overlap. Without an output device everything is silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private sealed class ClipSound(Sound sound)
    {
        public readonly Sound Sound = sound;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Elapsed;
        public float Pitch = 1f;
    }

    // Kept on a clip Raylib could not decode, so it is tried (and reported) once.
    private static readonly object s_undecodable = new();

    private readonly List<Voice?> _voices = [];
    private readonly List<Sound> _clipSounds = [];
    private bool _opened;
    private bool _disposed;
    private Log? _log;

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the output device; the log receives one warning if there is none.</summary>
    public void Open(Log log)
    {
        if (_opened) return;
        _opened = true;
        _log = log;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) log.Warning("No audio output device; the game runs without sound.");
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (Find(voice) is not { } v) return;
        DropAlias(v);
        _voices[voice] = null;
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (Find(voice) is not { } v) return;
        v.Loop = loop;
        v.Elapsed = 0;
        v.Playing = false;
        v.Paused = false;
        v.Pitch = 1f;
        if (!IsAvailable) return;
        if (!ReferenceEquals(v.Clip, clip) || !v.HasAlias)
        {
            DropAlias(v);
            if (SoundOf(clip) is not { } sound) return;
            v.Alias = Raylib.LoadSoundAlias(sound);
            v.HasAlias = true;
            v.Clip = clip;
        }
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, 1f);
        Raylib.PlaySound(v.Alias);
        v.Playing = true;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is not { } v) return;
        v.Playing = false;
        v.Paused = false;
        if (v.HasAlias) Raylib.StopSound(v.Alias);
    }

    public void Pause(int voice)
    {
        if (Find(voice) is not { Playing: true, Paused: false } v) return;
        v.Paused = true;
        if (v.HasAlias) Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { Paused: true } v) return;
        v.Paused = false;
        if (v.HasAlias) Raylib.ResumeSound(v.Alias);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is not { } v) return;
        v.Pitch = pitch;
        // Raylib takes a pitch of 0 as "unchanged"; a held voice is what 0 means here.
        if (v.HasAlias) Raylib.SetSoundPitch(v.Alias, Math.Max(pitch, 0.01f));
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { HasAlias: true } v) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice) => Find(voice) is { Playing: true };

    public float GetTime(int voice)
    {
        if (Find(voice) is not { Playing: true, Clip: { } clip } v) return 0;
        // Raylib does not report a sound's position; the time since it started is close enough.
        return clip.Length > 0 ? v.Elapsed % clip.Length : v.Elapsed;
    }

    public void Update(float seconds)
    {
        if (!IsAvailable) return;
        foreach (var v in _voices)
        {
            // A paused sound reports that it is not playing; it has not ended.
            if (v is not { Playing: true, Paused: false, HasAlias: true }) continue;
            v.Elapsed += seconds * v.Pitch;
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
                v.Elapsed = 0;
            }
            else
            {
                v.Playing = false;
            }
        }
    }

    private Voice? Find(int voice) => voice >= 0 && voice < _voices.Count ? _voices[voice] : null;

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSound cached) return cached.Sound;
        if (ReferenceEquals(clip.HostHandle, s_undecodable)) return null;
        string type = string.Equals(clip.Format, "ogg", StringComparison.OrdinalIgnoreCase) ? ".ogg" : ".wav";
        var wave = Raylib.LoadWaveFromMemory(type, clip.Data);
        if (!Raylib.IsWaveValid(wave)) return Undecodable(clip);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return Undecodable(clip);
        _clipSounds.Add(sound);
        clip.HostHandle = new ClipSound(sound);
        return sound;
    }

    private Sound? Undecodable(AudioClip clip)
    {
        clip.HostHandle = s_undecodable;
        _log?.Warning($"The sound \"{clip.Name}\" ({clip.Format}) cannot be decoded; it plays nothing.");
        return null;
    }

    private static void DropAlias(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
        v.Playing = false;
        v.Clip = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) if (v is not null) DropAlias(v);
        _voices.Clear();
        foreach (var s in _clipSounds) Raylib.UnloadSound(s);
        _clipSounds.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
