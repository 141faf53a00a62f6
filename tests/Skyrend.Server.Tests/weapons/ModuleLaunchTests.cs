/*
 * Tests launches against an armed fixture server whose clock starts at 10 s, moved only by setting
 * it. Launches go in directly through the base class's fire helper or
 * activateModuleOnVehicleIfAvailable, or are put on the vehicle's pending list by queue and taken
 * off by updatePendingLaunchRequests. Both ways end in the vehicle's reliable state, which holds
 * stock, activation times and the last client launch index, so the tests read their results there
 * and in the server's list of missiles. The last two tests leave launching aside and check how the
 * weapon selection is written.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>Firing modules: the gate's refusals, the ammunition and interval, the lock rules, the launch queue.</summary>
public sealed class ModuleLaunchTests : WeaponsTestBase
{
    [Fact]
    public void AmmunitionOfOneFiresOnceThenIsOutAndTheIntervalHoldsTheSlot()
    {
        var server = armedServer();
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        int slot = slotOf(shooter, "missile-ir");
        // Only this slot gets an entry. The other missile slot has none and still fires twice
        // below, so a missing entry does not mean an empty slot.
        shooter.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [(byte)slot] = 1 });

        var first = fire(server, shooter, slot, allowWithoutLock: true);
        Assert.Equal(ActivateModuleResultStatus.Success, first.status);
        Assert.NotNull(first.missile);
        var reliable = shooter.combinedVehicleState.reliableState;
        // The launch at clock 10 took the stock from 1 to 0 and stamped the slot with that time,
        // from which its interval counts.
        Assert.Equal((0, 10f), (reliable.ammoBySlotIndex[(byte)slot], reliable.activationTimesBySlotIndex[(byte)slot]));
        // The slot is both empty and inside its interval here; the empty stock decides the answer,
        // not SlotNotReady.
        Assert.Equal(ActivateModuleResultStatus.OutOfAmmo, fire(server, shooter, slot, allowWithoutLock: true).status);

        // The other missile slot still has its full stock, but fires again only after the slot's interval (4 s).
        int other = shooter.combinedVehicleState.vehicleInfo.equippedModuleInfos.Last(m => m.moduleConfig.configId == "missile-ir").slotIndex;
        // Still at clock 10: the first slot's launch does not hold this one, as each slot has its
        // own activation time.
        Assert.Equal(ActivateModuleResultStatus.Success, fire(server, shooter, other, allowWithoutLock: true).status);
        setClock(server, 13.9f);
        // 13.9 - 10 = 3.9 s is short of the 4 s interval; at 14 the full 4 s have passed, and that
        // exact boundary already fires.
        Assert.Equal(ActivateModuleResultStatus.SlotNotReady, fire(server, shooter, other, allowWithoutLock: true).status);
        setClock(server, 14f);
        Assert.Equal(ActivateModuleResultStatus.Success, fire(server, shooter, other, allowWithoutLock: true).status);
    }

    [Fact]
    public void ALockedTargetIsFiredAtAndKeptAloneAtTheAfterLaunchProgress()
    {
        // Without an interval the active slot stays on the weapon after the launch, and the lock carries over.
        var server = armedServer(change: stat("modules", "missile-ir", "slotActivationInterval", 0f));
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 500f, 800f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(50f, 500f, 800f));
        int slot = slotOf(shooter, "missile-ir");
        var combined = shooter.combinedVehicleState;
        // The selection takes a place in the ordered list of weapon configs, not a slot, so the
        // slot is turned into its equipped module, then its config, then that config's index. The
        // server picks the active slot itself, which is why it is read back next.
        server.setActiveModuleConfigIndex(combined, combined.vehicleInfo.getOrderedModuleConfigInfo(combined.vehicleInfo.getEquippedModuleInfoForSlotIndex(slot).moduleConfig).moduleConfigIndex);
        int activeSlot = combined.reliableState.activeSlotIndex!.Value;

        // (lock progress on 2, allow without lock, follow fire, expected status, expected missile target)
        var cases = new (float progress, bool allow, bool follow, ActivateModuleResultStatus status, int? target)[]
        {
            (0.5f, false, false, ActivateModuleResultStatus.NoLock, null),
            (0.5f, true, false, ActivateModuleResultStatus.Success, null),
            (0.5f, false, true, ActivateModuleResultStatus.Success, 2),
            (1f, false, false, ActivateModuleResultStatus.Success, 2),
        };
        // The cases share one shooter and one clock time, so they depend on the zero interval set
        // above: three of the four launch from the same slot at 10 s.
        foreach (var (progress, allow, follow, status, target) in cases)
        {
            // The lock is set anew each time, because a launch leaves it at the after-launch
            // progress and not at the value the next case needs.
            lockOn(shooter, activeSlot, 2, progress);
            var result = server.activateModuleOnVehicleIfAvailable(combined, new ModuleActivation(activeSlot)
            {
                allowLaunchWithoutLockSetting = allow, launchTargetId = 2, followFire = follow,
            });
            // The target is null both for a refused launch and for a missile fired without a
            // target; comparing the status along with it tells the two apart.
            Assert.True((status, target) == (result.status, result.missile?.combinedMissileState.configState.targetVehicleId),
                $"progress {progress}, allow {allow}, follow {follow}: {result.status}");
            if (target == null) continue;
            var locks = combined.uncontrolledState.missileLockStatesByTargetId;
            Assert.Equal([2], locks.Keys);
            // The progress falls to 0.3 from 0.5 and from 1 alike, so it is a set value and not a
            // share of the lock before the launch.
            Assert.Equal((0.3f, 0.01f, 1f, 10f), (locks[2].lockProgress, locks[2].changeRate, locks[2].continuedLockProgressForFieldOfView, locks[2].lastUpdateSimulationTime));
            Assert.Equal(combined.reliableState.activeSlotIndex, combined.uncontrolledState.missileLockStateSlotIndex);
        }
    }

    [Fact]
    public void DebugFlaresLaunchThreeMissilesForOneUnit()
    {
        var server = armedServer();
        server.developerConfig.debugFlares = true;
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        int slot = slotOf(shooter, "missile-ir");
        int before = shooter.combinedVehicleState.getSlotAmmo(slot);

        var result = fire(server, shooter, slot, allowWithoutLock: true);

        Assert.Equal(before - 1, shooter.combinedVehicleState.getSlotAmmo(slot));
        Assert.Equal([MissileDebugMode.None, MissileDebugMode.IgnoreFlares, MissileDebugMode.FullFlareInfluence],
            server.localMissileStates.Select(m => m.combinedMissileState.configState.debugMode));
        // The caller gets one missile back although three were spawned: the first, whose debug
        // mode is None.
        Assert.Same(result.missile, server.localMissileStates[0]);
        Assert.All(server.localMissileStates, m => Assert.Equal(-1, m.combinedMissileState.configState.internalMissileIndex));
    }

    [Fact]
    public void AQueuedRequestWaitsForItsSlotAtMostHalfASecond()
    {
        var server = armedServer();
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        byte slot = (byte)slotOf(shooter, "missile-ir");
        // This launch at 10 s starts the interval that the first queued request has to wait out,
        // until 14 s.
        Assert.Equal(ActivateModuleResultStatus.Success, fire(server, shooter, slot, allowWithoutLock: true).status);
        int ammo = shooter.combinedVehicleState.getSlotAmmo(slot);

        // Asked 0.3 s before the 4 s interval ends: kept while not ready, fired once it is.
        setClock(server, 13.7f);
        queue(shooter, slot, 13.7f, clientLaunchIndex: 5);
        server.updatePendingLaunchRequests(shooter);
        Assert.Single(shooter.pendingLaunchModuleRequests);
        setClock(server, 14f);
        server.updatePendingLaunchRequests(shooter);
        Assert.Empty(shooter.pendingLaunchModuleRequests);
        // At 14 s the request is 0.3 s old, within its half second, so it costs one unit and its
        // launch index is recorded.
        Assert.Equal((ammo - 1, 5), (shooter.combinedVehicleState.getSlotAmmo(slot), shooter.combinedVehicleState.reliableState.clientLaunchIndex));

        // Asked 0.6 s before the slot is ready: given up once older than half a second.
        setClock(server, 17.4f);
        queue(shooter, slot, 17.4f, clientLaunchIndex: 6);
        server.updatePendingLaunchRequests(shooter);
        // The launch at 14 s holds the slot until 18 s. At 17.95 the request is 0.55 s old and the
        // slot still 0.05 s from ready, so only its age can take it off the list.
        setClock(server, 17.95f);
        server.updatePendingLaunchRequests(shooter);
        Assert.Empty(shooter.pendingLaunchModuleRequests);
        // The stock is unchanged but the index has moved to 6: a request that is given up is
        // recorded as handled just like one that fired.
        Assert.Equal((ammo - 1, 6), (shooter.combinedVehicleState.getSlotAmmo(slot), shooter.combinedVehicleState.reliableState.clientLaunchIndex));
    }

    [Fact]
    public void ARequestThatFailsToProcessLeavesTheQueueAndLaterStepsRunClean()
    {
        var server = armedServer();
        var shooter = aircraft(server, 1, location: new Vector3(0f, 500f, 0f));
        byte slot = (byte)slotOf(shooter, "missile-ir");
        // No module sits in slot 200. This request goes in first, so that it throws before the
        // good one behind it is reached.
        queue(shooter, 200, 10f, clientLaunchIndex: 1);
        queue(shooter, slot, 10f, clientLaunchIndex: 2, allowWithoutLock: true);

        var failure = Assert.Throws<InvalidOperationException>(() => server.updatePendingLaunchRequests(shooter));
        Assert.Equal("equippedModuleInfo is null for slot index: 200", failure.Message);
        // The failed request has left the list even though the exception ended the pass; if it
        // stayed, it would throw again at every step and block the second one for good.
        Assert.Equal([2], shooter.pendingLaunchModuleRequests.Select(p => p.request.clientLaunchIndex));

        // The steps run from 10 s to 11.98 s, all inside the slot's interval. The good request
        // fires in the first one, and the single missile at the end shows it was not launched
        // again.
        for (int step = 0; step < 100; step++)
        {
            setClock(server, 10f + step * 0.02f);
            server.updatePendingLaunchRequests(shooter);
        }

        Assert.Empty(shooter.pendingLaunchModuleRequests);
        Assert.Single(server.localMissileStates);
    }

    // A bot's decision selects its weapon each time: the weapon already selected is kept without a write or a byte made.
    [Fact]
    public void SelectingTheWeaponAlreadySelectedWritesNothingAndMakesNothing()
    {
        var server = armedServer();
        var combined = aircraft(server, 1).combinedVehicleState;
        // The first call makes the selection and the second runs the unchanged path once, so that
        // one-time costs such as compiling it stay out of the measurement.
        server.setActiveModuleConfigIndex(combined, 1);
        server.setActiveModuleConfigIndex(combined, 1);
        var selected = combined.reliableState;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) server.setActiveModuleConfigIndex(combined, 1);
        // Taken before the assertions, which may allocate on this thread themselves.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // A write puts a new state object in place, so the same reference means that nothing was
        // written.
        Assert.Same(selected, combined.reliableState);
        Assert.Equal((byte)1, selected.activeModuleConfigIndex);
    }

    [Fact]
    public void AWeaponIndexOutsideTheVehiclesModulesIsRefusedWithoutAWrite()
    {
        var server = armedServer();
        var vehicle = aircraft(server, 1);
        var combined = vehicle.combinedVehicleState;
        server.setActiveModuleConfigIndex(combined, 1);
        var selected = combined.reliableState;

        // The last index equals the count and so is the first one past the end, where a wrong
        // comparison would let it through.
        foreach (int index in new[] { 200, -1, combined.vehicleInfo.orderedModuleConfigInfos.Count })
        {
            server.setActiveModuleConfigIndex(combined, index);
            Assert.Same(selected, combined.reliableState);
        }

        // Null is not refused like the indices above: it clears the weapon and its slot together.
        server.setActiveModuleConfigIndex(combined, null);
        Assert.Equal((null, null), (combined.reliableState.activeModuleConfigIndex, combined.reliableState.activeSlotIndex));
    }

    /// <summary>
    /// Puts a request straight on the vehicle's list. The simulation time is the moment of asking,
    /// from which the half second is counted, so callers pass the current clock.
    /// </summary>
    static void queue(ServerLocalVehicleState vehicle, byte slot, float simulationTime, int clientLaunchIndex, bool allowWithoutLock = true) =>
        vehicle.pendingLaunchModuleRequests.Add(new ServerLocalVehicleState.PendingLaunchModuleRequest
        {
            allowLaunchWithoutLockSetting = allowWithoutLock, simulationTime = simulationTime,
            request = new LaunchModuleRequest { slotIndex = slot, clientLaunchIndex = clientLaunchIndex, internalMissileIndices = [clientLaunchIndex] },
        });
}
