/*
 * Checks where the ad SDK key is taken from, how a bad one is refused, and that neither the log
 * nor the SDK's masked form reveals it. Each test puts a key in the JSON record, the environment
 * variable, both or neither, and only then calls Initialize and runs a few frames before looking
 * at the SDK calls and log entries. The environment variable belongs to the whole process, so the
 * constructor clears it and Dispose puts the earlier value back.
 */
using App.Libs.Ads;
using App.Tests.Scene;
using Engine.Hosting;
using Engine.Logging;
using FusionTubes.Testing;

namespace App.Tests.Services;

/// <summary>The SDK key: from the record or the environment variable, checked before the SDK starts, never written out.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class AdsSdkKeyTests : IDisposable
{
    // 86 characters of the allowed kinds, with both '_' and '-'.
    internal static readonly string GoodKey = string.Concat(Enumerable.Repeat("Ab3_-xYz9Q", 8)) + "K7-m_P";
    /// <summary>
    /// Also 86 characters (82 + 4), but with a different ending from GoodKey, so the last four
    /// shown in the masked form tell which of the two was used.
    /// </summary>
    private static readonly string s_otherGoodKey = new string('Z', 82) + "w9_-";
    private readonly TempWorld _temp = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the value before it is
    /// cleared there.
    /// </summary>
    private readonly string? _environmentBefore = Environment.GetEnvironmentVariable(AdsSdkKey.EnvironmentVariable);

    public AdsSdkKeyTests()
    {
        // A key set on the machine would override the record and decide the outcome of these
        // tests.
        Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, null);
        Host.World.Scenes.Register("Empty", _ => { });
        Host.Start("Empty");
    }

    private HeadlessHost Host => _temp.Host;

    /// <summary>
    /// Writes the text just as given, so a test can also store a value of the wrong type.
    /// </summary>
    private void Record(string json)
    {
        Directory.CreateDirectory(Path.Combine(_temp.ContentDirectory, "Confs"));
        File.WriteAllText(Path.Combine(_temp.ContentDirectory, "Confs", "AdsSdk.json"), json);
    }

    /// <summary>
    /// All three kinds have an identifier, so when ads stay off the key is the reason.
    /// </summary>
    private void Initialize() => AdsHelper.Initialize(new AdUnitIds { Interstitial = "i", FooterBanner = "b", RewardedAd = "r" });

    private IEnumerable<string> Logged => Host.LogSink.Entries.Select(e => e.Message);

    [Fact]
    public void A_well_formed_key_from_the_record_reaches_the_sdk_and_is_shown_only_masked()
    {
        // Eight repeats of ten characters plus six. The bad keys are cut from this one, so their
        // lengths rest on it too.
        Assert.Equal(86, GoodKey.Length);
        Record($$"""{ "SdkKey": "{{GoodKey}}" }""");
        Initialize();
        Host.RunFrames(2);

        Assert.True(AdsHelper.IsReady);
        Assert.True(Host.Ads.KeyWasSet);
        Assert.Equal($"86 characters, ending …{GoodKey[^4..]}", Host.Ads.MaskedKey);
        // Looks for the first 20 characters only, so a key logged in part is caught as well.
        Assert.DoesNotContain(Logged, m => m.Contains(GoodKey[..20], StringComparison.Ordinal));
    }

    [Fact]
    public void The_environment_variable_wins_over_the_record()
    {
        Record($$"""{ "SdkKey": "{{s_otherGoodKey}}" }""");
        Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, GoodKey);
        Initialize();
        Host.RunFrames(2);

        Assert.True(AdsHelper.IsReady);
        Assert.EndsWith(GoodKey[^4..], Host.Ads.MaskedKey, StringComparison.Ordinal);
    }

    // By name, so the runner's list of tests does not print the keys.
    public static TheoryData<string, bool> BadKeys => new()
    {
        { "one short", false },
        { "one long", false },
        { "a character outside the set", false },
        { "a space inside", false },
        { "one short", true }, // the same refusal from the environment, over a good record
        { "a trailing newline", false }, // 85 good characters and a line end: 86 in all
        { "a trailing newline", true },
    };

    /// <summary>
    /// Apart from the short (85) and long (87) keys, each has 86 characters, so the length is right
    /// and only the odd character can cause the refusal. The last case joins 40, a space and 45,
    /// and also takes any unknown name.
    /// </summary>
    private static string BadKey(string name) => name switch
    {
        "one short" => GoodKey[..85],
        "one long" => GoodKey + "x",
        "a character outside the set" => GoodKey[..85] + "+",
        "a trailing newline" => GoodKey[..85] + "\n",
        _ => GoodKey[..40] + " " + GoodKey[..45],
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_malformed_key_is_refused_with_one_warning_that_does_not_repeat_it_and_ads_stay_off(string kind, bool fromEnvironment)
    {
        // When the key goes into the record, its line end is written as a JSON escape; a raw one
        // would make the JSON invalid and test an unreadable record instead.
        string key = BadKey(kind);
        if (fromEnvironment)
        {
            // The good record is there to show that a bad environment key is refused outright,
            // with no fall back to the record.
            Record($$"""{ "SdkKey": "{{GoodKey}}" }""");
            Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, key);
        }
        else Record($$"""{ "SdkKey": "{{key.Replace("\n", "\\n", StringComparison.Ordinal)}}" }""");
        Initialize();
        Host.RunFrames(5);

        Assert.True(AdsHelper.IsOff);
        Assert.False(AdsHelper.IsReady);
        Assert.DoesNotContain(Host.Ads.Calls, c => c.Name == "Start");
        Assert.False(Host.Ads.KeyWasSet);
        var warning = Assert.Single(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains($"{key.Length} characters", warning.Message, StringComparison.Ordinal);
        Assert.Contains(fromEnvironment ? AdsSdkKey.EnvironmentVariable : AdsSdkKey.ResourcePath, warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(key[..12], warning.Message, StringComparison.Ordinal);
        bool ran = false;
        // With ads off a show still runs its callback, so the game goes on.
        Assert.False(AdsHelper.ShowInterstitial(() => ran = true));
        Assert.True(ran);
    }

    [Fact]
    public void An_unreadable_key_record_is_refused_without_quoting_what_it_holds()
    {
        // A number where a string is expected makes reading the record fail, before the key's form
        // can be checked.
        Record("""{ "SdkKey": 91827364554637281 }""");
        Initialize();
        Host.RunFrames(3);

        Assert.True(AdsHelper.IsOff);
        var warning = Assert.Single(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("SdkKey", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("91827364554637281", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_key_the_sdk_starts_keyless_and_an_information_line_says_so()
    {
        Initialize();
        Host.RunFrames(2);

        Assert.True(AdsHelper.IsReady);
        Assert.False(Host.Ads.KeyWasSet);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("without a key", StringComparison.Ordinal));
        // Having no key is an accepted setup, so it must not raise a warning.
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    public void Dispose()
    {
        // A null here removes the variable, so one that was not set before is unset again.
        Environment.SetEnvironmentVariable(AdsSdkKey.EnvironmentVariable, _environmentBefore);
        _temp.Dispose();
    }
}
