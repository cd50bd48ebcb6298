/*
 * Keeps the list of running tweens and steps them once per Advance call. The factory methods read
 * the starting value at the call, capture it in a closure over progress t, and register the tween
 * through Add. Stopping a tween leaves it in the list; Advance and DropScene prune the inactive
 * ones afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tweens;

/// <summary>Runs the world's tweens in the tween phase and makes the common ones.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = new(64);
    private readonly List<Tween> _snapshot = new(64);

    internal TweenRunner(World world) => World = world;

    internal World World { get; }

    /// <summary>
    /// Includes tweens that have gone inactive but are not yet pruned.
    /// </summary>
    public int ActiveCount => _active.Count;

    /// <summary>Any float through a getter and setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, SceneObject? target = null)
    {
        float start = getter();
        return Add(new Tween(this, duration, t => setter(start + (endValue - start) * t), target));
    }

    public Tween Move(Transform transform, Vector3 endWorldPosition, float duration)
    {
        var start = transform.Position;
        return Add(new Tween(this, duration, t => transform.Position = Vector3.Lerp(start, endWorldPosition, t), transform.SceneObject));
    }

    public Tween MoveY(Transform transform, float endWorldY, float duration)
    {
        float start = transform.Position.Y;
        return Add(new Tween(this, duration, t =>
        {
            // X and Z are read afresh each step, so other code can move those axes meanwhile. From
            // 2 to 6, t = 0.25 gives Y = 3.
            var p = transform.Position;
            transform.Position = new Vector3(p.X, start + (endWorldY - start) * t, p.Z);
        }, transform.SceneObject));
    }

    /// <summary>A tween of a custom 0..1 progress, for values that are not a plain float.</summary>
    public Tween Progress(Action<float> apply, float duration, SceneObject? target = null) =>
        Add(new Tween(this, duration, apply, target));

    private Tween Add(Tween tween)
    {
        _active.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on the given target.</summary>
    public void KillTweensOf(SceneObject target)
    {
        foreach (var t in _active) if (t.Target == target) t.Stop();
    }

    internal void Advance()
    {
        if (_active.Count == 0) return;
        var time = World.Time;
        int frame = time.RawFrameCount;
        // Setters run inside the loop and may start tweens; iterating a copy keeps that from
        // invalidating the enumeration.
        _snapshot.AddRange(_active);
        foreach (var t in _snapshot)
        {
            // A tween created in frame 10 first moves in frame 11. The IsActive test skips one
            // stopped earlier in this same pass.
            if (!t.IsActive || t.CreatedFrame >= frame) continue;
            t.Advance(t.Unscaled ? time.RawUnscaledDeltaTime : time.RawDeltaTime);
        }
        _snapshot.Clear();
        _active.RemoveAll(static t => !t.IsActive);
    }

    internal void DropScene(int generation)
    {
        // Persistent tweens outlive their generation, but not a destroyed target.
        foreach (var t in _active)
            if ((t.Generation == generation && !t.Persistent) || t.Target is { IsDestroyed: true }) t.Stop();
        _active.RemoveAll(static t => !t.IsActive);
    }
}
