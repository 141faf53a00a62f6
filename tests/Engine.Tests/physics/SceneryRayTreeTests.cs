namespace Engine.Tests.physics;

/// <summary>
/// The scenery tree must give every ray and sphere query exactly the hits Jitter's tree gives: the same colliders in the same
/// order, with the same points, normals, distances and triangles. Compared over the shipped map with bodies flying
/// over it, for random rays and for the rays where searches tend to differ: through triangle corners and edges,
/// grazing along a triangle's plane, and from behind the surface.
/// </summary>
public class SceneryRayTreeTests : PhysicsTestBase
{
    static readonly Vector3 mapSpan = new(6000f, 1500f, 6000f);

    /// <summary>The query's hits through Jitter's tree (<paramref name="jitter"/>) and through the scenery tree (returned).</summary>
    static List<RaycastHit> both(Func<List<RaycastHit>, int> query, out List<RaycastHit> jitter)
    {
        jitter = new List<RaycastHit>();
        var ours = new List<RaycastHit>();
        try
        {
            GameWorld.current.physicsSettings.useSceneryRayTree = false;
            query(jitter);
            GameWorld.current.physicsSettings.useSceneryRayTree = true;
            query(ours);
        }
        finally
        {
            GameWorld.current.physicsSettings.useSceneryRayTree = true;
        }

        return ours;
    }

    static List<RaycastHit> castBoth(Vector3 origin, Vector3 direction, float length, out List<RaycastHit> jitter) =>
        both(hits => Physics.RaycastAll(origin, direction, hits, length), out jitter);

    static void assertSame(Vector3 origin, Vector3 direction, float length, ref int hits)
    {
        assertSame($"ray from {origin} along {direction} for {length}", list => Physics.RaycastAll(origin, direction, list, length), ref hits);
        // The bots' forward probe sweeps a sphere of some metres; a tiny one grazes like a ray.
        foreach (float radius in (float[])[0.05f, 12f])
        {
            assertSame($"sphere of {radius} from {origin} along {direction} for {length}",
                list => Physics.SphereCastAll(origin, radius, direction, list, length), ref hits);
        }
    }

    static void assertSame(string query, Func<List<RaycastHit>, int> cast, ref int hits)
    {
        List<RaycastHit> ours = both(cast, out List<RaycastHit> jitter);
        Assert.True(jitter.Count == ours.Count, $"{query}: {jitter.Count} hits from Jitter's tree, {ours.Count} from the scenery tree");
        for (int i = 0; i < jitter.Count; i++)
        {
            RaycastHit a = jitter[i], b = ours[i];
            Assert.True(a.collider == b.collider && a.triangleIndex == b.triangleIndex && a.distance == b.distance && a.point == b.point && a.normal == b.normal,
                $"{query}, hit {i}: {a.collider.name} #{a.triangleIndex} at {a.distance} {a.point} {a.normal} against {b.collider.name} #{b.triangleIndex} at {b.distance} {b.point} {b.normal}");
        }

        hits += jitter.Count;
    }

    static List<(Vector3 a, Vector3 b, Vector3 c)> worldTriangles(MeshCollider mesh)
    {
        var result = new List<(Vector3, Vector3, Vector3)>();
        Matrix4x4 toWorld = mesh.transform.localToWorldMatrix;
        int[] indices = mesh.triangles;
        Vector3[] vertices = mesh.vertices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            result.Add((Vector3.Transform(vertices[indices[t]], toWorld), Vector3.Transform(vertices[indices[t + 1]], toWorld),
                Vector3.Transform(vertices[indices[t + 2]], toWorld)));
        }

