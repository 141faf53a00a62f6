namespace Skyrend;

/// <summary>
/// How often one account may send communication messages and team pings: at most <see cref="maxPerSecond"/> a
/// second and <see cref="maxPerMinute"/> a minute, on the server's wall clock. Past it a message is dropped before
/// anything is broadcast or spent. Keeps the times of the last accepted messages in a ring; allocates nothing.
/// </summary>
public sealed class CommunicationRateLimit
{
    public const int maxPerSecond = 5;
    public const int maxPerMinute = 30;

    /// <summary>Accept times, newest at <see cref="next"/> - 1; never-used slots hold minus infinity.</summary>
    readonly double[] acceptedTimes = new double[maxPerMinute];
    int next;

    /// <summary>Messages dropped past the limit.</summary>
    public int droppedCount { get; private set; }

    public CommunicationRateLimit() => Array.Fill(acceptedTimes, double.NegativeInfinity);

    /// <summary>True, and the message counted, when one more is allowed at <paramref name="now"/> (seconds).</summary>
    public bool tryTake(double now)
    {
        // The oldest slot holds the 30th newest accept, the slot five back the 5th newest.
        double fifthNewest = acceptedTimes[(next - maxPerSecond + maxPerMinute) % maxPerMinute];
        double thirtiethNewest = acceptedTimes[next];
        if (now - fifthNewest < 1.0 || now - thirtiethNewest < 60.0)
        {
            droppedCount++;
            return false;
        }
        acceptedTimes[next] = now;
        next = (next + 1) % maxPerMinute;
        return true;
    }
}
