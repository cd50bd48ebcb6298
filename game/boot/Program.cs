using Engine;
using Engine.Desktop;

namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Error is not null)
        {
            Console.Error.WriteLine($"FusionTubes: {line.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var options = new DesktopOptions
        {
            World = new WorldOptions { ContentDirectory = line.ContentDirectory, DataDirectory = line.DataDirectory, LogToConsole = true },
            ScreenshotPath = line.ScreenshotPath,
            Frames = line.Frames,
            BenchFrames = line.BenchFrames,
        };
        // The gallery is the only scene until the game scene exists.
        string first = line.BenchFrames > 0 ? Gallery.BenchSceneName : Gallery.SceneName;
        return DesktopHost.Run(options, Gallery.Register, first);
    }
}
