/*
 * Checks the rigidbody helpers for turning about the vertical axis and for random forces, inside a
 * headless host that runs real physics steps. A helper only asks for a move or a force; its effect
 * appears after the host ticks, so the tests call the helper, tick, then read heading or velocity.
 * Angles are in degrees. Random draws come from a shared source that one test replaces and then
 * resets.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.SceneGraph;
using Plinth.Extensions;

namespace Plinth.Tests;

/// <summary>
/// Shares a collection with the other tests that replace the shared random source, so that xUnit
/// does not run them at the same time.
/// </summary>
[Collection(SharedRandomCollection.Name)]
public sealed class RigidbodyExtensionTests : IDisposable
{
    /// <summary>
    /// The random name keeps test instances from sharing a data directory.
    /// </summary>
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "plinth-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public RigidbodyExtensionTests()
    {
        _host = new HeadlessHost(new WorldOptions { DataDirectory = _dataDirectory });
        _host.World.Scenes.Register("Empty", _ => { });
        _host.Start("Empty");
    }

    /// <summary>
    /// The host is shut down first, so the directory is deleted once nothing runs on it any more.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }

    /// <summary>
    /// Gravity is off unless asked for, so that in the force tests the velocity comes from the
    /// applied force alone.
    /// </summary>
    private Rigidbody Body(Vector3 position, Vector3 euler, bool gravity = false)
    {
        var obj = new SceneObject("Body");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    // Euler angles come back in 0 to 360; headings read better in −180 to 180.
    private static float Heading(Rigidbody body) => body.EulerAngles.Y > 180f ? body.EulerAngles.Y - 360f : body.EulerAngles.Y;

    /// <summary>
    /// Headings start at 0 along +Z and grow towards +X, so an offset of (1, 0) is 90 degrees. The
    /// target is 6 higher than the body to show that height plays no part.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(-1f, -1f, -135f)]
    public void Relative_angle_is_the_heading_to_the_target(float dx, float dz, float expected)
    {
        var body = Body(new Vector3(2f, 1f, 3f), Vector3.Zero);

        Assert.Equal(expected, body.GetRelativeAngle(new Vector3(2f + dx, 7f, 3f + dz)), 3);
    }

    /// <summary>
    /// The returned value is the full signed turn still needed, not the limited step: from 170 to
    /// -170 it is 20, while the body turns by 5 to 175.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 5f, 20f, 175f)]   // the short way across 180
    [InlineData(10f, 50f, 15f, 40f, 25f)]
    [InlineData(10f, 12f, 5f, 2f, 12f)]
    [InlineData(-20f, -80f, 100f, -60f, -80f)]
    public void Rotating_to_a_direction_steps_at_most_the_limit_at_the_next_fixed_step(
        float current, float dir, float limit, float expectedDiff, float expectedHeading)
    {
        var body = Body(Vector3.Zero, new Vector3(10f, current, 5f));

        var diff = body.RotateToDirectionY(dir, limit);

        Assert.Equal(expectedDiff, diff, 3);
        Assert.Equal(current, Heading(body), 3); // a physics move: nothing before the step
        _host.Tick();
        Assert.Equal(expectedHeading, Heading(body), 3);
        // The body started with a tilt of 10 about X and 5 about Z; the move sets a pure heading
        // and drops both.
        Assert.Equal(0f, body.EulerAngles.X, 3);
        Assert.Equal(0f, body.EulerAngles.Z, 3);
    }

    [Fact]
    public void Rotating_for_a_position_heads_towards_it()
    {
        var body = Body(new Vector3(1f, 0f, 1f), Vector3.Zero);

        // The target lies straight along +X from the body, hence a full turn of 90, of which the
        // limit lets 30 through.
        var diff = body.RotateForPositionY(new Vector3(5f, 0f, 1f), 30f);
        _host.Tick();

        Assert.Equal(90f, diff, 3);
        Assert.Equal(30f, Heading(body), 3);
    }

    /// <summary>
    /// The limit holds in both directions: -30 becomes -10, so 20 ends at 10. Going from 175 by 10
    /// passes 180 and reads as -175. The return value is the turn as requested, before limiting.
    /// </summary>
    [Theory]
    [InlineData(20f, -30f, 10f, 10f)]
    [InlineData(20f, 4f, 10f, 24f)]
    [InlineData(175f, 10f, 10f, -175f)]
    public void Adding_a_rotation_is_limited_and_returns_the_requested_turn(float current, float dir, float limit, float expected)
    {
        var body = Body(Vector3.Zero, new Vector3(0f, current, 0f));

        Assert.Equal(dir, body.AddRotationY(dir, limit));
        _host.Tick();

        Assert.Equal(expected, Heading(body), 3);
    }

    [Theory]
    [InlineData(false, true, 3f)]    // every draw at its top: max on each axis
    [InlineData(false, false, 1f)]   // every draw at its bottom: min on each axis
    [InlineData(true, true, 3f)]     // top draws give a plus sign
    [InlineData(true, false, -1f)]   // bottom draws give a minus sign
    public void Random_force_is_drawn_per_axis_between_min_and_max(bool plusMinus, bool top, float expectedComponent)
    {
        // The upper bound of a draw is excluded, so max - 1 is the highest value the source may
        // return.
        SharedRandom.SetSource((min, max) => top ? max - 1 : min);
        try
        {
            var body = Body(Vector3.Zero, Vector3.Zero);
            body.Mass = 2f;

            body.AddRandomForce(1f, 3f, plusMinus);
            _host.Tick();

            // A continuous force over one 0.02 s step on 2 kg.
            var expected = new Vector3(expectedComponent * 0.02f / 2f);
            // For a component of 3 this is 3 * 0.02 / 2 = 0.03; the tolerance absorbs float
            // rounding.
            Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-5f, $"velocity {body.Velocity}");
        }
        finally
        {
            // Must run even when an assertion fails, or later tests would go on drawing from this
            // fixed rule.
            SharedRandom.SetSource(null);
        }
    }

    [Fact]
    public void Random_force_components_vary_and_stay_in_range()
    {
        var forces = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            // A new body starts at rest, so its velocity after one step comes from a single force;
            // dividing by the 0.02 s step gives that force back for a mass of 1.
            var body = Body(Vector3.Zero, Vector3.Zero);
            body.AddRandomForce(-2f, 5f);
            _host.Tick();
            forces.Add(body.Velocity / 0.02f);
        }

        Assert.All(forces, f =>
        {
            Assert.InRange(f.X, -2f, 5f);
            Assert.InRange(f.Y, -2f, 5f);
            Assert.InRange(f.Z, -2f, 5f);
        });
        // The range checks alone would also pass if the same force came out each time.
        Assert.True(forces.Select(f => f.X).Distinct().Count() > 10);
    }

    [Fact]
    public void Bodies_fall_under_gravity_unless_kinematic()
    {
        var falling = Body(Vector3.Zero, Vector3.Zero, gravity: true);
        var held = Body(Vector3.Zero, Vector3.Zero, gravity: true);
        held.IsKinematic = true;

        _host.RunFrames(50);

        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // Fifty steps of 0.02 s make one second. The exact fall is 4.905, while adding up velocity
        // step by step gives about 5.0, so the range accepts either way of integrating.
        Assert.InRange(falling.Position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, held.Position);
    }
}
