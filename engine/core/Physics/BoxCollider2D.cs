using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>A rectangle that 2D point queries can hit, centred on its object plus <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Component
{
    [field: Serialized] public Vector2 Size { get; set; } = Vector2.One;
    [field: Serialized] public Vector2 Offset { get; set; }

    protected internal override void OnEnable() => World.Physics2D.Add(this);
    protected internal override void OnDisable() => World.Physics2D.Remove(this);

    /// <summary>Whether the world point lies inside the box, in the object's own (scaled, rotated) space.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        var d = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}

/// <summary>What a 2D query hit; <see cref="Collider"/> is null when it hit nothing.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D? Collider, Vector2 Point)
{
    public bool Hit => Collider is not null;
}

/// <summary>
/// 2D point queries over the enabled colliders of active objects. When several overlap, the one nearest
/// the camera wins (smallest world z), and among equals the one enabled last.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly List<BoxCollider2D> _colliders = new(32);

    public int Count => _colliders.Count;

    internal void Add(BoxCollider2D c) => _colliders.Add(c);
    internal void Remove(BoxCollider2D c) => _colliders.Remove(c);

    public BoxCollider2D? OverlapPoint(Vector2 worldPoint)
    {
        BoxCollider2D? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || !c.Contains(worldPoint)) continue;
            float z = c.Transform.Position.Z;
            if (z <= bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>A ray from <paramref name="origin"/>; a zero direction makes it a point query.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (direction == Vector2.Zero || distance <= 0) return new RaycastHit2D(OverlapPoint(origin), origin);
        var dir = Vector2.Normalize(direction);
        float step = 0.01f, max = float.IsInfinity(distance) ? 100f : distance;
        for (float d = 0; d <= max; d += step)
        {
            var p = origin + dir * d;
            var hit = OverlapPoint(p);
            if (hit is not null) return new RaycastHit2D(hit, p);
        }
        return default;
    }
}
