using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// A notice defined entirely by its fields: a localization key with placeholder replacements, a colour and the
/// area it is shown in. A newer one shown in the pop-ups replaces the pop-up of the last, whatever its key.
/// </summary>
public class GenericClientLogMessage : LogMessage
{
    public GenericLogMessageDisplayArea displayArea;
    public string locKey = "loc-key";

    /// <summary>Placeholder names and the texts that replace them; null when the text has none.</summary>
    [StaticSerializationField(nullable: true)]
    public Dictionary<string, string>? stringReplacements;

    /// <summary>The colour drawn when <see cref="colorSettingBehavior"/> is <see cref="LogMessageColorSettingBehavior.None"/>.</summary>
    public Color color = Color.white;
    public LogMessageColorSettingBehavior colorSettingBehavior;

    public override bool shouldAddToPopupListByDefault() => displayArea == GenericLogMessageDisplayArea.Default;

    public override float getDisplayDuration() => 1f;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => addedLogMessage is GenericClientLogMessage;

    /// <summary>
    /// The colour to draw the message in: its own, or one of the player's HUD colours by
    /// <see cref="colorSettingBehavior"/>; opaque white for a behaviour this client does not know.
    /// </summary>
    public Color getMessageColorWithClientSettings() => colorSettingBehavior switch
    {
        LogMessageColorSettingBehavior.None => color,
        LogMessageColorSettingBehavior.TeamColor => fromSetting(SkyrendClientSettings.current.hudFriendlyColor),
        LogMessageColorSettingBehavior.EnemyColor => fromSetting(SkyrendClientSettings.current.hudEnemyColor),
        LogMessageColorSettingBehavior.TeamObjectiveColor => fromSetting(SkyrendClientSettings.current.hudFriendlyObjectiveColor),
        LogMessageColorSettingBehavior.EnemyObjectiveColor => fromSetting(SkyrendClientSettings.current.hudEnemyObjectiveColor),
        _ => Color.white,
    };

    // Before the Lua app has delivered the settings the colours are unset; white keeps the notice readable.
    static Color fromSetting(string? hex) => hex == null ? Color.white : hex.toColorFromHex(1f);
}

/// <summary>A notice whose text, colour and sound come from a <see cref="LogMessageConfig"/> looked up by id.</summary>
public class ConfiguredClientLogMessage : LogMessage
{
    public GenericLogMessageDisplayArea displayArea;
    public string configId = null!;

    public override bool shouldAddToPopupListByDefault() => displayArea == GenericLogMessageDisplayArea.Default;

    public override float getDisplayDuration() => 1f;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => addedLogMessage is ConfiguredClientLogMessage;

    /// <summary>The configuration named by <see cref="configId"/>; fails when the context has none of that id.</summary>
    public LogMessageConfig getConfig(ConfigContext configContext) => configContext.getConfig<LogMessageConfig>(configId);
}
