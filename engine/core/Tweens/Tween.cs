using System.Runtime.CompilerServices;
using Engine.Routines;
using Engine.SceneGraph;

namespace Engine.Tweens;

/// <summary>
/// A value animated over scaled (or unscaled) time. A tween starts moving in the frame after it was
/// made, advances in the tween phase and completes exactly on its end value. Killing it stops it where
/// it is; a tween whose target object is destroyed stops the same way, without completing.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    // Nearly always one awaiter (the routine that started the tween): kept without a list.
    private Action? _awaiter;
    private List<Action>? _moreAwaiters;
    private Action? _onComplete;
    private Action? _onUpdate;

    internal Tween(TweenRunner runner, float duration, Action<float> apply, SceneObject? target)
    {
        Runner = runner;
        Duration = Math.Max(0f, duration);
        _apply = apply;
        Target = target;
        var world = runner.World;
        CreatedFrame = world.Time.RawFrameCount;
        Generation = world.Scenes.Active.Generation;
        Persistent = RoutineScope.IsPersistent || (target?.SurvivesSceneLoad ?? false);
    }

    internal TweenRunner Runner { get; }
    internal int CreatedFrame { get; }
    internal int Generation { get; }
    internal bool Persistent { get; }

    public SceneObject? Target { get; }
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool Unscaled { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Elapsed = Duration; Apply(1f); Complete(); }
        else Stop();
    }

    /// <summary>Advances by dt; returns false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target is { IsDestroyed: true } or { IsDestroying: true }) { Stop(); return false; }
        Elapsed = Math.Min(Duration, Elapsed + dt);
        // Frame times summed in floats fall a hair short of the duration; that is the end all the same.
        if (Duration - Elapsed < 1e-5f) Elapsed = Duration;
        float t = Duration <= 0 ? 1f : Elapsed / Duration;
        Apply(t);
        if (!IsActive) return false;
        if (t >= 1f) { Complete(); return false; }
        return true;
    }

    private void Apply(float t)
    {
        _apply(t >= 1f ? 1f : Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
    }

    private void Complete()
    {
        IsActive = false;
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        try { callback?.Invoke(); }
        catch (Exception e) { Runner.World.Log.Exception(e, "tween completion"); }
        ReleaseAwaiters();
    }

    internal void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        _onComplete = null;
        _awaiter = null; // a killed tween never resumes its awaiters
        _moreAwaiters = null;
    }

    private void ReleaseAwaiters()
    {
        var first = _awaiter;
        var list = _moreAwaiters;
        _awaiter = null;
        _moreAwaiters = null;
        first?.Invoke();
        if (list is null) return;
        foreach (var a in list) a();
    }

    /// <summary>Awaits completion. A tween that is killed or loses its target never resumes the awaiter.</summary>
    public TweenAwaiter GetAwaiter() => new(this);

    public readonly struct TweenAwaiter : INotifyCompletion
    {
        private readonly Tween _t;
        internal TweenAwaiter(Tween t) => _t = t;
        public bool IsCompleted => _t.IsComplete;
        public void GetResult() { }
        public void OnCompleted(Action continuation)
        {
            if (_t.IsComplete) { continuation(); return; }
            if (!_t.IsActive) return;
            if (_t._awaiter is null && _t._moreAwaiters is null) _t._awaiter = continuation;
            else (_t._moreAwaiters ??= []).Add(continuation);
        }
    }
}
