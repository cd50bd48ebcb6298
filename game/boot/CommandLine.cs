using System.Globalization;

namespace App;

/// <summary>The executable's options. Unknown or incomplete options are an error with a usage text.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: FusionTubes [--gallery] [--screenshot FILE] [--frames N] [--bench-frames N] [--content DIR] [--data-dir DIR]\n" +
        "       FusionTubes --headless --stage N [--moves a-b,c-d,...] [--content DIR] [--data-dir DIR]";

    public bool Gallery { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; }
    public int BenchFrames { get; private set; }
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
                case "--content": line.ContentDirectory = line.Value(args, ref i); break;
                case "--data-dir": line.DataDirectory = line.Value(args, ref i); break;
                case "--headless": line.Headless = true; break;
                case "--stage": line.Stage = line.Count(args, ref i); break;
                case "--moves": line.ParseMoves(args, ref i); break;
                default: line.Error = $"unknown option \"{arg}\""; break;
            }
        }
        if (line.Error is null && line.Headless && line.Stage is null) line.Error = "--headless needs --stage N";
        return line;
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
