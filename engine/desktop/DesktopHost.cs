using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a Raylib window: opens the window, plugs in the renderer, audio, haptics, input, the
/// offline advertisement and attribution SDKs,
/// then draws frame after frame until the window is closed (or the requested frames are done).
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
    private ErrorScreen? _error;
    private bool _disposed;

    private DesktopHost(DesktopOptions options)
    {
        StartupTrace.Mark("host starting");
        _options = options;
        if (!GameWindow.TryOpen(options))
        {
            _fonts.Dispose();
            throw new WindowUnavailableException($"{options.Title} could not open its window (the lines above say why).");
        }
        StartupTrace.Mark("window open");
        _renderer = new RaylibRenderer(_fonts, _haptics);
        _pacer = new FramePacer(uncapped: options.BenchFrames > 0);
        World = new World(new Platform(_renderer, _audio, _haptics, CombinedInput.Of(_input, options.ScriptedInput), _video, _ads, _attribution) { Browser = _browser, Java = new DesktopJavaBridge() }, options.World);
        _browser.Log = World.Log;
        // Before anything reads a record: the serializer's resolvers are fixed at its first use.
        HouseAdsJson.Register(World);
        _fonts.AttachLog(World.Log);
        _fonts.Warning = World.Log.Warning;
        _input.Attach(World.Log);
        if (GameWindow.IdentityProblem is { } unnamed) World.Log.Info($"The window keeps the window library's own class: {unnamed}.");
        _audio.Open(World.Log);
        StartupTrace.Mark("audio open");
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
        if (DisplayCheck.Problem(options.Title) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(options);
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
        var clock = Stopwatch.StartNew();
        for (int frame = 1; !GameWindow.CloseRequested && !World.QuitRequested; frame++)
        {
            bool last = limit > 0 && frame >= limit;
            if (!DrawFrame(last ? _options.ScreenshotPath : null)) return 1;
            if (frame == 1) StartupTrace.Mark("first frame drawn");
            if (last) break;
        }
        if (_options.BenchFrames > 0)
        {
            double ms = clock.Elapsed.TotalMilliseconds / _options.BenchFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_options.BenchFrames} frames, {ms:F3} ms per frame"));
        }
        return _error is null ? 0 : 1;
    }

    /// <summary>One frame; false when a requested screenshot could not be written.</summary>
    private bool DrawFrame(string? screenshot)
    {
        _pacer.Apply(World.Time.TargetFrameRate);
        float seconds = _options.FixedFrameSeconds > 0 ? _options.FixedFrameSeconds : FramePacer.FrameSeconds;
        ResizeScreen();
        _haptics.Update(seconds);

        Raylib.BeginDrawing();
        if (_error is null)
        {
            try
            {
                World.Tick(seconds);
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
        bool saved = screenshot is null || Screenshot.Save(screenshot);
        Raylib.EndDrawing();
        if (!saved) World.Log.Error($"Could not write the screenshot \"{screenshot}\".");
        return saved;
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
