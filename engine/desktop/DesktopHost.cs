using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Attribution;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a Raylib window: opens the window, plugs in the renderer, audio, haptics, input, the
/// offline advertisement and attribution SDKs,
/// then draws frame after frame until the window is closed (or the requested frames are done). When the
/// world is idle it draws nothing and sleeps until a window event, the world's next due wait or timer, or
/// a wake from another thread; the slept span passes on the world's clocks without a frame.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FontLibrary _fonts = new();
    private readonly ScreenShakeHaptics _haptics = new();
    private readonly RaylibAudio _audio = new();
    private readonly VideoFfmpegBackend _video = new();
    private readonly RaylibInput _input = new();
    // What the input is read into while an error screen stands instead of the world.
    private readonly InputState _idleInput = new();
    private readonly HouseAdSdk _ads = new();
    private readonly OfflineAttributionSdk _attribution = new();
    private readonly SystemWebBrowser _browser = new();
    private readonly RaylibRenderer _renderer;
    private readonly FramePacer _pacer;
    private readonly EventWaiter? _waiter;
    private readonly string _waiterProblem;
    private readonly Action _openAudio;
    private bool _audioOpened;
    private bool _idling;
    private volatile bool _terminated;
    private ErrorScreen? _error;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, Task<Raylib_cs.Image[]> icons)
    {
        StartupTrace.Mark("host starting");
        _options = options;
        _openAudio = OpenAudio;
        if (!GameWindow.TryOpen(options, icons))
        {
            _fonts.Dispose();
            throw new WindowUnavailableException($"{options.Title} could not open its window (the lines above say why).");
        }
        StartupTrace.Mark("window open");
        _renderer = new RaylibRenderer(_fonts, _haptics);
        _waiter = EventWaiter.TryCreate(out _waiterProblem);
        _pacer = new FramePacer(uncapped: options.BenchFrames > 0, _waiter is { } waiter ? waiter.Poll : null);
        World = new World(new Platform(_renderer, _audio, _haptics, CombinedInput.Of(_input, options.ScriptedInput), _video, _ads, _attribution) { Browser = _browser, Java = new DesktopJavaBridge(), Clipboard = new RaylibClipboard() }, options.World);
        _browser.Log = World.Log;
        // Before anything reads a record: the serializer's resolvers are fixed at its first use.
        HouseAdsJson.Register(World);
        _fonts.AttachLog(World.Log);
        _fonts.Warning = World.Log.Warning;
        _input.Attach(World.Log);
        if (GameWindow.IdentityProblem is { } unnamed) World.Log.Info($"The window keeps the window library's own class: {unnamed}.");
    }

    public World World { get; }

    public ScreenShakeHaptics Haptics => _haptics;

    /// <summary>The offline house-advertisement SDK.</summary>
    public HouseAdSdk Ads => _ads;

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> register scenes and templates, starts
    /// <paramref name="firstScene"/> and runs until the window closes. Returns the process exit status:
    /// 1, after one sentence on standard error saying what to do, when there is no display to open it on.
    /// </summary>
    public static int Run(DesktopOptions options, Action<World> setup, string firstScene)
    {
        // Decoded beside the display check and the window's opening, which need none of it.
        var icons = GameWindow.DecodeIcons(options);
        // Asked first: Raylib does not survive opening a window where no display can be reached.
        if (DisplayCheck.Problem(options.Title) is { } problem)
        {
            WindowIdentity.FreeIcons(icons);
            Console.Error.WriteLine(problem);
            return 1;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(options, icons);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host) return host.RunLoop(setup, firstScene);
    }

    private sealed class WindowUnavailableException(string message) : Exception(message);

    private int RunLoop(Action<World> setup, string firstScene)
    {
        ResizeScreen();
        try
        {
            setup(World);
            World.Start(firstScene);
            StartupTrace.Mark("first scene loaded");
        }
        catch (Exception e)
        {
            Fail(e);
        }

        int limit = _options.BenchFrames > 0 ? _options.BenchFrames : _options.Frames;
        if (_options.ScreenshotPath is not null && limit <= 0) limit = 1;
        // Counted runs (benchmarks, screenshots, a number of frames) and scripted input draw every frame.
        if (limit <= 0 && _options.ScriptedInput is null) StartIdling();
        // Asked to end (a session closing, kill): close as the window's close button does, data saved.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _terminated = true;
            _waiter?.Wake();
        });
        var clock = Stopwatch.StartNew();
        for (int frame = 1; !GameWindow.CloseRequested && !World.QuitRequested && !_terminated; frame++)
        {
            bool last = limit > 0 && frame >= limit;
            if (ShouldSleep()) Sleep();
            if (_terminated) break;
            if (!DrawFrame(last ? _options.ScreenshotPath : null)) return 1;
            FramesDrawn++;
            if (frame == 1) StartupTrace.Mark("first frame drawn");
            StartupTrace.FrameDrawn();
            if (last) break;
            // Nothing sounds before the first frames: the device opens in the first wait between frames
            // (after those that run at once behind the curtain), so opening it delays no frame.
            _pacer.WaitForNextFrame(hidden: ShowsOnlyCurtain(), _audioOpened ? null : _openAudio);
        }
        if (_options.BenchFrames > 0)
        {
            double ms = clock.Elapsed.TotalMilliseconds / _options.BenchFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_options.BenchFrames} frames, {ms:F3} ms per frame"));
        }
        return _error is null ? 0 : 1;
    }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesDrawn { get; private set; }

    private void OpenAudio()
    {
        _audioOpened = true;
        _audio.Open(World.Log);
        StartupTrace.Mark("audio open");
    }

    private void StartIdling()
    {
        if (_waiter is null)
        {
            World.Log.Info($"The window draws every frame, also when nothing moves: {_waiterProblem}.");
            return;
        }
        _idling = true;
        World.Idle.Enabled = true;
        World.Idle.WakeRequested += _waiter.Wake;
    }

    /// <summary>The frame just drawn showed the closed curtain as the one before did (and no shake moved it).</summary>
    private bool ShowsOnlyCurtain() => _error is null && World.Rendering.CurtainClosed && !_haptics.IsShaking;

    private bool ShouldSleep()
    {
        if (!_idling) return false;
        // The error screen changes only with input.
        if (_error is not null) return true;
        return World.Idle.IsIdle && !World.Idle.WakePending && !_haptics.IsShaking && World.Idle.SecondsToNextDue is not (<= 0);
    }

    /// <summary>Sleeps until an event, the next due time or a wake; the span passes on the world's clocks.</summary>
    private void Sleep()
    {
        double? due = _error is null ? World.Idle.SecondsToNextDue - _pacer.SinceFrameEnd : null;
        long start = Stopwatch.GetTimestamp();
        _waiter!.Wait(due);
        double slept = Stopwatch.GetElapsedTime(start).TotalSeconds;
        _pacer.Slept(slept);
        if (_error is null) World.PassIdleTime(slept);
    }

    /// <summary>One frame; false when a requested screenshot could not be written.</summary>
    private bool DrawFrame(string? screenshot)
    {
        _pacer.Apply(World.Time.TargetFrameRate);
        var (frameSeconds, realSeconds) = _pacer.BeginFrame();
        float seconds = _options.FixedFrameSeconds > 0 ? _options.FixedFrameSeconds : frameSeconds;
        ResizeScreen();
        _haptics.Update(seconds);

        Raylib.BeginDrawing();
        if (_error is null)
        {
            try
            {
                // A fixed step is counted as real time too, so a benchmark runs the same every time.
                World.Tick(seconds, _options.FixedFrameSeconds > 0 ? Math.Max(seconds, realSeconds) : realSeconds);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        if (_error is not null)
        {
            _idleInput.BeginFrame();
            _input.Poll(_idleInput);
            _error.Draw();
        }
        // The host's own keys (F11, Alt+Enter) were kept from the game as they were read.
        if (_input.FullScreen.TakeToggle()) GameWindow.ToggleFullScreen();
        GameWindow.KeepPlace();
        string? problem = screenshot is null ? null : Screenshot.Save(screenshot);
        Raylib.EndDrawing();
        if (problem is not null) World.Log.Error($"Could not write the screenshot {Excerpt.Quote(screenshot!, Excerpt.PathLength)}: {problem}.");
        return problem is null;
    }

    private void ResizeScreen()
    {
        var (width, height) = GameWindow.RenderSize;
        float scale = GameWindow.PixelScale;
        World.Screen.Resize(width, height);
        World.Screen.Scale = scale;
        _renderer.PixelScale = scale;
    }

    // An error that escapes a frame stops the game but not the window: it shows the error until closed.
    private void Fail(Exception e)
    {
        World.Log.Exception(e, "Frame failed");
        Console.Error.WriteLine(e);
        _error = new ErrorScreen(e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            World.Shutdown();
        }
        finally
        {
            _waiter?.Close();
            World.Dispose();
            GlfwEventHook.Detach();
            _video.Dispose();
            _audio.Dispose();
            _renderer.Dispose();
            _fonts.Dispose();
            GameWindow.Close();
            StartupTrace.Mark("closed");
            StartupTrace.Report();
        }
    }
}
