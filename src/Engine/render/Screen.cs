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
    const string why = "the screen of the process's one window";

    [ProcessWide(why)]
    public static int width { get; internal set; } = 1280;

    [ProcessWide(why)]
    public static int height { get; internal set; } = 720;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    [ProcessWide(why)]
    public static float dpi { get; internal set; } = 96f;

    /// <summary>How the device is held; unknown on desktops.</summary>
    [ProcessWide(why)]
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Unknown;

    [ProcessWide(why)]
    static Rect? _safeArea;
    [ProcessWide(why)]
    static List<Resolution>? _resolutions;

    /// <summary>The display modes the display supports; the current window size alone when the back-end lists none.</summary>
    public static IReadOnlyList<Resolution> resolutions
    {
        get => _resolutions ?? [new Resolution(width, height, 60)];
        set => _resolutions = [.. value];
    }

    /// <summary>The part of the screen free of notches and rounded corners, in pixels from the lower left; the whole screen on desktops.</summary>
    public static Rect safeArea
    {
        get => _safeArea ?? new Rect(0, 0, width, height);
        set => _safeArea = value;
    }

    /// <summary>Sets the size (back-ends on resize; tests).</summary>
    public static void setSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }

    internal static void reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        orientation = ScreenOrientation.Unknown;
        _safeArea = null;
        _resolutions = null;
    }
}
