using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A turret has no flight model and no aircraft state: its record's steps write into an earlier state of its own as an
/// aircraft's do, and never into one somebody holds.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    // "nobody" shows the reuse itself: the third step writes into the first state, with the bytes of a new step. Every
    // other holder takes the first state; however many steps follow, that object is not current again.
    [Theory]
    [InlineData("nobody")]
    [InlineData("last sent state")]
    [InlineData("retained lock snapshot")]
    [InlineData("lua")]
    public void ATurretsStepsWriteIntoAnEarlierStateOnlyWhenNobodyHoldsIt(string holder)
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge, "turret:sam-ram"), new List<EquippedModInfo>(),
            new Vector3(0f, 2000f, 0f), Quaternion.Identity, "test", null, 1)
        {
            forcePreTakeOff = true,
        });
        var combined = record.combinedVehicleState;
        Assert.Null(combined.state.aircraftState);
        var access = (ServerSimulationState<VehicleState>)combined.stateAccess;
        var context = server.simulationStateContext;
        void step() => access.update(0.02f, context, false, true);

        step();
        var first = combined.state;
        if (holder != "nobody") holdState(holder, record, access, first);

        step();
        var second = combined.state;
        Assert.NotSame(first, second);
        if (holder == "nobody")
        {
            var expected = (VehicleState)second.simulate(combined.id, context, 0.02f, 0f, SimulationMode.ServerSideUpdate, true, null, null);
            step();
            Assert.Same(first, combined.state);
            Assert.Equal(encoded(expected), encoded(first));
            return;
        }

        byte[] before = encoded(first);
        for (int i = 0; i < 5; i++)
        {
            step();
            Assert.NotSame(first, combined.state);
        }
        Assert.Equal(before, encoded(first));
    }
}