        return result;
    }

    static List<MeshCollider> loadShippedMap()
    {
        // The map marks its surfaces with a game component; the engine reads any field of a component kind it knows.
        TemplateReader.registerComponentType(typeof(SurfaceProperties));
        GameObject map = EngineObject.Instantiate(AssetStore.load<GameObject>("maps/archipelago-server.prefab"));
        var meshes = new List<MeshCollider>();
        map.GetComponentsInChildren(false, meshes);
        return meshes;
    }

    [Fact]
    public void EveryRayFindsTheSameHitsAsJittersTreeOverTheShippedMap()
    {
        List<MeshCollider> meshes = loadShippedMap();
        Assert.NotEmpty(meshes);
        var random = new System.Random(65);
        Vector3 randomPoint(float height) =>
            new((random.NextSingle() - 0.5f) * mapSpan.X, random.NextSingle() * height, (random.NextSingle() - 0.5f) * mapSpan.Z);
        Vector3 randomDirection() => Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

        // Bodies in the air and near the ground, on another layer: the same query meets scenery and bodies.
        for (int i = 0; i < 24; i++)
        {
            Rigidbody body = ball(randomPoint(400f), 5f + i, "body-" + i);
            body.useGravity = false;
            box(Vector3.Zero, new Vector3(20f, 3f, 8f), "wing-" + i, layer: 3).transform.SetParent(body.transform, false);
        }

        int hits = 0;
        for (int i = 0; i < 400; i++) assertSame(randomPoint(1500f), randomDirection(), 4000f, ref hits);

        var triangles = meshes.SelectMany(worldTriangles).ToList();
        for (int i = 0; i < 150; i++)
        {
            (Vector3 a, Vector3 b, Vector3 c) = triangles[random.Next(triangles.Count)];
            Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 edge = Vector3.Lerp(a, b, random.NextSingle());
            Vector3 offset = Vector3.Normalize(normal + 0.4f * randomDirection()) * 300f;
            assertSame(a + offset, -offset, 1000f, ref hits);                        // through a corner
            assertSame(edge + offset, -offset, 1000f, ref hits);                     // through an edge
            assertSame(edge - offset, offset, 1000f, ref hits);                      // from behind the surface
            assertSame(a - 200f * Vector3.Normalize(b - a), b - a, 1000f, ref hits); // grazing along an edge
            Vector3 inPlane = Vector3.Normalize(Vector3.Cross(normal, b - a));
            assertSame(edge - 50f * inPlane, inPlane, 1000f, ref hits);             // grazing in the plane
            assertSame(a + offset, -offset, offset.Length(), ref hits);              // ending on a corner
        }

        // A sphere that starts overlapping the ground, and one that does not move.
        (Vector3 p, Vector3 q, _) = triangles[0];
        assertSame("a sphere cast from the ground", list => Physics.SphereCastAll(p, 30f, Vector3.UnitY, list, 500f), ref hits);
        assertSame("a sphere that stays", list => Physics.SphereCastAll(Vector3.Lerp(p, q, 0.5f), 30f, Vector3.Zero, list, 500f), ref hits);

        Assert.True(hits > 500, $"only {hits} hits: the rays should meet the map");
    }

    [Fact]
    public void AxisParallelRaysAndSpheresMeetTheSameBodiesAsInJittersTree()
    {
        // Thirteen bodies fill one whole vector of group boxes and part of another; rays along the axes have
        // infinite inverse components, and those through a body's edge or from inside it test the bounds themselves.
        box(new Vector3(0f, -50f, 0f), new Vector3(400f, 2f, 400f), "ground");
        var places = new List<Vector3>();
        for (int i = 0; i < 13; i++)
        {
            var place = new Vector3(30f * (i % 5) - 60f, 10f * (i / 5), 25f * (i % 3) - 25f);
            places.Add(place);
            Rigidbody body = ball(place, 2f + 0.5f * i, "body-" + i);
            body.useGravity = false;
            box(new Vector3(0f, 0f, 1f), new Vector3(6f, 1f, 3f), "wing-" + i, layer: 3).transform.SetParent(body.transform, false);
        }

        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int hits = 0;
        foreach (Vector3 place in places)
        {
            foreach (Vector3 axis in axes)
            {
                assertSame(place, axis, 300f, ref hits);                                   // from inside the body
                assertSame(place - 150f * axis, axis, 300f, ref hits);                     // through its middle
                assertSame(place - 150f * axis + new Vector3(3f, 0.5f, 2.5f), axis, 300f, ref hits); // by its wing's edges
                assertSame(place + new Vector3(0f, 40f, 0f), axis, 300f, ref hits);        // past every body
            }
        }

        Assert.True(hits > 300, $"only {hits} hits: the rays should meet the bodies");
    }

    /// <summary>Every way a body can move, each taking the body "moved" (or the wall "moving wall") to the place given.</summary>
    public static TheoryData<string> moves => new() { "transform", "pose and velocities", "physics step", "kinematic move", "static wall moved again" };

    [Theory]
    [MemberData(nameof(moves))]
    public void ACrowdsBodiesAreFoundWhereTheyAreAfterEveryKindOfMoveInLoneSearchesAndBundles(string move)
    {
        // A crowd of bodies, then one moved: the searches compare the bodies' poses only after something moved, so
        // each way a body can move must count as a move, or a search would look for it where it was.
        box(new Vector3(0f, -50f, 0f), new Vector3(600f, 2f, 600f), "ground");
        for (int i = 0; i < 48; i++)
        {
            Rigidbody body = ball(new Vector3(20f * (i % 8) - 70f, 12f * (i / 8) - 20f, -20f), 2f + 0.1f * (i % 7), "body-" + i);
            body.useGravity = false;
            box(new Vector3(0f, 0f, 1f), new Vector3(6f, 1f, 3f), "wing-" + i, layer: 3).transform.SetParent(body.transform, false);
        }

        Rigidbody moved = ball(new Vector3(0f, 60f, 0f), 2f, "moved");
        moved.useGravity = false;
        BoxCollider wall = box(new Vector3(0f, 60f, 40f), new Vector3(4f, 4f, 1f), "moving wall");
        wall.transform.position = new Vector3(0f, 60f, 50f);
        var hits = new List<RaycastHit>();
        int total = 0;
        for (int round = 1; round <= 3; round++)
        {
            var place = new Vector3(40f * round, 60f, 50f + 10f * round);
            // A lone search first brings every box up to date, as a bullet's would.
            Physics.RaycastAll(new Vector3(0f, 100f, 0f), -Vector3.UnitY, hits, 300f);
            switch (move)
            {
                case "transform":
                    moved.transform.position = place;
                    break;
                case "pose and velocities":
                    moved.SetPoseAndVelocities(place, Quaternion.Identity, Vector3.Zero, Vector3.Zero);
                    break;
                case "physics step":
                    moved.velocity = (place - moved.position) / 0.02f;
                    Physics.Simulate(0.02f);
                    moved.velocity = Vector3.Zero;
                    break;
                case "kinematic move":
                    moved.isKinematic = true;
                    moved.MovePosition(place);
                    Physics.Simulate(0.02f);
                    break;
                case "static wall moved again":
                    wall.transform.position = place;
                    break;
            }

            string target = move == "static wall moved again" ? "moving wall" : "moved";
            var from = new Vector3(place.X, place.Y, -100f);
            assertSame(from, Vector3.UnitZ, 400f, ref total);
            Assert.Contains(target, castBoth(from, Vector3.UnitZ, 400f, out _).Select(hit => hit.collider.name));
            Physics.beginQueryBundle();
            try
            {
                assertSame(from, Vector3.UnitZ, 400f, ref total);
                assertSame(new Vector3(-150f, 12f * round - 20f, -20f), Vector3.UnitX, 400f, ref total);
            }
            finally
            {
                Physics.endQueryBundle();
            }
        }

        Assert.True(total > 20, $"only {total} hits: the rays should meet the bodies");
    }

    [Fact]
    public void StaticScenerySeenWhereItIsAfterMovingDisablingAndAdding()
    {
        BoxCollider wall = box(new Vector3(0f, 0f, 50f), new Vector3(10f, 10f, 1f), "wall");
        Vector3 forward = Vector3.UnitZ;
        var hits = new List<RaycastHit>();
        Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, forward, hits, 200f));
        Assert.Equal(49.5f, hits[0].distance, 3);

        wall.transform.position = new Vector3(0f, 0f, 80f);
        Assert.Equal(1, Physics.RaycastAll(Vector3.Zero, forward, hits, 200f));
        Assert.Equal(79.5f, hits[0].distance, 3);

        wall.enabled = false;
        Assert.Equal(0, Physics.RaycastAll(Vector3.Zero, forward, hits, 200f));
        wall.enabled = true;
        box(new Vector3(0f, 0f, 20f), new Vector3(10f, 10f, 1f), "near wall");
        Assert.Equal(["near wall", "wall"], castBoth(Vector3.Zero, forward, 200f, out List<RaycastHit> jitter).Select(hit => hit.collider.name));
        Assert.Equal(["near wall", "wall"], jitter.Select(hit => hit.collider.name));

        // Scenery that a body takes over moves with the body, not with the tree built before.
        Rigidbody carrier = wall.gameObject.AddComponent<Rigidbody>();
        carrier.useGravity = false;
        wall.transform.position = new Vector3(0f, 0f, 120f);
        Assert.Equal([19.5f, 119.5f], castBoth(Vector3.Zero, forward, 200f, out jitter).Select(hit => MathF.Round(hit.distance, 3)));
        Assert.Equal([19.5f, 119.5f], jitter.Select(hit => MathF.Round(hit.distance, 3)));
    }

    [Fact]
    public void StaticBodiesThatKeepMovingLeaveTheSceneryHierarchyOnceAndAreStillFoundWhereTheyAre()
    {
        box(new Vector3(0f, 0f, 300f), new Vector3(10f, 10f, 1f), "still wall");
        BoxCollider mover = box(new Vector3(0f, 0f, 50f), new Vector3(10f, 10f, 1f), "moving wall");
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 400f);
        int buildsBefore = GameWorld.current.physics.rayTreeForBench.builds;
        for (int step = 1; step <= 20; step++)
        {
            mover.transform.position = new Vector3(0f, 0f, 50f + 5f * step);
            List<RaycastHit> ours = castBoth(Vector3.Zero, Vector3.UnitZ, 400f, out List<RaycastHit> jitter);
            Assert.Equal(["moving wall", "still wall"], ours.Select(hit => hit.collider.name));
            Assert.Equal(jitter.Select(hit => (hit.collider.name, MathF.Round(hit.distance, 3))), ours.Select(hit => (hit.collider.name, MathF.Round(hit.distance, 3))));
            Assert.Equal(49.5f + 5f * step, ours[0].distance, 3);
        }

        // Its first move takes it out of the hierarchy; the moves after it cost no build of their own.
        Assert.Equal(buildsBefore + 1, GameWorld.current.physics.rayTreeForBench.builds);
    }

    // A body's arrival or departure changes only the moving shapes, so the scenery hierarchy is kept; a static wall
    // resized in place keeps its shape object but not its box, so it is built in anew, and a ray past the old box
    // must still find it.
    [Fact]
    public void BodiesComingAndGoingKeepTheSceneryHierarchyAndAResizedWallIsBuiltInAnew()
    {
        BoxCollider wall = box(new Vector3(0f, 0f, 100f), new Vector3(10f, 10f, 1f), "wall");
        box(new Vector3(30f, 0f, 100f), new Vector3(10f, 10f, 1f), "other wall");
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 400f);
        SceneryRayTree tree = GameWorld.current.physics.rayTreeForBench;
        int builds = tree.builds, hierarchyBuilds = tree.hierarchyBuilds;

        Rigidbody body = ball(new Vector3(0f, 0f, 50f), 2f, "body");
        body.useGravity = false;
        Assert.Equal(["body", "wall"], castBoth(Vector3.Zero, Vector3.UnitZ, 400f, out List<RaycastHit> jitter).Select(hit => hit.collider.name));
        Assert.Equal(["body", "wall"], jitter.Select(hit => hit.collider.name));
        EngineObject.DestroyImmediate(body.gameObject);
        Assert.Equal(["wall"], castBoth(Vector3.Zero, Vector3.UnitZ, 400f, out jitter).Select(hit => hit.collider.name));
        Assert.Equal(["wall"], jitter.Select(hit => hit.collider.name));
        Assert.Equal(builds + 2, tree.builds);
        Assert.Equal(hierarchyBuilds, tree.hierarchyBuilds);

        // Four times as wide, the wall reaches x = -15, outside the box both walls had together.
        var past = new Vector3(-15f, 0f, 0f);
        Assert.Empty(castBoth(past, Vector3.UnitZ, 400f, out jitter));
        var shape = wall.shapes[0];
        wall.transform.localScale = new Vector3(4f, 1f, 1f);
        Assert.Equal(["wall"], castBoth(past, Vector3.UnitZ, 400f, out jitter).Select(hit => hit.collider.name));
        Assert.Same(shape, wall.shapes[0]);
        Assert.Equal(["wall"], jitter.Select(hit => hit.collider.name));
        Assert.Equal(hierarchyBuilds + 1, tree.hierarchyBuilds);
    }

    // Bodies and walls in the collider list's order: the first body's removal puts the last wall in its place, which
    // changes the order the scenery is gathered in.
    static (Rigidbody first, BoxCollider wall, Rigidbody second, BoxCollider lastWall) sceneryAmongBodies()
    {
        Rigidbody first = ball(new Vector3(0f, 0f, 40f), 2f, "first body");
        BoxCollider wall = box(new Vector3(0f, 0f, 100f), new Vector3(10f, 10f, 1f), "wall");
        Rigidbody second = ball(new Vector3(0f, 0f, 60f), 2f, "second body");
        BoxCollider lastWall = box(new Vector3(0f, 0f, 200f), new Vector3(10f, 10f, 1f), "last wall");
        foreach (Rigidbody body in (Rigidbody[])[first, second]) body.useGravity = false;
        return (first, wall, second, lastWall);
    }

    public static TheoryData<string, bool> sceneryChanges => new()
    {
        { "a body added", false },
        { "the second body removed", false },
        { "the first body removed, the last wall taking its place", true },
        { "a wall added", true },
        { "a wall removed", true },
        { "a wall moved", true },
        { "a wall resized", true },
        { "a wall disabled and enabled again", true },
    };

    // The search groups the moving shapes again after every change of shapes, but gathers the scenery's thousands to
    // compare them with its hierarchy only after a change that can touch the scenery: after every change, the hierarchy
    // must be the one a gathering of the scenery now would make, and the casts find what Jitter's tree finds.
    [Theory]
    [MemberData(nameof(sceneryChanges))]
    public void TheSceneryIsGatheredAgainAfterEveryChangeThatCanTouchItAndOnlyThen(string change, bool touchesScenery)
    {
        var (first, wall, second, _) = sceneryAmongBodies();
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 400f);
        SceneryRayTree tree = GameWorld.current.physics.rayTreeForBench;
        int builds = tree.builds, gathers = tree.sceneryGathers;

        switch (change)
        {
            case "a body added": ball(new Vector3(0f, 0f, 80f), 2f, "third body").useGravity = false; break;
            case "the second body removed": EngineObject.DestroyImmediate(second.gameObject); break;
            case "the first body removed, the last wall taking its place": EngineObject.DestroyImmediate(first.gameObject); break;
            case "a wall added": box(new Vector3(0f, 0f, 150f), new Vector3(10f, 10f, 1f), "new wall"); break;
            case "a wall removed": EngineObject.DestroyImmediate(wall.gameObject); break;
            case "a wall moved": wall.transform.position = new Vector3(0f, 0f, 120f); break;
            case "a wall resized": wall.transform.localScale = new Vector3(3f, 1f, 1f); break;
            case "a wall disabled and enabled again":
                wall.enabled = false;
                wall.enabled = true;
                break;
        }

        List<RaycastHit> ours = castBoth(Vector3.Zero, Vector3.UnitZ, 400f, out List<RaycastHit> jitter);
        Assert.Equal(jitter.Select(hit => (hit.collider.name, MathF.Round(hit.distance, 3))), ours.Select(hit => (hit.collider.name, MathF.Round(hit.distance, 3))));
        Assert.True(GameWorld.current.physics.rayTreeHoldsCurrentScenery, change);
        Assert.Equal(builds + 1, tree.builds);
        Assert.Equal(touchesScenery ? gathers + 1 : gathers, tree.sceneryGathers);
    }

    /// <summary>
    /// Four bodies of three colliders each (a hull, a wing on layer 3 and a tail) 60 m apart along z from the origin,
    /// and a wall beyond them at 400 m.
    /// </summary>
    static List<Rigidbody> stringOfBodies()
    {
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            Rigidbody body = ball(new Vector3(0f, 0f, 60f * i), 2f, "hull-" + i);
            body.useGravity = false;
            box(new Vector3(0f, 0f, 3f), new Vector3(12f, 1f, 2f), "wing-" + i, layer: 3).transform.SetParent(body.transform, false);
            box(new Vector3(0f, 0f, -3f), new Vector3(1f, 4f, 2f), "tail-" + i).transform.SetParent(body.transform, false);
            bodies.Add(body);
        }

        box(new Vector3(0f, 0f, 400f), new Vector3(50f, 50f, 1f), "wall");
        return bodies;
    }

    [Fact]
    public void BodiesWhoseCollidersTheWorldListsOutOfOrderAreEachSearchedWithTheirOwnShapes()
    {
        // Each removal puts the world's last collider in the removed one's place, so after a few the colliders of one
        // body lie apart and out of their bodies' order: the search must still gather each body's shapes, and only
        // its own, behind its box. Rays across each body and one along the row find what Jitter's tree finds.
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            bodies.Add(ball(new Vector3(30f * i, 0f, 0f), 2f, "hull-" + i));
            bodies[i].useGravity = false;
            box(new Vector3(30f * i, 0f, 4f), new Vector3(1f, 1f, 4f), "nose-" + i).transform.SetParent(bodies[i].transform, true);
            box(new Vector3(30f * i, 5f, 0f), new Vector3(1f, 6f, 1f), "fin-" + i).transform.SetParent(bodies[i].transform, true);
        }

        int total = 0;
        var removed = new HashSet<int>();
        foreach (int gone in (int[])[0, 7, 13, 2])
        {
            EngineObject.DestroyImmediate(bodies[gone].gameObject);
            removed.Add(gone);
            for (int i = 0; i < bodies.Count; i++)
            {
                if (removed.Contains(i)) continue;
                foreach (var (from, along) in ((Vector3, Vector3)[])[(new(30f * i, 0f, -50f), Vector3.UnitZ), (new(30f * i, 50f, 0f), -Vector3.UnitY)])
                {
                    int hits = 0;
                    assertSame(from, along, 100f, ref hits);
                    Assert.True(hits > 0, $"body {i} after body {gone} went: no hit from {from}");
                    total += hits;
                }
            }

            assertSame(new Vector3(-20f, 0f, 4f), Vector3.UnitX, 800f, ref total);
        }

        Assert.True(total > 200, $"only {total} hits");
    }

    [Fact]
    public void CastsFromInsideABodyMeetTheColliderFilterPerColliderAsJittersTreeDoes()
    {
        // Bodies of three colliders each (a hull, a wing on another layer and a tail), strung along the ray's line:
        // the casts start inside the first one, as the bots' do, and the filter turns down some colliders of a body
        // while keeping its others.
        stringOfBodies();
        // The ray starts inside the caster's hull (a solid it starts in is not hit) and in front of its tail.
        string[] all = ["wing-0", "tail-1", "hull-1", "wing-1", "tail-2", "hull-2", "wing-2", "tail-3", "hull-3", "wing-3", "wall"];
        var cases = new (string name, Predicate<Collider>? filter, int layers, string[] expected)[]
        {
            ("no filter", null, Physics.DefaultRaycastLayers, all),
            ("one collider of a body turned down", c => c.name != "hull-1", Physics.DefaultRaycastLayers, [.. all.Where(n => n != "hull-1")]),
            ("only wings and the wall", c => c.name.StartsWith("wing", StringComparison.Ordinal) || c.name == "wall", Physics.DefaultRaycastLayers,
                ["wing-0", "wing-1", "wing-2", "wing-3", "wall"]),
            ("no body at all", c => !c.name.Contains('-', StringComparison.Ordinal), Physics.DefaultRaycastLayers, ["wall"]),
            ("the wings' layer left out, and one tail", c => c.name != "tail-2", ~(1 << 3), ["tail-1", "hull-1", "hull-2", "tail-3", "hull-3", "wall"]),
        };
        Vector3 origin = new(0f, 0.2f, 0.5f);
        foreach (var (name, filter, layers, expected) in cases)
        {
            int hits = 0;
            assertSame(name + " (ray)", list => Physics.RaycastAll(origin, Vector3.UnitZ, list, filter ?? (_ => true), 500f, layers), ref hits);
            assertSame(name + " (sphere)", list => Physics.SphereCastAll(origin, 0.25f, Vector3.UnitZ, list, filter ?? (_ => true), 500f, layers), ref hits);
            var found = new List<RaycastHit>();
            Physics.RaycastAll(origin, Vector3.UnitZ, found, filter ?? (_ => true), 500f, layers);
            Assert.Equal(expected, found.Select(hit => hit.collider.name));
        }
    }

    [Fact]
    public void AFilterByTheSceneRootTurnsDownWholeBodiesOnlyWhileTheirRootSaysSo()
    {
        // The same string of bodies, each root but the last marked: the filter turns down a body whose root's mark
        // says so. A body passed over by its root must be one whose every collider the filter would turn down, judged
        // from the root as it is at the query: each step changes a mark or a root, and the next casts must follow.
        List<Rigidbody> bodies = stringOfBodies();
        List<RootMark> marks = [.. bodies.Take(3).Select(body => body.gameObject.AddComponent<RootMark>())];
        var holder = new GameObject("holder");
        var byMark = new RootComponentFilter(typeof(RootMark), mark => mark is not RootMark { turnsDown: true });
        Predicate<Collider> perCollider = collider => byMark.colliderFilter(collider);
        string[] of(params int[] indices) => [.. indices.SelectMany(i => i == 0 ? ["wing-0"] : new[] { "tail-" + i, "hull-" + i, "wing-" + i }), "wall"];
        var steps = new (string name, Action change, int layers, string[] expected)[]
        {
            ("nothing turned down", () => { }, Physics.DefaultRaycastLayers, of(0, 1, 2, 3)),
            ("body 1 turned down", () => marks[1].turnsDown = true, Physics.DefaultRaycastLayers, of(0, 2, 3)),
            ("the caster and body 2 turned down as well", () => marks[0].turnsDown = marks[2].turnsDown = true, Physics.DefaultRaycastLayers, of(3)),
            ("body 2 hung under a root with no mark", () => bodies[2].transform.SetParent(holder.transform, true), Physics.DefaultRaycastLayers, of(2, 3)),
            ("body 1's mark taken off", () => EngineObject.DestroyImmediate(marks[1]), Physics.DefaultRaycastLayers, of(1, 2, 3)),
            ("body 2's new root marked to turn down", () => holder.AddComponent<RootMark>().turnsDown = true, Physics.DefaultRaycastLayers, of(1, 3)),
            ("that mark letting body 2 through again", () => holder.GetComponent<RootMark>()!.turnsDown = false, Physics.DefaultRaycastLayers, of(1, 2, 3)),
            ("the wings' layer left out", () => { }, ~(1 << 3), ["tail-1", "hull-1", "tail-2", "hull-2", "tail-3", "hull-3", "wall"]),
        };
        Vector3 origin = new(0f, 0.2f, 0.5f);
        var found = new List<RaycastHit>();
        foreach (var (name, change, layers, expected) in steps)
        {
            change();
            int hits = 0;
            // Jitter's tree judges every collider by itself: the hits the search by root must give.
            assertSame(name + " (ray)", list => Physics.RaycastAll(origin, Vector3.UnitZ, list, byMark.colliderFilter, 500f, layers), ref hits);
            assertSame(name + " (sphere)", list => Physics.SphereCastAll(origin, 0.25f, Vector3.UnitZ, list, byMark.colliderFilter, 500f, layers), ref hits);
            Physics.RaycastAll(origin, Vector3.UnitZ, found, byMark.colliderFilter, 500f, layers);
            Assert.Equal(expected, found.Select(hit => hit.collider.name));
            // Whether a sphere touches anything the filter takes, short of some bodies and of the wall: the answer of
            // the same predicate asked collider by collider.
            foreach (float length in (float[])[50f, 130f, 250f])
            {
                Assert.True(Physics.SphereCastHitsAny(origin, 0.25f, Vector3.UnitZ, perCollider, length, layers)
                            == Physics.SphereCastHitsAny(origin, 0.25f, Vector3.UnitZ, byMark.colliderFilter, length, layers), $"{name}: a sphere for {length}");
            }

            Physics.beginQueryBundle();
            try
            {
                // A bundle's later casts take the bodies' judgements of its first.
                for (int cast = 0; cast < 2; cast++)
                {
                    Physics.RaycastAll(origin, Vector3.UnitZ, found, byMark.colliderFilter, 500f, layers);
                    Assert.Equal(expected, found.Select(hit => hit.collider.name));
                }
            }
            finally
            {
                Physics.endQueryBundle();
            }
        }
    }

    [Fact]
    public void AFilterWhoseAnswersHoldWhileTheStructureStandsPassesOverItsBodiesOnlyUntilTheStructureOrTheBodiesChange()
    {
        // A filter that turns down every body under a marked root, whatever the mark says, is kept from one query to the
        // next with the bodies it turns down, whose boxes are then not tested: each step changes the marks, the roots, a
        // pose or the bodies, and the casts after it, twice over, must find what Jitter's tree finds judging each collider.
        List<Rigidbody> bodies = stringOfBodies();
        var holder = new GameObject("holder");
        var unmarked = new RootComponentFilter(typeof(RootMark), mark => mark == null, answersHoldWhileStructureStands: true);
        Predicate<Collider> perCollider = collider => unmarked.colliderFilter(collider);
        RootMark? firstMark = null;
        var steps = new (string name, Action change)[]
        {
            ("bodies 1 and 2 marked", () => { firstMark = bodies[1].gameObject.AddComponent<RootMark>(); bodies[2].gameObject.AddComponent<RootMark>(); }),
            ("body 1's mark taken off", () => EngineObject.DestroyImmediate(firstMark!)),
            ("body 3 marked", () => bodies[3].gameObject.AddComponent<RootMark>()),
            ("body 2 hung under a root with no mark", () => bodies[2].transform.SetParent(holder.transform, true)),
            ("that root marked", () => holder.AddComponent<RootMark>()),
            ("body 1 moved across the path", () => bodies[1].transform.position = new Vector3(0f, 0f, 150f)),
            ("body 3 moved out of it", () => bodies[3].transform.position = new Vector3(40f, 0f, 180f)),
            ("a new body in the path", () => ball(new Vector3(0f, 0f, 300f), 3f, "late").useGravity = false),
            ("body 1 gone", () => EngineObject.DestroyImmediate(bodies[1].gameObject)),
        };
        Vector3 origin = new(0f, 0.2f, 0.5f);
        int hits = 0;
        foreach (var (name, change) in steps)
        {
            change();
            for (int round = 0; round < 2; round++)
            {
                assertSame($"{name}, cast {round} (ray)", list => Physics.RaycastAll(origin, Vector3.UnitZ, list, unmarked.colliderFilter, 500f), ref hits);
                assertSame($"{name}, cast {round} (sphere)", list => Physics.SphereCastAll(origin, 0.25f, Vector3.UnitZ, list, unmarked.colliderFilter, 500f),
                    ref hits);
                foreach (float length in (float[])[50f, 130f, 250f])
                {
                    Assert.True(Physics.SphereCastHitsAny(origin, 0.25f, Vector3.UnitZ, perCollider, length)
                                == Physics.SphereCastHitsAny(origin, 0.25f, Vector3.UnitZ, unmarked.colliderFilter, length), $"{name}: a sphere for {length}");
                }
            }
        }

        Assert.True(hits > 40, $"{hits} hits");
    }
}

/// <summary>A mark on a scene root that a filter by root reads.</summary>
public sealed class RootMark : Component
{
    public bool turnsDown;
}

/// <summary>Stands in for the game's surface marker, which the shipped map's objects carry.</summary>
public sealed class SurfaceProperties : Component
{
    public string surfaceType = "";
}
