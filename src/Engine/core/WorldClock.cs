using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// One world's frame timing. Each frame the loop measures the real time since the last frame (or takes it from the
/// caller, in tests): unscaledDeltaTime is that, deltaTime is it clamped by maximumDeltaTime and times timeScale.
/// <see cref="Time"/> reads the clock of the thread's world.
/// </summary>
public sealed class WorldClock
{
    static readonly Stopwatch processClock = Stopwatch.StartNew();
    double _time;
    double _unscaledTime;
    float _timeScale = 1f;
    float _maximumDeltaTime = 1f / 3f;
    float _captureDeltaTime;

    internal WorldClock()
    {
    }

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time of the current frame in seconds (scaled).</summary>
    public float time => (float)_time;

    public double timeAsDouble => _time;

    public float unscaledTime => (float)_unscaledTime;

    public double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>The frames begun so far; 1 during the first frame.</summary>
    public int frameCount { get; private set; }

    /// <summary>
    /// Real seconds since the process started, read now (not per frame). Tests may install
    /// <see cref="realtimeSource"/> to drive it.
    /// </summary>
    public double realtimeSinceStartupAsDouble => realtimeSource?.Invoke() ?? processClock.Elapsed.TotalSeconds;

    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Replaces the real clock (for tests); null restores it.</summary>
    public Func<double>? realtimeSource { get; set; }

    /// <summary>Scale of game time; 0 pauses it. Must be finite and not negative.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>The longest deltaTime a single frame may report (before scaling).</summary>
    public float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The maximum delta time must be positive");
    }

    /// <summary>
    /// When above 0, every frame advances time by exactly this many seconds, whatever the real time between frames:
    /// scripted runs and reference pictures then see the same frames on every machine. 0 (the default) measures.
    /// </summary>
    public float captureDeltaTime
    {
        get => _captureDeltaTime;
        set => _captureDeltaTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "The capture delta time must be finite and not negative");
    }

    internal void beginFrame(double unscaledDelta)
    {
        if (_captureDeltaTime > 0f) unscaledDelta = _captureDeltaTime;
        if (!(unscaledDelta >= 0)) unscaledDelta = 0;
        frameCount++;
        unscaledDeltaTime = (float)unscaledDelta;
        deltaTime = MathF.Min(unscaledDeltaTime, _maximumDeltaTime) * _timeScale;
        _unscaledTime += unscaledDelta;
        _time += deltaTime;
    }

    internal void reset()
    {
        _time = 0;
        _unscaledTime = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        frameCount = 0;
        _timeScale = 1f;
        _maximumDeltaTime = 1f / 3f;
        _captureDeltaTime = 0f;
        realtimeSource = null;
    }
}
