using System.Globalization;
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class MissionSystem
{
    /// <summary>How far ahead, in seconds of flight, a vehicle's path counts towards a waypoint's trigger radius.</summary>
    public const float waypointTriggerLookAheadSeconds = 0.6f;

    // The waypoints and vehicles of one check, kept between steps so that the check allocates no lists.
    readonly List<ServerLocalWaypointState> waypointCheckSnapshot = new();
    readonly List<ServerLocalVehicleState> waypointCheckVehicleSnapshot = new();

    /// <summary>The mission's per-step work: the waypoint checks, then the pending pause and the mission's time-scale entry.</summary>
    public void updateMissionState(float deltaTimeSeconds)
    {
        updateMissionWaypoints();
        if (localTimeToPauseMission is { } pauseAt && host.unscaledSimulationTime >= pauseAt)
        {
            localTimeToPauseMission = null;
            modifyMissionState(state =>
            {
                var changed = state.copy();
                changed.missionTimeScale = 0f;
                return changed;
            });
        }

        if (SkyrendGlobals.current.missionTimeScaleKey is not { } key)
        {
            return;
        }

        if (host.forceNotHaltedToReachMatchEnd)
        {
            host.timeScale.removeTimeScaleForKey(key);
            return;
        }

        var mission = host.missionServerState?.state ?? MissionState.defaultState;
        float t = host.unscaledSimulationTime;
        float scale = mission.unpauseAtUnscaledSimulationTime is { } unpauseAt && t >= unpauseAt ? mission.missionTimeScale
            : mission.pauseAtUnscaledSimulationTime is { } pauseAtTime && t >= pauseAtTime ? 0f
            : mission.missionTimeScale;
        host.timeScale.setTimeScaleForKey(key, scale);
    }

    /// <summary>
    /// Tests every vehicle against every waypoint, over a snapshot so that callbacks may add or remove waypoints.
    /// A waypoint on cooldown keeps calling its trigger while a vehicle qualifies.
    /// </summary>
    public void updateMissionWaypoints()
    {
        if (localWaypointStates.Count == 0) return;
        var waypoints = waypointCheckSnapshot;
        var vehicles = waypointCheckVehicleSnapshot;
        waypoints.Clear();
        waypoints.AddRange(localWaypointStates.Values);
        vehicles.Clear();
        vehicles.AddRange(host.localVehicleStatesById.Values);
        foreach (var waypoint in waypoints)
        {
            var point = resolveScriptedPosition(waypoint.scriptedPosition).location;
            foreach (var vehicle in vehicles)
            {
                if (waypoint.filterVehicle != null && !waypoint.filterVehicle(vehicle)) continue;
                var combined = vehicle.combinedVehicleState;
                var location = combined.resolveLocation();
                float distance = Vector3.Distance(location, point);
                if (combined.reliableState.isDead && waypoint.failOnDead)
                {
                    if (waypoint.failCallback != null && waypoint.failCallback(vehicle)) removeWaypoint(waypoint.waypointId);
                }
                else if (waypoint.failRadius > 0f && distance > waypoint.failRadius)
                {
                    if (waypoint.failCallback != null && waypoint.failCallback(vehicle)) removeWaypoint(waypoint.waypointId);
                }
                else if (waypoint.useCameraDirectionTrigger)
                {
                    if (isCameraPointingAtWaypoint(waypoint.waypointId)) triggerWaypoint(waypoint, vehicle);
                }
                else if (waypoint.useCursorDirectionTrigger)
                {
                    if (isCursorPointingAtWaypoint(waypoint.waypointId)) triggerWaypoint(waypoint, vehicle);
                }
                else
                {
                    var ahead = location + combined.state.velocity * waypointTriggerLookAheadSeconds;
                    if (distance <= waypoint.triggerRadius || Vector3.Distance(ahead, point) <= waypoint.triggerRadius) triggerWaypoint(waypoint, vehicle);
                }
            }
        }
    }

    void triggerWaypoint(ServerLocalWaypointState waypoint, ServerLocalVehicleState vehicle)
    {
        if (waypoint.triggerCallback != null && waypoint.triggerCallback(vehicle)) setMissionWaypointOnCooldown(waypoint.waypointId, vehicle.id);
    }

    /// <summary>
    /// The one way to create a waypoint; an existing one of the id is replaced and the new one goes to the list's
    /// end. A position that is not dynamic is resolved now and kept as a fixed location.
    /// </summary>
    public ServerLocalWaypointState spawnMissionWaypoint(MissionWaypointRequest request)
    {
        var (waypointId, scriptedPosition) = request;
        ArgumentNullException.ThrowIfNull(waypointId);
        removeWaypoint(waypointId);
        var position = request.positionIsDynamic
            ? scriptedPosition
            : new ScriptedPosition { locationOverride = resolveScriptedPosition(scriptedPosition).location };
        var waypoint = new MissionWaypoint
        {
            waypointId = waypointId,
            scriptedPosition = position,
            isActive = true,
            positionIsDynamic = request.positionIsDynamic,
            waypointType = request.waypointType,
            radius = request.triggerRadius,
            controlPointIndex = request.controlPointIndex,
            ownedTeamIndex = request.ownedTeamIndex,
            controlRadius = request.controlRadius,
            onCooldown = false,
            putOnCooldownByVehicleId = null,
        };
        modifyMissionState(state =>
        {
            var changed = state.copy();
            changed.missionWaypoints = [.. state.missionWaypoints, waypoint];
            return changed;
        });
        var local = new ServerLocalWaypointState(waypointId, position)
        {
            triggerRadius = request.triggerRadius,
            filterVehicle = request.filter,
            triggerCallback = request.triggerCallback,
            failRadius = request.failRadius,
            failOnDead = request.failOnDead,
            failCallback = request.failCallback,
            useCursorDirectionTrigger = request.useCursorDirectionTrigger,
            useCameraDirectionTrigger = request.useCameraDirectionTrigger,
            directionTargetAngleThreshold = request.directionTargetAngleThreshold,
            waypointType = request.waypointType,
        };
        localWaypointStates[waypointId] = local;
        return local;
    }

    /// <summary>
    /// A mission objective from a script's table. Only vehicles with an owner account count, a dead one fails it,
    /// and the Lua functions are called every step a vehicle qualifies; their flags decide cooldown and removal.
    /// </summary>
    public ServerLocalWaypointState spawnMissionWaypointForLua(LuaTable lua)
    {
        string waypointId = lua.getString("waypointId");
        var position = new ScriptedPosition(lua.getTableOrNull("position")!);
        float triggerRadius = lua.getFloat("triggerRadius");
        bool removeOnTrigger = lua.getBool("removeOnTrigger");
        var onTrigger = lua.getFunction("triggerCallback");
        float failRadius = lua.getFloat("failRadius");
        bool removeOnFailure = lua.getBool("removeOnFailure");
        var onFailure = lua.getFunction("failCallback");
        bool positionIsDynamic = lua.getBool("positionIsDynamic");
        bool useCursorDirectionTrigger = lua.getBool("useCursorDirectionTrigger");
        bool useCameraDirectionTrigger = lua.getBool("useCameraDirectionTrigger");
        float directionTargetAngleThreshold = lua.getFloat("directionTargetAngleThreshold");
        return spawnMissionWaypoint(new MissionWaypointRequest(waypointId, position)
        {
            triggerCallback = _ =>
            {
                onTrigger.invokeDroppingResults();
                return removeOnTrigger;
            },
            filter = vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId != null,
            failOnDead = true,
            triggerRadius = triggerRadius,
            positionIsDynamic = positionIsDynamic,
            failRadius = failRadius,
            failCallback = _ =>
            {
                onFailure.invokeDroppingResults();
                return removeOnFailure;
            },
            useCursorDirectionTrigger = useCursorDirectionTrigger,
            useCameraDirectionTrigger = useCameraDirectionTrigger,
            directionTargetAngleThreshold = directionTargetAngleThreshold,
            waypointType = WaypointType.MissionObjective,
        });
    }

    /// <summary>
    /// A capturable control point from a script's table, its control radius shown around it. A player's vehicle of
    /// another team than the owner's that reaches the trigger radius takes the point for its team, and the Lua
    /// function hears the new owner's team index. A capture puts nothing on cooldown: the point changes hands as
    /// often as vehicles take it.
    /// </summary>
    public ServerLocalWaypointState spawnControlPointWaypointForLua(LuaTable lua)
    {
        string waypointId = lua.getString("waypointId");
        var position = new ScriptedPosition(lua.getTableOrNull("position")!);
        float triggerRadius = lua.getFloat("triggerRadius");
        float controlRadius = lua.getFloat("controlRadius");
        int controlPointIndex = lua.getInt("controlPointIndex");
        var onCaptured = lua.getFunction("capturedCallback");
        return spawnMissionWaypoint(new MissionWaypointRequest(waypointId, position)
        {
            triggerCallback = vehicle =>
            {
                modifyWaypoint(waypointId, current => current.modifiedCopy(copy => copy.ownedTeamIndex = vehicle.teamIndex));
                onCaptured.invoke(vehicle.teamIndex);
                return false;
            },
            filter = vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId != null && !vehicle.combinedVehicleState.reliableState.isDead
                       && getWaypointStateOrNull(waypointId)?.ownedTeamIndex != vehicle.teamIndex,
            triggerRadius = triggerRadius,
            waypointType = WaypointType.ControlPoint,
            controlPointIndex = controlPointIndex,
            controlRadius = controlRadius,
        });
    }

    public void removeWaypoint(string waypointId)
    {
        var mission = host.missionServerState?.state;
        if (mission?.missionWaypoints == null || !mission.missionWaypoints.Exists(waypoint => waypoint.waypointId == waypointId)) return;
        modifyMissionState(state =>
        {
            var changed = state.copy();
            changed.missionWaypoints = state.missionWaypoints.FindAll(waypoint => waypoint.waypointId != waypointId);
            return changed;
        });
        localWaypointStates.Remove(waypointId);
    }

    public void removeMissionWaypointForLua(string waypointId) => removeWaypoint(waypointId);

    /// <summary>A success puts the waypoint on cooldown for the vehicle; a failure removes it.</summary>
    public void completeWaypoint(string waypointId, bool successful, int? causedByVehicleId)
    {
        if (successful) setMissionWaypointOnCooldown(waypointId, causedByVehicleId);
        else removeWaypoint(waypointId);
    }

    /// <summary>Replaces every waypoint of the id by what the transform makes of the first; when it hands back the same object nothing is written.</summary>
    public void modifyWaypoint(string waypointId, Func<MissionWaypoint, MissionWaypoint> transform)
    {
        if (host.missionServerState?.state.missionWaypoints.Find(waypoint => waypoint.waypointId == waypointId) is not { } current) return;
        var changedWaypoint = transform(current);
        if (ReferenceEquals(changedWaypoint, current)) return;
        modifyMissionState(state =>
        {
            var changed = state.copy();
            changed.missionWaypoints = state.missionWaypoints.ConvertAll(waypoint => waypoint.waypointId == waypointId ? changedWaypoint : waypoint);
            return changed;
        });
    }

    /// <summary>The first vehicle to trigger stays recorded: a waypoint already on cooldown is left as it is.</summary>
    public void setMissionWaypointOnCooldown(string waypointId, int? putOnCooldownByVehicleId) =>
        modifyWaypoint(waypointId, waypoint => waypoint.onCooldown
            ? waypoint
            : waypoint.modifiedCopy(copy => (copy.onCooldown, copy.putOnCooldownByVehicleId) = (true, putOnCooldownByVehicleId)));

    public void setMissionWaypointOffCooldown(string waypointId) =>
        modifyWaypoint(waypointId, waypoint => !waypoint.onCooldown
            ? waypoint
            : waypoint.modifiedCopy(copy => (copy.onCooldown, copy.putOnCooldownByVehicleId) = (false, null)));

    public MissionWaypoint? getWaypointStateOrNull(string waypointId) =>
        host.missionServerState?.state.missionWaypoints.Find(waypoint => waypoint.waypointId == waypointId);

    /// <summary>Forgets the objective waypoints and, when any waypoint is replicated, removes every waypoint of every kind.</summary>
    public void clearControlPointWaypoints()
    {
        objectiveLocalMissionWaypoints = new List<ServerLocalWaypointState>();
        if (host.missionServerState?.state is not { missionWaypoints.Count: > 0 }) return;
        modifyMissionState(state =>
        {
            var changed = state.copy();
            changed.missionWaypoints = new List<MissionWaypoint>();
            return changed;
        });
        localWaypointStates.Clear();
    }

    /// <summary>
    /// Replaces the game mode's objective waypoints by the waypoints of a script's array, in its order. An entry
    /// that is not a waypoint handle fails the call before anything is replaced.
    /// </summary>
    public void registerObjectiveWaypoints(LuaTable waypoints) =>
        objectiveLocalMissionWaypoints = waypoints.luaArrayMapIndexed((index, value) => value as ServerLocalWaypointState
            ?? throw new ArgumentException("registerObjectiveWaypoints: entry " + index.ToString(CultureInfo.InvariantCulture) + " is not a waypoint"));

    public void removeAllWaypoints()
    {
        host.removePickupWaypoints();
        clearControlPointWaypoints();
    }

    public bool isCursorPointingAtWaypoint(string waypointId) =>
        isPointingAtWaypoint(waypointId, controls => controls.desiredDirection);

    public bool isCameraPointingAtWaypoint(string waypointId) =>
        isPointingAtWaypoint(waypointId, controls => controls.viewDirection);

    /// <summary>Whether the player vehicle's chosen direction lies strictly within the waypoint's angle threshold.</summary>
    bool isPointingAtWaypoint(string waypointId, Func<VehicleControls, Vector3?> directionOf)
    {
        if (!localWaypointStates.TryGetValue(waypointId, out var waypoint) || getPlayerVehicle() is not { } player) return false;
        var combined = player.combinedVehicleState;
        if (combined.state.controls is not { } controls || directionOf(controls) is not { } direction) return false;
        var toWaypoint = resolveScriptedPosition(waypoint.scriptedPosition).location - combined.resolveLocation();
        return angleDegreesBetween(toWaypoint, direction) < waypoint.directionTargetAngleThreshold;
    }

    /// <summary>In degrees; 0 when either vector is too short to have a direction.</summary>
    static float angleDegreesBetween(Vector3 a, Vector3 b)
    {
        double lengths = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15) return 0f;
        double cosine = Math.Clamp(Vector3.Dot(a, b) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cosine) * (180.0 / Math.PI));
    }

    /// <summary>Replaces the mission state by what the transform makes of it; a null result writes nothing.</summary>
    void modifyMissionState(Func<MissionState, MissionState?> transform) =>
        (host.missionServerState ?? throw new InvalidOperationException("missionServerState is null before the simulation was reset")).modifyState(transform);
}
