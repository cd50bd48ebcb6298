using System.Globalization;
using Engine;
using Engine.Desktop;

namespace WindowProbe;

/// <summary>
/// Opens the desktop host's window for the desktop tests:
/// <c>gallery SHOT FRAMES DATA</c> photographs the gallery after FRAMES frames.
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
        Console.Error.WriteLine("usage: WindowProbe gallery SHOT FRAMES DATA");
        return 2;
    }
}
