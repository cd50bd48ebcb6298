using Engine.Content;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The one window: opening it at a portrait size that fits the monitor, full screen, closing.</summary>
internal static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    // Room left for the title bar and a task bar when the monitor is short.
    private const int MonitorMargin = 48;

    /// <summary>The window's icons, decoding on a worker from now on; <see cref="TryOpen"/> takes them.</summary>
    public static Task<Raylib_cs.Image[]> DecodeIcons(DesktopOptions options)
    {
        // Before the decoding starts: Raylib tells of every picture it loads below this level.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var content = new ContentRoot(options.World.ContentDirectory ?? ContentRoot.DefaultDirectory);
        return WindowIdentity.DecodeIcons(options.IconResources.Select(icon => content.FindFile(icon, ".png")).OfType<string>());
    }

    /// <summary>
    /// Opens the window, named and with its <paramref name="icons"/> before it is shown; false when Raylib
    /// could not (it has logged why).
    /// </summary>
    public static bool TryOpen(DesktopOptions options, Task<Raylib_cs.Image[]> icons)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, options.Title);
        // The window library holds its own connection now (or has failed): the check's may go.
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            WindowIdentity.FreeIcons(icons);
            return false;
        }
        IdentityProblem = WindowIdentity.TrySetClass(options.WindowInstance, options.WindowClass, out string reason) ? null : reason;
        WindowIdentity.SetIcons(icons);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>Why the window keeps the window library's own class, or null when it has ours.</summary>
    public static string? IdentityProblem { get; private set; }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight <= 0 || monitorHeight - MonitorMargin >= DefaultHeight) return;
        float scale = (monitorHeight - MonitorMargin) / (float)DefaultHeight;
        int width = Math.Max(MinWidth, (int)(DefaultWidth * scale));
        int height = Math.Max(MinHeight, (int)(DefaultHeight * scale));
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
    }

    private static readonly WindowPlace s_place = new();

    /// <summary>
    /// Switches between the window and borderless full screen (F11 or Alt+Enter, see <see cref="FullScreenChord"/>).
    /// Coming back, the window takes the place and the size it had before (see <see cref="KeepPlace"/>).
    /// </summary>
    public static void ToggleFullScreen()
    {
        bool leaving = IsFullScreen;
        if (!leaving)
        {
            var at = Raylib.GetWindowPosition();
            s_place.Save((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Raylib.ToggleBorderlessWindowed();
        if (leaving)
        {
            s_place.CameBack();
            KeepPlace();
        }
    }

    /// <summary>Once a frame: puts a window just back from full screen where it was, if it is not there.</summary>
    public static void KeepPlace()
    {
        if (IsFullScreen) return;
        var at = Raylib.GetWindowPosition();
        if (s_place.Correct((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is not { } place) return;
        // The size first: a window manager may keep a resized window inside the screen by moving it.
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static (int Width, int Height) RenderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Drawing pixels per window coordinate (above 1 on high-density screens).</summary>
    public static float PixelScale
    {
        get
        {
            int screen = Raylib.GetScreenWidth();
            return screen > 0 ? Raylib.GetRenderWidth() / (float)screen : 1f;
        }
    }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    public static void Close() => Raylib.CloseWindow();
}
