/*
 * Exercises the manager that switches a dispatcher's input on and off through a stack of saved
 * states, including how it caches the dispatcher and how long it lives. The tests run against a
 * fresh CanvasWorld held in a field, reach the manager through its static Instance, and judge it
 * by the dispatcher's InputEnabled and by StateCount. A push saves the present state before
 * setting the new one, and a pop writes the saved one back. The manager belongs to the current
 * world, so the tests that build a second world depend on which one is current when Instance is
 * read.
 */
using Brindle.UserInterfaces;
using Engine.SceneGraph;
using Engine.UI;

namespace Brindle.Tests.UserInterfaces;

public sealed class EventSystemManagerTests : IDisposable
{
    private readonly CanvasWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Read again on each use rather than stored, so it answers for whichever world is current at
    /// that moment.
    /// </summary>
    private static EventSystemManager Manager => EventSystemManager.Instance;

    [Theory]
    [InlineData(false, false, true)]  // the second push saved the off state: the first pop restores it
    [InlineData(true, true, true)]    // an overwrite between the pushes changes what the second one saves
    public void Pushes_and_pops_restore_in_reverse_order(bool overwriteBetween, bool afterFirstPop, bool afterSecondPop)
    {
        // Input starts on. Without the overwrite the pushes save true and then false, so the pops
        // give false and then true. With it the second push saves true, so both pops give true.
        Manager.PushState(false);
        if (overwriteBetween) Manager.OverwriteState(true);
        Manager.PushState(false);
        Assert.False(_ui.Dispatcher.InputEnabled);

        Manager.PopState();
        Assert.Equal(afterFirstPop, _ui.Dispatcher.InputEnabled);
        Manager.PopState();
        Assert.Equal(afterSecondPop, _ui.Dispatcher.InputEnabled);
        Assert.Equal(0, Manager.StateCount);
    }

    [Fact]
    public void Clearing_the_stack_keeps_the_state_and_a_pop_on_the_empty_stack_changes_nothing()
    {
        Manager.PushState(false);
        // Clearing drops the saved true without applying it, so input stays off and the pop below
        // finds nothing to restore.
        Manager.ClearStates();
        Assert.False(_ui.Dispatcher.InputEnabled);

        Manager.PopState();
        Assert.False(_ui.Dispatcher.InputEnabled);
        Assert.Equal(0, Manager.StateCount);
    }

    [Fact]
    public void The_stack_survives_a_scene_load_and_then_acts_on_the_new_scene_s_dispatcher()
    {
        Manager.PushState(false);
        var old = _ui.Dispatcher;
        _ui.LoadOtherScene();
        Assert.NotSame(old, _ui.Dispatcher);
        // The pushed false belonged to the old dispatcher; the new one starts enabled although the
        // stack still holds one entry.
        Assert.True(_ui.Dispatcher.InputEnabled);

        // Switching the new dispatcher off first makes the pop visible: it writes back the true
        // that was saved before the load.
        Manager.OverwriteState(false);
        Assert.False(_ui.Dispatcher.InputEnabled);
        Manager.PopState();
        Assert.True(_ui.Dispatcher.InputEnabled);
        Assert.Equal(0, Manager.StateCount);
    }

    [Fact]
    public void Before_a_scene_unloads_the_cached_dispatcher_is_forgotten_and_looked_up_again()
    {
        // A second dispatcher gives a new lookup something else to find once the first is
        // disabled, which shows whether the cache was used.
        var second = new SceneObject("More Events").AddComponent<EventDispatcher>();
        Manager.OverwriteState(true); // caches the first dispatcher
        _ui.Dispatcher.Enabled = false; // still alive, no longer the one routing the pointer

        Manager.OverwriteState(false);
        Assert.True(second.InputEnabled); // the cache still held the first

        Manager.OnBeforeSceneUnload();
        Manager.OverwriteState(false);
        Assert.False(second.InputEnabled);
    }

    [Fact]
    public void The_navigators_before_unload_notice_forgets_the_cached_dispatcher_and_an_after_load_one_does_not()
    {
        var second = new SceneObject("More Events").AddComponent<EventDispatcher>();
        Manager.OverwriteState(true); // caches the first dispatcher
        _ui.Dispatcher.Enabled = false;

        // This notice must leave the cache alone, so the overwrite below still reaches the
        // disabled first dispatcher and the second keeps its input.
        Plinth.Navigators.Navigator.SceneChangeSubject.Notify(new(Plinth.Navigators.Navigator.SceneChangeData.EventKind.AfterSceneLoad, "Next"));
        Manager.OverwriteState(false);
        Assert.True(second.InputEnabled); // still the cached first

        Plinth.Navigators.Navigator.SceneChangeSubject.Notify(new(Plinth.Navigators.Navigator.SceneChangeData.EventKind.BeforeSceneUnload, "Here"));
        Manager.OverwriteState(false);
        Assert.False(second.InputEnabled);
    }

    [Fact]
    public void Without_a_dispatcher_the_stack_stays_balanced()
    {
        _ui.Dispatcher.SceneObject.Destroy();
        // A frame runs after the destruction, before the stack is used without a dispatcher.
        _ui.Host.Tick();

        Manager.PushState(false);
        // The entry is counted even though there is no input to switch, so the matching pop brings
        // the count back to zero.
        Assert.Equal(1, Manager.StateCount);
        Manager.OverwriteState(true);
        Manager.PopState();
        Assert.Equal(0, Manager.StateCount);
    }

    [Fact]
    public void A_world_that_has_ended_is_not_kept_alive_by_its_manager_nor_subscribed_to_the_navigator()
    {
        var subject = Plinth.Navigators.Navigator.SceneChangeSubject;
        _ = Manager; // the navigator is listened to from the first manager on
        // Counted after a manager exists, so its subscription is part of the baseline and a second
        // world's manager must add nothing to it.
        int observers = subject.ObserverCount;

        var ended = EndedWorldWithAManager();
        // Collection may need more than one round when finalizers release further objects, so up
        // to three are tried, stopping once the world is gone.
        for (int i = 0; i < 3 && ended.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(ended.IsAlive, "the ended world is still held");
        Assert.Equal(observers, subject.ObserverCount);
    }

    // Out of line, so no local of this frame keeps the world.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference EndedWorldWithAManager()
    {
        var other = new CanvasWorld();
        var world = new WeakReference(other.World);
        Assert.NotNull(EventSystemManager.Instance);
        other.Dispose();
        // Makes the test's own world current again after the other one has ended, before the
        // caller starts collecting.
        _ui.World.MakeCurrent();
        return world;
    }

    [Fact]
    public void Each_world_has_its_own_manager()
    {
        // Kept in a local because building the second world makes that one current, after which
        // the property returns a different manager.
        var mine = Manager;
        using var other = new CanvasWorld();
        Assert.NotSame(mine, Manager);
    }
}
