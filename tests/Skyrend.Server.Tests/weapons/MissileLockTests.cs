using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Lock growth and decay of the active IR slot of an aircraft at the origin looking along +z.</summary>
public sealed class MissileLockTests : WeaponsTestBase
{
    const float step = 0.1f;

    (SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState attacker) armedAttacker()
    {
        var server = armedServer();
        var attacker = aircraft(server, 1, location: Vector3.Zero);
        var combined = attacker.combinedVehicleState;
        var ir = combined.vehicleInfo.equippedModuleInfos.First(m => m.moduleConfig.configId == "missile-ir").orderedModuleConfigInfo;
        server.setActiveModuleConfigIndex(combined, ir.moduleConfigIndex);
        return (server, attacker);
    }

    Dictionary<int, MissileLockState> updateLocks(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState attacker, int? preferred,
        int additionalLocks = 0, bool disabled = false)
    {
        var combined = attacker.combinedVehicleState;
        var locks = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
        server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, locks, step, [], new LockAllowance(preferred, disabled, additionalLocks, false));
        return combined.uncontrolledState.missileLockStatesByTargetId;
    }

    [Fact]
    public void LocksGrowOnThePreferredTargetAndDecayElsewhere()
    {
        var (server, attacker) = armedAttacker();
        int activeSlot = attacker.combinedVehicleState.reliableState.activeSlotIndex!.Value;
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(30f, 0f, 600f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(0f, 0f, -500f));
        attacker.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [3] = new() { lockProgress = 0.5f, continuedLockProgressForFieldOfView = 0.4f }, [4] = new() { lockProgress = 0.5f },
        });

        var locks = updateLocks(server, attacker, preferred: 2);

        // Straight ahead at 500 m of 1800 m: the IR lock time of 1.4 s grows by the range factor 1 + 0.5 x 500 / 1800.
        float gain = 1f / (1.4f * (1f + 0.5f * 500f / 1800f));
        Assert.Equal(gain * step, locks[2].lockProgress, 5);
        Assert.Equal((gain, 10f), (locks[2].changeRate, locks[2].lastUpdateSimulationTime));
        // Not the launch target and no extra locks: decays at twice the loss rate (lock loss time 1 s) even in plain view.
        Assert.Equal((0.3f, -2f, 0.2f), (locks[3].lockProgress, locks[3].changeRate, locks[3].continuedLockProgressForFieldOfView));
        // Behind: lost, decays at the loss rate and stays only while above 0.
        Assert.Equal(0.4f, locks[4].lockProgress, 5);
        Assert.Equal(activeSlot, attacker.combinedVehicleState.uncontrolledState.missileLockStateSlotIndex);
        Assert.Empty(attacker.lockedTargetIds);

        // An extra lock allowed lets the second target grow as well.
        var extra = updateLocks(server, attacker, preferred: 2, additionalLocks: 1);
        Assert.True(extra[3].changeRate > 0f);
    }

    [Fact]
    public void AFlarePauseFreezesTheLockAndACompleteLockIsListed()
    {
        var (server, attacker) = armedAttacker();
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        attacker.combinedVehicleState.modifyUncontrolledState(state =>
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [2] = new() { lockProgress = 0.9995f } });

        // Flares 0.9 s ago, within the 1 s pause: frozen.
        target.combinedVehicleState.modifyReliableState(state => state.lastFlareDeploymentSimulationTime = 9.1f);
        var paused = updateLocks(server, attacker, preferred: 2);
        Assert.Equal((0.9995f, 0f), (paused[2].lockProgress, paused[2].changeRate));
        Assert.Equal([2], attacker.lockedTargetIds);

        target.combinedVehicleState.modifyReliableState(state => state.lastFlareDeploymentSimulationTime = 8.9f);
        Assert.Equal(1f, updateLocks(server, attacker, preferred: 2)[2].lockProgress);
    }

    [Fact]
    public void BeyondLockRangeOnlyHeldLocksAreKeptAndTheyDecay()
    {
        var (server, attacker) = armedAttacker();
        // Straight ahead, all three beyond the IR lock range of 1800 m but one well within it.
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 2500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 0f, 2600f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(0f, 0f, 1800f));
        aircraft(server, 5, teamIndex: 2, location: new Vector3(0f, 0f, 1000f));
        attacker.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [2] = new() { lockProgress = 0.5f, continuedLockProgressForFieldOfView = 0.3f },
        });

        var locks = updateLocks(server, attacker, preferred: 3);

        // The held lock is lost (out of range) and decays at the loss rate; the preferred target out of range starts at
        // nothing and stays at nothing; at exactly the lock range a target is out of it.
        Assert.Equal([2, 5], locks.Keys.Order());
        Assert.Equal((-1f, 10f), (locks[2].changeRate, locks[2].lastUpdateSimulationTime));
        Assert.Equal(0.4f, locks[2].lockProgress, 5);
        Assert.Equal(0.2f, locks[2].continuedLockProgressForFieldOfView, 5);
        Assert.Equal(-2f, locks[5].changeRate);
    }

    /// <summary>Angles of a kind: few distinct values (many ties), all the same, spread out, in order, in reverse.</summary>
    public static TheoryData<string> anglePatterns => new() { "ties", "equal", "spread", "ascending", "descending" };

    [Theory]
    [MemberData(nameof(anglePatterns))]
    public void LocksSortedByAngleComeInTheOrderOfTheComparisonSortTiesIncluded(string pattern)
    {
        var random = new System.Random(pattern.Length * 7919);
        float[] scratch = new float[4];
        for (int trial = 0; trial < 400; trial++)
        {
            int count = random.Next(0, 120);
            var locks = new List<PotentialLock>(count);
            for (int i = 0; i < count; i++)
            {
                float angle = pattern switch
                {
                    "ties" => random.Next(0, 4) * 30f,
                    "equal" => 45f,
                    "spread" => (float)(random.NextDouble() * 180.0),
                    "ascending" => i * 0.5f,
                    _ => 180f - i * 0.5f,
                };
                locks.Add(new PotentialLock(i, angle, 100f, Vector3.UnitZ, null!));
            }

            var expected = new List<PotentialLock>(locks);
            expected.Sort(static (a, b) => a.attackerAngleToTarget.CompareTo(b.attackerAngleToTarget));
            SkyrendNativeServerRealtimeSimulation.sortByAttackerAngle(locks, ref scratch);
            Assert.True(expected.SequenceEqual(locks), $"{pattern}, trial {trial}, {count} locks: {string.Join(",", locks.Select(l => l.vehicleId))}");
        }
    }

    /// <summary>
    /// Cosines of a kind: spread out; a few values (exact ties); clusters a few float steps apart, which round to the
    /// same angle (most of all near 0, where cosines are dense); short runs near 0, where the angle changes slowest,
    /// whose steps fall either side of the gap that keeps angles apart (a gap too small lets tied angles through in
    /// cosine order); the zero vector's 1 beside a target dead ahead; and a NaN among others.
    /// </summary>
    public static TheoryData<string> cosinePatterns => new() { "spread", "ties", "clusters", "near the gap", "dead ahead", "nan" };

    [Theory]
    [MemberData(nameof(cosinePatterns))]
    public void LocksOrderedByCosineComeInTheAngleSortsOrderWithTheSameAngles(string pattern)
    {
        var random = new System.Random(pattern.Length * 104729);
        float[] keys = new float[4], angleKeys = new float[4];
        int[] order = new int[4];
        PotentialLock[] scratch = new PotentialLock[4];
        for (int trial = 0; trial < 400; trial++)
        {
            int count = pattern == "near the gap" ? random.Next(0, 6) : random.Next(0, 90);
            var byCosine = new List<PotentialLock>(count);
            var fromLastOrder = new List<PotentialLock>(count);
            var byAngle = new List<PotentialLock>(count);
            float centre = (float)(random.NextDouble() * 2.0 - 1.0);
            float running = centre * 1e-3f;
            for (int i = 0; i < count; i++)
            {
                float cosine = pattern switch
                {
                    "spread" => (float)(random.NextDouble() * 2.0 - 1.0),
                    "ties" => random.Next(0, 5) * 0.25f - 0.5f,
                    "clusters" => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(random.Next(0, 3) == 0 ? 1e-3f : centre) + random.Next(-4, 5)),
                    "near the gap" => running += (float)((0.05 + random.NextDouble() * 1.25) * 1e-6),
                    "dead ahead" => random.Next(0, 3) == 0 ? 1f : (float)(random.NextDouble() * 2.0 - 1.0),
                    _ => i == count / 2 ? float.NaN : (float)(random.NextDouble() * 2.0 - 1.0),
                };
                byCosine.Add(new PotentialLock(i, 100f, Vector3.UnitZ, null!, cosine));
                fromLastOrder.Add(new PotentialLock(i, 100f, Vector3.UnitZ, null!, cosine));
                byAngle.Add(new PotentialLock(i, UnityExtensions.angleDegreesFromCosine(cosine), 100f, Vector3.UnitZ, null!));
            }

            // An attacker's sort starts from its last order: any order of as many locks, here a shuffled one.
            var lastOrder = new PotentialLock.SortOrder();
            lastOrder.keep(Enumerable.Range(0, count).OrderBy(_ => random.Next()).ToArray());
            SkyrendNativeServerRealtimeSimulation.sortByAttackerCosine(byCosine, ref keys, ref order, ref scratch);
            SkyrendNativeServerRealtimeSimulation.sortByAttackerCosine(fromLastOrder, ref keys, ref order, ref scratch, lastOrder);
            SkyrendNativeServerRealtimeSimulation.sortByAttackerAngle(byAngle, ref angleKeys);
            string context = $"{pattern}, trial {trial}, {count} locks: {string.Join(",", byCosine.Select(l => l.vehicleId))}";
            Assert.True(byAngle.Select(l => l.vehicleId).SequenceEqual(byCosine.Select(l => l.vehicleId)), context);
            Assert.True(byAngle.Select(l => l.vehicleId).SequenceEqual(fromLastOrder.Select(l => l.vehicleId)), context);
            Assert.True(byAngle.Select(l => BitConverter.SingleToInt32Bits(l.attackerAngleToTarget))
                .SequenceEqual(byCosine.Select(l => BitConverter.SingleToInt32Bits(l.attackerAngleToTarget))), context);
        }
    }

    // Without an ability the extra locks go to held locks first: the locked target further off the nose takes the one
    // extra lock and grows, the unlocked one dead ahead, first by angle, decays as a non-launch target.
    [Fact]
    public void TheExtraLockGoesToALockedTargetBeforeOneNearerTheNose()
    {
        var (server, attacker) = armedAttacker();
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(30f, 0f, 600f));
        attacker.combinedVehicleState.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [2] = new() { lockProgress = 0.5f }, [3] = new() { lockProgress = 1f },
        });
        Assert.True(attacker.combinedVehicleState.additionalLockPrefersLockedTargets());

        var locks = updateLocks(server, attacker, preferred: null, additionalLocks: 1);

        Assert.True(locks[3].changeRate > 0f);
        Assert.Equal(-2f, locks[2].changeRate);
        Assert.Equal([3], attacker.lockedTargetIds);
    }

    [Fact]
    public void TheLockWalkJudgesEachTargetByTheAttackersOwnNose()
    {
        var (server, attacker) = armedAttacker();
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        var combined = attacker.combinedVehicleState;

        // Built for a nose along +z, the target is straight ahead; the attacker turned about to look along -z has it
        // behind, so the lock it starts is lost, not grown.
        combined.modifyState(state => state.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var turned = updateLocks(server, attacker, preferred: 2);
        Assert.False(turned.ContainsKey(2));

        // Built for the nose it has, the same target ahead grows.
        combined.modifyState(state => state.rotation = Quaternion.Identity);
        Assert.True(updateLocks(server, attacker, preferred: 2)[2].changeRate > 0f);
    }

    [Fact]
    public void DisabledLockingDropsEveryLock()
    {
        var (server, attacker) = armedAttacker();
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        Assert.NotEmpty(updateLocks(server, attacker, preferred: 2));
        Assert.Empty(updateLocks(server, attacker, preferred: 2, disabled: true));
    }

    [Fact]
    public void ATargetBehindSceneryOnlyDecaysAndIsNeverLocked()
    {
        var (server, attacker) = armedAttacker();
        var hidden = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        // A wall 30 m ahead of the attacker's centre stands between it and the target.
        SkyrendSharedRealtimeSimulationTests.vehicleAndWall(hidden.combinedVehicleState);
        attacker.combinedVehicleState.modifyUncontrolledState(state =>
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [2] = new() { lockProgress = 1f } });

        var locks = updateLocks(server, attacker, preferred: 2);

        Assert.Equal((0.9f, -1f), (locks[2].lockProgress, locks[2].changeRate));
        Assert.Empty(attacker.lockedTargetIds);
    }

    /// <summary>
    /// What the lock walk must still reach past the first target surely outside a fresh lock's field of view: a held
    /// lock further off the nose, and, in a list built for another nose than the attacker's, a target it put behind.
    /// </summary>
    public static TheoryData<string> pastTheFirstTargetOffTheNose => new() { "a held lock behind", "a list built for another nose" };

    [Theory]
    [MemberData(nameof(pastTheFirstTargetOffTheNose))]
    public void TheLockWalkEndsOnlyWhereEveryTargetLeftIsPassedOver(string fixture)
    {
        var (server, attacker) = armedAttacker();
        var combined = attacker.combinedVehicleState;
        // Built for a nose along +z: ahead, square to the side (its cosine 0), behind.
        aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(500f, 0f, 0f));
        aircraft(server, 4, teamIndex: 2, location: new Vector3(0f, 0f, -500f));
        if (fixture == "a held lock behind")
        {
            combined.modifyUncontrolledState(state =>
                state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [4] = new() { lockProgress = 0.5f } });
            var locks = updateLocks(server, attacker, preferred: 2);
            Assert.Equal([2, 4], locks.Keys.Order());
            Assert.True(locks[2].changeRate > 0f);
            // Behind, the held lock is lost and decays at the loss rate.
            Assert.Equal((0.4f, -1f), (locks[4].lockProgress, locks[4].changeRate));
        }
        else
        {
            // Built for a nose along -z instead, the list has the one straight ahead of the attacker's own nose last.
            var built = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), -Vectors.forward);
            Assert.Equal([4, 3, 2], built.Select(potential => potential.vehicleId));
            server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, built, step, [], new LockAllowance(2, false, 0, false));
            var locks = combined.uncontrolledState.missileLockStatesByTargetId;
            Assert.Equal([2], locks.Keys);
            Assert.True(locks[2].changeRate > 0f);
        }
    }

    /// <summary>Enemies around an attacker at the origin looking along +z, and what happens between its two builds.</summary>
    public static TheoryData<string> noseOrders => new() { "spread", "mirrored ties", "a kept lock", "one enemy fewer", "one enemy more" };

    [Theory]
    [MemberData(nameof(noseOrders))]
    public void PotentialLocksComeInTheirAnglesOrderEachWithItsOwnTargetsBearing(string between)
    {
        var (server, attacker) = armedAttacker();
        var attackerCenter = attacker.combinedVehicleState.resolveCenter();
        var random = new System.Random(between.Length * 7919);
        var enemies = new List<ServerLocalVehicleState>();
        Vector3 somewhere() => new(random.Next(-3000, 3000), random.Next(-400, 400), random.Next(-3000, 3000));
        for (int i = 0; i < 24; i++)
        {
            // Mirrored pairs across the nose lie at one angle: a tie, which the angles' own sort orders from the list as built.
            var place = between == "mirrored ties" && i % 2 == 1 ? enemies[^1].combinedVehicleState.state.location * new Vector3(-1f, 1f, 1f) : somewhere();
            enemies.Add(aircraft(server, 10 + i, teamIndex: 2, location: place));
        }

        aircraft(server, 50, teamIndex: 1, location: new Vector3(0f, 0f, 300f));
        List<PotentialLock> build() => server.buildPotentialLocks(attacker.id, attacker.teamIndex, attackerCenter, Vectors.forward);
        // The list is refilled by the next build: what the test keeps of it is taken now.
        var kept = build()[3];
        switch (between)
        {
            case "a kept lock": kept.retain(); break;
            case "one enemy fewer": enemies[5].combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f); break;
            case "one enemy more": aircraft(server, 60, teamIndex: 2, location: somewhere()); break;
        }

        // The enemies move a little between the builds (the ties stay where they are): the second sort starts from the first's order.
        foreach (var enemy in server.localVehicleStates.Where(vehicle => vehicle.teamIndex == 2 && between != "mirrored ties"))
        {
            enemy.combinedVehicleState.modifyState(state => state.location += new Vector3(random.Next(-60, 60), 0f, random.Next(-60, 60)));
        }

        var locks = build();
        var living = server.localVehicleStates.Where(vehicle => vehicle.teamIndex == 2 && !vehicle.combinedVehicleState.reliableState.isDead).ToList();
        Assert.Equal(living.Count, locks.Count);
        // Every lock carries its own target's bearing: its centre, distance and direction agree with one another.
        foreach (var potential in locks)
        {
            var center = living.Single(vehicle => vehicle.id == potential.vehicleId).combinedVehicleState.resolveCenter();
            Assert.Equal(center, potential.targetCenter);
            Assert.Equal(Vector3.Distance(attackerCenter, center), potential.distanceToTargetCenter, 2);
            Assert.True(Vector3.Distance(Vector3.Normalize(center - attackerCenter), potential.directionTowardsTargetCenter) < 1e-5f);
        }

        // The order is the angles' sort of the list in the vehicles' order, ties included.
        var byAngle = living.Select(vehicle => locks.Single(potential => potential.vehicleId == vehicle.id))
            .Select(potential => new PotentialLock(potential.vehicleId, potential.attackerAngleToTarget, potential.distanceToTargetCenter,
                potential.directionTowardsTargetCenter, potential.target)).ToList();
        float[] angles = new float[4];
        SkyrendNativeServerRealtimeSimulation.sortByAttackerAngle(byAngle, ref angles);
        Assert.Equal(byAngle.Select(potential => potential.vehicleId), locks.Select(potential => potential.vehicleId));
        if (between == "mirrored ties") Assert.Contains(locks.Zip(locks.Skip(1)), pair => pair.First.attackerAngleToTarget == pair.Second.attackerAngleToTarget);
        if (between == "a kept lock") Assert.DoesNotContain(kept, locks);
    }

    [Fact]
    public void LocksTheAiKeepsStayAsTheyWereWhenTheNextAttackersLocksAreBuilt()
    {
        var (server, attacker) = armedAttacker();
        var chosen = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        var remembered = aircraft(server, 3, teamIndex: 2, location: new Vector3(0f, 0f, 900f));
        var combined = attacker.combinedVehicleState;
        var first = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
        var memory = new AiState();
        memory.currentTarget = first.Single(potential => potential.vehicleId == 2);
        memory.addTargetSnapshot(first.Single(potential => potential.vehicleId == 3), 10f);
        var keptChosen = memory.currentTarget;
        var keptRemembered = memory.targetSnapshotHistory[0].originalPotentialLock;
        var (chosenCenter, chosenDistance, chosenState) = (keptChosen.targetCenter, keptChosen.distanceToTargetCenter, keptChosen.vehicleState);
        var (rememberedCenter, rememberedDistance) = (keptRemembered.targetCenter, keptRemembered.distanceToTargetCenter);

        chosen.combinedVehicleState.modifyState(state => state.location = new Vector3(0f, 0f, 1500f));
        remembered.combinedVehicleState.modifyState(state => state.location = new Vector3(0f, 0f, 2500f));
        var next = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);

        Assert.Equal((chosenCenter, chosenDistance, chosenState), (keptChosen.targetCenter, keptChosen.distanceToTargetCenter, keptChosen.vehicleState));
        Assert.Equal((rememberedCenter, rememberedDistance), (keptRemembered.targetCenter, keptRemembered.distanceToTargetCenter));
        Assert.Equal([2, 3], next.Select(potential => potential.vehicleId).Order());
        Assert.All(next, potential => Assert.True(potential.distanceToTargetCenter > 1400f));
        Assert.DoesNotContain(keptChosen, next);
        Assert.DoesNotContain(keptRemembered, next);
    }

    /// <summary>What may change of a target between two attackers' turns of one vehicle loop.</summary>
    public static TheoryData<string> changesWithinALoop => new()
    {
        "none", "moved", "turned", "new reliable state", "scripted position", "died", "a wreck throughout", "a wreck revived", "gone throughout",
        "gone and back",
    };

    [Theory]
    [MemberData(nameof(changesWithinALoop))]
    public void ALaterAttackerOfTheLoopSeesEachTargetAsABuildOutsideAnyLoopDoes(string change)
    {
        var (server, first) = armedAttacker();
        var second = aircraft(server, 4, location: new Vector3(300f, 0f, 0f));
        var target = aircraft(server, 2, teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        aircraft(server, 3, teamIndex: 2, location: new Vector3(200f, 50f, 900f));
        var lists = server.vehicleLoops.lists;
        List<PotentialLock> build(ServerLocalVehicleState attacker) =>
            server.buildPotentialLocks(attacker.id, attacker.teamIndex, attacker.combinedVehicleState.resolveCenter(), Vectors.forward);
        // What a lock says, and whether it reads the target's records as they now stand.
        List<(int, float, Vector3, Vector3, Quaternion, bool)> read(List<PotentialLock> locks) => locks.Select(potential =>
            (potential.vehicleId, potential.distanceToTargetCenter, potential.directionTowardsTargetCenter, potential.targetCenter, potential.targetRotation,
                ReferenceEquals(potential.vehicleState, potential.combinedVehicleState.state)
                && ReferenceEquals(potential.vehicleReliableState, potential.combinedVehicleState.reliableState))).ToList();

        // The target's changes are counted, so a later attacker of the loop reads none of its states unless the count moved.
        Assert.True(target.lockTargetRecordChangesFollowed);
        var combined = target.combinedVehicleState;
        // A wreck, or a target whose state is gone, as the loop starts is passed over by the first attacker, and by a
        // later one without its states read while the count stands.
        if (change.StartsWith("a wreck", StringComparison.Ordinal)) combined.modifyReliableState(state => state.explodedAtTime = 1f);
        var access = (Platform.Tests.Realtime.FakeStateAccess<VehicleState>)combined.stateAccess;
        if (change.StartsWith("gone", StringComparison.Ordinal)) access.exists = false;
        int loop = lists.beginLoop();
        build(first);
        Assert.Equal(change is "a wreck throughout" or "a wreck revived" or "gone throughout" or "gone and back", target.lockTargetPassedOverInLoop(loop));
        switch (change)
        {
            case "a wreck revived": combined.modifyReliableState(state => state.explodedAtTime = null); break;
            case "gone and back":
                // As a server holder comes back: with another state object.
                access.exists = true;
                combined.modifyState(state => state.location = new Vector3(0f, 0f, 500f));
                break;
            case "moved": combined.modifyState(state => state.location = new Vector3(0f, 40f, 700f)); break;
            case "turned": combined.modifyState(state => state.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.2f, 0f)); break;
            case "new reliable state": combined.modifyReliableState(state => state.velocityOverride = null); break;
            case "scripted position":
                combined.modifyReliableState(state => state.positionOverride = new ScriptedPosition { locationOverride = new Vector3(0f, 0f, 1200f) });
                break;
            case "died": combined.modifyReliableState(state => state.explodedAtTime = 1f); break;
        }

        var inLoop = read(build(second));
        lists.vehicleLoop = 0;
        var outside = read(build(second));

        Assert.Equal(outside, inLoop);
        Assert.All(inLoop, seen => Assert.True(seen.Item6));
        Assert.Equal(change is "died" or "a wreck throughout" or "gone throughout" ? [3] : new[] { 2, 3 }, inLoop.Select(seen => seen.Item1).Order());
    }

    /// <summary>
    /// What a list of only the near enemies, or one whose locks are made only when a reader first asks, would answer
    /// otherwise than the whole list made at the turn's start.
    /// </summary>
    public static TheoryData<string> whatTheWholeListAnswers => new() { "a held lock far away", "a tie among a far crowd", "a wreck", "a target dying after the build" };

    [Theory]
    [MemberData(nameof(whatTheWholeListAnswers))]
    public void TheLockWalkReadsEveryEnemyAsTheTurnsStartSawIt(string fixture)
    {
        var (server, attacker) = armedAttacker();
        var combined = attacker.combinedVehicleState;
        // In the vehicles' order: one far straight ahead, a crowd beyond the lock range of 1800 m and farther off the
        // nose, and between them a pair mirrored across the nose (one cosine, a tie). The angles' sort of the whole
        // list, which a tie falls back to, then takes the pair's pivot past its twin: the later of the two comes first.
        var far = aircraft(server, 4, teamIndex: 2, location: new Vector3(0f, 0f, 20000f));
        int crowd = 0;
        void crowdOf(int count)
        {
            for (int i = 0; i < count; i++, crowd++)
            {
                float angle = (10f + 7f * crowd) * MathF.PI / 180f;
                aircraft(server, 100 + crowd, teamIndex: 2, location: 4000f * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)));
            }
        }

        crowdOf(10);
        var ahead = aircraft(server, 2, teamIndex: 2, location: new Vector3(40f, 0f, 800f));
        crowdOf(9);
        aircraft(server, 3, teamIndex: 2, location: new Vector3(-40f, 0f, 800f));
        crowdOf(1);
        if (fixture == "a held lock far away")
        {
            combined.modifyUncontrolledState(state =>
                state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [4] = new() { lockProgress = 0.5f } });
        }

        if (fixture == "a wreck") combined.modifyReliableState(state => state.explodedAtTime = 9f);
        var locks = server.buildPotentialLocks(attacker.id, attacker.teamIndex, combined.resolveCenter(), Vectors.forward);
        Assert.Equal(23, locks.Count);
        Assert.Equal(20000f, locks.Single(potential => potential.vehicleId == far.id).distanceToTargetCenter, 1);
        if (fixture == "a target dying after the build") ahead.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 9.5f);

        int? preferred = fixture is "a wreck" or "a target dying after the build" ? ahead.id : null;
        server.updateMissileLockForVehicle(combined.vehicleInfo, attacker, locks, step, [], new LockAllowance(preferred, false, 1, false));
        var published = combined.uncontrolledState.missileLockStatesByTargetId;
        switch (fixture)
        {
            case "a held lock far away":
                // Far out of range, a held lock decays at the loss rate and stays while above nothing.
                Assert.Equal((0.4f, -1f), (published[4].lockProgress, published[4].changeRate));
                break;
            case "a tie among a far crowd":
            {
                // The extra lock goes to the tie's first as the whole list orders it: the angles' sort of every enemy in
                // the vehicles' order. The near two sorted alone come the other way round, so a near list would lock the other.
                int first = locks.First(potential => potential.vehicleId is 2 or 3).vehicleId;
                Assert.Equal(3, first);
                Assert.True(published[first].changeRate > 0f);
                Assert.Equal(-2f, published[5 - first].changeRate);
                var enemies = server.localVehicleStates.Where(vehicle => vehicle.teamIndex == 2).ToList();
                Assert.Equal(enemies.Count, locks.Count);
                Assert.Equal(first, firstOfTieSortedFrom(enemies.Select(vehicle => locks.Single(potential => potential.vehicleId == vehicle.id))));
                Assert.NotEqual(first, firstOfTieSortedFrom(enemies.Where(vehicle => vehicle.id is 2 or 3).Select(vehicle => locks.Single(potential => potential.vehicleId == vehicle.id))));
                break;
            }
            case "a wreck":
            case "a target dying after the build":
                // A wreck's walk still grows its lock, and a target dead since the build is locked on as the build saw it.
                Assert.True(published[ahead.id].changeRate > 0f);
                Assert.True(published[ahead.id].lockProgress > 0f);
                break;
        }
    }

    /// <summary>The first of the tied pair (2 and 3) once the locks, taken in the given order, are sorted by angle.</summary>
    static int firstOfTieSortedFrom(IEnumerable<PotentialLock> locks)
    {
        var copies = locks.Select(potential => new PotentialLock(potential.vehicleId, potential.attackerAngleToTarget, potential.distanceToTargetCenter,
            potential.directionTowardsTargetCenter, potential.target)).ToList();
        float[] angles = new float[4];
        SkyrendNativeServerRealtimeSimulation.sortByAttackerAngle(copies, ref angles);
        return copies.First(potential => potential.vehicleId is 2 or 3).vehicleId;
    }
}
