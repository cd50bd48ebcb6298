/*
 * Exercises the log's fan-out to its sinks: each test builds its own log, attaches one or more
 * sinks, writes through it and reads back what the in-memory sinks recorded. The in-memory sink
 * keeps level and message as pairs, so a test can compare content and order together. A sink that
 * throws and a helper that raises a nested exception supply the failures. No state is shared
 * between tests.
 */
using System.Diagnostics;
using Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("sink is broken");
    }

    [Fact]
    public void Each_line_reaches_every_sink_with_its_level_in_order()
    {
        var log = new Log();
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        log.AddSink(first);
        log.AddSink(second);

        log.Info("one");
        log.Warning("two");
        log.Error("three");

        (LogLevel, string)[] expected = [(LogLevel.Info, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three")];
        Assert.Equal(expected, first.Entries);
        Assert.Equal(expected, second.Entries);
    }

    [Fact]
    public void A_removed_sink_receives_nothing_more_while_the_others_still_do()
    {
        var log = new Log();
        var kept = new MemoryLogSink();
        var removed = new MemoryLogSink();
        log.AddSink(kept);
        log.AddSink(removed);

        log.RemoveSink(removed);
        // This sink was never added. Removing it must neither throw nor take out another sink of
        // the same type, which the single entry in the kept sink shows.
        log.RemoveSink(new MemoryLogSink());
        log.Info("after");

        Assert.Empty(removed.Entries);
        Assert.Single(kept.Entries);
    }

    [Fact]
    public void Exception_is_one_error_entry_with_context_type_message_stack_and_inner_cause()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Exception caught;
        try
        {
            // The exception has to be really thrown: one only constructed has no stack trace, and
            // the method name looked for below comes from that trace.
            ThrowNested();
            // Tells the compiler that the try block can't end normally, so that the variable
            // counts as assigned after the catch. Should the helper ever return, this exception
            // isn't caught here and fails the test.
            throw new UnreachableException();
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        log.Exception(caught, "loading stage");

        (LogLevel level, string message) = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("loading stage: System.InvalidOperationException: outer failure", message, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowNested), message, StringComparison.Ordinal);
        Assert.Contains("System.FormatException: inner failure", message, StringComparison.Ordinal);
    }

    [Fact]
    public void Exception_without_context_starts_with_the_exception_type()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        log.Exception(new TimeoutException("too slow"));

        Assert.StartsWith("System.TimeoutException: too slow", Assert.Single(sink.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_sink_neither_reaches_the_caller_nor_starves_later_sinks()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        // Added before the recording sink, so that the failure comes first and the later sink
        // shows whether delivery went on.
        log.AddSink(new ThrowingSink());
        log.AddSink(sink);

        log.Error("still delivered");

        Assert.True(sink.Contains(LogLevel.Error, "still delivered"));
    }

    [Fact]
    public void Lines_written_from_many_threads_are_all_kept()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        Parallel.For(0, 2000, i => log.Info($"line {i}"));

        // Parallel.For returns only when all its iterations are done, but they run in no fixed
        // order. Sorting both sides compares the lines as a set with duplicates, so a lost line
        // and a doubled one both fail.
        Assert.Equal(
            Enumerable.Range(0, 2000).Select(i => $"line {i}").Order(StringComparer.Ordinal),
            sink.Entries.Select(e => e.Message).Order(StringComparer.Ordinal));
    }

    private static void ThrowNested()
    {
        try
        {
            throw new FormatException("inner failure");
        }
        catch (FormatException inner)
        {
            throw new InvalidOperationException("outer failure", inner);
        }
    }
}
