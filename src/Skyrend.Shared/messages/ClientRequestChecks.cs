using System.Globalization;
using System.Numerics;

namespace Skyrend;

/// <summary>
/// A message a client sends the server. Everything in it comes from a peer, so the server asks the message for a
/// reason to refuse it before any handler runs, and drops a refused message. The check never throws.
/// </summary>
public interface IClientRequestUdpMessage
{
    /// <summary>Why the server should drop this message, or null when a handler may take it.</summary>
    /// <param name="serverUnscaledSimulationTime">The server's unscaled simulation time when the message is checked.</param>
    string? getRefusalReasonOrNull(float serverUnscaledSimulationTime);
}

/// <summary>The bounds a client's requests are held to, and the checks that the request messages share.</summary>
public static class ClientRequestChecks
{
    /// <summary>
    /// How far ahead of the server's clock a request may be stamped, in seconds. Requests are scheduled at their
    /// time, so a request from far in the future would wait in the schedule, and many of them would pile up.
    /// </summary>
    public const float maxUnscaledSimulationTimeLead = 2f;

    /// <summary>Launch requests in one message; the client sends one per launch.</summary>
    public const int maxLaunchRequestsPerMessage = 4;

    /// <summary>Missiles that one launch may spawn locally, each with its own internal index.</summary>
    public const int maxInternalMissileIndicesPerLaunch = 16;

    /// <summary>Characters of free text in a communication message.</summary>
    public const int maxCommunicationTextLength = 200;

    public static string? nonFinite(float value, string name) =>
        float.IsFinite(value) ? null : name + " is not a finite number: " + value.ToString(CultureInfo.InvariantCulture);

    public static string? nonFinite(Vector3 value, string name) =>
        nonFinite(value.X, name + ".x") ?? nonFinite(value.Y, name + ".y") ?? nonFinite(value.Z, name + ".z");

    /// <summary>Refuses a time that is not a number or lies more than <see cref="maxUnscaledSimulationTimeLead"/> ahead of the server's.</summary>
    public static string? requestTime(float unscaledSimulationTime, float serverUnscaledSimulationTime)
    {
        string? reason = nonFinite(unscaledSimulationTime, "unscaledSimulationTime");
        if (reason != null || unscaledSimulationTime - serverUnscaledSimulationTime <= maxUnscaledSimulationTimeLead)
        {
            return reason;
        }
        return string.Format(CultureInfo.InvariantCulture, "unscaledSimulationTime {0} is more than {1} s ahead of the server's {2}",
            unscaledSimulationTime, maxUnscaledSimulationTimeLead, serverUnscaledSimulationTime);
    }

    public static string? count(int count, int max, string name) =>
        count <= max ? null : string.Format(CultureInfo.InvariantCulture, "{0} holds {1} items, more than {2}", name, count, max);
}
