using System.Drawing;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Color = Engine.Core.Color;

namespace Engine.Video;

public delegate void VideoPlayerEventHandler(VideoPlayer source);

public delegate void VideoPlayerErrorHandler(VideoPlayer source, string message);

/// <summary>
/// Plays a clip from a resource path or a web address (<see cref="Url"/>): prepares it, plays, pauses,
/// stops, loops and changes speed; shows the current frame in <see cref="Texture"/> and, by its render
/// mode, on a camera plane; sends the sound to an <see cref="AudioSource"/>.
/// </summary>
/// <remarks>
/// The platform's <see cref="IVideoBackend"/> decodes; this component asks it for frames once per frame
/// in the update phase and raises every event there, on the frame loop. The clip's clock runs on
/// unscaled time: the game's time scale does not slow a video. <see cref="PrepareCompleted"/> answers a
/// <see cref="Prepare"/> call only; <see cref="Started"/> follows each <see cref="Play"/> once the picture
/// moves (also on a resume); <see cref="LoopPointReached"/> follows the end of every pass.
/// </remarks>
public sealed class VideoPlayer : Component
{
    public const float MaxPlaybackSpeed = 4f;

    /// <summary>Sound tracks a player can route; only the first is decoded.</summary>
    public const int MaxAudioTracks = 8;

    [Serialized] private string? _url;
    [Serialized] private float _playbackSpeed = 1f;
    private readonly bool[] _trackEnabled = [true, true, true, true, true, true, true, true];
    private readonly AudioSource?[] _trackSources = new AudioSource?[MaxAudioTracks];

    private IVideoStream? _stream;
    private ImageAsset? _texture;
    private VideoFormat _format;
    private string? _pendingError;
    private bool _ready;
    private bool _announcePrepared;
    private bool _playRequested;
    private bool _paused;
    private bool _running;
    private bool _announceStarted;
    private bool _looped;
    private bool _atEnd;
    private bool _hasPicture;
    private bool _soundOn;
    private double _clock;
    private int _shownFrame = -1;

    public event VideoPlayerErrorHandler? ErrorReceived;
    public event VideoPlayerEventHandler? PrepareCompleted;
    // Hides only the lifecycle's internal flag of the same name, which the engine reads through Component.
    public new event VideoPlayerEventHandler? Started;
    public event VideoPlayerEventHandler? LoopPointReached;

