using System.Globalization;
using Engine;
using Engine.Desktop;

namespace WindowProbe;

/// <summary>
/// Opens the desktop host's window for the desktop tests:
/// <c>gallery SHOT FRAMES DATA</c> photographs the gallery after FRAMES frames;
/// <c>input DATA</c> sends real clicks and keys to the window and prints what came of them.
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
        if (args.Length == 2 && args[0] == "input") return RunInput(args[1]);
        Console.Error.WriteLine("usage: WindowProbe gallery SHOT FRAMES DATA | input DATA");
        return 2;
    }

    private static int RunInput(string data)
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
                Frames = InputProbe.Frames,
            };
            int status = DesktopHost.Run(options, InputProbe.Register, InputProbe.SceneName);
            Console.WriteLine(InputProbe.Current?.Report() ?? "no probe");
            return status;
        }
        finally
        {
            XTest.Close();
        }
    }
}
