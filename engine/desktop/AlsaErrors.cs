using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off standard error. Where neither a sound server nor a sound card answers,
/// the audio library's ALSA backend fails to open the device, and ALSA prints some forty lines of
/// configuration errors before the game's one warning says the same thing plainly. Its error handler is
/// process-wide, so setting it on the library the audio library will load silences them.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    /// <summary>Installs a handler that drops ALSA's messages; false where ALSA is not installed.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Kept loaded for the process's life: the handler lives in the library's state.
        if (!NativeLibrary.TryLoad(Library, out nint library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint set)) return false;
        var handler = (delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop;
        return ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)handler) == 0;
    }

    // snd_lib_error_handler_t is variadic (file, line, function, err, fmt, ...); the arguments after the
    // format are never read, which the C calling conventions of Linux allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
