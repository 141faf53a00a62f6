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

    /// <summary>
    /// The sender's unscaled simulation time at which the server is to apply the request, for the requests it
    /// schedules; none for the others. One stamped too far ahead is dropped, while its sender stays connected.
    /// </summary>
    float? scheduledUnscaledSimulationTimeOrNull => null;
}

/// <summary>The bounds a client's requests are held to, and the checks that the request messages share.</summary>
public static class ClientRequestChecks
{
    /// <summary>
    /// How far ahead of the server's clock a request may be stamped, in seconds. Requests are scheduled at their
    /// time, so a request from far in the future would wait in the schedule, and many of them would pile up. A
    /// server that falls behind under load sees honest clients run ahead of it, so such a request is dropped, not
    /// its sender.
    /// </summary>
    public const float maxUnscaledSimulationTimeLead = 2f;

    /// <summary>Characters of an id or a name a client sends (targets, configurations, skipping ids, message types).</summary>
    public const int maxIdLength = 200;

    /// <summary>Launch requests in one message; the client sends one per launch.</summary>
    public const int maxLaunchRequestsPerMessage = 4;

    /// <summary>Missiles that one launch may spawn locally, each with its own internal index.</summary>
    public const int maxInternalMissileIndicesPerLaunch = 16;

    /// <summary>Characters of free text in a communication message.</summary>
    public const int maxCommunicationTextLength = 200;

    /// <summary>Refuses a text longer than <paramref name="max"/> characters; none passes.</summary>
    public static string? length(string? value, string name, int max = maxIdLength) =>
        value == null || value.Length <= max
            ? null
            : string.Format(CultureInfo.InvariantCulture, "{0} holds {1} characters, more than {2}", name, value.Length, max);

    /// <summary>Refuses a direction that is not a number or not of unit length (within 1 %); none passes.</summary>
    public static string? unitDirection(Vector3? value, string name)
    {
        if (value is not { } direction) return null;
        string? reason = nonFinite(direction, name);
        if (reason != null) return reason;
        float magnitude = direction.Length();
        return magnitude is >= 0.99f and <= 1.01f
            ? null
            : string.Format(CultureInfo.InvariantCulture, "{0} is not a unit direction: magnitude {1}", name, magnitude);
    }

    public static string? nonFinite(float value, string name) =>
        float.IsFinite(value) ? null : name + " is not a finite number: " + value.ToString(CultureInfo.InvariantCulture);

    public static string? nonFinite(Vector3 value, string name) =>
        nonFinite(value.X, name + ".x") ?? nonFinite(value.Y, name + ".y") ?? nonFinite(value.Z, name + ".z");

    /// <summary>Refuses a request time that is not a number; one too far ahead is dropped apart (<see cref="isTooFarAhead"/>).</summary>
    public static string? requestTime(float unscaledSimulationTime) => nonFinite(unscaledSimulationTime, "unscaledSimulationTime");

    /// <summary>True for a time more than <see cref="maxUnscaledSimulationTimeLead"/> ahead of the server's.</summary>
    public static bool isTooFarAhead(float unscaledSimulationTime, float serverUnscaledSimulationTime) =>
        unscaledSimulationTime - serverUnscaledSimulationTime > maxUnscaledSimulationTimeLead;

    public static string? count(int count, int max, string name) =>
        count <= max ? null : string.Format(CultureInfo.InvariantCulture, "{0} holds {1} items, more than {2}", name, count, max);
}
