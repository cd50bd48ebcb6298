/*
 * Each test compares all pairs of registered colliders and keeps the overlapping ones as keys, so
 * a pair is announced only when its key was missing from the test before. PhysicsWorld registers
 * colliders as they are enabled and calls Test once its bodies have moved. The working lists are
 * fields reused between tests, and Test empties them before it returns.
 */
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Physics;

/// <summary>
/// Finds the trigger overlaps that began since the last test and tells both sides. Pairs are tested in the
/// order the colliders were enabled; notices go out after the whole test, so handlers may move, disable or
/// destroy colliders freely.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(16);
    private readonly List<Collider> _snapshot = new(16);
    private readonly List<WorldVolume> _volumes = new(16);
    private readonly List<(Collider A, Collider B)> _entered = new(8);
    private readonly List<ITriggerEnterHandler> _handlers = new(4);
    private HashSet<long> _touching = [];
    private HashSet<long> _next = [];
    private int _nextId;

    public TriggerContacts(World world) => _world = world;

    public int Count => _colliders.Count;

    public void Add(Collider collider)
    {
        if (_colliders.Contains(collider)) return;
        // Ids count up and are not handed back by Remove, so a key left in _touching by a removed
        // collider does not match its next registration.
        collider.ContactId = ++_nextId;
        _colliders.Add(collider);
    }

    public void Remove(Collider collider) => _colliders.Remove(collider);

    public void Test()
    {
        _snapshot.AddRange(_colliders);
        // Volumes are taken once per collider; index i means the same collider in both lists.
        foreach (var c in _snapshot) _volumes.Add(c.Volume());
        for (int i = 0; i < _snapshot.Count; i++)
        {
            for (int j = i + 1; j < _snapshot.Count; j++)
            {
                var a = _snapshot[i];
                var b = _snapshot[j];
                if (!CanTouch(a, b) || !WorldVolume.Overlap(_volumes[i], _volumes[j])) continue;
                long key = Key(a.ContactId, b.ContactId);
                // Pairs refused by CanTouch are not recorded, so one that becomes eligible while
                // already overlapping counts as entering.
                _next.Add(key);
                if (!_touching.Contains(key)) _entered.Add((a, b));
            }
        }
        (_touching, _next) = (_next, _touching);
        // After the swap this set holds the previous test's keys, which must not leak into the
        // next.
        _next.Clear();
        _snapshot.Clear();
        _volumes.Clear();

        foreach (var (a, b) in _entered)
        {
            Tell(a, b);
            Tell(b, a);
        }
        _entered.Clear();
    }

    private static bool CanTouch(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.SceneObject == b.SceneObject) return false;
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        if (bodyA is null && bodyB is null) return false;
        // One side may have no body: null differs from the other's body, so the pair passes.
        return bodyA != bodyB; // colliders of one body do not meet each other
    }

    private void Tell(Collider self, Collider other)
    {
        // An earlier handler in this round may have destroyed either side.
        if (!self.IsAlive || !other.IsAlive) return;
        self.SceneObject.GetComponents(_handlers);
        foreach (var handler in _handlers)
        {
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                handler.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"trigger enter of {handler}");
            }
        }
        _handlers.Clear();
    }

    /// <summary>
    /// The smaller id goes in the high half, so order does not matter: ids 5 and 3 give 3 * 2^32 +
    /// 5 either way.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
