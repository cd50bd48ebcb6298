using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The few 3D physics bodies there are, stepped in fixed steps after late update. After each step the
/// trigger overlaps that began are reported (see <see cref="Collider"/>).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly List<Rigidbody> _snapshot = new(16);
    private readonly TriggerContacts _triggers;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _triggers = new TriggerContacts(world);
    }

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool HasBodies => _bodies.Count > 0;

    public int BodyCount => _bodies.Count;

    /// <summary>Enabled 3D colliders.</summary>
    public int ColliderCount => _triggers.Count;

    internal void AddCollider(Collider collider) => _triggers.Add(collider);

    internal void RemoveCollider(Collider collider) => _triggers.Remove(collider);

    internal void Add(Rigidbody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    internal void Step(float dt)
    {
        // A body may be disabled or destroyed by code reacting to another body's move.
        _snapshot.AddRange(_bodies);
        foreach (var body in _snapshot)
        {
            if (!body.IsActiveAndEnabled) continue;
            try
            {
                body.Step(dt, Gravity);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"physics step of {body}");
            }
        }
        _snapshot.Clear();
        _triggers.Test();
    }
}
