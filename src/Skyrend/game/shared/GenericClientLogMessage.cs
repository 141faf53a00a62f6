namespace Skyrend;

/// <summary>Where on the client's screen a generic log message shows.</summary>
public enum GenericLogMessageDisplayArea
{
    Default = 0,
    MatchFlow = 1,
    VehicleStatus = 2,
}

/// <summary>Which of the receiving player's colours a log message takes.</summary>
public enum LogMessageColorSettingBehavior
{
    None = 0,
    TeamColor = 1,
    EnemyColor = 2,
    TeamObjectiveColor = 3,
    EnemyObjectiveColor = 4,
}

/// <summary>A log message whose text is a localization key with replacements, shown in one display area.</summary>
public class GenericClientLogMessage
{
    public GenericLogMessageDisplayArea displayArea;
    public string locKey = null!;
    public Dictionary<string, string> stringReplacements = new(StringComparer.Ordinal);
    public LogMessageColorSettingBehavior colorSettingBehavior;
}
