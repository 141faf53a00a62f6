using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// The local match's two hosts in one process, each in its own world: the server's colliders are in the server's
/// physics world only, so the client's cannot touch them, and no layer rule is what keeps them apart.
/// </summary>
public sealed class LocalMatchWorldsTests : LoopbackMatchTestBase
{
    const float probeRadius = 3f;

    static int serverLayers => Layers.GetMask(SkyrendNativeGlobals.serverLayerName, SkyrendNativeGlobals.serverDetachedPartsLayerName);

    static List<Collider> overlapIn(GameWorld world, Vector3 at, int layerMask)
    {
        using var inWorld = world.enter();
        return Physics.OverlapSphere(at, probeRadius, layerMask).ToList();
    }

    [Fact]
    public void AServerVehicleIsHitInTheServersWorldAndNothingOfTheServersIsInTheClientsWorld()
    {
        client.start();
        // The player's aircraft flies with its colliders on both sides: the server's body and the client's own copy.
        framesUntil(() => server.matchState.roundStartedAtSimulationTime.HasValue
                          && server.localVehicleStates.Any(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId == "p1")
                          && client.perspectiveVehicleData is { } perspective
                          && client.vehicleControllerElementsById.TryGetValue(perspective.vehicleId, out var element) && element.didUsePhysicsThisFrame,
            "the player's aircraft flying with its colliders");
        var player = server.localVehicleStates.Single(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId == "p1");
        Vector3 at = player.rigidbody!.transform.position;
        Assert.Same(server.world, player.rigidbody.gameObject.world);

        var inServer = overlapIn(server.world, at, serverLayers);
        Assert.NotEmpty(inServer);
        Assert.All(inServer, collider => Assert.Same(server.world, collider.gameObject.world));

        // At the same place the client's world holds only its own: its copy of the aircraft, never the server's.
        Assert.Empty(overlapIn(client.world, at, serverLayers));
        var inClient = overlapIn(client.world, client.vehicleControllerElementsById[player.combinedVehicleState.id].containerTransform!.position, Physics.AllLayers);
        Assert.NotEmpty(inClient);
        Assert.All(inClient, collider => Assert.Same(client.world, collider.gameObject.world));

        // Nothing but the worlds keeps them apart.
        int serverLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverLayerName);
        int clientLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientLayerName);
        foreach (var world in new[] { server.world, client.world })
        {
            using var inWorld = world.enter();
            Assert.False(Physics.GetIgnoreLayerCollision(serverLayer, clientLayer), world + " has a layer rule between the hosts");
        }
    }
}
