using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The lock publish writes into an earlier uncontrolled state of its own, and its map, only once nothing can hold
/// them; what a holder keeps stays as it was.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void ALockPublishWritesIntoAnEarlierStateOnlyOnceNoHolderIsLeft()
    {
        var server = started();
        var attacker = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 500f),
            Quaternion.Identity, "test", "bot-2", 2)
        {
            forcePreTakeOff = true,
        });
        var combined = attacker.combinedVehicleState;
        var ir = combined.vehicleInfo.equippedModuleInfos.First(m => m.moduleConfig.configId == "missile-ir").orderedModuleConfigInfo;
        server.setActiveModuleConfigIndex(combined, ir.moduleConfigIndex);
        var access = (ServerSimulationState<VehicleUncontrolledState>)combined.uncontrolledStateAccess;
        int targetId = server.localVehicleStates.Single(vehicle => vehicle != attacker).id;
        var entries = new List<MissileLockState>();
        VehicleUncontrolledState publish()
        {
            var locks = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
            server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, locks, 0.1f, [], new LockAllowance(targetId, false, 0, false));
            entries.Add(access.state.missileLockStatesByTargetId[targetId]);
            return access.state;
        }

        (MissileLockState entry, float progress) held(VehicleUncontrolledState state) =>
            (state.missileLockStatesByTargetId[targetId], state.missileLockStatesByTargetId[targetId].lockProgress);

        var first = publish();
        var firstHeld = held(first);
        var second = publish();
        Assert.NotSame(first, second);
        access.previousSentState = first;
        publish();
        Assert.Same(second, publish());
        Assert.Equal(firstHeld, held(first));

        // A copy of the current state shares its map; sent, it pins the map but not the state it was copied from.
        combined.modifyUncontrolledState(state => state.isInJetWash = true);
        var copy = access.state;
        access.previousSentState = copy;
        var copyHeld = held(copy);
        Assert.Same(first, publish());
        for (int i = 0; i < 2; i++)
        {
            Assert.NotSame(second, publish());
        }

        Assert.Equal(copyHeld, held(copy));
        Assert.Same(second.missileLockStatesByTargetId, copy.missileLockStatesByTargetId);
        // Seven publishes in plain view at 500 m of 1800 m (the IR lock time of 1.4 s), whichever objects they were written into.
        float gain = 1f / (1.4f * (1f + 0.5f * 500f / 1800f));
        Assert.Equal(7 * gain * 0.1f, access.state.missileLockStatesByTargetId[targetId].lockProgress, 5);
        Assert.Single(access.state.missileLockStatesByTargetId);
        Assert.True(access.state.isInJetWash);

        // A change that replaces one entry copies the map with the other entries; sent, it keeps them as they were,
        // while entries no held map has are written again.
        combined.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>(state.missileLockStatesByTargetId));
        var sharing = access.state;
        access.previousSentState = sharing;
        var sharingHeld = held(sharing);
        for (int i = 0; i < 4; i++)
        {
            publish();
        }

        Assert.Equal(sharingHeld, held(sharing));
        Assert.True(entries.Distinct().Count() < entries.Count);
        Assert.Equal(11 * gain * 0.1f, access.state.missileLockStatesByTargetId[targetId].lockProgress, 5);
    }

    // The preferred target sits behind the attacker: every update works its lock out and drops it at nothing. The
    // entry it was worked out in serves the next lock, so the walk makes none once the publish has its spares; the
    // locks kept (two targets ahead) each have an entry of their own, with their own progress.
    [Fact]
    public void ALockDroppedAtNothingGivesItsEntryToTheNextLockAndTheKeptLocksKeepTheirOwn()
    {
        var server = started();
        ServerLocalVehicleState spawn(string account, int team, Vector3 at) =>
            server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), at, Quaternion.Identity, "test", account, team)
            {
                forcePreTakeOff = true,
            });
        var attacker = spawn("bot-1", 1, new Vector3(0f, 3000f, 0f));
        int behind = spawn("bot-2", 2, new Vector3(0f, 3000f, -500f)).id;
        int near = spawn("bot-3", 2, new Vector3(0f, 3000f, 500f)).id;
        int far = spawn("bot-4", 2, new Vector3(30f, 3000f, 900f)).id;
        var combined = attacker.combinedVehicleState;
        var ir = combined.vehicleInfo.equippedModuleInfos.First(m => m.moduleConfig.configId == "missile-ir").orderedModuleConfigInfo;
        server.setActiveModuleConfigIndex(combined, ir.moduleConfigIndex);
        var access = combined.uncontrolledStateAccess;
        var allowance = new LockAllowance(behind, false, 2, false);
        var noMissiles = new List<CombinedMissileState>();
        long madeByTheWalk = 0;
        var progressBefore = (near: 0f, far: 0f);
        for (int i = 0; i < 12; i++)
        {
            var locks = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
            long before = GC.GetAllocatedBytesForCurrentThread();
            server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, locks, 0.1f, noMissiles, allowance);
            if (i >= 6) madeByTheWalk += GC.GetAllocatedBytesForCurrentThread() - before;
            var published = access.state.missileLockStatesByTargetId;
            Assert.False(published.ContainsKey(behind));
            Assert.NotSame(published[near], published[far]);
            Assert.True(published[near].lockProgress > progressBefore.near && published[far].lockProgress > progressBefore.far);
            Assert.True(published[near].lockProgress > published[far].lockProgress);
            progressBefore = (published[near].lockProgress, published[far].lockProgress);
        }

        Assert.Equal(0, madeByTheWalk);
    }

    // A removed attacker's lock states that its account says nobody holds, their maps emptied, and their entries serve
    // the next attacker: each row holds the removed one's current state and, by its place where the row names one, its
    // last sent state, which keep their entries and progress; the next attacker's locks start from nothing.
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void ARemovedAttackersLockStatesAndEntriesServeTheNextOnlyWhereNobodyHoldsThemAndStartFromNothing(int lastSent)
    {
        var server = started();
        ServerLocalVehicleState spawn(string account, int team, Vector3 at) =>
            server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), at, Quaternion.Identity, "test", account, team)
            {
                forcePreTakeOff = true,
            });
        int targetId = spawn("bot-2", 2, new Vector3(0f, 3000f, 500f)).id;
        VehicleUncontrolledState publish(ServerLocalVehicleState attacker)
        {
            var combined = attacker.combinedVehicleState;
            var locks = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
            server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, locks, 0.1f, [], new LockAllowance(targetId, false, 0, false));
            return combined.uncontrolledState;
        }

        ServerLocalVehicleState armed(string account)
        {
            var attacker = spawn(account, 1, new Vector3(0f, 3000f, 0f));
            var ir = attacker.combinedVehicleState.vehicleInfo.equippedModuleInfos.First(m => m.moduleConfig.configId == "missile-ir").orderedModuleConfigInfo;
            server.setActiveModuleConfigIndex(attacker.combinedVehicleState, ir.moduleConfigIndex);
            return attacker;
        }

        var removed = armed("bot-1");
        var access = (ServerSimulationState<VehicleUncontrolledState>)removed.combinedVehicleState.uncontrolledStateAccess;
        var first = publish(removed);
        var second = publish(removed);
        access.previousSentState = first;
        var third = publish(removed);
        VehicleUncontrolledState[] made = [first, second, third];
        Assert.Equal(3, made.Distinct().Count());
        access.previousSentState = lastSent < 0 ? null : made[lastSent];
        var held = made.Where(state => state == third || state == access.previousSentState).ToArray();
        var free = made.Except(held).ToArray();
        var heldEntries = held.Select(state => (state.missileLockStatesByTargetId[targetId], state.missileLockStatesByTargetId[targetId].lockProgress)).ToList();

        server.destroyVehicle(removed.id);
        var spares = server.locks.removedVehiclesSpares;
        Assert.Equal(free.Length, spares.stateCount);
        Assert.All(free, state => Assert.Empty(state.missileLockStatesByTargetId));
        Assert.True(spares.lockCount >= free.Length);

        var next = armed("bot-1");
        var published = new List<VehicleUncontrolledState>();
        float gain = 1f / (1.4f * (1f + 0.5f * 500f / 1800f));
        for (int i = 1; i <= 4; i++)
        {
            var state = publish(next);
            published.Add(state);
            var entry = state.missileLockStatesByTargetId[targetId];
            Assert.Equal(i * gain * 0.1f, entry.lockProgress, 5);
            Assert.DoesNotContain(heldEntries, held => ReferenceEquals(held.Item1, entry));
        }

        Assert.Equal(heldEntries, held.Select(state => (state.missileLockStatesByTargetId[targetId], state.missileLockStatesByTargetId[targetId].lockProgress)).ToList());
        Assert.DoesNotContain(published, state => held.Contains(state));
        Assert.All(free, state => Assert.Contains(state, published));
    }
    [Fact]
    public void ARemovedVehiclesListOfFreeLockEntriesServesTheNextVehicleWithoutGrowingAgain()
    {
        var server = started();
        var access = spawnBot(server, "bot-1", 1, new Vector3(0f, 3000f, 0f)).combinedVehicleState.uncontrolledStateAccess;
        var spares = server.locks.removedVehiclesSpares;
        var entries = Enumerable.Range(0, 32).Select(_ => new MissileLockState()).ToArray();

        var removed = new LockPublishOwnership(server, spares);
        foreach (var entry in entries) removed.giveBackLock(entry);
        removed.giveUpSpares(access);
        Assert.Equal(32, spares.lockCount);

        // The next account fills the same 32 free entries into the list the removed one grew: nothing is made (a list
        // of its own would grow through arrays of 4, 8, 16 and 32 entries, 24 B and 8 B an entry each: 576 B).
        var next = new LockPublishOwnership(server, spares);
        var taken = entries.Select(_ => next.takeLock(null)).ToArray();
        Assert.Equal(0, spares.lockCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var entry in taken) next.giveBackLock(entry);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The entries come back last in, first out, as from a list of its own.
        Assert.Same(taken[^1], next.takeLock(null));
        Assert.Same(taken[^2], next.takeLock(null));

        // The removed account keeps a list of its own: what it is given back is nobody else's.
        removed.giveBackLock(entries[0]);
        Assert.NotSame(entries[0], next.takeLock(null));
    }
}
