using App.GameScene.Controllers;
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

        var world = new WorldOptions { ContentDirectory = line.ContentDirectory, DataDirectory = line.DataDirectory, LogToConsole = !line.Headless, LogToFile = !line.Headless };
        if (line.Headless) return HeadlessRunner.Run(world, line.Stage!.Value, line.Moves, Console.Out, Console.Error);

        var script = line.Moves.Count > 0 || line.BenchMoves ? new ScriptedInput() : null;
        var options = new DesktopOptions
        {
            World = world,
            ScreenshotPath = line.ScreenshotPath,
            Frames = line.Frames,
            BenchFrames = line.BenchFrames,
            ScriptedInput = script,
            // The game benchmark advances by the game's own frame time, so every run plays the same moves.
            FixedFrameSeconds = line.BenchFrames > 0 && line.BenchScene == BenchScene.Game ? 1f / BootStrap.TargetFrameRate : 0,
        };
        if (line.BenchFrames > 0 && line.BenchScene == BenchScene.Gallery) return DesktopHost.Run(options, Gallery.Register, Gallery.BenchSceneName);
        if (line.BenchFrames > 0)
        {
            BootStrap.StageOverride = line.BenchStage;
            BenchPlay? player = null;
            int status = DesktopHost.Run(options, w =>
            {
                GameSetup.Install(w);
                if (script is not null) BenchPlay.Install(w, script, line.BenchStage, p => player = p);
            }, GameSceneController.SceneName);
            if (player is not null) Console.WriteLine(player.Summary);
            return status;
        }
        if (line.Gallery) return DesktopHost.Run(options, Gallery.Register, Gallery.SceneName);
        BootStrap.StageOverride = line.Stage;
        return DesktopHost.Run(options, w =>
        {
            GameSetup.Install(w);
            if (script is not null) ScriptedMoves.Install(w, script, line.Moves);
        }, GameSceneController.SceneName);
    }
}
