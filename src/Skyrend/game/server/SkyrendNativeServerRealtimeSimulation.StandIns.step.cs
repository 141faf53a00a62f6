using System.Numerics;

namespace Skyrend;

// Sub-steps of the server step whose rules are not built yet: each does nothing, or the least its caller needs.
public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in, to be replaced by the awareness.
    public void updateVehicleAwareness(VehicleInfo perspectiveVehicleInfo, CombinedVehicleState perspectiveCombinedVehicleState, List<PotentialLock> potentialLocks,
        Vector3 perspectiveCenter, ServerLocalVehicleState perspectiveLocalVehicleState)
    {
    }

    // Stand-in, to be replaced by the missile dodge grading.
    public void updateVehicleMissileDodgeGrading(Vector3 vehicleCenter, ServerLocalVehicleState localVehicleState, List<CombinedMissileState> combinedMissileStates,
        float deltaTimeSeconds)
    {
    }
}
