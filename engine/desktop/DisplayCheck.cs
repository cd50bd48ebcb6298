using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether the window can be opened at all. Raylib's window library on Linux draws through X11 (under
/// Wayland, through XWayland): without an X display it fails to start and the next call into it
/// crashes the process. So the host asks X first and, when it cannot open a display, says what to do.
/// The display it opened stays open until <see cref="Release"/>, after the window library has its own
/// connection: an X server that has no other client (a virtual screen) resets itself when its last
/// client leaves, and the window would wait for that reset.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string XLibrary = "libX11.so.6";

    private static nint s_display;
    private static nint s_close;

    /// <summary>Null when the window can be tried (call <see cref="Release"/> once it is open); otherwise one sentence for the player.</summary>
    public static string? Problem(string title)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Describe(title, Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX());
    }

    /// <summary>What X answered: its library is missing, a display opened, or none did.</summary>
    internal enum XAnswer { NoLibrary, Opened, Refused }

    internal static string? Describe(string title, string? display, string? wayland, XAnswer answer)
    {
        const string virtualScreen = "or run it under a virtual screen such as xvfb-run -a";
        bool noDisplay = string.IsNullOrEmpty(display);
        return answer switch
        {
            XAnswer.Opened => null,
            XAnswer.NoLibrary => $"{title} cannot open its window: the X11 client library ({XLibrary}) is not installed; install it (libx11-6 on Debian or Ubuntu), {virtualScreen}.",
            _ when noDisplay && !string.IsNullOrEmpty(wayland) =>
                $"{title} cannot open its window: it draws through X11 and this Wayland session offers no X display (DISPLAY is not set); enable XWayland and set DISPLAY, {virtualScreen}.",
            _ when noDisplay =>
                $"{title} cannot open its window: no display is set (DISPLAY is empty); run it in a desktop session, set DISPLAY to a running X server, {virtualScreen}.",
            _ => $"{title} cannot open its window: the X display \"{display}\" could not be opened; check that DISPLAY names a running X server you may use, {virtualScreen}.",
        };
    }

    private static XAnswer TryOpenX()
    {
        // Not freed afterwards: the window library loads it next, and would otherwise map it anew.
        if (!NativeLibrary.TryLoad(XLibrary, out nint library)) return XAnswer.NoLibrary;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            return XAnswer.NoLibrary;
        // A null name means the DISPLAY variable, as the window library will use it.
        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0) return XAnswer.Refused;
        Release();
        s_display = display;
        s_close = close;
        return XAnswer.Opened;
    }

    /// <summary>Closes the display the check opened; the window's own connection keeps the server as it is.</summary>
    public static void Release()
    {
        nint display = s_display;
        if (display == 0) return;
        s_display = 0;
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)s_close)(display);
    }
}
