using System.Numerics;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal DodgeGrading dodgeGrading => field ??= new DodgeGrading(this);

    /// <summary>One vehicle's step of grading: every missile aimed at it is graded, and finished grades are reported once.</summary>
    public void updateVehicleMissileDodgeGrading(Vector3 vehicleCenter, ServerLocalVehicleState localVehicleState, List<CombinedMissileState> combinedMissileStates,
        float deltaTimeSeconds) =>
        dodgeGrading.updateVehicleMissileDodgeGrading(vehicleCenter, localVehicleState, combinedMissileStates, deltaTimeSeconds);

    /// <summary>Switches dodge grading on or off for the mission.</summary>
    public void setShouldGenerateDodgeResultsForLua(bool value) => dodgeGrading.setShouldGenerateDodgeResultsForLua(value);

    /// <summary>The latest finished grade, or none.</summary>
    public InProgressMissileDodge? getMostRecentDodgeResultForLua() => dodgeGrading.mostRecentDodgeResult;
}
