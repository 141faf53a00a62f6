/*
 * Checks the static Physics queries (rays, sphere casts, overlap spheres) against distances,
 * points and normals worked out by hand or from a terrain of known height. Each test places its
 * own colliders, queries without stepping the simulation, and compares what comes back, so a
 * moved, rescaled or emptied collider must show up in the very next query. Many tests put the same
 * scene to the single-hit and the listing form of a query, and the two must agree. Settings and
 * query bundles are reached through static members, so the tests that open a bundle or switch the
 * ray tree put that back in a finally block. FloatTolerance at the end lets whole lists of
 * distances be compared at once.
 */
namespace Engine.Tests.physics;

public class PhysicsQueryTests : PhysicsTestBase
{
    /// <summary>
    /// Shared by the tests and by the case table further down: 64 cells of 10 m, so the ground
    /// spans 0 to 640 on X and Z. Heights can be asked for without a collider; a test that wants to
    /// hit the ground must call build() first.
    /// </summary>
    static readonly TerrainFixture terrain = new(64, 10f);

    /// <summary>
    /// Points chosen where a ray and triangle test is most likely to slip: on shared edges, on
    /// corners and at the rim, where rounding can put the ray outside both neighbouring triangles.
    /// </summary>
    public static TheoryData<float, float> terrainPoints => new()
    {
        { 123.4f, 77.7f },   // inside a cell
        { 128.9f, 10f },     // on a grid line between cells
        { 410.6f, 10f },
        { 300f, 400f },      // on a vertex shared by six triangles
        { 33.3f, 46.7f },    // on a cell's diagonal
        { 639.9f, 0.05f },   // at the far edge
    };

    [Theory]
    [MemberData(nameof(terrainPoints))]
    public void ARayDownFromHighAboveFindsTheTerrainHeightWithinAMillimetre(float x, float z)
    {
        // The collider is made in each test, while the expected height comes from the fixture's
        // own calculation in double and not from another query.
        terrain.build();
        double expected = terrain.heightAt(x, z, out _);

        // The ray starts 30 km up to strain float precision, and 35000 leaves enough reach to get
        // to the ground.
        Assert.True(Physics.Raycast(new Vector3(x, 30000f, z), -Vector3.UnitY, out RaycastHit hit, 35000f));

        Assert.InRange(hit.point.Y, expected - 0.001, expected + 0.001);
        Assert.Equal(x, hit.point.X, 0.001f);
        Assert.Equal(z, hit.point.Z, 0.001f);
        // Neighbouring floats near 30000 lie about 0.002 apart, so the distance gets a band of 2
        // mm while the height of the hit point above is held to 1 mm.
        Assert.InRange(hit.distance, 30000f - expected - 0.002, 30000f - expected + 0.002);
        Assert.True(hit.normal.Y > 0.9f);
        Assert.Equal("terrain", hit.gameObject.name);
    }

    /// <summary>
    /// Two triangles that share an edge must leave no gap between them. 63 inner grid lines, 20
    /// places on each and both directions make 2520 rays, each aimed exactly at a grid line.
    /// </summary>
    [Fact]
    public void NoRayFallsThroughTheTerrainAlongTheEdgesBetweenTriangles()
    {
        terrain.build();
        int misses = 0;
        // Starts at 1 and stops before the last line because the outer border has a triangle on
        // one side only.
        for (int line = 1; line < terrain.cells; line++)
        {
            for (int k = 0; k < 20; k++)
            {
                // The steps of 31.3 from 3.7 run up to 598.4, inside the 640 m terrain, and none
                // of the 20 values is a multiple of 10, so the rays meet the edges between corners
                // and not the corners themselves.
                float along = 3.7f + k * 31.3f, across = line * terrain.cellSize;
                // Misses are counted instead of asserted one by one, so a failure tells how many
                // rays fell through.
                if (!Physics.Raycast(new Vector3(across, 30000f, along), -Vector3.UnitY, 35000f)) misses++;
                if (!Physics.Raycast(new Vector3(along, 30000f, across), -Vector3.UnitY, 35000f)) misses++;
            }
        }

        Assert.Equal(0, misses);
    }

