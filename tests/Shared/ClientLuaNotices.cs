namespace Tests.Shared;

/// <summary>
/// Lua for a client host's Lua object that records what the host tells it: <see cref="recorder"/> defines the list
/// `notices` and the maker `notice(name)`; <see cref="callbacks"/> is the table fields that record each call as
/// "name | argument | ...".
/// </summary>
internal static class ClientLuaNotices
{
    public const string recorder = """
        local notices = {}
        local function notice(name)
          return function(self, ...)
            local text = name
            for _, value in ipairs({ ... }) do text = text .. " | " .. tostring(value) end
            notices[#notices + 1] = text
          end
        end
        """;

    public const string callbacks = """
          notices = notices,
          ClientRealtimeSimulation_notifyNativeConnected = notice("connected"),
          ClientRealtimeSimulation_notifyNativeLostConnection_v2 = notice("lost"),
          ClientRealtimeSimulation_notifyNativeSimulationNotFound = notice("not found"),
          ClientRealtimeSimulation_notifyNativeSimulationWillFinish = notice("will finish"),
          ClientRealtimeSimulation_notifyNativeEndConnectionForServerError = notice("server error"),
          ClientRealtimeSimulation_notifyNativeEndConnectionForClientError = notice("client error"),
          ClientRealtimeSimulation_notifyNativeDisconnected = notice("disconnected"),
          ClientRealtimeSimulation_notifyNativeDestroyed = notice("destroyed"),
        """;
}
