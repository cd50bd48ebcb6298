using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Animation;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on scaled time in the update phase and fires the clip's events as
/// the play head passes them: an event at the start fires when the clip starts, later ones when reached,
/// each once per pass. A looping clip starts again where it ended; a clip that does not loop stops at its
/// end. Each event calls the method of its name on the object's enabled components (see
/// <see cref="AnimationMessages"/>).
/// </summary>
public sealed class Animator : Component
{
    [Serialized] private AnimationClip? _clip;
    [Serialized] private bool _playOnStart;
    private float _time;
    private bool _started;
    private int _run; // changes on every play and stop, so that an event that restarts the clip ends the old pass

    public AnimationClip? Clip => _clip;

    /// <summary>The play head, in seconds from the clip's start.</summary>
    public float Time => _time;

    public bool IsPlaying { get; private set; }

    /// <summary>Multiplies the scaled frame time; 0 holds the clip where it is.</summary>
    [field: Serialized] public float Speed { get; set; } = 1f;

    /// <summary>Sets the clip to start when the component starts (how a scene or template is set up).</summary>
    public void SetClip(AnimationClip? clip, bool playOnStart)
    {
        _clip = clip;
        _playOnStart = playOnStart;
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning; its start events fire in the next update.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clip = clip;
        _time = 0f;
        _started = false;
        IsPlaying = true;
        _run++;
    }

    public void Stop()
    {
        IsPlaying = false;
        _run++;
    }

    protected internal override void Start()
    {
        if (_playOnStart && _clip is not null && !IsPlaying) Play(_clip);
    }

    protected internal override void Update()
    {
        var clip = _clip;
        if (!IsPlaying || clip is null) return;
        float step = World.Time.DeltaTime * Speed;
        if (!(step >= 0f)) step = 0f; // no playing backwards; NaN holds

        int run = _run;
        float from = _time;
        bool includeFrom = !_started;
        _started = true;
        float to = from + step;

        while (to >= clip.Length)
        {
            if (!Fire(clip, from, includeFrom, clip.Length, run)) return;
            if (!clip.Loop || clip.Length <= 0f)
            {
                _time = clip.Length;
                IsPlaying = false;
                return;
            }
            to -= clip.Length;
            from = 0f;
            includeFrom = true;
        }
        if (Fire(clip, from, includeFrom, to, run)) _time = to;
    }

    /// <summary>Fires the events from <paramref name="from"/> to <paramref name="to"/>; false when one of them stopped or restarted the play.</summary>
    private bool Fire(AnimationClip clip, float from, bool includeFrom, float to, int run)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool reached = includeFrom ? e.Time >= from : e.Time > from;
            if (!reached || e.Time > to) continue;
            AnimationMessages.Send(SceneObject, e.FunctionName, e.StringParameter);
            if (_run != run || !IsAlive) return false;
        }
        return true;
    }
}
