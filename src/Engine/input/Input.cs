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
/// Keyboard, mouse and touch state of the current frame. The back-end (or a test) writes the live state with
/// the set* methods; at the start of each frame it becomes the frame's state, and "down"/"up" compare it with
/// the previous frame's. Positions are pixels with the origin at the bottom left.
/// </summary>
public static class Input
{
    const int keyCount = (int)KeyCode.Mouse4 + 1;
    const int mouseButtonCount = 5;

    static readonly bool[] liveKeys = new bool[keyCount];
    static readonly bool[] frameKeys = new bool[keyCount];
    static readonly bool[] previousKeys = new bool[keyCount];
    static readonly List<Touch> liveTouches = new();
    static readonly List<Touch> frameTouches = new();
    const string why = "the input devices of the process's window";

    [ProcessWide(why)]
    static Vector3 liveMousePosition;
    [ProcessWide(why)]
    static Vector2 liveScroll;
    [ProcessWide(why)]
    static Vector2 liveMouseDelta;
    [ProcessWide(why)]
    static bool anyKeyHeld;
    [ProcessWide(why)]
    static bool anyKeyPressed;

    [ProcessWide(why)]
    public static Vector3 mousePosition { get; private set; }

    [ProcessWide(why)]
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>The mouse movement of this frame in pixels.</summary>
    [ProcessWide(why)]
    public static Vector2 mouseDelta { get; private set; }

    [ProcessWide(why)]
    public static bool mousePresent { get; set; } = true;

    public static bool GetKey(KeyCode key) => frameKeys[index(key)];

    public static bool GetKeyDown(KeyCode key)
    {
        int i = index(key);
        return frameKeys[i] && !previousKeys[i];
    }

    public static bool GetKeyUp(KeyCode key)
    {
        int i = index(key);
        return !frameKeys[i] && previousKeys[i];
    }

    public static bool GetMouseButton(int button) => GetKey(mouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(mouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(mouseKey(button));

    /// <summary>Any key or mouse button held this frame.</summary>
    public static bool anyKey => anyKeyHeld;

    /// <summary>Any key or mouse button pressed this frame.</summary>
    public static bool anyKeyDown => anyKeyPressed;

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

    public static int touchCount => frameTouches.Count;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)frameTouches.Count ? frameTouches[index] : throw new ArgumentOutOfRangeException(nameof(index), index.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"There are {frameTouches.Count} touches"));

    [ProcessWide(why)]
    public static bool touchSupported { get; set; }

    /// <summary>Whether touches report a pressure; when not, the pressure of a touch means nothing.</summary>
    [ProcessWide(why)]
    public static bool touchPressureSupported { get; set; }

    /// <summary>The device's gyroscope; always present, at rest where the device has none.</summary>
    public static Gyroscope gyro { get; } = new();

    static int index(KeyCode key) =>
        (uint)key < keyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key");

    static KeyCode mouseKey(int button) =>
        (uint)button < mouseButtonCount ? KeyCode.Mouse0 + button : throw new ArgumentOutOfRangeException(nameof(button), button.ToString(CultureInfo.InvariantCulture), "Mouse buttons are 0..4");

    // ----- written by back-ends and tests -----

    public static void setKeyState(KeyCode key, bool held) => liveKeys[index(key)] = held;

    public static void setMouseButtonState(int button, bool held) => liveKeys[(int)mouseKey(button)] = held;

    /// <summary>Moves the mouse; the movement adds to this frame's delta.</summary>
    public static void setMousePosition(Vector2 pixels)
    {
        liveMouseDelta += new Vector2(pixels.X - liveMousePosition.X, pixels.Y - liveMousePosition.Y);
        liveMousePosition = new Vector3(pixels, 0f);
    }

    public static void addMouseScroll(Vector2 delta) => liveScroll += delta;

    public static void setTouches(IEnumerable<Touch> touches)
    {
        liveTouches.Clear();
        liveTouches.AddRange(touches);
    }

    /// <summary>Makes the live state this frame's state; called once per frame after the back-end polled.</summary>
    internal static void commitFrame()
    {
        Array.Copy(frameKeys, previousKeys, keyCount);
        Array.Copy(liveKeys, frameKeys, keyCount);
        anyKeyHeld = false;
        anyKeyPressed = false;
        for (int i = 1; i < keyCount; i++)
        {
            anyKeyHeld |= frameKeys[i];
            anyKeyPressed |= frameKeys[i] && !previousKeys[i];
        }

        mousePosition = liveMousePosition;
        mouseDelta = liveMouseDelta;
        mouseScrollDelta = liveScroll;
        liveMouseDelta = Vector2.Zero;
        liveScroll = Vector2.Zero;
        frameTouches.Clear();
        frameTouches.AddRange(liveTouches);
    }

    internal static void reset()
    {
        Array.Clear(liveKeys);
        Array.Clear(frameKeys);
        Array.Clear(previousKeys);
        liveTouches.Clear();
        frameTouches.Clear();
        liveMousePosition = default;
        mousePosition = default;
        liveScroll = default;
        mouseScrollDelta = default;
        liveMouseDelta = default;
        mouseDelta = default;
        anyKeyHeld = false;
        anyKeyPressed = false;
        mousePresent = true;
        touchSupported = false;
        touchPressureSupported = false;
        gyro.reset();
    }
}
