namespace Brindle.Tests.Effects;

/// <summary>The vertex list pool is one per process and not synchronised: tests that draw through it take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedPoolCollection
{
    public const string Name = "Shared vertex list pool";
}
