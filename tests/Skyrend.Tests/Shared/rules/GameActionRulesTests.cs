/*
 * Runs game actions against vehicles on a real server simulation and checks the state they leave
 * behind. A test puts a vehicle into a known state, wraps it in a context, executes the action at
 * a level and reads the state again. Time moves only when a test sets the clock or advances the
 * server, and advancing also runs logic that was scheduled for later, which the chaff tests rely
 * on. Vehicle ids matter, since locks, missiles and chaff clouds refer to vehicles by id.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>What the actions do to live vehicles on a server whose clock the test moves.</summary>
public sealed class GameActionRulesTests : SharedSimulationTestBase
{
    /// <summary>
    /// The first value belongs to level 1, so executing at level 2 picks the second.
    /// </summary>
    static DoubleLevelValueContainer levels(params float[] values) => new(values.ToList());

    /// <summary>
    /// Takes the server from the vehicle itself, so the two always belong together. Tests that need
    /// one of them missing build their context by hand.
    /// </summary>
    static GameActionContext contextOf(ServerLocalVehicleState vehicle) =>
        new(vehicle.combinedVehicleState, vehicle.serverRealtimeSimulation, new OnStartActiveAbilityEvent());

    (SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle) serverWithVehicle(float simulationTime = 50f, int maxHp = 100)
    {
        // The vehicle gets id 1, which the missile and chaff tests use as target and source.
        var host = server();
        setClock(host, simulationTime);
        return (host, serverVehicle(host, 1, maxHp: maxHp));
    }

    [Fact]
    public void AShieldGrowsFromItsDecayedAmountUpToACapLimitedByTheHitPoints()
    {
        // The expected amounts depend on these two globals: a shield holds for 2 seconds after its
        // last event, then loses 10 points a second.
        SkyrendGlobals.current.shieldDecayDelay = 2f;
        SkyrendGlobals.current.shieldDecayRate = 10f;
        var (_, vehicle) = serverWithVehicle(simulationTime: 50f, maxHp: 80);
        var combined = vehicle.combinedVehicleState;
        var grant = new GrantShieldAction(levels(40f, 45f), levels(100f, 200f));
        // The last event is one second old at t = 50, still inside the delay, so the full 60
        // counts. Adding 40 makes 100, which the level 1 cap would allow, but the vehicle has only
        // 80 hit points and the shield stops there.
        combined.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (60f, 49f));

        // A second vehicle that was never given a shield shows the action as inactive.
        Assert.False(new GrantShieldAction(levels(1f), levels(1f)).showAsActiveInHud(spawn(vehicle.serverRealtimeSimulation.skyrendSharedSimulation, 2).combined, 50f));
        grant.executeAction(1, contextOf(vehicle));
        Assert.Equal((80f, (float?)50f), (combined.reliableState.shieldAtLastEvent, combined.reliableState.lastShieldEventSimulationTime));
        Assert.True(grant.showAsActiveInHud(combined, 50f));

        // Decayed from 80 to 30 by t = 57, then 45 more at level 2.
        setClock(vehicle.serverRealtimeSimulation, 57f);
        grant.executeAction(2, contextOf(vehicle));
        // Two of the seven seconds fall inside the delay and the other five cost 10 points each,
        // hence 80 - 50 = 30. The sum of 75 stays under both the 80 hit points and the level 2 cap
        // of 200, so nothing is cut off.
        Assert.Equal(75f, combined.reliableState.shieldAtLastEvent);
        // After the 2 second delay, 75 points last 7.5 seconds, so this is the moment the shield
        // reaches exactly zero, and zero no longer counts as active.
        Assert.False(grant.showAsActiveInHud(combined, 57f + 2f + 7.5f));
    }

    [Fact]
    public void ActionsThatNeedTheVehicleAndTheServerSayWhichIsMissing()
    {
        var (server, vehicle) = serverWithVehicle();
        var shield = new GrantShieldAction(levels(1f), levels(1f));
        var locks = new ResetLockProgressAction(levels(1f));
        // Executes the action expecting it to throw and hands back the message. Each call below
        // leaves out just one of the two, so the message shows which check fired.
        string failure(GameAction action, CombinedVehicleState? combined, SkyrendNativeServerRealtimeSimulation? host) =>
            Assert.Throws<InvalidOperationException>(() => action.executeAction(1, new GameActionContext(combined, host, new OnFlareEvent()))).Message;

        Assert.Equal("cannot grant shield to null vehicle", failure(shield, null, server));
        Assert.Equal("cannot grant shield when server sim is null", failure(shield, vehicle.combinedVehicleState, null));
        Assert.Equal("cannot reset lock progress on null vehicle", failure(locks, null, server));
        Assert.Equal("cannot reset lock progress when server sim is null", failure(locks, vehicle.combinedVehicleState, null));
    }

    [Fact]
    public void FuelIsBurntWithoutGoingBelowEmptyAndTheTankShrinks()
    {
        var (_, vehicle) = serverWithVehicle();
        var combined = vehicle.combinedVehicleState;
        // Fuel and overfuel would together cover the cost of 0.3, but only the fuel is drawn on:
        // it stops at 0 and the overfuel keeps its 0.1.
        combined.modifyState(state => (state.fuelPercent, state.overfuelPercent) = (0.2f, 0.1f));
        new ConsumeFuelAction(0.3f).executeAction(1, contextOf(vehicle));
        Assert.Equal((0f, 0.1f), (combined.state.fuelPercent, combined.state.overfuelPercent));

        combined.modifyState(state => state.fuelPercent = 1f);
        // The reductions add up over repeated use: two of 0.25 make 0.5, and the tank that started
        // full ends at the remaining capacity of 0.5.
        var shrink = new ConsumeMaxFuelAmountAction(0.25f);
        shrink.executeAction(1, contextOf(vehicle));
        shrink.executeAction(1, contextOf(vehicle));
        Assert.Equal((0.5f, 0.5f), (combined.state.fuelCapacityReductionPercent, combined.state.fuelPercent));
    }

    [Fact]
    public void EnemyLocksOnTheVehicleLoseProgress()
    {
        var host = server();
        var shared = host.skyrendSharedSimulation;
        var target = serverVehicle(host, 1, teamIndex: 1);
        var enemy = serverVehicle(host, 2, teamIndex: 2);
        var closeEnemy = serverVehicle(host, 3, teamIndex: 2);
        var mate = serverVehicle(host, 4, teamIndex: 1);
        var gone = serverVehicle(host, 5, teamIndex: 2);
        // Replaces the holder's whole set of locks, keyed by the id of the vehicle locked on to.
        void locks(ServerLocalVehicleState holder, params (int target, float progress)[] entries) =>
            holder.combinedVehicleState.modifyUncontrolledState(state =>
                state.missileLockStatesByTargetId = entries.ToDictionary(e => e.target, e => new MissileLockState { lockProgress = e.progress }));
        float progress(ServerLocalVehicleState holder, int on) => holder.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId[on].lockProgress;
        // The second entry is a lock on the team mate, there to show that an enemy loses progress
        // only on the vehicle that ran the action.
        locks(enemy, (1, 0.3f), (4, 0.8f));
        locks(closeEnemy, (1, 0.9f));
        locks(mate, (1, 0.7f));
        locks(gone, (1, 0.7f));
        // A vehicle the server still lists but whose state is gone is passed over rather than failing the action.
        vehicles.Single(v => v.id == 5).vanish();
        // Keeps hold of the lock table from before the action. The last assertion finds the old
        // 0.3 still in it, so the action has to put new lock states in place instead of editing
        // those an earlier reader may hold.
        var enemyLocksBefore = enemy.combinedVehicleState.uncontrolledState.missileLockStatesByTargetId;

        new ResetLockProgressAction(levels(0.2f, 0.5f)).executeAction(2, contextOf(target));
        // Level 2 takes away 0.5, so 0.3 stops at 0 instead of turning negative.
        Assert.Equal((0f, 0.8f), (progress(enemy, 1), progress(enemy, 4)));
        // 0.9 - 0.5 is not exact in floating point, hence the comparison to five decimals.
        Assert.Equal(0.4f, progress(closeEnemy, 1), 5);
        Assert.Equal(0.7f, progress(mate, 1));
        Assert.Equal(0.3f, enemyLocksBefore[1].lockProgress);
    }

    [Fact]
    public void AnEffectTimerStartsNowAndATriggerAgainReplacesIt()
    {
        var (server, vehicle) = serverWithVehicle(simulationTime: 10f);
        var action = new TriggerEffectTimerAction(levels(3f, 5f), "burst");
        action.executeAction(1, contextOf(vehicle));
        setClock(server, 12f);
        // Fired at a later time and another level, so both the start and the duration must change.
        // Reading the table with Single then fails if the first timer were kept beside the second.
        action.executeAction(2, contextOf(vehicle));
        var timer = vehicle.combinedVehicleState.uncontrolledState.gameConditionTimersByEventId.Single();
        Assert.Equal(("burst", 12f, 5f), (timer.Key, timer.Value.triggerTime, timer.Value.effectDuration));
        // 17 is the start at 12 plus the 5 seconds of level 2; the end itself still counts as
        // active.
        Assert.True(new TimerEventResponseCondition("burst").statelessIsActive(vehicle.combinedVehicleState, 17f));
    }

    [Fact]
    public void AFlareCooldownResetPutsTheLastFlaresLongAgo()
    {
        var (_, vehicle) = serverWithVehicle(simulationTime: 50f);
        vehicle.combinedVehicleState.modifyReliableState(state => state.lastFlareDeploymentSimulationTime = 49f);
        new ResetFlareCooldownAction().executeAction(1, contextOf(vehicle));
        // The action dates the last flares 1000 seconds before the clock, 50 - 1000 = -950. A
        // vehicle that flared a second ago therefore stops counting as flaring too, as the next
        // line checks.
        Assert.Equal(-950f, vehicle.combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime);
        Assert.False(new IsFlaringCondition().statelessIsActive(vehicle.combinedVehicleState, 50f));
    }

    // Whether a flare is used, the recharging pool and non-recharging stock before, and both after.
    [Theory]
    [InlineData(true, 2.5f, 3, 1.5f, 3)]
    [InlineData(true, 0.7f, 3, 0.7f, 2)]
    [InlineData(true, 1f, 1, 1f, 0)]
    [InlineData(true, 0.7f, 0, 0.7f, 0)]
    [InlineData(false, 0.7f, 3, 0.7f, 3)]
    public void ATriggeredFlareCooldownTakesAFlareFromThePoolThatHasOne(bool usesFlare, float partialBefore, int stockBefore, float partialAfter, int stockAfter)
    {
        var (_, vehicle) = serverWithVehicle(simulationTime: 50f);
        var combined = vehicle.combinedVehicleState;
        // The recharging pool pays only when it holds more than one flare: 2.5 drops to 1.5, but a
        // pool of 0.7 or of exactly 1 is left alone and the stock pays. With the stock at 0 as
        // well, nothing is taken and neither goes negative.
        combined.modifyReliableState(state => (state.partialFlareAmmoAtLastDeployment, state.nonRechargingFlareAmmo) = (partialBefore, stockBefore));
        new TriggerFlareCooldownAction(usesFlare).executeAction(1, contextOf(vehicle));
        var reliable = combined.reliableState;
        // The deployment time is stamped in each case, also when no flare is used or none is left,
        // because the cooldown starts either way.
        Assert.Equal((partialAfter, stockAfter, (float?)50f), (reliable.partialFlareAmmoAtLastDeployment, reliable.nonRechargingFlareAmmo,
            reliable.lastFlareDeploymentSimulationTime));
    }

    [Fact]
    public void MissilesAimedAtTheVehicleAreDefeated()
    {
        var (server, vehicle) = serverWithVehicle();
        // Missile ids start well away from the vehicle ids in use, so a mix-up of the two would
        // show.
        int nextMissileId = 100;
        // Builds a missile with the given target, or with none, and adds it to the server's list
        // by hand, as no weapon is fired here.
        ServerLocalMissileState missile(int? target)
        {
            var record = new ServerLocalMissileState(missileAimedAt(server.skyrendSharedSimulation, nextMissileId++, target), server);
            server.localMissileStates.Add(record);
            return record;
        }

        var aimed = new[] { missile(1), missile(1) };
        // One flies at another vehicle id and one has no target; a missing target must not be
        // taken for a match.
        var others = new[] { missile(2), missile(null) };
        new DefeatIncomingMissilesAction().executeAction(1, contextOf(vehicle));
        Assert.All(aimed, m => Assert.True(m.isDefeated));
        Assert.All(others, m => Assert.False(m.isDefeated));
    }

    [Fact]
    public void ASpecialFlareIsBroadcastAndRecorded()
    {
        var (server, vehicle) = serverWithVehicle(simulationTime: 42f);
        // The emission goes into the match's replay with the clients' copy.
        int replayBefore = server.generateReplayDataForLua().Length;
        new UseSpecialFlareAction().executeAction(1, contextOf(vehicle));
        // Only the length is compared, which shows that something was recorded but not what it
        // holds.
        Assert.True(server.generateReplayDataForLua().Length > replayBefore);
    }

    [Fact]
    public void RefillsReachOnlyLivingVehicles()
    {
        var host = server();
        var shared = host.skyrendSharedSimulation;
        var living = serverVehicle(host, 1);
        var dead = serverVehicle(host, 2);
        // Both start from the same drained and overheated state, so that the dead one can be
        // checked for values left untouched.
        foreach (var v in new[] { living, dead })
        {
            v.combinedVehicleState.modifyState(state => (state.fuelPercent, state.overfuelPercent, state.builtinCannonHeat, state.isCannonOverheatingBlend) = (0.1f, 0.3f, 0.9f, 1f));
            v.combinedVehicleState.modifyReliableState(state => state.nonRechargingFlareAmmo = 0);
        }

        // An explosion time is what marks the vehicle as dead; its state is still there, so the
        // actions have to check for it themselves.
        dead.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        foreach (var v in new[] { living, dead })
        {
            new RefreshFuelAction().executeAction(1, contextOf(v));
            new RefreshCannonHeatAction().executeAction(1, contextOf(v));
            new RefreshFlareAmmoAction().executeAction(1, contextOf(v));
        }

        var state = living.combinedVehicleState.state;
        // Overfuel returns to the amount this vehicle type starts with, not to 1, and the
        // overheating blend is cleared along with the heat.
        Assert.Equal((1f, living.combinedVehicleState.vehicleInfo.initialOverfuelPercent, 0f, 0f),
            (state.fuelPercent, state.overfuelPercent, state.builtinCannonHeat, state.isCannonOverheatingBlend));
        Assert.Equal(living.combinedVehicleState.combinedVehicleOnlyStats.flareAmmo(), living.combinedVehicleState.reliableState.nonRechargingFlareAmmo);
        var deadState = dead.combinedVehicleState.state;
        Assert.Equal((0.1f, 0.3f, 0.9f, 1f, 0), (deadState.fuelPercent, deadState.overfuelPercent, deadState.builtinCannonHeat,
            deadState.isCannonOverheatingBlend, dead.combinedVehicleState.reliableState.nonRechargingFlareAmmo));
    }

    [Fact]
    public void ChaffCloudsAreDroppedEvenlyOnTheSharedClock()
    {
        var (server, vehicle) = serverWithVehicle(simulationTime: 10f);
        var shared = server.skyrendSharedSimulation;
        var moving = vehicle.combinedVehicleState;
        // At level 2 the three clouds share 1.5 seconds, so they are 0.5 apart: the first drops at
        // once at t = 10, the others at 10.5 and 11. The last one falls before the 1.5 seconds are
        // over.
        new DropChaffCloudAction(levels(1f, 1.5f), levels(40f, 60f), 3, 4f).executeAction(2, contextOf(vehicle));
        Assert.Single(server.unmanagedAreaEffects);

        // Moving the vehicle after the first drop shows that each later cloud takes the position
        // at its own time: Z is 0 for the first and 100 for the other two.
        moving.modifyState(state => state.location = new Vector3(0f, 0f, 100f));
        advanceTo(server, 10.49f);
        Assert.Single(server.unmanagedAreaEffects);
        advanceTo(server, 10.5f);
        advanceTo(server, 11f);
        Assert.Equal([(10f, 0f), (10.5f, 100f), (11f, 100f)], server.unmanagedAreaEffects.Select(c => (c.spawnAtTime, c.chaffCloudState!.location.Z)));
        // The clouds have the level 2 radius and expire 4 seconds after their own spawn, not after
        // the action. Their height is 0.5 although the vehicle was moved to height 0, so the drop
        // point is not simply the vehicle's location.
        Assert.All(server.unmanagedAreaEffects, c => Assert.Equal((60f, 4f, 1, 0.5f, c.spawnAtTime + 4f),
            (c.chaffCloudState!.radius, c.lifetime, c.chaffCloudState.sourceVehicleId, c.chaffCloudState.location.Y, c.chaffCloudState.simulationExpirationTime)));
    }

    [Fact]
    public void NoChaffWithoutCloudsOrOnceTheVehicleIsGone()
    {
        var (server, vehicle) = serverWithVehicle(simulationTime: 10f);
        // A count of zero must leave nothing behind, neither a cloud nor an entry waiting in the
        // schedule.
        new DropChaffCloudAction(levels(1.5f), levels(60f), 0, 4f).executeAction(1, contextOf(vehicle));
        Assert.Empty(server.unmanagedAreaEffects);
        Assert.Empty(server.skyrendSharedSimulation.scheduledLogicEntries);

        new DropChaffCloudAction(levels(1.5f), levels(60f), 3, 4f).executeAction(1, contextOf(vehicle));
        // Only the cloud dropped at once gets out. The one due at 10.5 finds the vehicle exploded,
        // and the one due at 11 finds its state gone altogether; both are skipped without an
        // error, so the count stays at one.
        vehicle.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 10.2f);
        advanceTo(server, 10.5f);
        vehicles.Single(v => v.id == 1).vanish();
        advanceTo(server, 11f);
        Assert.Single(server.unmanagedAreaEffects);
        // No vehicle has id 99, so the direct call must return without adding a cloud.
        DropChaffCloudAction.emitChaffCloud(60f, 4f, 99, server);
        Assert.Single(server.unmanagedAreaEffects);
    }
}
