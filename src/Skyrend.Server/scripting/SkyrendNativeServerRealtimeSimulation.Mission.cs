/*
 * Exposes the mission system through the server object, so that callers need only the server and
 * not the mission field behind it. Each member hands its arguments unchanged to the member of the
 * same name on mission and returns that result, with no validation, caching or locking here.
 * Mission state therefore has a single owner, and mission must be assigned before any of these
 * members runs. NLua finds members by name at run time, so renaming one can break a script without
 * a compile error.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The mission members Lua, tests and the rest of the server call on the server, forwarded to its mission system.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    public bool isAllUIHidden => mission.isAllUIHidden;
    public int mostRecentMissionPromptInstanceId => mission.mostRecentMissionPromptInstanceId;
    public int activeMissionPromptInstanceId => mission.activeMissionPromptInstanceId;
    /// <summary>
    /// Can be read and replaced. Assigning puts a different list into mission, so code still
    /// holding the earlier list would be editing one that mission no longer exposes.
    /// </summary>
    public List<ServerLocalWaypointState> objectiveLocalMissionWaypoints
    {
        get => mission.objectiveLocalMissionWaypoints;
        set => mission.objectiveLocalMissionWaypoints = value;
    }
    /// <summary>
    /// Null and 0 are different values: 0 is a real time, while null means that no time is set.
    /// </summary>
    public float? localTimeToPauseMission { get => mission.localTimeToPauseMission; set => mission.localTimeToPauseMission = value; }
    /// <summary>
    /// Holds a reference into a Lua state, so it is only usable while that state is alive; null
    /// means that there is no callback.
    /// </summary>
    public LuaFunction? missionPromptDismissedCallback
    {
        get => mission.missionPromptDismissedCallback;
        set => mission.missionPromptDismissedCallback = value;
    }
    /// <summary>
    /// No setter is offered, so the dictionary cannot be swapped from here, though its entries can
    /// still be changed through the returned reference.
    /// </summary>
    public Dictionary<string, ServerLocalWaypointState> localWaypointStates => mission.localWaypointStates;
    public void clearAndSnapCameraOverrideForLua() => mission.clearAndSnapCameraOverrideForLua();
    public void clearArrow() => mission.clearArrow();
    public void clearControlPointWaypoints() => mission.clearControlPointWaypoints();
    public void clearPauseAtUnscaledSimulationForLua() => mission.clearPauseAtUnscaledSimulationForLua();
    public void clearScrim() => mission.clearScrim();
    public void clearThumb() => mission.clearThumb();
    public void clearTurnDirectionArrowForLua() => mission.clearTurnDirectionArrowForLua();
    public void clearWorldArrow() => mission.clearWorldArrow();
    /// <summary>
    /// The vehicle id is nullable, so a completion that no vehicle caused is passed as null, not as
    /// a made-up id such as 0.
    /// </summary>
    public void completeWaypoint(string waypointId, bool successful, int? causedByVehicleId) =>
        mission.completeWaypoint(waypointId, successful, causedByVehicleId);
    public void disableFreeLookCameraForLua() => mission.disableFreeLookCameraForLua();
    public void enableFreeLookCameraForLua() => mission.enableFreeLookCameraForLua();
    public void fadeToBlackForLua(bool value) => mission.fadeToBlackForLua(value);
    public void followMissileForLua(int missileId) => mission.followMissileForLua(missileId);
    /// <summary>
    /// Returns the config id, a string; the int methods and properties nearby deal in instance ids,
    /// and the two kinds are not interchangeable.
    /// </summary>
    public string getActiveMissionPromptConfigId() => mission.getActiveMissionPromptConfigId();
    public int getActiveMissionPromptInstanceId() => mission.getActiveMissionPromptInstanceId();
    public LuaTable getAllMissilesForLua() => mission.getAllMissilesForLua();
    public LuaTable getAllVehiclesForLua() => mission.getAllVehiclesForLua();
    /// <summary>
    /// Can be null, so callers must check before using the vehicle; getPlayerVehicleReference has
    /// the same rule but returns the Lua-facing wrapper type.
    /// </summary>
    public ServerLocalVehicleState? getPlayerVehicle() => mission.getPlayerVehicle();
    public ServerVehicleLuaReference? getPlayerVehicleReference() => mission.getPlayerVehicleReference();
    public LuaTable getServerVehicleReferencesById() => mission.getServerVehicleReferencesById();
    public MissionWaypoint? getWaypointStateOrNull(string waypointId) => mission.getWaypointStateOrNull(waypointId);
    /// <summary>
    /// Takes an instance id of the same int kind that showMissionPromptForLua returns.
    /// </summary>
    public void handleMissionPromptClientButtonPressed(int instanceId) => mission.handleMissionPromptClientButtonPressed(instanceId);
    public void hideAllUiForLua(bool value) => mission.hideAllUiForLua(value);
    public void hideVirtualTrackpad() => mission.hideVirtualTrackpad();
    public bool isCameraPointingAtWaypoint(string waypointId) => mission.isCameraPointingAtWaypoint(waypointId);
    public bool isCursorPointingAtWaypoint(string waypointId) => mission.isCursorPointingAtWaypoint(waypointId);
    /// <summary>
    /// The transform receives a MissionWaypoint and must return one. Callers should return the
    /// changed waypoint and not rely on altering the argument alone.
    /// </summary>
    public void modifyWaypoint(string waypointId, Func<MissionWaypoint, MissionWaypoint> transform) => mission.modifyWaypoint(waypointId, transform);
    public void registerObjectiveWaypoints(LuaTable waypoints) => mission.registerObjectiveWaypoints(waypoints);
    public void removeAllTooltips() => mission.removeAllTooltips();
    public void removeAllWaypoints() => mission.removeAllWaypoints();
    public void removeMissionPrompt() => mission.removeMissionPrompt();
    public void removeMissionWaypointForLua(string waypointId) => mission.removeMissionWaypointForLua(waypointId);
    public void removeTooltipForLua(string tooltipId) => mission.removeTooltipForLua(tooltipId);
    public void removeWaypoint(string waypointId) => mission.removeWaypoint(waypointId);
    public void resetForMissionCheckpointForLua() => mission.resetForMissionCheckpointForLua();
    /// <summary>
    /// The typed form for C# callers; resolveScriptedPositionForLua takes and returns a LuaTable
    /// for scripts.
    /// </summary>
    public Position resolveScriptedPosition(ScriptedPosition scriptedPosition) => mission.resolveScriptedPosition(scriptedPosition);
    public LuaTable resolveScriptedPositionForLua(LuaTable lua) => mission.resolveScriptedPositionForLua(lua);
    public void setAllowSkippingId(string? allowSkippingId) => mission.setAllowSkippingId(allowSkippingId);
    /// <summary>
    /// Takes a LuaTable although its name lacks the ForLua ending, so go by the parameter types,
    /// not the suffix, to tell which members expect script data.
    /// </summary>
    public void setArrowUiElement(LuaTable lua) => mission.setArrowUiElement(lua);
    /// <summary>
    /// The table may be null here, unlike in most setters that take a LuaTable, so null must reach
    /// mission and not be rejected on the way.
    /// </summary>
    public void setMissionCameraOverrideForLua(LuaTable? lua) => mission.setMissionCameraOverrideForLua(lua);
    public void setMissionWaypointOffCooldown(string waypointId) => mission.setMissionWaypointOffCooldown(waypointId);
    /// <summary>
    /// The id of the vehicle that caused the cooldown may be null; setMissionWaypointOffCooldown
    /// takes no vehicle at all.
    /// </summary>
    public void setMissionWaypointOnCooldown(string waypointId, int? putOnCooldownByVehicleId) =>
        mission.setMissionWaypointOnCooldown(waypointId, putOnCooldownByVehicleId);
    public void setPauseAtUnscaledSimulationForLua(float value) => mission.setPauseAtUnscaledSimulationForLua(value);
    public void setScrimConfigForLua(LuaTable? lua) => mission.setScrimConfigForLua(lua);
    /// <summary>
    /// Both arguments are floats, so a swapped pair compiles silently: the time scale comes first
    /// and the delay second.
    /// </summary>
    public void setSlowMotionPause(float missionTimeScale, float pauseDelay) => mission.setSlowMotionPause(missionTimeScale, pauseDelay);
    public void setThumbCameraAnimationWaypointTargetId(string waypointId) => mission.setThumbCameraAnimationWaypointTargetId(waypointId);
    public void setThumbCursorAnimationTargetPosition(LuaTable lua) => mission.setThumbCursorAnimationTargetPosition(lua);
    public void setThumbCursorAnimationWaypointTargetId(string waypointId) => mission.setThumbCursorAnimationWaypointTargetId(waypointId);
    public void setThumbFollowCursorAnimation() => mission.setThumbFollowCursorAnimation();
    public void setThumbLeadReticleAnimationTargetId(int targetId) => mission.setThumbLeadReticleAnimationTargetId(targetId);
    public void setThumbShouldDoAfterburnerLockAnimation(bool value) => mission.setThumbShouldDoAfterburnerLockAnimation(value);
    public void setThumbShouldHold(bool thumbShouldHold) => mission.setThumbShouldHold(thumbShouldHold);
    public void setThumbShowWeaponSelect(string weaponConfigId) => mission.setThumbShowWeaponSelect(weaponConfigId);
    /// <summary>
    /// The element is named by a string, so a misspelt name is not caught by the compiler;
    /// setUiElementHiddenForLua works the same way.
    /// </summary>
    public void setThumbUiElement(string uiElementIdNativeEnumName) => mission.setThumbUiElement(uiElementIdNativeEnumName);
    public void setUiElementHiddenForLua(string uiElementIdNativeEnumName, bool hidden) =>
        mission.setUiElementHiddenForLua(uiElementIdNativeEnumName, hidden);
    public void setUnpauseAtUnscaledSimulationForLua(float value) => mission.setUnpauseAtUnscaledSimulationForLua(value);
    public void setWorldArrowTarget(LuaTable lua) => mission.setWorldArrowTarget(lua);
    public void showLetterboxForLua(bool value) => mission.showLetterboxForLua(value);
    /// <summary>
    /// Returns an int, which a script should keep if it has to tell this prompt from a later one.
    /// </summary>
    public int showMissionPromptForLua(LuaTable lua) => mission.showMissionPromptForLua(lua);
    public void showTurnDirectionArrowForLua(float angle) => mission.showTurnDirectionArrowForLua(angle);
    public void showVirtualTrackpad() => mission.showVirtualTrackpad();
    public void snapToBlackForLua(bool value) => mission.snapToBlackForLua(value);
    public ServerLocalWaypointState spawnControlPointWaypointForLua(LuaTable lua) => mission.spawnControlPointWaypointForLua(lua);
    public ServerMissileLuaReference spawnMissileForLua(LuaTable lua) => mission.spawnMissileForLua(lua);
    /// <summary>
    /// The typed entry for C# callers, which build a MissionWaypointRequest;
    /// spawnMissionWaypointForLua takes a LuaTable and returns the same ServerLocalWaypointState
    /// type.
    /// </summary>
    public ServerLocalWaypointState spawnMissionWaypoint(MissionWaypointRequest request) => mission.spawnMissionWaypoint(request);
    public ServerLocalWaypointState spawnMissionWaypointForLua(LuaTable lua) => mission.spawnMissionWaypointForLua(lua);
    public void spawnTooltipForLua(LuaTable lua) => mission.spawnTooltipForLua(lua);
    public void spectateVehicleForLua(int vehicleId) => mission.spectateVehicleForLua(vehicleId);
    /// <summary>
    /// Acts as a setter in spite of its name: it takes a table and returns nothing, so it cannot be
    /// used to read the position.
    /// </summary>
    public void thumbCameraAnimationWaypointTargetPosition(LuaTable lua) => mission.thumbCameraAnimationWaypointTargetPosition(lua);
    /// <summary>
    /// Takes elapsed time in seconds, whereas updateMissionWaypoints takes none. Neither calls the
    /// other at this level, so the caller decides when each one runs.
    /// </summary>
    public void updateMissionState(float deltaTimeSeconds) => mission.updateMissionState(deltaTimeSeconds);
    public void updateMissionWaypoints() => mission.updateMissionWaypoints();
}
