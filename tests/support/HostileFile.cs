using System.Diagnostics;

namespace FusionTubes.Testing;

/// <summary>The ways a content file can be there and still fail its reader, each made with a real file.</summary>
public enum HostileKind
{
    /// <summary>Mode 000: the system refuses to open it (an ordinary user only; root opens anything).</summary>
    Unreadable,
    /// <summary>A symbolic link to a file outside the content folder.</summary>
    LinkOut,
    /// <summary>A named pipe: opening it for reading waits for a writer that never comes.</summary>
    Fifo,
    /// <summary>The file's own bytes cut to their first part.</summary>
    Cut,
}

/// <summary>Turns a content file into one of the <see cref="HostileKind"/> cases.</summary>
public static class HostileFile
{
    /// <summary>
    /// Makes <paramref name="path"/> (an existing file) hostile in the way named; <paramref name="outside"/> is a
    /// folder beside the content folder for links to point into. Skips (or fails under CI) where the machine
    /// cannot make the case: file modes do not bind root, and Windows has neither modes nor pipes as files.
    /// </summary>
    public static void Make(HostileKind kind, string path, string outside)
    {
        switch (kind)
        {
            case HostileKind.Unreadable:
                NeedUnix("file modes");
                Requirement.Need(!Environment.IsPrivilegedProcess, "running as root, which file modes do not bind: an unreadable file needs an ordinary user");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case HostileKind.LinkOut:
                Directory.CreateDirectory(outside);
                string target = Path.Combine(outside, Path.GetFileName(path));
                File.Move(path, target, overwrite: true);
                File.CreateSymbolicLink(path, target);
                break;
            case HostileKind.Fifo:
                NeedUnix("named pipes");
                File.Delete(path);
                MakeFifo(path);
                break;
            case HostileKind.Cut:
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..Math.Max(1, bytes.Length / 3)]);
                break;
        }
    }

    private static void NeedUnix(string what) => Requirement.Need(!OperatingSystem.IsWindows(), $"{what} are a Unix matter");

    private static void MakeFifo(string path)
    {
        string mkfifo = Requirement.NeedProgram("mkfifo", "a named pipe in the content folder");
        using var process = Process.Start(new ProcessStartInfo(mkfifo, [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && File.Exists(path), $"mkfifo {path} failed ({process.ExitCode})");
    }
}
