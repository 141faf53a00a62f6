using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A lock a bot's memory retained, and the target snapshot it reads, are made new locks and snapshots by later builds
/// once the memory lets them go, and never while anything may still read them.
/// </summary>
public sealed class LetGoLockTests : WeaponsTestBase
{
    /// <summary>What each holder row keeps of the chosen lock, or of its snapshot, past the change of target.</summary>
    public static TheoryData<string> holders => new()
    {
        "nobody", "the current target", "a snapshot of the history", "the lock being added again", "another retained lock on its snapshot",
        "the target's own snapshot", "a snapshot that kept the flight state", "let go twice",
    };

    // A bot chooses the lock on the enemy at 500 m and remembers it, then turns to the enemy at 900 m; the next build
    // replaces the second lock's retained slot and the second enemy's retained snapshot. Where nothing holds the first
    // lock and snapshot any more, they are what the build makes the new ones in, each with the values of a new one;
    // where anything holds either, it keeps its values and no lock of the build is it or reads it. Each held row fails
    // with its holder's check dropped (the last with a lock let go twice serving two slots).
    [Theory]
    [MemberData(nameof(holders))]
    public void ALetGoLockAndSnapshotServeTheNextBuildOnlyWhereNothingHoldsThem(string holder)
    {
        var server = armedServer();
        var attacker = aircraft(server, 1, location: Vector3.Zero);
        var first = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(40f, 0f, 900f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(-300f, 0f, 2000f));
        var memory = server.getOrAddVehicleAiState(attacker);
        var other = new AiState { letGoLockCallback = server.locks.letGo };
        Vector3 attackerCenter = attacker.combinedVehicleState.resolveCenter();
        List<PotentialLock> build() => server.buildPotentialLocks(attacker.id, attacker.teamIndex, attackerCenter, Vectors.forward);
        PotentialLock lockOn(int id) => build().Single(potential => potential.vehicleId == id);

        var chosen = lockOn(2);
        var snapshot = chosen.target;
        if (holder == "a snapshot that kept the flight state") chosen.retain();
        memory.addTargetSnapshot(chosen, 10f);
        memory.currentTarget = chosen;
        if (holder == "another retained lock on its snapshot")
            other.currentTarget = new PotentialLock(2, chosen.attackerAngleToTarget, chosen.distanceToTargetCenter, chosen.directionTowardsTargetCenter, snapshot);
        // Unseen since, the first enemy still has the chosen lock's snapshot as its own.
        if (holder == "the target's own snapshot") first.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 10f);
        var kept = (lockValues: (chosen.vehicleId, chosen.distanceToTargetCenter, chosen.targetCenter), snapshotValues: (snapshot.combinedVehicleState, snapshot.targetCenter));

        switch (holder)
        {
            case "the current target":
                // A new history of the other enemy, the chosen lock still the target.
                memory.addTargetSnapshot(lockOn(3), 10.2f);
                break;
            case "a snapshot of the history":
                // A newer lock on the same enemy becomes the target; the history still has the chosen one.
                var newer = lockOn(2);
                memory.addTargetSnapshot(newer, 10.2f);
                memory.currentTarget = newer;
                break;
            case "the lock being added again":
                memory.currentTarget = null;
                memory.addTargetSnapshot(chosen, 12.5f);
                break;
            default:
                var next = lockOn(3);
                memory.addTargetSnapshot(next, 12.5f);
                memory.currentTarget = next;
                if (holder == "let go twice") server.locks.letGo(chosen);
                break;
        }

        var locks = build();
        foreach (var potential in locks)
        {
            // Every lock has a new one's values: its own target's records as they stand, seen from the attacker now.
            var record = server.getLocalVehicleStateOrNull(potential.vehicleId)!;
            Assert.Same(record, potential.localVehicleState);
            Assert.Same(record.combinedVehicleState.state, potential.vehicleState);
            Assert.Equal(record.combinedVehicleState.resolveCenter(), potential.targetCenter);
            Assert.Equal(Vector3.Distance(attackerCenter, potential.targetCenter), potential.distanceToTargetCenter, 3);
            Assert.False(potential.isRetained || potential.isLetGo || potential.target.isRetained);
            Assert.Null(potential.cachedIsBlockedByCollision);
        }
        Assert.Equal(locks.Count, locks.Distinct().Count());

        bool lockServes = locks.Contains(chosen), snapshotServes = locks.Any(potential => ReferenceEquals(potential.target, snapshot));
        bool lockHeld = holder is "the current target" or "a snapshot of the history" or "the lock being added again";
        bool snapshotHeld = lockHeld || holder is "another retained lock on its snapshot" or "the target's own snapshot" or "a snapshot that kept the flight state";
        Assert.Equal((!lockHeld, !snapshotHeld), (lockServes, snapshotServes));
        if (lockHeld) Assert.Equal(kept.lockValues, (chosen.vehicleId, chosen.distanceToTargetCenter, chosen.targetCenter));
        if (snapshotHeld) Assert.Equal(kept.snapshotValues, (snapshot.combinedVehicleState, snapshot.targetCenter));

        // Two other slots retained at once take two objects other than the locks the build refills in place.
        foreach (var potential in locks.Where(potential => !ReferenceEquals(potential, chosen)).Take(2)) potential.retainWithoutFlightState();
        var again = build();
        Assert.Equal(again.Count, again.Distinct().Count());
    }
}
