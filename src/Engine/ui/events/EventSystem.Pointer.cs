/*
 * Turns mouse and touch input into calls on UI handlers, one pass per Process call. Each pass
 * picks the touch, emulated touch or mouse path, raycasts to find the object under the pointer,
 * then runs press, enter and exit, and drag or release on it. A press stores its targets in the
 * pointer's PointerEventData, which lives across frames; drag and release act on those stored
 * targets, and release clears them. Mouse data is kept for good, while a finger's data lasts from
 * its first sighting until EndTouch.
 */
namespace Engine;

public sealed partial class EventSystem
{
    // Mouse buttons each have their own data, all pointer 0; touches are keyed by finger id.
    readonly PointerEventData[] mouseButtons = new PointerEventData[3];
    /// <summary>
    /// Holds the left mouse button's data under 0 and each finger's under its id, so finger 0
    /// replaces the mouse entry.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// An entry here means the finger is still down; ProcessTouch treats a finger without one as
    /// newly begun.
    /// </summary>
    readonly Dictionary<int, PointerEventData> touchData = new();
    readonly List<RaycastResult> hits = new();
    readonly List<int> endedTouches = new();
    bool mouseSeen;

    static readonly int[] mouseButtonIndices = { 0, 1, 2 };

    /// <summary>
    /// Creates a button's data on first use; just the left button is entered in pointers, since the
    /// three share pointer id 0.
    /// </summary>
    PointerEventData MouseData(int button)
    {
        PointerEventData? data = mouseButtons[button];
        if (data == null)
        {
            data = new PointerEventData(this) { pointerId = 0, button = (PointerEventData.InputButton)button };
            mouseButtons[button] = data;
            if (button == 0) pointers[0] = data;
        }
        return data;
    }

    /// <summary>One frame of pointer handling; the engine calls it after reading input.</summary>
    public void Process()
    {
        if (!isActiveAndEnabled) return;
        // Layout comes first so that the raycasts below meet rectangles in their current places.
        CanvasUpdate.UpdateLayout();
        // Touches still tracked keep the touch path until they are released, even once the device lists none.
        if (Input.touchCount > 0 || (!emulateTouchesFromMouse && touchData.Count > 0)) ProcessTouches();
        else if (emulateTouchesFromMouse) ProcessEmulatedTouch();
        else ProcessMouse();
    }

    void ProcessMouse()
    {
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        PointerEventData left = MouseData(0);
        // The first mouse frame has no earlier position to compare with, so its delta is zero
        // rather than a jump.
        left.delta = mouseSeen ? position - left.position : Vector2.Zero;
        left.position = position;
        left.scrollDelta = Input.mouseScrollDelta;
        mouseSeen = true;
        // A locked pointer is hidden and held by the window: it points at nothing, so its clicks are the game's.
        if (Cursor.lockState == CursorLockMode.Locked) left.pointerCurrentRaycast = default;
        else Raycast(left);
        // The other buttons share the left button's position and hit, which saves a raycast for
        // each.
        for (int b = 1; b < 3; b++)
        {
            PointerEventData data = MouseData(b);
            data.position = left.position;
            data.delta = left.delta;
            data.scrollDelta = left.scrollDelta;
            data.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }

        GameObject? over = left.pointerCurrentRaycast.gameObject;
        foreach (int b in mouseButtonIndices)
        {
            PointerEventData data = MouseData(b);
            bool pressed = Input.GetMouseButtonDown(b), released = Input.GetMouseButtonUp(b);
            // A press and a release seen in one frame both count, press first.
            if (pressed) Press(data, over);
            if (b == 0) HandleEnterAndExit(left, over);
            // A press over an object without handlers still sets rawPointerPress, so it too
            // reaches Release and is cleared.
            if (data.pointerPress != null || data.pointerDrag != null || data.rawPointerPress != null)
            {
                // Testing that the button is not held also ends a press whose release frame was
                // missed.
                if (released || !Input.GetMouseButton(b)) Release(data, over);
                else Drag(data);
            }
        }

        if (left.IsScrolling())
        {
            GameObject? scrollTarget = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.Execute(scrollTarget, left, ExecuteEvents.scrollHandler);
        }
    }

    /// <summary>The left mouse button as finger 0: touches have no hovering.</summary>
    void ProcessEmulatedTouch()
    {
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        // A finger 0 that is still tracked goes on even with no button activity, so that it gets
        // its Ended phase below.
        if (!down && !held && !up && !touchData.ContainsKey(0)) return;
        TouchPhase phase = down ? TouchPhase.Began : up || !held ? TouchPhase.Ended : TouchPhase.Moved;
        var touch = new Touch { fingerId = 0, position = position, phase = phase, tapCount = 1 };
        if (touchData.TryGetValue(0, out PointerEventData? previous)) touch.deltaPosition = position - previous.position;
        ProcessTouch(touch);
        // With down and up in one frame the phase above was Began; this second call finds the
        // finger tracked and releases it.
        if (up && down) ProcessTouch(touch with { phase = TouchPhase.Ended });
    }

