using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Server records of armed falcons of the shipped default loadout, for the cannon, damage and explosion tests.</summary>
public abstract class ServerCombatTestBase : SharedSimulationTestBase
{
    /// <summary>A falcon whose pilot holds the trigger, with the cannon states a spawn gives, placed where its state puts it.</summary>
    private protected ServerLocalVehicleState armed(SkyrendNativeServerRealtimeSimulation server, int id, int teamIndex = 1, Vector3 location = default,
        Quaternion? rotation = null, bool firing = true)
    {
        var vehicle = serverVehicle(server, id, teamIndex, location, rotation);
        var combined = vehicle.combinedVehicleState;
        var cannons = combined.vehicleInfo.cannonEquippedModuleInfos.ToDictionary(module => module.slotIndex, _ => new CannonVehicleState());
        combined.modifyState(state =>
        {
            state.cannonStatesBySlotIndex = cannons;
            state.controls = new VehicleControls { wantsCannonsFiring = firing };
        });
        var container = new GameObject("container-" + id);
        container.transform.position = location;
        container.transform.rotation = rotation ?? Quaternion.Identity;
        vehicle.transform = container.transform;
        return vehicle;
    }

    private protected static EquippedModuleInfo cannonOf(ServerLocalVehicleState vehicle) => vehicle.combinedVehicleState.vehicleInfo.cannonEquippedModuleInfos.Single();

    private protected static CannonVehicleState cannonState(ServerLocalVehicleState vehicle) => vehicle.combinedVehicleState.state.getCannonState(cannonOf(vehicle).slotIndex);

    private protected static void fire(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle, float dt) =>
        server.updateCannonFiring(dt, vehicle, vehicle.combinedVehicleState.vehicleInfo, vehicle.combinedVehicleState.staticState, vehicle.id);

    /// <summary>A bullet of the shooter's cannon, fired at the clock's time.</summary>
    private protected InFlightBullet bulletFrom(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState shooter)
    {
        int before = server.inFlightBullets.Count;
        shooter.localCannonStatesBySlotIndex.Clear();
        shooter.combinedVehicleState.modifyState(state => state.activeModuleSlotIndices = new());
        fire(server, shooter, 0.02f);
        Assert.Equal(before + 1, server.inFlightBullets.Count);
        return server.inFlightBullets[^1];
    }

}
