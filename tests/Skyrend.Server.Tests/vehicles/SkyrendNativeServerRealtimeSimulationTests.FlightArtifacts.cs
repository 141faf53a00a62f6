using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The report of each flight step: rewritten while only the vehicle's record holds it, new for anyone else.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void TheRecordsFlightReportIsRewrittenEachStepAndOneHandedElsewhereKeepsItsValues()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        var combined = record.combinedVehicleState;
        combined.modifyState(state => state.aircraftState!.velocity = new Vector3(0f, 0f, 150f));
        var access = (ServerSimulationState<VehicleState>)combined.stateAccess;
        var context = server.simulationStateContext;

        access.update(0.02f, context, false, true);
        var held = combined.stateArtifact!;
        Assert.NotSame(VehicleStateArtifact.defaultArtifact, held);
        Vector3 velocityBeforeSecondStep = combined.state.velocity;
        access.update(0.01f, context, false, true);
        Assert.Same(held, combined.stateArtifact);
        Assert.Equal(0.01f, held.deltaTimeSeconds);
        Assert.Equal(velocityBeforeSecondStep, held.previousVelocity);
        Assert.Equal(combined.state.velocity, held.newVelocity);

        // A caller with a sink of its own gets a report of its own, which the record's later steps leave alone.
        VehicleStateArtifact kept = null!;
        combined.state.simulate(combined.id, context, 0.005f, 0f, SimulationMode.ServerSideUpdate, true, null, a => kept = (VehicleStateArtifact)a);
        Assert.NotSame(held, kept);
        Assert.Same(held, combined.stateArtifact);
        access.update(0.02f, context, false, true);
        Assert.Equal(0.005f, kept.deltaTimeSeconds);
        Assert.Equal(0.02f, held.deltaTimeSeconds);

        // A report the record took from elsewhere is replaced, not written into.
        var foreign = new VehicleStateArtifact { deltaTimeSeconds = 7f };
        access.provideArtifact(foreign);
        access.update(0.02f, context, false, true);
        Assert.Equal(7f, foreign.deltaTimeSeconds);
        Assert.NotSame(foreign, combined.stateArtifact);
    }
}
