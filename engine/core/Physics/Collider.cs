using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// A 3D volume for trigger notices. When two enabled colliders start to overlap, at least one of them a
/// trigger and at least one with a <see cref="Rigidbody"/> on its object or above it, the enabled
/// <see cref="ITriggerEnterHandler"/> components of each object are told of the other collider once.
/// Overlaps are tested after every fixed physics step, so only worlds with bodies see them.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports what enters it; the engine has no collision response for solid colliders.</summary>
    [field: Serialized] public bool IsTrigger { get; set; }

    /// <summary>The volume's centre in the object's local space.</summary>
    [field: Serialized] public Vector3 Center { get; set; }

    /// <summary>Handed out anew each time the collider is enabled, so that a re-enabled collider enters again.</summary>
    internal int ContactId { get; set; }

    /// <summary>The body on this object or the nearest one above it.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    protected internal override void OnEnable() => World.Physics.AddCollider(this);

    protected internal override void OnDisable() => World.Physics.RemoveCollider(this);

    internal abstract WorldVolume Volume();
}

/// <summary>A box of <see cref="Size"/> local units, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [field: Serialized] public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldVolume Volume()
    {
        var m = Transform.LocalToWorld;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var half = Size * 0.5f;
        return WorldVolume.Box(
            Vector3.Transform(Center, m),
            Axis(x), Axis(y), Axis(z),
            new Vector3(MathF.Abs(half.X) * x.Length(), MathF.Abs(half.Y) * y.Length(), MathF.Abs(half.Z) * z.Length()));
    }

    private static Vector3 Axis(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.Zero;
}

/// <summary>A ball of <see cref="Radius"/> local units; its object's largest scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    [field: Serialized] public float Radius { get; set; } = 0.5f;

    internal override WorldVolume Volume()
    {
        var m = Transform.LocalToWorld;
        float scale = MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return WorldVolume.Sphere(Vector3.Transform(Center, m), MathF.Abs(Radius) * scale);
    }
}

/// <summary>Told when another collider starts to overlap a collider of its object (see <see cref="Collider"/>).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
