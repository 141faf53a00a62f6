using System.Globalization;
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class SpawnSystem
{
    /// <summary>Seconds a pickup rests after it served an aircraft.</summary>
    public const float pickupCooldownSeconds = 5f;

    /// <summary>How close an aircraft must fly to a pickup to use it.</summary>
    public const float pickupTriggerRadius = 60f;

    /// <summary>The pickups anew from the scene's markers whose names pass the game mode's filter: "ammo-pickup" and "repair-pickup" markers.</summary>
    public void spawnPickupWaypoints()
    {
        foreach (var waypoint in ammoPickupWaypoints) host.removeWaypoint(waypoint.waypointId);
        foreach (var waypoint in repairPickupWaypoints) host.removeWaypoint(waypoint.waypointId);
        ammoPickupWaypoints.Clear();
        repairPickupWaypoints.Clear();

        var transforms = host.findSceneTransforms();
        host.logInfo("spawnPickupWaypoints: " + transforms.Count.ToString(CultureInfo.InvariantCulture));
        string? filter = host.gameModeConfig.pickupLocatorFilter;
        foreach (var transform in transforms)
        {
            string name = transform.gameObject.name;
            if (filter != null && !name.Contains(filter, StringComparison.Ordinal)) continue;
            if (name.Contains("ammo-pickup", StringComparison.Ordinal)) spawnAmmoPickup(transform.position);
            if (name.Contains("repair-pickup", StringComparison.Ordinal)) spawnRepairPickup(transform.position);
        }
    }

    /// <summary>A pickup that reloads a member's living aircraft flying through it.</summary>
    public ServerLocalWaypointState spawnAmmoPickup(Vector3 location)
    {
        var waypoint = spawnPickup("ammo-waypoint-" + ammoPickupWaypoints.Count.ToString(CultureInfo.InvariantCulture), location, WaypointType.AmmoPickup,
            "hud_aircraft_rearm", vehicle => SkyrendNativeServerRealtimeSimulation.isLiving(vehicle.combinedVehicleState) && vehicle.combinedVehicleState.staticState.ownerAccountId != null,
            vehicle =>
            {
                instantReloadVehicle(vehicle.combinedVehicleState);
                return true;
            });
        ammoPickupWaypoints.Add(waypoint);
        return waypoint;
    }

    /// <summary>A pickup that repairs a member's damaged living aircraft flying through it; whole aircraft pass it by.</summary>
    public ServerLocalWaypointState spawnRepairPickup(Vector3 location)
    {
        var waypoint = spawnPickup("repair-waypoint-" + repairPickupWaypoints.Count.ToString(CultureInfo.InvariantCulture), location, WaypointType.RepairPickup,
            "hud_aircraft_repair", vehicle => SkyrendNativeServerRealtimeSimulation.isLiving(vehicle.combinedVehicleState) && vehicle.ownerAccountId != null && isDamaged(vehicle),
            vehicle =>
            {
                if (!isDamaged(vehicle)) return false;
                instantRepairVehicle(vehicle.combinedVehicleState);
                return true;
            });
        repairPickupWaypoints.Add(waypoint);
        return waypoint;
    }

    /// <summary>Lua: an ammo pickup at a location given as an array of x, y and z.</summary>
    public ServerLocalWaypointState spawnAmmoPickup(LuaTable location) => spawnAmmoPickup(location.toVector3());

    /// <summary>Lua: a repair pickup at a location given as an array of x, y and z.</summary>
    public ServerLocalWaypointState spawnRepairPickup(LuaTable location) => spawnRepairPickup(location.toVector3());

    static bool isDamaged(ServerLocalVehicleState vehicle) => vehicle.combinedVehicleState.getCoreHp() < vehicle.combinedVehicleState.getMaxHp();

    /// <summary>
    /// A pickup waypoint: a resting pickup reports success and does nothing; a served aircraft's owner is told, and
    /// the pickup comes back 5 s later unless the simulation was reset in between.
    /// </summary>
    ServerLocalWaypointState spawnPickup(string waypointId, Vector3 location, WaypointType waypointType, string locKey,
        Func<ServerLocalVehicleState, bool> filter, Func<ServerLocalVehicleState, bool> serve) =>
        host.spawnMissionWaypoint(new MissionWaypointRequest(waypointId, new ScriptedPosition { locationOverride = location })
        {
            triggerCallback = vehicle =>
            {
                if (host.getWaypointStateOrNull(waypointId)?.onCooldown == true) return true;
                if (!serve(vehicle)) return true;
                if (vehicle.ownerAccountId is { } owner)
                {
                    host.sendLogMessageToAccount(owner, new GenericClientLogMessage
                    {
                        displayArea = GenericLogMessageDisplayArea.VehicleStatus, locKey = locKey, color = GameColors.getWaypointColorForType(waypointType),
                    });
                }

                int counter = host.resetCounter;
                host.skyrendSharedSimulation.callAfterSimulationDelay(pickupCooldownSeconds, () =>
                {
                    if (host.resetCounter == counter) host.setMissionWaypointOffCooldown(waypointId);
                }, false, false);
                return true;
            },
            filter = filter,
            triggerRadius = pickupTriggerRadius,
            waypointType = waypointType,
        });

    /// <summary>Forgets both pickup lists; the waypoints themselves stay until the waypoint set is cleared.</summary>
    public void removePickupWaypoints()
    {
        ammoPickupWaypoints.Clear();
        repairPickupWaypoints.Clear();
    }

    /// <summary>Lua: the ammo pickups' resolved locations, each a table of x, y and z at 1, 2 and 3.</summary>
    public LuaTable ammoPickupWaypointLocationsForLua => buildLocationsForLua(ammoPickupWaypoints);

    /// <summary>Lua: the repair pickups' resolved locations, each a table of x, y and z at 1, 2 and 3.</summary>
    public LuaTable repairPickupWaypointsLocationsForLua => buildLocationsForLua(repairPickupWaypoints);

    LuaTable buildLocationsForLua(List<ServerLocalWaypointState> waypoints)
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        var array = bridge.newTable();
        for (int index = 0; index < waypoints.Count; index++)
        {
            Vector3 location = host.skyrendSharedSimulation.resolveScriptedPosition(waypoints[index].scriptedPosition).location;
            using var entry = bridge.newTable();
            bridge.setValue(entry, 1L, (double)location.X);
            bridge.setValue(entry, 2L, (double)location.Y);
            bridge.setValue(entry, 3L, (double)location.Z);
            bridge.setValue(array, (long)(index + 1), entry);
        }

        return array;
    }
}
