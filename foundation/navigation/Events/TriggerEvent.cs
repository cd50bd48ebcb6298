using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.UI;

namespace Plinth.Events;

/// <summary>
/// Fires its event once each time a collider whose object carries <see cref="Tag"/> enters a trigger
/// volume of this object. The volume is a trigger collider beside this component (see
/// <see cref="Collider"/> for when entries are noticed).
/// </summary>
public sealed class TriggerEvent : Component, ITriggerEnterHandler
{
    [Serialized] private EngineEvent _onTriggerEnterEvent = new();
    [Serialized] private string _tag = "";

    /// <summary>The event the entries fire; listeners set on a template are copied to its clones.</summary>
    public EngineEvent OnTriggerEnterEvent => _onTriggerEnterEvent;

    /// <summary>The tag of the objects whose colliders fire the event.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "";
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (string.Equals(other.SceneObject.Tag, _tag, StringComparison.Ordinal)) _onTriggerEnterEvent.Invoke();
    }
}
