/*
 * Drives one live server from Lua through a table of chunks, each paired with a C# check that
 * reads the effect back. Before each chunk the vehicle is put into the same worn state, so a
 * restoring call has to do its own work and cannot pass on what an earlier row restored. The rows
 * share the server, the vehicle and the Lua globals, so their order counts: the two pickup rows
 * fill the lists that the next row reads and the one after it empties.
 */
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The server members the Lua app uses for spawns, respawn switches, restorations, pickups and the performance
    /// label, each called from Lua (an unbound member fails the chunk), with the effect of each call checked.
    /// </summary>
    [Fact]
    public void LuaCallsEverySpawnRestorePickupAndLabelMemberOfTheServer()
    {
        var server = started(everyMemberFliesTheFalcon);
        server.updateRespawns(true, "round start");
        var vehicle = vehicleOf(server, "bot-1").combinedVehicleState;
        bridge.setGlobal("VEHICLE", vehicle);
        bridge.setGlobal("SERVER_OBJECT", server);
        // Three different numbers, so that reading back AMMO_AT[3] as 30 and REPAIR_AT[1] as 10
        // shows the order of the axes was kept, with Lua's indexes starting at 1.
        lua("LOCATION = { 10, 20, 30 }");

        byte corePart = vehicle.locators.corePart.index;
        // Each value set here fails the check of the row that restores it: fuel 0.2 against 1,
        // heat 0.9 against 0, no flares against more than 0.
        void usedUp()
        {
            vehicle.modifyState(state => (state.fuelPercent, state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0.2f, 0.9f, 1f));
            vehicle.modifyReliableState(state =>
            {
                state.nonRechargingFlareAmmo = 0;
                // The reload and repair checks look for empty dictionaries, so slot 1 and the core
                // part each need an entry that the call must clear.
                state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = 0 };
                state.partStatesByIndex = new Dictionary<byte, PartState> { [corePart] = new() { damage = 30 } };
            });
        }

        // The checks are delegates, so they read the state as it stands after their chunk has run,
        // not as it was when the table was built.
        var calls = new (string chunk, Func<bool> took)[]
        {
            ("SERVER_OBJECT.allowRespawning = false", () => !server.allowRespawning),
            ("SERVER_OBJECT.allowServerBotRespawning = false", () => !server.allowServerBotRespawning),
            ("REFERENCE = SERVER_OBJECT:spawnVehicleForAccountForLua('bot-2', false, 0)",
                () => luaValue("REFERENCE") == vehicleOf(server, "bot-2").luaReference),
            ("SERVER_OBJECT:instantRefuelVehicle(VEHICLE)", () => vehicle.state.fuelPercent == 1f),
            ("SERVER_OBJECT:instantCannonHeatReduction(VEHICLE)", () => vehicle.state.builtinCannonHeat == 0f && vehicle.state.isCannonOverheatingBlend == 0f),
            ("SERVER_OBJECT:rearmVehicle(VEHICLE)", () => vehicle.state.fuelPercent == 1f),
            ("SERVER_OBJECT:instantReloadVehicle(VEHICLE)", () => vehicle.reliableState.ammoBySlotIndex.Count == 0),
            ("SERVER_OBJECT:instantRepairVehicle(VEHICLE)", () => vehicle.reliableState.partStatesByIndex.Count == 0),
            ("SERVER_OBJECT:instantFlareReloadVehicle(VEHICLE)", () => vehicle.reliableState.nonRechargingFlareAmmo > 0),
            ("AMMO = SERVER_OBJECT:spawnAmmoPickup(LOCATION)", () => ((ServerLocalWaypointState)luaValue("AMMO")!).waypointId == "ammo-waypoint-0"),
            ("REPAIR = SERVER_OBJECT:spawnRepairPickup(LOCATION)", () => ((ServerLocalWaypointState)luaValue("REPAIR")!).waypointId == "repair-waypoint-0"),
            ("AMMO_AT = SERVER_OBJECT.ammoPickupWaypointLocationsForLua[1]; REPAIR_AT = SERVER_OBJECT.repairPickupWaypointsLocationsForLua[1]",
                () => Convert.ToDouble(luaValue("AMMO_AT[3]"), System.Globalization.CultureInfo.InvariantCulture) == 30.0
                      && Convert.ToDouble(luaValue("REPAIR_AT[1]"), System.Globalization.CultureInfo.InvariantCulture) == 10.0),
            ("SERVER_OBJECT:removePickupWaypoints()", () => server.ammoPickupWaypoints.Count == 0 && server.repairPickupWaypoints.Count == 0),
            ("SERVER_OBJECT:spawnPickupWaypoints()", () => server.ammoPickupWaypoints.Count == 0),
            ("SERVER_OBJECT:setClientPerformanceLabel('low-end')", () => server.matchServerState!.state.clientPerformanceLabel == "low-end"),
        };
        foreach (var (chunk, took) in calls)
        {
            // Needed in every round: the refuel and rearm rows both expect fuel 1, and without the
            // drop to 0.2 between them the second would pass without doing anything.
            usedUp();
            lua(chunk);
            Assert.True(took(), chunk);
        }
    }
}
