/*
 * Checks the console, memory and file sinks by writing to each directly, without a log in between.
 * The console sink writes into a string writer and the memory sink is read through its own
 * members. The file sink works in a scratch directory that is removed after each test, and its
 * files are read back through one shared helper that can open them while the sink still holds
 * them. The file tests cover creating, appending, recovering from a bad path, rolling over at a
 * size cap, cutting long messages and use after dispose.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Tests.Storage;

namespace Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "[info] ready")]
    [InlineData(LogLevel.Warning, "[warn] ready")]
    [InlineData(LogLevel.Error, "[error] ready")]
    public void Each_line_carries_the_prefix_of_its_level(LogLevel level, string expected)
    {
        using var output = new StringWriter();
        var sink = new ConsoleLogSink(output);

        sink.Write(level, "ready");

        Assert.Equal(expected + Environment.NewLine, output.ToString());
    }
}

public sealed class MemoryLogSinkTests
{
    [Fact]
    public void Contains_matches_a_fragment_only_at_the_given_level()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Warning, "settings file was moved aside");

        Assert.True(sink.Contains(LogLevel.Warning, "moved aside"));
        Assert.False(sink.Contains(LogLevel.Error, "moved aside"));
        // The fragment is matched with its case: the same words with capitals aren't found.
        Assert.False(sink.Contains(LogLevel.Warning, "Moved Aside"));
    }

    [Fact]
    public void Entries_is_a_snapshot_and_Clear_empties_the_sink()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Info, "first");
        IReadOnlyList<(LogLevel Level, string Message)> before = sink.Entries;

        sink.Write(LogLevel.Info, "second");
        sink.Clear();

        // The list was taken after one write, so neither the second write nor the clearing may
        // show in it.
        Assert.Equal([(LogLevel.Info, "first")], before);
        Assert.Empty(sink.Entries);
        Assert.False(sink.Contains(LogLevel.Info, "first"));
    }
}

public sealed class FileLogSinkTests
{
    [Fact]
    public void Lines_are_flushed_with_a_utc_timestamp_and_level_into_a_created_directory()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.Combine("logs", "nested", "game.log");
        using var sink = new FileLogSink(path);
        // The log's timestamp stops at milliseconds, so it can lie slightly before a clock reading
        // taken just ahead of the write: .1237 is written as .123. A second of slack on either
        // side absorbs that.
        DateTime before = DateTime.UtcNow.AddSeconds(-1);

        sink.Write(LogLevel.Info, "booted");
        sink.Write(LogLevel.Error, "stage missing");

        // Read while the sink is still open: each line must already be on disk.
        string[] lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [info] booted", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [error] stage missing", lines[1], StringComparison.Ordinal);
        // The stamp is all text up to the first space. The quoted Z in the format is a plain
        // letter to the parser and says nothing of the zone, so the styles must state that the
        // time is UTC and keep it so.
        DateTime stamp = DateTime.ParseExact(
            lines[0][..lines[0].IndexOf(' ', StringComparison.Ordinal)],
            "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
            CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void A_new_sink_appends_to_an_existing_log()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.Combine("game.log");
        using (var first = new FileLogSink(path))
        {
            first.Write(LogLevel.Info, "first run");
        }

        using (var second = new FileLogSink(path))
        {
            second.Write(LogLevel.Info, "second run");
        }

        string[] lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("second run", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_path_drops_lines_without_throwing_and_logging_resumes_once_it_is_writable()
    {
        using var scratch = new ScratchDirectory();
        // A regular file where the log's directory should be: no user, root included, can write below it.
        string blocker = scratch.WriteFile("blocker", "not a directory");
        string path = Path.Combine(blocker, "game.log");
        // With no delay between attempts, the second write may try to open the file at once. A
        // longer delay could drop that line too.
        using var sink = new FileLogSink(path, retryDelay: TimeSpan.Zero);

        sink.Write(LogLevel.Error, "lost");
        // Frees the name, so that the sink can create a directory there on its next attempt. The
        // first line isn't kept for later: just the second is found in the file.
        File.Delete(blocker);
        sink.Write(LogLevel.Info, "recovered");

        string line = Assert.Single(ReadShared(path));
        Assert.EndsWith("[info] recovered", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_log_becomes_the_previous_one_and_a_fresh_file_begins_so_two_files_at_most_are_kept()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.Combine("game.log");
        // Each line below takes about 88 bytes: 24 of timestamp, 8 around the level, 55 of message
        // and the line break. Four lines make 352 bytes, still under the cap, and the fifth brings
        // the file to about 440. Forty lines thus fill several files in turn.
        using var sink = new FileLogSink(path, TimeSpan.Zero, maxBytes: 400);

        for (int i = 0; i < 40; i++)
        {
            sink.Write(LogLevel.Info, FormattableString.Invariant($"line {i:00} of the run, long enough to fill the cap quickly"));
        }

        Assert.Equal(scratch.Combine("game.1.log"), sink.PreviousFilePath);
        // The directory listing comes in no promised order, so the names are sorted. Ordinally the
        // digit comes before the letter, which puts the previous file first.
        Assert.Equal(["game.1.log", "game.log"], Directory.GetFiles(scratch.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A file may pass the cap by the one line that reaches it, never by more.
        Assert.InRange(new FileInfo(path).Length, 1, 500);
        // The lower bound shows that a file is set aside only once it has reached the cap, not
        // when the next line would pass it.
        Assert.InRange(new FileInfo(sink.PreviousFilePath).Length, 400, 500);
        string[] current = ReadShared(path);
        string[] previous = ReadShared(sink.PreviousFilePath);
        Assert.EndsWith("line 39 of the run, long enough to fill the cap quickly", current[^1], StringComparison.Ordinal);
        // The previous file holds the lines just before the current ones: nothing between them is lost.
        int last = int.Parse(previous[^1].Split("line ")[1][..2], CultureInfo.InvariantCulture);
        // The two digits after "line " are the line's number. With five lines to a file the
        // previous one ends at 34 and the current one starts at 35.
        int first = int.Parse(current[0].Split("line ")[1][..2], CultureInfo.InvariantCulture);
        Assert.Equal(last + 1, first);
    }

    [Fact]
    public void A_log_already_over_the_cap_is_set_aside_when_it_is_opened()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.WriteFile("game.log", new string('x', 500) + "\n");
        // An older previous file is already in place, so setting the full log aside has to replace
        // it. The check for the x's below fails if this text survives.
        scratch.WriteFile("game.1.log", "the oldest");
        using var sink = new FileLogSink(path, TimeSpan.Zero, maxBytes: 400);

        sink.Write(LogLevel.Info, "new start");

        Assert.EndsWith("[info] new start", Assert.Single(ReadShared(path)), StringComparison.Ordinal);
        Assert.StartsWith("xxxx", File.ReadAllText(sink.PreviousFilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_longer_than_the_longest_line_is_cut_and_says_its_length()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.Combine("game.log");
        using var sink = new FileLogSink(path);

        sink.Write(LogLevel.Warning, new string('v', 3 * FileLogSink.LongestLine));

        string line = Assert.Single(ReadShared(path));
        // The hundred characters of allowance hold what is added around the cut message: the
        // timestamp, the level and the closing note on its full length.
        Assert.InRange(line.Length, FileLogSink.LongestLine, FileLogSink.LongestLine + 100);
        Assert.EndsWith(FormattableString.Invariant($"… (cut: {3 * FileLogSink.LongestLine} characters in all)"), line, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        using var scratch = new ScratchDirectory();
        string path = scratch.Combine("game.log");
        // No using declaration here, because the dispose is itself a step of the test. It's called
        // again after the late write to show that a second call does no harm.
        var sink = new FileLogSink(path);
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();

        sink.Write(LogLevel.Info, "after");
        sink.Dispose();

        Assert.Single(ReadShared(path));
    }

    private static string[] ReadShared(string path)
    {
        // The sink may still have the file open for writing. On Windows an open that doesn't share
        // write access would then fail, so this one shares reading, writing and deleting. Dropping
        // empty entries removes the blank piece after the last line break.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
