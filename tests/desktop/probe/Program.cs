using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Desktop;
using Engine.Video;

namespace WindowProbe;

/// <summary>
/// Opens the desktop host's window for the desktop tests:
/// <c>gallery SHOT FRAMES DATA</c> photographs the gallery after FRAMES frames;
/// <c>input DATA</c> sends real clicks and keys to the window and prints what came of them;
/// <c>fullscreen DATA</c> switches the window to full screen and back and prints where it was;
/// <c>gradient SHOT DATA</c> photographs a panel and letters shaded from left to right;
/// <c>locale</c> prints the player's locale as read from this process's environment, and a figure in it;
/// <c>video-exit CONTENT</c> leaves ffprobe waiting on a pipe, prints its id and exits without letting it go.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "gallery")
        {
            var options = new DesktopOptions
            {
                World = new WorldOptions { DataDirectory = args[3], LogToConsole = true },
                ScreenshotPath = args[1],
                Frames = int.Parse(args[2], CultureInfo.InvariantCulture),
            };
            return DesktopHost.Run(options, Gallery.Register, Gallery.SceneName);
        }
        if (args.Length == 2 && args[0] == "input")
            return RunWithXTest(args[1], InputProbe.Frames, InputProbe.Register, InputProbe.SceneName, () => InputProbe.Current?.Report());
        if (args.Length == 2 && args[0] == "fullscreen")
            return RunWithXTest(args[1], FullScreenProbe.Frames, FullScreenProbe.Register, FullScreenProbe.SceneName, () => FullScreenProbe.Current?.Report());
        if (args.Length == 3 && args[0] == "gradient")
        {
            var options = new DesktopOptions
            {
                World = new WorldOptions { DataDirectory = args[2], LogToConsole = true },
                ScreenshotPath = args[1],
                Frames = 3,
            };
            return DesktopHost.Run(options, GradientProbe.Register, GradientProbe.SceneName);
        }
        if (args.Length == 2 && args[0] == "video-exit") return ExitWhileProbing(args[1]);
        if (args.Length == 1 && args[0] == "locale")
        {
            // Escaped, so the test reads the separators whatever the console's encoding.
            string figure = string.Concat((-1234567.5).ToString("N1", PlayerLocale.Culture).Select(c => c < 128 ? c.ToString() : $"U+{(int)c:X4}"));
            Console.WriteLine($"[{PlayerLocale.Name}] {figure} {(-1234567.5).ToString("N1", CultureInfo.CurrentCulture)}");
            return 0;
        }
        Console.Error.WriteLine("usage: WindowProbe gallery SHOT FRAMES DATA | input DATA | fullscreen DATA | gradient SHOT DATA | locale | video-exit CONTENT");
        return 2;
    }

    // The clip "Movies/Movie_Pipe" is checked as a plain file, then swapped for a pipe that no one writes.
    private static int ExitWhileProbing(string content)
    {
        var source = VideoSource.Resolve(new ContentRoot(content), "Movies/Movie_Pipe", out string? error)
            ?? throw new InvalidOperationException(error);
        File.Delete(source.FilePath!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [source.FilePath!])) mkfifo.WaitForExit();
        var backend = new VideoFfmpegBackend();
        backend.Open(source);
        var end = DateTime.UtcNow.AddSeconds(30);
        while (VideoProcesses.RunningIds.Length == 0 && DateTime.UtcNow < end) Thread.Sleep(10);
        foreach (int id in VideoProcesses.RunningIds) Console.WriteLine($"probe {id}");
        Console.Out.Flush();
        Environment.Exit(0); // neither the stream nor the backend is let go
        return 0;
    }

    /// <summary>Runs a probe scene that sends real input through the X test extension, then prints its report.</summary>
    private static int RunWithXTest(string data, int frames, Action<World> register, string scene, Func<string?> report)
    {
        if (!XTest.TryOpen(out string reason))
        {
            Console.WriteLine($"no-xtest: {reason}");
            return 3;
        }
        try
        {
            var options = new DesktopOptions
            {
                World = new WorldOptions { DataDirectory = data, LogToConsole = true },
                Frames = frames,
            };
            int status = DesktopHost.Run(options, register, scene);
            Console.WriteLine(report() ?? "no probe");
            return status;
        }
        finally
        {
            XTest.Close();
        }
    }
}
