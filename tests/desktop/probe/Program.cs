using System.Globalization;
using Engine;
using Engine.Desktop;

namespace WindowProbe;

/// <summary>
/// Opens the desktop host's window for the desktop tests:
/// <c>gallery SHOT FRAMES DATA</c> photographs the gallery after FRAMES frames;
/// <c>input DATA</c> sends real clicks and keys to the window and prints what came of them;
/// <c>fullscreen DATA</c> switches the window to full screen and back and prints where it was.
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
        Console.Error.WriteLine("usage: WindowProbe gallery SHOT FRAMES DATA | input DATA | fullscreen DATA");
        return 2;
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
