using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Video;

namespace Brindle.VideoPlayers;

/// <summary>
/// Plays full-screen clips on an engine video player of its own object ("Movie_"), from a resource path
/// or a web address, with or without preparing first; a tap can skip the clip. Out-of-order requests
/// are refused through <see cref="OnErrorReceived"/> with fixed messages and change nothing.
/// </summary>
public sealed class VideoPlay : Component
{
    public enum STATE
    {
        STOPED = 0,
        LOADING = 1,
        LOADED = 2,
        PLAYING = 3,
        PAUSED = 4,
    }

    public const string MOIVE_OBJECT_NAME = "Movie_";

    internal const string NotPreparedMessage = "not Prepared";
    internal const string AlreadyPreparedMessage = "already Prepared";
    internal const string AlreadyPlayingMessage = "already playing";

    public Action<string>? OnErrorReceived;
    public Action? OnPrepareCompleted;
    public Action? OnStarted;
    public Action? OnEnd;

    private STATE _state = STATE.STOPED;
    private SceneObject? _movieObject;
    private VideoPlayer? _videoPlayer;
    private AudioSource? _audioSource;
    private bool _tapSkip;
    // A tap skips only when its press came while playing: the release of the tap that started (or
    // resumed) the clip, read in the same frame, must not skip it at once.
    private bool _tapArmed;

    public STATE State => _state;
    // The state's questions keep the names the player's callers know them by.
#pragma warning disable IDE1006
    public bool isLoading => _state == STATE.LOADING;
    public bool isLoaded => _state == STATE.LOADED;
    public bool IsPlaying => _state == STATE.PLAYING;
    public bool isStopped => _state == STATE.STOPED;
    public bool IsPaused => _state == STATE.PAUSED;
#pragma warning restore IDE1006

    public float PlaybackSpeed
    {
        get => Player.PlaybackSpeed;
        set => Player.PlaybackSpeed = value;
    }

    /// <summary>The current frame; null until a clip is prepared.</summary>
    public ImageAsset? Texture => Player.Texture;

    /// <summary>The engine player, for tests and callers that need more than this wrapper offers.</summary>
    internal VideoPlayer Player => _videoPlayer ?? throw new InvalidOperationException("VideoPlay is made by VideoPlay.Create.");

    internal AudioSource? Sound => _audioSource;

    /// <summary>Makes the "Movie_" object with its player, sound and this component.</summary>
    /// <param name="renderTexture">Handed to the player as its target texture.</param>
    /// <param name="camera">Accepted and not used: the player shows its picture on the main camera's near plane.</param>
    public static VideoPlay Create(ImageAsset? renderTexture, Camera? camera = null)
    {
        var movieObject = new SceneObject(MOIVE_OBJECT_NAME);
        var play = movieObject.AddComponent<VideoPlay>();
        play.Init(movieObject, camera, renderTexture);
        return play;
    }

    private void Init(SceneObject movieObject, Camera? camera, ImageAsset? renderTexture)
    {
        _ = camera;
        _movieObject = movieObject;
        _audioSource = movieObject.AddComponent<AudioSource>();
        _videoPlayer = movieObject.AddComponent<VideoPlayer>();

        _videoPlayer.RenderMode = VideoRenderMode.CameraNearPlane;
        _videoPlayer.TargetCamera = null;
        _videoPlayer.PlayOnAwake = false;
        _videoPlayer.AspectRatio = VideoAspectRatio.FitVertically;
        _videoPlayer.TargetTexture = renderTexture;

        _audioSource.PlayOnAwake = false;

        _videoPlayer.AudioOutputMode = VideoAudioOutputMode.AudioSource;
        _videoPlayer.ControlledAudioTrackCount = 1;
        _videoPlayer.EnableAudioTrack(0, true);
        _videoPlayer.SetTargetAudioSource(0, _audioSource);

        _videoPlayer.ErrorReceived += ErrorReceived;
        _videoPlayer.PrepareCompleted += PrepareCompleted;
        _videoPlayer.Started += PlayStart;
        _videoPlayer.LoopPointReached += PlayEnd;
    }

