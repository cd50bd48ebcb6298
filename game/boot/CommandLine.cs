using System.Globalization;

namespace App;

/// <summary>The executable's options. Unknown or incomplete options are an error with a usage text.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: FusionTubes [--gallery] [--screenshot FILE] [--frames N] [--content DIR] [--data-dir DIR]\n" +
        "       FusionTubes --bench-frames N [--bench-scene gallery|game] [--stage N] [--bench-moves] [--content DIR] [--data-dir DIR]\n" +
        "       FusionTubes --headless --stage N [--moves a-b,c-d,...] [--content DIR] [--data-dir DIR]";

    /// <summary>The stage the game scene is benchmarked on unless --stage says otherwise: ten tubes in two rows.</summary>
    public const int DefaultBenchStage = 30;

    public bool Gallery { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; }
    public int BenchFrames { get; private set; }
    /// <summary>What --bench-frames runs: the gallery's bench scene (the default) or the game scene.</summary>
    public BenchScene BenchScene { get; private set; }
    /// <summary>The game-scene benchmark plays winning moves over and over instead of standing idle.</summary>
    public bool BenchMoves { get; private set; }
    private bool _benchSceneGiven;
    public string? ContentDirectory { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>The stage to open instead of the saved one.</summary>
    public int? Stage { get; private set; }
    public IReadOnlyList<(int From, int To)> Moves { get; private set; } = [];

    /// <summary>What was wrong with the arguments, or null when they parsed.</summary>
    public string? Error { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Count && line.Error is null; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--gallery": line.Gallery = true; break;
                case "--screenshot": line.ScreenshotPath = line.Value(args, ref i); break;
                case "--frames": line.Frames = line.Count(args, ref i); break;
                case "--bench-frames": line.BenchFrames = line.Count(args, ref i); break;
                case "--bench-scene": line.ParseBenchScene(args, ref i); break;
                case "--bench-moves": line.BenchMoves = true; break;
                case "--content": line.ContentDirectory = line.Value(args, ref i); break;
                case "--data-dir": line.DataDirectory = line.Value(args, ref i); break;
                case "--headless": line.Headless = true; break;
                case "--stage": line.Stage = line.Count(args, ref i); break;
                case "--moves": line.ParseMoves(args, ref i); break;
                default: line.Error = $"unknown option \"{arg}\""; break;
            }
        }
        if (line.Error is null && line.Headless && line.Stage is null) line.Error = "--headless needs --stage N";
        if (line.Error is null) line.CheckBench();
        return line;
    }

    /// <summary>The stage the game-scene benchmark plays.</summary>
    public int BenchStage => Stage ?? DefaultBenchStage;

    private void ParseBenchScene(IReadOnlyList<string> args, ref int i)
    {
        _benchSceneGiven = true;
        string? text = Value(args, ref i);
        if (text is null) return;
        switch (text)
        {
            case "gallery": BenchScene = BenchScene.Gallery; break;
            case "game": BenchScene = BenchScene.Game; break;
            default: Error = $"--bench-scene is gallery or game, not \"{text}\""; break;
        }
    }

    // The benchmark's own options mean nothing without it, and the moves need the game scene.
    private void CheckBench()
    {
        if (BenchFrames == 0 && (_benchSceneGiven || BenchMoves)) Error = $"{(_benchSceneGiven ? "--bench-scene" : "--bench-moves")} needs --bench-frames N";
        else if (BenchMoves && BenchScene != BenchScene.Game) Error = "--bench-moves needs --bench-scene game";
        else if (BenchFrames > 0 && Headless) Error = "--bench-frames runs in the window, not with --headless";
        else if (BenchFrames > 0 && BenchScene == BenchScene.Gallery && Stage is not null) Error = "--stage with --bench-frames needs --bench-scene game";
        else if (BenchFrames > 0 && Moves.Count > 0) Error = "--bench-frames plays no --moves list; --bench-moves plays a winning one";
    }

    private void ParseMoves(IReadOnlyList<string> args, ref int i)
    {
        // An empty list is allowed: it only builds the stage.
        string text = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
        if (HeadlessRunner.TryParseMoves(text, out var moves, out var error)) Moves = moves;
        else Error = error;
    }

    private string? Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        Error = $"{args[i]} needs a value";
        return null;
    }

    private int Count(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string? text = Value(args, ref i);
        if (text is null) return 0;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Error = $"{option} needs a positive whole number, not \"{text}\"";
        return 0;
    }
}

/// <summary>The scene --bench-frames measures.</summary>
internal enum BenchScene
{
    Gallery,
    Game,
}
