using Engine;

namespace App.GameScene.Libs.StageConfigurations;

/// <summary>A stage record that is missing or that the stage cannot be built from.</summary>
public sealed class StageConfigException : Exception
{
    public StageConfigException(string resourcePath, string? field, string problem)
        : base(RecordException.Format(resourcePath, field, problem))
    {
        ResourcePath = resourcePath;
        Field = field;
    }

    /// <summary>The stage record could not be read at all; the record error says why.</summary>
    public StageConfigException(RecordException cause)
        : base(cause?.Message, cause)
    {
        ArgumentNullException.ThrowIfNull(cause);
        ResourcePath = cause.ResourcePath;
        Field = cause.Field;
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

    /// <summary>The offending field, such as "TestTubes[2].Numbers"; null when the record as a whole is at fault.</summary>
    public string? Field { get; }
}