    [Fact]
    public void TerrainHitsNameTheirTriangleAndRaysPassThroughTheBackOfTheMesh()
    {
        MeshCollider collider = terrain.build();
        // The fixture also gives the index of the triangle under the point, which has to match the
        // triangle order of the mesh that build() hands to the collider.
        double height = terrain.heightAt(123.4, 77.7, out int triangle);

        Assert.True(Physics.Raycast(new Vector3(123.4f, 500f, 77.7f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(triangle, hit.triangleIndex);
        Assert.Same(collider, hit.collider);
        // No Rigidbody was added to the terrain, so the hit names a collider but no body.
        Assert.Null(hit.rigidbody);

        // From underneath, the ray meets only back faces.
        Assert.False(Physics.Raycast(new Vector3(123.4f, (float)height - 50f, 77.7f), Vector3.UnitY, 1000f));
    }

    [Fact]
    public void AMeshColliderTakesTheGeometryOfAnEngineMesh()
    {
        var collider = new GameObject("crate").AddComponent<MeshCollider>();
        collider.sharedMesh = Primitives.box(new Vector3(2f, 4f, 2f));
        // Moved after the mesh was set, so the query must use the new place. The box is 2 m deep
        // around z = 10, which puts its near face at 9; it is 4 m high, so a ray from y = 10 meets
        // the top at 2 after 8 m.
        collider.transform.position = new Vector3(0f, 0f, 10f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit side));
        Assert.Equal(9f, side.distance, 1e-4f);
        AssertVector.Near(-Vector3.UnitZ, side.normal);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal(8f, top.distance, 1e-4f);

        // Taking the mesh away must remove the geometry already in the world, not just stop later
        // updates.
        collider.sharedMesh = null;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void AMovedRotatedAndScaledTerrainIsHitWhereItNowLies()
    {
        MeshCollider collider = terrain.build();
        Transform t = collider.transform;
        t.position = new Vector3(1000f, 50f, -200f);
        t.rotation = Rotations.Euler(0f, 90f, 0f);
        t.localScale = new Vector3(1f, 2f, 1f);
        // The mesh point (x, h, z) now lies at (1000 + z, 50 + 2h, -200 - x).
        double expected = 50 + 2 * terrain.heightAt(123.4, 77.7, out _);

        // For the mesh point (123.4, h, 77.7) the mapping above gives X = 1000 + 77.7 and Z = -200
        // - 123.4.
        Assert.True(Physics.Raycast(new Vector3(1077.7f, 30000f, -323.4f), -Vector3.UnitY, out RaycastHit hit));

        // The Y scale of 2 doubles an error in the mesh height too, hence twice the tolerance used
        // for the unscaled terrain.
        Assert.InRange(hit.point.Y, expected - 0.002, expected + 0.002);
    }

    [Fact]
    public void RaycastAllListsEveryColliderOnceNearestFirst()
    {
        // Added out of order, so a correct result cannot come from the order of creation. The
        // sphere "beside" sits 5 m off the ray with a radius of 1 and must not be listed.
        sphere(new Vector3(0f, 0f, 30f), 1f, "far");
        sphere(new Vector3(0f, 0f, 10f), 2f, "near");
        sphere(new Vector3(0f, 0f, 20f), 1.5f, "middle");
        sphere(new Vector3(0f, 5f, 15f), 1f, "beside");

        // The direction has length 2 on purpose: distances must still come out in metres. The near
        // faces lie at 10 - 2 = 8, 20 - 1.5 = 18.5 and 30 - 1 = 29.
        RaycastHit[] hits = Physics.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f);

        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.gameObject.name));
        Assert.Equal([8f, 18.5f, 29f], hits.Select(h => h.distance), new FloatTolerance(1e-3f));
        AssertVector.Near(new Vector3(0f, 0f, 8f), hits[0].point, 1e-3f);
        AssertVector.Near(-Vector3.UnitZ, hits[0].normal, 1e-3f);

        // The list starts with a leftover entry to show that a query replaces the contents instead
        // of adding to them. The limit of 25 leaves out "far" at 29.
        var reused = new List<RaycastHit> { default };
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, reused, 25f));
        Assert.Equal(["near", "middle"], reused.Select(h => h.gameObject.name));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit first));
        Assert.Equal("near", first.gameObject.name);
    }

    [Fact]
    public void ATerrainCrossedTwiceIsListedOnceAtItsNearestHit()
    {
        terrain.build();
        double height = terrain.heightAt(100, 300, out _);
        // A ray along the terrain from high above it towards a far hill slope.
        var origin = new Vector3(5f, (float)height + 40f, 300f);
        // The direction is not of unit length here either. However many triangles of the mesh the
        // ray meets, the collider gets one entry, and that entry must be the hit the single
        // Raycast finds.
        RaycastHit[] hits = Physics.RaycastAll(origin, new Vector3(1f, -0.2f, 0f), 2000f);

        Assert.Single(hits);
        Assert.True(Physics.Raycast(origin, new Vector3(1f, -0.2f, 0f), out RaycastHit first, 2000f));
        Assert.Equal(first.distance, hits[0].distance, 1e-3f);
    }

    [Fact]
    public void RaysThatStartInsideASolidDoNotHitIt()
    {
        sphere(Vector3.Zero, 2f, "around");
        sphere(new Vector3(0f, 0f, 10f), 1f, "ahead");

        // The ray leaves the surrounding sphere at z = 2, and that exit must not count as a hit.
        // Sphere casts differ: a collider they overlap at the start is listed at distance 0.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("ahead", hit.gameObject.name);
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void ALayerMaskLeavesOutOtherLayersAndIgnoreRaycastIsOutByDefault()
    {
        sphere(new Vector3(0f, 0f, 5f), 1f, "on-8", layer: 8);
        sphere(new Vector3(0f, 0f, 10f), 1f, "on-9", layer: 9);
        sphere(new Vector3(0f, 0f, 15f), 1f, "ignore-raycast", layer: 2);

        Assert.Equal(["on-9"], Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, layerMask: 1 << 9).Select(h => h.gameObject.name));
        Assert.Equal(["on-8", "on-9"], Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.gameObject.name));
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, layerMask: Physics.AllLayers).Length);
        // With layers 8 and 9 taken out of the default mask, only the sphere on layer 2 is left,
        // and the default mask does not contain that layer.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers & ~((1 << 8) | (1 << 9))));
        // The query sphere covers z from 5.5 to 6.5 and "on-8" reaches to 6, so they overlap. The
        // next check gets nothing: "on-8" is masked out and "on-9" begins only at z = 9.
        Assert.Equal(["on-8"], Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, 1 << 8).Select(c => c.gameObject.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, 1 << 9));
    }

    /// <summary>
    /// UseGlobal must follow the global setting both ways. The last two rows set the global value
    /// against the argument, so they pass only if the argument wins.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, 2)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, 1)]
    [InlineData(QueryTriggerInteraction.Ignore, true, 1)]
    [InlineData(QueryTriggerInteraction.Collide, false, 2)]
    public void TriggersAreHitAsAskedOrAsTheGlobalSettingSays(QueryTriggerInteraction interaction, bool globalHitsTriggers, int expectedHits)
    {
        sphere(new Vector3(0f, 0f, 5f), 1f, "trigger").isTrigger = true;
        sphere(new Vector3(0f, 0f, 10f), 1f, "solid");
        Physics.queriesHitTriggers = globalHitsTriggers;

        Assert.Equal(expectedHits, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, queryTriggerInteraction: interaction).Length);
        Assert.Equal(expectedHits, Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, queryTriggerInteraction: interaction).Length);
    }

    [Fact]
    public void ASphereCastGrazesTheEdgeOfABoxAtTheExpectedDistance()
    {
        box(new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // A sphere of radius 1 travelling along +X at height 1.5 first touches the box's top edge (x = 9, y = 1).
        var origin = new Vector3(0f, 1.5f, 0f);
        // The centre travels 0.5 above the edge, so at first touch it is sqrt(1 - 0.25) = 0.866
        // short of x = 9, at a distance of about 8.134. The normal points from the edge to the
        // centre at that moment, (-0.866, 0.5, 0).
        float expected = 9f - MathF.Sqrt(1f - 0.25f);

        Assert.True(Physics.SphereCast(origin, 1f, Vector3.UnitX, out RaycastHit hit, 50f));

        Assert.Equal(expected, hit.distance, 1e-3f);
        AssertVector.Near(new Vector3(9f, 1f, 0f), hit.point, 1e-3f);
        AssertVector.Near(Vector3.Normalize(new Vector3(-MathF.Sqrt(0.75f), 0.5f, 0f)), hit.normal, 1e-3f);
        // Passing just above the edge misses it.
        Assert.False(Physics.SphereCast(new Vector3(0f, 2.01f, 0f), 1f, Vector3.UnitX, out _, 50f));
        // Short of the box, nothing.
        Assert.False(Physics.SphereCast(origin, 1f, Vector3.UnitX, out _, expected - 0.01f));
    }

    [Fact]
    public void SphereCastAllListsOverlapsAtZeroAndASweepOfZeroLengthIsAnOverlapTest()
    {
        box(Vector3.Zero, new Vector3(4f, 1f, 4f), "floor");
        sphere(new Vector3(0f, 0f, 20f), 1f, "ahead");

        // The floor's top is at y = 0.5 and the sphere's lowest point at 0, so they overlap before
        // the sweep begins. Such a hit has no real contact: it reports distance 0, the start
        // centre as its point and the reversed direction as its normal.
        RaycastHit[] hits = Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, 50f);
        Assert.Equal(["floor", "ahead"], hits.Select(h => h.gameObject.name));
        Assert.Equal(0f, hits[0].distance);
        AssertVector.Near(new Vector3(0f, 1f, 0f), hits[0].point);
        AssertVector.Near(-Vector3.UnitZ, hits[0].normal);
        // The centres pass 1 m apart in height and the radii add up to 2, so the spheres touch
        // sqrt(4 - 1) = 1.732 before z = 20.
        Assert.Equal(20f - MathF.Sqrt(3f), hits[1].distance, 1e-3f);

        // With length 0 the direction finds nothing new: a sphere at y = 1 overlaps the floor,
        // while one at y = 3 ends at 2, well above the top at 0.5, and gets an empty result.
        Assert.Equal(["floor"], Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 1f, -Vector3.UnitY, 0f).Select(h => h.gameObject.name));
        Assert.Empty(Physics.SphereCastAll(new Vector3(0f, 3f, 0f), 1f, -Vector3.UnitY, 0f));
    }

    [Fact]
    public void ACollidersFilterLeavesOutOnlyWhatItTurnsDownAndEndsWithItsCast()
    {
        box(Vector3.Zero, new Vector3(4f, 1f, 4f), "floor");
        sphere(new Vector3(0f, 0f, 10f), 1f, "ahead");
        sphere(new Vector3(0f, 0f, 20f), 1f, "further");
        var hits = new List<RaycastHit>();

        // The filter returns true for colliders to keep. Turning down "ahead" must not end the
        // sweep there: "further" behind it is still found at its own distance.
        Assert.Equal(2, Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, hits, c => c.gameObject.name != "ahead", 50f));
        Assert.Equal(["floor", "further"], hits.Select(h => h.gameObject.name));
        Assert.Equal(20f - MathF.Sqrt(3f), hits[1].distance, 1e-3f);

        // A filter that fails takes its cast down, not the casts after it.
        Assert.Throws<InvalidOperationException>(() => Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, hits, _ => throw new InvalidOperationException(), 50f));
        // A cast without a filter must list all three again, which fails if the filter that threw
        // were still in force.
        Assert.Equal(3, Physics.SphereCastAll(new Vector3(0f, 1f, 0f), 1f, Vector3.UnitZ, 50f).Length);
    }

    [Fact]
    public void ABundleOfQueriesAsksTheFilterOnceForAllWhileMaskTriggersAndFilterStayTheSame()
    {
        // The ray starts inside this ball and could not hit it anyway, yet the filter is asked
        // about it: the counts below are of colliders asked about, three for each full round, and
        // not of hits.
        ball(Vector3.Zero, 1f, "own");
        sphere(new Vector3(0f, 0f, 10f), 1f, "ahead");
        sphere(new Vector3(0f, 0f, 20f), 1f, "second layer", layer: 1);
        var asked = new List<string>();
        Predicate<Collider> notOwn = c => { asked.Add(c.gameObject.name); return c.gameObject.name != "own"; };
        // Gives the same answers as notOwn but is a separate delegate, so a new round of questions
        // after switching to it comes from the delegate and not from its answers.
        Predicate<Collider> sameAnswers = c => { asked.Add(c.gameObject.name); return c.gameObject.name != "own"; };
        var hits = new List<RaycastHit>();
        // Casts into the shared list and returns the names as a new array, so later casts cannot
        // change the names kept in unbundled.
        string[] cast(Predicate<Collider> filter, int layers = Physics.DefaultRaycastLayers)
        {
            Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, filter, 50f, layers);
            return hits.Select(h => h.gameObject.name).ToArray();
        }

        string[] unbundled = cast(notOwn);
        Assert.Equal(["ahead", "second layer"], unbundled);
        Assert.Equal(3, asked.Count);
        Physics.beginQueryBundle();
        try
        {
            asked.Clear();
            Assert.Equal(unbundled, cast(notOwn));
            Assert.Equal(unbundled, cast(notOwn));
            // A different kind of query with another start still reuses the answers, because
            // filter, mask and trigger setting are the same.
            Assert.Equal(2, Physics.SphereCastAll(new Vector3(0f, 0f, -5f), 0.5f, Vector3.UnitZ, hits, notOwn, 50f));
            Assert.Equal(3, asked.Count);

            // Another delegate, another mask or another trigger setting asks again, and so does the first filter after them.
            Assert.Equal(unbundled, cast(sameAnswers));
            Assert.Equal(6, asked.Count);
            // Mask 1 holds layer 0 only. "second layer" is dropped before the filter sees it, so
            // this round asks 2 and the total goes from 6 to 8; the repeat asks nothing.
            Assert.Equal(["ahead"], cast(notOwn, layers: 1));
            Assert.Equal(["ahead"], cast(notOwn, layers: 1));
            Assert.Equal(8, asked.Count);
            // Picks whichever value differs from the global setting, so the trigger handling
            // really changes. All three colliders are asked about again: 8 + 3 = 11.
            var otherTriggers = Physics.queriesHitTriggers ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;
            Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, notOwn, 50f, Physics.DefaultRaycastLayers, otherTriggers);
            Assert.Equal(11, asked.Count);

            // A bundle opened inside another ends with it.
            Physics.beginQueryBundle();
            // Ending the inner bundle must leave the outer one open: the first cast after it asks
            // 3 (14 in all), and the second still asks nothing.
            Physics.endQueryBundle();
            Assert.Equal(unbundled, cast(notOwn));
            Assert.Equal(unbundled, cast(notOwn));
            Assert.Equal(14, asked.Count);
        }
        finally
        {
            Physics.endQueryBundle();
        }

        // Outside a bundle no answers are kept, so this cast asks all three again, 14 + 3 = 17.
        // Both bundles are closed by now, and one more end without a begin throws.
        Assert.Equal(unbundled, cast(notOwn));
        Assert.Equal(17, asked.Count);
        Assert.Throws<InvalidOperationException>(Physics.endQueryBundle);
    }

    [Fact]
    public void EachBundleFindsAMovingBodyWhereItWasWhenTheBundleOpened()
    {
        Rigidbody moving = ball(new Vector3(0f, 0f, 10f), 1f, "moving");
        var hits = new List<RaycastHit>();
        // A ray towards where the body should be: one that reached it only by its last place would miss.
        float nearest(Vector3 towards)
        {
            Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, towards, hits, 100f));
            return hits[0].distance;
        }

        Assert.Equal(9f, nearest(Vector3.UnitZ), 3);
        // Each place lies in a different direction from the last, so a query that used the old
        // place would find no hit at all instead of a slightly wrong distance. The expected values
        // are 29, 49 and 19.
        foreach (Vector3 place in (Vector3[])[new(30f, 0f, 0f), new(0f, 50f, 0f), new(0f, 0f, 20f)])
        {
            // Moved between bundles and between a lone query and a bundle: each bundle's first search looks again.
            moving.transform.position = place;
            Physics.beginQueryBundle();
            try
            {
                Assert.Equal(place.Length() - 1f, nearest(place), 3);
                // The second cast of the bundle must give the same answer as the first, which was
                // the one that had to notice the move.
                Assert.Equal(place.Length() - 1f, nearest(place), 3);
            }
            finally
            {
                Physics.endQueryBundle();
            }
        }

        // After the bundles, a lone query must notice a move by itself as well: 40 - 1 = 39.
        moving.transform.position = new Vector3(0f, 40f, 0f);
        Assert.Equal(39f, nearest(Vector3.UnitY), 3);
    }

    /// <summary>A sphere cast by its start, radius, direction and length, whether it may hit "ahead", and whether it hits anything.</summary>
    public static TheoryData<string, Vector3, float, Vector3, float, bool, bool> anyHitCasts => new()
    {
        { "overlaps the floor where it starts", new Vector3(-100f, 1f, -100f), 1f, -Vector3.UnitY, 0f, true, true },
        { "stays a metre clear of the floor", new Vector3(-100f, 3f, -100f), 1f, -Vector3.UnitY, 0f, true, false },
        { "reaches the sphere ahead", new Vector3(-100f, 5f, -100f), 1f, Vector3.UnitZ, 20f, true, true },
        { "reaches only the sphere it may not hit", new Vector3(-100f, 5f, -100f), 1f, Vector3.UnitZ, 20f, false, false },
        { "stops a metre short of the sphere ahead", new Vector3(-100f, 5f, -100f), 1f, Vector3.UnitZ, 7f, true, false },
        { "overlaps the terrain from just above it", new Vector3(320f, (float)terrain.heightAt(320, 320, out _) + 2f, 320f), 150f, -Vector3.UnitY, 0f, true, true },
        { "falls onto the terrain from high above", new Vector3(320f, 500f, 320f), 2f, -Vector3.UnitY, 1000f, true, true },
        { "rises through the back of the terrain", new Vector3(320f, -60f, 320f), 2f, Vector3.UnitY, 1000f, true, false },
    };

    [Theory]
    [MemberData(nameof(anyHitCasts))]
    public void SphereCastHitsAnyAnswersWhetherSphereCastAllListsAHitThroughEitherTree(string cast, Vector3 origin, float radius, Vector3 direction,
        float length, bool mayHitAhead, bool expected)
    {
        terrain.build();
        box(new Vector3(-100f, 0f, -100f), new Vector3(4f, 1f, 4f), "floor");
        // Casts that start at z = -100 with radius 1 touch this sphere after 10 - 2 = 8 m, so a
        // length of 20 reaches it and one of 7 stops a metre short. This sphere and the floor
        // stand outside the terrain's 0 to 640, which keeps the cases apart.
        sphere(new Vector3(-100f, 5f, -90f), 1f, "ahead");
        Predicate<Collider> filter = collider => mayHitAhead || collider.gameObject.name != "ahead";
        var hits = new List<RaycastHit>();
        try
        {
            // Each case runs with the scenery ray tree on and off. SphereCastAll serves as the
            // reference in both rounds, and the message tells which query and which setting
            // disagreed.
            foreach (bool sceneryTree in (bool[])[true, false])
            {
                GameWorld.current.physicsSettings.useSceneryRayTree = sceneryTree;
                Assert.True(expected == Physics.SphereCastAll(origin, radius, direction, hits, filter, length) > 0, $"{cast}: SphereCastAll");
                Assert.True(expected == Physics.SphereCastHitsAny(origin, radius, direction, filter, length), $"{cast}, scenery tree {sceneryTree}");
            }
        }
        finally
        {
            // Put back even when an assert fails, as the loop ends with the setting at false.
            GameWorld.current.physicsSettings.useSceneryRayTree = true;
        }
    }

    [Fact]
    public void ASphereCastOntoTerrainStopsWhereTheSphereTouches()
    {
        terrain.build();
        double height = terrain.heightAt(320, 320, out _);

        Assert.True(Physics.SphereCast(new Vector3(320f, 500f, 320f), 2f, -Vector3.UnitY, out RaycastHit hit, 1000f));

        // The sphere rests on the slope slightly above the height under its centre, never below it.
        Assert.InRange(hit.distance, 500 - height - 2 - 1.0, 500 - height - 2 + 1e-3);
        // The contact point must lie on the surface of the sphere where it stopped, so it is one
        // radius, 2 m, from the centre at the hit.
        Assert.InRange(Vector3.Distance(hit.point, new Vector3(320f, 500f - hit.distance, 320f)), 1.99f, 2.01f);
        Assert.True(hit.normal.Y > 0.8f);
    }

    [Fact]
    public void OverlapSphereFindsEveryKindOfColliderItTouches()
    {
        // The query radius is 2.2, and the sphere and the box each come within 2 of the origin.
        // The capsule lies along X at z = 2.6, so only its radius brings it into reach.
        sphere(new Vector3(3f, 0f, 0f), 1f, "sphere");
        box(new Vector3(-3f, 0f, 0f), new Vector3(2f, 2f, 2f), "box");
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        capsule.transform.position = new Vector3(0f, 0f, 2.6f);
        capsule.direction = 0;
        terrain.build();
        sphere(new Vector3(0f, 0f, -10f), 1f, "away");

        var found = new List<Collider>();
        Physics.OverlapSphere(Vector3.Zero, 2.2f, found);
        // Sorted by name, so the test does not depend on the order in which an overlap lists its
        // colliders.
        Assert.Equal(["box", "capsule", "sphere"], found.Select(c => c.gameObject.name).Order());

        // A sphere of radius 1.5 touches the ground from 1 m above it but not from 3 m, even
        // allowing for the slope.
        Assert.Equal(["terrain"], Physics.OverlapSphere(new Vector3(200f, (float)terrain.heightAt(200, 200, out _) + 1f, 200f), 1.5f).Select(c => c.gameObject.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(200f, (float)terrain.heightAt(200, 200, out _) + 3f, 200f), 1.5f));
    }

    /// <summary>
    /// One value per row is unusable: a NaN start, a zero direction, a negative length, a NaN
    /// length and an infinite direction. With usable values the ray would hit the sphere at z = 5,
    /// so an empty result comes from the bad value alone.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    [InlineData(0f, float.PositiveInfinity, 1f, 10f)]
    public void CastsWithUnusableInputHitNothing(float originX, float directionY, float directionZ, float maxDistance)
    {
        sphere(new Vector3(0f, 0f, 5f), 2f);
        var origin = new Vector3(originX, 0f, 0f);
        var direction = new Vector3(0f, directionY, directionZ);

        Assert.False(Physics.Raycast(origin, direction, maxDistance));
        Assert.Empty(Physics.RaycastAll(origin, direction, maxDistance));
        // Only the row with the zero direction has directionZ at 0, so that row leaves the sphere
        // cast unchecked.
        if (directionZ != 0f) Assert.Empty(Physics.SphereCastAll(origin, 0.5f, direction, maxDistance));
        // This check and the next do not use the row's values: a NaN or negative radius must find
        // nothing even where a sphere stands.
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, float.NaN, Vector3.UnitZ));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 5f), -1f));
    }
}

/// <summary>
/// Equality here does not carry over: with a tolerance of 1, 0 equals 1 and 1 equals 2, but 0 does
/// not equal 2. Use it to compare values pair by pair, not to group them or as a key comparer.
/// </summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    /// <summary>
    /// The limit itself counts as equal. NaN equals nothing, itself included, so an unexpected NaN
    /// makes an assertion fail.
    /// </summary>
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values that compare equal must share a hash code, and since chains of near values link all
    /// ordinary floats, only a constant can keep that rule.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
