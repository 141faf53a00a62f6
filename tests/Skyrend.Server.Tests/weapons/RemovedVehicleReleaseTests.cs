using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// What the server keeps of its weapons once they are spent lets go of the vehicles: a match that kept each removed
/// aircraft alive through a pooled bullet or a detonated missile grew by a whole aircraft at every respawn.
/// </summary>
public sealed class RemovedVehicleReleaseTests : WeaponsTestBase
{
    [Fact]
    public void ASpentBulletInThePoolDoesNotKeepItsRemovedShooterAlive()
    {
        var server = armedServer();
        var shooter = removedShooterAfterItsBulletIsSpent(server);

        collectEverything();

        Assert.False(shooter.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference removedShooterAfterItsBulletIsSpent(SkyrendNativeServerRealtimeSimulation server)
    {
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var combined = shooter.combinedVehicleState;
        combined.modifyState(state =>
        {
            state.cannonStatesBySlotIndex = combined.vehicleInfo.cannonEquippedModuleInfos.ToDictionary(module => module.slotIndex, _ => new CannonVehicleState());
            state.controls = new VehicleControls { wantsCannonsFiring = true };
        });
        server.updateCannonFiring(0.02f, shooter, shooter.vehicleInfo, combined.staticState, shooter.id);
        var bullet = Assert.Single(server.inFlightBullets);
        Assert.Same(shooter, bullet.localVehicleState);

        // Past its lifetime it is spent, and waits in the pool for the next shot.
        server.updateBullets(bullet.maxAge + 1f);
        Assert.Empty(server.inFlightBullets);
        remove(server, shooter);
        return new WeakReference(shooter);
    }

    [Fact]
    public void ADetonatedMissileKeptAsItsTargetsLastHitterDoesNotKeepTheOtherEnemiesItSweptAlive()
    {
        var server = armedServer();
        var (target, bystander) = missileHitWhileABystanderWasSwept(server);

        collectEverything();

        // The target still holds the missile (the dodge figure of its death reads it); the bystander is gone.
        Assert.NotNull(target.mostRecentHittingServerLocalMissileState);
        Assert.False(bystander.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    (ServerLocalVehicleState target, WeakReference bystander) missileHitWhileABystanderWasSwept(SkyrendNativeServerRealtimeSimulation server)
    {
        var firer = aircraft(server, 1, location: new Vector3(0f, 0f, -3000f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(5f, 500f, 0f), maxHp: 100000);
        var bystander = aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 500f, 3000f));
        var attacker = new AttackerInfo { vehicleId = firer.id, teamIndex = 1, accountId = firer.combinedVehicleState.staticState.ownerAccountId };
        var missile = server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>("missile-ir"),
            new Vector3(0f, 500f, -100f), new Vector3(0f, 0f, 500f), Rotations.LookRotation(Vectors.forward))
        {
            firingAttackerInfo = attacker, targetVehicleId = target.id, internalMissileIndex = 7, firedFromSlotIndex = 1,
        });
        setClock(server, 12f);
        moveMissile(missile, new Vector3(0f, 500f, 100f));

        server.updateMissiles(0.4f);

        Assert.Empty(server.localMissileStates);
        Assert.Same(missile, target.mostRecentHittingServerLocalMissileState);
        remove(server, bystander);
        return (target, new WeakReference(bystander));
    }

    /// <summary>Takes the record out of the server as a vehicle's removal does (the fixture's records have no replicated states of the server's).</summary>
    static void remove(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle)
    {
        server.localVehicleStates.Remove(vehicle);
        server.localVehicleStatesById.Remove(vehicle.id);
    }

    static void collectEverything()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
