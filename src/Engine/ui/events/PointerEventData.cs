using System.Globalization;

namespace Engine;

/// <summary>Data of a UI event: the event system that sends it, and whether a handler has used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    public EventSystem? eventSystem { get; }

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    /// <summary>The selected object of the sending event system.</summary>
    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

public enum MoveDirection
{
    Left = 0,
    Up = 1,
    Right = 2,
    Down = 3,
    None = 4,
}

/// <summary>Data of a navigation move.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public Vector2 moveVector;
    public MoveDirection moveDir = MoveDirection.None;
}

/// <summary>
/// One pointer's state as the event system tracks it: where it is and was pressed (screen pixels, origin bottom
/// left), what it is over, pressing and dragging, and the clicks so far. The mouse is pointer 0 (each of its buttons
/// has its own data); touches use their finger ids.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public int pointerId;
    public InputButton button;
    public Vector2 position;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount;
    public bool dragging;
    /// <summary>Whether a drag starts only once the pointer left the press position by the drag threshold.</summary>
    public bool useDragThreshold = true;
    /// <summary>Whether releasing now would be a click (a drag between press and release cancels it).</summary>
    public bool eligibleForClick;

    /// <summary>The object the pointer is over (the one that received enter).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that handled the press (or would handle a click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object that was hit when pressed, handler or not.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that handles a click of this press.</summary>
    public GameObject? pointerClick;
    /// <summary>The object pressed before the current press.</summary>
    public GameObject? lastPress;
    /// <summary>The object being dragged.</summary>
    public GameObject? pointerDrag;
    /// <summary>Every object the pointer is inside, innermost first.</summary>
    public readonly List<GameObject> hovered = new();

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"pointer {pointerId} {button} at {position} delta {delta} press {pointerPress?.name ?? "none"} drag {pointerDrag?.name ?? "none"} dragging {dragging} clicks {clickCount}");
}
