namespace Platform;

/// <summary>The Unix-time clock used for heartbeats, timeouts and statistics.</summary>
public static class UnixTime
{
    public static readonly DateTime unixTimeStart = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, with the fraction.</summary>
    public static double currentTimeDuration => (DateTime.UtcNow - unixTimeStart).TotalSeconds;

    /// <summary><see cref="unixTimeStart"/> plus <paramref name="unixTime"/> whole seconds, without a time-zone mark.</summary>
    public static DateTime toDateTime(long unixTime) => unixTimeStart.AddSeconds(unixTime);
}