    void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++) ProcessTouch(Input.GetTouch(i));
        // Fingers that vanished without an end (the device lost them) are released where they were.
        endedTouches.Clear();
        foreach (var (finger, data) in touchData)
        {
            bool present = false;
            for (int i = 0; i < Input.touchCount && !present; i++) present = Input.GetTouch(i).fingerId == finger;
            if (!present) endedTouches.Add(finger);
        }
        // Done after the loop above because EndTouch removes entries from touchData.
        foreach (int finger in endedTouches) EndTouch(touchData[finger]);
    }

    void ProcessTouch(Touch touch)
    {
        // A finger not yet tracked counts as begun whatever phase it reports, so a missed Began
        // still gives a press.
        bool began = touch.phase == TouchPhase.Began || !touchData.ContainsKey(touch.fingerId);
        if (!touchData.TryGetValue(touch.fingerId, out PointerEventData? data))
        {
            data = new PointerEventData(this) { pointerId = touch.fingerId, button = PointerEventData.InputButton.Left };
            touchData[touch.fingerId] = data;
            pointers[touch.fingerId] = data;
        }
        data.delta = began ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        data.scrollDelta = Vector2.Zero;
        Raycast(data);
        GameObject? over = data.pointerCurrentRaycast.gameObject;

        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // A touch first seen at its end is pressed and released at once, so a very short tap
            // can still click.
            if (began) Press(data, over);
            EndTouch(data);
            return;
        }
        if (began)
        {
            HandleEnterAndExit(data, over);
            Press(data, over);
            return;
        }
        HandleEnterAndExit(data, over);
        Drag(data);
    }

    /// <summary>
    /// Releases before sending exits, then forgets the finger. The pointers entry is removed only
    /// if it is still this data, as the left mouse button may own the same id.
    /// </summary>
    void EndTouch(PointerEventData data)
    {
        Release(data, data.pointerCurrentRaycast.gameObject);
        HandleEnterAndExit(data, null);
        touchData.Remove(data.pointerId);
        if (pointers.TryGetValue(data.pointerId, out PointerEventData? known) && known == data) pointers.Remove(data.pointerId);
    }

    void Raycast(PointerEventData data)
    {
        RaycastAll(data, hits);
        // Takes the first hit as the target, so it relies on the order in which RaycastAll fills
        // the list.
        data.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        hits.Clear();
    }

    void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        // Set before any handler runs, so a handler can turn the threshold off for this press.
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // With no pointer-down handler the click handler stands in as the pressed object, so
        // repeated clicks on it are still counted.
        pressed ??= clickHandler;

        float now = Time.unscaledTime;
        // Time is measured from press to press on the same object. With multiClickTime at 0.3,
        // presses at 1.0 and 1.2 count 1 and 2, and one at 1.6 starts again at 1.
        if (pressed != null && pressed == data.lastPress && now - data.clickTime < multiClickTime) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;

        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerClick = clickHandler;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the same click handler at press and at release, so sliding off a button
        // before letting go cancels it.
        if (data.eligibleForClick && clickHandler != null && data.pointerClick == clickHandler)
            ExecuteEvents.Execute(clickHandler, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag != null && data.dragging)
        {
            // Drop goes out while pointerDrag is still set, so the receiver can read what was
            // dropped; the end of the drag follows.
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        // Keeps the earlier value when a drag has already cleared pointerPress.
        data.lastPress = data.pointerPress ?? data.lastPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        data.dragging = false;
        data.pointerDrag = null;
    }

    void Drag(PointerEventData data)
    {
        if (data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float distance = Vector2.Distance(data.pressPosition, data.position);
            // A press at (100, 100) moved to (103, 104) has gone 5 pixels: a threshold of 10 keeps
            // waiting, a threshold of 5 starts the drag.
            if (data.useDragThreshold && distance < pixelDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            // A press handler that is not the dragged object hears its release now; the press is no click.
            if (data.pointerPress != data.pointerDrag)
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        // Also reached in the frame the drag begins, so begin and the first drag can arrive
        // together.
        if (data.dragging && data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it entered, up to their common ancestor.</summary>
    void HandleEnterAndExit(PointerEventData data, GameObject? target)
    {
        // Without a usable old or new object there is no common ancestor to stop at, so everything
        // recorded in hovered gets its exit.
        if (target == null || data.pointerEnter == null || data.pointerEnter.isDestroyed)
        {
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target == null) return;
        }
        if (data.pointerEnter == target) return;

        // Moving from A to B under one Panel gives Panel as the common ancestor: A hears exit, B
        // hears enter, and Panel hears neither.
        Transform? common = CommonAncestor(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (Transform? t = data.pointerEnter.transform; t != null && t != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (Transform? t = target.transform; t != null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Climbs from a, so the nearest shared ancestor is found first; null, for separate trees, lets
    /// the caller's loops run up to the roots.
    /// </summary>
    static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? x = a.transform; x != null; x = x.parent)
        {
            if (b.transform.IsChildOf(x)) return x;
        }
        return null;
    }

    /// <summary>Ends every press and hover when the event system stops.</summary>
    void ReleaseAllPointers()
    {
        foreach (PointerEventData? data in mouseButtons)
        {
            if (data == null) continue;
            if (data.pointerPress != null || data.pointerDrag != null) Release(data, null);
            // Hover is tracked on the left button's data alone, so the other buttons have no exits
            // to send.
            if (data.button == PointerEventData.InputButton.Left) HandleEnterAndExit(data, null);
        }
        // Loops over a copy because EndTouch removes entries from touchData.
        foreach (PointerEventData data in touchData.Values.ToArray()) EndTouch(data);
        // Makes the next mouse frame start with a zero delta, however far the mouse moved
        // meanwhile.
        mouseSeen = false;
    }
}
