using Platform;

namespace Skyrend;

/// <summary>
/// The local player's attempt to launch a module or trigger an ability failed. The client raises it itself and
/// hands it to its own receiver; a newer one replaces the pop-up of the last.
/// </summary>
public class ActivateSlotFailedLogMessage : LogMessage
{
    public ActivateModuleResultStatus activateSlotResult;

    /// <summary>False on the messages the client raises itself.</summary>
    public bool fromServer;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 1;

    public override float getDisplayDuration() => 1.5f;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => addedLogMessage is ActivateSlotFailedLogMessage;
}

/// <summary>A warning about the time left in the round.</summary>
public class TimeWarningLogMessage : LogMessage
{
    /// <summary>Seconds left.</summary>
    public float remainingTime;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 50;
}

/// <summary>The current round has entered overtime.</summary>
public class OvertimeLogMessage : LogMessage
{
    public override bool shouldAddToPopupListByDefault() => false;
}

/// <summary>A ring of a time trial was passed.</summary>
public class TimeTrialRingCompleted : LogMessage
{
    public int timeTrialRingIndex;

    /// <summary>The trial's time at that ring, in seconds.</summary>
    public float timeTrialTime;
}

/// <summary>A round's warm-up has begun, in a game mode of more than one round.</summary>
public class RoundWillStartMessage : LogMessage
{
    /// <summary>The number of rounds completed so far: 0 before the first.</summary>
    public int roundIndex;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 125;

    public override float getDisplayDuration() => 10f;
}

/// <summary>A round has started after its warm-up, in a game mode of more than one round.</summary>
public class RoundStartedMessage : LogMessage
{
    /// <summary>The number of rounds completed before this one.</summary>
    public int roundIndex;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 200;
}

/// <summary>A round has ended, in a game mode of more than one round.</summary>
public class RoundOverLogMessage : LogMessage
{
    /// <summary>The round's winning team; none on a tie.</summary>
    public int? winningTeamIndex;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 100;

    public override float getDisplayDuration() => 10f;
}

/// <summary>The match has ended.</summary>
public class MatchOverLogMessage : LogMessage
{
    /// <summary>The match's winning team; none on a tie.</summary>
    public int? winningTeamIndex;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 150;

    public override float getDisplayDuration() => 10f;
}

/// <summary>A wave of opponents appeared.</summary>
public class WaveSpawnedMessage : LogMessage
{
    public int waveIndex;
}

/// <summary>A wave of opponents was cleared.</summary>
public class WaveCompletedMessage : LogMessage
{
    public int waveIndex;
}

/// <summary>A weapon or sensor may not be used; a newer one replaces the pop-up of the last.</summary>
public class RestrictedWeaponSensorMessage : LogMessage
{
    public override float getDisplayDuration() => 0.8f;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => addedLogMessage is RestrictedWeaponSensorMessage;
}
