namespace Engine.Animation;

/// <summary>One event of a clip: at <paramref name="Time"/> seconds, the method named <paramref name="FunctionName"/> is called with <paramref name="StringParameter"/>.</summary>
public readonly record struct AnimationClipEvent(float Time, string FunctionName, string StringParameter);

/// <summary>
/// A stretch of time that an <see cref="Animator"/> plays, with events that call methods by name on the
/// components of the animated object. Events are kept in time order (in the order added among equals).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationClipEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; 0 for a clip that ends as soon as it starts (it never loops).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationClipEvent> Events => _events;

    /// <summary>Adds an event at <paramref name="time"/>, clamped into the clip.</summary>
    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var at = Math.Clamp(float.IsNaN(time) ? 0f : time, 0f, Length);
        int index = _events.FindLastIndex(e => e.Time <= at) + 1;
        _events.Insert(index, new AnimationClipEvent(at, functionName, stringParameter ?? ""));
        return this;
    }
}
