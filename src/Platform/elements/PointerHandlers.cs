using Engine;
using NLua;

namespace Platform;

/// <summary>Calls a Lua callback with the event data when it is set; the callbacks are released with their component.</summary>
static class LuaPointerForwarding
{
    public static void forward(LuaFunction? callback, BaseEventData? eventData) => callback?.invoke(eventData);

    public static void release(params LuaFunction?[] callbacks)
    {
        foreach (LuaFunction? callback in callbacks) callback?.Dispose();
    }
}

/// <summary>Forwards presses, releases, clicks, hovering and cancel of its widget to Lua functions.</summary>
public class PointerHandler : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ICancelHandler,
    IPointerClickHandler
{
    public LuaFunction? onPointerEnter;
    public LuaFunction? onPointerDown;
    public LuaFunction? onPointerUp;
    public LuaFunction? onPointerExit;
    public LuaFunction? onCancel;
    public LuaFunction? onMove;
    public LuaFunction? onPointerClick;

    public void OnPointerEnter(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerEnter, eventData);
    public void OnPointerDown(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerUp, eventData);
    public void OnPointerExit(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerExit, eventData);
    public void OnCancel(BaseEventData eventData) => LuaPointerForwarding.forward(onCancel, eventData);

    /// <summary>Reached only by a direct call: this handler does not take navigation moves.</summary>
    public void OnMove(AxisEventData eventData) => LuaPointerForwarding.forward(onMove, eventData);

    public void OnPointerClick(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerClick, eventData);

    protected override void OnDestroy() =>
        LuaPointerForwarding.release(onPointerEnter, onPointerDown, onPointerUp, onPointerExit, onCancel, onMove, onPointerClick);
}

/// <summary>Forwards pointer and drag events of its widget to Lua functions; scrolling passes to the widgets behind.</summary>
public class PointerAndDragWithoutScrollHandler : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler,
    ICancelHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IInitializePotentialDragHandler, IPointerClickHandler
{
    public LuaFunction? onPointerEnter;
    public LuaFunction? onPointerDown;
    public LuaFunction? onPointerUp;
    public LuaFunction? onPointerExit;
    public LuaFunction? onCancel;
    public LuaFunction? onMove;
    public LuaFunction? onDrag;
    public LuaFunction? onBeginDrag;
    public LuaFunction? onEndDrag;
    public LuaFunction? onInitializePotentialDrag;
    public LuaFunction? onPointerClick;

    public void OnPointerEnter(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerEnter, eventData);
    public void OnPointerDown(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerUp, eventData);
    public void OnPointerExit(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerExit, eventData);
    public void OnCancel(BaseEventData eventData) => LuaPointerForwarding.forward(onCancel, eventData);

    /// <summary>Reached only by a direct call: this handler does not take navigation moves.</summary>
    public void OnMove(AxisEventData eventData) => LuaPointerForwarding.forward(onMove, eventData);

    public void OnDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onBeginDrag, eventData);
    public void OnEndDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onEndDrag, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onInitializePotentialDrag, eventData);
    public void OnPointerClick(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerClick, eventData);

    protected override void OnDestroy() =>
        LuaPointerForwarding.release(onPointerEnter, onPointerDown, onPointerUp, onPointerExit, onCancel, onMove, onDrag, onBeginDrag, onEndDrag,
            onInitializePotentialDrag, onPointerClick);
}

/// <summary>Forwards every pointer, drag, scroll, move and cancel event of its widget to Lua functions.</summary>
public class PointerAndDragHandler : EventTrigger
{
    public LuaFunction? onPointerEnter;
    public LuaFunction? onPointerDown;
    public LuaFunction? onPointerUp;
    public LuaFunction? onPointerExit;
    public LuaFunction? onCancel;
    public LuaFunction? onMove;
    public LuaFunction? onDrag;
    public LuaFunction? onBeginDrag;
    public LuaFunction? onEndDrag;
    public LuaFunction? onInitializePotentialDrag;
    public LuaFunction? onScroll;
    public LuaFunction? onPointerClick;

    public override void OnPointerEnter(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerEnter, eventData);
    public override void OnPointerDown(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerDown, eventData);
    public override void OnPointerUp(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerUp, eventData);
    public override void OnPointerExit(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerExit, eventData);
    public override void OnCancel(BaseEventData eventData) => LuaPointerForwarding.forward(onCancel, eventData);
    public override void OnMove(AxisEventData eventData) => LuaPointerForwarding.forward(onMove, eventData);
    public override void OnDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onDrag, eventData);
    public override void OnBeginDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onBeginDrag, eventData);
    public override void OnEndDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onEndDrag, eventData);
    public override void OnInitializePotentialDrag(PointerEventData eventData) => LuaPointerForwarding.forward(onInitializePotentialDrag, eventData);
    public override void OnScroll(PointerEventData eventData) => LuaPointerForwarding.forward(onScroll, eventData);
    public override void OnPointerClick(PointerEventData eventData) => LuaPointerForwarding.forward(onPointerClick, eventData);

    protected override void OnDestroy() =>
        LuaPointerForwarding.release(onPointerEnter, onPointerDown, onPointerUp, onPointerExit, onCancel, onMove, onDrag, onBeginDrag, onEndDrag,
            onInitializePotentialDrag, onScroll, onPointerClick);
}

/// <summary>
/// Forwards pointer, drag, move and cancel events of its widget to native callbacks. Begin and end of a drag go to
/// the drag callback when they have none of their own; a cancel goes to the release callback, without event data,
/// when it has none, so that a widget held down lets go.
/// </summary>
public abstract class NativePointerCallbacks : EventTrigger
{
    public Action<PointerEventData>? onPointerEnter;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData?>? onPointerUp;
    public Action<PointerEventData>? onPointerExit;
    public Action<BaseEventData>? onCancel;
    public Action<AxisEventData>? onMove;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onEndDrag;
    public Action<PointerEventData>? onInitializePotentialDrag;

    public override void OnPointerEnter(PointerEventData eventData) => onPointerEnter?.Invoke(eventData);
    public override void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);
    public override void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);
    public override void OnPointerExit(PointerEventData eventData) => onPointerExit?.Invoke(eventData);
    public override void OnMove(AxisEventData eventData) => onMove?.Invoke(eventData);
    public override void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public override void OnBeginDrag(PointerEventData eventData) => (onBeginDrag ?? onDrag)?.Invoke(eventData);
    public override void OnEndDrag(PointerEventData eventData) => (onEndDrag ?? onDrag)?.Invoke(eventData);
    public override void OnInitializePotentialDrag(PointerEventData eventData) => onInitializePotentialDrag?.Invoke(eventData);

    public override void OnCancel(BaseEventData eventData)
    {
        if (onCancel != null) onCancel(eventData);
        else onPointerUp?.Invoke(null);
    }
}

/// <summary>The native callbacks with clicks, for buttons and other widgets that are pressed.</summary>
public class NativePointerHandler : NativePointerCallbacks
{
    public Action<PointerEventData>? onPointerClick;

    public override void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke(eventData);
}

/// <summary>
/// The native callbacks with scrolling and without clicks (a click passes to the trigger's own forwarding), for
/// widgets that pan and zoom.
/// </summary>
public class NativePointerHandlerWithScroll : NativePointerCallbacks
{
    public Action<PointerEventData>? onScroll;

    public override void OnScroll(PointerEventData eventData) => onScroll?.Invoke(eventData);
}
