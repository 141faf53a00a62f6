using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class MissionSystem
{
    // ----- lists and lookups for scripts -----

    public LuaTable getAllVehiclesForLua() => host.localVehicleStates.toLuaArray(vehicle => vehicle.luaReference);

    public LuaTable getAllMissilesForLua() => host.localMissileStates.toLuaArray(missile => missile.luaReference);

    public LuaTable getServerVehicleReferencesById()
    {
        var byId = new Dictionary<long, object?>();
        foreach (var vehicle in host.localVehicleStates) byId[vehicle.id] = vehicle.luaReference;
        return byId.toLuaTable(KotlinLuaRuntimeDriver.luaState);
    }

    /// <summary>The first vehicle created that has an owner account; the mission's direction triggers look from it.</summary>
    public ServerLocalVehicleState? getPlayerVehicle()
    {
        foreach (var vehicle in host.localVehicleStatesById.Values)
        {
            if (vehicle.combinedVehicleState.staticState.ownerAccountId != null) return vehicle;
        }

        return null;
    }

    public ServerVehicleLuaReference? getPlayerVehicleReference() => getPlayerVehicle()?.luaReference;

    // ----- missiles and cameras -----

    /// <summary>
    /// Launches a missile from a scripted position. A named attacker vehicle must exist before anything is made,
    /// so that a bad id leaves no missile flying without its launch.
    /// </summary>
    public ServerMissileLuaReference spawnMissileForLua(LuaTable lua)
    {
        int attackerTeamIndex = lua.getInt("attackerTeamIndex");
        int? attackerVehicleId = lua.getIntOrNull("attackerVehicleId");
        var scriptedPosition = new ScriptedPosition(lua.getTableOrNull("position")!);
        float initialSpeed = lua.getFloat("initialSpeed");
        var overrides = new ActivateModuleOverrides(lua.getTable("overrides"), host.configContext);
        if (attackerVehicleId is { } attackerId) host.getLocalVehicleState(attackerId);

        var position = resolveScriptedPosition(scriptedPosition);
        var velocity = overrides.velocity ?? Rotations.Rotate(position.rotation, Vectors.forward) * initialSpeed;
        var attackerInfo = new AttackerInfo
        {
            moduleConfigId = overrides.moduleConfig.configId,
            teamIndex = attackerTeamIndex,
            vehicleId = attackerVehicleId,
        };
        var missile = host.spawnMissile(new MissileLaunch(overrides.moduleConfig, position.location, velocity, position.rotation)
        {
            firingAttackerInfo = attackerInfo, targetVehicleId = overrides.targetVehicleId, overrides = overrides,
        });
        return missile.luaReference;
    }

    public void spectateVehicleForLua(int vehicleId) =>
        host.broadcastMessage(new SpectateVehicleUdpMessage { vehicleId = vehicleId }, shouldRecord: true, shouldSend: true);

    public void followMissileForLua(int missileId) =>
        host.broadcastMessage(new FollowMissileUdpMessage { missileId = missileId }, shouldRecord: true, shouldSend: true);

    // ----- scripted positions -----

    public Position resolveScriptedPosition(ScriptedPosition scriptedPosition) => host.skyrendSharedSimulation.resolveScriptedPosition(scriptedPosition);

    /// <summary>The place as a Lua array: the location (three numbers) at 1, the rotation (x, y, z, w) at 2.</summary>
    public LuaTable resolveScriptedPositionForLua(LuaTable lua)
    {
        var position = resolveScriptedPosition(new ScriptedPosition(lua));
        return new object[] { LuaVectors.toLua(position.location), LuaVectors.toLua(position.rotation) }.toLuaArray();
    }

    // ----- mission checkpoints -----

    /// <summary>
    /// Clears the battlefield for a mission restarting from a checkpoint: the server's waypoint rules, every
    /// missile (without explosion) and every vehicle; the mission runs at normal speed with no pause pending. The
    /// replicated waypoints and the rest of the mission state stay for the script to reset.
    /// </summary>
    public void resetForMissionCheckpointForLua()
    {
        localWaypointStates.Clear();
        foreach (var missile in host.localMissileStates.ToList()) host.destroyMissileState(missile.combinedMissileState.id);
        foreach (var vehicle in host.localVehicleStates.ToList()) host.destroyVehicle(vehicle.id);
        setSlowMotionPause(1f, 0f);
        Debug.Log("Native resetForMissionCheckpointForLua");
    }
}
