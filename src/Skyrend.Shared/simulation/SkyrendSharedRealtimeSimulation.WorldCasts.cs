using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    /// <summary>
    /// The nearest hit of the ray that the filters accept: a vehicle hit (its scene root carries the vehicle) passes the
    /// vehicle filter, anything else the scene-object filter on the object hit. Null when no hit is accepted.
    /// </summary>
    public static CollisionResult? checkEngineCollision(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int? layerMask = null,
        Func<CombinedVehicleState, bool>? vehicleFilter = null, Func<GameObject, bool>? sceneObjectFilter = null, RayType rayType = RayType.Other)
    {
        var hits = rentHits();
        Physics.RaycastAll(rayOrigin, rayDirection, hits, rayLength, layerMask ?? Physics.DefaultRaycastLayers);
        return firstAccepted(hits, vehicleFilter, sceneObjectFilter);
    }

    /// <summary>As <see cref="checkEngineCollision"/>, with a sphere of the radius swept along the ray.</summary>
    public static CollisionResult? checkEngineSphereCollision(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter = null, Func<GameObject, bool>? sceneObjectFilter = null)
    {
        var hits = rentHits();
        Physics.SphereCastAll(rayOrigin, sphereRadius, rayDirection, hits, rayLength, layerMask);
        return firstAccepted(hits, vehicleFilter, sceneObjectFilter);
    }

    /// <summary>
    /// Whether a sphere of the radius swept along the ray touches anything but vehicles: the same answer as a
    /// <see cref="checkEngineSphereCollision"/> whose vehicle filter turns every vehicle down. Only whether there is a
    /// hit is asked, so the search stops at the first one.
    /// </summary>
    public static bool checkEngineSphereCollisionWithScenery(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask) =>
        Physics.SphereCastHitsAny(rayOrigin, sphereRadius, rayDirection, isNoVehicle, rayLength, layerMask);

    // Whether a root is a vehicle's is set with its component and stays so while the structure stands.
    static readonly Predicate<Collider> isNoVehicle =
        new RootComponentFilter(typeof(VehicleInfoComponent), static rootComponent => vehicleOfRoot(rootComponent) == null, answersHoldWhileStructureStands: true)
            .colliderFilter;

    /// <summary>
    /// A kept collider filter that takes every collider but the vehicles': the one a bundle of scenery-only casts
    /// shares (<see cref="Physics.beginQueryBundle"/>), the same answers as a vehicle filter that turns every vehicle down.
    /// </summary>
    public static Predicate<Collider> noVehicleColliders => isNoVehicle;

    // Whether a root carries the vehicle component at all is a matter of its component list alone.
    static readonly Predicate<Collider> isUnderNoVehicleRoot =
        new RootComponentFilter(typeof(VehicleInfoComponent), static rootComponent => rootComponent == null, answersHoldWhileStructureStands: true)
            .colliderFilter;

    /// <summary>
    /// A kept collider filter that takes the colliders whose scene root carries no <see cref="VehicleInfoComponent"/>
    /// (a root whose component holds no vehicle is turned down too): the same answers as listing every hit and passing
    /// over those whose <c>transform.root</c> has the component. Its answers hold while the structure stands, so a cast
    /// with it tests none of the vehicles' boxes.
    /// </summary>
    public static Predicate<Collider> collidersUnderNoVehicleRoot => isUnderNoVehicleRoot;

    /// <summary>
    /// The nearest hit of the ray on anything but vehicles, or null: the hit <see cref="checkEngineCollisionHit"/> gives
    /// with a vehicle filter that turns every vehicle down, found with <see cref="noVehicleColliders"/>, whose casts
    /// test none of the vehicles' boxes.
    /// </summary>
    public static RaycastHit? checkEngineSceneryHit(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask) =>
        checkEngineCollisionHitFiltered(rayLength, rayOrigin, rayDirection, layerMask, isNoVehicle);

    /// <summary>
    /// The distance of <see cref="checkEngineSceneryHit"/>'s hit, or null: what <see cref="checkEngineCollisionDistance"/>
    /// gives with a vehicle filter that turns every vehicle down. Such a cast brings only what it can hit up to date
    /// before it looks, not the vehicles that moved since the last whole look.
    /// </summary>
    public static float? checkEngineSceneryDistance(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask) =>
        checkEngineCollisionHitFiltered(rayLength, rayOrigin, rayDirection, layerMask, isNoVehicle)?.distance;

    /// <summary>
    /// The distance of the hit <see cref="checkEngineCollision"/> would accept with the vehicle filter (and no scene-object
    /// filter), or null. The vehicles the filter turns down are left out before any shape test instead of being
    /// tested and skipped, which is most of the work of a long ray through a crowd of aircraft.
    /// </summary>
    public static float? checkEngineCollisionDistance(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter) =>
        checkEngineCollisionHit(rayLength, rayOrigin, rayDirection, layerMask, vehicleFilter)?.distance;

    /// <summary>
    /// The hit <see cref="checkEngineCollision"/> would accept with the vehicle filter (and no scene-object filter),
    /// or null, found as <see cref="checkEngineCollisionDistance"/> finds it and without a result object.
    /// </summary>
    public static RaycastHit? checkEngineCollisionHit(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter)
    {
        var casts = WorldCasts.current;
        var outerFilter = casts.vehicleFilter;
        casts.vehicleFilter = vehicleFilter;
        try
        {
            return checkEngineCollisionHitFiltered(rayLength, rayOrigin, rayDirection, layerMask, passesCastVehicleFilter);
        }
        finally
        {
            casts.vehicleFilter = outerFilter;
        }
    }

    /// <summary>The nearest hit the collider filter takes, or null: one hit per collider, nearest first.</summary>
    static RaycastHit? checkEngineCollisionHitFiltered(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask, Predicate<Collider> colliderFilter)
    {
        var hits = rentHits();
        try
        {
            return Physics.RaycastAll(rayOrigin, rayDirection, hits, colliderFilter, rayLength, layerMask) > 0 ? hits[0] : null;
        }
        finally
        {
            hits.Clear();
            WorldCasts.current.spareHits = hits;
        }
    }

    /// <summary>
    /// The collider filter by which <see cref="checkEngineCollisionDistance"/> and <see cref="checkEngineSphereCollisionDistance"/>
    /// apply the vehicle filter, as a delegate of its own: a caller casting a bundle of rays with one vehicle filter keeps
    /// it, so that the bundle's queries can share their judgements (<see cref="Physics.beginQueryBundle"/>).
    /// </summary>
    public static Predicate<Collider> colliderFilterOf(Func<CombinedVehicleState, bool> vehicleFilter) =>
        byVehicle(vehicle => vehicle == null || vehicleFilter(vehicle));

    /// <summary>As <see cref="checkEngineCollisionDistance"/>, with the vehicle filter as <see cref="colliderFilterOf"/> made it.</summary>
    public static float? checkEngineCollisionDistanceFiltered(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Predicate<Collider> colliderFilter) =>
        checkEngineCollisionHitFiltered(rayLength, rayOrigin, rayDirection, layerMask, colliderFilter)?.distance;

    /// <summary>As <see cref="checkEngineSphereCollisionDistance"/>, with the vehicle filter as <see cref="colliderFilterOf"/> made it.</summary>
    public static float? checkEngineSphereCollisionDistanceFiltered(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Predicate<Collider> colliderFilter)
    {
        var hits = rentHits();
        try
        {
            return Physics.SphereCastAll(rayOrigin, sphereRadius, rayDirection, hits, colliderFilter, rayLength, layerMask) > 0 ? hits[0].distance : null;
        }
        finally
        {
            hits.Clear();
            WorldCasts.current.spareHits = hits;
        }
    }

    /// <summary>As <see cref="checkEngineCollisionDistance"/>, for <see cref="checkEngineSphereCollision"/>.</summary>
    public static float? checkEngineSphereCollisionDistance(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter)
    {
        var casts = WorldCasts.current;
        var outerFilter = casts.vehicleFilter;
        casts.vehicleFilter = vehicleFilter;
        try
        {
            return checkEngineSphereCollisionDistanceFiltered(rayLength, sphereRadius, rayOrigin, rayDirection, layerMask, passesCastVehicleFilter);
        }
        finally
        {
            casts.vehicleFilter = outerFilter;
        }
    }

    /// <summary>
    /// What the casts of one world keep between them: the vehicle filter of the running distance cast, read by one
    /// cached predicate so that a cast makes no closure, and the list the hits go into, kept for the next cast (casts
    /// run every step for every vehicle). A filter that casts again while the list is in use gets a list of its own.
    /// A world is stepped by one thread at a time.
    /// </summary>
    sealed class WorldCasts
    {
        internal static WorldCasts current => GameWorld.current.part<WorldCasts>();

        internal Func<CombinedVehicleState, bool>? vehicleFilter;
        internal List<RaycastHit>? spareHits;
    }

    // A collider counts as a vehicle's when its scene root carries a vehicle, as in firstAccepted.
    static readonly Predicate<Collider> passesCastVehicleFilter =
        byVehicle(static vehicle => vehicle == null || (WorldCasts.current.vehicleFilter?.Invoke(vehicle) ?? true));

    static CombinedVehicleState? vehicleOf(Collider collider) => vehicleOfRoot(collider.rootComponent(typeof(VehicleInfoComponent)));

    static CombinedVehicleState? vehicleOfRoot(Component? rootComponent) => (rootComponent as VehicleInfoComponent)?.combinedVehicleState;

    /// <summary>
    /// A collider filter that decides by the vehicle the collider's scene root carries (null for none) alone, as every
    /// vehicle filter of these casts does: the ray search then judges a vehicle's body once instead of each of its
    /// colliders, and passes over a body whose vehicle is turned down without looking at its colliders.
    /// </summary>
    static Predicate<Collider> byVehicle(Func<CombinedVehicleState?, bool> acceptsVehicle) =>
        new RootComponentFilter(typeof(VehicleInfoComponent), rootComponent => acceptsVehicle(vehicleOfRoot(rootComponent))).colliderFilter;

    static List<RaycastHit> rentHits()
    {
        var casts = WorldCasts.current;
        var hits = casts.spareHits ?? new List<RaycastHit>();
        casts.spareHits = null;
        return hits;
    }

    static readonly Comparison<RaycastHit> byDistance = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>The nearest accepted hit; the result keeps a copy of all the hits, sorted, and the rented list goes back.</summary>
    static CollisionResult? firstAccepted(List<RaycastHit> sorted, Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter)
    {
        CollisionResult? result = null;
        try
        {
            sorted.Sort(byDistance);
            foreach (var hit in sorted)
            {
                CombinedVehicleState? vehicle = vehicleOf(hit.collider);
                bool accepted = vehicle != null ? vehicleFilter?.Invoke(vehicle) ?? true : sceneObjectFilter?.Invoke(hit.gameObject) ?? true;
                if (accepted)
                {
                    result = new CollisionResult
                    {
                        collision = new CollisionInfo(hit.point, hit.normal, hit.distance),
                        raycastHit = hit,
                        raycastHits = new List<RaycastHit>(sorted),
                        hitCombinedVehicleState = vehicle,
                    };
                    break;
                }
            }
        }
        finally
        {
            sorted.Clear();
            WorldCasts.current.spareHits = sorted;
        }

        return result;
    }
}
