/*
 * Forwards each developer request to developerRequests with its arguments unchanged, and holds no
 * state or checks of its own. Nothing is returned, so a caller learns of no outcome here.
 */
using System.Numerics;

namespace Skyrend;

// Developer requests to the server, by the names Lua and the developer panels call.
public partial class SkyrendNativeClientRealtimeSimulation
{
    public void developerRearm() => developerRequests.rearm();
    /// <summary>
    /// The id may be null, and null is passed on as it is; the toggles below need a definite
    /// vehicle id.
    /// </summary>
    public void developerGrantShield(int? vehicleId) => developerRequests.grantShield(vehicleId);
    public void developerToggleAiIgnorePlayers() => developerRequests.toggleAiIgnorePlayers();
    public void developerToggleInvulnerable(int vehicleId) => developerRequests.toggleInvulnerable(vehicleId);
    public void developerToggleNoClip(int vehicleId) => developerRequests.toggleNoClip(vehicleId);
    public void developerEndMatch() => developerRequests.endMatch();
    /// <summary>
    /// Goes through its own request, separate from the one developerEndMatch uses.
    /// </summary>
    public void endMatchForSkipMission() => developerRequests.endMatchForSkipMission();
    public void developerDamageVehicle(CombinedVehicleState combinedVehicleState) => developerRequests.damageVehicle(combinedVehicleState);
    public void developerCauseMissileJolt(CombinedVehicleState combinedVehicleState, Vector3 jolt) => developerRequests.causeMissileJolt(combinedVehicleState, jolt);
    public void developerDamageTeamVehicles(int teamIndex) => developerRequests.damageTeamVehicles(teamIndex);
}
