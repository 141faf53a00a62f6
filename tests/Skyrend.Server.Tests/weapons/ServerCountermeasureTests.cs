/*
 * Tests flares and chaff by calling the server's deployment methods directly at set clock times,
 * starting at 10 s. Flares are judged by what they write: the deploying vehicle's reliable state
 * (time, place and stock) and the lock progress kept on each attacker's uncontrolled state. Chaff
 * is judged by the area effect it adds to the server, whose missile effect one test gathers and
 * applies by hand instead of running a step.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Flares (cooldown, stock, lock knock-back) and chaff clouds, with the shipped aircraft's figures: cooldown 1.5 s, knock-back 0.5, a flare recharged every 8 s.</summary>
public sealed class ServerCountermeasureTests : WeaponsTestBase
{
    [Fact]
    public void FlaresWithinTheCooldownDeployOnceAndKnockBackEveryLockOnTheVehicle()
    {
        var server = armedServer();
        var flaring = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var near = aircraft(server, 2, teamIndex: 2);
        var far = aircraft(server, 3, teamIndex: 2);
        // Each attacker also holds a lock on id 7, which must come through untouched. The two
        // progresses lie on either side of the knock-back of 0.5.
        foreach (var (attacker, progress) in new[] { (near, 0.2f), (far, 0.9f) })
        {
            attacker.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
            {
                [1] = new() { lockProgress = progress, changeRate = 0.5f }, [7] = new() { lockProgress = progress },
            });
        }

        int callbacks = 0;
        flaring.countermeasureLaunchedCallback = () => callbacks++;
        server.deployFlaresForVehicle(flaring);
        // Exactly 1.5 s after the first deployment the cooldown still holds, so this call changes
        // nothing and the time checked below stays 10; at 11.6 it has passed.
        setClock(server, 11.5f);
        server.deployFlaresForVehicle(flaring);

        var reliable = flaring.combinedVehicleState.reliableState;
        Assert.Equal((10f, new Vector3(0f, 500f, 0f), 1), (reliable.lastFlareDeploymentSimulationTime, reliable.lastFlareDeploymentLocation, callbacks));
        // 0.2 - 0.5 stops at 0 instead of going negative, and the change rate is kept, so the lock
        // can build up again. The far one goes from 0.9 to 0.4.
        Assert.Equal((0f, 0.5f), (near.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId[1].lockProgress,
            near.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId[1].changeRate));
        Assert.Equal(0.4f, far.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId[1].lockProgress, 5);
        Assert.Equal(0.9f, far.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId[7].lockProgress);

        setClock(server, 11.6f);
        server.deployFlaresForVehicle(flaring);
        Assert.Equal((11.6f, 2), (flaring.combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime, callbacks));
    }

    [Fact]
    public void TheLastRechargedFlareIsUsedThenNoneUntilTheStockRechargesAgain()
    {
        var server = armedServer();
        var flaring = aircraft(server, 1);
        var combined = flaring.combinedVehicleState;
        combined.modifyReliableState(state => (state.nonRechargingFlareAmmo, state.partialFlareAmmoAtLastDeployment, state.lastFlareDeploymentSimulationTime) =
            (0, 0f, 0f));

        // (time, deploys, recharging stock left): 10 s after the last deployment 1.25 flares have recharged.
        var cases = new (float time, bool deploys, float stock)[] { (10f, true, 0.25f), (12f, false, 0.25f), (16f, true, 0f) };
        foreach (var (time, deploys, stock) in cases)
        {
            setClock(server, time);
            var before = combined.reliableState;
            server.deployFlaresForVehicle(flaring);
            // A deployment replaces the reliable state object and a refusal leaves it, so exactly
            // one of the two must be true.
            Assert.True(deploys != ReferenceEquals(before, combined.reliableState), $"at {time}");
            Assert.Equal(stock, combined.reliableState.partialFlareAmmoAtLastDeployment, 4);
            Assert.Equal(0, combined.reliableState.nonRechargingFlareAmmo);
        }

        // Without any recharged flare a non-recharging one goes.
        combined.modifyReliableState(state => state.nonRechargingFlareAmmo = 1);
        setClock(server, 20f);
        server.deployFlaresForVehicle(flaring);
        // 4 s after the deployment at 16 s only 4 / 8 = 0.5 has recharged. That half is stored and
        // not lost when the other stock pays.
        Assert.Equal((0, 0.5f), (combined.reliableState.nonRechargingFlareAmmo, combined.reliableState.partialFlareAmmoAtLastDeployment));
    }

    [Fact]
    public void AChaffCloudIsReplicatedAndDefeatsRadarMissilesButNotInfraredOnes()
    {
        var server = armedServer();
        aircraft(server, 1, config: "aircraft-kestrel");
        var target = aircraft(server, 2, teamIndex: 2);
        var attacker = new AttackerInfo { vehicleId = 1, teamIndex = 1 };
        // Both missiles stand still 10 m from the cloud's centre, well inside its 60 m, and aim at
        // the same vehicle, so only their module can make the difference.
        ServerLocalMissileState missile(string module) => server.spawnMissile(new MissileLaunch(server.configContext.getConfig<ModuleConfig>(module),
            new Vector3(0f, 0f, 10f), Vector3.Zero, Quaternion.Identity)
        {
            firingAttackerInfo = attacker, targetVehicleId = 2,
        });
        var radar = missile("missile-radar");
        var infrared = missile("missile-ir");

        server.spawnChaffCloud(Vector3.Zero, 60f, 4f, 2);

        var managed = Assert.Single(server.unmanagedAreaEffects);
        var cloud = managed.chaffCloudState!;
        // The state found by the cloud's id is the very object the area effect holds, not a second
        // copy that could drift from it.
        Assert.Same(cloud, server.getSimulationStateAccessOrNull<ChaffCloudState>(cloud.chaffCloudId)!.state);
        // The cloud expires at the spawn time plus its lifetime: 10 + 4 = 14.
        Assert.Equal((Vector3.Zero, 60f, 2, 14f, 10f, 4f), (cloud.location, cloud.radius, cloud.sourceVehicleId, cloud.simulationExpirationTime,
            managed.spawnAtTime, managed.lifetime));
        managed.areaEffect.applyMissileEffect(managed.areaEffect.gatherRelevantMissiles(server), null);
        Assert.Equal((true, false), (radar.isDefeated, infrared.isDefeated));
        // The defeat is counted on the vehicle the radar missile was aimed at, once, as the
        // infrared one goes on.
        Assert.Equal(1, target.defeatedMissileCount);
    }

    [Fact]
    public void TheShippedChaffAbilityDropsItsFirstCloudAtOnce()
    {
        var server = armedServer();
        var vehicle = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        var ability = server.configContext.getConfig<ActiveAbilityConfig>("ability-chaff");

        // The action is run on its own, without starting the ability, and the clock does not move
        // before the cloud is looked for. The source vehicle comes from the state given in the
        // context.
        Assert.IsType<DropChaffCloudAction>(Assert.Single(ability.actions)).executeAction(1,
            new GameActionContext(vehicle.combinedVehicleState, server, new OnStartActiveAbilityEvent()));

        var cloud = Assert.Single(server.unmanagedAreaEffects).chaffCloudState!;
        Assert.Equal((60f, 1, 14f), (cloud.radius, cloud.sourceVehicleId, cloud.simulationExpirationTime));
    }
}
