using Engine.Ads;
using Engine.Android;
using Engine.Attribution;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;
using Engine.Video;
using Engine.Web;

namespace Engine.Core;

/// <summary>The platform services a host plugs into a world.</summary>
public sealed record Platform(IRenderer Renderer, IAudioBackend Audio, IHaptics Haptics, IInputSource? Input = null, IVideoBackend? Video = null,
    IAdMediationSdk? Ads = null, IAttributionSdk? Attribution = null)
{
    /// <summary>The system's handler for web addresses; a host without one opens nothing (and says so).</summary>
    public IWebBrowser? Browser { get; init; }

    /// <summary>The bridge to Android's Java classes; none on the desktop.</summary>
    public IJavaBridge? Java { get; init; }

    /// <summary>The system's clipboard; a host without one keeps a clipboard in memory.</summary>
    public IClipboard? Clipboard { get; init; }
}

/// <summary>Where a world finds its content and keeps its saved data.</summary>
public sealed record WorldOptions
{
    public string GameName { get; init; } = "FusionTubes";
    /// <summary>The content root; <see cref="ContentRoot.DefaultDirectory"/> when null.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>The saved-data directory; <see cref="DataDirectory.Resolve"/> decides when null.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Also write the log to a file beside the settings store.</summary>
    public bool LogToFile { get; init; }
    /// <summary>Also write the log to standard error.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>Sinks attached before anything is loaded, so they hear what opening the saved data reports.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}

/// <summary>
/// One running game: its scenes, clock, input, services and the frame loop. <see cref="Tick"/> runs one
/// frame in this order:
/// <list type="number">
/// <item>time advances by the frame time, scaled by <see cref="FrameTime.TimeScale"/>; audio voices advance;</item>
/// <item>input: the host's input is read, then the interface takes the pointer before the world does,
/// press by release in the order they happened, and the input layers take the keys (<see cref="InputLayerStack"/>);
/// handlers already see this frame's time;</item>
/// <item>the advertisement SDK runs and delivers its notices;</item>
/// <item>start: components that became active and have not started;</item>
/// <item>update;</item>
/// <item>update waits: async routines waiting for a frame, a delay or a condition resume, then due <see cref="FrameTimeProvider"/> timers fire;</item>
/// <item>routines: component routines take a step;</item>
/// <item>tweens advance; particle effects move;</item>
/// <item>late update;</item>
/// <item>fixed steps of the physics bodies;</item>
/// <item>draw;</item>
/// <item>end of frame: destroyed objects go, then a requested scene load happens; <see cref="Idle"/> decides
/// whether anything still moves.</item>
/// </list>
/// Continuations posted to the loop's synchronization context (an <c>await</c> on a task) run after each
/// phase from start to late update. Nothing runs on another thread.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? s_current;
    private static readonly NoVideoBackend s_noVideo = new();
    private HeadlessWebBrowser? _noBrowser;
    private MemoryClipboard? _ownClipboard;
    private readonly Platform _platform;
    private FileLogSink? _fileLog;
    private float _fixedDebt;
    private bool _disposed;
    private float _pendingFrameSeconds;
    private double _pendingRealSeconds;
    private Action? _runFrame;

