/*
 * Checks the ordinary contract of SettingsStore: typed values survive a save and a reload, the
 * file has a fixed JSON shape, and a failed save loses nothing. Tests set values through one
 * store, save, and read them through a second one built by Open on the same path, so that a value
 * kept just in memory cannot pass for a saved one. Where a failure or the amount of writing
 * matters, Open is given a ScriptedFileWriter, whose switches make writes or renames fail and
 * whose counter shows whether the disk was touched. Set and ReadsDefault let the type tests run
 * one body over the stored types.
 */
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// Set and ReadsDefault treat whatever is neither Int nor Float as a string, so a member added here
/// would silently be tested as String until both have a case for it.
/// </summary>
public enum StoredType
{
    Int,
    Float,
    String,
}

public sealed class SettingsStoreTests : IDisposable
{
    private readonly ScratchDirectory _scratch = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public SettingsStoreTests()
    {
        _log.AddSink(_sink);
        FilePath = _scratch.Combine("settings.json");
    }

    private string FilePath { get; }

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Values that a careless text format would change: a third, which needs enough digits;
    /// negative zero, which loses its sign; the smallest and largest magnitudes; and NaN and the
    /// infinities, for which JSON has no number. 16777217 is 2^24 + 1, which a float cannot hold,
    /// so the row really carries 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_reads_back_bit_for_bit_from_a_fresh_store(float value)
    {
        var store = Open();
        store.SetFloat("MasterVolume.Se", value);
        store.Save();

        // The default 42 is not among the rows, so an entry that was lost or refused on loading
        // shows up as a wrong value.
        float reloaded = Open().GetFloat("MasterVolume.Se", 42f);

        // Bits are compared because float equality is too loose here: 0 and -0 are equal as
        // numbers but differ in the sign bit.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded));
    }

