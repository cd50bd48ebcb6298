/*
 * Checks how command-line arguments become options, and how bad ones become a message and an exit
 * status. Some tests call CommandLine.Parse and read its result: Error is null for an accepted
 * line, and otherwise holds the reason. The others go through Program.Run with StringWriters in
 * place of the console, so status, output and error text can be checked in the test's own process.
 * Tables of arguments feed the theories, and most messages are compared word for word, so
 * rewording one in the parser means changing it here too. The tests share no state.
 */
namespace App.Tests.Boot;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_its_property()
    {
        // The benchmark's options go together on a line of their own (see the benchmark cases below).
        var line = CommandLine.Parse(["--gallery", "--screenshot", "a.png", "--frames", "30",
            "--content", "c", "--data-dir", "d", "--stage", "7", "--moves", "0-1,2-3", "--debug", "--gallery-page", "text"]);
        // Comes first so that a refused line fails here and shows its reason, not as a puzzling
        // mismatch in a property below.
        Assert.Null(line.Error);
        Assert.True(line.Gallery);
        Assert.True(line.Debug);
        Assert.Equal("text", line.GalleryPage);
        Assert.Equal(("a.png", 30, "c", "d", 7), (line.ScreenshotPath, line.Frames, line.ContentDirectory, line.DataDirectory, line.Stage));
        // The text 0-1,2-3 becomes pairs in the order written, with the indices as typed: counting
        // from 0, nothing is shifted.
        Assert.Equal([(0, 1), (2, 3)], line.Moves);
    }

    /// <summary>
    /// The first value is the expected IsScripted. Debug output and the choice of folders leave a
    /// run a player's own, as does an empty line; choosing a stage, moves, keys, frames, a picture,
    /// a benchmark or the gallery makes it scripted.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(false, "--debug")]
    [InlineData(false, "--data-dir", "d", "--content", "c")]
    [InlineData(true, "--stage", "3")]
    [InlineData(true, "--moves", "0-1")]
    [InlineData(true, "--keys", "H")]
    [InlineData(true, "--screenshot", "a.png")]
    [InlineData(true, "--frames", "30")]
    [InlineData(true, "--bench-frames", "100")]
    [InlineData(true, "--gallery")]
    [InlineData(true, "--headless", "--stage", "1")]
    public void A_run_that_options_drive_is_told_from_a_player_s(bool scripted, params string[] args)
    {
        var line = CommandLine.Parse(args);
        Assert.Null(line.Error);
        Assert.Equal(scripted, line.IsScripted);
    }

    /// <summary>
    /// Only the presence of an error matters here; wording is checked in the tests below. The rows
    /// cover missing or non-positive values, an option standing where a value belongs (--screenshot
    /// does not swallow --frames as a file name), repeats even with an equal value, and options
    /// without their partner. For example, --bench-frames 100 --stage 4 fails because the
    /// benchmark's default scene is the gallery, while the same stage with --bench-scene game is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--bench-frames", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--content")]
    [InlineData("--fullscreen")]
    [InlineData("--moves")]
    [InlineData("--moves", "--stage", "2")]
    [InlineData("--moves", "")]
    [InlineData("--moves", "0-1,x")]
    [InlineData("--stage", "1", "--stage", "2")]
    [InlineData("--gallery", "--gallery")]
    [InlineData("--content", "a", "--content", "a")]
    [InlineData("--headless", "--moves", "0-1")]
    [InlineData("--gallery-page", "text")]
    [InlineData("--gallery", "--gallery-page", "nope")]
    [InlineData("--gallery", "--gallery-page")]
    [InlineData("--debug", "--debug")]
    [InlineData("--bench-frames", "100", "--bench-scene")]
    [InlineData("--bench-frames", "100", "--bench-scene", "stage")]
    [InlineData("--bench-scene", "game")]
    [InlineData("--bench-moves")]
    [InlineData("--bench-frames", "100", "--bench-moves")]
    [InlineData("--bench-frames", "100", "--bench-scene", "gallery", "--bench-moves")]
    [InlineData("--bench-frames", "100", "--stage", "4")]
    [InlineData("--bench-frames", "100", "--bench-scene", "game", "--stage", "0")]
    [InlineData("--bench-frames", "100", "--bench-scene", "game", "--moves", "1-0")]
    [InlineData("--headless", "--stage", "1", "--bench-frames", "100", "--bench-scene", "game")]
    public void Bad_arguments_are_an_error(params string[] args) => Assert.NotNull(CommandLine.Parse(args).Error);

    /// <summary>
    /// Each row pairs arguments with the complete message. Stage 2147483648 is one past
    /// int.MaxValue and gets the "larger than" wording, as does 99999999999, so overflow is not
    /// reported as a malformed number; 000 has digits but is zero, and is quoted as typed. The deal
    /// code with a line break has six characters, so it passes the length rule and fails on the
    /// character, shown as ? to keep the message on one line.
    /// </summary>
    public static TheoryData<string[], string> Errors => new()
    {
        { ["--stage", "1", "--stage", "2"], "--stage is given twice" },
        { ["--moves"], "--moves needs a value: --moves a-b,c-d,..." },
        { ["--moves", "1-x"], "--moves: \"1-x\" is not a move; write moves as a-b,c-d with tube indices from 0" },
        { ["--headless"], "--headless needs --stage N or --deal ID" },
        { ["--deal", "8-K3F"], "--deal: The deal code \"K3F\" has 3 characters; a code has 6, such as K3F9Q2." },
        { ["--deal", "0"], "--deal: There is no stage 0: stages start at 1." },
        { ["--deal", "8-K3F9\nQ"], "--deal: The deal code \"K3F9?Q\" holds '?', which codes do not use: they are made of 2 to 9 and the letters but I, L and O." },
        { ["--deal", "8-K3F9Q2", "--stage", "8"], "--deal names its own stage: give --stage N or --deal ID, not both" },
        { ["--solve"], "--solve needs --headless" },
        { ["--headless", "--stage", "3", "--solve", "--moves", "0-1"], "--solve prints the solution of the starting board: give it without --moves and --hint" },
        { ["--gallery", "--deal", "3"], "--deal opens the game, not the gallery" },
        { ["--stage", "0"], "--stage needs a positive whole number, not \"0\"" },
        { ["--stage", "-3"], "--stage needs a positive whole number, not \"-3\"" },
        { ["--stage", "x7"], "--stage needs a positive whole number, not \"x7\"" },
        { ["--stage", "2147483648"], "--stage 2147483648 is larger than the largest stage, 2147483647" },
        { ["--stage", "99999999999"], "--stage 99999999999 is larger than the largest stage, 2147483647" },
        { ["--stage", "000"], "--stage needs a positive whole number, not \"000\"" },
    };

    [Fact]
    public void The_largest_stage_is_taken()
    {
        // The accepted side of the limit: one more, 2147483648, is refused in the table above.
        var line = CommandLine.Parse(["--stage", "2147483647"]);
        Assert.Null(line.Error);
        Assert.Equal(int.MaxValue, line.Stage);
    }

    [Fact]
    public void The_help_says_the_command_line_counts_tubes_from_0_where_the_window_counts_from_1()
    {
        // The two leading spaces and the trailing one pick out the option's own row, not a mention
        // in the synopsis. Single also fails if the row is missing or appears twice.
        var moves = CommandLine.Usage.Split('\n').Single(l => l.StartsWith("  --moves ", StringComparison.Ordinal));
        Assert.Contains("tubes from 0", moves, StringComparison.Ordinal);
        Assert.Contains("the tube the window numbers 1 is 0 here", moves, StringComparison.Ordinal);
        var hint = CommandLine.Usage.Split('\n').Single(l => l.StartsWith("  --hint ", StringComparison.Ordinal));
        Assert.Contains("tubes from 0", hint, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_error_says_what_is_wrong(string[] args, string message) => Assert.Equal(message, CommandLine.Parse(args).Error);

    /// <summary>
    /// Help is honoured wherever it stands, even after an unknown option such as --bogus, which
    /// would otherwise be an error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--stage", "3", "-h")]
    [InlineData("--bogus", "--help")]
    public void Help_wins_and_prints_the_usage_with_status_0(params string[] args)
    {
        Assert.True(CommandLine.Parse(args).Help);
        var output = new StringWriter();
        var errors = new StringWriter();

        // The same arguments go through the whole program: the usage belongs on standard output,
        // and the error writer must stay empty even for the --bogus row.
        Assert.Equal(0, Program.Run(args, output, errors));

        Assert.Equal(CommandLine.Usage, output.ToString());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void The_usage_lists_every_option_and_the_window_takes_stage_and_moves()
    {
        var lines = CommandLine.Usage.Split('\n');
        // The names come from the parser's own list, so an option added there without a usage row
        // of its own fails here.
        foreach (string option in CommandLine.OptionNames)
            Assert.Contains(lines, l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        Assert.Contains("-h", CommandLine.Usage, StringComparison.Ordinal);
        // The first line of the usage is the synopsis of the windowed run, which has to offer
        // these three options itself.
        string window = lines[0];
        Assert.Contains("[--stage N]", window, StringComparison.Ordinal);
        Assert.Contains("[--deal ID]", window, StringComparison.Ordinal);
        Assert.Contains("[--moves a-b,c-d,...]", window, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_command_line_exits_2_with_the_reason_and_the_synopsis()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run(["--moves"], output, errors));

        // The reason and the synopsis go to the error writer alone, so a caller reading standard
        // output gets nothing from a refused run.
        Assert.Equal("", output.ToString());
        Assert.StartsWith("FusionTubes: --moves needs a value", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(CommandLine.Synopsis, errors.ToString(), StringComparison.Ordinal);
    }


    /// <summary>
    /// Builds 18 rows: three path options times six impossible values. The expected text differs
    /// only in the option's name and in FILE or DIR.
    /// </summary>
    public static TheoryData<string, string, string> BadPaths()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string option in (string[])["--content", "--data-dir", "--screenshot"])
        {
            string what = option == "--screenshot" ? "FILE" : "DIR";
            data.Add(option, "", $"FusionTubes: {option}: the value is empty; it needs {what}: {option} {what}");
            data.Add(option, " ", $"FusionTubes: {option}: the value is blank; it needs {what}: {option} {what}");
            // A tab is a control character too, yet this value must be called blank: the test for
            // blankness has to come before the one for control characters.
            data.Add(option, "\t \t", $"FusionTubes: {option}: the value is blank; it needs {what}: {option} {what}");
            data.Add(option, "a\0b", $"FusionTubes: {option}: the value holds a control character (U+0000); it needs {what}: {option} {what}");
            // The character is named by its code, not echoed, since a raw line break would split
            // the one-line message.
            data.Add(option, "new\nline", $"FusionTubes: {option}: the value holds a control character (U+000A); it needs {what}: {option} {what}");
            // The length is reported without quoting any of the value.
            data.Add(option, new string('d', 131_000), $"FusionTubes: {option}: the value is 131,000 characters long; a path has at most 4,096; it needs {what}: {option} {what}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void An_empty_blank_or_impossible_path_is_refused_in_one_line_with_status_2(string option, string value, string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run([option, value], output, errors));

        Assert.Equal("", output.ToString());
        Assert.Equal(line, errors.ToString().Split('\n')[0]);
        // Joining the remaining lines restores their line breaks, so this compares everything
        // after the reason exactly: the synopsis, the pointer to --help and nothing more.
        Assert.Equal(CommandLine.Synopsis + "FusionTubes --help lists every option.\n", string.Join('\n', errors.ToString().Split('\n')[1..]));
    }

    /// <summary>
    /// Each row puts 131,000 letters z where they are not valid: as an unknown argument or as some
    /// option's value. In the row starting with 0-1, the first move is good, so the excerpt must
    /// show the bad move alone and count 131,000 characters, not the 131,004 of the whole value.
    /// </summary>
    public static TheoryData<string[]> LongBadValues
    {
        get
        {
            string huge = new('z', 131_000);
            return
            [
                [huge],
                ["--stage", huge],
                ["--frames", huge],
                ["--moves", huge],
                ["--moves", "0-1," + huge],
                ["--keys", huge],
                ["--gallery", "--gallery-page", huge],
                ["--bench-frames", "10", "--bench-scene", huge],
            ];
        }
    }

    [Theory]
    [MemberData(nameof(LongBadValues))]
    public void A_long_bad_value_is_quoted_by_its_start_and_its_length(params string[] args)
    {
        var errors = new StringWriter();

        Assert.Equal(2, Program.Run(args, new StringWriter(), errors));

        string first = errors.ToString().Split('\n')[0];
        Assert.StartsWith("FusionTubes: ", first, StringComparison.Ordinal);
        // The expected excerpt is built from the library's own default length, so changing that
        // length needs no edit here.
        Assert.Contains($"\"{new string('z', Engine.Content.Excerpt.DefaultLength)}…", first, StringComparison.Ordinal);
        Assert.Contains("(131,000 characters)", first, StringComparison.Ordinal);
        // Bounds the whole error text, so the long value cannot slip in after the first line
        // either. The 400 characters have to hold the reason with its excerpt and the pointer to
        // --help.
        Assert.True(errors.ToString().Length < CommandLine.Synopsis.Length + 400, $"{errors.ToString().Length} characters of errors");
    }

    [Fact]
    public void A_data_folder_that_is_or_lies_in_a_file_is_refused_at_once_with_status_2()
    {
        // GetTempFileName creates the file, which gives a path that exists and is not a folder.
        string file = Path.GetTempFileName();
        try
        {
            var errors = new StringWriter();
            // Here the file is the parent of the wanted folder, so the message names both paths.
            Assert.Equal(2, Program.Run(["--headless", "--stage", "1", "--data-dir", Path.Combine(file, "data")], new StringWriter(), errors));
            Assert.Equal($"FusionTubes: --data-dir: \"{file}\" is a file, so the folder \"{Path.Combine(file, "data")}\" cannot be made", errors.ToString().TrimEnd('\n'));

            errors = new StringWriter();
            // Without --headless this asks for a windowed run, so the refusal has to come before
            // any window opens.
            Assert.Equal(2, Program.Run(["--data-dir", file], new StringWriter(), errors));
            // Equality after trimming the line end means this error is a single line without the
            // synopsis.
            Assert.Equal($"FusionTubes: --data-dir: \"{file}\" is a file, not a folder", errors.ToString().TrimEnd('\n'));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Stage 30 is reported for the gallery as well, where no stage can be given. The last row
    /// reverses the order of the options to show that the parser reads them all before judging
    /// whether they fit together.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench-frames", "500" }, "Gallery", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "gallery" }, "Gallery", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "game" }, "Game", 30, false)]
    [InlineData(new[] { "--bench-frames", "500", "--bench-scene", "game", "--stage", "7", "--bench-moves" }, "Game", 7, true)]
    [InlineData(new[] { "--bench-moves", "--stage", "12", "--bench-scene", "game", "--bench-frames", "500" }, "Game", 12, true)]
    public void The_benchmark_runs_the_gallery_by_default_or_the_game_on_stage_30_unless_told(string[] args, string scene, int stage, bool moves)
    {
        var line = CommandLine.Parse(args);
        Assert.Null(line.Error);
        // The scene is compared by its name, which lets the rows give it as plain text.
        Assert.Equal((500, scene, stage, moves), (line.BenchFrames, line.BenchScene.ToString(), line.BenchStage, line.BenchMoves));
    }

    [Fact]
    public void The_usage_names_every_benchmark_option()
    {
        foreach (var option in (string[])["--bench-frames", "--bench-scene", "--bench-moves", "--stage"])
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void No_arguments_is_a_plain_windowed_run()
    {
        var line = CommandLine.Parse([]);
        Assert.Null(line.Error);
        Assert.False(line.Help);
        // Zero stands for a frame count that was not given; it cannot be confused with a typed
        // one, since --frames 0 is an error.
        Assert.Equal((null, 0, 0), (line.ScreenshotPath, line.Frames, line.BenchFrames));
    }
}
