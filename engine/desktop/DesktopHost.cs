using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a Raylib window: opens the window, plugs in the renderer, audio, haptics and input,
/// then draws frame after frame until the window is closed (or the requested frames are done).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FontLibrary _fonts = new();
    private readonly ScreenShakeHaptics _haptics = new();
    private readonly RaylibAudio _audio = new();
    private readonly RaylibRenderer _renderer;
    private readonly FramePacer _pacer;
    private ErrorScreen? _error;
    private bool _disposed;

    private DesktopHost(DesktopOptions options)
    {
        _options = options;
        GameWindow.Open(options.Title);
        _renderer = new RaylibRenderer(_fonts, _haptics);
        _pacer = new FramePacer(uncapped: options.BenchFrames > 0);
        World = new World(new Platform(_renderer, _audio, _haptics, CombinedInput.Of(new RaylibInput(), options.ScriptedInput), new DesktopJavaBridge()), options.World);
        _audio.Open(World.Log);
    }

    public World World { get; }

    public ScreenShakeHaptics Haptics => _haptics;

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> register scenes and templates, starts
    /// <paramref name="firstScene"/> and runs until the window closes. Returns the process exit status.
    /// </summary>
    public static int Run(DesktopOptions options, Action<World> setup, string firstScene)
    {
        using var host = new DesktopHost(options);
        return host.RunLoop(setup, firstScene);
    }

    private int RunLoop(Action<World> setup, string firstScene)
    {
        ResizeScreen();
        try
        {
            setup(World);
            World.Start(firstScene);
        }
        catch (Exception e)
        {
            Fail(e);
        }

        int limit = _options.BenchFrames > 0 ? _options.BenchFrames : _options.Frames;
        if (_options.ScreenshotPath is not null && limit <= 0) limit = 1;
        var clock = Stopwatch.StartNew();
        for (int frame = 1; !GameWindow.CloseRequested; frame++)
        {
            bool last = limit > 0 && frame >= limit;
            if (!DrawFrame(last ? _options.ScreenshotPath : null)) return 1;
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
        float seconds = FramePacer.FrameSeconds;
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
        if (_error is null) GameWindow.HandleFullScreenKeys(World.Input);
        else _error.Draw();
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
            _audio.Dispose();
            _renderer.Dispose();
            _fonts.Dispose();
            GameWindow.Close();
        }
    }
}
