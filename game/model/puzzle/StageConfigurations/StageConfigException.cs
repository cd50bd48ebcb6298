namespace App.GameScene.Libs.StageConfigurations;

/// <summary>A stage record that is missing or that the stage cannot be built from.</summary>
public sealed class StageConfigException : Exception
{
    public StageConfigException(string resourcePath, string? field, string problem)
        : base(Format(resourcePath, field, problem))
    {
        ResourcePath = resourcePath;
        Field = field;
    }

    /// <summary>The stage record could not be read at all; <paramref name="cause"/>, the reader's error, says why.</summary>
    public StageConfigException(string resourcePath, string? field, Exception cause)
        : base(cause?.Message, cause)
    {
        ArgumentNullException.ThrowIfNull(cause);
        ResourcePath = resourcePath;
        Field = field;
    }

    public StageConfigException()
    {
        ResourcePath = "";
    }

    public StageConfigException(string message) : base(message)
    {
        ResourcePath = "";
    }

    public StageConfigException(string message, Exception innerException) : base(message, innerException)
    {
        ResourcePath = "";
    }

    /// <summary>
    /// A record error as every record error of the game reads: "\"StageConfigs/Stage7\": TestTubeCapacity is 8 …",
    /// the field left out when the record as a whole is at fault (the engine's record errors read the same).
    /// </summary>
    public static string Format(string resourcePath, string? field, string problem) =>
        field is null ? $"\"{resourcePath}\": {problem}" : $"\"{resourcePath}\": {field} {problem}";

    /// <summary>The record's resource path, such as "StageConfigs/Stage7".</summary>
    public string ResourcePath { get; }

    /// <summary>The offending field, such as "TestTubes[2].Numbers"; null when the record as a whole is at fault.</summary>
    public string? Field { get; }
}
