/*
 * Checks how an animation event trigger passes a string to its listeners, both when a playing clip
 * calls it by method name and when a test calls OnAnimationEvent directly. Listeners come in two
 * kinds: wired ones, which survive Clear and are copied to clones, and run-time ones, which do
 * neither. The tests record calls in a local list, so one comparison covers who heard, what was
 * heard and in which order.
 */
using Engine.Animation;
using Engine.Logging;
using Engine.SceneGraph;
using FusionTubes.Testing;
using Plinth.Animations;

namespace Plinth.Tests.Extensions;

public sealed class AnimationEventTriggerTests : IDisposable
{
    private readonly TempWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Clip_events_named_OnAnimationEvent_reach_the_listeners_in_the_order_they_were_added()
    {
        var obj = new SceneObject("animated");
        var trigger = obj.AddComponent<AnimationEventTrigger>();
        var heard = new List<string>();
        trigger.AddListener(p => heard.Add("first " + p));
        trigger.AddListener(p => heard.Add("second " + p));
        // The clip finds its target by method name, so nameof keeps the event tied to the method
        // when it is renamed.
        obj.AddComponent<Animator>().Play(new AnimationClip("swing", 0.1f)
            .AddEvent(0.02f, nameof(AnimationEventTrigger.OnAnimationEvent), "hit")
            .AddEvent(0.08f, nameof(AnimationEventTrigger.OnAnimationEvent), "done"));

        // Five frames must carry playback past 0.08 s, or "done" is missing from the list.
        _world.Host.RunFrames(5);

        Assert.Equal(["first hit", "second hit", "first done", "second done"], heard);
    }

    [Fact]
    public void Clear_drops_the_listeners_added_at_run_time_and_keeps_the_wired_ones()
    {
        var trigger = new SceneObject("t").AddComponent<AnimationEventTrigger>();
        var heard = new List<string>();
        trigger.Event.AddWiredListener(p => heard.Add("wired " + p));
        trigger.AddListener(p => heard.Add("added " + p));
        // Wiring this one after the run-time listener shows that calls follow the order of adding
        // across both kinds, and that Clear can take one out from between two wired ones.
        trigger.Event.AddWiredListener(p => heard.Add("wired later " + p));

        trigger.OnAnimationEvent("1");
        trigger.Clear();
        trigger.OnAnimationEvent("2");
        trigger.Clear();
        trigger.OnAnimationEvent("3");

        Assert.Equal(["wired 1", "added 1", "wired later 1", "wired 2", "wired later 2", "wired 3", "wired later 3"], heard);
    }

    [Fact]
    public void A_clone_gets_the_wired_listeners_but_not_the_ones_added_at_run_time()
    {
        var heard = new List<string>();
        var template = _world.World.CreateTemplate("template");
        var original = template.AddComponent<AnimationEventTrigger>();
        original.Event.AddWiredListener(p => heard.Add("wired " + p));
        original.AddListener(p => heard.Add("added " + p));

        var copy = _world.World.Instantiate(template).GetComponent<AnimationEventTrigger>()!;
        copy.OnAnimationEvent("x");
        // Added after the copy's event, so it adds nothing to the list; it raises the copy's count
        // to two and must stay silent when the original fires.
        copy.AddListener(p => heard.Add("copy's own " + p));
        original.OnAnimationEvent("y");

        Assert.Equal(["wired x", "wired y", "added y"], heard);
        Assert.Equal(2, copy.Event.ListenerCount);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_hear()
    {
        var trigger = new SceneObject("t").AddComponent<AnimationEventTrigger>();
        var heard = new List<string>();
        // The failing listener comes first, so "p" arriving below proves that the calls go on
        // after an exception.
        trigger.AddListener(_ => throw new InvalidOperationException("listener broke"));
        trigger.AddListener(heard.Add);

        trigger.OnAnimationEvent("p");

        Assert.Equal(["p"], heard);
        Assert.True(_world.Host.LogSink.Contains(LogLevel.Error, "listener broke"));
    }
}
