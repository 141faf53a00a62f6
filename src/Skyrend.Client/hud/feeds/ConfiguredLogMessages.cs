using Engine;

namespace Skyrend.HUD;

/// <summary>
/// The config of a configured log message, as the HUD's pop-up and notices read it. The server names the config;
/// one this client does not know (an older client, a bad id) is dropped with one log line instead of failing the frame.
/// </summary>
internal static class ConfiguredLogMessages
{
    public static LogMessageConfig? findConfig(SkyrendNativeClientRealtimeSimulation clientSimulation, ConfiguredClientLogMessage message)
    {
        LogMessageConfig? config = null;
        if (!string.IsNullOrEmpty(message.configId))
        {
            try
            {
                config = clientSimulation.configContext.getConfigOrNull<LogMessageConfig>(message.configId);
            }
            catch (InvalidOperationException)
            {
                // The id names a config of another class.
            }
        }

        if (config == null) Debug.LogWarning("Dropped a configured log message with an unknown config id: " + (message.configId ?? "(none)"));
        return config;
    }
}
