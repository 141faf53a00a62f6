/*
 * Lets code react to UI events by registering callbacks instead of writing a handler component.
 * AddListener groups callbacks into one entry per kind; each On method passes its event to
 * Forward, which runs the callbacks whose entry has that kind. ExecuteEvents finds the component
 * through the handler interfaces it implements, not through its registered callbacks. While
 * enabled it therefore counts as a handler of each of those kinds, and an event sent up the
 * hierarchy stops at its object even when no callback is registered for it.
 */
namespace Engine;

/// <summary>The kinds of UI events an <see cref="EventTrigger"/> can forward.</summary>
public enum EventTriggerType
{
    /// <summary>
    /// Forward compares these values only for equality, so their order carries no meaning. A new
    /// kind also needs a handler interface on EventTrigger and a method that forwards it.
    /// </summary>
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
}

/// <summary>
/// Receives every kind of UI event and calls the callbacks registered for that kind, in order. Subclasses override
/// the event methods to handle kinds themselves; the ones they leave alone keep this forwarding.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    public sealed class Entry
    {
        /// <summary>
        /// An entry made without setting this answers to PointerEnter, the zero value.
        /// </summary>
        public EventTriggerType eventID;
        public readonly List<Action<BaseEventData>> callback = new();
    }

    /// <summary>
    /// The list is open to callers, so it may hold several entries of one kind; Forward runs them
    /// all in list order.
    /// </summary>
    public List<Entry> triggers { get; } = new();

    /// <summary>Adds a callback for one kind of event.</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> callback)
    {
        // Rejected here, because a null callback would otherwise fail only later, when the event
        // arrives.
        ArgumentNullException.ThrowIfNull(callback);
        foreach (Entry entry in triggers)
        {
            if (entry.eventID != type) continue;
            // Joins the first entry of this kind. Adding the same callback twice makes it run
            // twice per event.
            entry.callback.Add(callback);
            return;
        }
        var added = new Entry { eventID = type };
        added.callback.Add(callback);
        triggers.Add(added);
    }

    void Forward(EventTriggerType type, BaseEventData eventData)
    {
        // Index loops that reread Count let a callback register another one while the event is
        // running; a foreach would throw once the list changed. A callback appended to the entry
        // being run is still called for the same event.
        for (int i = 0; i < triggers.Count; i++)
        {
            Entry entry = triggers[i];
            if (entry.eventID != type) continue;
            for (int k = 0; k < entry.callback.Count; k++) entry.callback[k](eventData);
        }
    }

    /// <summary>
    /// An override that doesn't call the base method silences the callbacks registered for that
    /// kind. Callbacks receive the object passed in here, so those of pointer kinds can cast it to
    /// PointerEventData and those of Move to AxisEventData.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Forward(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Forward(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Forward(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Forward(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Forward(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Forward(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Forward(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Forward(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Forward(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Forward(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Forward(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Forward(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Forward(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Forward(EventTriggerType.Deselect, eventData);
    public virtual void OnMove(AxisEventData eventData) => Forward(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Forward(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Forward(EventTriggerType.Cancel, eventData);
}
