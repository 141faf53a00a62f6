namespace Skyrend;

/// <summary>Whether the pilot asks for afterburner and the vehicle has fuel for it.</summary>
internal sealed class IsUsingAfterburnerCondition : GameCondition
{
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        var state = combinedVehicleState.state;
        return state.controls.wantsAfterburner && (state.fuelPercent > 0.001f || state.overfuelPercent > 0.001f);
    }
}
