using System.Runtime.InteropServices;

namespace WindowProbe;

/// <summary>
/// Real input through the X server's test extension: the events reach the window exactly as a mouse's
/// and a keyboard's would. Each burst is synced, so all of it waits for the window's next read at once.
/// </summary>
internal static partial class XTest
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const nuint ReturnKey = 0xFF0D, LeftAltKey = 0xFFE9, LetterR = 0x72;
    public const nuint LeftControlKey = 0xFFE3, LeftShiftKey = 0xFFE1, TabKey = 0xFF09, LetterY = 0x79;

    private static nint s_display;

    /// <summary>Opens the display the window is on; false (with the reason) when the extension is missing.</summary>
    public static bool TryOpen(out string reason)
    {
        reason = "";
        try
        {
            s_display = XOpenDisplay(0);
            if (s_display == 0) reason = "the X display could not be opened";
        }
        catch (DllNotFoundException e)
        {
            reason = e.Message;
        }
        return s_display != 0;
    }

    public static void Close()
    {
        if (s_display != 0) _ = XCloseDisplay(s_display);
        s_display = 0;
    }

    /// <summary>Moves to the screen point, then presses and releases the left button with nothing between.</summary>
    public static void ClickAt(int x, int y)
    {
        _ = XTestFakeMotionEvent(s_display, -1, x, y, 0);
        _ = XTestFakeButtonEvent(s_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(s_display, 1, 0, 0);
        _ = XSync(s_display, 0);
    }

    /// <summary>Presses (or releases) the left button where the pointer is.</summary>
    public static void Button(bool down)
    {
        _ = XTestFakeButtonEvent(s_display, 1, down ? 1 : 0, 0);
        _ = XSync(s_display, 0);
    }

    public static void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(s_display, -1, x, y, 0);
        _ = XSync(s_display, 0);
    }

    /// <summary>R pressed and released at once.</summary>
    public static void TapR() => Keys((LetterR, true), (LetterR, false));

    /// <summary>Alt down, Enter down, Enter up, Alt up.</summary>
    public static void AltEnter() => Keys((LeftAltKey, true), (ReturnKey, true), (ReturnKey, false), (LeftAltKey, false));

    /// <summary>
    /// A modifier down, the key down and up, the modifier up, the server holding each event back
    /// <paramref name="gapMs"/> ms after the one before: a chord as a key macro or a fast typist sends it,
    /// which may end within one frame or cross into the next.
    /// </summary>
    public static void Chord(nuint modifier, nuint key, uint gapMs)
    {
        (nuint Sym, bool Down, uint Delay)[] events = [(modifier, true, 0), (key, true, gapMs), (key, false, gapMs), (modifier, false, gapMs)];
        foreach (var (sym, down, delay) in events) _ = XTestFakeKeyEvent(s_display, XKeysymToKeycode(s_display, sym), down ? 1 : 0, delay);
        _ = XSync(s_display, 0);
    }

    private static void Keys(params (nuint Sym, bool Down)[] keys)
    {
        foreach (var (sym, down) in keys) _ = XTestFakeKeyEvent(s_display, XKeysymToKeycode(s_display, sym), down ? 1 : 0, 0);
        _ = XSync(s_display, 0);
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
