using System.Numerics;
using Engine.Ads;
using Engine.Android;
using Engine.Attribution;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Video;
using Engine.Web;

namespace Engine.Hosting;

/// <summary>Text width without fonts: every character is half the font size wide (a monospace guess).</summary>
public sealed class HeadlessMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize, FontFace face, FontStyle style) => text.Length * fontSize * 0.5f;
}

/// <summary>Draws nothing; keeps a copy of the last frame's commands for tests to look at.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public ITextMeasurer Measurer { get; } = new HeadlessMeasurer();
    public DrawList LastFrame { get; } = new();
    public int FramesRendered { get; private set; }

    public void Render(DrawList commands, ScreenInfo screen)
    {
        commands.CopyTo(LastFrame);
        FramesRendered++;
    }

    /// <summary>The text of every text command of the last frame, in drawing order.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (ref readonly var c in LastFrame.Items) if (c.Kind == DrawKind.Text && c.Text is not null) list.Add(c.Text);
        return list;
    }

    public int CountDrawnBy(object source)
    {
        int n = 0;
        foreach (ref readonly var c in LastFrame.Items) if (ReferenceEquals(c.Source2, source)) n++;
        return n;
    }
}

/// <summary>Plays nothing; voices play for their clip's length of frame time, and every start is recorded.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Playing, Loop, Paused;
        public float Time, Volume, Pitch = 1f;
    }

    private readonly List<Voice?> _voices = [];

    public readonly record struct PlayRecord(string Clip, int Voice, float Volume, bool Loop, int Frame);

    public bool IsAvailable => true;
    public List<PlayRecord> Played { get; } = [];
    public Func<int>? FrameSource { get; set; }

    public IEnumerable<string> PlayedClips => Played.Select(p => p.Clip);

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (voice >= 0 && voice < _voices.Count) _voices[voice] = null;
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        var v = _voices[voice]!;
        v.Clip = clip; v.Playing = clip.Length > 0 || loop; v.Loop = loop; v.Time = 0; v.Volume = volume; v.Paused = false; v.Pitch = 1f;
        Played.Add(new PlayRecord(clip.Name, voice, volume, loop, FrameSource?.Invoke() ?? 0));
    }

    public void Stop(int voice) { if (_voices[voice] is { } v) v.Playing = v.Paused = false; }
    public void Pause(int voice) { if (_voices[voice] is { Playing: true } v) v.Paused = true; }
    public void Resume(int voice) { if (_voices[voice] is { } v) v.Paused = false; }
    public void SetPitch(int voice, float pitch) { if (_voices[voice] is { } v) v.Pitch = pitch; }
    public bool IsPaused(int voice) => _voices[voice]?.Paused ?? false;
    public float GetPitch(int voice) => _voices[voice]?.Pitch ?? 1f;
    public void SetVolume(int voice, float volume) { if (_voices[voice] is { } v) v.Volume = volume; }
    public bool IsPlaying(int voice) => _voices[voice]?.Playing ?? false;
    public float GetTime(int voice) => _voices[voice]?.Time ?? 0;
    public float GetVolume(int voice) => _voices[voice]?.Volume ?? 0;

    public void Update(float seconds)
    {
        foreach (var v in _voices)
        {
            if (v is not { Playing: true, Paused: false, Clip: not null }) continue;
            v.Time += seconds * v.Pitch;
            if (v.Time < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0) v.Time %= v.Clip.Length;
            else v.Playing = false;
        }
    }

    public void Dispose() { }
}

/// <summary>Records the patterns played.</summary>
public sealed class HeadlessHaptics : IHaptics
{
    public List<HapticPattern> Played { get; } = [];
    public void Play(HapticPattern pattern) => Played.Add(pattern);
}

/// <summary>Input scripted by tests: actions queued now are applied at the start of the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();

    public void Enqueue(Action<InputState> action) => _next.Enqueue(action);

    public void Poll(InputState input)
    {
        while (_next.Count > 0) _next.Dequeue()(input);
    }
}

