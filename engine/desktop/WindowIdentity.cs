using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// What the desktop knows the window by: its X class (the pair a menu entry's StartupWMClass names, so the
/// task bar groups the window under the game's entry) and its icon. Both are set while the window is still
/// hidden, since a window manager reads the class only when the window is first shown.
/// </summary>
internal static unsafe class WindowIdentity
{
    private const string GetX11Display = "glfwGetX11Display";
    private const string GetX11Window = "glfwGetX11Window";
    private const string XLibrary = "libX11.so.6";

    // XClassHint: char* res_name; char* res_class.
    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    /// <summary>
    /// Sets the X class of the open window to (<paramref name="instance"/>, <paramref name="className"/>);
    /// false, with the reason, where it cannot (another platform, a Raylib without the window library's
    /// symbols). The window library then keeps its own class, the window's title.
    /// </summary>
    public static bool TrySetClass(string instance, string className, out string reason)
    {
        if (!GlfwFunctions.TryFind([GetX11Display, GetX11Window], out var functions, out reason)) return false;
        if (!NativeLibrary.TryLoad(XLibrary, out nint x11) || !NativeLibrary.TryGetExport(x11, "XSetClassHint", out nint setClassHint))
        {
            reason = $"the X11 client library ({XLibrary}) offers no XSetClassHint";
            return false;
        }
        nint display = ((delegate* unmanaged[Cdecl]<nint>)functions[GetX11Display])();
        nuint window = ((delegate* unmanaged[Cdecl]<nint, nuint>)functions[GetX11Window])((nint)Raylib.GetWindowHandle());
        if (display == 0 || window == 0)
        {
            reason = "the window library has no X window open";
            return false;
        }
        nint name = Marshal.StringToCoTaskMemUTF8(instance);
        nint type = Marshal.StringToCoTaskMemUTF8(className);
        try
        {
            var hint = new ClassHint { Name = name, Class = type };
            _ = ((delegate* unmanaged[Cdecl]<nint, nuint, ClassHint*, int>)setClassHint)(display, window, &hint);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(type);
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Decodes the icons among <paramref name="pngFiles"/> (PNG files, one per size; the desktop picks the
    /// size it shows) on a worker, so that the window need not wait for them once it is open. Files that
    /// are missing or not pictures are passed over.
    /// </summary>
    public static Task<Raylib_cs.Image[]> DecodeIcons(IEnumerable<string> pngFiles)
    {
        var files = pngFiles.ToArray();
        return OneOffThread.Run("icon decoding", () => Decode(files));
    }

    /// <summary>Gives the open window the decoded icons and frees them; how many it got.</summary>
    public static int SetIcons(Task<Raylib_cs.Image[]> decoding)
    {
        // Joined while the window opens, before any frame runs: the decoding began beside the display check.
#pragma warning disable RS0030
        var images = decoding.GetAwaiter().GetResult();
#pragma warning restore RS0030
        if (images.Length > 0)
            fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        FreeIcons(images);
        return images.Length;
    }

    /// <summary>Frees the decoded icons of a window that did not open.</summary>
#pragma warning disable RS0030 // before any frame runs, as in SetIcons
    public static void FreeIcons(Task<Raylib_cs.Image[]> decoding) => FreeIcons(decoding.GetAwaiter().GetResult());
#pragma warning restore RS0030

    private static void FreeIcons(Raylib_cs.Image[] images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    private static Raylib_cs.Image[] Decode(string[] pngFiles)
    {
        var images = new List<Raylib_cs.Image>();
        foreach (var file in pngFiles)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var image = Raylib.LoadImageFromMemory(".png", data);
            if (!Raylib.IsImageValid(image)) continue;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }
}
