namespace Engine;

/// <summary>
/// The frame timing of the world the thread runs in (<see cref="GameWorld.current"/>): see <see cref="WorldClock"/>.
/// unscaledDeltaTime is the real time of the frame, deltaTime is it clamped by maximumDeltaTime and times timeScale.
/// </summary>
public static class Time
{
    static WorldClock clock => GameWorld.current.clock;

    public static float deltaTime => clock.deltaTime;

    public static float unscaledDeltaTime => clock.unscaledDeltaTime;

    /// <summary>Game time of the current frame in seconds (scaled).</summary>
    public static float time => clock.time;

    public static double timeAsDouble => clock.timeAsDouble;

    public static float unscaledTime => clock.unscaledTime;

    public static double unscaledTimeAsDouble => clock.unscaledTimeAsDouble;

    /// <summary>The frames begun so far; 1 during the first frame.</summary>
    public static int frameCount => clock.frameCount;

    /// <summary>
    /// Real seconds since the process started, read now (not per frame). Tests may install
    /// <see cref="realtimeSource"/> to drive it.
    /// </summary>
    public static double realtimeSinceStartupAsDouble => clock.realtimeSinceStartupAsDouble;

    public static float realtimeSinceStartup => clock.realtimeSinceStartup;

    /// <summary>Replaces the real clock of the thread's world (for tests); null restores it.</summary>
    public static Func<double>? realtimeSource
    {
        get => clock.realtimeSource;
        set => clock.realtimeSource = value;
    }

    /// <summary>Scale of game time; 0 pauses it. Must be finite and not negative.</summary>
    public static float timeScale
    {
        get => clock.timeScale;
        set => clock.timeScale = value;
    }

    /// <summary>The frame rate the back-end paces to; 0 or less means the back-end's default.</summary>
    [ProcessWide("the window's back-end paces the process's frames, whichever worlds they step")]
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The longest deltaTime a single frame may report (before scaling).</summary>
    public static float maximumDeltaTime
    {
        get => clock.maximumDeltaTime;
        set => clock.maximumDeltaTime = value;
    }

    /// <summary>
    /// When above 0, every frame advances time by exactly this many seconds, whatever the real time between frames:
    /// scripted runs and reference pictures then see the same frames on every machine. 0 (the default) measures.
    /// </summary>
    public static float captureDeltaTime
    {
        get => clock.captureDeltaTime;
        set => clock.captureDeltaTime = value;
    }

    /// <summary>The process world's clock back to a fresh one, and the pacing back to the back-end's default.</summary>
    internal static void reset()
    {
        GameWorld.process.clock.reset();
        targetFrameRate = -1;
    }
}
