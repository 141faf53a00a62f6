namespace Skyrend;

/// <summary>Where the client shows a generic or configured notice. The numbers are part of the wire form.</summary>
public enum GenericLogMessageDisplayArea
{
    /// <summary>The centre pop-up list.</summary>
    Default = 0,
    MatchFlow = 1,
    VehicleStatus = 2,
}

/// <summary>Which colour a generic notice is drawn in. The numbers are part of the wire form.</summary>
public enum LogMessageColorSettingBehavior
{
    /// <summary>The message's own colour.</summary>
    None = 0,
    TeamColor = 1,
    EnemyColor = 2,
    TeamObjectiveColor = 3,
    EnemyObjectiveColor = 4,
}
