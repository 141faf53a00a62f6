using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The server's ray and sphere-cast queries over the shared queries' scene: a vehicle 10 m ahead, a wall whose face is 29 m ahead.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    static readonly Vector3 ahead = new(0f, 0f, 1f);

    [Fact]
    public void RayQueriesTakeTheNearestAcceptedHitOnTheGivenLayers()
    {
        var server = started();
        var vehicle = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", null, 1));
        SkyrendSharedRealtimeSimulationTests.vehicleAndWall(vehicle.combinedVehicleState);

        var nearest = server.checkRayCollision(100f, Vector3.Zero, ahead, null, null, SkyrendSharedRealtimeSimulation.RayType.Other)!;
        Assert.Same(vehicle.combinedVehicleState, nearest.hitCombinedVehicleState);
        Assert.Equal(9f, nearest.collision.distance, 3);

        var scenery = server.checkRayCollision(100f, Vector3.Zero, ahead, _ => false, null, SkyrendSharedRealtimeSimulation.RayType.Other)!;
        Assert.Equal("wall", scenery.raycastHit.gameObject.name);
        Assert.Null(server.checkRayCollision(100f, Vector3.Zero, ahead, _ => false, sceneObject => sceneObject.name != "wall",
            SkyrendSharedRealtimeSimulation.RayType.Other));
        // A mask without the scene's layer sees nothing.
        Assert.Null(server.checkRayCollision(100f, Vector3.Zero, ahead, 0, null, null, SkyrendSharedRealtimeSimulation.RayType.Other));

        // The sphere cast reaches the wall beside a ray that passes it.
        var beside = new Vector3(11.5f, 0f, 0f);
        Assert.Null(server.checkRayCollision(100f, beside, ahead, null, null, SkyrendSharedRealtimeSimulation.RayType.Other));
        Assert.Equal("wall", server.checkSphereCastRayCollision(100f, beside, ahead, 2f, null, null)!.raycastHit.gameObject.name);
    }

    [Fact]
    public void ClearRaysIgnoreVehiclesAndAHitWithinTheLastMetre()
    {
        var server = started();
        var vehicle = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", null, 1));
        SkyrendSharedRealtimeSimulationTests.vehicleAndWall(vehicle.combinedVehicleState);
        var beside = new Vector3(11.5f, 0f, 0f);

        // (origin, length, sphere radius or 0 for a ray, clear): the wall face is 29 m ahead.
        var cases = new (Vector3 origin, float length, float radius, bool clear)[]
        {
            (Vector3.Zero, 20f, 0f, true), // only the vehicle lies within reach
            (Vector3.Zero, 29.9f, 0f, true), // the wall within the last metre
            (Vector3.Zero, 30.1f, 0f, false),
            (beside, 100f, 0f, true),
            (beside, 100f, 2f, false),
            (Vector3.Zero, 20f, 2f, true),
        };
        foreach (var (origin, length, radius, clear) in cases)
        {
            bool actual = radius > 0f ? server.isSphereCastRayClear(origin, ahead, length, radius) : server.isRayClear(origin, ahead, length);
            Assert.True(clear == actual, $"origin {origin}, length {length}, radius {radius}");
        }
    }
}
