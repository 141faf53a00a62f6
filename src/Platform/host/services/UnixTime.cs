namespace Platform;

/// <summary>The Unix-time clock used for heartbeats, timeouts and statistics.</summary>
public static class UnixTime
{
    public static readonly DateTime unixTimeStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// The wall clock, for what is about the real world: heartbeats, timeouts, reports and their time stamps.
    /// Simulation code reads the engine's clock instead, so that a run does not depend on when it ran.
    /// </summary>
    public static DateTime utcNow => DateTime.UtcNow;

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, with the fraction.</summary>
    public static double currentTimeDuration => (utcNow - unixTimeStart).TotalSeconds;

    /// <summary><see cref="unixTimeStart"/> plus <paramref name="unixTime"/> whole seconds, without a time-zone mark.</summary>
    public static DateTime toDateTime(long unixTime) => unixTimeStart.AddSeconds(unixTime);
}
