using System.Numerics;

namespace Skyrend;

// Sub-steps of the server step whose rules are not built yet: each does nothing, or the least its caller needs.
public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in, to be replaced by the AI dispatch.
    public void updateAiPlansByTeamIndex(List<CombinedVehicleState> combinedVehicleStates, float deltaTimeSeconds)
    {
    }

    // Stand-in, to be replaced by the AI dispatch.
    public void dispatchUpdateVehicleAi(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds, List<PotentialLock> potentialLocks,
        List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates, Vector3 vehicleDirection, Vector3 vehicleCenter,
        Vector3 vehicleLocation, Quaternion vehicleRotation, Dictionary<int, List<RearmLocation>> rearmLocationsByTeamIndex,
        List<CombinedMissileState> inFlightMissilesNeedingGuidance)
    {
    }
}
