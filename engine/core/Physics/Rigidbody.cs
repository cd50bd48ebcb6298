using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: divided by the mass, applied over the step.</summary>
    Force,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds: divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A 3D body moved by the physics world in fixed steps: forces and gravity change its velocity, the
/// velocity moves its object. Position and rotation are its object's world values. A kinematic body is
/// left where code puts it; only its <see cref="MoveRotation"/> requests are carried out.
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized] private float _mass = 1f;
    private Vector3 _acceleration;
    private Vector3 _velocityChange;
    private Quaternion? _pendingRotation;

    /// <summary>Mass in kilograms; values at or below zero are raised to a tiny positive mass.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    [field: Serialized] public bool UseGravity { get; set; } = true;

    [field: Serialized] public bool IsKinematic { get; set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The world rotation as Euler angles in degrees, each 0 to 360.</summary>
    public Vector3 EulerAngles => EulerMath.ToEuler(Transform.Rotation);

    /// <summary>The rotation a <see cref="MoveRotation"/> asked for and the next fixed step will apply.</summary>
    public Quaternion? PendingRotation => _pendingRotation;

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step (a physics move, not a teleport).</summary>
    public void MoveRotation(Quaternion rotation) => _pendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Adds a force; continuous modes act over the next fixed step, instant ones at it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>One fixed step: rotation request, then velocity (semi-implicit Euler), then position.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (_pendingRotation is { } rotation)
        {
            Transform.Rotation = rotation;
            _pendingRotation = null;
        }
        var acceleration = _acceleration;
        var kick = _velocityChange;
        _acceleration = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        if (IsKinematic) return;

        if (UseGravity) acceleration += gravity;
        Velocity += kick + acceleration * dt;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
    }
}
