/*
 * Checks how content files become typed records, and what a caller is told when they cannot. Each
 * test writes files into a scratch directory, opens a headless host whose world reads from there,
 * and asks for the nested Thing type in up to two ways: LoadRecord, which throws a
 * RecordException, and Load, which returns null. The resource path has no extension, so
 * Records/Thing is looked up as Records/Thing.json under the content folder. Later tests cover
 * missing folders, caching and templates that are built from content.
 */
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.SceneGraph;
using Engine.Tests.Storage;

namespace Engine.Tests.Content;

public sealed class RecordLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's files. The hosts
    /// are using locals inside the tests and are therefore closed before Dispose removes their
    /// directory.
    /// </summary>
    private readonly ScratchDirectory _scratch = new();

    public void Dispose() => _scratch.Dispose();

    public static TheoryData<string, string?, string> BrokenRecords => new()
    {
        // text, field, what the problem must say
        { """{ "Kind": "Sideways" }""", "Kind", "is \"Sideways\", which is not a Shape (Records/Thing.json, line 1)." },
        { """{ "Kind": null }""", "Kind", "is null, which is not a Shape" },
        { """{ "Count": "three" }""", "Count", "is \"three\", which is not a whole number" },
        { """{ "Parts": [ { "Kind": "Round" }, { "Kind": 4, "Sizes": [1, "x"] } ] }""", "Parts[1].Sizes[1]", "is \"x\", which is not a whole number" },
        { """{ "Parts": [ null ] }""", "Parts[0]", "is null, which is not a Part" },
        { """{ "Parts": 5 }""", "Parts", "is 5, which is not a list of Part" },
        { "{\n  \"Count\": 3,,\n}", null, "is not valid JSON (Records/Thing.json, line 2): ',' is an invalid start of a property name" },
        { "[1, 2, 3]", null, "holds a list, not a Thing record (Records/Thing.json, line 1)." },
        { "null", null, "holds null, not a Thing record" },
        { "", null, "is not valid JSON (Records/Thing.json, line 1)" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_names_its_field_the_value_found_and_the_file_and_line(string text, string? field, string problem)
    {
        _scratch.WriteFile("content/Records/Thing.json", text);
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });

        var error = Assert.Throws<RecordException>(() => host.World.Resources.LoadRecord<Thing>("Records/Thing"));

        // Comparing a tuple checks the fault and the field path together, and a null field must
        // match as null.
        Assert.Equal((RecordFault.Invalid, field), (error.Fault, error.Field));
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        // The message opens with the quoted resource path and a colon. The field and a space
        // follow only if there is a field, as in "Records/Thing": Count and then the problem.
        Assert.StartsWith(field is null ? "\"Records/Thing\": " : $"\"Records/Thing\": {field} ", error.Message, StringComparison.Ordinal);
        // The forgiving load gives null and logs the same reason once.
        Assert.Null(host.World.Resources.Load<Thing>("Records/Thing"));
        // The whole message is compared, so the log entry and the exception must carry identical
        // text.
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message == error.Message);
    }

    /// <summary>
    /// The length counts the characters of the value without its quotation marks: 50 * 1024 * 1024
    /// = 52,428,800. The row that writes a bare X makes a JSON number, so its excerpt is expected
    /// without quotation marks.
    /// </summary>
    public static TheoryData<string, string, string, string> HugeValues => new()
    {
        // field, how the value is written (X stands for 50 MB of digits), what the problem says, and how it quotes the value (S for its start)
        { "Kind", "\"X\"", "which is not a Shape", "\"S…\" (52,428,800 characters)" },
        { "Count", "\"X\"", "which is not a whole number", "\"S…\" (52,428,800 characters)" },
        { "Count", "X", "which is not a whole number", "S… (52,428,800 characters)" },
        { "Tint", "\"X\"", "is not a colour", "\"S…\" (52,428,800 characters)" },
    };

    [Theory]
    [MemberData(nameof(HugeValues))]
    public void A_huge_value_is_quoted_by_its_start_and_its_length_only(string field, string written, string problem, string quoted)
    {
        // Digits serve in both forms: inside quotation marks they are text, and without them they
        // are a valid JSON number.
        string value = new('7', 50 * 1024 * 1024);
        _scratch.WriteFile("content/Records/Thing.json", $"{{ \"{field}\": {written.Replace("X", value, StringComparison.Ordinal)} }}");
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });

        var error = Assert.Throws<RecordException>(() => host.World.Resources.LoadRecord<Thing>("Records/Thing"));
        // This runs before the log is examined, so the single warning demanded below covers the
        // throwing load and the forgiving one together.
        Assert.Null(host.World.Resources.Load<Thing>("Records/Thing"));

        // The bound is on the complete message, path and problem included, so a value of millions
        // of characters cannot slip in through another part of it.
        Assert.True(error.Message.Length < 400, $"the message is {error.Message.Length} characters long");
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // The ordinal replacement is case-sensitive: it swaps the capital S for the expected run
        // of sevens and leaves the small s in "characters" alone.
        Assert.Contains(quoted.Replace("S", new string('7', Excerpt.DefaultLength), StringComparison.Ordinal), error.Message, StringComparison.Ordinal);
        var warning = Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(error.Message, warning.Message);
    }

    [Fact]
    public void A_missing_record_names_the_file_and_the_folder_it_is_not_in()
    {
        // The folder must exist here, so that the missing file is the cause. An absent folder
        // gives a different message, tested below.
        Directory.CreateDirectory(_scratch.Combine("content"));
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });

        var error = Assert.Throws<RecordException>(() => host.World.Resources.LoadRecord<Thing>("Records/Thing"));

        Assert.Equal(RecordFault.Missing, error.Fault);
        Assert.Contains("Records/Thing.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(host.World.Resources.Root.RootDirectory, error.Message, StringComparison.Ordinal);
        Assert.Null(host.World.Resources.Load<Thing>("Records/Thing"));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Warning); // missing is an answer, not a fault
    }

    [Theory]
    [InlineData(false, "does not exist")]
    [InlineData(true, "is a file, not a folder")]
    public void A_content_folder_that_cannot_be_used_is_named_as_the_cause(bool asFile, string problem)
    {
        string root = _scratch.Combine("elsewhere");
        // With asFile a plain file takes the folder's name; otherwise nothing is made at that
        // path. The record is Missing in both cases and only the stated cause differs.
        if (asFile) File.WriteAllText(root, "not a folder");
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = root, DataDirectory = _scratch.Combine("data") });

        var error = Assert.Throws<RecordException>(() => host.World.Resources.LoadRecord<Thing>("Records/Thing"));

        Assert.Equal(RecordFault.Missing, error.Fault);
        Assert.Contains($"the content folder \"{root}\" {problem}", error.Message, StringComparison.Ordinal);
        // FindProblem returns the bare sentence, which the exception message only has to contain.
        Assert.Equal($"the content folder \"{root}\" {problem}", host.World.Resources.Root.FindProblem());
    }

    [Fact]
    public void A_record_that_was_read_is_cached_and_a_failed_one_is_read_again()
    {
        _scratch.WriteFile("content/Records/Thing.json", """{ "Kind": "Sideways" }""");
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });
        Assert.Throws<RecordException>(() => host.World.Resources.LoadRecord<Thing>("Records/Thing"));

        // The same host sees the file replaced. Had the earlier failure been cached, the next load
        // would throw again instead of reading the new text.
        _scratch.WriteFile("content/Records/Thing.json", """{ "Kind": "Round", "Count": 2 }""");
        var thing = host.World.Resources.LoadRecord<Thing>("Records/Thing");

        Assert.Equal((Shape.Round, 2), (thing.Kind, thing.Count));
        // A successful load hands out the same instance again, so a change made to a record by one
        // caller is seen by the others.
        Assert.Same(thing, host.World.Resources.LoadRecord<Thing>("Records/Thing"));
        Assert.Null(host.World.Resources.Root.FindProblem());
    }

    [Fact]
    public void Clearing_the_cache_builds_templates_again_from_the_content_as_it_now_is()
    {
        Directory.CreateDirectory(_scratch.Combine("content"));
        using var host = new HeadlessHost(new WorldOptions { ContentDirectory = _scratch.Combine("content"), DataDirectory = _scratch.Combine("data") });
        var resources = host.World.Resources;
        // Registering only stores the builder under the path; a later Load runs it and keeps the
        // template it made.
        resources.RegisterTemplate("Prefabs/Thing", w =>
        {
            // A template that takes its look from the content, as the game's do.
            var root = w.CreateTemplate("Thing");
            // Loading a string reads the .txt file of that path. There is none at first, so the
            // null falls back to "plain".
            root.Name = w.Resources.Load<string>("Names/Thing") ?? "plain";
            return root;
        });
        Assert.Equal("plain", resources.Load<SceneObject>("Prefabs/Thing")!.Name);

        _scratch.WriteFile("content/Names/Thing.txt", "drawn");
        Assert.Equal("plain", resources.Load<SceneObject>("Prefabs/Thing")!.Name); // kept until told
        // Once the cache is cleared, the next Load runs the builder again, and this time it finds
        // Names/Thing.txt and takes "drawn" from it.
        resources.ClearCache();

        Assert.Equal("drawn", resources.Load<SceneObject>("Prefabs/Thing")!.Name);
    }

    /// <summary>
    /// The converter reads members by name and by default also accepts whole numbers without a
    /// matching member. That is why the Kind of 4 in the second part passes and the "x" in its
    /// Sizes is the first value refused.
    /// </summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Shape>))]
    public enum Shape
    {
        Square = 0,
        Round = 1,
    }

    /// <summary>
    /// Being a struct, a Part cannot be null, so a null list element has to be reported rather than
    /// stored.
    /// </summary>
    public struct Part
    {
        public Shape Kind;
        public int[]? Sizes;
    }

    public sealed class Thing
    {
        public Shape Kind;
        public int Count;
        /// <summary>
        /// The initialiser leaves an empty array, not null, when the JSON does not mention Parts,
        /// as in the caching test.
        /// </summary>
        public Part[] Parts = [];
        public Color Tint;
    }
}
