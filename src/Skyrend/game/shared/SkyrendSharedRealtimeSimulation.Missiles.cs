namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    // Stand-ins until the missile states are joined into the shared simulation: no missile is in flight yet, and the
    // guidance filter keeps what it is given.

    /// <summary>The in-flight missiles with a target that the vehicle fired, in list order.</summary>
    public List<CombinedMissileState> getInFlightMissilesWithTargetForFiringVehicleId(int vehicleId) => new();

    /// <summary>The missiles that still need their firer's guidance, in order.</summary>
    public List<CombinedMissileState> filterInFlightMissilesForNeedingGuidance(List<CombinedMissileState> missiles, bool ignoreLocalOnlyMissiles) =>
        new(missiles);
}
