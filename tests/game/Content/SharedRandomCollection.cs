namespace App.Tests.Content;

/// <summary>Tests that replace the process-wide generator run alone, after every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "Shared random source";
}
