using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.SceneGraph;

namespace Plinth.Animations;

/// <summary>
/// Hands animation events to listeners: a clip event named "OnAnimationEvent" on this object calls
/// <see cref="OnAnimationEvent"/> with the event's text (see <see cref="Animator"/>).
/// </summary>
public sealed class AnimationEventTrigger : Component
{
    /// <summary>
    /// An event carrying one string. Listeners wired while a scene or template is built stay for good and
    /// are copied to clones; those added at run time can be cleared and are not copied. All of them are
    /// called in the order they were added; one that throws is logged and the rest still run.
    /// </summary>
    public sealed class AnimationEvent : ICloneableSetting
    {
        private (Action<string> Listener, bool Wired)[] _listeners = [];

        public int ListenerCount => _listeners.Length;

        /// <summary>Adds a listener as the editor wires one: <see cref="RemoveRuntimeListeners"/> keeps it.</summary>
        public void AddWiredListener(Action<string> listener) => Add(listener, wired: true);

        public void AddListener(Action<string> listener) => Add(listener, wired: false);

        /// <summary>Removes every listener added at run time; wired ones stay.</summary>
        public void RemoveRuntimeListeners() => _listeners = Array.FindAll(_listeners, static l => l.Wired);

        internal void Invoke(string parameter, Log log)
        {
            foreach (var (listener, _) in _listeners)
            {
                try
                {
                    listener(parameter);
                }
                catch (Exception e)
                {
                    log.Exception(e, "animation event listener");
                }
            }
        }

        private void Add(Action<string> listener, bool wired)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners = [.. _listeners, (listener, wired)];
        }

        object ICloneableSetting.CloneSetting() => new AnimationEvent { _listeners = Array.FindAll(_listeners, static l => l.Wired) };
    }

    [Serialized] private AnimationEvent _event = new();

    /// <summary>The event itself, for wiring listeners while building a scene or template.</summary>
    public AnimationEvent Event => _event;

    public void AddListener(Action<string> callback) => _event.AddListener(callback);

    /// <summary>Removes every listener added at run time; the wired ones stay.</summary>
    public void Clear() => _event.RemoveRuntimeListeners();

    /// <summary>Called by clip events of this name; passes their text to the listeners.</summary>
    public void OnAnimationEvent(string parameter) => _event.Invoke(parameter, World.Log);
}
