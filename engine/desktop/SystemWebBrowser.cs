using System.ComponentModel;
using System.Diagnostics;
using Engine.Logging;
using Engine.Web;

namespace Engine.Desktop;

/// <summary>
/// Opens web addresses with the desktop's own handler: xdg-open on Linux, open on macOS, the shell's URL
/// handler on Windows. The address goes over as one argument of its own, never through a shell or a command
/// line that could split or interpret it.
/// </summary>
public sealed class SystemWebBrowser : IWebBrowser
{
    /// <summary>Where a handler that cannot be started is reported; the host sets it once its world exists.</summary>
    public Log? Log { get; set; }

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var info = StartInfo(address);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log?.Warning($"Could not start {info.FileName} to open the web address: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The program and its one argument, the address as the checked <see cref="Uri"/> prints it; the
    /// session's environment goes with it, less the game's secrets.
    /// </summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo { FileName = program, UseShellExecute = false };
        if (OperatingSystem.IsWindows()) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(address.AbsoluteUri);
        ChildEnvironment.WithoutSecrets(info);
        return info;
    }
}
