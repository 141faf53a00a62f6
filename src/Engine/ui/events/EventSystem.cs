namespace Engine;

/// <summary>
/// Turns the mouse and touches into UI events, once per frame right after input is read. Each pointer is cast
/// through every canvas (highest sorting order first, then topmost graphic first) and its events go to handler
/// components on the hit object or the nearest ancestor that has one: enter and exit, down, up, click, potential
/// drag, begin drag, drag, end drag, drop and scroll. The mouse is pointer 0. With <see cref="emulateTouchesFromMouse"/>
/// the left mouse button acts as finger 0 instead: no hovering, enter on press and exit on release.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    sealed class EnabledSystems
    {
        public readonly List<EventSystem> list = new();
    }

    // The enabled systems of the world whose code runs the frames (the process's, or a test's own): one world's
    // pointer never reaches another's canvases.
    static List<EventSystem> systems => GameWorld.outermost.part<EnabledSystems>().list;
    static readonly Comparison<RaycastResult> hitOrder = CompareHits;

    /// <summary>Makes the mouse act as a touch (finger 0), as the input settings ask for on desktops that emulate touch.</summary>
    public static bool emulateTouchesFromMouse
    {
        get => Input.devices.emulateTouchesFromMouse;
        set => Input.devices.emulateTouchesFromMouse = value;
    }

    /// <summary>The distance in pixels a pressed pointer must travel before a drag begins.</summary>
    [Copied] public int pixelDragThreshold = 10;

    /// <summary>Presses closer together than this (unscaled seconds) on one object count up <see cref="PointerEventData.clickCount"/>.</summary>
    [Copied] public float multiClickTime = 0.3f;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The event system that processes input: the most recently enabled one.</summary>
    public static EventSystem? current => systems.Count > 0 ? systems[^1] : null;

    /// <summary>Selects an object, sending deselect to the old and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == currentSelectedGameObject) return;
        var data = new BaseEventData(this);
        ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
        currentSelectedGameObject = selected;
        ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
    }

    /// <summary>Every hit of every enabled raycaster at the pointer's position, in event order (topmost first).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        IReadOnlyList<GraphicRaycaster> raycasters = GraphicRaycaster.allRaycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].isActiveAndEnabled) raycasters[i].Raycast(eventData, results);
        }
        // Each raycaster's hits are topmost first already; order across canvases, keeping that order within one.
        for (int i = 0; i < results.Count; i++)
        {
            RaycastResult r = results[i];
            r.index = i;
            results[i] = r;
        }
        results.Sort(hitOrder);
        for (int i = 0; i < results.Count; i++)
        {
            RaycastResult r = results[i];
            r.index = i;
            results[i] = r;
        }
    }

    internal static void reset()
    {
        systems.Clear();
        emulateTouchesFromMouse = false;
    }

    static int CompareHits(RaycastResult a, RaycastResult b)
    {
        if (a.module != b.module)
        {
            int order = b.sortingOrder.CompareTo(a.sortingOrder);
            if (order != 0) return order;
            // World-space canvases closer to the camera come first.
            int distance = a.distance.CompareTo(b.distance);
            if (distance != 0) return distance;
        }
        return a.index.CompareTo(b.index);
    }

    /// <summary>Whether the mouse (or the given touch) is over a UI object that pointer rays stop at.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out PointerEventData? data) && data.pointerEnter != null;

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning)
        {
            systems.Add(this);
            EngineLoop.inputPolled -= ProcessCurrent;
            EngineLoop.inputPolled += ProcessCurrent;
        }
        else
        {
            systems.Remove(this);
            ReleaseAllPointers();
        }
    }

    static void ProcessCurrent() => current?.Process();
}
