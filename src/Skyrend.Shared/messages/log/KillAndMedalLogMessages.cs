using Platform;

namespace Skyrend;

/// <summary>A player earned a medal; sent only to that player.</summary>
public class MedalAwardedLogMessage : LogMessage
{
    public string medalConfigId = null!;
    public int score;

    /// <summary>The server's simulation time of the award, in seconds.</summary>
    public float simulationTime;

    public override bool shouldAddToPopupListByDefault() => false;

    public override int getPriority() => 20;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => false;
}

/// <summary>
/// A vehicle was destroyed. Whether it joins the pop-ups is the game mode's choice; the receiver asks the mode
/// instead of <see cref="LogMessage.shouldAddToPopupListByDefault"/>.
/// </summary>
public class VehicleKilledLogMessage : LogMessage
{
    /// <summary>The participant credited with the kill; null when no one is.</summary>
    [StaticSerializationField(nullable: true)]
    public AttackerInfo? attackerInfo;

    /// <summary>The destroyed vehicle, its account, type, id, identifier and team; no module.</summary>
    public AttackerInfo defenderInfo = null!;

    /// <summary>Seconds from the credited attacker's last recorded hit to the kill; none without one.</summary>
    public float? attackerTimeSinceLastHit;
    public bool wasFromCollision;
    public bool attackerWasHighlighted;
    public bool destroyedVehicleWasHighlighted;

    /// <summary>The score the kill awarded, by account: the credited attacker's and the assists'.</summary>
    public Dictionary<string, int> awardedScoreByAccountId = null!;

    public override int getPriority() => 20;

    public override bool shouldRemoveForAddedLogMessage(LogMessage? addedLogMessage) => false;
}

/// <summary>A player's vehicle entered the match.</summary>
public class PlayerVehicleSpawnedLogMessage : LogMessage
{
    public AttackerInfo attackerInfo = null!;

    public override bool shouldAddToPopupListByDefault() => false;
}
