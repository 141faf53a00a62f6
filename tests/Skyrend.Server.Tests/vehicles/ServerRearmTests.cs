/*
 * Checks what each instant restoration gives back to a vehicle and what it leaves alone. usedUp
 * builds a vehicle with its supplies spent through modifyReliableState and modifyState; the tests
 * then call the server's operations one after another on it, so every assertion also relies on
 * what the earlier calls left untouched. A dead vehicle goes through the same operations to show
 * which of them still act. The last test fills the server's pickup lists and reads their locations
 * back through Lua tables.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The server's instant restorations of a vehicle and the pickups' Lua location lists.</summary>
public sealed class ServerRearmTests : SharedSimulationTestBase
{
    /// <summary>A living vehicle that has used everything: flares, magazines, a part, fuel, overfuel, cannon heat and a cannon's state.</summary>
    ServerLocalVehicleState usedUp(int id)
    {
        var vehicle = serverVehicle(defaultServerSimulation, id);
        var combined = vehicle.combinedVehicleState;
        combined.modifyReliableState(state =>
        {
            state.nonRechargingFlareAmmo = 0;
            state.partialFlareAmmoAtLastDeployment = 0.25f;
            state.lastFlareDeploymentSimulationTime = 4f;
            // The 0 is an explicit entry for an empty slot; reloading is later seen to remove the
            // entry, not to write a full count into it.
            state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = 0 };
            state.partStatesByIndex = new Dictionary<byte, PartState> { [combined.locators.corePart.index] = new() { damage = 30 } };
        });
        combined.modifyState(state =>
        {
            (state.fuelPercent, state.overfuelPercent, state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0.1f, 0f, 0.8f, 1f);
            state.cannonStatesBySlotIndex = new Dictionary<byte, CannonVehicleState> { [0] = new() { cannonAmmo = 3f, isAutoFiring = true } };
        });
        // Stands for damage dealt by another account, which a repair is expected to forget along
        // with the part damage.
        vehicle.assistingDamageInfoByAccountId["account-9"] = new AssistingDamageInfo { damageImportance = 0.3f };
        return vehicle;
    }

    [Fact]
    public void RearmRestoresEverythingAndEachInstantOperationOnlyItsPart()
    {
        var server = defaultServerSimulation;
        var vehicle = usedUp(1);
        var combined = vehicle.combinedVehicleState;
        var stats = combined.combinedVehicleOnlyStats;
        // Taken from the first vehicle but also compared with the second one below, which works
        // because usedUp gives both the same equipment.
        int flares = stats.flareAmmo() + combined.getFlareBonusAmmo();

        server.instantFlareReloadVehicle(combined);
        // Only the non-recharging flares come back here; the partial recharging amount stays at
        // the 0.25 set by usedUp until a full rearm.
        Assert.Equal((flares, 0.25f), (combined.reliableState.nonRechargingFlareAmmo, combined.reliableState.partialFlareAmmoAtLastDeployment));
        server.instantCannonHeatReduction(combined);
        Assert.Equal((0f, 0f, 0.1f), (combined.state.builtinCannonHeat, combined.state.isCannonOverheatingBlend, combined.state.fuelPercent));

        server.instantReloadVehicle(combined);
        Assert.Empty(combined.reliableState.ammoBySlotIndex);
        Assert.Equal([(byte)0], combined.state.cannonStatesBySlotIndex.Keys);
        // Unlike the magazines, the cannon's entry stays under slot 0 and is reset: its ammo
        // becomes null instead of a number, and automatic fire stops.
        Assert.Equal(((float?)null, false), (combined.state.cannonStatesBySlotIndex[0].cannonAmmo, combined.state.cannonStatesBySlotIndex[0].isAutoFiring));
        Assert.Equal(combined.vehicleInfo.initialOverfuelPercent, combined.state.overfuelPercent);
        Assert.NotEmpty(combined.reliableState.partStatesByIndex);

        server.instantRepairVehicle(combined);
        Assert.Empty(combined.reliableState.partStatesByIndex);
        Assert.Empty(vehicle.assistingDamageInfoByAccountId);

        var second = usedUp(2).combinedVehicleState;
        server.rearmVehicle(second);
        Assert.Equal((stats.rechargingFlareMaxAmmo(), (float?)null, flares), (second.reliableState.partialFlareAmmoAtLastDeployment,
            second.reliableState.lastFlareDeploymentSimulationTime, second.reliableState.nonRechargingFlareAmmo));
        // Rearming fills the tank from 0.1 to 1 but does not cool the cannon: the heat is still
        // 0.8, which takes instantCannonHeatReduction.
        Assert.Equal((1f, 0.8f), (second.state.fuelPercent, second.state.builtinCannonHeat));
        Assert.Empty(second.reliableState.ammoBySlotIndex);
        Assert.Empty(second.reliableState.partStatesByIndex);
    }

    [Fact]
    public void ADeadVehicleGetsItsFlaresBackButNothingElse()
    {
        var server = defaultServerSimulation;
        var combined = usedUp(3).combinedVehicleState;
        // Set after usedUp, so the vehicle dies with its supplies already spent and anything
        // restored afterwards is visible.
        combined.modifyReliableState(state => state.explodedAtTime = 2f);
        server.rearmVehicle(combined);

        Assert.Equal(combined.combinedVehicleOnlyStats.flareAmmo() + combined.getFlareBonusAmmo(), combined.reliableState.nonRechargingFlareAmmo);
        Assert.Equal((0.1f, 0f), (combined.state.fuelPercent, combined.state.overfuelPercent));
        Assert.NotEmpty(combined.reliableState.ammoBySlotIndex);
        Assert.NotEmpty(combined.reliableState.partStatesByIndex);

        var fuel = combined.state;
        server.instantRefuelVehicle(combined);
        server.instantCannonHeatReduction(combined);
        // The same state object means that refuelling and cooling did not write to the dead
        // vehicle at all.
        Assert.Same(fuel, combined.state);
    }

    [Fact]
    public void LuaReadsThePickupLocationsAsArraysAndForgettingThePickupsEmptiesBothLists()
    {
        var server = defaultServerSimulation;
        server.ammoPickupWaypoints.Add(new ServerLocalWaypointState("ammo-waypoint-0", new ScriptedPosition { locationOverride = new Vector3(1f, 2f, 3f) }));
        server.ammoPickupWaypoints.Add(new ServerLocalWaypointState("ammo-waypoint-1", new ScriptedPosition { locationOverride = new Vector3(-4f, 50f, 6.5f) }));
        server.repairPickupWaypoints.Add(new ServerLocalWaypointState("repair-waypoint-0", new ScriptedPosition { locationOverride = new Vector3(7f, 8f, 9f) }));

        // A LuaTable holds a reference inside the Lua state, so both tables are disposed when the
        // test ends.
        using var ammo = server.ammoPickupWaypointLocationsForLua;
        using var repair = server.repairPickupWaypointsLocationsForLua;
        // Lua arrays count from 1, so axes 1, 2 and 3 are x, y and z. The conversion accepts a
        // whole number whether it comes back from Lua as an integer or as a floating-point value.
        static double[] at(LuaTable array, long index) =>
            [.. new[] { 1L, 2L, 3L }.Select(axis => Convert.ToDouble(((LuaTable)array[index])[axis], System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal([1.0, 2.0, 3.0], at(ammo, 1));
        Assert.Equal([-4.0, 50.0, 6.5], at(ammo, 2));
        // Index 3 after two waypoints is nil, so the array ends where Lua code would expect it to.
        Assert.Null(ammo[3L]);
        Assert.Equal([7.0, 8.0, 9.0], at(repair, 1));

        server.removePickupWaypoints();
        Assert.Empty(server.ammoPickupWaypoints);
        Assert.Empty(server.repairPickupWaypoints);
    }
}
