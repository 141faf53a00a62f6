using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The vehicle record's flight steps write into an earlier state of theirs only when nobody holds it, and the result
/// is what a new state would be.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Makes one of the holders a record's states can have keep <paramref name="state"/>: the last sent state, a retained
    /// lock's target snapshot, or the record's Lua reference (which holds the current state by itself).
    /// </summary>
    static void holdState(string holder, ServerLocalVehicleState record, ServerSimulationState<VehicleState> access, VehicleState state)
    {
        var combined = record.combinedVehicleState;
        switch (holder)
        {
            case "last sent state":
                access.previousSentState = state;
                break;
            case "retained lock snapshot":
                var snapshot = new PotentialLock.TargetSnapshot(combined, record, state, state.location, Vector3.UnitZ, state.rotation);
                new PotentialLock(combined.id, 10f, 500f, Vector3.UnitZ, snapshot).retain();
                break;
            case "lua":
                Assert.Same(state, record.luaReference.state);
                break;
            default:
                throw new ArgumentException("no such holder: " + holder, nameof(holder));
        }
    }

    /// <summary>A bot's aircraft (a falcon unless named) flying level at 150 m/s, 3 km up, and a way to run its record's flight step.</summary>
    (ServerLocalVehicleState record, ServerSimulationState<VehicleState> access, Action step) flyingRecord(string aircraft = "aircraft-falcon")
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge, aircraft), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        record.combinedVehicleState.modifyAircraftState(state => state.aircraftState!.velocity = new Vector3(0f, 0f, 150f));
        var access = (ServerSimulationState<VehicleState>)record.combinedVehicleState.stateAccess;
        var context = server.simulationStateContext;
        return (record, access, () => access.update(0.02f, context, false, true));
    }

    static byte[] encoded(VehicleState state) => Serialization.serialize(state, false, null);

    // A client beside the server that shows only its replicas (the local match's default) holds none of the server's states.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRecordsThirdFlightStepWritesIntoItsFirstStateWithTheValuesOfANewState(bool besideAClientShowingItsReplicas)
    {
        var (record, access, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        if (besideAClientShowingItsReplicas) record.serverRealtimeSimulation.joinCombinedClient(new IdleCombinedClient(showsServerStates: false));
        var spawned = combined.state;
        step();
        var first = combined.state;
        var firstAircraft = first.aircraftState;
        step();
        var second = combined.state;
        var expected = (VehicleState)second.simulate(combined.id, record.serverRealtimeSimulation.simulationStateContext, 0.02f, 0f,
            SimulationMode.ServerSideUpdate, true, null, null);

        step();
        Assert.Same(first, combined.state);
        Assert.Same(firstAircraft, first.aircraftState);
        Assert.Equal(encoded(expected), encoded(first));
        // The set-up's copy (its aircraft changed) was replaced by the first step: the second wrote into it, with an
        // aircraft state of its own, since a copy's aircraft state is never written again.
        Assert.Same(spawned, second);
        Assert.NotSame(second.aircraftState, first.aircraftState);

        // The last sent state waits as a spare until the next send frees it.
        step();
        Assert.Same(second, combined.state);
        access.previousSentState = second;
        step();
        step();
        Assert.NotSame(second, combined.state);
        access.previousSentState = combined.state;
        step();
        Assert.Same(second, combined.state);
    }

    // A bot reads its target's flight state in the turn it chose the target: the locks it keeps as its current
    // target and in its history keep their own values, but leave the target's states to be written again.
    [Fact]
    public void TheLocksABotKeepsOfItsTargetLeaveTheTargetsStatesToBeWrittenAgain()
    {
        var (record, _, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        step();
        var first = combined.state;
        var (seenAt, velocityThen) = (first.location, first.velocity);
        var snapshot = new PotentialLock.TargetSnapshot(combined, record, first, seenAt, Vector3.UnitZ, first.rotation);
        var chosen = new PotentialLock(combined.id, 10f, 500f, Vector3.UnitZ, snapshot);
        var memory = new AiState { currentTarget = chosen };
        memory.addTargetSnapshot(chosen, 1f);

        step();
        step();

        Assert.Same(first, combined.state);
        Assert.True(chosen.isRetained && snapshot.isRetained);
        Assert.Equal((combined.id, 500f, seenAt), (chosen.vehicleId, chosen.distanceToTargetCenter, chosen.targetCenter));
        Assert.Equal(velocityThen, memory.targetSnapshotHistory[0].velocity);
    }

    // Each holder takes the state of the record's first flight step, or a copy made to change it (a bot's controls, a
    // cannon's ammunition); however many steps and copies follow, that object is not written again. Unheld, both are.
    [Theory]
    [InlineData("nobody", false)]
    [InlineData("last sent state", false)]
    [InlineData("retained lock snapshot", false)]
    [InlineData("lua", false)]
    [InlineData("client of the same process showing the server's states", false)]
    [InlineData("nobody", true)]
    [InlineData("last sent state", true)]
    [InlineData("retained lock snapshot", true)]
    [InlineData("lua", true)]
    [InlineData("client of the same process showing the server's states", true)]
    public void AStateSomeoneHoldsKeepsItsValuesThroughTheRecordsLaterStepsAndCopies(string holder, bool heldIsACopy)
    {
        var (record, access, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        // Every step's state is changed once through a copy, as a bot's controls are.
        void stepAndChange(float fuel)
        {
            step();
            combined.modifyState(fuel, static (state, value) => state.fuelPercent = value);
        }

        stepAndChange(0.9f);
        step();
        var stepped = combined.state;
        if (heldIsACopy) combined.modifyState(0.5f, static (state, value) => state.fuelPercent = value);
        var held = combined.state;
        // No spare with an aircraft state of its own waited: the copy shares the stepped state's.
        Assert.Same(stepped.aircraftState, held.aircraftState);
        var besideClient = new IdleCombinedClient();
        try
        {
            switch (holder)
            {
                case "nobody":
                    break;
                case "last sent state" or "retained lock snapshot" or "lua":
                    holdState(holder, record, access, held);
                    break;
                case "client of the same process showing the server's states":
                    record.serverRealtimeSimulation.joinCombinedClient(besideClient);
                    break;
            }

            byte[] before = encoded(held);
            // Replaced by another copy before the step is over, as well as by the steps after.
            combined.modifyState(0.45f, static (state, value) => state.fuelPercent = value);
            var heldAircraft = held.aircraftState;
            var aircraftValues = Serialization.serialize(heldAircraft!, false, null);
            bool writtenAgain = false;
            for (int i = 0; i < 6; i++)
            {
                step();
                writtenAgain |= ReferenceEquals(held, combined.state);
                // A shared aircraft state is never written again.
                if (heldIsACopy) Assert.NotSame(heldAircraft, combined.state.aircraftState);
                combined.modifyState(0.8f - 0.1f * i, static (state, value) => state.fuelPercent = value);
                writtenAgain |= ReferenceEquals(held, combined.state);
            }

            Assert.Equal(holder == "nobody", writtenAgain);
            if (holder != "nobody") Assert.Equal(before, encoded(held));
            if (heldIsACopy) Assert.Equal(aircraftValues, Serialization.serialize(heldAircraft!, false, null));
        }
        finally
        {
            record.serverRealtimeSimulation.leaveCombinedClient(besideClient);
        }
    }

    // Whatever read a state in the step a copy replaced it in may still read it in that step: the states replaced by
    // copies (and the copies replaced by later ones) become spares only at the next step.
    [Fact]
    public void The_copies_of_one_step_are_never_made_in_a_state_that_was_current_in_that_step()
    {
        var (record, _, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        var currentThisStep = new List<VehicleState>();
        bool anyReused = false;
        var earlier = new HashSet<VehicleState>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 6; i++)
        {
            step();
            currentThisStep.Clear();
            currentThisStep.Add(combined.state);
            for (int copy = 0; copy < 3; copy++)
            {
                combined.modifyState(0.1f * copy, static (state, value) => state.fuelPercent = value);
                Assert.DoesNotContain(combined.state, currentThisStep);
                anyReused |= earlier.Contains(combined.state);
                currentThisStep.Add(combined.state);
            }

            foreach (var state in currentThisStep) earlier.Add(state);
        }

        Assert.True(anyReused);
    }

    static IEnumerable<System.Reflection.FieldInfo> instanceFields(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                              | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                yield return field;
        }
    }

    // A copy made in an earlier state holds what a new copy would, field by field (later fields too, by reflection):
    // nested records shared as a copy shares them, nothing of the earlier state's own life left.
    [Fact]
    public void A_copy_made_in_an_earlier_state_holds_every_field_a_new_copy_would()
    {
        var (record, _, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        var server = record.serverRealtimeSimulation;
        var seen = new HashSet<VehicleState>(ReferenceEqualityComparer.Instance);
        // (the change, what the same change does to a new copy)
        var kinds = new (string name, Action change, Action<VehicleState> expected)[]
        {
            ("a change with an argument", () => combined.modifyState(0.25f, static (state, value) => state.fuelPercent = value),
                state => state.fuelPercent = 0.25f),
            ("a change by closure", () => combined.modifyState(state => state.afterburnerPercent = 0.75f), state => state.afterburnerPercent = 0.75f),
            ("a charge to the core", () => server.applyCoreDamage(record, 1, null, new List<VehiclePartDamageReport>(), false, 0f), _ => { }),
        };
        int reused = 0, ownAircraft = 0;
        for (int round = 0; round < 4; round++)
        {
            foreach (var (name, change, expectedChange) in kinds)
            {
                // A step without a change leaves a spare with an aircraft state of its own, which a copy may take.
                if (round % 2 == 1) step();
                step();
                // Past the step's read-back (none here, outside a scene), its state counts as seen and a charge copies it.
                server.updateLocalVehicleStates(0.02f);
                var stepped = combined.state;
                seen.Add(stepped);
                // Fields an earlier life set that the current state does not have.
                combined.state.controlsDamagedRemainingSeconds = 0f;
                var expected = combined.state.copy();
                expectedChange(expected);
                change();
                var made = combined.state;
                Assert.NotSame(stepped, made);
                if (seen.Contains(made)) reused++;
                seen.Add(made);
                assertHoldsWhatANewCopyWould(expected, made, $"{name}, round {round}");
                if (!ReferenceEquals(made.aircraftState, expected.aircraftState)) ownAircraft++;

                // Leave a mark in this life that a later copy must not carry.
                made.controlsDamagedRemainingSeconds = 3f + round;
            }
        }

        Assert.True(reused >= 6, $"{reused} copies made in earlier states");
        Assert.True(ownAircraft >= 3, $"{ownAircraft} copies with an aircraft state of their own");
    }

    /// <summary>
    /// Every field of <paramref name="made"/> as in <paramref name="expected"/>, a new copy: the same value, the same
    /// nested record, but for an aircraft state of the copy's own, which holds the same values as the shared one would.
    /// </summary>
    static void assertHoldsWhatANewCopyWould(VehicleState expected, VehicleState made, string label)
    {
        foreach (var field in instanceFields(typeof(VehicleState)))
        {
            object? want = field.GetValue(expected), got = field.GetValue(made);
            if (field.Name == nameof(VehicleState.aircraftState) && want != null && got != null && !ReferenceEquals(want, got))
            {
                foreach (var aircraftField in instanceFields(typeof(AircraftState)))
                {
                    object? wantValue = aircraftField.GetValue(want), gotValue = aircraftField.GetValue(got);
                    Assert.True(aircraftField.FieldType.IsValueType ? Equals(wantValue, gotValue) : ReferenceEquals(wantValue, gotValue),
                        $"{label}: aircraft {aircraftField.Name} is {gotValue}, a new copy's {wantValue}");
                }

                continue;
            }

            bool same = field.FieldType.IsValueType ? Equals(want, got) : ReferenceEquals(want, got);
            Assert.True(same, $"{label}: {field.Name} is {got}, a new copy's {want}");
        }
    }

    // A copy with an aircraft state of its own goes out as a copy sharing it would: the diff against the last sent
    // state tells nested records by identity, so a copy whose last sent state has the current aircraft state shares it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_made_in_an_earlier_state_is_sent_in_the_bytes_of_a_new_copy(bool lastSentHasTheCurrentAircraftState)
    {
        var (record, access, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        int ownAircraft = 0;
        for (int i = 0; i < 8; i++)
        {
            step();
            // Every other step without a change, so that states with aircraft states of their own wait as spares.
            if (i % 2 == 0) continue;
            var current = combined.state;
            access.previousSentState = lastSentHasTheCurrentAircraftState ? current : combined.state.copy();
            if (!lastSentHasTheCurrentAircraftState) ((VehicleState)access.previousSentState).aircraftState = current.aircraftState!.copy();
            var sent = access.previousSentState;
            var expected = current.copy();
            expected.fuelPercent = 0.1f * i;
            combined.modifyState(0.1f * i, static (state, value) => state.fuelPercent = value);
            var made = combined.state;
            Assert.NotSame(current, made);
            assertHoldsWhatANewCopyWould(expected, made, $"step {i}");
            if (!ReferenceEquals(made.aircraftState, current.aircraftState)) ownAircraft++;
            Assert.Equal(Serialization.serialize_diff(sent, expected, false, null), Serialization.serialize_diff(sent, made, false, null));
        }

        Assert.Equal(lastSentHasTheCurrentAircraftState, ownAircraft == 0);
    }
}

/// <summary>A client beside the server that does nothing around its physics advance, showing the server's own states or its replicas.</summary>
sealed class IdleCombinedClient(bool showsServerStates = true) : ICombinedClient
{
    public bool mayShowServerStates => showsServerStates;
    public void stepPhysics(float deltaTimeSeconds) { }
    public void leaveCombinedServer(ICombinedServer server) { }
}
