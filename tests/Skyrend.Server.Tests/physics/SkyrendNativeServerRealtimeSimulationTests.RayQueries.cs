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

    [Fact]
    public void SceneryOnlyCastsPassOverWhatSitsUnderAVehiclesRootThroughEveryChangeOfTheScene()
    {
        var server = started();
        var spawn = (Vector3 at) => server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), at, Quaternion.Identity, "test", null, 1));
        var vehicle = spawn(new Vector3(0f, 3000f, 0f));
        var other = spawn(new Vector3(0f, 3000f, 500f));
        // The aircraft's fuselage faces the ray 9 m ahead and the wall 29 m ahead; a loose part of no vehicle's 19 m ahead.
        SkyrendSharedRealtimeSimulationTests.vehicleAndWall(vehicle.combinedVehicleState);
        var aircraft = GameObject.Find("aircraft-3")!;
        var fuselage = aircraft.transform.Find("fuselage")!.gameObject;
        var debris = new GameObject("debris");
        var part = SkyrendSharedRealtimeSimulationTests.boxAt("part", new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 2f), debris.transform);
        // Both roots carry bodies, so that their colliders are searched as moving bodies' are.
        aircraft.AddComponent<Rigidbody>().useGravity = false;
        debris.AddComponent<Rigidbody>().useGravity = false;
        int mask = server.serverCollisionLayerMask;
        int outside = Enumerable.Range(0, 32).First(layer => (mask & (1 << layer)) == 0), layerBefore = part.layer;

        // (what changes before the casts, the bullet's hit, the scenery hit): the bullet passes over what sits under a root
        // that carries the vehicle component, the scenery casts over what sits under a vehicle's.
        var steps = new (string change, Action act, string bullet, string scenery)[]
        {
            ("none", () => { }, "part", "part"),
            ("the part hung under the aircraft's root", () => part.transform.SetParent(aircraft.transform, true), "wall", "wall"),
            ("the part hung back under its own root", () => part.transform.SetParent(debris.transform, true), "part", "part"),
            ("the part's layer out of the mask", () => part.layer = outside, "wall", "wall"),
            ("the part's layer back", () => part.layer = layerBefore, "part", "part"),
            ("the part moved out of the path", () => part.transform.position = new Vector3(50f, 0f, 20f), "wall", "wall"),
            ("the aircraft's vehicle component taken off", () => EngineObject.DestroyImmediate(aircraft.GetComponent<VehicleInfoComponent>()), "fuselage", "fuselage"),
            ("a vehicle component put on again with another vehicle's record",
                () => aircraft.AddComponent<VehicleInfoComponent>().combinedVehicleState = other.combinedVehicleState, "wall", "wall"),
            ("the fuselage shed into the scene", () => fuselage.transform.SetParent(null, true), "fuselage", "fuselage"),
            ("the part moved back into the path, before the fuselage", () => part.transform.position = new Vector3(0f, 0f, 5f), "part", "part"),
        };
        var all = new List<RaycastHit>();
        string? bulletCast() => server.cannons.firstSceneryHit(Vector3.Zero, ahead, 100f, out var hit) ? hit.gameObject.name : null;
        foreach (var (change, act, bullet, scenery) in steps)
        {
            act();
            // The bullet's cast comes first after the change and last before the next one, so that what its filter kept
            // from the step before is met; each of the others twice, the second meeting what the first kept.
            string? firstBulletHit = bulletCast();
            // What the bullet's and the scenery-only casts answered before they were filtered in the cast: every hit
            // listed, and those under a vehicle's root passed over afterwards.
            Physics.RaycastAll(Vector3.Zero, ahead, all, 100f, mask);
            string? listed = all.Where(hit => hit.transform.root.GetComponent<VehicleInfoComponent>() == null).Select(hit => hit.gameObject.name).FirstOrDefault();
            var judged = SkyrendSharedRealtimeSimulation.checkEngineCollisionHit(100f, Vector3.Zero, ahead, mask, _ => false);
            string? sceneryHit = SkyrendSharedRealtimeSimulation.checkEngineSceneryHit(100f, Vector3.Zero, ahead, mask)?.gameObject.name;
            string? sceneryAgain = SkyrendSharedRealtimeSimulation.checkEngineSceneryHit(100f, Vector3.Zero, ahead, mask)?.gameObject.name;
            float? distance = SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(100f, Vector3.Zero, ahead, mask,
                SkyrendSharedRealtimeSimulation.noVehicleColliders);
            string? lastBulletHit = bulletCast();
            Assert.True((bullet, scenery, bullet, scenery, scenery, bullet) == (listed, judged?.gameObject.name, firstBulletHit, sceneryHit, sceneryAgain, lastBulletHit),
                $"{change}: listed {listed}, judged {judged?.gameObject.name}, bullet {firstBulletHit} then {lastBulletHit}, scenery {sceneryHit} then {sceneryAgain}");
            Assert.Equal(judged?.distance, distance);
        }
    }
}
