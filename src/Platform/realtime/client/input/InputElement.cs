using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// The match's way in for touches and mouse presses that do not land on the UI. Once a frame it turns the
/// platform's touches (or, with none, the left mouse button as pointer 0) into <see cref="InputPointer"/>s, lets
/// the capture callback claim presses for itself (the HUD's touch controls) and hands the rest to its gesture
/// recognizers. A press the UI or the callback took at its start stays theirs until it ends. Client main thread only.
/// </summary>
public class InputElement : Element
{
    public Vector2 previousMousePosition;

    /// <summary>This frame's vertical scroll; 0 while touches exist or the mouse is outside the screen.</summary>
    public float mouseScrollDeltaY;
    public int leftMouseButtonIndex;
    public InputPointerDownData? mouseDownData;
    public bool isMouseButtonCaptured;
    public bool isMouseButtonTracked;
    public readonly HashSet<int> capturedTouchFingerIds = new();
    public Dictionary<int, InputPointerDownData> previousTrackedTouchFingerIds = new();

    /// <summary>Run in order every frame; a newly added recognizer goes first.</summary>
    public readonly List<InputGestureRecognizer> gestureRecognizers = new();

    /// <summary>Answers true to claim a pointer; a press claimed at its start sends all its later pointers here.</summary>
    public readonly Func<InputPointer, bool>? capturePointerCallback;

    /// <summary>The pointers given to the recognizers in the last update.</summary>
    public List<InputPointer> currentInputPointers = new();

    readonly List<InputGestureRecognizer> recognizersScratch = new();
    readonly List<RaycastResult> uiHits = new();
    PointerEventData? uiRayData;

    public InputElement(Element? parent, Func<InputPointer, bool>? capturePointerCallback) : base(parent, null, "element")
    {
        this.capturePointerCallback = capturePointerCallback;
    }

    public void addGestureRecognizer(InputGestureRecognizer gestureRecognizer)
    {
        ArgumentNullException.ThrowIfNull(gestureRecognizer);
        gestureRecognizers.Insert(0, gestureRecognizer);
    }

    public void removeGestureRecognizer(InputGestureRecognizer gestureRecognizer) => gestureRecognizers.Remove(gestureRecognizer);

    /// <summary>The pointer of the last update that presses hardest; the first of equals; none without pointers.</summary>
    public InputPointer? getHighestPressureInputPointerOrNull()
    {
        InputPointer? best = null;
        foreach (InputPointer pointer in currentInputPointers)
        {
            if (best == null || pointer.pressure > best.pressure) best = pointer;
        }

        return best;
    }

    public void update(float unscaledDeltaTime)
    {
        // Touches never act as the mouse in this engine, so there is no mouse emulation to turn off.
        var mousePosition = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // The safe-area test uses the mouse position, sampled once, for touches as well.
        bool withinSafeArea = UnityIntegration.getSafeArea(ClientSettings.current.inputPointerSafeAreaMultiplier).containsScreenPoint(mousePosition);
        Vector2 lastMousePosition = previousMousePosition;
        previousMousePosition = mousePosition;

        EventSystem? eventSystem = EventSystem.current;
        if (eventSystem == null) return;

        var pointers = new List<InputPointer>();
        if (Input.touchCount > 0)
        {
            mouseScrollDeltaY = 0f;
            readTouches(eventSystem, withinSafeArea, pointers);
        }
        else
        {
            readMouse(eventSystem, mousePosition, lastMousePosition, withinSafeArea, pointers);
        }

        // A recognizer's callback may add or remove recognizers (a camera mode deactivating); walk a copy.
        recognizersScratch.Clear();
        recognizersScratch.AddRange(gestureRecognizers);
        foreach (InputGestureRecognizer recognizer in recognizersScratch) recognizer.processPointers(pointers);
        recognizersScratch.Clear();
        currentInputPointers = pointers;
    }

