/*
 * Checks when overlapping colliders report an entry and whether the overlap test itself is exact.
 * The entry tests place a gate and balls in the running world inherited from the base class,
 * advance it by whole frames and read the names that each recording component has collected. The
 * shape tests run no frames: they build two colliders and compare their world volumes directly.
 * Objects must be placed before the frames that are to notice them, as entries are told only while
 * frames run.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : RunningWorld
{
    private sealed class Entries : Component, ITriggerEnterHandler
    {
        public readonly List<string> Seen = [];
        public Action<Collider>? OnEnter;

        public void OnTriggerEnter(Collider other)
        {
            // The name is recorded before the callback runs, since the callback may destroy the
            // object that entered.
            Seen.Add(other.SceneObject.Name);
            OnEnter?.Invoke(other);
        }
    }

    /// <summary>
    /// Makes a box trigger without a body, so an entry needs a body on the other side. The recorder
    /// is returned, and through it a test can reach the collider on the same object.
    /// </summary>
    private static Entries Gate(Vector3 position, Vector3 size)
    {
        var gate = new SceneObject("gate");
        gate.Transform.Position = position;
        var box = gate.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return gate.AddComponent<Entries>();
    }

    /// <summary>A ball with a body, moving along x at <paramref name="speed"/> units a second.</summary>
    private static (Rigidbody Body, Entries Entries) Ball(string name, Vector3 position, float speed)
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity a ball keeps its height, and its x position follows from speed and time
        // alone.
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        return (body, ball.AddComponent<Entries>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_tells_both_sides_once()
    {
        // The gate spans x from -0.5 to 0.5 and the ball's radius is 0.25, so they meet when its
        // centre reaches -0.75. Starting at -2 with speed 5, that takes 0.25 s. At 0.2 s the
        // centre is at -1, at 0.3 s at -0.5, and after the last 20 frames at 1.5, past the far
        // side.
        var gate = Gate(Vector3.Zero, Vector3.One);
        var (_, ball) = Ball("ball", new Vector3(-2, 0, 0), speed: 5);

        Host.RunFrames(10); // 0.2 s: still short of the gate
        Assert.Empty(gate.Seen);

        Host.RunFrames(5); // 0.3 s: inside
        Assert.Equal(["ball"], gate.Seen);
        Assert.Equal(["gate"], ball.Seen);

        Host.RunFrames(20); // through and out the other side
        Assert.Equal(["ball"], gate.Seen);
        Assert.Equal(["gate"], ball.Seen);
    }

    [Fact]
    public void Leaving_and_coming_back_or_being_enabled_again_is_a_new_entry()
    {
        var gate = Gate(Vector3.Zero, Vector3.One);
        var (body, ball) = Ball("ball", Vector3.Zero, speed: 0);

        // The ball starts inside the gate and stays for two frames: a lasting overlap counts as
        // one entry, not one per frame.
        Host.RunFrames(2);
        Assert.Single(gate.Seen);

        body.Transform.Position = new Vector3(5, 0, 0);
        Host.RunFrames(2);
        body.Transform.Position = Vector3.Zero;
        Host.RunFrames(2);
        Assert.Equal(2, gate.Seen.Count);

        var sphere = ball.GetComponent<SphereCollider>()!;
        // The ball doesn't move here. One frame with its collider off ends the overlap, so
        // switching it on again counts as the third entry.
        sphere.Enabled = false;
        Host.RunFrames(1);
        sphere.Enabled = true;
        Host.RunFrames(1);
        Assert.Equal(3, gate.Seen.Count);
    }

    [Fact]
    public void Without_a_trigger_or_without_a_body_nothing_is_told()
    {
        var solid = Gate(Vector3.Zero, Vector3.One);
        solid.GetComponent<BoxCollider>()!.IsTrigger = false;
        Ball("ball", Vector3.Zero, speed: 0);

        // The second pair stands ten units away, out of reach of the first. Here both colliders
        // are triggers but neither object has a body, while the first pair has a body and no
        // trigger.
        var far = Gate(new Vector3(10, 0, 0), Vector3.One);
        var bodiless = new SceneObject("bodiless");
        bodiless.Transform.Position = new Vector3(10, 0, 0);
        bodiless.AddComponent<SphereCollider>().IsTrigger = true;

        Host.RunFrames(3);
        Assert.Empty(solid.Seen);
        Assert.Empty(far.Seen);
    }

    [Fact]
    public void A_handler_may_destroy_what_entered_and_each_entry_is_told_in_turn()
    {
        // The gate is four units wide, so both balls are inside from the start. Destroying the
        // first must not lose the entry of the second.
        var gate = Gate(Vector3.Zero, new Vector3(4, 1, 1));
        gate.OnEnter = other => other.SceneObject.Destroy();
        Ball("first", new Vector3(-1, 0, 0), speed: 0);
        Ball("second", new Vector3(1, 0, 0), speed: 0);

        Host.RunFrames(3);

        Assert.Equal(["first", "second"], gate.Seen);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Disabled_handlers_hear_nothing()
    {
        var gate = Gate(Vector3.Zero, Vector3.One);
        // Switches off the recorder only. The box collider stays enabled, so the overlap is still
        // there with nobody to hear of it.
        gate.Enabled = false;
        Ball("ball", Vector3.Zero, speed: 0);

        Host.RunFrames(2);

        Assert.Empty(gate.Seen);
    }

    /// <summary>
    /// Each label picks its pair of colliders by exact text in the test's switch. A new row needs
    /// its own arm there, or it falls through to the two spheres.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        // A sphere off the corner of a box turned by 45°: inside its unturned bounds, outside the box.
        { "sphere by the corner of a turned box", false },
        { "sphere touching the face of a turned box", true },
        { "boxes crossed at 45° whose bounds overlap but faces do not", false },
        { "a turned box's corner inside another box", true },
        { "scaled sphere reaching a box", true },
        { "spheres apart", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Turned_and_scaled_volumes_overlap_only_where_they_really_meet(string shape, bool expected)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Turned by 45°, the unit box has its faces 0.5 from the centre along the diagonals and
        // its corners 0.707 out on the axes. A sphere at (0.62, 0.62) is 0.877 out, and less its
        // radius 0.777, so it misses. At (0.35, 0.35) it is 0.495 out and touches. The crossed box
        // comes no nearer than its corner at (0.45, 0.45), 0.636 out. The box at 1.1 begins at
        // 0.6, short of the corner at 0.707. Scaling by 2 makes the sphere's radius 1, reaching
        // from 1.4 to 0.4.
        var (a, b) = shape switch
        {
            "sphere by the corner of a turned box" => (Box(Vector3.Zero, turn, 1), Sphere(new Vector3(0.62f, 0.62f, 0), 0.1f, 1)),
            "sphere touching the face of a turned box" => (Box(Vector3.Zero, turn, 1), Sphere(new Vector3(0.35f, 0.35f, 0), 0.1f, 1)),
            "boxes crossed at 45° whose bounds overlap but faces do not" => (Box(Vector3.Zero, turn, 1), Box(new Vector3(0.95f, 0.95f, 0), Quaternion.Identity, 1)),
            "a turned box's corner inside another box" => (Box(Vector3.Zero, turn, 1), Box(new Vector3(1.1f, 0, 0), Quaternion.Identity, 1)),
            "scaled sphere reaching a box" => (Box(Vector3.Zero, Quaternion.Identity, 1), Sphere(new Vector3(1.4f, 0, 0), 0.5f, 2)),
            _ => (Sphere(Vector3.Zero, 0.5f, 1), Sphere(new Vector3(1.01f, 0, 0), 0.5f, 1)),
        };

        Assert.Equal(expected, WorldVolume.Overlap(a.Volume(), b.Volume()));
        // The answer must not depend on which volume comes first, so mixed pairs are tried both
        // ways round.
        Assert.Equal(expected, WorldVolume.Overlap(b.Volume(), a.Volume()));
    }

    private static Collider Box(Vector3 position, Quaternion rotation, float size)
    {
        var o = new SceneObject("box");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        return box;
    }

    /// <summary>
    /// The radius is set unscaled and the scale goes on the transform, so the volume itself has to
    /// combine the two.
    /// </summary>
    private static Collider Sphere(Vector3 position, float radius, float scale)
    {
        var o = new SceneObject("sphere");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }
}
