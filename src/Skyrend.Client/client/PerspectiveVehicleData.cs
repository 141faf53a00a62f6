namespace Skyrend;

/// <summary>The record of the vehicle whose view the client shows, with the bookkeeping of its predicted weapon use.</summary>
public sealed class PerspectiveVehicleData(CombinedVehicleState combinedVehicleState)
{
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;

    public int vehicleId => combinedVehicleState.id;

    /// <summary>The player's own cannon hits on others and others' hits on the player, in bursts.</summary>
    public readonly CannonHitTally outboundCannonHitTally = new() { expirationDuration = 3f };
    public readonly CannonHitTally inboundCannonHitTally = new() { expirationDuration = 3f };

    /// <summary>The missile explosions the HUD shows for this vehicle.</summary>
    public readonly List<MissileExplodedEvent> displayedMissileExplodedEvents = new();

    /// <summary>The ability toggle the player asked for and the server has not confirmed yet.</summary>
    public bool? pendingAbilityToggleValue;

    /// <summary>Takes the frame's snapshot of the vehicle.</summary>
    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
    }
}
