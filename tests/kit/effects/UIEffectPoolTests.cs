/*
 * Checks the two pools behind the effects: the general object pool and the list pool built for
 * vertex work. The first class makes a new pool in each test and counts its callbacks on Item, so
 * its totals can be exact. The second uses the process-wide list pool, so it takes turns with the
 * other users and compares counts only with a reading taken just before.
 */
using Brindle.Effects;
using Engine.Logging;
using FusionTubes.Testing;

namespace Brindle.Tests.Effects;

public sealed class UIEffectPoolTests
{
    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    /// <summary>
    /// The callbacks count on the element itself, so a test can tell how often each one was lent
    /// and taken back.
    /// </summary>
    private static UIEffectObjectPool<Item> NewPool() => new(i => i.Gets++, i => i.Releases++);

    [Fact]
    public void An_empty_pool_creates_on_get_and_hands_back_what_was_released_last()
    {
        var pool = NewPool();
        var a = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(a);
        pool.Release(b);
        Assert.Equal((2, 0, 2), (pool.countAll, pool.countActive, pool.countInactive));
        Assert.Equal(1, a.Releases);

        // Last in, first out: a was released before b, so b comes back first.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // The Get that created the element ran the callback as well, hence two.
        Assert.Equal(2, a.Gets);
        Assert.Equal(2, pool.countAll);
    }

    [Fact]
    public void Releasing_the_top_element_again_is_reported_and_does_not_let_it_out_twice()
    {
        // The pool reports through the engine's log, and this world's sink is where the entry can
        // be read.
        using var world = new TempWorld();
        var pool = NewPool();
        var a = pool.Get();
        pool.Release(a);
        pool.Release(a);

        Assert.Contains((LogLevel.Error, "Error Interno. Intentando destruir el objeto que ya se ha lanzado de la piscina."), world.Host.LogSink.Entries);
        Assert.Equal(1, pool.countInactive);
        Assert.Equal(1, a.Releases);
        Assert.Same(a, pool.Get());
        // With only one entry kept, the second Get has to create a new element.
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void A_pool_without_actions_just_keeps_elements()
    {
        var pool = new UIEffectObjectPool<Item>(null, null);
        var a = pool.Get();
        pool.Release(a);
        Assert.Same(a, pool.Get());
        Assert.Equal(0, a.Gets + a.Releases);
    }
}

[Collection(SharedPoolCollection.Name)]
public sealed class UIEffectListPoolTests
{
    [Fact]
    public void A_list_comes_back_empty_and_is_lent_again()
    {
        var list = UIEffectListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        // Read while the list is on loan, so its return must lower the count by one.
        int active = UIEffectListPool<int>.Pool.countActive;
        UIEffectListPool<int>.Release(list);
        Assert.Empty(list);
        Assert.Equal(active - 1, UIEffectListPool<int>.Pool.countActive);
        Assert.Same(list, UIEffectListPool<int>.Get());
        // Returns the list borrowed in the check above, so the shared pool isn't left with one on
        // loan.
        UIEffectListPool<int>.Release(list);
    }
}
