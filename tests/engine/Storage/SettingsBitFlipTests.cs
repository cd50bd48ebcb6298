/*
 * Damages a serialized sample file one bit at a time and checks what can still be read from it.
 * The first test hands each damaged copy straight to the parser. The second writes it to disk and
 * opens it twice through the store, so that the repaired file is what gets judged. Both first work
 * out which bytes belong to which entry, and then demand the entries that the flipped bit lies
 * outside of. Those ranges come from searching the serialized text, so they depend on its exact
 * layout.
 */
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Every single-bit flip of a saved settings file: the reader never throws, its work stays linear in the
/// file's length (so no flip can make it spin), and every entry whose bytes the flip did not touch reads
/// back exactly, whatever the flip did to the text around it.
/// </summary>
public sealed class SettingsBitFlipTests(ITestOutputHelper output)
{
    /// <summary>The reader tries an entry at most this many times per byte of text (trials after damage included).</summary>
    private const int StepsPerByte = 2;

    /// <summary>
    /// The values are picked to be awkward: a NaN, the smallest integer, whole numbers stored both
    /// as integer and as float, and a string with a quote, a backslash, braces and characters of
    /// several bytes. Both tests and the range search go through this table, so a new entry is
    /// covered by adding it here.
    /// </summary>
    internal static readonly Dictionary<string, SettingValue> Sample = new(StringComparer.Ordinal)
    {
        ["GameData.StageNo"] = SettingValue.Of(137),
        ["Settings.Vibration"] = SettingValue.Of(0),
        ["Settings.Sound"] = SettingValue.Of(1),
        ["MasterVolume.Bgm"] = SettingValue.Of(1f),
        ["MasterVolume.Se"] = SettingValue.Of(0.7f),
        ["MasterVolume.Voice"] = SettingValue.Of(float.NaN),
        ["MasterVolume.Mute"] = SettingValue.Of(1),
        ["GameData.Pets"] = SettingValue.Of("1,4"),
        ["GameData.GrantedSkinFlags"] = SettingValue.Of("quote \" back\\slash {}, カ 🧪"),
        ["GameData.NumCoins"] = SettingValue.Of(int.MinValue),
        ["Play.HighestStage"] = SettingValue.Of(140),
        ["Play.BestMoves.5"] = SettingValue.Of(4),
        ["Play.BestMoves.30"] = SettingValue.Of(17),
        ["Confirmation.PrivacyPolicy"] = SettingValue.Of(1),
    };

    [Fact]
    public void Every_single_bit_flip_keeps_every_entry_it_did_not_touch()
    {
        byte[] original = SettingsFile.Serialize(Sample);
        var ranges = EntryRanges(original);
        int cases = 0, crashes = 0, runaway = 0, intact = 0, kept = 0, touched = 0;
        var failures = new List<string>();

        for (int bit = 0; bit < original.Length * 8; bit++)
        {
            byte[] flipped = (byte[])original.Clone();
            // The byte is the bit's number divided by 8 and the remainder picks the bit within it:
            // number 19 flips the bit of value 8 in byte 2. The copy is fresh each time, so flips
            // never add up.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            cases++;
            SettingsReadResult read;
            try
            {
                read = SettingsFile.Parse(flipped);
            }
            catch (Exception e)
            {
                // A crash leaves nothing to compare, so its entries aren't counted as intact. The
                // two totals could then still agree; it's the recorded failure that fails the
                // test.
                crashes++;
                failures.Add($"byte {bit / 8} bit {bit % 8}: {e.GetType().Name} {e.Message}");
                continue;
            }

            // For a file of 600 bytes the limit is 1202 steps. Counting steps rather than time
            // gives the same verdict on slow and fast machines.
            if (read.Steps > StepsPerByte * (flipped.Length + 1))
            {
                runaway++;
                failures.Add($"byte {bit / 8} bit {bit % 8}: {read.Steps} steps");
            }

            foreach ((string key, (int start, int end)) in ranges)
            {
                // Both ends belong to the entry. A flip inside may change its name or value, or
                // lose it, so nothing is asked of that entry.
                if (bit / 8 >= start && bit / 8 <= end)
                {
                    touched++;
                    continue;
                }

                intact++;
                // The sample holds a NaN, which the == operator calls unequal even to itself, so
                // values are compared by their own method.
                if (read.Entries.TryGetValue(key, out SettingValue value) && value.SameAs(Sample[key]))
                {
                    kept++;
                }
                else if (failures.Count < 20)
                {
                    // Lost entries are listed only while the list is short, to keep the message
                    // readable. The totals still count each one.
                    failures.Add($"byte {bit / 8} bit {bit % 8} ('{(char)original[bit / 8]}'): lost \"{key}\"");
                }
            }
        }

        output.WriteLine($"{original.Length} bytes, {cases} flips: {crashes} crashed, {runaway} ran away; {intact} intact entries, {kept} kept ({100.0 * kept / intact:F2}%); {touched} touched");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(intact, kept);
        // Guards against passing on next to nothing: 4000 flips need a sample file of more than
        // 500 bytes.
        Assert.True(cases > 4000, $"only {cases} flips");
    }

