/*
 * Checks the game's sound files for format, length, loudness and clean edges, and against the
 * generator that makes them. The keys of s_lengths drive nearly everything: they name the files
 * expected in the folder and supply the cases of each theory. Clips are parsed by WavClip, which
 * does the level calculations.
 */
using SoundGen;

namespace Tools.Tests.Sounds;

public sealed class SoundClipTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "content", "Sounds");

    // The length each clip is meant to have, in milliseconds.
    private static readonly Dictionary<string, (double Min, double Max)> s_lengths = new(StringComparer.Ordinal)
    {
        ["Select"] = (70, 90),
        ["Deselect"] = (80, 100),
        ["Fusion"] = (230, 270),
        ["DM-CGS-01"] = (40, 60),
        ["Click"] = (100, 140),
        ["Decide"] = (100, 140),
    };

    /// <summary>
    /// A clip added to s_lengths is therefore picked up by every theory here, and also needs its
    /// file and a SoundBank design.
    /// </summary>
    public static TheoryData<string> Names => [.. s_lengths.Keys];

    private static WavClip Load(string name) => WavClip.Read(File.ReadAllBytes(Path.Combine(s_folder, name + ".wav")));

    [Fact]
    public void The_sounds_folder_holds_exactly_the_game_clips()
    {
        // Looks at the top level of the folder only, but at files of any extension.
        var files = Directory.GetFiles(s_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(s_lengths.Keys.Select(n => n + ".wav").Order(StringComparer.Ordinal), files);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_16_bit_mono_pcm_at_44100_hz(string name)
    {
        var clip = Load(name);

        // Format tag 1 is uncompressed PCM. WavClip reads samples as 16-bit whatever the header
        // says, so the other tests' figures rest on this one.
        Assert.Equal((1, 1, 44100, 16), (clip.FormatTag, clip.Channels, clip.SampleRate, clip.BitsPerSample));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_lasts_its_intended_length(string name)
    {
        var (min, max) = s_lengths[name];

        // Both bounds are inclusive.
        Assert.InRange(Load(name).Milliseconds, min, max);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_peaks_below_minus_one_dbfs(string name)
    {
        // -1 dBFS is about 0.891 of full scale, so a sample of 29204 passes and 29205 does not.
        Assert.True(Load(name).PeakDb < -1.0, $"{name} peaks at {Load(name).PeakDb:0.00} dBFS");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_starts_and_ends_at_silence(string name)
    {
        var samples = Load(name).Samples;

        // About -60 dBFS: a larger jump from or to silence is heard as a click.
        Assert.InRange(samples[0], -33, 33);
        Assert.InRange(samples[^1], -33, 33);
    }

    [Fact]
    public void All_clips_are_audible_and_within_two_db_of_each_other()
    {
        // RMS follows the average power of a whole clip, so it is closer to perceived loudness
        // than the peak is.
        var levels = s_lengths.Keys.ToDictionary(n => n, n => Load(n).RmsDb);

        // A wholly silent clip has a level of negative infinity and fails here.
        Assert.All(levels, level => Assert.True(level.Value > -30, $"{level.Key} is nearly silent: {level.Value:0.0} dBFS RMS"));
        // Limiting loudest minus quietest to 2 dB limits every pair at once.
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 2.0, string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:0.00}")));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_generator_reproduces_the_committed_clip(string name)
    {
        // Fails when the bank has no design of that name, or more than one.
        var design = SoundBank.All.Single(d => d.Name == name);

        // Compares whole files, header included.
        Assert.Equal(File.ReadAllBytes(Path.Combine(s_folder, name + ".wav")), ClipMaker.Encode(design));
    }
}
