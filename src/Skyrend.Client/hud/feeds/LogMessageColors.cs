using Engine;
using Platform;

namespace Skyrend;

/// <summary>How this client colours a notice the server sent: by the player's HUD colours.</summary>
internal static class LogMessageColors
{
    /// <summary>
    /// The colour to draw the message in: its own, or one of the player's HUD colours by
    /// <see cref="colorSettingBehavior"/>; opaque white for a behaviour this client does not know.
    /// </summary>
    public static Color getMessageColorWithClientSettings(this GenericClientLogMessage message) => message.colorSettingBehavior switch
    {
        LogMessageColorSettingBehavior.None => message.color,
        LogMessageColorSettingBehavior.TeamColor => fromSetting(SkyrendClientSettings.current.hudFriendlyColor),
        LogMessageColorSettingBehavior.EnemyColor => fromSetting(SkyrendClientSettings.current.hudEnemyColor),
        LogMessageColorSettingBehavior.TeamObjectiveColor => fromSetting(SkyrendClientSettings.current.hudFriendlyObjectiveColor),
        LogMessageColorSettingBehavior.EnemyObjectiveColor => fromSetting(SkyrendClientSettings.current.hudEnemyObjectiveColor),
        _ => Color.white,
    };

    // Before the Lua app has delivered the settings the colours are unset; white keeps the notice readable.
    static Color fromSetting(string? hex) => hex == null ? Color.white : hex.toColorFromHex(1f);
}
