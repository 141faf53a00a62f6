using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    // What the running query accepts, read by the world's filter delegates (a world's queries run one at a time, on
    // the thread that steps it). A collider is judged once per round: its answer is kept on it with the round's
    // number, and every query begins a round of its own unless it shares the last one (see beginQueryBundle).
    int queryMask;
    bool queryHitsTriggers;
    long judgementRound = 1;
    int openBundles;
    bool sharedRoundOpen;
    int sharedJudgementMask;
    bool sharedJudgementTriggers;
    Predicate<Collider>? sharedJudgementFilter;
    List<RaycastHit>? hitSink;
    Predicate<Collider>? queryColliderFilter;
    // The running query's filter when it decides by the colliders' scene root alone, else null.
    RootComponentFilter? queryRootFilter;
    Vector3 queryOrigin;
    Vector3 queryDirection;

    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    static readonly DynamicTree.RayCastFilterPost rayFirst = startsOutside;
    readonly DynamicTree.RayCastFilterPost rayCollect;
    readonly DynamicTree.SweepCastFilterPost sweepCollect;
    // A comparison delegate made once: sorting by an IComparer makes a delegate of its Compare on every sort.
    static readonly Comparison<RaycastHit> hitOrder = compareHits;
    readonly List<RaycastHit> scratchHits = new();
    readonly List<IDynamicTreeProxy> scratchProxies = new();
    readonly HashSet<Collider> scratchFound = new();

    /// <summary>
    /// Whether the queries that list every hit of a ray or swept sphere walk <see cref="SceneryRayTree"/> instead of Jitter's tree (the same hits either way; a
    /// switch so that both can be compared and timed in one process).
    /// </summary>
    bool useSceneryRayTree => owner.physicsSettings.useSceneryRayTree;

    // Rises whenever a collider's shapes are built or dropped, a static body is resized, or a static body moves for the first time.
    long shapeChanges;
    readonly SceneryRayTree rayTree;

    internal SceneryRayTree rayTreeForBench => sceneryTree();

    /// <summary>Whether the ray search, brought up to date as a query would, holds the scenery the world has now.</summary>
    internal bool rayTreeHoldsCurrentScenery
    {
        get
        {
            sync();
            return sceneryTree().holdsSceneryOf(colliders);
        }
    }

    SceneryRayTree sceneryTree()
    {
        if (rayTree.builtFor != shapeChanges)
        {
            rayTree.build(colliders);
            rayTree.builtFor = shapeChanges;
        }

        return rayTree;
    }

    /// <summary>The scenery tree when it is on, else null (Jitter's tree then searches).</summary>
    SceneryRayTree? sceneryTreeIfOn() => useSceneryRayTree ? sceneryTree() : null;

    internal bool raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ray(origin, ref direction, maxDistance)) return false;
        begin(layerMask, triggers, null);
        if (!world.DynamicTree.RayCast(toJ(origin), toJ(direction), maxDistance, rayPre, rayFirst, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        hit = rayHit((IColliderShape)proxy!, origin, direction, lambda, normal);
        return true;
    }

    /// <summary>Every collider the ray meets, nearest first, one hit each (its nearest).</summary>
    internal int raycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results,
        Predicate<Collider>? colliderFilter = null)
    {
        results.Clear();
        if (!ray(origin, ref direction, maxDistance)) return 0;
        begin(layerMask, triggers, colliderFilter);
        collect(results, origin, direction);
        if (sceneryTreeIfOn() is { } rays) rays.rayCast(toJ(origin), toJ(direction), maxDistance, rayCollect);
        else world.DynamicTree.RayCast(toJ(origin), toJ(direction), maxDistance, rayPre, rayCollect, out _, out _, out _);
        return finish(results);
    }

    /// <summary>
    /// Every collider a sphere swept from <paramref name="origin"/> meets, nearest first. Colliders the sphere
    /// overlaps at the start come first, at distance 0, with the cast's origin as point and the reversed
    /// direction as normal.
    /// </summary>
    internal int sphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results,
        Predicate<Collider>? colliderFilter = null)
    {
        results.Clear();
        if (!sweep(origin, radius, ref direction, ref maxDistance)) return 0;
        begin(layerMask, triggers, colliderFilter);
        collect(results, origin, direction);
        JVector o = toJ(origin), d = toJ(direction);
        float bound = sweepBound(maxDistance);
        if (sceneryTreeIfOn() is { } sweeps) sweeps.sweepSphere(MathF.Max(radius, Collider.minimumExtent), o, d, bound, sweepCollect);
        else world.DynamicTree.SweepCastSphere(MathF.Max(radius, Collider.minimumExtent), in o, in d, bound, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        for (int i = results.Count - 1; i >= 0; i--)
        {
            if (results[i].distance > maxDistance) results.RemoveAt(i);
        }

        return finish(results);
    }

    /// <summary>
    /// Whether <see cref="sphereCastAll"/> with the same arguments would list a hit. Only the answer is wanted, not the
    /// hits: the search always takes the scenery hierarchy (the same hits as Jitter's tree, and far fewer exact tests
    /// for a wide sphere, however many bodies move), and once a hit within the length is found the filter turns every
    /// further collider down, so no further shape is tested.
    /// </summary>
    internal bool sphereCastHitsAny(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        Predicate<Collider>? colliderFilter)
    {
        List<RaycastHit> hits = anyHitScratch;
        hits.Clear();
        if (!sweep(origin, radius, ref direction, ref maxDistance)) return false;
        anyHitFilter = colliderFilter;
        anyHitFound = false;
        anyHitLength = maxDistance;
        // Its filter's answers change within the query (once a hit is found), so it never shares a round. What the
        // caller's filter turns down by the scene root the wrapper turns down too, found or not.
        begin(layerMask, triggers, untilAnyHit, shareable: false);
        queryRootFilter = RootComponentFilter.of(colliderFilter);
        collect(hits, origin, direction);
        JVector o = toJ(origin), d = toJ(direction);
        float bound = sweepBound(maxDistance);
        if (useSceneryRayTree) sceneryTree().sweepSphere(MathF.Max(radius, Collider.minimumExtent), o, d, bound, sweepCollectUntilFound);
        else world.DynamicTree.SweepCastSphere(MathF.Max(radius, Collider.minimumExtent), in o, in d, bound, sweepPre, sweepCollectUntilFound, out _, out _,
            out _, out _, out _);
        finish(hits);
        hits.Clear();
        anyHitFilter = null;
        return anyHitFound;
    }

    readonly List<RaycastHit> anyHitScratch = new();
    bool anyHitFound;
    float anyHitLength;
    Predicate<Collider>? anyHitFilter;
    readonly Predicate<Collider> untilAnyHit;
    readonly DynamicTree.SweepCastFilterPost sweepCollectUntilFound;

    // A hit counts as sphereCastAll counts it: the collider's nearest hit, kept only within the cast's length.
    bool collectSweepHitUntilFound(DynamicTree.SweepCastResult result)
    {
        collectSweepHit(result);
        foreach (RaycastHit hit in hitSink!)
        {
            if (hit.distance <= anyHitLength) anyHitFound = true;
        }

        // Judged afresh from here on, the filter turns down this collider's other shapes too.
        if (anyHitFound) judgementRound++;
        return false;
    }

    internal bool sphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        bool found = sphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers, scratchHits) > 0;
        hit = found ? scratchHits[0] : default;
        scratchHits.Clear();
        return found;
    }

    /// <summary>Every collider that overlaps the sphere, in the order the tree finds them.</summary>
    internal int overlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        if (!PhysicsChecks.finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        begin(layerMask, triggers, null);
        radius = MathF.Max(radius, Collider.minimumExtent);
        var box = new JBoundingBox(toJ(center - new Vector3(radius)), toJ(center + new Vector3(radius)));
        var sink = new ProxySink(scratchProxies);
        world.DynamicTree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(radius);
        JVector c = toJ(center);
        foreach (IDynamicTreeProxy proxy in scratchProxies)
        {
            if (!accepts(proxy)) continue;
            Collider collider = ((IColliderShape)proxy).collider;
            if (scratchFound.Contains(collider)) continue;
            var shape = (RigidBodyShape)proxy;
            RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position - c;
            if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) continue;
            scratchFound.Add(collider);
            results.Add(collider);
        }

        scratchProxies.Clear();
        scratchFound.Clear();
        return results.Count;
    }

    // ----- shared steps -----

    /// <summary>Checks a sphere cast and makes its direction a unit vector (a zero direction makes it an overlap test); false when it can hit nothing.</summary>
    static bool sweep(Vector3 origin, float radius, ref Vector3 direction, ref float maxDistance)
    {
        if (!PhysicsChecks.finite(origin) || !PhysicsChecks.finite(direction) || !(radius >= 0f) || !float.IsFinite(radius) || !(maxDistance >= 0f)) return false;
        float length = direction.Length();
        direction = length > 1e-12f ? direction / length : Vector3.Zero;
        if (direction == Vector3.Zero) maxDistance = 0f;
        return true;
    }

    // The tree's bound is exclusive; a tiny margin keeps hits at the full length (and overlaps of a zero-length cast).
    static float sweepBound(float maxDistance) => maxDistance + MathF.Max(1e-5f, maxDistance * 1e-6f);

    /// <summary>Checks a ray and makes its direction a unit vector; false when it can hit nothing.</summary>
    static bool ray(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!PhysicsChecks.finite(origin) || !PhysicsChecks.finite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        direction /= length;
        return true;
    }

    void begin(int layerMask, QueryTriggerInteraction triggers, Predicate<Collider>? colliderFilter, bool shareable = true)
    {
        queryRootFilter = RootComponentFilter.of(colliderFilter);
        if (queryRootFilter is { answersHoldWhileStructureStands: true } steady) syncFor(steady);
        else sync();
        queryMask = layerMask;
        queryHitsTriggers = triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && owner.physicsSettings.queriesHitTriggers);
        queryColliderFilter = colliderFilter;
        if (openBundles > 0 && shareable && sharedRoundOpen && sharedJudgementMask == layerMask && sharedJudgementTriggers == queryHitsTriggers
            && ReferenceEquals(sharedJudgementFilter, colliderFilter))
            return;
        judgementRound++;
        sharedRoundOpen = openBundles > 0 && shareable;
        sharedJudgementMask = layerMask;
        sharedJudgementTriggers = queryHitsTriggers;
        sharedJudgementFilter = sharedRoundOpen ? colliderFilter : null;
    }

    /// <summary>
    /// Until the matching <see cref="endQueryBundle"/>, a query with the same layer mask, trigger setting and
    /// collider filter as the query before it takes and turns down the colliders that one judged without judging
    /// them again. For a caller casting a bundle of rays over a world that stays as it is and with filters that give
    /// each collider the same answer for the whole bundle: a bot's probes all start inside its own aircraft, whose
    /// colliders every probe would judge anew.
    /// </summary>
    internal void beginQueryBundle() => openBundles++;

    internal void endQueryBundle()
    {
        if (openBundles == 0) throw new InvalidOperationException("endQueryBundle without beginQueryBundle");
        if (--openBundles > 0) return;
        sharedRoundOpen = false;
        sharedJudgementFilter = null;
    }

    void collect(List<RaycastHit> results, Vector3 origin, Vector3 direction)
    {
        hitSink = results;
        queryOrigin = origin;
        queryDirection = direction;
    }

    int finish(List<RaycastHit> results)
    {
        hitSink = null;
        queryColliderFilter = null;
        queryRootFilter = null;
        if (results.Count > 1) results.Sort(hitOrder);
        return results.Count;
    }

    bool accepts(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && acceptsCollider(shape.collider);

    /// <summary>Whether the running query takes hits on the collider: its layer in the mask, a trigger only when triggers count, and the query's own filter.</summary>
    internal bool acceptsCollider(Collider c)
    {
        if (c.judgedInRound == judgementRound) return c.judgedAccepted;
        c.judgedInRound = judgementRound;
        c.judgedAccepted = (queryMask & (1 << c.gameObject.layer)) != 0 && (queryHitsTriggers || !c.isTrigger) && (queryColliderFilter?.Invoke(c) ?? true);
        return c.judgedAccepted;
    }

    /// <summary>
    /// Whether the running query may take any collider of a group whose colliders all find <paramref name="rootComponent"/>
    /// on their scene root: false only when its filter decides by that
    /// component and turns it down, which turns down each of the colliders whatever their layers. Judged once per round,
    /// as a collider is.
    /// </summary>
    internal bool mayAcceptRoot(Component? rootComponent, ref long judgedInRound, ref bool judgedAccepted)
    {
        if (queryRootFilter is not { } byRoot) return true;
        if (judgedInRound == judgementRound) return judgedAccepted;
        judgedInRound = judgementRound;
        judgedAccepted = byRoot.accepts(rootComponent);
        return judgedAccepted;
    }

    /// <summary>The component type the running query's filter looks for on the scene root, or null when it decides otherwise.</summary>
    internal Type? queryRootComponentType => queryRootFilter?.componentType;

    /// <summary>The running query's filter by the scene root when its answers hold while the world's structure stands, else null.</summary>
    internal RootComponentFilter? querySteadyRootFilter => queryRootFilter is { answersHoldWhileStructureStands: true } steady ? steady : null;

    /// <summary>The count of changes to the world's objects' parents and component lists (see <see cref="WorldObjects.structureVersion"/>).</summary>
    internal long structureVersion => owner.objects.structureVersion;

    /// <summary>A ray that starts inside a solid reports no normal; such a solid is not hit.</summary>
    static bool startsOutside(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    bool collectRayHit(DynamicTree.RayCastResult result)
    {
        if (startsOutside(result)) keepNearest(rayHit((IColliderShape)result.Entity!, queryOrigin, queryDirection, result.Lambda, result.Normal));
        return false;
    }

    bool collectSweepHit(DynamicTree.SweepCastResult result)
    {
        var shape = (IColliderShape)result.Entity!;
        RaycastHit hit;
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f)
        {
            hit = new RaycastHit
            {
                point = queryOrigin,
                normal = queryDirection == Vector3.Zero ? Vector3.UnitY : -queryDirection,
                distance = 0f,
                collider = shape.collider,
                triangleIndex = shape.triangleIndex,
            };
        }
        else
        {
            // The sphere's centre at impact lies one radius out from the hit point, along the surface normal.
            Vector3 point = fromJ(result.PointB);
            Vector3 outwards = queryOrigin + queryDirection * result.Lambda - point;
            Vector3 normal = outwards.LengthSquared() > 1e-12f ? Vector3.Normalize(outwards) : -Vector3.Normalize(fromJ(result.Normal));
            // Like rays, a swept sphere passes through the back of a triangle.
            if (shape is MeshTriangleShape triangle && Vector3.Dot(normal, triangle.worldNormal) < 0f) return false;
            hit = new RaycastHit
            {
                point = point,
                normal = normal,
                distance = result.Lambda,
                collider = shape.collider,
                triangleIndex = shape.triangleIndex,
            };
        }

        keepNearest(hit);
        return false;
    }

    static RaycastHit rayHit(IColliderShape shape, Vector3 origin, Vector3 direction, float lambda, in JVector normal)
    {
        var hit = new RaycastHit
        {
            normal = Vector3.Normalize(fromJ(normal)),
            collider = shape.collider,
            triangleIndex = shape.triangleIndex,
        };
        if (shape is MeshTriangleShape triangle && triangle.refineRayHit(origin, direction, out hit.point, out hit.distance)) return hit;
        hit.distance = lambda;
        hit.point = origin + direction * lambda;
        return hit;
    }

    /// <summary>
    /// One hit per collider: a nearer hit on a collider already listed replaces its earlier one. Of two triangles
    /// hit at the same distance (a ray through their shared edge) the lower source triangle is kept, so the hit does
    /// not depend on the order in which a search meets them.
    /// </summary>
    void keepNearest(in RaycastHit hit)
    {
        List<RaycastHit> hits = hitSink!;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider != hit.collider) continue;
            if (hit.distance < hits[i].distance || (hit.distance == hits[i].distance && hit.triangleIndex < hits[i].triangleIndex)) hits[i] = hit;
            return;
        }

        hits.Add(hit);
    }

    /// <summary>Nearest first; equal distances by collider creation order, then triangle.</summary>
    static int compareHits(RaycastHit x, RaycastHit y)
    {
        int byDistance = x.distance.CompareTo(y.distance);
        if (byDistance != 0) return byDistance;
        int byCollider = x.collider.GetInstanceID().CompareTo(y.collider.GetInstanceID());
        return byCollider != 0 ? byCollider : x.triangleIndex.CompareTo(y.triangleIndex);
    }
}
