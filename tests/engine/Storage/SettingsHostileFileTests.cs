/*
 * Checks how a SettingsStore opens, reports and recovers from settings files that are damaged,
 * edited by hand, written by a later version, replaced by something other than a regular file, or
 * barred by file modes. A test puts content at FilePath, opens a store through Open, then looks at
 * the values read, LoadProblem or SaveProblem, and the warnings gathered in the shared sink. Many
 * go on to save and open a second store on the same path, which shows what really reached the
 * disk. Damaged content must also survive byte for byte in a copy beside the file, which
 * AssertKeptBeside checks. The order of steps matters: the file, link or mode has to be in place
 * before the store is constructed, because the constructor does the loading.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Engine.Logging;
using Engine.Storage;
using FusionTubes.Testing;

namespace Engine.Tests.Storage;

/// <summary>
/// The things Make can put at the settings path. A new member needs a case in Make and a row in
/// SpecialFiles: the switch in Make has no default, so a member without a case would leave nothing
/// at the path.
/// </summary>
public enum SpecialFile
{
    Pipe,
    Folder,
    DanglingLink,
    /// <summary>
    /// Points at a sound settings file, so a store that followed the link would load a believable
    /// StageNo of 99 rather than fail.
    /// </summary>
    LinkOutOfTheFolder,
    LinkToDevZero,
    LinkLoop,
    Empty,
    TooLarge,
}

/// <summary>What a damaged, hostile or hand-edited settings file costs: the damaged entry alone, or nothing, and never the start.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SettingsHostileFileTests : IDisposable
{
    /// <summary>
    /// Intact neighbours written on either side of the damaged entry, so that a reader which stops
    /// at the damage loses After, and one which throws the whole file away loses both. They are
    /// bare members without outer braces, to be spliced into the entries object. The tests read
    /// them with a default of -1, which neither 0 nor 0.5 can be mistaken for.
    /// </summary>
    private const string Before = "\"Settings.Vibration\": {\"int\": 0}";
    private const string After = "\"MasterVolume.Se\": {\"float\": 0.5}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the directory, log and sink
    /// are not shared between cases.
    /// </summary>
    private readonly ScratchDirectory _scratch = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public SettingsHostileFileTests()
    {
        // The sink has to be attached before a store is opened, since the load warnings are logged
        // while the constructor runs.
        _log.AddSink(_sink);
        FilePath = _scratch.Combine("settings.json");
    }

    private string FilePath { get; }

    public void Dispose() => _scratch.Dispose();

    /// <summary>One entry of an otherwise sound file, damaged in one way; the name the warning must give.</summary>
    public static TheoryData<string, byte[], string> DamagedEntries => new()
    {
        { "invalid UTF-8 in the name", Bytes("\"GameData.St", [0xC3, 0x28], "geNo\": {\"int\": 3}"), "GameData.St\\xC3(geNo" },
        { "invalid UTF-8 in a string", Bytes("\"GameData.Pets\": {\"string\": \"1", [0xFF], "4\"}"), "GameData.Pets" },
        { "a lone surrogate escape", Utf8("\"GameData.Pets\": {\"string\": \"\\ud800\"}"), "GameData.Pets" },
        { "a reversed surrogate pair", Utf8("\"GameData.Pets\": {\"string\": \"\\udc00\\ud800\"}"), "GameData.Pets" },
        { "an unknown escape", Utf8("\"GameData.Pets\": {\"string\": \"\\q\"}"), "GameData.Pets" },
        { "a raw control character", Utf8("\"GameData.Pets\": {\"string\": \"a\u0001b\"}"), "GameData.Pets" },
        { "a fraction for an int", Utf8("\"GameData.StageNo\": {\"int\": 7.0}"), "GameData.StageNo" },
        { "an exponent for an int", Utf8("\"GameData.StageNo\": {\"int\": 1e3}"), "GameData.StageNo" },
        { "an int out of range", Utf8("\"GameData.StageNo\": {\"int\": 99999999999}"), "GameData.StageNo" },
        { "a leading zero", Utf8("\"GameData.StageNo\": {\"int\": 07}"), "GameData.StageNo" },
        { "a float out of range", Utf8("\"GameData.StageNo\": {\"float\": 1e40}"), "GameData.StageNo" },
        { "a string holding a number", Utf8("\"GameData.StageNo\": {\"string\": 7}"), "GameData.StageNo" },
        { "a bare word", Utf8("\"GameData.StageNo\": {\"int\": seven}"), "GameData.StageNo" },
        { "an unknown type", Utf8("\"GameData.StageNo\": {\"bool\": true}"), "GameData.StageNo" },
        { "two types", Utf8("\"GameData.StageNo\": {\"int\": 1, \"string\": \"1\"}"), "GameData.StageNo" },
        { "no type", Utf8("\"GameData.StageNo\": {}"), "GameData.StageNo" },
        { "a bare value", Utf8("\"GameData.StageNo\": 3"), "GameData.StageNo" },
        { "nesting deeper than 64", Utf8("\"GameData.StageNo\": {\"int\": " + new string('[', 100) + new string(']', 100) + "}"), "GameData.StageNo" },
        { "nesting 100,000 deep", Utf8("\"GameData.StageNo\": {\"int\": " + new string('[', 100_000) + new string(']', 100_000) + "}"), "GameData.StageNo" },
        { "nesting that never closes", Utf8("\"GameData.StageNo\": {\"int\": [[[[{\"a\": [1,"), "GameData.StageNo" },
        { "a value cut short", Utf8("\"GameData.StageNo\": {\"int\": 3"), "GameData.StageNo" },
        { "no colon", Utf8("\"GameData.StageNo\" {\"int\": 3}"), "GameData.StageNo" },
    };

    /// <summary>
    /// The entry is spliced in as raw bytes, because some rows are not valid UTF-8. In the first
    /// row the bytes C3 28 break the name: C3 starts a two-byte sequence that 28 cannot continue,
    /// so the warning shows C3 as the text \xC3 and keeps 28 as the ordinary character "(", giving
    /// GameData.St\xC3(geNo.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_costs_that_entry_alone_with_one_warning_naming_it(string what, byte[] entry, string warnedName)
    {
        // Doubled braces in the interpolated strings stand for one brace each, so the head ends in
        // "entries": { and Before, and the tail is a comma, After and two closing braces. For the
        // row that never closes its nesting, After therefore follows inside brackets still open,
        // and the reader must find it there all the same.
        byte[] content = [.. Utf8($"{{\"version\": 1, \"entries\": {{{Before}, "), .. entry, .. Utf8($", {After}}}}}")];
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Equal(0, store.GetInt("Settings.Vibration", -1));
        Assert.Equal(0.5f, store.GetFloat("MasterVolume.Se", -1f));
        // Both names are checked in every row, whichever of them the row damages, so that one body
        // serves the whole table.
        Assert.False(store.HasKey("GameData.StageNo"), what);
        Assert.False(store.HasKey("GameData.Pets"), what);
        // The quotes around the name make the match exact: a warning that gave a longer or shorter
        // name would not count. Assert.Single with a filter also fails on a second warning for the
        // same entry.
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{warnedName}\"", StringComparison.Ordinal));
        Assert.Equal(SettingsProblemKind.Damaged, store.LoadProblem?.Kind);
        // One lost entry even where the damage is wide, such as 100,000 open brackets or two types
        // in one entry: the count is of entries, not of errors met.
        Assert.Equal(1, store.LoadProblem!.LostEntries);
        AssertKeptBeside(content, store.LoadProblem.CopyPath);

        // Repaired at once: the next start reads the intact entries without a word.
        _sink.Clear();
        // The test does not save between the two opens, so a clean second load proves that the
        // first open rewrote the file itself. The sink was cleared just before, so the check that
        // it is empty speaks of this load alone.
        var next = Open();
        Assert.Equal(0, next.GetInt("Settings.Vibration", -1));
        Assert.Equal(0.5f, next.GetFloat("MasterVolume.Se", -1f));
        Assert.Null(next.LoadProblem);
        Assert.Empty(_sink.Entries);
    }

    /// <summary>Damage to the file around the entries; the entries that must still read.</summary>
    public static TheoryData<string, string, string[]> DamagedFiles => new()
    {
        { "cut in the middle of an entry", """{"version":1,"entries":{"Settings.Vibration":{"int":0},"GameData.StageNo":{"int":3""", ["Settings.Vibration"] },
        { "cut after an entry", """{"version":1,"entries":{"Settings.Vibration":{"int":0},"MasterVolume.Se":{"float":0.5}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "binary garbage", "\0\u00ff\u0013\u0037(", [] },
        { "an array at the top", "[1,2,3]", [] },
        { "no version", """{"entries":{"Settings.Vibration":{"int":0},"MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "a version that is no number", """{"version":"one","entries":{"Settings.Vibration":{"int":0},"MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "entries in an array", """{"version":1,"entries":[{"x":1}],"Settings.Vibration":{"int":0}}""", ["Settings.Vibration"] },
        { "a damaged member name before the entries", """{"version":1,"ver#ion":,"entries":{"Settings.Vibration":{"int":0},"MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "the entries' name damaged", """{"version":1,"entrie#":{"Settings.Vibration":{"int":0},"MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "no opening brace", "\"version\":1,\"entries\":{\"Settings.Vibration\":{\"int\":0},\"MasterVolume.Se\":{\"float\":0.5}}}", ["Settings.Vibration", "MasterVolume.Se"] },
        { "a missing comma", """{"version":1,"entries":{"Settings.Vibration":{"int":0} "MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "a stray quote between entries", """{"version":1,"entries":{"Settings.Vibration":{"int":0}, ""MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
        { "a comment that never ends", """{"version":1,"entries":{"Settings.Vibration":{"int":0}, /* "MasterVolume.Se":{"float":0.5}}}""", ["Settings.Vibration", "MasterVolume.Se"] },
    };

    /// <summary>
    /// The kept names are the entries that must be found wherever they stand. With "entries in an
    /// array", Settings.Vibration lies outside the entries member and still counts; with the
    /// comment that never ends, MasterVolume.Se is read from behind the comment mark.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_entry_the_reader_can_find_and_is_kept_beside(string what, string content, string[] kept)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        foreach (string key in kept)
        {
            Assert.True(store.HasKey(key), $"{what}: {key}");
        }

        // The loop proves that the expected keys are present; this count proves that the other of
        // the two is absent. In the row cut in the middle of an entry, kept has one name, so
        // finding MasterVolume.Se as well would give 2 and fail.
        Assert.Equal(kept.Length, new[] { "Settings.Vibration", "MasterVolume.Se" }.Count(store.HasKey));
        Assert.Equal(SettingsProblemKind.Damaged, store.LoadProblem?.Kind);
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FilePath, StringComparison.Ordinal));
        AssertKeptBeside(Encoding.UTF8.GetBytes(content), store.LoadProblem!.CopyPath);
    }

    /// <summary>
    /// Strict JSON allows neither comments nor commas before a closing brace, and the file also
    /// starts with the UTF-8 byte order mark EF BB BF. The store has to take these in silence, for
    /// a warning here would also mean a copy and a rewrite of a file that someone keeps by hand.
    /// </summary>
    [Fact]
    public void What_a_person_editing_by_hand_leaves_reads_without_a_warning()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Utf8("""
            // my settings
            {
              "version": 1, /* the format */
              "entries": {
                "GameData.StageNo": { "int": 12, },  // where I am
                "MasterVolume.Se": { "float": 0.25 },
                "GameData.Pets": { "string": "a /* not a comment */ b // nor this" },
              },
            }
            """)]);

        var store = Open();

        Assert.Equal(12, store.GetInt("GameData.StageNo"));
        Assert.Equal(0.25f, store.GetFloat("MasterVolume.Se"));
        // Comment marks inside a string are part of its value; a reader that stripped comments
        // before parsing would cut this text short.
        Assert.Equal("a /* not a comment */ b // nor this", store.GetString("GameData.Pets"));
        Assert.Empty(_sink.Entries);
        Assert.Null(store.LoadProblem);
        // Tolerated syntax is no change to save: a store left dirty here would write the file anew
        // at the next save, and the person's comments would be lost.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// The file is well formed, so nothing is wrong until the game asks for the entry as a type it
    /// does not have. LoadProblem is null after the open and becomes Damaged through GetInt, so
    /// code that shows load problems must not look at it just once, straight after opening.
    /// </summary>
    [Fact]
    public void An_entry_of_another_type_than_the_game_reads_costs_that_entry_with_one_warning_and_the_file_is_kept_before_it_is_saved_over()
    {
        string content = """{"version":1,"entries":{"GameData.StageNo":{"string":"7"},"Settings.Vibration":{"int":0}}}""";
        File.WriteAllText(FilePath, content);
        var store = Open();
        Assert.Null(store.LoadProblem);

        // The string "7" is not converted: the default 1 comes back. The second, identical read is
        // there to show that the warning is not repeated.
        Assert.Equal(1, store.GetInt("GameData.StageNo", 1));
        Assert.Equal(1, store.GetInt("GameData.StageNo", 1));

        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"GameData.StageNo\"", StringComparison.Ordinal));
        Assert.Equal(SettingsProblemKind.Damaged, store.LoadProblem?.Kind);
        store.SetInt("GameData.StageNo", 2);
        Assert.True(store.TrySave());
        // By now the file has been saved over, so the original bytes can come from the copy alone.
        AssertKeptBeside(Encoding.UTF8.GetBytes(content), store.LoadProblem!.CopyPath);
        Assert.Equal(0, Open().GetInt("Settings.Vibration", -1));
    }

    /// <summary>
    /// Version 3 stands above the version 1 that the store writes. Its unknown members, such as
    /// written-by and the set type, must not stop the known entries from loading.
    /// </summary>
    [Fact]
    public void A_file_of_a_later_version_is_read_for_the_entries_known_and_kept_before_it_is_first_saved_over()
    {
        string content = """
            {"version": 3, "written-by": {"build": [1, 2]},
             "entries": {"GameData.StageNo": {"int": 40}, "Play.Trophies": {"set": [1, 2]}, "MasterVolume.Se": {"float": 0.5}}}
            """;
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(40, store.GetInt("GameData.StageNo"));
        Assert.Equal(0.5f, store.GetFloat("MasterVolume.Se"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("later version", StringComparison.Ordinal));
        // Unlike a damaged file, this one is left as it was by the open; copying and rewriting
        // wait until there is something to save.
        Assert.Equal(content, File.ReadAllText(FilePath));

        store.SetInt("GameData.StageNo", 41);
        Assert.True(store.TrySave());

        // The copy carries the file's version in its name, here version-3, rather than the corrupt
        // mark of a damaged file.
        string copy = Assert.Single(Directory.GetFiles(_scratch.Path, "settings.json.version-3-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Equal(41, Open().GetInt("GameData.StageNo"));
        store.SetInt("GameData.StageNo", 42);
        Assert.True(store.TrySave());
        // The second save finds the store's own output at the path, so there is nothing more to
        // preserve and the number of copies stays at one.
        Assert.Single(Directory.GetFiles(_scratch.Path, "settings.json.version-3-*"));
    }

    /// <summary>
    /// Pairs each kind with a piece of the reason the store must give. The link to /dev/zero
    /// expects the words about the data folder, not those about a device: what the reason names is
    /// where the target lies, not what it is.
    /// </summary>
    public static TheoryData<SpecialFile, string> SpecialFiles => new()
    {
        { SpecialFile.Pipe, "a pipe or device" },
        { SpecialFile.Folder, "a folder" },
        { SpecialFile.DanglingLink, "does not exist" },
        { SpecialFile.LinkOutOfTheFolder, "outside the game's data folder" },
        { SpecialFile.LinkToDevZero, "outside the game's data folder" },
        { SpecialFile.LinkLoop, "cannot be followed" },
        { SpecialFile.Empty, "empty" },
        { SpecialFile.TooLarge, "MiB" },
    };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_special_file_in_the_place_of_the_settings_is_refused_at_once_with_the_reason_moved_aside_and_saves_work(SpecialFile kind, string reason)
    {
        Requirement.Need(!OperatingSystem.IsWindows() || kind is SpecialFile.Folder or SpecialFile.Empty or SpecialFile.TooLarge, "pipes and links are made the Unix way here");
        // Sits in the temp directory under a name of its own, outside the folder that holds the
        // settings file, so the test has to delete it itself in the finally block.
        string outside = Path.Combine(Path.GetTempPath(), "fusiontubes-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, """{"version":1,"entries":{"GameData.StageNo":{"int":99}}}""");
        try
        {
            Make(kind, outside);

            // A pipe that the store opened would block it until a writer came: the test is that writer, late.
            Task<SettingsStore> opening = Task.Run(Open);
            // WhenAny returns whichever task ends first, so a store that hangs gives the delay
            // after 30 seconds instead of stalling the whole run.
            if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
            {
                // Opening the writing end and closing it at once releases a reader stuck in its
                // open, so the background task can end before the test reports the failure.
                using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("opening the store blocked on the pipe");
            }

            // The task has ended by now; awaiting it hands over the store, or rethrows what the
            // constructor threw.
            var store = await opening;

            Assert.Equal(SettingsProblemKind.Unusable, store.LoadProblem?.Kind);
            Assert.Contains(reason, store.LoadProblem!.Reason, StringComparison.Ordinal);
            Assert.False(store.HasKey("GameData.StageNo"));
            string aside = store.LoadProblem.CopyPath!;
            // What was moved may be a pipe, a folder or a link, so three probes are needed.
            // LinkTarget is read from the link itself and is set even if the target is missing or
            // the link leads back to itself.
            Assert.True(File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null, "nothing was moved aside");
            Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason, StringComparison.Ordinal) && e.Message.Contains(aside, StringComparison.Ordinal));

            store.SetInt("GameData.StageNo", 5);
            Assert.True(store.TrySave());
            Assert.Equal(5, Open().GetInt("GameData.StageNo"));
            // Were the link still at the path and written through, the save of 5 would have landed
            // here; the 99 shows that the target was left alone.
            Assert.Equal("""{"version":1,"entries":{"GameData.StageNo":{"int":99}}}""", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_link_to_a_file_inside_the_folder_is_read()
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "links are made the Unix way here");
        File.WriteAllText(_scratch.Combine("mine.json"), """{"version":1,"entries":{"GameData.StageNo":{"int":8}}}""");
        // A relative target is resolved against the directory of the link, not the working
        // directory, so this names the file written just above.
        File.CreateSymbolicLink(FilePath, "mine.json");

        var store = Open();

        Assert.Equal(8, store.GetInt("GameData.StageNo"));
        Assert.Null(store.LoadProblem);
    }

    /// <summary>
    /// Renaming a file on Unix needs write permission on its folder, not on the file, so a file
    /// without mode bits can still be moved aside and the path freed for the next save.
    /// </summary>
    [SkippableFact]
    public void A_file_the_player_may_not_read_is_moved_aside_with_the_reason()
    {
        NeedOrdinaryUser();
        File.WriteAllText(FilePath, """{"version":1,"entries":{"GameData.StageNo":{"int":8}}}""");
        File.SetUnixFileMode(FilePath, UnixFileMode.None);

        var store = Open();

        Assert.Equal(SettingsProblemKind.Unusable, store.LoadProblem?.Kind);
        Assert.Contains("could not be read", store.LoadProblem!.Reason, StringComparison.Ordinal);
        Assert.NotNull(store.LoadProblem.CopyPath);
        store.SetInt("GameData.StageNo", 2);
        Assert.True(store.TrySave());
    }

    /// <summary>
    /// Without write permission on the folder no file can be created or renamed in it, though
    /// existing ones can still be read. The store is opened first, while the folder is still
    /// writable.
    /// </summary>
    [SkippableFact]
    public void A_save_into_a_read_only_folder_fails_with_the_reason_keeps_the_changes_and_succeeds_once_it_can()
    {
        NeedOrdinaryUser();
        File.WriteAllText(FilePath, """{"version":1,"entries":{"GameData.StageNo":{"int":8}}}""");
        var store = Open();
        File.SetUnixFileMode(_scratch.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            store.SetInt("GameData.StageNo", 9);
            Assert.False(store.TrySave());
            SettingsProblem first = store.SaveProblem!;
            Assert.Equal(SettingsProblemKind.NotSaved, first.Kind);
            Assert.Contains("denied", first.Reason, StringComparison.OrdinalIgnoreCase);
            Assert.False(store.TrySave());
            // The same object, not an equal one: a repeated failure does not replace the problem,
            // so a caller can compare references to tell a new problem from one it has already
            // shown.
            Assert.Same(first, store.SaveProblem);
            Assert.Equal(9, store.GetInt("GameData.StageNo"));
        }
        finally
        {
            // Write permission must come back even after a failed assertion, or the files in the
            // scratch directory could not be deleted. The retry below needs it too.
            File.SetUnixFileMode(_scratch.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // No value is set again before this retry, so it succeeds with 9 on disk only if the
        // failed saves left the change pending.
        Assert.True(store.TrySave());
        Assert.Null(store.SaveProblem);
        Assert.Equal(9, Open().GetInt("GameData.StageNo"));
    }

    /// <summary>
    /// The damaged entry is the int 7.5. Opening would normally make a copy and rewrite the file,
    /// but the folder allows neither, so CopyPath stays null and the file must keep its content,
    /// being the sole record of the damaged entry.
    /// </summary>
    [SkippableFact]
    public void A_damaged_file_in_a_read_only_folder_is_never_saved_over()
    {
        NeedOrdinaryUser();
        string content = """{"version":1,"entries":{"GameData.StageNo":{"int":8},"Settings.Sound":{"int":7.5}}}""";
        File.WriteAllText(FilePath, content);
        File.SetUnixFileMode(_scratch.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        SettingsStore store;
        try
        {
            store = Open();
            Assert.Equal(8, store.GetInt("GameData.StageNo"));
            Assert.Equal(SettingsProblemKind.Damaged, store.LoadProblem?.Kind);
            Assert.Null(store.LoadProblem!.CopyPath);
            // Set by the open itself, as no save has been asked for yet: the repair it tried could
            // not be written.
            Assert.Equal(SettingsProblemKind.NotSaved, store.SaveProblem?.Kind);
            Assert.Equal(content, File.ReadAllText(FilePath));
        }
        finally
        {
            File.SetUnixFileMode(_scratch.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // One call now does both steps that the open could not: it makes the copy, whose path then
        // appears in LoadProblem, and saves.
        Assert.True(store.TrySave());
        AssertKeptBeside(Encoding.UTF8.GetBytes(content), store.LoadProblem!.CopyPath);
    }

    /// <summary>
    /// To be called first in tests that rely on file modes. Root passes permission checks whatever
    /// the mode, so the refusals those tests wait for would not come.
    /// </summary>
    private static void NeedOrdinaryUser()
    {
        Requirement.Need(!OperatingSystem.IsWindows(), "file modes are a Unix matter");
        Requirement.Need(!Environment.IsPrivilegedProcess, "running as root, which file modes do not bind: this test needs an ordinary user");
    }

    /// <summary>
    /// Builds the given kind at FilePath, which must not exist yet. The outside path is used for
    /// LinkOutOfTheFolder alone.
    /// </summary>
    private void Make(SpecialFile kind, string outside)
    {
        switch (kind)
        {
            case SpecialFile.Pipe:
                // The mode is octal 600, read and write for the owner, which the late writer in
                // the test needs as well. mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(FilePath, 0b110_000_000));
                break;
            case SpecialFile.Folder:
                Directory.CreateDirectory(FilePath);
                // Makes the folder non-empty, so that it cannot be got out of the way by a plain
                // delete, which refuses a folder with content.
                File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
                break;
            case SpecialFile.DanglingLink:
                // The missing target is inside the scratch directory, so that the link is refused
                // for its absence and not for lying outside.
                File.CreateSymbolicLink(FilePath, _scratch.Combine("gone.json"));
                break;
            case SpecialFile.LinkOutOfTheFolder:
                File.CreateSymbolicLink(FilePath, outside);
                break;
            case SpecialFile.LinkToDevZero:
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case SpecialFile.LinkLoop:
                // The link names itself, the shortest loop there is.
                File.CreateSymbolicLink(FilePath, FilePath);
                break;
            case SpecialFile.Empty:
                File.WriteAllBytes(FilePath, []);
                break;
            case SpecialFile.TooLarge:
                using (var stream = File.Create(FilePath))
                {
                    // Sets a length of 5,242,880 bytes without writing any data, so the case stays
                    // quick.
                    stream.SetLength(5L * 1024 * 1024);
                }

                break;
        }
    }

    private SettingsStore Open() => new(FilePath, _log);

    /// <summary>
    /// Accepts a name ending in .corrupt-, 14 digits and perhaps a hyphen with a number, and
    /// compares bytes rather than text, since decoding would hide a change to invalid UTF-8.
    /// </summary>
    private void AssertKeptBeside(byte[] content, string? copyPath)
    {
        Assert.NotNull(copyPath);
        Assert.Matches(@"settings\.json\.corrupt-\d{14}(-\d+)?$", copyPath);
        Assert.Equal(content, File.ReadAllBytes(copyPath));
    }

    /// <summary>
    /// A real lone surrogate in a C# string would be encoded as the replacement character, so the
    /// rows about surrogates spell the escape out as plain ASCII text, a backslash followed by
    /// ud800.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Puts raw bytes between two encoded texts, for sequences such as a lone FF that no string can
    /// be encoded to.
    /// </summary>
    private static byte[] Bytes(string head, byte[] middle, string tail) => [.. Utf8(head), .. middle, .. Utf8(tail)];

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