    [Fact]
    public void Every_single_bit_flip_opens_through_the_store_and_the_repaired_file_keeps_the_intact_entries()
    {
        byte[] original = SettingsFile.Serialize(Sample);
        var ranges = EntryRanges(original);
        using var scratch = new ScratchDirectory();
        var log = new Log();
        var writer = new UnflushedFileWriter();
        int intact = 0, keptAfterRepair = 0;
        var failures = new List<string>();

        for (int bit = 0; bit < original.Length * 8; bit++)
        {
            // A folder for each flip keeps its settings file and the copies set aside apart from
            // those of other flips, so the search for a kept copy can't find another flip's.
            string folder = scratch.Combine(bit.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "settings.json");
            byte[] flipped = (byte[])original.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(path, flipped);

            // Opened only for its effect on disk: the constructor reads the damaged file and
            // repairs it. The second store then sees just what the first one left there, not what
            // it held in memory.
            _ = new SettingsStore(path, log, writer);
            var reopened = new SettingsStore(path, log, writer);

            foreach ((string key, (int start, int end)) in ranges)
            {
                if (bit / 8 >= start && bit / 8 <= end)
                {
                    continue;
                }

                intact++;
                if (Reads(reopened, key, Sample[key]))
                {
                    keptAfterRepair++;
                }
                else if (failures.Count < 20)
                {
                    failures.Add($"byte {bit / 8} bit {bit % 8}: \"{key}\" not in the repaired file");
                }
            }

            // The flipped file itself is kept beside, byte for byte, whenever the store rewrote it.
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(flipped)
                && !Directory.GetFiles(folder, "settings.json.*-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(flipped)))
            {
                failures.Add($"byte {bit / 8} bit {bit % 8}: the damaged file was not kept");
            }

            // Removed at once, so that thousands of folders don't pile up until the scratch
            // directory is disposed.
            Directory.Delete(folder, recursive: true);
        }

        output.WriteLine($"through the store: {intact} intact entries, {keptAfterRepair} kept after the repair");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(intact, keptAfterRepair);
    }

    /// <summary>
    /// Each default differs from the expected value, so a store that falls back to it is found out:
    /// for 137 the default is -138. Floats are compared by their bits, which lets the NaN match
    /// itself. The string default is a text that no sample entry holds.
    /// </summary>
    private static bool Reads(SettingsStore store, string key, SettingValue expected) => expected.Kind switch
    {
        SettingKind.Int => store.HasKey(key) && store.GetInt(key, ~expected.Int) == expected.Int,
        SettingKind.Float => store.HasKey(key) && BitConverter.SingleToInt32Bits(store.GetFloat(key, 42f)) == BitConverter.SingleToInt32Bits(expected.Float),
        _ => store.GetString(key, "\0absent") == expected.String,
    };

    /// <summary>Each entry's bytes as written: from the opening quote of its name to the brace that closes it.</summary>
    internal static Dictionary<string, (int Start, int End)> EntryRanges(byte[] file)
    {
        string text = Encoding.UTF8.GetString(file);
        var ranges = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (string key in Sample.Keys)
        {
            // The quotes are part of the search text, so a name can't match as the beginning or
            // end of a longer one.
            string name = JsonSerializer.Serialize(key);
            int at = text.IndexOf(name + ": {", StringComparison.Ordinal);
            Assert.True(at >= 0, key);
            // The search text is six characters long, so adding five lands on the brace itself. A
            // brace inside a string value can't match, as JSON doesn't allow a raw line break
            // within a string.
            int close = text.IndexOf("\n    }", at, StringComparison.Ordinal) + "\n    }".Length - 1;
            // Positions in the text count UTF-16 units, but the flips count bytes: カ is one unit
            // and three bytes. Measuring the text in front of each position gives its byte offset.
            ranges[key] = (Encoding.UTF8.GetByteCount(text.AsSpan(0, at)), Encoding.UTF8.GetByteCount(text.AsSpan(0, close)));
        }

        return ranges;
    }

    /// <summary>Real files, without waiting for the device: thousands of opens in one test.</summary>
    private sealed class UnflushedFileWriter : IFileWriter
    {
        public void WriteAllBytesDurably(string path, ReadOnlySpan<byte> bytes) => File.WriteAllBytes(path, bytes.ToArray());

        /// <summary>
        /// The settings file already exists when a repaired one takes its place, so the move has to
        /// be allowed to overwrite it.
        /// </summary>
        public void Replace(string tempPath, string destinationPath) => File.Move(tempPath, destinationPath, overwrite: true);
    }
}