    /// <summary>Starts preparing <paramref name="filePath"/>, in any state; <see cref="OnPrepareCompleted"/> follows.</summary>
    public void Preload(string filePath)
    {
        _state = STATE.LOADING;
        Player.Url = filePath;
        Player.Prepare();
    }

    /// <summary>Plays the prepared clip (or, when stopped, whatever clip the player holds).</summary>
    public void PlayPrepared(bool loop = false, bool tapSkip = true)
    {
        if (_state is STATE.LOADING or STATE.PLAYING or STATE.PAUSED)
        {
            ErrorReceived(Player, NotPreparedMessage);
            return;
        }
        _tapSkip = tapSkip;
        Player.IsLooping = loop;
        EnterPlaying();
        Player.Play();
    }

    /// <summary>Plays <paramref name="filePath"/> without preparing it first; only when stopped.</summary>
    public void Play(string filePath, bool loop = false, bool tapSkip = true)
    {
        if (_state is STATE.LOADING or STATE.LOADED)
        {
            ErrorReceived(Player, AlreadyPreparedMessage);
            return;
        }
        if (_state is STATE.PLAYING or STATE.PAUSED)
        {
            ErrorReceived(Player, AlreadyPlayingMessage);
            return;
        }
        _tapSkip = tapSkip;
        Player.Url = filePath;
        Player.IsLooping = loop;
        EnterPlaying();
        Player.Play();
    }

    /// <summary>
    /// Ends the clip: <see cref="OnEnd"/> follows unless already stopped. The player is stopped whatever
    /// it is doing (playing, paused or still preparing), so nothing of the clip stays on screen or reports later.
    /// </summary>
    public void Stop()
    {
        Player.Stop();
        if (_state == STATE.STOPED) return;
        _state = STATE.STOPED;
        OnEnd?.Invoke();
    }

    public void Pause()
    {
        if (_state != STATE.PLAYING) return;
        _state = STATE.PAUSED;
        Player.Pause();
    }

    public void Resume()
    {
        if (_state != STATE.PAUSED) return;
        EnterPlaying();
        Player.Play();
    }

    public void SetEnabled(bool enabled) => Player.Enabled = enabled;

    /// <summary>Drops the callbacks and destroys the "Movie_" object with everything on it; <see cref="OnEnd"/> is not called.</summary>
    public void Dispose()
    {
        if (_videoPlayer is { } player)
        {
            player.ErrorReceived -= ErrorReceived;
            player.PrepareCompleted -= PrepareCompleted;
            player.Started -= PlayStart;
            player.LoopPointReached -= PlayEnd;
        }
        OnErrorReceived = null;
        OnPrepareCompleted = null;
        OnStarted = null;
        OnEnd = null;
        if (_movieObject is { IsAlive: true } movie) World.Destroy(movie);
    }

    protected override void Update()
    {
        if (_state != STATE.PLAYING || !_tapSkip) return;
        var input = World.Input;
        if (input.PrimaryPressed) _tapArmed = true;
        if (input.PrimaryReleased && _tapArmed) Stop();
    }

    private void EnterPlaying()
    {
        _state = STATE.PLAYING;
        _tapArmed = false;
    }

    private void ErrorReceived(VideoPlayer player, string message) => OnErrorReceived?.Invoke(message);

    private void PrepareCompleted(VideoPlayer player)
    {
        _state = STATE.LOADED;
        OnPrepareCompleted?.Invoke();
    }

    private void PlayStart(VideoPlayer player) => OnStarted?.Invoke();

    private void PlayEnd(VideoPlayer player)
    {
        if (_state == STATE.STOPED) return;
        _state = STATE.STOPED;
        OnEnd?.Invoke();
    }
}
