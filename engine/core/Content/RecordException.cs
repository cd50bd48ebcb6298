namespace Engine.Content;

/// <summary>Why a record could not be read.</summary>
public enum RecordFault
{
    /// <summary>No file holds it (the content folder itself may be missing).</summary>
    Missing = 0,
    /// <summary>Its file exists but could not be read.</summary>
    Unreadable = 1,
    /// <summary>Its file was read but is not valid JSON for the record's type.</summary>
    Invalid = 2,
}

/// <summary>
/// A record that could not be read. The message names the record, the field (the JSON path without its
/// leading "$.") when one is at fault, and the reason, with the file and line where the text is wrong:
/// <c>"StageConfigs/Stage1": Method is "Sideways", which is not a StageGenerateMethod (StageConfigs/Stage1.json, line 1).</c>
/// </summary>
public sealed class RecordException : Exception
{
    public RecordException(string resourcePath, RecordFault fault, string? field, string problem, Exception? innerException = null)
        : base(Format(resourcePath, field, problem), innerException)
    {
        ResourcePath = resourcePath;
        Fault = fault;
        Field = field;
        Problem = problem;
    }

    public RecordException()
    {
        ResourcePath = "";
        Problem = "";
    }

    public RecordException(string message) : base(message)
    {
        ResourcePath = "";
        Problem = message;
    }

    public RecordException(string message, Exception innerException) : base(message, innerException)
    {
        ResourcePath = "";
        Problem = message;
    }

    /// <summary>The record's resource path, such as "StageConfigs/Stage7".</summary>
    public string ResourcePath { get; }

    public RecordFault Fault { get; }

    /// <summary>The field at fault, such as "TestTubes[2].Numbers[0]"; null when the record as a whole is.</summary>
    public string? Field { get; }

    /// <summary>The reason without the record's name, such as "is missing: ...".</summary>
    public string Problem { get; }

    /// <summary>The one format of record errors: <c>"path": field problem</c>, or <c>"path": problem</c> without a field.</summary>
    /// <remarks>
    /// Paths and fields come from files too (a text path in a record, a key in a record), so they are cut when long.
    /// </remarks>
    public static string Format(string resourcePath, string? field, string problem) =>
        field is null
            ? $"{Excerpt.Quote(resourcePath, Excerpt.PathLength)}: {problem}"
            : $"{Excerpt.Quote(resourcePath, Excerpt.PathLength)}: {Excerpt.Of(field, Excerpt.PathLength)} {problem}";
}
