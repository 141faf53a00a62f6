using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal AwarenessSystem awareness => field ??= new AwarenessSystem(this);

    /// <summary>
    /// At the vehicle's vision rate, rebuilds what it is aware of from its own sightings and its teammates', and
    /// replaces its replicated awareness state.
    /// </summary>
    public void updateVehicleAwareness(VehicleInfo perspectiveVehicleInfo, CombinedVehicleState perspectiveCombinedVehicleState, List<PotentialLock> potentialLocks,
        Vector3 perspectiveCenter, ServerLocalVehicleState perspectiveLocalVehicleState) =>
        awareness.updateVehicleAwareness(perspectiveVehicleInfo, perspectiveCombinedVehicleState, potentialLocks, perspectiveCenter,
            perspectiveLocalVehicleState);

    /// <summary>Whether the waypoint's ping is on when a waypoint is named, else the vehicle's; false when neither is.</summary>
    public bool isRadarPingActive(string? waypointId, int? vehicleId) => awareness.isRadarPingActive(waypointId, vehicleId);

    /// <summary>A mission script's ping: "waypointId" or "vehicleId" (exactly one) and "setActive".</summary>
    public void activateRadarPing(NLua.LuaTable luaInputs) => awareness.activateRadarPing(luaInputs);

    public void activateWaypointRadarPing(string waypointId, bool setActive) => awareness.activateWaypointRadarPing(waypointId, setActive);

    public void activateVehicleRadarPing(int vehicleId, bool setActive) => awareness.activateVehicleRadarPing(vehicleId, setActive);

    /// <summary>Changes the mission state through a copy, as every mission-state write does.</summary>
    internal void modifyMissionState(Action<MissionState> change)
    {
        var holder = missionServerState ?? throw new InvalidOperationException("missionServerState is null before the simulation was reset: "
                                                                                + simulationTime.ToString(CultureInfo.InvariantCulture));
        holder.modifyState(state =>
        {
            var changed = state.copy();
            change(changed);
            return changed;
        });
    }
}
