using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hears the window's mouse button and key events as they happen, by putting our callbacks in front of
/// Raylib's in its window library (GLFW). Raylib itself only keeps each button's state once a frame, so
/// a click whose press and release arrive between two frames (a touchpad tap, a quick click) vanishes
/// from its state. Raylib's callbacks still run after ours, so its own state stays whole.
/// <para>
/// The window library's functions are found by <see cref="GlfwFunctions"/>; where that fails (another
/// platform, a stripped library) the host reads Raylib's once-a-frame state instead.
/// </para>
/// </summary>
internal static unsafe class GlfwEventHook
{
    private const string SetMouseButton = "glfwSetMouseButtonCallback";
    private const string SetKey = "glfwSetKeyCallback";
    private const string CurrentContext = "glfwGetCurrentContext";

    private static WindowEventQueue? s_queue;
    private static nint s_previousMouse;
    private static nint s_previousKey;

    /// <summary>
    /// Sends the open window's button and key events to <paramref name="queue"/>. False, with the reason,
    /// when the window library cannot be reached; nothing is changed then.
    /// </summary>
    public static bool TryInstall(WindowEventQueue queue, out string reason)
    {
        if (!GlfwFunctions.TryFind([SetMouseButton, SetKey, CurrentContext], out var functions, out reason)) return false;

        var current = (delegate* unmanaged[Cdecl]<nint>)functions[CurrentContext];
        nint window = current();
        if (window == 0 || window != (nint)Raylib.GetWindowHandle())
        {
            reason = "the open window is not the window library's current one";
            return false;
        }

        var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions[SetMouseButton];
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions[SetKey];
        s_queue = queue;
        s_previousMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        s_previousKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        if (s_previousMouse != 0 && s_previousKey != 0)
        {
            reason = "";
            return true;
        }
        // Raylib did not listen through these callbacks: give back whatever was there.
        setMouse(window, s_previousMouse);
        setKey(window, s_previousKey);
        s_queue = null;
        reason = "Raylib does not take its input through the window library's callbacks";
        return false;
    }

    /// <summary>Stops queueing; the window's own callbacks keep running until it closes.</summary>
    public static void Detach() => s_queue = null;

    // GLFW: action 0 is a release, 1 a press, 2 a key repeat (ignored).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is 0 or 1) s_queue?.Add(new WindowEvent(WindowEventKind.MouseButton, button, action == 1, Raylib.GetMousePosition()));
        if (s_previousMouse != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_previousMouse)(window, button, action, mods);
    }

    // GLFW's modifier bits: 1 Shift, 2 Control, 4 Alt (8 Super and the lock keys are not ours).
    internal static KeyModifiers ModifiersOf(int mods) =>
        ((mods & 1) != 0 ? KeyModifiers.Shift : KeyModifiers.None) | ((mods & 2) != 0 ? KeyModifiers.Control : KeyModifiers.None) | ((mods & 4) != 0 ? KeyModifiers.Alt : KeyModifiers.None);

    // The modifiers travel with the key as the window saw them, so a chord typed faster than a frame holds.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is 0 or 1) s_queue?.Add(new WindowEvent(WindowEventKind.Key, key, action == 1, Raylib.GetMousePosition(), ModifiersOf(mods)));
        if (s_previousKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_previousKey)(window, key, scancode, action, mods);
    }
}
