using Engine.Core;

namespace Plinth.Tests;

/// <summary>Tests that replace the process-wide generator must not overlap with each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "Shared random source";
}

/// <summary>Replaces the shared generator for one test and records the range of every draw.</summary>
internal sealed class SharedRandomScope : IDisposable
{
    private readonly List<(int Min, int Max)> _draws = [];

    public SharedRandomScope(Func<int, int, int> pick)
    {
        SharedRandom.SetSource((min, max) =>
        {
            _draws.Add((min, max));
            return pick(min, max);
        });
    }

    public IReadOnlyList<(int Min, int Max)> Draws => _draws;

    public void Dispose() => SharedRandom.SetSource(null);
}
