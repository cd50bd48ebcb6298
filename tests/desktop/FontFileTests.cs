/*
 * Checks what font loading does with a read-only file, with files that are missing, too short or
 * full of zeros, and with a pattern that no file serves. The tests give FontSlot or FontLibrary a
 * locate function of their own, which decides the file behind each pattern, and read the result
 * from a MemoryLogSink. FontWarnings holds what is reported before a log is attached and passes it
 * on when one arrives, so a test may attach the log late.
 */
using Engine.Logging;
using Engine.Rendering;
using FusionTubes.Testing;

namespace Engine.Desktop.Tests;

/// <summary>Font files the player may only read, and files that cannot serve at all.</summary>
public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each has its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fusion-fonts").FullName;

    [SkippableFact]
    public void A_font_file_the_player_may_only_read_loads_without_a_warning()
    {
        // Root opens any file for writing, so only an ordinary user meets the refusal this guards against.
        Requirement.Need(!OperatingSystem.IsWindows(), "file modes are a Unix matter");
        Requirement.Need(!Environment.IsPrivilegedProcess, "running as root, which file modes do not bind: this test needs an ordinary user");
        var system = FontLocator.Find("sans");
        Requirement.Need(system is not null, "no installed font serves \"sans\"");
        string copy = Path.Combine(_dir, "ReadOnly" + Path.GetExtension(system!.Value.Path));
        File.Copy(system.Value.Path, copy);
        SetMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var (log, warnings) = Warnings();

        // The lookup answers with the installed font's own record and changes only the path, so a
        // failure here would come from the file's mode and not from the choice of font.
        using var slot = new FontSlot("sans", preloadAscii: true, _ => system.Value with { Path = copy }, warnings);

        Assert.True(slot.HasFace);
        Assert.True(slot.Measure("Tubes", 64) > 0);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Each row stops at a different stage: -1 writes no file, 5 bytes fail the length check, and
    /// 4096 zero bytes are long enough to reach the font loader.
    /// </summary>
    public static TheoryData<string, int, string> UnusableFiles => new()
    {
        { "missing", -1, "the file is missing" },
        { "short", 5, "too short for a font" },
        { "zeros", 4096, "the font loader could not read it" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_font_file_that_cannot_serve_gives_one_warning_naming_the_file_and_the_reason(string name, int bytes, string reason)
    {
        string path = Path.Combine(_dir, name + ".ttf");
        if (bytes >= 0) File.WriteAllBytes(path, new byte[bytes]);
        var log = new MemoryLogSink();
        var logger = new Log();
        logger.AddSink(log);

        // Every face, Latin and Japanese, upright and bold, is served by the same broken file.
        using var fonts = new FontLibrary(_ => new FontFile(path, 0));
        fonts.AttachLog(logger);
        // Read for its effect: the value is known only after the faces have been searched, so the
        // broken file has been tried by the time this line ends.
        _ = fonts.UsableFaces;
        // Asking for a character afterwards gives the library another occasion to complain, which
        // must not add a second warning.
        fonts.Slot(FontFace.Japanese, FontStyle.Regular).Require("色");
        fonts.Slot(FontFace.Japanese, FontStyle.Bold).Require("色");

        // Four faces met the same bad path, yet one entry is allowed: a repeated report of the
        // same file is dropped.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains($"\"{path}\"", entry.Message, StringComparison.Ordinal);
        Assert.Contains(reason, entry.Message, StringComparison.Ordinal);
        Assert.Equal(0, fonts.UsableFaces);
    }

    [Fact]
    public void A_pattern_no_file_serves_is_reported_once_by_name_when_the_log_arrives()
    {
        var (log, warnings) = Warnings(attach: false);
        using var first = new FontSlot("sans:lang=xx", preloadAscii: true, _ => null, warnings);
        // The second slot differs only in its preloading, so both report the same pattern and the
        // two reports must become one.
        using var second = new FontSlot("sans:lang=xx", preloadAscii: false, _ => null, warnings);

        Assert.False(first.HasFace);
        Assert.False(second.HasFace);
        Assert.Empty(log.Entries);
        var logger = new Log();
        logger.AddSink(log);
        // Attaching must deliver the held warning by itself, as nothing is looked up between here
        // and the check.
        warnings.Attach(logger);

        var entry = Assert.Single(log.Entries);
        Assert.Contains("\"sans:lang=xx\"", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_faces_are_searched_one_after_another_bold_first_for_the_curtains_title()
    {
        var searches = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int running = 0;
        bool overlapped = false;
        FontFile? Locate(string pattern)
        {
            // Increment returns the new count, so a value above 1 means another search is still
            // inside this function. The flag is only ever raised, so one overlap is remembered to
            // the end.
            overlapped |= Interlocked.Increment(ref running) > 1;
            Thread.Sleep(20); // long enough for a search started alongside to show itself
            searches.Enqueue(pattern);
            Interlocked.Decrement(ref running);
            return null;
        }

        using var fonts = new FontLibrary(Locate);
        Assert.Equal(0, fonts.UsableFaces);

        Assert.False(overlapped);
        // The queue keeps the order of the calls: Latin bold, Latin regular, Japanese regular,
        // Japanese bold.
        Assert.Equal(["sans:bold", "sans", "sans:lang=ja", "sans:lang=ja:bold"], searches);
    }

    /// <summary>
    /// With attach false the warnings have no log yet, and the caller must connect the returned
    /// sink through a Log of its own.
    /// </summary>
    private static (MemoryLogSink Sink, FontWarnings Warnings) Warnings(bool attach = true)
    {
        var sink = new MemoryLogSink();
        var warnings = new FontWarnings();
        if (!attach) return (sink, warnings);
        var log = new Log();
        log.AddSink(sink);
        warnings.Attach(log);
        return (sink, warnings);
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        // File.SetUnixFileMode throws on Windows, so there the call does nothing and Dispose can
        // use it on every system.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public void Dispose()
    {
        foreach (var file in Directory.EnumerateFiles(_dir)) SetMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }
}
