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
