using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Voices on Raylib sounds. A clip is decoded once into a sound kept on the clip; every voice plays its
/// own alias of it, so voices sharing a clip overlap. Without an output device everything is silent.
/// <para>
/// A silent stream plays all the time beside the voices, and the frame loop refills it: an output that
/// stops taking sound (a sound server that went away) leaves it unplayed, and the game goes on silent
/// after one warning, without waiting on that output again.
/// </para>
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    // How long the output may leave the silent stream untouched, over at least so many frames, before it
    // counts as gone. The stream's two halves last some 33 ms each, and the frame count keeps one long
    // frame (a suspended machine, a debugger) from looking like a lost output.
    private const float LostAfterSeconds = 1f;
    private const int LostAfterFrames = 10;
    private static readonly TimeSpan s_closeWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A class around the Sound struct, so that SoundOf can recognise its own handle on a clip.
    /// </summary>
    private sealed class ClipSound(Sound sound)
    {
        public readonly Sound Sound = sound;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        /// <summary>
        /// Sound is a struct and cannot be null, so this flag tells whether Alias may be used.
        /// </summary>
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
    private SoundTrace? _trace;
    private Log? _log;
    private AudioStream _heartbeat;
    private bool _hasHeartbeat;
    private float _starvedSeconds;
    private int _starvedFrames;
    private bool _lost;
    private bool _opened;
    private bool _disposed;

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the output device; the log receives one warning if there is none.</summary>
    public void Open(Log log)
    {
        if (_opened) return;
        _opened = true;
        _log = log;
        _trace = SoundTrace.FromEnvironment(log);
        AlsaErrors.Silence();
        // The warning below says what Raylib would say about a device it could not open.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Warning("No audio output device; the game runs without sound.");
            return;
        }
        _heartbeat = Raylib.LoadAudioStream(44100, 16, 1);
        _hasHeartbeat = Raylib.IsAudioStreamValid(_heartbeat);
        if (_hasHeartbeat) Raylib.PlayAudioStream(_heartbeat);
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
        _trace?.Play(voice, clip.Name, volume);
    }

    public void Stop(int voice)
    {
        if (Find(voice) is not { } v) return;
        v.Playing = false;
        v.Paused = false;
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        _trace?.Stop(voice);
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
        if (Find(voice) is not { HasAlias: true } v) return;
        Raylib.SetSoundVolume(v.Alias, volume);
        _trace?.Volume(voice, volume);
    }

    /// <summary>
    /// A paused voice still counts as playing.
    /// </summary>
    public bool IsPlaying(int voice) => Find(voice) is { Playing: true };

    public float GetTime(int voice)
    {
        // Loops wrap: 7 s elapsed in a 3 s clip gives 1.
        if (Find(voice) is not { Playing: true, Clip: { } clip } v) return 0;
        // Raylib does not report a sound's position; the time since it started is close enough.
        return clip.Length > 0 ? v.Elapsed % clip.Length : v.Elapsed;
    }

    public void Update(float seconds)
    {
        if (!IsAvailable) return;
        if (!KeepHeartbeat(seconds))
        {
            Lose();
            return;
        }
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

    /// <summary>Refills the silent stream; false once the output has left it untouched too long.</summary>
    private bool KeepHeartbeat(float seconds)
    {
        if (!_hasHeartbeat) return true;
        if (Raylib.IsAudioStreamProcessed(_heartbeat))
        {
            // One frame of silence; Raylib fills the rest of the half with silence too.
            short silence = 0;
            unsafe
            {
                Raylib.UpdateAudioStream(_heartbeat, &silence, 1);
            }
            _starvedSeconds = 0;
            _starvedFrames = 0;
            return true;
        }
        _starvedSeconds += seconds;
        _starvedFrames++;
        return _starvedSeconds < LostAfterSeconds || _starvedFrames < LostAfterFrames;
    }

    private void Lose()
    {
        _lost = true;
        IsAvailable = false;
        foreach (var v in _voices)
            if (v is not null) v.Playing = v.Paused = false;
        _trace?.Lost();
        _log?.Warning("The sound output stopped (the sound server went away); the game goes on without sound.");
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
        _trace?.Dispose();
        // A lost output's thread waits on a server that is gone, and closing the device would wait on that
        // thread: the process's end frees it instead.
        if (_lost) return;
        foreach (var v in _voices) if (v is not null) DropAlias(v);
        _voices.Clear();
        foreach (var s in _clipSounds) Raylib.UnloadSound(s);
        _clipSounds.Clear();
        if (_hasHeartbeat) Raylib.UnloadAudioStream(_heartbeat);
        if (IsAvailable) CloseDevice();
        IsAvailable = false;
    }

    // An output lost in the last moments is not yet noticed: closing is given a bounded wait.
    private static void CloseDevice()
    {
        var closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "Audio close" };
        closing.Start();
        closing.Join(s_closeWait);
    }
}
