/*
 * Checks how the server's physics step carries positions over to the next step. A vehicle and a
 * missile are moved, then updatePreviousStatesAfterCollisionChecks stores where they now are. The
 * vehicle is remembered by its centre, the missile by its location.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The server's physics step over records of the shipped default loadout: remembered positions and collision damage.</summary>
public sealed class ServerPhysicsStepTests : SharedSimulationTestBase
{
    [Fact]
    public void TheStepRemembersEachCentreAndMissileLocationInNewRecords()
    {
        var server = defaultServerSimulation;
        var vehicle = serverVehicle(server, 1, location: new Vector3(10f, 500f, 0f), rotation: Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f));
        var missile = new ServerLocalMissileState(missileAimedAt(server.skyrendSharedSimulation, 100, 1), server);
        server.localMissileStates.Add(missile);
        // Holding the old records lets the end of the test show that they were replaced and not
        // overwritten.
        var missileBefore = missile.previousMissileState;
        var vehicleBefore = vehicle.previousVehicleState;

        vehicle.combinedVehicleState.modifyState(state => state.location = new Vector3(40f, 520f, 7f));
        // The missile's state is changed by returning a modified copy, whereas the vehicle's
        // callback above assigns in place.
        missile.combinedMissileState.stateAccess.modifyState(state =>
        {
            var moved = state.copy();
            moved.location = new Vector3(-3f, 200f, 90f);
            return moved;
        });
        server.updatePreviousStatesAfterCollisionChecks();

        Assert.Equal(vehicle.combinedVehicleState.resolveCenter(), vehicle.previousVehicleState.center);
        Assert.Equal(new Vector3(-3f, 200f, 90f), missile.previousMissileState.location);
        Assert.NotSame(missileBefore, missile.previousMissileState);
        Assert.NotSame(vehicleBefore, vehicle.previousVehicleState);
        // The earlier record keeps the zero location it had, so code still holding it does not see
        // the position jump.
        Assert.Equal(Vector3.Zero, missileBefore.location);
    }
}
