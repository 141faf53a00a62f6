namespace Engine;

public static partial class Physics
{
    /// <summary>True when the ray hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The nearest hit of the ray within <paramref name="maxDistance"/>. Colliders the origin lies inside are
    /// not hit, and triangle meshes only from their front side.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, one hit each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        GameWorld.current.physics.raycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return hits.ToArray();
    }

    /// <summary>The same as <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.raycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, results);

    /// <summary>
    /// The same, leaving out before any shape test the colliders <paramref name="colliderFilter"/> turns down, so that
    /// a cast that only cares about some colliders does no work on the others.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, Predicate<Collider> colliderFilter,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.raycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, results, colliderFilter);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest hit of a sphere of <paramref name="radius"/> swept along the direction. A collider the
    /// sphere already overlaps at the start is hit at distance 0 (see <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/>).
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.sphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Every collider a swept sphere meets within <paramref name="maxDistance"/>, one hit each, nearest first:
    /// the hit point lies on the collider, the normal points out of it. Colliders the sphere overlaps at the
    /// start are listed at distance 0, with the origin as point and the reversed direction as normal, so a
    /// zero-length cast is an overlap test.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        GameWorld.current.physics.sphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return hits.ToArray();
    }

    /// <summary>The same as <see cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.sphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, results);

    /// <summary>
    /// The same, leaving out before any shape test the colliders <paramref name="colliderFilter"/> turns down, so that
    /// a cast that only cares about some colliders does no work on the others.
    /// </summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, Predicate<Collider> colliderFilter,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.sphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, results, colliderFilter);

    /// <summary>
    /// Whether <see cref="SphereCastAll(Vector3, float, Vector3, List{RaycastHit}, Predicate{Collider}, float, int, QueryTriggerInteraction)"/> with the same
    /// arguments would list any hit: the same answer for less work, as the hits themselves are not made.
    /// </summary>
    public static bool SphereCastHitsAny(Vector3 origin, float radius, Vector3 direction, Predicate<Collider> colliderFilter, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.sphereCastHitsAny(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, colliderFilter);

    /// <summary>
    /// Opens a bundle of queries over a world that stays as it is: until the matching <see cref="endQueryBundle"/>
    /// no collider or body may come, go or move, and a collider filter (a delegate) must give each collider the same
    /// answer for the whole bundle. A query with the same layer mask, trigger setting and collider filter as the query
    /// before it then takes and turns down the colliders that query judged without asking the filter again, and the
    /// moving bodies' poses are looked at only once. Bundles may nest; the outermost one counts.
    /// </summary>
    public static void beginQueryBundle() => GameWorld.current.physics.beginQueryBundle();

    /// <summary>Closes the bundle <see cref="beginQueryBundle"/> opened; later queries judge every collider afresh.</summary>
    public static void endQueryBundle() => GameWorld.current.physics.endQueryBundle();

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        GameWorld.current.physics.overlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    /// <summary>The same as <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        GameWorld.current.physics.overlapSphere(position, radius, layerMask, queryTriggerInteraction, results);
}