    public World(Platform platform, WorldOptions? options = null)
    {
        _platform = platform;
        Options = options ?? new WorldOptions();
        s_current = this;
        Log = new Log();
        foreach (var sink in Options.LogSinks) Log.AddSink(sink);
        if (Options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        Time = new FrameTime();
        Idle = new IdleWatch(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        TimeProvider = new FrameTimeProvider(this);
        Physics2D = new Physics2DWorld();
        Physics = new PhysicsWorld(this);
        Rendering = new RenderSystem(this, platform.Renderer);
        Interface = new InterfaceSystem(this);
        InputLayers = new InputLayerStack(this);
        Resources = new Resources(this, new ContentRoot(Options.ContentDirectory ?? ContentRoot.DefaultDirectory));
        DataDirectoryPath = Options.DataDirectory ?? Engine.Storage.DataDirectory.Resolve(Options.GameName);
        if (Options.LogToFile) _fileLog = AttachFileLog();
        Settings = new SettingsStore(Path.Combine(DataDirectoryPath, "settings.json"), Log);
        Ads = platform.Ads ?? new NoAdMediationSdk();
        Ads.Attach(this);
        Attribution = platform.Attribution ?? new OfflineAttributionSdk();
    }

    /// <summary>The world the current thread runs (the last one made or ticked on it).</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world running on this thread, or null when none is.</summary>
    public static World? CurrentOrNull => s_current;

    /// <summary>The world the current thread runs, for code that may also run outside one (shared pools, helpers).</summary>
    public static bool TryGetCurrent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out World? world)
    {
        world = s_current;
        return world is not null;
    }

    public WorldOptions Options { get; }
    public Log Log { get; }
    public FrameTime Time { get; }
    /// <summary>Whether the last frame left anything moving, and when the next wait comes due; the desktop host sleeps on it.</summary>
    public IdleWatch Idle { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenRunner Tweens { get; }
    /// <summary>Unscaled game time as a <see cref="System.TimeProvider"/>; its timers fire in the update-wait phase.</summary>
    public FrameTimeProvider TimeProvider { get; }
    public Physics2DWorld Physics2D { get; }
    public PhysicsWorld Physics { get; }
    public RenderSystem Rendering { get; }
    public InterfaceSystem Interface { get; }
    /// <summary>Everything drawn over the board that input must respect, ranked as drawn; the one owner of the keys.</summary>
    public InputLayerStack InputLayers { get; }
    public Resources Resources { get; }
    public SettingsStore Settings { get; }
    public string DataDirectoryPath { get; }
    public IHaptics Haptics => _platform.Haptics;
    public IAudioBackend AudioBackend => _platform.Audio;
    /// <summary>Decodes clips for video players; a host without one plays none, with a clear error.</summary>
    public IVideoBackend VideoBackend => _platform.Video ?? s_noVideo;
    /// <summary>The advertisement mediation SDK; a host without one has an SDK that never initialises.</summary>
    public IAdMediationSdk Ads { get; }
    /// <summary>The install-attribution SDK (offline unless the host plugs in another).</summary>
    public IAttributionSdk Attribution { get; }
    /// <summary>Opens web addresses in the system's browser; without one, an opener that only records and refuses.</summary>
    public IWebBrowser Browser => _platform.Browser ?? (_noBrowser ??= new HeadlessWebBrowser { Available = false });

    /// <summary>The clipboard for text: the system's, or one of the world's own in memory when the host has none.</summary>
    public IClipboard Clipboard => _platform.Clipboard ?? (_ownClipboard ??= new MemoryClipboard());

    /// <summary>The bridge to Android's Java classes; a host without one makes every use throw <see cref="JavaUnavailableException"/>.</summary>
    public IJavaBridge Java => _platform.Java ?? throw new JavaUnavailableException("This host has no Java bridge: Android is not available here.");
    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Changes whenever an object is reparented, reordered, activated or deactivated, destroyed, or gains,
    /// loses, enables or disables a component; caches of the hierarchy compare it instead of walking.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Whether the game has asked to end; the desktop host closes its window after the frame, the headless host only records it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game once the current frame is over.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Loads the first scene, with the start-up hooks around it.</summary>
    public void Start(string sceneName)
    {
        MakeCurrent();
        RunOnLoop(() => Scenes.LoadNow(sceneName));
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (see the class summary for the order).</summary>
    public void Tick(float frameSeconds) => Tick(frameSeconds, frameSeconds);

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> of game time in which <paramref name="realSeconds"/>
    /// of real time passed (more, when the host capped a stalled frame's time; less, when it ran the frame
    /// early behind the closed curtain).
    /// </summary>
    public void Tick(float frameSeconds, double realSeconds)
    {
        _pendingFrameSeconds = frameSeconds;
        _pendingRealSeconds = realSeconds;
        RunOnLoop(_runFrame ??= () => RunFrame(_pendingFrameSeconds, _pendingRealSeconds));
    }

    /// <summary>
    /// Moves the clocks over <paramref name="seconds"/> in which the host ran no frame because the world was
    /// idle: waits and timers come due as they would have, while nothing that moves takes the span as one
    /// frame's step (the next frame has its ordinary duration).
    /// </summary>
    public void PassIdleTime(double seconds) => Time.Pass(seconds);

    private void RunOnLoop(Action body)
    {
        MakeCurrent();
        var previous = SynchronizationContext.Current;
        Routines.Context.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Routines.Context);
        try
        {
            body();
            Routines.Context.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFrame(float frameSeconds, double realSeconds)
    {
        var posted = Routines.Context;
        long ranBefore = posted.Ran;
        int generation = Scenes.Active.Generation;
        Idle.BeginFrame();

        // The clock moves first, so whatever the input starts (a press held for a span, a tween, a
        // sound) counts from this frame's time and takes its first step in the next frame.
        Time.Advance(frameSeconds, realSeconds);
        _platform.Audio.Update(Time.RawUnscaledDeltaTime);

        Input.BeginFrame();
        _platform.Input?.Poll(Input);
        InputLayers.BeginInput();
        Interface.Dispatch(Input);
        InputLayers.Route(Input);
        posted.Drain();

        Ads.Update(Time.RawUnscaledDeltaTime);
        posted.Drain();

        Lifecycle.RunStarts();
        posted.Drain();
        Lifecycle.RunUpdates();
        posted.Drain();
        Routines.RunWaits();
        TimeProvider.Run();
        posted.Drain();
        Routines.RunRoutines();
        posted.Drain();
        Tweens.Advance();
        Interface.Advance();
        Rendering.Simulate();
        posted.Drain();
        Lifecycle.RunLateUpdates();
        posted.Drain();

        RunFixedSteps();
        Rendering.Draw();

        Lifecycle.ProcessDestroys();
        Scenes.ApplyPendingLoad();
        InputLayers.EndFrame();
        if (Idle.Enabled) Idle.EndFrame(Activity(posted.Ran != ranBefore || Scenes.Active.Generation != generation));
    }

    /// <summary>What in the frame just run keeps the world from idling.</summary>
    private FrameActivity Activity(bool worked)
    {
        var a = FrameActivity.None;
        if (Input.HadInput) a |= FrameActivity.Input;
        if (Time.Observed) a |= FrameActivity.Clock;
        if (Tweens.ActiveCount > 0) a |= FrameActivity.Tweens;
        if (Routines.HasFrameRoutines()) a |= FrameActivity.Routines;
        if (Routines.HasFrameWaits()) a |= FrameActivity.FrameWaits;
        if (Interface.IsFading || Rendering.EffectsPlaying()) a |= FrameActivity.Effects;
        if (Rendering.DrawChanged) a |= FrameActivity.Drawing;
        if (worked) a |= FrameActivity.Work;
        if (Ads.IsBusy) a |= FrameActivity.Ads;
        return a;
    }

    private void RunFixedSteps()
    {
        if (!Physics.HasBodies) return;
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        _fixedDebt += Time.RawDeltaTime;
        for (int i = 0; i < 8 && _fixedDebt >= step; i++)
        {
            Physics.Step(step);
            _fixedDebt -= step;
        }
        if (_fixedDebt > step) _fixedDebt = 0; // too far behind: drop the rest instead of spiralling
    }

    internal void OnSceneUnloaded(int generation)
    {
        Routines.DropScene(generation);
        Tweens.DropScene(generation);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj) => Lifecycle.RequestDestroy(obj);

    public void Destroy(Component component) => Lifecycle.RequestDestroy(component);

    /// <summary>An independent copy of <paramref name="original"/> and its children, named "Name(Clone)".</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        return Cloner.Clone(this, original, parent);
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        int index = 0;
        foreach (var c in original.SceneObject.ComponentList)
        {
            if (c == original) break;
            if (c is T) index++;
        }
        var matches = new List<T>();
        copy.GetComponents(matches);
        return matches[index];
    }

    /// <summary>A template root: never updated or drawn; its children become template objects too.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, template: true);

    public T? FindFirst<T>() where T : class => Scenes.FindFirst<T>();

    /// <summary>Saves the settings; hosts call it when they shut down.</summary>
    public void Shutdown()
    {
        Settings.Save();
    }

    private FileLogSink? AttachFileLog()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(DataDirectoryPath, "log.txt"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fileLog?.Dispose();
        if (s_current == this) s_current = null;
    }
}
