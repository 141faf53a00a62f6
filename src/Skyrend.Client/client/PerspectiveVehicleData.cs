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

    /// <summary>Whether the last frame wanted the external fuel tanks dropped; the drop happens on a change.</summary>
    public bool previousShouldAutoDropExternalFuelTanks;

    /// <summary>Rounds of each slot spent locally that the server has not confirmed yet, by slot index.</summary>
    public readonly Dictionary<int, int> localAmmoUsageCountBySlotIndex = new();

    public int countLocalAmmoUsage(int slotIndex) => localAmmoUsageCountBySlotIndex.GetValueOrDefault(slotIndex);

    /// <summary>Takes the frame's snapshot of the vehicle.</summary>
    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
    }
}
