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

    /// <summary>A bot's falcon flying level at 150 m/s, 3 km up, and a way to run its record's flight step.</summary>
    (ServerLocalVehicleState record, ServerSimulationState<VehicleState> access, Action step) flyingRecord()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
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
        Assert.NotSame(spawned, second);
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

    // Each holder takes the state of the record's first flight step (or, for "replaced", the copy that replaced it);
    // however many steps follow, that object is not written again.
    [Theory]
    [InlineData("last sent state")]
    [InlineData("retained lock snapshot")]
    [InlineData("lua")]
    [InlineData("client of the same process showing the server's states")]
    [InlineData("replaced by a copy")]
    public void AStateSomeoneHoldsKeepsItsValuesThroughTheRecordsLaterSteps(string holder)
    {
        var (record, access, step) = flyingRecord();
        var combined = record.combinedVehicleState;
        step();
        var held = combined.state;
        VehicleState? replaced = null;
        var besideClient = new IdleCombinedClient();
        try
        {
            switch (holder)
            {
                case "last sent state" or "retained lock snapshot" or "lua":
                    holdState(holder, record, access, held);
                    break;
                case "client of the same process showing the server's states":
                    record.serverRealtimeSimulation.joinCombinedClient(besideClient);
                    break;
                case "replaced by a copy":
                    // The copy shares the first state's aircraft state: the first state is written again, that aircraft state never.
                    combined.modifyState(state => state.fuelPercent = 0.5f);
                    replaced = held;
                    held = combined.state;
                    break;
            }

            byte[] before = encoded(held);
            var heldAircraft = held.aircraftState;
            bool replacedWrittenAgain = false;
            for (int i = 0; i < 5; i++)
            {
                step();
                Assert.NotSame(held, combined.state);
                Assert.NotSame(heldAircraft, combined.state.aircraftState);
                replacedWrittenAgain |= ReferenceEquals(replaced, combined.state);
            }
            Assert.Equal(before, encoded(held));
            Assert.Equal(replaced != null, replacedWrittenAgain);
        }
        finally
        {
            record.serverRealtimeSimulation.leaveCombinedClient(besideClient);
        }
    }
}

/// <summary>A client beside the server that does nothing around its physics advance, showing the server's own states or its replicas.</summary>
sealed class IdleCombinedClient(bool showsServerStates = true) : ICombinedClient
{
    public bool mayShowServerStates => showsServerStates;
    public void stepPhysics(float deltaTimeSeconds) { }
    public void leaveCombinedServer(ICombinedServer server) { }
}
