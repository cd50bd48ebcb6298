using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>A sound loaded from a WAV or OGG file: its bytes, its length and the backend's own handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, string format, float length)
    {
        Name = name;
        Data = data;
        Format = format;
        Length = length;
    }

    public string Name { get; }
    /// <summary>The encoded file.</summary>
    public byte[] Data { get; }
    /// <summary>"wav" or "ogg".</summary>
    public string Format { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public object? HostHandle { get; set; }
}

/// <summary>Plays clips on voices. Each audio source owns one voice, so sources sharing a clip still overlap.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no output device could be opened; the game then runs silently.</summary>
    bool IsAvailable { get; }
    int CreateVoice();
    void ReleaseVoice(int voice);
    void Play(int voice, AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Holds the voice where it is; <see cref="Resume"/> goes on from there. A paused voice counts as playing.</summary>
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>Playback rate: 1 is normal, 2 twice as fast and an octave higher.</summary>
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
    /// <summary>Seconds into the clip the voice is at.</summary>
    float GetTime(int voice);
    /// <summary>Called once per frame with the real (unscaled) frame time.</summary>
    void Update(float seconds);
}

/// <summary>Plays one clip at a time on its own voice.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    [field: Serialized] public AudioClip? Clip { get; set; }
    [field: Serialized] public bool Loop { get; set; }
    [field: Serialized] public bool PlayOnAwake { get; set; }

    [Serialized] private float _serializedVolume = 1f;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _serializedVolume = _volume;
            if (_voice >= 0) Backend.SetVolume(_voice, _mute ? 0f : _volume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice >= 0) Backend.SetVolume(_voice, _mute ? 0f : _volume);
        }
    }

    /// <summary>Playback rate of the clip, 1 by default; 0 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) return;
            _pitch = Math.Clamp(value, 0f, 4f);
            if (_voice >= 0) Backend.SetPitch(_voice, _pitch);
        }
    }

    public bool IsPlaying => _voice >= 0 && Backend.IsPlaying(_voice);

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice >= 0 ? Backend.GetTime(_voice) : 0f;

    private IAudioBackend Backend => World.AudioBackend;

    protected internal override void Awake()
    {
        _volume = _serializedVolume;
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip is null) return;
        if (_voice < 0) _voice = Backend.CreateVoice();
        Backend.Play(_voice, Clip, _mute ? 0f : _volume, Loop);
        if (_pitch != 1f) Backend.SetPitch(_voice, _pitch);
    }

    public void Stop()
    {
        if (_voice >= 0) Backend.Stop(_voice);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_voice >= 0) Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice >= 0) Backend.Resume(_voice);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice < 0) return;
        Backend.ReleaseVoice(_voice);
        _voice = -1;
    }
}

public enum HapticPattern { Light = 0, Heavy = 1 }

/// <summary>Short physical feedback. The desktop nudges or shakes the drawn picture instead.</summary>
public interface IHaptics
{
    void Play(HapticPattern pattern);
}
