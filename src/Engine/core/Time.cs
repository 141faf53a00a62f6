using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Frame timing. Each frame the loop measures the real time since the last frame (or takes it from the
/// caller, in tests): unscaledDeltaTime is that, deltaTime is it clamped by maximumDeltaTime and times timeScale.
/// </summary>
public static class Time
{
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static double _time;
    static double _unscaledTime;
    static float _timeScale = 1f;
    static float _maximumDeltaTime = 1f / 3f;

    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Game time of the current frame in seconds (scaled).</summary>
    public static float time => (float)_time;

    public static double timeAsDouble => _time;

    public static float unscaledTime => (float)_unscaledTime;

    public static double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>The frames begun so far; 1 during the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>
    /// Real seconds since the process started, read now (not per frame). Tests may install
    /// <see cref="realtimeSource"/> to drive it.
    /// </summary>
    public static double realtimeSinceStartupAsDouble => realtimeSource?.Invoke() ?? clock.Elapsed.TotalSeconds;

    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Replaces the real clock (for tests); null restores it.</summary>
    public static Func<double>? realtimeSource { get; set; }

    /// <summary>Scale of game time; 0 pauses it. Must be finite and not negative.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>The frame rate the back-end paces to; 0 or less means the back-end's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The longest deltaTime a single frame may report (before scaling).</summary>
    public static float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The maximum delta time must be positive");
    }

    static float _captureDeltaTime;

    /// <summary>
    /// When above 0, every frame advances time by exactly this many seconds, whatever the real time between frames:
    /// scripted runs and reference pictures then see the same frames on every machine. 0 (the default) measures.
    /// </summary>
    public static float captureDeltaTime
    {
        get => _captureDeltaTime;
        set => _captureDeltaTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The capture delta time must be finite and not negative");
    }

    internal static void beginFrame(double unscaledDelta)
    {
        if (_captureDeltaTime > 0f) unscaledDelta = _captureDeltaTime;
        if (!(unscaledDelta >= 0)) unscaledDelta = 0;
        frameCount++;
        unscaledDeltaTime = (float)unscaledDelta;
        deltaTime = MathF.Min(unscaledDeltaTime, _maximumDeltaTime) * _timeScale;
        _unscaledTime += unscaledDelta;
        _time += deltaTime;
    }

    internal static void reset()
    {
        _time = 0;
        _unscaledTime = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        frameCount = 0;
        _timeScale = 1f;
        _maximumDeltaTime = 1f / 3f;
        _captureDeltaTime = 0f;
        targetFrameRate = -1;
        realtimeSource = null;
    }
}
