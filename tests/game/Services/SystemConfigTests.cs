/*
 * Covers SystemConfigRepository, which loads a JSON record once for each world and keeps it, and
 * AttributionHelper, which starts the attribution SDK with the token it is given. Both are static
 * and work on the current world, so each test calls MakeCurrent before using them, and writes its
 * record before the first Load. Warnings and printed configurations are searched for the token,
 * which must not appear in them.
 */
using App.Libs.Attribution;
using App.SystemConfigs;
using App.Tests.Scene;
using Engine.Attribution;
using Engine.Logging;
using FusionTubes.Testing;

namespace App.Tests.Services;

/// <summary>The system configuration record, read once and kept, and the attribution start it feeds.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SystemConfigTests : IDisposable
{
    private const string Token = "attr-token-4f9c2a71";
    private readonly TempWorld _temp = new();

    private string RecordPath => Path.Combine(_temp.ContentDirectory, "Confs", "SystemConfig_Android.json");

    private void Record(string json)
    {
        // Does nothing when the directory exists, so a test can write its record a second time.
        Directory.CreateDirectory(Path.GetDirectoryName(RecordPath)!);
        File.WriteAllText(RecordPath, json);
    }

    private static string Full(string token) =>
        $$"""{ "AttributionAppToken": "{{token}}", "PrivacyPolicyTextPath": "Texts/P", "TermOfServiceTextPath": "Texts/T", "ContactFormURL": "https://example.org/contact" }""";

    [Fact]
    public void Load_reads_the_four_fields_once_and_returns_the_same_record_on_every_call()
    {
        Record(Full(Token));
        _temp.World.MakeCurrent();
        var first = SystemConfigRepository.Load();
        Assert.Equal((Token, "Texts/P", "Texts/T", "https://example.org/contact"),
            (first.AttributionAppToken, first.PrivacyPolicyTextPath, first.TermOfServiceTextPath, first.ContactFormURL));

        // A change on disk is not read again: the record is loaded once per run.
        Record(Full("changed"));
        // With the resource cache emptied, a second read would find the changed file, so getting
        // the old record back shows that the repository itself keeps it.
        _temp.World.Resources.ClearCache();
        // Compares references: an equal copy would not do.
        Assert.Same(first, SystemConfigRepository.Load());
        Assert.Equal(Token, SystemConfigRepository.Load().AttributionAppToken);
    }

    [Fact]
    public void Each_world_reads_its_own_record()
    {
        Record(Full(Token));
        _temp.World.MakeCurrent();
        var mine = SystemConfigRepository.Load();
        // This world has no record, so an empty token shows that the first world's record is not
        // handed to it.
        using var other = new TempWorld();
        other.World.MakeCurrent();
        Assert.Equal("", SystemConfigRepository.Load().AttributionAppToken);
        _temp.World.MakeCurrent();
        // Going back to the first world gives the very same object, so loading in another world
        // neither replaced nor dropped it.
        Assert.Same(mine, SystemConfigRepository.Load());
    }

    [Fact]
    public void A_missing_record_is_empty_with_an_information_line()
    {
        _temp.World.MakeCurrent();
        var config = SystemConfigRepository.Load();
        Assert.Equal(("", "", "", ""), (config.AttributionAppToken, config.PrivacyPolicyTextPath, config.TermOfServiceTextPath, config.ContactFormURL));
        // A missing record is allowed, so nothing above information level may be logged, unlike
        // the unreadable record in the next test.
        Assert.DoesNotContain(_temp.Host.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_warned_about_by_field_without_its_value()
    {
        // The token is a number where text is expected. Load does not throw but gives an empty
        // token, and the warning names the field without its value.
        Record("""{ "AttributionAppToken": 55501234987, "PrivacyPolicyTextPath": "" }""");
        _temp.World.MakeCurrent();
        Assert.Equal("", SystemConfigRepository.Load().AttributionAppToken);
        var warning = Assert.Single(_temp.Host.LogSink.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("AttributionAppToken", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("55501234987", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Attribution_starts_for_production_with_its_own_logging_suppressed()
    {
        _temp.World.MakeCurrent();
        AttributionHelper.Start(Token);
        var start = Assert.Single(_temp.Host.Attribution.Starts);
        Assert.Equal((Token, AttributionEnvironment.Production, AttributionLogLevel.Suppress), (start.AppToken, start.Environment, start.LogLevel));
        Assert.DoesNotContain(Token, start.ToString(), StringComparison.Ordinal); // a configuration printed by mistake keeps the secret
        // The record that holds the token must hide it when printed too, not only the start
        // configuration built from it.
        Assert.DoesNotContain(Token, SystemConfigFrom(Token).ToString(), StringComparison.Ordinal);
        Assert.Empty(_temp.Host.LogSink.Entries);
    }

    [Fact]
    public void An_empty_token_skips_the_start_with_one_information_line()
    {
        _temp.World.MakeCurrent();
        AttributionHelper.Start("");
        // Nothing reaches the SDK, and the single line logged is information, since running
        // without a token is allowed.
        Assert.False(_temp.Host.Attribution.Started);
        var line = Assert.Single(_temp.Host.LogSink.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
    }

    private static SystemConfig SystemConfigFrom(string token) => new() { AttributionAppToken = token };

    public void Dispose() => _temp.Dispose();
}
