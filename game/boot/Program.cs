using App.Automation;
using App.BootScene.Controllers;
using Engine.Content;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Storage;

namespace App;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Answers the command line: help, an error with the usage, a headless run, or the window.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var line = CommandLine.Parse(args);
        if (line.Help)
        {
            output.Write(CommandLine.Usage);
            return 0;
        }
        if (line.Error is not null)
        {
            errors.WriteLine($"FusionTubes: {line.Error}");
            errors.Write(CommandLine.Synopsis);
            errors.WriteLine("FusionTubes --help lists every option.");
            return 2;
        }

        if (line.DataDirectory is { } data && DataFolderProblem(data) is { } problem)
        {
            errors.WriteLine($"FusionTubes: --data-dir: {problem}");
            return 2;
        }

        var world = new WorldOptions { ContentDirectory = line.ContentDirectory, DataDirectory = line.DataDirectory, LogToConsole = !line.Headless, LogToFile = !line.Headless };
        if (line.Headless) return RunHeadless(line, world, output, errors);
        return RunWindow(line, world, output, errors);
    }

    /// <summary>
    /// Why the data folder named on the command line can never hold the saved data, or null: the path, or a
    /// folder on its way, is a file. Nothing is made here; a folder the player may not write to is told about
    /// when the game first saves.
    /// </summary>
    private static string? DataFolderProblem(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            for (string? path = full; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            {
                if (File.Exists(path) && path == full) return $"{Excerpt.Quote(folder, Excerpt.PathLength)} is a file, not a folder";
                if (File.Exists(path)) return $"{Excerpt.Quote(path, Excerpt.PathLength)} is a file, so the folder {Excerpt.Quote(folder, Excerpt.PathLength)} cannot be made";
                if (Directory.Exists(path)) return null;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder {Excerpt.Quote(folder, Excerpt.PathLength)} cannot be used: {IoReason.Of(e)}";
        }
    }

    /// <summary>
    /// A scripted run is not play: unless a data folder is named (option or environment variable), it keeps
    /// its saved data in a scratch folder, so the clears it plays never move the player's progress.
    /// </summary>
    private static int RunHeadless(CommandLine line, WorldOptions world, TextWriter output, TextWriter errors)
    {
        bool named = world.DataDirectory is not null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable));
        if (named) return HeadlessRunner.Run(world, line.Stage ?? 0, line.Moves, output, errors, line.ShowHint, line.Deal, line.Solve);
        var scratch = Directory.CreateTempSubdirectory("fusiontubes-headless-");
        try
        {
            var options = new WorldOptions { GameName = world.GameName, ContentDirectory = world.ContentDirectory, DataDirectory = scratch.FullName };
            return HeadlessRunner.Run(options, line.Stage ?? 0, line.Moves, output, errors, line.ShowHint, line.Deal, line.Solve);
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { } // a scratch folder left in the temp directory harms nothing
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Why the content cannot deal <paramref name="text"/>, or null with the deal: asked of a world without a
    /// window that reads the same content (and keeps its saved data in a scratch folder, writing nothing of the player's).
    /// </summary>
    private static string? CheckDeal(WorldOptions world, string text, out App.GameScene.Libs.DealId deal)
    {
        var scratch = Directory.CreateTempSubdirectory("fusiontubes-deal-");
        try
        {
            using var host = new HeadlessHost(new WorldOptions { GameName = world.GameName, ContentDirectory = world.ContentDirectory, DataDirectory = scratch.FullName });
            App.GameScene.Libs.StageConfigurations.GameRecordsJson.Register(host.World);
            return App.GameScene.DealLookup.TryFind(text, out deal, out string reason) ? null : reason;
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static int RunWindow(CommandLine line, WorldOptions world, TextWriter output, TextWriter errors)
    {

        var script = line.Moves.Count > 0 || line.Keys.Count > 0 || line.BenchMoves ? new ScriptedInput() : null;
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
                if (script is not null) BenchPlay.Install(w, line.BenchStage, p => player = p);
            }, App.GameScene.Controllers.GameSceneController.SceneName);
            if (player is not null) Console.WriteLine(player.Summary);
            return status;
        }
        if (line.Gallery)
        {
            return DesktopHost.Run(options, w =>
            {
                Gallery.Register(w);
                Brindle.Gallery.KitGallery.Register(w);
                App.GameScene.UI.ScreensGallery.Register(w);
            }, line.GalleryPage switch
            {
                "settings" => App.GameScene.UI.ScreensGallery.SettingsScene,
                "text" => App.GameScene.UI.ScreensGallery.TextScene,
                "debug" => App.GameScene.UI.ScreensGallery.DebugScene,
                "kit" => Brindle.Gallery.GalleryPages.Kit,
                "layout" => Brindle.Gallery.GalleryPages.Layout,
                "video" => Brindle.VideoPlayers.VideoPage.SceneName,
                _ => Gallery.SceneName,
            });
        }
        BootStrap.StageOverride = line.Stage;
        if (line.Deal is { } dealText)
        {
            // Checked against the content before the window opens, so a deal that cannot be played is said here.
            if (CheckDeal(world, dealText, out var deal) is { } reason)
            {
                errors.WriteLine($"FusionTubes: --deal: {reason}");
                return 2;
            }
            BootStrap.DealOverride = deal;
        }
        App.Debug.DebugSetup.OpenPanelAtStart = line.Debug;
        App.GameScene.UI.HowToPlayPanel.OfferOnFirstStart = !line.IsScripted;
        return DesktopHost.Run(options, w =>
        {
            GameSetup.Install(w);
            if (script is not null) ScriptedMoves.Install(w, script, line.Moves, output, line.Keys);
        }, BootSceneController.SceneName); // the window always boots: advertising, then the saved (or given) stage
    }
}
