namespace Engine;

/// <summary>How the device is held.</summary>
public enum ScreenOrientation
{
    /// <summary>Not known: desktops, which have no notch to avoid.</summary>
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>One display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate);

/// <summary>The size of the window's drawing area in pixels (a fixed 1280 x 720 on the headless back-end).</summary>
public static class Screen
{
    // The drawing area belongs to the world that runs the frames (the process's in the app, a test case's own
    // there), so a case that resizes the screen resizes it for itself alone.
    [ProcessWide("the drawing area of code that runs in no world, once the process's world is refused")]
    static readonly Display unworlded = new();

    /// <summary>The window's drawing area; the back-end writes it as the window opens and resizes.</summary>
    internal static Display display => GameWorld.outermostIfAny?.part<Display>() ?? unworlded;

    public static int width => display.width;

    public static int height => display.height;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    public static float dpi
    {
        get => display.dpi;
        internal set => display.dpi = value;
    }

    /// <summary>How the device is held; unknown on desktops.</summary>
    public static ScreenOrientation orientation
    {
        get => display.orientation;
        set => display.orientation = value;
    }

    /// <summary>The display modes the display supports; the current window size alone when the back-end lists none.</summary>
    public static IReadOnlyList<Resolution> resolutions
    {
        get => display.resolutions ?? [new Resolution(width, height, 60)];
        set => display.resolutions = [.. value];
    }

    /// <summary>The part of the screen free of notches and rounded corners, in pixels from the lower left; the whole screen on desktops.</summary>
    public static Rect safeArea
    {
        get => display.safeArea ?? new Rect(0, 0, width, height);
        set => display.safeArea = value;
    }

    /// <summary>Sets the size (back-ends on resize; tests).</summary>
    public static void setSize(int newWidth, int newHeight)
    {
        display.width = Math.Max(1, newWidth);
        display.height = Math.Max(1, newHeight);
    }

    internal static void reset() => display.reset();
}

/// <summary>
/// The drawing area of the window: its size, density and orientation, the part free of notches and the modes the
/// display offers. Every world drawn into the window reads it through <see cref="Screen"/>.
/// </summary>
public sealed class Display
{
    internal int width = 1280;
    internal int height = 720;
    internal float dpi = 96f;
    internal ScreenOrientation orientation = ScreenOrientation.Unknown;
    internal Rect? safeArea;
    internal List<Resolution>? resolutions;

    internal void reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        orientation = ScreenOrientation.Unknown;
        safeArea = null;
        resolutions = null;
    }
}
