using System.Globalization;
using System.Text;
using App.Automation;
using Engine.Content;

namespace App;

/// <summary>
/// The executable's options, from one table that both the parser and the help text read, so an option
/// cannot exist without its help line. Unknown, incomplete or repeated options are an error.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>The ways to run the game, one line each; printed with an error, and at the top of the help.</summary>
    public const string Synopsis =
        "usage: FusionTubes [--stage N] [--deal ID] [--moves a-b,c-d,...] [--keys K,K,...] [--content DIR] [--data-dir DIR] [--screenshot FILE] [--frames N] [--debug]\n" +
        "       FusionTubes --headless --stage N|--deal ID [--moves a-b,u,c-d,...] [--hint] [--content DIR] [--data-dir DIR]\n" +
        "       FusionTubes --headless --stage N|--deal ID --solve [--content DIR] [--data-dir DIR]\n" +
        "       FusionTubes --gallery [--gallery-page NAME]\n" +
        "       FusionTubes --bench-frames N [--bench-scene gallery|game] [--stage N] [--bench-moves]\n" +
        "       FusionTubes --help\n";

    /// <summary>The longest path an option takes: what Linux allows a whole path (and more than others allow a name).</summary>
    public const int MaxPathLength = 4096;

    // A move is a few characters ("12-13", "u"); a longer piece of a list is no move.
    private const int MaxMoveLength = 16;

    private static readonly System.Buffers.SearchValues<char> s_controls =
        System.Buffers.SearchValues.Create([.. Enumerable.Range(0, 0xA0).Select(c => (char)c).Where(char.IsControl)]);

    /// <summary>
    /// The parser compares against this name and the table registers it, so both use the constant.
    /// </summary>
    private const string HelpOption = "--help";
    private const string ShortHelpOption = "-h";

    private static readonly Option[] s_options =
    [
        new("--stage", "N", $"open stage N (1 to {int.MaxValue}) instead of the saved one", (l, v) => l.Stage = l.StageNumber(v)),
        new("--deal", "ID", "open the deal ID names (8-K3F9Q2, or 3 for a hand-made stage) instead of the saved stage; a deal ID the content cannot deal is refused with the reason", (l, v) => l.ParseDeal(v!)),
        new("--moves", "a-b,c-d,...", "once play is ready, move the top ball of tube a onto tube b, then c onto d (tubes from 0, in record order: the tube the window numbers 1 is 0 here); a step u undoes the last move and y redoes it; prints the board before and after each move, and says so when a move is refused", (l, v) => l.ParseMoves(v!)),
        new("--hint", null, "with --headless: after the moves, print the hint for the final position (hint: a-b, tubes from 0 as in --moves) and whether it can still be won", (l, _) => l.ShowHint = true),
        new("--solve", null, "with --headless: print the shortest solution of the starting board (solution: a-b,c-d,..., tubes from 0 as in --moves) and its length, instead of playing moves", (l, _) => l.Solve = true),
        new("--keys", "K,K,...", "in the window, once play is ready and the moves are made, press these keys one after another (as Key names: H, L, U, Slash, Tab, Enter, Right ..., with Ctrl+, Shift+ or Alt+ before a key held with it: Ctrl+C); for demonstrations and screenshots", (l, v) => l.ParseKeys(v!)),
        new("--content", "DIR", "read the content (stage, colour and game records, sounds, pictures) from DIR", (l, v) => l.ContentDirectory = l.PathValue("--content", "DIR", v)),
        new("--data-dir", "DIR", "keep the saved data and the log in DIR (also the FUSIONTUBES_DATA_DIR environment variable)", (l, v) => l.DataDirectory = l.PathValue("--data-dir", "DIR", v)),
        new("--screenshot", "FILE", "write a PNG of the window to FILE after --frames N frames (1 when not given) and exit", (l, v) => l.ScreenshotPath = l.PathValue("--screenshot", "FILE", v)),
        new("--frames", "N", "close the window after N frames", (l, v) => l.Frames = l.Count("--frames", v)),
        new("--headless", null, "play without a window: needs --stage or --deal; prints the deal, the boards and the result, and exits with status 1 when the stage cannot be built or a move is refused", (l, _) => l.Headless = true),
        new("--debug", null, "open the debug panel at start (F1 opens and closes it)", (l, _) => l.Debug = true),
        new("--gallery", null, "show the gallery: the renderer's visual test scene, then the game's windows (Tab goes on to the next page)", (l, _) => l.Gallery = true),
        new("--gallery-page", "NAME", "with --gallery, start on page NAME: renderer, kit, layout, video, settings, text or debug", (l, v) => l.GalleryPage = v),
        new("--bench-frames", "N", "draw N frames of the benchmark scene as fast as it goes and print the time per frame", (l, v) => l.BenchFrames = l.Count("--bench-frames", v)),
        new("--bench-scene", "gallery|game", "what --bench-frames draws: the gallery's bench scene (the default) or the game scene on --stage N (30 when not given)", (l, v) => l.ParseBenchScene(v!)),
        new("--bench-moves", null, "with --bench-scene game, play a winning move list over and over (lift, move, fall, fuse, goals met, fly-offs) instead of standing idle; nothing is saved", (l, _) => l.BenchMoves = true),
        new(HelpOption, null, $"print this help and exit (also {ShortHelpOption})", (l, _) => l.Help = true),
    ];

    /// <summary>
    /// Instances come only from Parse, so a caller never holds one that has skipped the checks.
    /// </summary>
    private CommandLine()
    {
    }

    /// <summary>The synopsis and a line for every option.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Every option's name, in the order the help lists them.</summary>
    public static IEnumerable<string> OptionNames => s_options.Select(o => o.Name);

    /// <summary>
    /// When set, Error is null, but the other settings may be only partly filled because the walk
    /// can stop early.
    /// </summary>
    public bool Help { get; private set; }
    public bool Gallery { get; private set; }
    public bool Debug { get; private set; }
    /// <summary>
    /// Null when not given; Program.RunWindow then opens the gallery at the same scene as for
    /// "renderer".
    /// </summary>
    public string? GalleryPage { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Zero means not given, since Count refuses a typed 0.
    /// </summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Zero means not given; the cross-checks and Program use this to tell a benchmark from a
    /// normal run.
    /// </summary>
    public int BenchFrames { get; private set; }
    /// <summary>What --bench-frames runs: the gallery's bench scene (the default) or the game scene.</summary>
    public BenchScene BenchScene { get; private set; }
    /// <summary>The game-scene benchmark plays winning moves over and over instead of standing idle.</summary>
    public bool BenchMoves { get; private set; }
    /// <summary>
    /// Gallery is the enum's default, so BenchScene alone cannot tell an explicit "--bench-scene
    /// gallery" from no option. CheckBench needs the difference.
    /// </summary>
    private bool _benchSceneGiven;

    /// <summary>The stage the game scene is benchmarked on unless --stage says otherwise: ten tubes in two rows.</summary>
    public const int DefaultBenchStage = 30;

    /// <summary>The stage the game-scene benchmark plays.</summary>
    public int BenchStage => Stage ?? DefaultBenchStage;
    public string? ContentDirectory { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Print the final position's hint after a headless run.</summary>
    public bool ShowHint { get; private set; }
    /// <summary>The stage to open instead of the saved one.</summary>
    public int? Stage { get; private set; }
    /// <summary>The deal to open, as given (its form is checked here; whether the content can deal it, once the content is read).</summary>
    public string? Deal { get; private set; }
    /// <summary>Print the shortest solution of the starting board (headless).</summary>
    public bool Solve { get; private set; }
    public IReadOnlyList<(int From, int To)> Moves { get; private set; } = [];
    /// <summary>Keys the window presses after the moves.</summary>
    public IReadOnlyList<Engine.Input.KeyPress> Keys { get; private set; } = [];

    /// <summary>What was wrong with the arguments, or null when they parsed (or help was asked for, which wins).</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Whether options, not a player, drive the run: a chosen stage, moves, keys, a screenshot, a frame
    /// count, a benchmark, the gallery or no window. Nothing then waits for a player's answer on the way,
    /// such as the how-to-play cards of a first start.
    /// </summary>
    public bool IsScripted => Stage is not null || Moves.Count > 0 || Keys.Count > 0 || ScreenshotPath is not null
        || Frames > 0 || BenchFrames > 0 || Headless || Gallery;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var line = new CommandLine();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count && line.Error is null; i++)
        {
            string arg = args[i] == ShortHelpOption ? HelpOption : args[i];
            var option = Array.Find(s_options, o => o.Name == arg);
            if (option is null)
            {
                line.Error = $"unknown option {Excerpt.Quote(args[i])}";
                break;
            }
            if (!seen.Add(option.Name))
            {
                line.Error = $"{option.Name} is given twice";
                break;
            }
            string? value = null;
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    line.Error = $"{option.Name} needs a value: {option.Name} {option.Value}";
                    break;
                }
                value = args[++i];
            }
            option.Apply(line, value);
        }
        if (args.Contains(HelpOption) || args.Contains(ShortHelpOption))
        {
            line.Help = true;
            line.Error = null;
            return line;
        }
        if (line.Error is null && line.Deal is not null && line.Stage is not null) line.Error = "--deal names its own stage: give --stage N or --deal ID, not both";
        if (line.Error is null && line.Headless && line.Stage is null && line.Deal is null && line.BenchFrames == 0) line.Error = "--headless needs --stage N or --deal ID";
        if (line.Error is null) line.CheckBench();
        if (line.Error is null && line.GalleryPage is { } page && (!line.Gallery || page is not ("renderer" or "kit" or "layout" or "video" or "settings" or "text" or "debug")))
            line.Error = line.Gallery ? $"--gallery-page: there is no page {Excerpt.Quote(page)} (renderer, kit, layout, video, settings, text, debug)" : "--gallery-page needs --gallery";
        if (line.Error is null && line.ShowHint && !line.Headless) line.Error = "--hint needs --headless";
        if (line.Error is null && line.Solve && !line.Headless) line.Error = "--solve needs --headless";
        if (line.Error is null && line.Solve && (line.Moves.Count > 0 || line.ShowHint)) line.Error = "--solve prints the solution of the starting board: give it without --moves and --hint";
        if (line.Error is null && line.Deal is not null && (line.Gallery || line.BenchFrames > 0)) line.Error = line.Gallery ? "--deal opens the game, not the gallery" : "--deal is for play, not --bench-frames";
        if (line.Error is null && line.Keys.Count > 0 && line.Headless) line.Error = "--keys is for the window, not --headless";
        return line;
    }

    private void ParseBenchScene(string text)
    {
        _benchSceneGiven = true;
        switch (text)
        {
            case "gallery": BenchScene = BenchScene.Gallery; break;
            case "game": BenchScene = BenchScene.Game; break;
            default: Error = $"--bench-scene is gallery or game, not {Excerpt.Quote(text)}"; break;
        }
    }

    // The benchmark's own options mean nothing without it, and the moves need the game scene.
    private void CheckBench()
    {
        // The order matters: past this branch, BenchMoves implies that BenchFrames is above zero,
        // so the next test need not ask again.
        if (BenchFrames == 0 && (_benchSceneGiven || BenchMoves)) Error = $"{(_benchSceneGiven ? "--bench-scene" : "--bench-moves")} needs --bench-frames N";
        else if (BenchMoves && BenchScene != BenchScene.Game) Error = "--bench-moves needs --bench-scene game";
        else if (BenchFrames > 0 && Headless) Error = "--bench-frames runs in the window, not with --headless";
        else if (BenchFrames > 0 && BenchScene == BenchScene.Gallery && Stage is not null) Error = "--stage with --bench-frames needs --bench-scene game";
        else if (BenchFrames > 0 && Moves.Count > 0) Error = "--bench-frames plays no --moves list; --bench-moves plays a winning one";
    }

    private void ParseMoves(string text)
    {
        // Said here by its start, before the list's own reader would quote all of it.
        if (text.Split(',').FirstOrDefault(part => part.Length > MaxMoveLength) is { } tooLong)
        {
            Error = $"--moves: {Excerpt.Quote(tooLong)} is too long to be a move; write moves as a-b,c-d with tube indices from 0";
            return;
        }
        if (MoveScript.TryParse(text, out var moves, out var error)) Moves = moves;
        else Error = $"--moves: {error}";
    }

    private void ParseDeal(string text)
    {
        if (App.GameScene.Libs.DealId.TryParse(text, out _, out string reason)) Deal = text.Trim();
        else Error = $"--deal: {App.GameScene.DealLookup.OneLine(reason)}";
    }

    private void ParseKeys(string text)
    {
        var keys = new List<Engine.Input.KeyPress>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (ParseChord(part) is not { } press)
            {
                Error = $"--keys: {Excerpt.Quote(part)} is not a key; write keys by name, such as H,L,Tab,Enter or Ctrl+C";
                return;
            }
            keys.Add(press);
        }
        if (keys.Count == 0) Error = "--keys: no keys given";
        Keys = keys;
    }

    /// <summary>A stage number; one past the largest there can be is a whole number all the same, and is told so.</summary>
    private int StageNumber(string? text)
    {
        if (text is { Length: > 0 } && text.All(char.IsAsciiDigit) && text.TrimStart('0').Length > 0
            && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Error = string.Create(CultureInfo.InvariantCulture, $"--stage {text} is larger than the largest stage, {int.MaxValue}");
            return 0;
        }
        return Count("--stage", text);
    }

    /// <summary>"H", "Enter", "Ctrl+C", "Ctrl+Shift+Z": a key by name with the modifiers held with it; null for no key.</summary>
    private static Engine.Input.KeyPress? ParseChord(string part)
    {
        var modifiers = Engine.Input.KeyModifiers.None;
        string[] pieces = part.Split('+', StringSplitOptions.TrimEntries);
        foreach (string modifier in pieces[..^1])
        {
            var held = modifier.ToUpperInvariant() switch
            {
                "CTRL" or "CONTROL" => Engine.Input.KeyModifiers.Control,
                "SHIFT" => Engine.Input.KeyModifiers.Shift,
                "ALT" => Engine.Input.KeyModifiers.Alt,
                _ => (Engine.Input.KeyModifiers?)null,
            };
            if (held is not { } h) return null;
            modifiers |= h;
        }
        string name = pieces[^1];
        if (!Enum.TryParse<Engine.Input.Key>(name, ignoreCase: true, out var key) || key == Engine.Input.Key.None || int.TryParse(name, out _)) return null;
        return new Engine.Input.KeyPress(key, modifiers);
    }

    private int Count(string option, string? text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Error = $"{option} needs a positive whole number, not {Excerpt.Quote(text ?? "")}";
        return 0;
    }

    /// <summary>
    /// A file or folder option's value, or null with the error set: an empty or blank value would name the
    /// current folder (or nothing) instead of the one meant, and a value the system cannot take as a path
    /// would fail later with less to say.
    /// </summary>
    private string? PathValue(string option, string what, string? value)
    {
        if (value is null) return null;
        int control = value.AsSpan().IndexOfAny(s_controls);
        string? problem = value.Length == 0 ? "the value is empty"
            : string.IsNullOrWhiteSpace(value) ? "the value is blank"
            : value.Length > MaxPathLength ? string.Create(CultureInfo.InvariantCulture, $"the value is {Excerpt.Length(value.Length)} long; a path has at most {MaxPathLength:N0}")
            : control >= 0 ? string.Create(CultureInfo.InvariantCulture, $"the value holds a control character (U+{(int)value[control]:X4})")
            : null;
        if (problem is null) return value;
        Error = $"{option}: {problem}; it needs {what}: {option} {what}";
        return null;
    }

    private static string BuildUsage()
    {
        var text = new StringBuilder(Synopsis).Append('\n').Append("options:\n");
        // The longest signature sets the column: "--bench-scene gallery|game" has 26 characters,
        // so each one is padded to 28 and the help texts line up.
        int width = s_options.Max(o => Signature(o).Length) + 2;
        foreach (var option in s_options) text.Append("  ").Append(Signature(option).PadRight(width)).Append(option.Help).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Used both for measuring and for printing, so the padding always fits the text.
    /// </summary>
    private static string Signature(Option option) => option.Value is null ? option.Name : $"{option.Name} {option.Value}";

    /// <summary>
    /// Value is the placeholder shown in the help, and it also decides parsing: null marks a flag,
    /// which consumes no further argument and whose Apply receives null.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<CommandLine, string?> Apply);
}

/// <summary>The scene --bench-frames measures.</summary>
internal enum BenchScene
{
    /// <summary>
    /// Kept first so that it is the enum's zero value, and so the scene used when --bench-scene is
    /// absent.
    /// </summary>
    Gallery,
    Game,
}