    void readTouches(EventSystem eventSystem, bool withinSafeArea, List<InputPointer> pointers)
    {
        var tracked = new Dictionary<int, InputPointerDownData>();
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            bool began = touch.phase == TouchPhase.Began;
            InputPointerDownData? downData;
            if (began)
            {
                if (isClaimedByUi(eventSystem, touch)) continue;
                downData = new InputPointerDownData
                {
                    processTime = ProcessTime.seconds,
                    position = touch.position,
                    withinSafeArea = withinSafeArea,
                };
            }
            else if (!previousTrackedTouchFingerIds.TryGetValue(touch.fingerId, out downData))
            {
                continue;
            }

            if (withinSafeArea) downData.hasEverBeenWithinSafeArea = true;
            tracked[touch.fingerId] = downData;

            var pointer = new InputPointer
            {
                id = touch.fingerId,
                phase = touch.phase switch
                {
                    TouchPhase.Began => InputPointerPhase.Began,
                    TouchPhase.Ended => InputPointerPhase.Ended,
                    TouchPhase.Canceled => InputPointerPhase.Canceled,
                    _ => InputPointerPhase.Updated,
                },
                position = touch.position,
                deltaPosition = touch.deltaPosition,
                pressure = touch.pressure,
                maximumPossiblePressure = touch.maximumPossiblePressure,
                downData = downData,
            };

            if (began)
            {
                if (capturePointerCallback?.Invoke(pointer) == true)
                {
                    capturedTouchFingerIds.Add(touch.fingerId);
                }
                else
                {
                    pointers.Add(pointer);
                    capturedTouchFingerIds.Remove(touch.fingerId);
                }
            }
            else if (capturedTouchFingerIds.Contains(touch.fingerId))
            {
                capturePointerCallback?.Invoke(pointer);
            }
            else
            {
                pointers.Add(pointer);
            }
        }

        previousTrackedTouchFingerIds = tracked;
    }

    /// <summary>Whether a touch starts on the UI: the event system has it over an object, or a UI ray at it hits anything.</summary>
    bool isClaimedByUi(EventSystem eventSystem, Touch touch)
    {
        if (eventSystem.IsPointerOverGameObject(touch.fingerId)) return true;
        if (uiRayData == null || uiRayData.eventSystem != eventSystem) uiRayData = new PointerEventData(eventSystem);
        uiRayData.position = touch.position;
        eventSystem.RaycastAll(uiRayData, uiHits);
        bool hit = uiHits.Count > 0;
        uiHits.Clear();
        return hit;
    }

    void readMouse(EventSystem eventSystem, Vector2 mousePosition, Vector2 lastMousePosition, bool withinSafeArea, List<InputPointer> pointers)
    {
        bool insideScreen = mousePosition.X >= 0f && mousePosition.Y >= 0f && mousePosition.X <= Screen.width && mousePosition.Y < Screen.height;
        mouseScrollDeltaY = insideScreen ? Input.mouseScrollDelta.Y : 0f;

        bool pressedNow = false;
        if (Input.GetMouseButtonDown(leftMouseButtonIndex) && !eventSystem.IsPointerOverGameObject())
        {
            pressedNow = true;
            isMouseButtonTracked = true;
            mouseDownData = new InputPointerDownData
            {
                processTime = ProcessTime.seconds,
                position = mousePosition,
                withinSafeArea = withinSafeArea,
                hasEverBeenWithinSafeArea = withinSafeArea,
            };
            var began = mousePointer(InputPointerPhase.Began, mousePosition, Vector2.Zero);
            isMouseButtonCaptured = capturePointerCallback?.Invoke(began) == true;
            if (!isMouseButtonCaptured) pointers.Add(began);
        }

        if (!isMouseButtonTracked) return;
        if (withinSafeArea) mouseDownData!.hasEverBeenWithinSafeArea = true;
        Vector2 delta = mousePosition - lastMousePosition;
        if (Input.GetMouseButtonUp(leftMouseButtonIndex))
        {
            isMouseButtonTracked = false;
            deliverMouse(mousePointer(InputPointerPhase.Ended, mousePosition, delta), pointers);
            isMouseButtonCaptured = false;
        }
        else if (!Input.GetMouseButton(leftMouseButtonIndex))
        {
            // Released where we could not see it (outside the window): forget the press without a pointer.
            isMouseButtonTracked = false;
            isMouseButtonCaptured = false;
        }
        else if (!pressedNow)
        {
            deliverMouse(mousePointer(InputPointerPhase.Updated, mousePosition, delta), pointers);
        }
    }

    InputPointer mousePointer(InputPointerPhase phase, Vector2 position, Vector2 delta) =>
        new() { id = 0, phase = phase, position = position, deltaPosition = delta, downData = mouseDownData! };

    void deliverMouse(InputPointer pointer, List<InputPointer> pointers)
    {
        if (isMouseButtonCaptured) capturePointerCallback?.Invoke(pointer);
        else pointers.Add(pointer);
    }

    protected override void onDestroy() => gestureRecognizers.Clear();
}
