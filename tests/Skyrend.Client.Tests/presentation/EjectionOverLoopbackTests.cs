using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// An ejection the server starts, as the local-match client shows it on a bot's shipped aircraft: the canopy is blown off first and
/// flown by its controller, and the seat, with the pilot in it, follows the server's seat delay later under its own rocket.
/// </summary>
public sealed class EjectionOverLoopbackTests : LoopbackMatchTestBase
{
    [Fact]
    public void TheClientShowsTheCanopyAndThenTheSeatWithThePilotLeavingTheAircraft()
    {
        client.start();
        framesUntil(() => client.hasMatchState && bots().Count == 2 && client.vehicleControllerElementsById.ContainsKey(bots()[0].id),
            "the bots' elements on the client");
        var bot = server.localVehicleStates.Single(vehicle => vehicle.combinedVehicleState.id == bots()[0].id);
        var element = client.vehicleControllerElementsById[bot.combinedVehicleState.id].vehicleElement!;
        VehiclePart partOf(VehiclePartType kind) => element.partElements.Single(part => part.part.partType == kind).part;
        var canopy = partOf(VehiclePartType.Canopy);
        var seat = partOf(VehiclePartType.EjectionSeat);
        var pilot = partOf(VehiclePartType.Pilot);
        Assert.Same(seat.rootTransform, pilot.rootTransform.parent);
        Vector3 awayFromRig(VehiclePart part) =>
            Vector3.Transform(part.rootTransform.position - element.containerTransform.position, Quaternion.Inverse(element.containerTransform.rotation))
            - part.initialPositionRelativeToVehicle;

        using (server.world.enter()) server.beginVehicleEjection(bot);
        framesUntil(() => element.ejectionCanopyControllers.Count == 1, "the canopy's controller");
        var canopyController = element.ejectionCanopyControllers[0];
        Assert.True(canopy.hasBeenRemoved);
        Assert.Same(canopy.rootTransform, canopyController.transform);
        Assert.NotNull(canopyController.rigidbody);
        Assert.Null(canopy.rootTransform.parent);
        // The seat waits for the server's delay: still in the rig, nobody flying it.
        Assert.False(seat.hasBeenRemoved);
        Assert.Empty(element.ejectionSeatControllers);

        framesUntil(() => element.ejectionSeatControllers.Count == 1, "the seat's controller");
        var seatController = element.ejectionSeatControllers[0];
        Assert.True(seat.hasBeenRemoved);
        Assert.Same(seat.rootTransform, seatController.transform);
        Assert.Same(seat.rootSceneObject.GetComponent<Rigidbody>(), seatController.rigidbody);
        Assert.Equal(bot.combinedVehicleState.reliableState.ejectedAtTime, seatController.activatedAtTime);
        Assert.Equal(canopyController, Assert.Single(element.ejectionCanopyControllers));
        // The seat's body weighs its share of the aircraft (0.1 of the kinds' mass weights, 3.24 in all on both shipped aircraft)
        // with the pilot's (none); the pilot rides the seat out.
        Assert.Equal(element.vehicleInfo.vehicleStats.massKg * 0.1f / 3.24f, seatController.rigidbody!.mass, 2);
        Assert.Same(seat.rootTransform, pilot.rootTransform.parent);
        Assert.Null(seat.rootTransform.parent);

        // Both have left the aircraft: the canopy well clear by now, the seat climbing out on its rocket along the aircraft's up.
        float seatStart = awayFromRig(seat).Y;
        framesUntil(() => awayFromRig(seat).Y > seatStart + 1f || element.isDestroyed, "the seat climbing clear of the aircraft");
        Assert.False(element.isDestroyed);
        Assert.True(awayFromRig(canopy).Length() > 1f);
        Assert.True(seatController.rigidbody!.drag >= 0.3f);

        // Their rockets gave them speed of their own along the aircraft's up: the canopy 5 m/s at once and 50 m/s per second for
        // 0.3 s, the seat 70 m/s per second for 0.66 s, less what their drag has taken.
        Vector3 up = Rotations.Rotate(element.containerTransform.rotation, Vectors.up);
        Vector3 aircraftVelocity = element.combinedVehicleState.state.velocity;
        Assert.True(Vector3.Dot(canopyController.rigidbody!.velocity - aircraftVelocity, up) > 2f);
        Assert.True(Vector3.Dot(seatController.rigidbody.velocity - aircraftVelocity, up) > 2f);
    }
}
