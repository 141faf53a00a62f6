/*
 * Exercises the ray and sphere casts of the shared simulation and the locators, water height,
 * ground height and bounds it reads from a scene. Most cast tests place vehicle 3 with its front 9
 * m ahead of the origin and a wall at 29 m, then vary length and vehicle filter so that either,
 * both or neither can be hit. The full cast, which returns a CollisionResult, is the reference:
 * the cheaper casts for a hit, a distance or scenery must agree with it. The locator tests call
 * findSceneLocators after placing objects or loading the map, because the centre, water height and
 * radius are taken from the scene at that call.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>World queries and casts of the shared simulation over a small scene built by the test.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    /// <summary>
    /// A vehicle filter returns true for a vehicle that may be hit. It decides which hit is
    /// accepted, not which are recorded: with vehicle 3 excluded the wall becomes the hit, yet the
    /// fuselage still heads raycastHits.
    /// </summary>
    [Fact]
    public void ARaySkipsAFilteredOutVehicleAndListsEveryHit()
    {
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').usesSimpleMovement = true");
        var vehicle = spawn(shared, 3).combined;
        vehicleAndWall(vehicle);
        var forward = new Vector3(0f, 0f, 1f);

        var nearest = SkyrendSharedRealtimeSimulation.checkEngineCollision(100f, Vector3.Zero, forward)!;
        Assert.Same(vehicle, nearest.hitCombinedVehicleState);
        Assert.Equal(9f, nearest.collision.distance, 3);
        Assert.Equal(SurfaceType.Aircraft, nearest.getSurfaceType());
        // Swapping the vehicle on the finished result changes the answer, so the surface type is
        // worked out from the vehicle when asked and not stored by the cast. The kestrel counts as
        // a ground vehicle because of the script above.
        nearest.hitCombinedVehicleState = spawn(shared, 4, "aircraft-kestrel").combined;
        Assert.Equal(SurfaceType.GroundVehicle, nearest.getSurfaceType());

        var past = SkyrendSharedRealtimeSimulation.checkEngineCollision(100f, Vector3.Zero, forward, vehicleFilter: v => v.id != 3)!;
        Assert.Null(past.hitCombinedVehicleState);
        Assert.Equal("wall", past.raycastHit.gameObject.name);
        Assert.Equal(["fuselage", "wall"], past.raycastHits.Select(hit => hit.gameObject.name));
        Assert.Equal(SurfaceType.Water, past.getSurfaceType());

        // Both candidates are refused here, one by each filter, and the result is null. The next
        // cast has no filter but is only 5 m long and ends before the vehicle.
        Assert.Null(SkyrendSharedRealtimeSimulation.checkEngineCollision(100f, Vector3.Zero, forward,
            vehicleFilter: _ => false, sceneObjectFilter: sceneObject => sceneObject.name != "wall"));
        Assert.Null(SkyrendSharedRealtimeSimulation.checkEngineCollision(5f, Vector3.Zero, forward));
    }

    /// <summary>
    /// The post is 1 m wide around x = 2.5, so it spans 2 to 3. A ray along x = 0 misses it, while
    /// a sphere of radius 3 on the same line overlaps it.
    /// </summary>
    [Fact]
    public void ASphereCastHitsWhatARayPassesBy()
    {
        simulation();
        boxAt("post", new Vector3(2.5f, 0f, 20f), new Vector3(1f, 1f, 1f));
        var forward = new Vector3(0f, 0f, 1f);
        Assert.Null(SkyrendSharedRealtimeSimulation.checkEngineCollision(100f, Vector3.Zero, forward));
        var swept = SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(100f, 3f, Vector3.Zero, forward, Physics.DefaultRaycastLayers)!;
        Assert.Equal("post", swept.raycastHit.gameObject.name);
        Assert.Equal(SurfaceType.Dirt, swept.getSurfaceType());
    }

    // The hit cast leaves filtered vehicles out before any shape test; the hit it hands back must be the full cast's
    // accepted hit to the bit (the spawn height is read from its point), and none where the full cast accepts none.
    [Fact]
    public void TheHitCastHandsBackTheFilteredCastsOwnHit()
    {
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').usesSimpleMovement = true");
        vehicleAndWall(spawn(shared, 3).combined);
        int layers = Physics.DefaultRaycastLayers;
        // Straight ahead, slightly tilted so that the hit points are not round numbers, and
        // backwards, where nothing stands.
        foreach (var direction in new[] { new Vector3(0f, 0f, 1f), Vector3.Normalize(new Vector3(0.02f, -0.01f, 1f)), new Vector3(0f, 0f, -1f) })
        {
            // 5 m reaches nothing, 9.5 m only the vehicle, 29.1 m just gets to the wall, also on
            // the tilted ray, and 100 m passes both.
            foreach (float length in new[] { 5f, 9.5f, 29.1f, 100f })
            {
                foreach (Func<CombinedVehicleState, bool>? filter in new Func<CombinedVehicleState, bool>?[] { null, _ => false, v => v.id == 3, v => v.id != 3 })
                {
                    var full = SkyrendSharedRealtimeSimulation.checkEngineCollision(length, Vector3.Zero, direction, layers, vehicleFilter: filter);
                    RaycastHit? hit = SkyrendSharedRealtimeSimulation.checkEngineCollisionHit(length, Vector3.Zero, direction, layers, filter);
                    // Agreement on whether there is a hit comes first, since the fields below can
                    // only be read when both casts have one.
                    Assert.Equal(full == null, hit == null);
                    if (full == null) continue;
                    var expected = full.raycastHit;
                    // The comparison is exact, without a tolerance, because a height read from a
                    // point that differed in its last bits would differ as well.
                    Assert.True(expected.collider == hit!.Value.collider && expected.point == hit.Value.point && expected.normal == hit.Value.normal
                                && expected.distance == hit.Value.distance, $"{direction} for {length}: {expected.point} against {hit.Value.point}");
                }
            }
        }

        // The loop compares the casts only with each other, so this pins one known outcome: with
        // the vehicle filtered out, the wall is hit.
        Assert.Equal("wall", SkyrendSharedRealtimeSimulation.checkEngineCollisionHit(100f, Vector3.Zero, new Vector3(0f, 0f, 1f), layers, _ => false)!.Value.collider.name);
    }

    /// <summary>
    /// Covers the casts that return only a distance, or only whether scenery is touched. A null
    /// distance stands for no hit, so comparing nullable values checks the presence of a hit and
    /// its distance at once.
    /// </summary>
    [Fact]
    public void DistanceCastsAnswerAsTheFilteredCastsTheyStandFor()
    {
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').usesSimpleMovement = true");
        vehicleAndWall(spawn(shared, 3).combined);
        var forward = new Vector3(0f, 0f, 1f);
        int layers = Physics.DefaultRaycastLayers;

        // Rays of every length up to past the wall, and spheres around points before, beside and at the vehicle and wall.
        foreach (float length in new[] { 5f, 9.5f, 28.9f, 29.1f, 100f })
        {
            foreach (Func<CombinedVehicleState, bool>? filter in new Func<CombinedVehicleState, bool>?[] { null, _ => false, v => v.id == 3, v => v.id != 3 })
            {
                var full = SkyrendSharedRealtimeSimulation.checkEngineCollision(length, Vector3.Zero, forward, layers, vehicleFilter: filter);
                Assert.Equal(full?.collision.distance, SkyrendSharedRealtimeSimulation.checkEngineCollisionDistance(length, Vector3.Zero, forward, layers, filter));
                var swept = SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(length, 0.5f, Vector3.Zero, forward, layers, vehicleFilter: filter);
                Assert.Equal(swept?.collision.distance,
                    SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionDistance(length, 0.5f, Vector3.Zero, forward, layers, filter));
            }
        }

        Assert.Equal(29f, SkyrendSharedRealtimeSimulation.checkEngineCollisionDistance(100f, Vector3.Zero, forward, layers, _ => false)!.Value, 3);
        Assert.Equal(9f, SkyrendSharedRealtimeSimulation.checkEngineCollisionDistance(100f, Vector3.Zero, forward, layers, null)!.Value, 3);
        // A cast of length 0 is an overlap test at the centre, so the direction is a mere
        // placeholder. The spheres touch nothing, the vehicle but not the wall (0 + 25 stays short
        // of 29), the vehicle alone (10 − 2 = 8, before its front at 9), and the wall (25 + 4.5 =
        // 29.5).
        foreach (var (center, radius) in new[] { (Vector3.Zero, 5f), (Vector3.Zero, 25f), (new Vector3(0f, 0f, 10f), 2f), (new Vector3(0f, 0f, 25f), 4.5f) })
        {
            // Scenery means whatever is not a vehicle, so the full cast matches it when its filter
            // refuses every vehicle.
            bool full = SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(0f, radius, center, -Vectors.up, layers, vehicleFilter: _ => false) != null;
            Assert.Equal(full, SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionWithScenery(0f, radius, center, -Vectors.up, layers));
        }

        Assert.True(SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionWithScenery(0f, 4.5f, new Vector3(0f, 0f, 25f), -Vectors.up, layers));
        // This sphere does overlap the vehicle, so false shows that vehicles are left out and not
        // merely missed.
        Assert.False(SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionWithScenery(0f, 2f, new Vector3(0f, 0f, 10f), -Vectors.up, layers));
    }

    // The hit as (distance, id of the vehicle hit or none, id of that vehicle's carrier or none); no distance is no hit.
    [Fact]
    public void ABundleOfCastsWithKeptColliderFiltersAnswersAsTheVehicleFilteredCasts()
    {
        var shared = simulation("require('apps.skyrend.shared.SkyrendEquipmentContent').configById('aircraft-kestrel').usesSimpleMovement = true");
        vehicleAndWall(spawn(shared, 3).combined);
        var forward = new Vector3(0f, 0f, 1f);
        int layers = Physics.DefaultRaycastLayers;
        Func<CombinedVehicleState, bool>[] vehicleFilters = [_ => false, v => v.id == 3, v => v.id != 3];
        // The expected answers are taken before the bundle is opened, so nothing kept by a bundle
        // can influence them.
        var expected = new List<(float? ray, float? sphere)>();
        foreach (float length in new[] { 9.5f, 100f })
        {
            foreach (var filter in vehicleFilters)
            {
                expected.Add((SkyrendSharedRealtimeSimulation.checkEngineCollisionDistance(length, Vector3.Zero, forward, layers, filter),
                    SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionDistance(length, 0.5f, Vector3.Zero, forward, layers, filter)));
            }
        }

        // Each kept filter is cast twice in a row and then the next one, all in one bundle: a bundle that took one
        // filter's judgements for another's would see the vehicle where it may not, or miss it where it may.
        Predicate<Collider>[] colliderFilters = vehicleFilters.Select(SkyrendSharedRealtimeSimulation.colliderFilterOf).ToArray();
        var bundled = new List<(float? ray, float? sphere)>();
        Physics.beginQueryBundle();
        try
        {
            foreach (float length in new[] { 9.5f, 100f })
            {
                foreach (var filter in colliderFilters)
                {
                    float? ray = SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(length, Vector3.Zero, forward, layers, filter);
                    // The repeated cast must give the same distance even if it is answered from
                    // what the first one left behind.
                    Assert.Equal(ray, SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(length, Vector3.Zero, forward, layers, filter));
                    bundled.Add((ray, SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionDistanceFiltered(length, 0.5f, Vector3.Zero, forward, layers, filter)));
                }
            }
        }
        finally
        {
            // Closing in a finally block keeps a failed assertion from leaving the bundle open for
            // tests that run later.
            Physics.endQueryBundle();
        }

        Assert.Equal(expected, bundled);
        // The vehicle's front is 9 m ahead and the wall's 29 m.
        Assert.Equal([null, 9f, null, 29f, 9f, 29f], expected.Select(e => round(e.ray)));
        static float? round(float? metres) => metres is { } m ? MathF.Round(m, 3) : null;
    }

    /// <summary>
    /// The target is vehicle 8, its carrier is vehicle 2, and the target is 400 m away. A hit
    /// blocks only if it belongs to none of target, carrier and carried vehicle and lies more than
    /// 250 m before the target: 400 − 250 = 150, so 149 blocks and 150 does not.
    /// </summary>
    public static TheoryData<string, float?, int?, int?, bool> lineOfSightCases => new()
    {
        { "nothing hit", null, null, null, false },
        { "the target itself", 10f, 8, null, false },
        { "a vehicle the target carries", 10f, 11, 8, false },
        { "the target's carrier", 10f, 2, null, false },
        { "another vehicle well before the target", 10f, 5, null, true },
        { "scenery well before the target", 149f, null, null, true },
        { "scenery in the last 250 m", 150f, null, null, false },
    };

    [Theory]
    [MemberData(nameof(lineOfSightCases))]
    public void LineOfSight(string why, float? distance, int? vehicleId, int? carrierId, bool blocks)
    {
        var shared = simulation();
        // The carrier has to be spawned first because the hit vehicle is attached to it as its
        // parent.
        var carrier = carrierId is { } c ? spawn(shared, c) : null;
        CollisionResult? result = distance is { } d
            ? new CollisionResult
            {
                collision = new CollisionInfo(Vector3.Zero, Vector3.UnitY, d),
                hitCombinedVehicleState = vehicleId is { } v ? spawn(shared, v, parent: carrier).combined : null,
            }
            : null;
        // For the row with nothing hit the result is null, and the method is called on that null
        // and must answer false.
        Assert.True(blocks == result.isBlockingLineOfSightToTarget(8, 2, 400f), why);
    }

    /// <summary>
    /// Starts from a scene without locators, which gives the origin as centre and noWaterHeight,
    /// then adds them and looks again. The playable radius is the smaller of the map's own and the
    /// game mode's limit.
    /// </summary>
    [Fact]
    public void TheSceneGivesTheMapCentreAndTheWater()
    {
        var shared = simulation();
        shared.findSceneLocators();
        Assert.Equal((Vector3.Zero, SkyrendSharedRealtimeSimulation.noWaterHeight), (shared.mapCenter, shared.waterCollisionSimulationHeight));
        Assert.Equal(MathF.Min(shared.mapConfig.playableBoundsRadius, shared.gameModeConfig.maxPlayableBoundsRadius), shared.playableMapBoundsRadius);

        var center = new GameObject("map-center");
        center.transform.position = new Vector3(300f, 50f, 400f);
        center.transform.rotation = Rotations.Euler(0f, 90f, 0f);
        // The shipped map names its water "ocean_plane"; this name differs in case, separator and
        // suffix and must still be recognised. Its height above the origin becomes the water
        // height.
        var water = new GameObject("Ocean-Plane (2)");
        water.transform.localPosition = new Vector3(0f, 3f, 0f);
        shared.findSceneLocators();
        Assert.Equal(new Vector3(300f, 50f, 400f), shared.mapCenter);
        Assert.Equal(3f, shared.waterCollisionSimulationHeight);
        // An unknown locator name falls back to the object called "map-center".
        Assert.Same(center, SkyrendSharedRealtimeSimulation.getMapCenterTransform("no-such-locator"));
        // Nothing solid lies below the point yet, so the water at 3 is the ground. The island
        // added next is 20 m high around y = 10, its top at 20 lies above the water, and the
        // distance down from 100 is 80.
        Assert.Equal(3f, shared.getGroundHeightAtLocation(new Vector3(0f, 100f, 0f)));
        boxAt("island", new Vector3(0f, 10f, 0f), new Vector3(50f, 20f, 50f));
        Assert.Equal(20f, shared.getGroundHeightAtLocation(new Vector3(0f, 100f, 0f)), 3);
        Assert.Equal(80f, shared.getNearGroundDistanceAtLocation(new Vector3(0f, 100f, 0f), new Vector3(0f, -1f, 0f))!.Value, 3);
        // Looking upwards there is nothing to meet, and the answer is null, not a distance to the
        // water.
        Assert.Null(shared.getNearGroundDistanceAtLocation(new Vector3(0f, 100f, 0f), new Vector3(0f, 1f, 0f)));
    }

    /// <summary>
    /// The object comes back through Lua as the same reference, and no simulation has to be created
    /// by the test for that.
    /// </summary>
    [Fact]
    public void LuaFindsTheMapCentreThroughTheHelper()
    {
        var center = new GameObject("map-center");
        Assert.Same(center, luaValue("Skyrend.SkyrendSimulationSharedHelper.getMapCenterTransform('')"));
    }

    [Fact]
    public void TheShippedMapAnswersTheWorldQueries()
    {
        var shared = simulation();
        // The scene name has to be tied to its template before the load by that name, and it is
        // known only once the simulation has its map configuration.
        MapScenes.register(shared.mapConfig.name, "archipelago", isServer: true);
        SceneManager.LoadSceneImmediate(shared.mapConfig.name);
        shared.findSceneLocators();

        Assert.Equal((Vector3.Zero, 0f), (shared.mapCenter, shared.waterCollisionSimulationHeight));
        // No collider lies here, as the null ray at the same spot further down shows, so this 0 is
        // the water height and not a hit on the sea bed.
        Assert.Equal(0f, shared.getGroundHeightAtLocation(new Vector3(0f, 500f, -4000f)));
        float islandTop = shared.getGroundHeightAtLocation(new Vector3(-2200f, 500f, -1500f));
        // The island's top is given as a range because the test does not fix the exact terrain
        // height at that spot.
        Assert.InRange(islandTop, 95f, 100.5f);
        float ridgeTop = shared.getGroundHeightAtLocation(new Vector3(0f, 500f, 2000f));
        Assert.InRange(ridgeTop, 249f, 250.5f);

        var down = new Vector3(0f, -1f, 0f);
        var onRidge = SkyrendSharedRealtimeSimulation.checkEngineCollision(2000f, new Vector3(0f, 1000f, 2000f), down)!;
        Assert.Equal((SurfaceType.Snow, "ridge"), (onRidge.getSurfaceType(), onRidge.raycastHit.gameObject.name));
        var onIsland = SkyrendSharedRealtimeSimulation.checkEngineCollision(2000f, new Vector3(-2200f, 1000f, -1500f), down)!;
        Assert.Equal(SurfaceType.Dirt, onIsland.getSurfaceType());
        Assert.Null(SkyrendSharedRealtimeSimulation.checkEngineCollision(2000f, new Vector3(0f, 1000f, -4000f), down));

        // Once warm, the ground query allocates nothing.
        var probe = new Vector3(-2200f, 500f, -1500f);
        shared.getGroundHeightAtLocation(probe);
        // The counter covers the current thread only, so work on other threads cannot disturb it.
        // The call just before it lets any one-time allocation happen outside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            shared.getGroundHeightAtLocation(probe);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // These nodes must be findable by name once the map is loaded; renaming one in the
        // template breaks this lookup.
        foreach (var name in new[] { "control-point-a", "control-point-b", "control-point-c", "priority-target-start-1", "priority-target-start-2", "ocean_plane" })
        {
            Assert.NotNull(GameObject.Find(name));
        }
    }

    // The shipped map's playable radius is 5200 m and its "map-center" sits at the origin; a centre moved to
    // (300, 50, 400) lies 500 m from the origin across the ground.
    [Theory]
    [InlineData("correctBoundsRadius = false, maxPlayableBoundsRadius = 8000", 5200f)]
    [InlineData("correctBoundsRadius = false, maxPlayableBoundsRadius = 4000", 4000f)]
    [InlineData("correctBoundsRadius = true, maxPlayableBoundsRadius = 8000", 5200f)]
    [InlineData("correctBoundsRadius = true, maxPlayableBoundsRadius = 8000, mapCenterPositionOverride = { 300, 50, 400 }", 4700f)]
    [InlineData("correctBoundsRadius = false, maxPlayableBoundsRadius = 8000, mapCenterPositionOverride = { 300, 50, 400 }", 5200f)]
    [InlineData("correctBoundsRadius = true, maxPlayableBoundsRadius = 4500, mapCenterPositionOverride = { 300, 50, 400 }", 4500f)]
    [InlineData("correctBoundsRadius = true, maxPlayableBoundsRadius = 100, playableBoundsRadiusOverride = 3000, mapCenterPositionOverride = { 300, 50, 400 }", 3000f)]
    public void TheShippedMapsBoundsRadius(string gameModeChanges, float expectedRadius)
    {
        // The changes are written key by key into the existing table, so settings that are not
        // named keep their values.
        var shared = simulation("for key, value in pairs({ " + gameModeChanges + " }) do SIMULATION.gameModeConfig[key] = value end");
        MapScenes.register(shared.mapConfig.name, "archipelago", isServer: true);
        SceneManager.LoadSceneImmediate(shared.mapConfig.name);
        shared.findSceneLocators();
        // The corrected radius is kept on the simulation; the map's own configuration must stay at
        // 5200.
        Assert.Equal(5200f, shared.mapConfig.playableBoundsRadius);
        Assert.Equal(expectedRadius, shared.playableMapBoundsRadius, 2);
    }

    /// <summary>
    /// Only names and their order in the tree are compared, so the two templates may differ in
    /// components and positions.
    /// </summary>
    [Fact]
    public void TheServerAndClientMapsHaveTheSameNodes()
    {
        // Lists the root first and then each child's whole subtree in child order. A node that was
        // moved, missing or added on one side therefore shifts the list and fails the comparison.
        static List<string> names(GameObject root)
        {
            var result = new List<string> { root.name };
            for (int i = 0; i < root.transform.childCount; i++)
            {
                result.AddRange(names(root.transform.GetChild(i).gameObject));
            }
            return result;
        }
        // The component type is registered before either template is read, so that the reader
        // knows it when it meets it.
        TemplateReader.registerComponentType(typeof(SurfaceProperties));
        var server = AssetStore.load<GameObject>(MapScenes.templatePath("archipelago", true));
        var client = AssetStore.load<GameObject>(MapScenes.templatePath("archipelago", false));
        Assert.Equal(names(server), names(client));
        Assert.Contains("map-center", names(server));
    }
}