    /// <summary>
    /// Keys are free text, so quotes, spaces and letters outside ASCII have to be escaped or
    /// encoded in names as well as in values. The string "0" must also come back as a string and
    /// not turn into an int.
    /// </summary>
    [Fact]
    public void Integers_strings_and_odd_keys_survive_a_save_and_a_fresh_store()
    {
        var store = Open();
        store.SetInt("GameData.StageNo", 3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("GameData.Pets", "0");
        store.SetString("empty", "");
        store.SetString("awkward", "quote \" backslash \\ newline \n nul \0 kana カ emoji 🧪");
        store.SetInt("ключ with spaces / and \"quotes\"", 7);
        Assert.True(store.TrySave());

        var reloaded = Open();

        Assert.Equal(3, reloaded.GetInt("GameData.StageNo"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("max"));
        Assert.Equal("0", reloaded.GetString("GameData.Pets", "default"));
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.Equal("quote \" backslash \\ newline \n nul \0 kana カ emoji 🧪", reloaded.GetString("awkward"));
        Assert.Equal(7, reloaded.GetInt("ключ with spaces / and \"quotes\""));
        // Loading fills the store without counting as a change.
        Assert.False(reloaded.IsDirty);
    }

    /// <summary>
    /// NaN is written as a string under the float type, and the unknown member after the entries is
    /// passed over without a warning, so a file with extra members still loads.
    /// </summary>
    [Fact]
    public void A_hand_written_file_in_the_documented_format_loads()
    {
        File.WriteAllText(FilePath, """
            {
              "version": 1,
              "entries": {
                "GameData.StageNo": { "int": 12 },
                "MasterVolume.Se": { "float": 0.7 },
                "MasterVolume.Bgm": { "float": "NaN" },
                "GameData.Pets": { "string": "1,4" }
              },
              "written-by": "a later build"
            }
            """);

        var store = Open();

        Assert.Equal(12, store.GetInt("GameData.StageNo"));
        Assert.Equal(0.7f, store.GetFloat("MasterVolume.Se"));
        Assert.True(float.IsNaN(store.GetFloat("MasterVolume.Bgm")));
        Assert.Equal("1,4", store.GetString("GameData.Pets"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Reads the file with JsonDocument instead of a second store. A store that wrote and read the
    /// same wrong shape would pass the reload tests, but not this one; JsonDocument by default also
    /// rejects comments and trailing commas.
    /// </summary>
    [Fact]
    public void A_saved_file_has_the_documented_shape()
    {
        var store = Open();
        store.SetInt("GameData.StageNo", 3);
        store.SetFloat("MasterVolume.Se", 0.5f);
        store.Save();

        using JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(FilePath));

        Assert.Equal(1, saved.RootElement.GetProperty("version").GetInt32());
        JsonElement entries = saved.RootElement.GetProperty("entries");
        Assert.Equal(3, entries.GetProperty("GameData.StageNo").GetProperty("int").GetInt32());
        Assert.Equal(0.5f, entries.GetProperty("MasterVolume.Se").GetProperty("float").GetSingle());
    }

    /// <summary>
    /// The six rows are the three stored types, each read as the other two. The stored values are
    /// 5, 5f and "5", so a store that converted between types would return 5 in some form instead
    /// of the default.
    /// </summary>
    [Theory]
    [InlineData(StoredType.Int, StoredType.Float)]
    [InlineData(StoredType.Int, StoredType.String)]
    [InlineData(StoredType.Float, StoredType.Int)]
    [InlineData(StoredType.Float, StoredType.String)]
    [InlineData(StoredType.String, StoredType.Int)]
    [InlineData(StoredType.String, StoredType.Float)]
    public void Reading_a_key_as_another_type_gives_the_default(StoredType stored, StoredType read)
    {
        var store = Open();
        Set(store, "key", stored);

        Assert.True(ReadsDefault(store, "key", read));
        store.Save();
        // Asked again of a fresh store, because the type must be recorded in the file too: 5f
        // written as a bare 5 could come back as an int.
        Assert.True(ReadsDefault(Open(), "key", read));
    }

    /// <summary>
    /// The first type must read as missing and the second as present; either check alone would miss
    /// a store that keeps one value per type under the same key.
    /// </summary>
    [Theory]
    [InlineData(StoredType.Int, StoredType.Float)]
    [InlineData(StoredType.Float, StoredType.String)]
    [InlineData(StoredType.String, StoredType.Int)]
    public void Setting_another_type_replaces_the_old_value_and_its_type(StoredType first, StoredType second)
    {
        var store = Open();
        Set(store, "key", first);

        Set(store, "key", second);

        Assert.True(ReadsDefault(store, "key", first));
        Assert.False(ReadsDefault(store, "key", second));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_keys_and_the_removal_is_saved()
    {
        var store = Open();
        Assert.False(store.HasKey("GameData.Score"));
        store.SetInt("GameData.Score", 10);
        store.SetString("GameData.Pets", "3");
        store.SetFloat("MasterVolume.Bgm", 0.2f);
        Assert.True(store.HasKey("GameData.Score"));

        store.DeleteKey("GameData.Score");
        // Deleting a key that was never set must pass quietly.
        store.DeleteKey("never.set");
        store.Save();

        var reloaded = Open();
        Assert.False(reloaded.HasKey("GameData.Score"));
        Assert.Equal(-1, reloaded.GetInt("GameData.Score", -1));
        Assert.True(reloaded.HasKey("GameData.Pets"));

        // Two keys are left at this point, and both are looked for afterwards, so removing just
        // one of them would be noticed.
        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(Open().HasKey("GameData.Pets"));
        Assert.False(Open().HasKey("MasterVolume.Bgm"));
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_a_clean_store_does_not_write()
    {
        var writer = new ScriptedFileWriter();
        var store = Open(writer);
        Assert.False(store.IsDirty);

        store.SetInt("GameData.StageNo", 2);
        Assert.True(store.IsDirty);
        Assert.True(store.TrySave());
        Assert.False(store.IsDirty);
        // The count is taken after the first save, so the comparison below shows that saving a
        // clean store does not reach the writer at all, yet still returns true.
        int operationsAfterSave = writer.Operations;

        store.SetInt("GameData.StageNo", 2);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        Assert.True(store.TrySave());
        Assert.Equal(operationsAfterSave, writer.Operations);

        store.SetFloat("f", 0f);
        store.Save();
        // 0 and -0 compare as equal, so a store that looked for changes with == would stay clean
        // and lose the sign. This is the same rule as the bit-for-bit reload of -0.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Saving_creates_missing_directories()
    {
        // The test creates neither a nor b, so the save has to make two levels of folders before
        // it can write.
        string nested = _scratch.Combine("a", "b", "settings.json");
        var store = new SettingsStore(nested, _log);
        store.SetInt("k", 1);

        Assert.True(store.TrySave());
        Assert.Equal(1, new SettingsStore(nested, _log).GetInt("k"));
    }

    /// <summary>
    /// True makes the writing of the new content fail, false the rename that puts it in place.
    /// Between them the rows cover both steps of a save, and the old file must come through either
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_that_fails_midway_keeps_the_old_file_keeps_the_store_dirty_and_can_be_retried(bool failWhileWriting)
    {
        var first = Open();
        first.SetInt("GameData.StageNo", 4);
        first.Save();
        byte[] before = File.ReadAllBytes(FilePath);

        var writer = new ScriptedFileWriter();
        var store = Open(writer);
        store.SetInt("GameData.StageNo", 5);
        store.SetString("GameData.Pets", "a longer value so the new file is larger than the old one");
        // The switches are set after the store is open, so that the failure hits the save and not
        // the load.
        writer.FailWritesHalfway = failWhileWriting;
        writer.FailRenames = !failWhileWriting;

        Assert.False(store.TrySave());
        // Save returns nothing and must not throw on the same failure that TrySave reports as
        // false.
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(4, Open().GetInt("GameData.StageNo"));
        // The unfinished temporary file must be cleaned up, also when it was written whole and
        // only the rename failed.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.True(store.IsDirty);
        Assert.True(_sink.Contains(LogLevel.Error, FilePath));

        writer.FailWritesHalfway = false;
        writer.FailRenames = false;
        // Nothing is set again, so the 5 found on disk afterwards comes from the change that the
        // failed saves kept pending.
        Assert.True(store.TrySave());
        Assert.False(store.IsDirty);
        Assert.Equal(5, Open().GetInt("GameData.StageNo"));
    }

    /// <summary>
    /// Opening alone puts the damaged content aside, without a save. The two opens follow each
    /// other closely, so the names must differ even if they are made in the same moment.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_moved_aside()
    {
        File.WriteAllText(FilePath, "first damage");
        _ = Open();
        File.WriteAllText(FilePath, "second damage");
        _ = Open();

        // The contents are sorted because GetFiles promises no order.
        Assert.Equal(
            ["first damage", "second damage"],
            AsideFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        File.WriteAllText(FilePath, "damaged");
        // Renames must fail from the start, since the store tries to move the damaged file while
        // it is being opened.
        var writer = new ScriptedFileWriter { FailRenames = true };

        var store = Open(writer);
        store.SetInt("GameData.StageNo", 9);

        // Opening goes on from defaults, so it warns; the save that cannot be made is the error.
        Assert.True(_sink.Contains(LogLevel.Warning, FilePath));
        // Known before a save is tried: the file that could not be moved blocks the path, and
        // SaveProblem says so at once.
        Assert.Equal(SettingsProblemKind.NotSaved, store.SaveProblem?.Kind);
        Assert.False(store.TrySave());
        Assert.True(_sink.Contains(LogLevel.Error, FilePath));
        Assert.Equal("damaged", File.ReadAllText(FilePath));
        Assert.True(store.IsDirty);

        writer.FailRenames = false;
        // The retry first moves the damaged file aside and then writes the new one; in the other
        // order the text "damaged" would be gone.
        Assert.True(store.TrySave());
        Assert.Equal("damaged", File.ReadAllText(Assert.Single(AsideFiles())));
        Assert.Equal(9, Open().GetInt("GameData.StageNo"));
    }

    /// <summary>
    /// Without a writer the store is given null and does real file work, which the tests use to
    /// check what a scripted store left on disk.
    /// </summary>
    private SettingsStore Open(IFileWriter? writer = null) => new(FilePath, _log, writer);

    private string[] AsideFiles() => Directory.GetFiles(_scratch.Path, "settings.json.corrupt-*");

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Stores a five in the form the type asks for. The value has to differ from the defaults in
    /// ReadsDefault, or a successful read would look like a missing one.
    /// </summary>
    private static void Set(SettingsStore store, string key, StoredType kind)
    {
        switch (kind)
        {
            case StoredType.Int:
                store.SetInt(key, 5);
                break;
            case StoredType.Float:
                store.SetFloat(key, 5f);
                break;
            default:
                store.SetString(key, "5");
                break;
        }
    }

    /// <summary>
    /// True when the getter gives back the default passed in, that is, when the store has no value
    /// of this type under the key. With 5 stored as an int, Int reads 5 rather than -7 and gives
    /// false, while Float gets its -7 back and gives true.
    /// </summary>
    private static bool ReadsDefault(SettingsStore store, string key, StoredType kind) => kind switch
    {
        StoredType.Int => store.GetInt(key, -7) == -7,
        StoredType.Float => store.GetFloat(key, -7f) == -7f,
        _ => store.GetString(key, "default") == "default",
    };
}
