/*
 * Runs real physics frames to check when a TriggerEvent calls its listeners. Gate builds a trigger
 * box that reacts to one tag, and Runner sends a tagged ball through it. Tests attach a listener,
 * let the host run long enough for a full crossing, then look at what was recorded.
 */
using System.Numerics;
using Engine.Physics;
using Engine.SceneGraph;
using FusionTubes.Testing;
using Plinth.Events;

namespace Plinth.Tests.Navigation;

public sealed class TriggerEventTests : IDisposable
{
    private readonly TempWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static SceneObject Gate(string tag)
    {
        var gate = _ = new SceneObject("gate");
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Four units high, so that runners at heights from -1 to 1 pass through the box and not
        // over or under it.
        box.Size = new Vector3(1, 4, 1);
        gate.AddComponent<TriggerEvent>().Tag = tag;
        return gate;
    }

    /// <summary>A ball of the given tag that crosses x = 0 going right at 5 units a second.</summary>
    private static void Runner(string tag, float y)
    {
        var ball = new SceneObject(tag + " runner") { Tag = tag };
        ball.Transform.Position = new Vector3(-2, y, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps its height and cannot drop out of the gate's reach.
        body.UseGravity = false;
        // At 50 frames a second this is 0.1 units a frame, too little to jump over a gate one unit
        // wide; after a second the ball is at x = 3.
        body.Velocity = new Vector3(5, 0, 0);
    }

    [Fact]
    public void Fires_once_per_entering_collider_with_the_tag_and_never_for_other_tags()
    {
        var fired = 0;
        Gate("Player").GetComponent<TriggerEvent>()!.OnTriggerEnterEvent.AddListener(() => fired++);
        // The heights differ by at least 0.5, more than two radii of 0.2, so the balls never touch
        // each other.
        Runner("Player", 1);
        Runner("Player", -1);
        Runner("Enemy", 0);
        Runner("", 0.5f);

        _world.Host.RunFrames(50); // one second: every runner has gone through

        Assert.Equal(2, fired);
    }

    [Fact]
    public void Clones_of_a_template_keep_its_tag_and_listeners()
    {
        var fired = new List<string>();
        var template = _world.World.CreateTemplate("gate template");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = template.AddComponent<TriggerEvent>();
        trigger.Tag = "Player";
        trigger.OnTriggerEnterEvent.AddListener(() => fired.Add("wired"));

        var gate = _world.World.Instantiate(template);
        gate.Transform.Position = new Vector3(0, 0, 0);
        Runner("Player", 0);
        Runner("Enemy", 0);
        _world.Host.RunFrames(50);

        Assert.Equal("Player", gate.GetComponent<TriggerEvent>()!.Tag);
        // One entry shows that the clone's listener was called for the Player ball only, and that
        // the template did not fire as well.
        Assert.Equal(["wired"], fired);
    }
}
