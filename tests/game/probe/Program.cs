using App;
using App.BootScene.Controllers;
using Engine;
using Engine.Desktop;

namespace GameProbe;

/// <summary>
/// <c>idle DATA</c>: plays the game in its window as a player starts it (idling on), waits for the board
/// to rest, counts the frames drawn over two seconds, then clicks a tube with real X events and prints
/// what the frames after the release showed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "idle")
        {
            Console.Error.WriteLine("usage: GameProbe idle DATA");
            return 2;
        }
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
