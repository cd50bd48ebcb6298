namespace App.GameScene.Libs.StageConfigurations;

/// <summary>A stage record that is missing or that the stage cannot be built from.</summary>
public sealed class StageConfigException : Exception
{
    public StageConfigException(string resourcePath, string? field, string problem)
        : base(field is null ? $"\"{resourcePath}\": {problem}" : $"\"{resourcePath}\": {field} {problem}")
    {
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

    /// <summary>The record's resource path, such as "StageConfigs/Stage7".</summary>
    public string ResourcePath { get; }

    /// <summary>The offending field, such as "TestTubes[2].Numbers"; null when the record itself is missing.</summary>
    public string? Field { get; }
}
