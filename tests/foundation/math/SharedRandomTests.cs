/*
 * Checks that SharedRandom.Range skips the source for an empty range and that removing a
 * substitute source brings the default back, with SharedRandomScope doing the swapping.
 */
using Engine.Core;

namespace Plinth.Tests;

[Collection(SharedRandomCollection.Name)]
public sealed class SharedRandomTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void Empty_range_returns_min_without_consulting_the_source(int min, int maxExclusive)
    {
        using var scope = new SharedRandomScope((_, _) => throw new InvalidOperationException("drawn"));

        Assert.Equal(min, SharedRandom.Range(min, maxExclusive));
        Assert.Empty(scope.Draws);
    }

    [Fact]
    public void Clearing_the_source_restores_the_default_generator()
    {
        var scope = new SharedRandomScope((_, _) => 99);
        scope.Dispose();

        // ToArray makes the draws happen here; a lazy query would run only after the check that
        // the scope recorded nothing.
        var draws = Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(-2, 3)).ToArray();

        Assert.Empty(scope.Draws);
        Assert.All(draws, d => Assert.InRange(d, -2, 2));
    }
}
