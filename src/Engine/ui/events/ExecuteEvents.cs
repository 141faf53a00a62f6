/*
 * Connects an event to the components that handle it. A caller picks one of the static functions,
 * which fixes both the handler interface and the method to call, and passes it to Execute for one
 * object or to ExecuteHierarchy to search upwards first. GetEventHandler does that search with
 * CanHandleEvent, which applies the same liveness test as Execute, so the object found is one
 * Execute can deliver to. The used flag of the event data is not consulted: the live handlers on
 * the chosen object all get the event.
 */
namespace Engine;

/// <summary>Delivers UI events to the handler components of an object or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer functions cast the data, so they must be sent with a PointerEventData. Any other
    /// type throws inside Execute, which logs it and still reports the event as handled.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Needs an AxisEventData; the functions below it take any event data.
    /// </summary>
    public static readonly EventFunction<IMoveHandler> moveHandler = (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, d) => h.OnCancel(d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);

    // Handlers may send events themselves, so each delivery takes its own list.
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class ListPoolOfWorld
    {
        /// <summary>
        /// Grows to the deepest nesting of deliveries reached. If a press handler changes the
        /// selection, the select event takes a second list while the first is still being walked,
        /// and both end up here.
        /// </summary>
        public readonly Stack<List<IEventSystemHandler>> value = new();
    }

    static Stack<List<IEventSystemHandler>> listPool => GameWorld.current.part<ListPoolOfWorld>().value;

    /// <summary>Calls every enabled T handler on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // Callers may pass null freely; changing the selection to or from nothing relies on this.
        if (target == null || target.isDestroyed) return false;
        List<IEventSystemHandler> handlers = listPool.Count > 0 ? listPool.Pop() : new List<IEventSystemHandler>();
        try
        {
            // The handlers are gathered before the first one runs, so a component added by a
            // handler does not get this event.
            target.GetComponents(handlers);
            bool any = false;
            for (int i = 0; i < handlers.Count; i++)
            {
                // Liveness is tested just before each call, so a handler disabled by an earlier
                // one is skipped.
                if (handlers[i] is not T handler || !IsLive(handlers[i])) continue;
                // Set before the call, so a handler that throws still counts as having been there.
                any = true;
                try
                {
                    functor(handler, eventData);
                }
                catch (Exception e)
                {
                    // Logging instead of rethrowing lets the remaining handlers run and keeps the
                    // sender going.
                    Debug.LogException(e);
                }
            }
            return any;
        }
        finally
        {
            // Emptied before going back, so that the pool keeps no components alive and the next
            // delivery starts with an empty list.
            handlers.Clear();
            listPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest of <paramref name="root"/> and its ancestors that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // Only the nearest handling object receives the event; ancestors above it get nothing,
        // whatever the handler does.
        GameObject? handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest of <paramref name="root"/> and its ancestors with an enabled T handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // A null root skips the loop and gives null; otherwise the walk ends after the topmost
        // ancestor.
        for (Transform? t = root?.transform; t != null; t = t.parent)
        {
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Reads the components by index and stops at the first match, so it needs no pooled list.
    /// </summary>
    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go.isDestroyed) return false;
        for (int i = 0; i < go.componentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (c is T && IsLive(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Components that are not a Behaviour have no enabled state and count as live.
    /// </summary>
    static bool IsLive(object handler) => handler is not Behaviour b || b.isActiveAndEnabled;
}