    /// <summary>
    /// The clip: a resource path ("Movies/Movie_Intro", extension optional) or an http(s) address.
    /// Setting another one stops the player and lets the old clip go.
    /// </summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            Release();
            _url = value;
        }
    }

    [field: Serialized] public bool IsLooping { get; set; }
    [field: Serialized] public bool PlayOnAwake { get; set; }
    [field: Serialized] public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraNearPlane;
    /// <summary>The camera whose plane shows the picture; when null, the main camera (or the first camera drawn).</summary>
    [field: Serialized] public Camera? TargetCamera { get; set; }
    [field: Serialized] public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitVertically;
    /// <summary>Opacity of the camera-plane picture, 0 to 1.</summary>
    [field: Serialized] public float CameraAlpha { get; set; } = 1f;
    /// <summary>The picture frames are stretched into in <see cref="VideoRenderMode.RenderTexture"/> mode (its pixels must be raw RGBA).</summary>
    [field: Serialized] public ImageAsset? TargetTexture { get; set; }
    [field: Serialized] public VideoAudioOutputMode AudioOutputMode { get; set; }

    /// <summary>How many sound tracks the player routes, 0 to <see cref="MaxAudioTracks"/>.</summary>
    public ushort ControlledAudioTrackCount
    {
        get;
        set => field = Math.Min(value, (ushort)MaxAudioTracks);
    }

    /// <summary>Playback rate, 0 (held) to <see cref="MaxPlaybackSpeed"/>; the sound follows as pitch.</summary>
    public float PlaybackSpeed
    {
        get => _playbackSpeed;
        set
        {
            if (float.IsNaN(value)) return;
            _playbackSpeed = Math.Clamp(value, 0f, MaxPlaybackSpeed);
            if (_soundOn && SoundSource is { } source) source.Pitch = _playbackSpeed;
        }
    }

    /// <summary>The current frame, raw RGBA at the clip's size, rewritten in place; null until a clip is prepared.</summary>
    public ImageAsset? Texture => _texture;

    public bool IsPrepared => _ready;

    /// <summary>Play was asked for and the player has not paused, stopped or come to the end since (it may still be preparing).</summary>
    public bool IsPlaying => _playRequested;

    public bool IsPaused => _paused;

    /// <summary>Seconds into the current pass.</summary>
    public double Time => _clock;

    /// <summary>The index of the frame shown, or -1.</summary>
    public long Frame => _shownFrame;

    /// <summary>Seconds of one pass, once prepared.</summary>
    public double Length => _ready ? _format.Length : 0;

    public long FrameCount => _ready ? _format.FrameCount : 0;
    public double FrameRate => _ready ? _format.FrameRate : 0;
    public int Width => _ready ? _format.Width : 0;
    public int Height => _ready ? _format.Height : 0;

    private AudioSource? SoundSource =>
        AudioOutputMode == VideoAudioOutputMode.AudioSource && ControlledAudioTrackCount > 0 && _trackEnabled[0]
        && _trackSources[0] is { IsAlive: true } source ? source : null;

    public void EnableAudioTrack(ushort track, bool enabled)
    {
        if (track < MaxAudioTracks) _trackEnabled[track] = enabled;
    }

    public bool IsAudioTrackEnabled(ushort track) => track < MaxAudioTracks && _trackEnabled[track];

    public void SetTargetAudioSource(ushort track, AudioSource? source)
    {
        if (track < MaxAudioTracks) _trackSources[track] = source;
    }

    public AudioSource? GetTargetAudioSource(ushort track) => track < MaxAudioTracks ? _trackSources[track] : null;

    /// <summary>
    /// Gets the clip ready to play from its start; <see cref="PrepareCompleted"/> follows. A player that
    /// was playing or paused stops and goes back to the start.
    /// </summary>
    public void Prepare()
    {
        if (_stream is null && !Open()) return;
        HoldAtStart();
        _announcePrepared = true;
    }

    /// <summary>Plays from the start, or on from where it was paused; prepares first when needed.</summary>
    public void Play()
    {
        if (_playRequested) return;
        if (_paused)
        {
            _paused = false;
            _playRequested = true;
            _announceStarted = true;
            if (_soundOn && IsActiveAndEnabled) SoundSource?.UnPause();
            return;
        }
        if (_stream is null && !Open()) return;
        if (_atEnd) HoldAtStart();
        _playRequested = true;
    }

    /// <summary>Holds the picture and the sound where they are; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playRequested) return;
        _playRequested = false;
        _paused = true;
        if (_soundOn) SoundSource?.Pause();
    }

    /// <summary>Stops, hides the picture and lets the clip go; the next play prepares it again.</summary>
    public void Stop() => Release();

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        World.Rendering.AddVideo(this);
        if (_soundOn && _playRequested) SoundSource?.UnPause();
    }

    protected internal override void OnDisable()
    {
        World.Rendering.RemoveVideo(this);
        if (_soundOn) SoundSource?.Pause();
    }

    protected internal override void OnDestroy()
    {
        Release();
        _pendingError = null;
    }

    protected internal override void Update()
    {
        if (_pendingError is { } error)
        {
            _pendingError = null;
            Raise(ErrorReceived, error);
        }
        var stream = _stream;
        if (stream is null) return;
        stream.Poll();
        if (stream.State == VideoStreamState.Failed)
        {
            string message = stream.Error ?? $"Cannot play \"{_url}\".";
            Release();
            Raise(ErrorReceived, message);
            return;
        }
        if (!_ready)
        {
            if (stream.State != VideoStreamState.Ready) return;
            TakeFormat(stream.Format);
        }
        if (_announcePrepared)
        {
            _announcePrepared = false;
            Raise(PrepareCompleted);
            if (_stream != stream) return;
        }
        if (_playRequested) Advance(stream);
    }

    private void Advance(IVideoStream stream)
    {
        var texture = _texture!;
        if (!_running)
        {
            // The clock waits for the first frame, so a slow start loses no picture.
            if (stream.TakeFrame(0, texture.Rgba!) < 0) return;
            Show(0);
            _running = true;
            StartSound(stream);
            // A new pass of a loop is not a new start.
            bool announce = !_looped || _announceStarted;
            _looped = _announceStarted = false;
            if (announce) Raise(Started);
            return;
        }
        if (_announceStarted)
        {
            _announceStarted = false;
            Raise(Started);
            if (_stream != stream || !_playRequested) return;
        }

        _clock += World.Time.UnscaledDeltaTime * _playbackSpeed;
        int last = _format.FrameCount - 1;
        int wanted = Math.Min(last, (int)(_clock * _format.FrameRate));
        if (wanted > _shownFrame)
        {
            int taken = stream.TakeFrame(wanted, texture.Rgba!);
            if (taken > _shownFrame) Show(taken);
        }
        if (_clock < _format.Length) return;

        if (IsLooping)
        {
            _clock = 0;
            _running = false;
            _looped = true;
            _shownFrame = -1;
            StopSound();
            stream.Rewind();
        }
        else
        {
            _playRequested = false;
            _atEnd = true;
            StopSound();
        }
        Raise(LoopPointReached);
    }

    private bool Open()
    {
        var source = VideoSource.Resolve(World.Resources.Root, _url, out string? error);
        if (source is null)
        {
            _pendingError = error;
            return false;
        }
        _stream = World.VideoBackend.Open(source);
        return true;
    }

    private void TakeFormat(VideoFormat format)
    {
        _format = format;
        if (_texture is null || _texture.Width != format.Width || _texture.Height != format.Height)
            _texture = ImageAsset.FromPixels($"Video {_url}", format.Width, format.Height, new byte[format.FrameBytes]);
        _ready = true;
    }

    private void Show(int frame)
    {
        _shownFrame = frame;
        _hasPicture = true;
        _texture!.MarkChanged();
        if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is { Rgba: { } target } picture)
        {
            VideoPicture.Blit(_texture.Rgba!, _texture.Width, _texture.Height, target, picture.Width, picture.Height);
            picture.MarkChanged();
        }
    }

    /// <summary>Back to the first frame, not playing, with the clip kept.</summary>
    private void HoldAtStart()
    {
        bool moved = _running || _atEnd || _paused || _shownFrame >= 0;
        _playRequested = _paused = _running = _announceStarted = _looped = _atEnd = false;
        _clock = 0;
        _shownFrame = -1;
        _hasPicture = false;
        StopSound();
        if (moved) _stream?.Rewind();
    }

    private void Release()
    {
        HoldAtStart();
        _stream?.Dispose();
        _stream = null;
        _ready = _announcePrepared = false;
    }

    private void StartSound(IVideoStream stream)
    {
        if (SoundSource is not { } source || stream.Sound is not { } sound) return;
        source.Clip = sound;
        source.Loop = false;
        source.Pitch = _playbackSpeed;
        source.Play();
        _soundOn = true;
    }

    private void StopSound()
    {
        if (!_soundOn) return;
        _soundOn = false;
        SoundSource?.Stop();
    }

    private void Raise(VideoPlayerEventHandler? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{this} event");
        }
    }

    private void Raise(VideoPlayerErrorHandler? handler, string message)
    {
        World.Log.Warning($"{this}: {message}");
        try
        {
            handler?.Invoke(this, message);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"{this} error event");
        }
    }

    /// <summary>Adds the camera-plane picture when this player draws on <paramref name="camera"/>.</summary>
    internal void EmitOnPlane(Camera? camera, Camera? defaultCamera, bool farPlane, DrawList list)
    {
        if (!_hasPicture || _texture is null) return;
        var wanted = farPlane ? VideoRenderMode.CameraFarPlane : VideoRenderMode.CameraNearPlane;
        if (RenderMode != wanted) return;
        var target = TargetCamera is { IsAlive: true } t ? t : defaultCamera;
        if (!ReferenceEquals(target, camera)) return;
        var screen = World.Screen;
        ref var c = ref list.Add(DrawKind.Quad);
        c.Image = _texture;
        c.Source = new RectangleF(0, 0, _texture.Width, _texture.Height);
        c.Center = new System.Numerics.Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        c.Size = VideoPicture.Fit(AspectRatio, _texture.Width, _texture.Height, screen.Width, screen.Height);
        c.Color = Color.White.WithAlpha(Math.Clamp(CameraAlpha, 0f, 1f));
        c.Source2 = this;
    }
}
