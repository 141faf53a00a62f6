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
    /// <see cref="checkEngineSphereCollision"/> whose vehicle filter turns every vehicle down, without testing the
    /// shapes of the vehicles at all.
    /// </summary>
    public static bool checkEngineSphereCollisionWithScenery(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask)
    {
        var hits = rentHits();
        try
        {
            return Physics.SphereCastAll(rayOrigin, sphereRadius, rayDirection, hits, isScenery, rayLength, layerMask) > 0;
        }
        finally
        {
            hits.Clear();
            spareHits = hits;
        }
    }

    /// <summary>
    /// How far along the ray its nearest hit on anything but vehicles lies, within the ray's length; null when it
    /// meets none. The distance of the first hit a <see cref="checkEngineCollision"/> turning every vehicle down
    /// would accept, without testing the shapes of the vehicles at all.
    /// </summary>
    public static float? checkEngineCollisionDistanceWithScenery(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int layerMask)
    {
        var hits = rentHits();
        try
        {
            // One hit per collider, nearest first.
            return Physics.RaycastAll(rayOrigin, rayDirection, hits, isScenery, rayLength, layerMask) > 0 ? hits[0].distance : null;
        }
        finally
        {
            hits.Clear();
            spareHits = hits;
        }
    }

    // A collider counts as a vehicle's when its scene root carries a vehicle, as in firstAccepted.
    static readonly Predicate<Collider> isScenery = collider => vehicleOf(collider) == null;

    static CombinedVehicleState? vehicleOf(Collider collider) => collider.transform.root.GetComponent<VehicleInfoComponent>()?.combinedVehicleState;

    // Casts run every step for every vehicle; their hits go into a list kept for the next cast. A filter that casts
    // again while the list is in use gets a list of its own.
    [ThreadStatic] static List<RaycastHit>? spareHits;

    static List<RaycastHit> rentHits()
    {
        var hits = spareHits ?? new List<RaycastHit>();
        spareHits = null;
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
            spareHits = sorted;
        }

        return result;
    }
}
