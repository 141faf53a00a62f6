namespace Platform;

/// <summary>
/// Ends the connection, with one line, for a value from the server that would drive this client's loop out of
/// its range: clocks, time scales and the strings of the server's library.
/// </summary>
internal sealed class ServerValueGuard
{
    readonly NativeClientRealtimeSimulation host;

    internal ServerValueGuard(NativeClientRealtimeSimulation host) => this.host = host;

    /// <summary>
    /// Ends the connection for a value from the server that would drive this client's loop out of its range:
    /// one line "the server sent …", and Lua hears of it through the end-of-connection notice.
    /// </summary>
    internal void refuseServerValue(string what)
    {
        string line = "the server sent " + what + "; the connection ends";
        Engine.Debug.LogWarning(line);
        if (!host.hasDisconnected) host.onEndConnectionForClientError(NativeClientRealtimeSimulation.serverValueOutOfRangeMessage, line);
    }

    internal static bool isServerClock(float seconds) => float.IsFinite(seconds) && seconds >= 0f && seconds <= NativeClientRealtimeSimulation.maximumServerClock;

    internal bool refusesServerClocks(float simulationSeconds, float unscaledSeconds)
    {
        if (isServerClock(simulationSeconds) && isServerClock(unscaledSeconds)) return false;
        refuseServerValue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "the clocks {0} and {1}, outside 0 to {2} seconds",
            simulationSeconds, unscaledSeconds, NativeClientRealtimeSimulation.maximumServerClock));
        return true;
    }

    internal bool refusesServerTimeScale(float scale)
    {
        if (TimeScale.isPeerTimeScale(scale)) return false;
        refuseServerValue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "a time scale of {0}, outside 0 to {1}", scale, TimeScale.maximumPeerTimeScale));
        return true;
    }

    internal bool refusesServerStrings(List<string>? strings)
    {
        if (strings == null) return false;
        if (strings.Count > NativeClientRealtimeSimulation.maximumServerNotKnownStrings)
        {
            refuseServerValue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} library strings, more than {1}", strings.Count, NativeClientRealtimeSimulation.maximumServerNotKnownStrings));
            return true;
        }
        foreach (string text in strings)
        {
            if (text != null && text.Length <= NativeClientRealtimeSimulation.maximumServerStringLength) continue;
            refuseServerValue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "a library string of {0} characters, more than {1}",
                text?.Length ?? -1, NativeClientRealtimeSimulation.maximumServerStringLength));
            return true;
        }
        return false;
    }
}
