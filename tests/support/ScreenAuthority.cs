namespace FusionTubes.Testing;

/// <summary>
/// The X authority file of one virtual screen, in a folder the test owns. Given to xvfb-run with -f, it
/// spares xvfb-run the temporary folder it otherwise makes and removes itself: that removal, racing
/// with other screens started and stopped by tests running in parallel, now and then failed and turned a
/// passing run into exit status 5.
/// </summary>
public sealed class ScreenAuthority : IDisposable
{
    private readonly string _folder;

    public ScreenAuthority()
    {
        _folder = Directory.CreateTempSubdirectory("fusion-screen-").FullName;
        File = Path.Combine(_folder, "Xauthority");
        System.IO.File.WriteAllBytes(File, []);
    }

    /// <summary>The authority file (empty until xvfb-run adds the screen's cookie).</summary>
    public string File { get; }

    /// <summary>xvfb-run's arguments before the command: a free display with a 24-bit screen, this authority file.</summary>
    public string[] XvfbRunArguments => ["-a", "-f", File, "-s", "-screen 0 1280x1024x24"];

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