/// <summary>
/// Runs a world without a window: fixed frame time, scripted input, recording renderer, audio, haptics,
/// advertisement and attribution SDKs.
/// This is how tests and the command-line automation drive the game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="ads">An advertisement SDK to plug in instead of the scripted <see cref="Ads"/> (a desktop SDK with screens of its own).</param>
    public HeadlessHost(WorldOptions? options = null, float frameSeconds = 0.02f, int width = 540, int height = 960, IAdMediationSdk? ads = null)
    {
        FrameSeconds = frameSeconds;
        Renderer = new HeadlessRenderer();
        Audio = new HeadlessAudioBackend();
        Haptics = new HeadlessHaptics();
        Input = new ScriptedInput();
        LogSink = new MemoryLogSink();
        Video = new HeadlessVideoBackend();
        Ads = new HeadlessAdSdk();
        Attribution = new OfflineAttributionSdk();
        Browser = new HeadlessWebBrowser();
        Java = new HeadlessJavaBridge();
        Clipboard = new MemoryClipboard();
        World = new World(new Platform(Renderer, Audio, Haptics, Input, Video, ads ?? Ads, Attribution) { Browser = Browser, Java = Java, Clipboard = Clipboard }, options ?? new WorldOptions());
        World.Log.AddSink(LogSink);
        World.Screen.Resize(width, height);
        Audio.FrameSource = () => World.Time.RawFrameCount;
    }

    public World World { get; }
    public HeadlessRenderer Renderer { get; }
    public HeadlessAudioBackend Audio { get; }
    public HeadlessHaptics Haptics { get; }
    public HeadlessVideoBackend Video { get; }
    /// <summary>The scripted advertisement SDK; the world's unless another was given.</summary>
    public HeadlessAdSdk Ads { get; }
    public OfflineAttributionSdk Attribution { get; }
    public HeadlessWebBrowser Browser { get; }
    /// <summary>The clipboard, in memory: what was copied, and what a test puts there to be pasted.</summary>
    public MemoryClipboard Clipboard { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink LogSink { get; }
    /// <summary>Answers Java calls as tests script them and records each one.</summary>
    public HeadlessJavaBridge Java { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Loads the first scene (start-up hooks run around it).</summary>
    public void Start(string scene) => World.Start(scene);

    public void Tick() => World.Tick(FrameSeconds);

    /// <summary>One frame of <see cref="FrameSeconds"/> in which <paramref name="realSeconds"/> of real time passed (a stalled frame).</summary>
    public void Tick(double realSeconds) => World.Tick(FrameSeconds, realSeconds);

    /// <summary>
    /// One frame as an idling window runs it (set <see cref="IdleWatch.Enabled"/> first): while the world is
    /// idle with a wait due, the span until it passes on the clocks first, as the window's sleep would
    /// pass it. False, with no frame run, when the world is idle and nothing is due: the window would
    /// sleep until the player did something.
    /// </summary>
    public bool TickAsWindow()
    {
        var idle = World.Idle;
        if (idle.IsIdle && !idle.WakePending)
        {
            if (idle.SecondsToNextDue is not { } due) return false;
            World.PassIdleTime(due);
            SleptSeconds += due;
        }
        Tick();
        return true;
    }

    /// <summary>The idle time <see cref="TickAsWindow"/> passed on the clocks instead of frames.</summary>
    public double SleptSeconds { get; private set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Tick();
    }

    /// <summary>Ticks until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Presses the primary pointer at a screen point (pixels, origin bottom-left) in the next frame.</summary>
    public void PointerDown(Vector2 screen) => Input.Enqueue(i => i.PressPrimary(screen));

    public void PointerUp(Vector2 screen) => Input.Enqueue(i => i.ReleasePrimary(screen));

    /// <summary>A press in the next frame and the release in the frame after it.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Tick();
        PointerUp(screen);
    }

    /// <summary>
    /// A press and its release both in the next frame: a click shorter than a frame, as a touchpad tap
    /// or a quick mouse click arrives.
    /// </summary>
    public void Click(Vector2 screen) => Input.Enqueue(i => { i.PressPrimary(screen); i.ReleasePrimary(screen); });

    /// <summary>Taps the screen point over a world point seen through the main camera.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenPointOf(world));

    /// <summary>Clicks (press and release in the next frame) the screen point over a world point.</summary>
    public void ClickWorld(Vector3 world) => Click(ScreenPointOf(world));

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = World.Rendering.MainCamera ?? throw new InvalidOperationException("No main camera.");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void PressKey(Key key)
    {
        Input.Enqueue(i => i.PressKey(key));
        Tick();
        Input.Enqueue(i => i.ReleaseKey(key));
    }

    /// <summary>A press of <paramref name="key"/> with <paramref name="modifiers"/> held (Ctrl+C), released in the frame after.</summary>
    public void PressKey(Key key, KeyModifiers modifiers)
    {
        Input.Enqueue(i => i.PressKey(key, modifiers));
        Tick();
        Input.Enqueue(i => i.ReleaseKey(key));
    }

    /// <summary>Types <paramref name="text"/> in the next frame, as the platform's text input would give it.</summary>
    public void Type(string text)
    {
        Input.Enqueue(i => i.TypeText(text));
        Tick();
    }

    /// <summary>Shuts the world down (unsaved settings are written) and lets it go.</summary>
    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
