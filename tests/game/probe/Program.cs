using App;
using App.BootScene.Controllers;
using Engine.Core;
using Engine.Desktop;

namespace GameProbe;

/// <summary>
/// <c>idle DATA [STAGE]</c>: plays the game in its window as a player starts it (idling on; on STAGE when
/// given), waits for the board to rest, counts the frames drawn over two seconds, then clicks a tube with
/// real X events and prints what the frames after the release showed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3 || args[0] != "idle" || (args.Length == 3 && !int.TryParse(args[2], out _)))
        {
            Console.Error.WriteLine("usage: GameProbe idle DATA [STAGE]");
            return 2;
        }
        if (args.Length == 3) BootStrap.StageOverride = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        if (!WindowProbe.XTest.TryOpen(out string reason))
        {
            Console.WriteLine($"no-xtest: {reason}");
            return 3;
        }
        try
        {
            var options = new DesktopOptions { World = new WorldOptions { DataDirectory = args[1], LogToConsole = true } };
            IdleWatcher? watcher = null;
            int status = DesktopHost.Run(options, world =>
            {
                GameSetup.Install(world);
                world.Scenes.AfterFirstSceneLoad(() => watcher = IdleWatcher.Create(world));
            }, BootSceneController.SceneName);
            Console.WriteLine(watcher?.Report ?? "no watcher");
            return status;
        }
        finally
        {
            WindowProbe.XTest.Close();
        }
    }
}
