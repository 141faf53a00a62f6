/*
 * Condition that holds for any vehicle state and time, since it reads neither.
 */
namespace Skyrend;

/// <summary>Always in force.</summary>
internal sealed class AlwaysOnCondition : GameCondition
{
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime) => true;
}
