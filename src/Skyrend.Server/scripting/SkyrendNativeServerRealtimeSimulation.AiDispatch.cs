/*
 * Gives the server's AI members one public surface while the AI state itself lives in aiDispatch.
 * A call enters here, goes on with the same arguments in the same order, and comes back with
 * whatever aiDispatch returns. Nothing is cached or checked on the way, so each property read
 * reflects aiDispatch at that moment, and aiDispatch has to be assigned before any of these
 * members is used.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The AI members Lua, tests and the rest of the server call on the server, forwarded to its AI dispatch.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    public Dictionary<int, AiState> aiStatesByVehicleId => aiDispatch.aiStatesByVehicleId;
    /// <summary>
    /// The setter swaps the whole dictionary inside aiDispatch, so a reference read before the
    /// assignment no longer points at the plans in use.
    /// </summary>
    public Dictionary<int, AiPlan> aiPlanByTeamIndex { get => aiDispatch.aiPlanByTeamIndex; set => aiDispatch.aiPlanByTeamIndex = value; }
    /// <summary>
    /// Null is a value of its own here: 0 still names a vehicle id, so test with HasValue, not
    /// against 0.
    /// </summary>
    public int? shouldDebugAiForVehicleId { get => aiDispatch.shouldDebugAiForVehicleId; set => aiDispatch.shouldDebugAiForVehicleId = value; }
    public bool aiIgnorePlayers { get => aiDispatch.aiIgnorePlayers; set => aiDispatch.aiIgnorePlayers = value; }
    public void clearVehicleAiOverrides(ServerLocalVehicleState localVehicleState) => aiDispatch.clearVehicleAiOverrides(localVehicleState);
    /// <summary>
    /// The two CombinedMissileState lists have the same type, so swapping them would still compile;
    /// keep all six arguments in this order.
    /// </summary>
    public void dispatchUpdateVehicleAi(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds, List<PotentialLock> potentialLocks,
        List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates,
        List<CombinedMissileState> inFlightMissilesNeedingGuidance) =>
        aiDispatch.dispatchUpdateVehicleAi(localVehicleState, deltaTimeSeconds, potentialLocks, combinedMissileStates, combinedVehicleStates,
            inFlightMissilesNeedingGuidance);
    /// <summary>
    /// Returns int?, so a caller must handle null separately from a target id of 0.
    /// </summary>
    public int? getAiTargetIdOf(int vehicleId) => aiDispatch.getAiTargetIdOf(vehicleId);
    /// <summary>
    /// The nullable lookup; getOrAddVehicleAiState is the variant whose return type promises a
    /// state.
    /// </summary>
    public AiState? getExistingVehicleAiStateOrNull(ServerLocalVehicleState localVehicleState) =>
        aiDispatch.getExistingVehicleAiStateOrNull(localVehicleState);
    public AiState getOrAddVehicleAiState(ServerLocalVehicleState localVehicleState) => aiDispatch.getOrAddVehicleAiState(localVehicleState);
    /// <summary>
    /// Callers read the answer from the returned object: nearestTeamEntry is null when there are no
    /// owned vehicles, and sortedVehicleDistanceEntries runs nearest first.
    /// </summary>
    public WaypointDistancesByTeam getWaypointDistancesByTeam(Vector3 waypointLocation) => aiDispatch.getWaypointDistancesByTeam(waypointLocation);
    public void resetCapturePointIfSimulationReset(int capturedResetCounter, string waypointId) =>
        aiDispatch.resetCapturePointIfSimulationReset(capturedResetCounter, waypointId);
    public ResolvedAiOverrides? resolveAiOverrides(AiOverrides? aiOverrides) => aiDispatch.resolveAiOverrides(aiOverrides);
    public void setVehicleAiDisabled(ServerLocalVehicleState localVehicleState, bool disabled) =>
        aiDispatch.setVehicleAiDisabled(localVehicleState, disabled);
    public void updateAiPlansByTeamIndex(List<CombinedVehicleState> combinedVehicleStates, float deltaTimeSeconds) =>
        aiDispatch.updateAiPlansByTeamIndex(combinedVehicleStates, deltaTimeSeconds);
    public void updateControlPointCaptureForAi(ServerLocalVehicleState localVehicleState, int newTeamIndex) =>
        aiDispatch.updateControlPointCaptureForAi(localVehicleState, newTeamIndex);
    /// <summary>
    /// Needs a non-null AiOverrides; removing overrides goes through clearVehicleAiOverrides
    /// instead.
    /// </summary>
    public void updateVehicleAiOverrides(ServerLocalVehicleState localVehicleState, AiOverrides aiOverrides) =>
        aiDispatch.updateVehicleAiOverrides(localVehicleState, aiOverrides);
}
