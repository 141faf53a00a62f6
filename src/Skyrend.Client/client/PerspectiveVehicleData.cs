namespace Skyrend;

/// <summary>The record of the vehicle whose view the client shows, with the bookkeeping of its predicted weapon use.</summary>
public sealed class PerspectiveVehicleData(CombinedVehicleState combinedVehicleState)
{
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;

    public int vehicleId => combinedVehicleState.id;

    /// <summary>The ability toggle the player asked for and the server has not confirmed yet.</summary>
    public bool? pendingAbilityToggleValue;

    /// <summary>Takes the frame's snapshot of the vehicle.</summary>
    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
    }
}
