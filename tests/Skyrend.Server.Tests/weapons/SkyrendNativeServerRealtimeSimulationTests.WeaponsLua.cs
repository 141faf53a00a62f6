/*
 * Exercises the server's weapon calls in two tests, each on a server of its own from started().
 * The first puts the server and a vehicle's state into Lua globals, runs a table of small scripts
 * against them by member name, then checks from C# what they left in the mission and vehicle
 * state. The second launches missiles directly and checks that a simulation reset empties the
 * lists holding them.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The weapon members of the server, called from Lua as a mission script calls them.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void EveryWeaponMemberIsCalledFromLua()
    {
        var server = started();
        var vehicle = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 500f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        // Set to 1 first so that the null check at the end proves the Lua call cleared it.
        server.setActiveModuleConfigIndex(vehicle.combinedVehicleState, 1);
        bridge.setGlobal("NATIVE", server);
        lua("VEHICLE_ID = " + vehicle.id);
        bridge.setGlobal("COMBINED", vehicle.combinedVehicleState);
        var dodge = new InProgressMissileDodge { missileId = 77, nearestDistance = 12.5f, dodged = true };
        // Planted by hand, as no missile flies here; 12.5 has an exact binary form, so Lua can
        // compare it with ==.
        server.dodgeGrading.mostRecentDodgeResult = dodge;

        lua("""
            CALLS = {
              clearActiveModuleConfigIndex = function() NATIVE:clearActiveModuleConfigIndex(COMBINED) end,
              playerVehicleHasMissileLockTarget = function() assert(NATIVE:playerVehicleHasMissileLockTarget() == false) end,
              activateRadarPing = function()
                NATIVE:activateRadarPing({ vehicleId = VEHICLE_ID, setActive = true })
                assert(NATIVE:isRadarPingActive(nil, VEHICLE_ID))
              end,
              isRadarPingActive = function() assert(NATIVE:isRadarPingActive("w1", nil) == false) end,
              activateWaypointRadarPing = function() NATIVE:activateWaypointRadarPing("w1", true) end,
              activateVehicleRadarPing = function() NATIVE:activateVehicleRadarPing(VEHICLE_ID, false) end,
              getMostRecentDodgeResultForLua = function()
                local result = NATIVE:getMostRecentDodgeResultForLua()
                assert(result.missileId == 77 and result.dodged and result.nearestDistance == 12.5)
              end,
              setShouldGenerateDodgeResultsForLua = function() NATIVE:setShouldGenerateDodgeResultsForLua(true) end,
            }
            """);
        // The names set the order, not the Lua table, and the calls share state: "w1" must be
        // asked about before its ping is switched on, and the vehicle's ping switched on before it
        // is switched off, to end with no vehicle pings and one waypoint.
        foreach (string name in SkyrendLuaBindings.weaponsServerMemberNames)
        {
            // The results are globals so that luaValue can read them after the chunk ends, and are
            // reset each time so that no earlier success carries over.
            lua($"local call = CALLS.{name}; CALLED = call ~= nil; OK, FAILURE = false, 'no call'; if CALLED then OK, FAILURE = pcall(call) end");
            Assert.True((bool)luaValue("CALLED")!, name + " has no call");
            Assert.True((bool)luaValue("OK")!, name + ": " + luaValue("tostring(FAILURE)"));
        }

        var mission = server.missionServerState!.state;
        Assert.Equal((true, 0, "w1"), (mission.shouldGenerateDodgeResults, mission.radarVehiclePings.Count, mission.radarWaypointPings.Single()));
        Assert.Null(vehicle.combinedVehicleState.reliableState.activeModuleConfigIndex);
    }

    [Fact]
    public void AResetForgetsEveryMissileList()
    {
        var server = started();
        var attacker = new AttackerInfo { teamIndex = 1 };
        // One launch without a target and one at vehicle 5 give two missiles in all but one in the
        // targeted list.
        foreach (int? target in new int?[] { null, 5 })
        {
            server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity)
            {
                firingAttackerInfo = attacker, targetVehicleId = target,
            });
        }

        // Without this check the empty lists below could pass with nothing ever launched.
        Assert.Equal((2, 1), (server.combinedMissileStates.Count, server.combinedMissileStatesWithTarget.Count));
        server.resetSimulation();
        Assert.Empty(server.localMissileStatesById);
        Assert.Empty(server.combinedMissileStates);
        Assert.Empty(server.combinedMissileStatesWithTarget);
    }
}
