using System.Globalization;

namespace Engine;

/// <summary>
/// The input devices of the process's one window: keyboard and mouse buttons, the mouse's position and wheel, the
/// touch screen, the gyroscope and the cursor's lock. The back-end writes the live state as it polls; once a frame
/// it becomes the frame's state, which every world stepped in that frame reads (<see cref="Input"/>).
/// </summary>
public sealed class InputDevices
{
    const int keyCount = (int)KeyCode.Mouse4 + 1;
    const int mouseButtonCount = 5;

    readonly bool[] liveKeys = new bool[keyCount];
    readonly bool[] frameKeys = new bool[keyCount];
    readonly bool[] previousKeys = new bool[keyCount];
    readonly List<Touch> liveTouches = new();
    internal readonly List<Touch> frameTouches = new();

    Vector3 liveMousePosition;
    Vector2 liveScroll;
    Vector2 liveMouseDelta;

    internal bool anyKeyHeld { get; private set; }

    internal bool anyKeyPressed { get; private set; }

    internal Vector3 mousePosition { get; private set; }

    internal Vector2 mouseScrollDelta { get; private set; }

    internal Vector2 mouseDelta { get; private set; }

    internal bool mousePresent { get; set; } = true;

    internal bool touchSupported { get; set; }

    internal bool touchPressureSupported { get; set; }

    /// <summary>The cursor's lock state, which the windowed back-end applies to the window.</summary>
    internal CursorLockMode lockState { get; set; }

    /// <summary>Whether the mouse stands in for a finger when there are no touches (desktop tests of touch controls).</summary>
    internal bool emulateTouchesFromMouse { get; set; }

    internal Gyroscope gyro { get; } = new();

    internal bool GetKey(KeyCode key) => frameKeys[index(key)];

    internal bool GetKeyDown(KeyCode key)
    {
        int i = index(key);
        return frameKeys[i] && !previousKeys[i];
    }

    internal bool GetKeyUp(KeyCode key)
    {
        int i = index(key);
        return !frameKeys[i] && previousKeys[i];
    }

    internal Touch GetTouch(int index) =>
        (uint)index < (uint)frameTouches.Count ? frameTouches[index] : throw new ArgumentOutOfRangeException(nameof(index), index.ToString(CultureInfo.InvariantCulture), string.Create(CultureInfo.InvariantCulture, $"There are {frameTouches.Count} touches"));

    static int index(KeyCode key) =>
        (uint)key < keyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key");

    internal static KeyCode mouseKey(int button) =>
        (uint)button < mouseButtonCount ? KeyCode.Mouse0 + button : throw new ArgumentOutOfRangeException(nameof(button), button.ToString(CultureInfo.InvariantCulture), "Mouse buttons are 0..4");

    internal void setKeyState(KeyCode key, bool held) => liveKeys[index(key)] = held;

    internal void setMousePosition(Vector2 pixels)
    {
        liveMouseDelta += new Vector2(pixels.X - liveMousePosition.X, pixels.Y - liveMousePosition.Y);
        liveMousePosition = new Vector3(pixels, 0f);
    }

    internal void addMouseScroll(Vector2 delta) => liveScroll += delta;

    internal void setTouches(IEnumerable<Touch> touches)
    {
        liveTouches.Clear();
        liveTouches.AddRange(touches);
    }

    internal void commitFrame()
    {
        Array.Copy(frameKeys, previousKeys, keyCount);
        Array.Copy(liveKeys, frameKeys, keyCount);
        bool held = false;
        bool pressed = false;
        for (int i = 1; i < keyCount; i++)
        {
            held |= frameKeys[i];
            pressed |= frameKeys[i] && !previousKeys[i];
        }

        anyKeyHeld = held;
        anyKeyPressed = pressed;
        mousePosition = liveMousePosition;
        mouseDelta = liveMouseDelta;
        mouseScrollDelta = liveScroll;
        liveMouseDelta = Vector2.Zero;
        liveScroll = Vector2.Zero;
        frameTouches.Clear();
        frameTouches.AddRange(liveTouches);
    }

    internal void reset()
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
