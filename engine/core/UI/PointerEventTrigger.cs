/*
 * Passes the pointer notifications its object receives on to listeners held in a list of entries.
 * Each handler method calls Raise, which invokes the entries of the matching kind in list order.
 * Entries come from Add or from edits to the live list that Triggers returns.
 */
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

public enum PointerEventKind { Down, Up, Enter, Exit, Click }

/// <summary>Listeners for the pointer notifications of its object, one entry per kind and callback list.</summary>
public sealed class PointerEventTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>One kind of notification and what it calls.</summary>
    public sealed class Entry : ICloneableSetting
    {
        public PointerEventKind Kind;
        public EngineEvent<PointerEventData> Callback = new();

        /// <summary>
        /// Callback is cloned too, since copying its reference would leave both entries sharing one
        /// listener list.
        /// </summary>
        object ICloneableSetting.CloneSetting() =>
            new Entry { Kind = Kind, Callback = (EngineEvent<PointerEventData>)((ICloneableSetting)Callback).CloneSetting() };
    }

    [Serialized] private List<Entry> _triggers = [];

    public List<Entry> Triggers => _triggers;

    /// <summary>Adds an entry for <paramref name="kind"/> that calls <paramref name="listener"/>.</summary>
    public Entry Add(PointerEventKind kind, Action<PointerEventData> listener)
    {
        // A repeated kind gets another entry, not a merged one.
        var entry = new Entry { Kind = kind };
        entry.Callback.AddListener(listener);
        _triggers.Add(entry);
        return entry;
    }

    public void OnPointerDown(PointerEventData data) => Raise(PointerEventKind.Down, data);
    public void OnPointerUp(PointerEventData data) => Raise(PointerEventKind.Up, data);
    public void OnPointerEnter(PointerEventData data) => Raise(PointerEventKind.Enter, data);
    public void OnPointerExit(PointerEventData data) => Raise(PointerEventKind.Exit, data);
    public void OnPointerClick(PointerEventData data) => Raise(PointerEventKind.Click, data);

    private void Raise(PointerEventKind kind, PointerEventData data)
    {
        // Indexing lets a listener change the list mid-call, where foreach would throw; a matching
        // entry it appends runs in this same pass, and removing the current entry skips the next.
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].Kind == kind) _triggers[i].Callback.Invoke(data);
    }
}
