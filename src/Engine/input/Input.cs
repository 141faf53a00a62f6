using System.Globalization;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
    /// <summary>How hard the finger presses; 1 is an average press, 0 where the device cannot tell.</summary>
    public float pressure;
    public float maximumPossiblePressure;
}

/// <summary>
/// Keyboard, mouse and touch state of the current frame, read from the process's window (see <see cref="InputDevices"/>).
/// The back-end (or a test) writes the live state with the set* methods; at the start of each frame it becomes the
/// frame's state, and "down"/"up" compare it with the previous frame's. Positions are pixels with the origin at the
/// bottom left.
/// </summary>
public static class Input
{
    /// <summary>The window's keyboard, mouse, touch screen and gyroscope.</summary>
    [ProcessWide("the input devices of the process's one window")]
    internal static readonly InputDevices devices = new();

    public static Vector3 mousePosition => devices.mousePosition;

    public static Vector2 mouseScrollDelta => devices.mouseScrollDelta;

    /// <summary>The mouse movement of this frame in pixels.</summary>
    public static Vector2 mouseDelta => devices.mouseDelta;

    public static bool mousePresent
    {
        get => devices.mousePresent;
        set => devices.mousePresent = value;
    }

    public static bool GetKey(KeyCode key) => devices.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => devices.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => devices.GetKeyUp(key);

    public static bool GetMouseButton(int button) => devices.GetKey(InputDevices.mouseKey(button));

    public static bool GetMouseButtonDown(int button) => devices.GetKeyDown(InputDevices.mouseKey(button));

    public static bool GetMouseButtonUp(int button) => devices.GetKeyUp(InputDevices.mouseKey(button));

    /// <summary>Any key or mouse button held this frame.</summary>
    public static bool anyKey => devices.anyKeyHeld;

    /// <summary>Any key or mouse button pressed this frame.</summary>
    public static bool anyKeyDown => devices.anyKeyPressed;

    /// <summary>
    /// "Mouse X" / "Mouse Y": this frame's mouse movement in pixels; "Mouse ScrollWheel": the vertical scroll;
    /// "Horizontal" / "Vertical": -1, 0 or 1 from the arrow keys and WASD.
    /// </summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Mouse X" => mouseDelta.X,
        "Mouse Y" => mouseDelta.Y,
        "Mouse ScrollWheel" => mouseScrollDelta.Y,
        "Horizontal" => keyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => keyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S),
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up", nameof(axisName)),
    };

    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <summary>Whether <see cref="GetAxisRaw"/> knows the axis.</summary>
    public static bool IsAxisSetUp(string axisName) =>
        axisName is "Mouse X" or "Mouse Y" or "Mouse ScrollWheel" or "Horizontal" or "Vertical";

    static float keyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt) =>
        (GetKey(plus) || GetKey(plusAlt) ? 1f : 0f) - (GetKey(minus) || GetKey(minusAlt) ? 1f : 0f);

    public static int touchCount => devices.frameTouches.Count;

    public static Touch GetTouch(int index) => devices.GetTouch(index);

    public static bool touchSupported
    {
        get => devices.touchSupported;
        set => devices.touchSupported = value;
    }

    /// <summary>Whether touches report a pressure; when not, the pressure of a touch means nothing.</summary>
    public static bool touchPressureSupported
    {
        get => devices.touchPressureSupported;
        set => devices.touchPressureSupported = value;
    }

    /// <summary>The device's gyroscope; always present, at rest where the device has none.</summary>
    public static Gyroscope gyro => devices.gyro;

    // ----- written by back-ends and tests -----

    public static void setKeyState(KeyCode key, bool held) => devices.setKeyState(key, held);

    public static void setMouseButtonState(int button, bool held) => devices.setKeyState(InputDevices.mouseKey(button), held);

    /// <summary>Moves the mouse; the movement adds to this frame's delta.</summary>
    public static void setMousePosition(Vector2 pixels) => devices.setMousePosition(pixels);

    public static void addMouseScroll(Vector2 delta) => devices.addMouseScroll(delta);

    public static void setTouches(IEnumerable<Touch> touches) => devices.setTouches(touches);

    /// <summary>Makes the live state this frame's state; called once per frame after the back-end polled.</summary>
    internal static void commitFrame() => devices.commitFrame();

    internal static void reset() => devices.reset();
}
