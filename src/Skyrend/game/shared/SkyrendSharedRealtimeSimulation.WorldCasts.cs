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
        Func<CombinedVehicleState, bool>? vehicleFilter = null, Func<GameObject, bool>? sceneObjectFilter = null, RayType rayType = RayType.Other) =>
        firstAccepted(Physics.RaycastAll(rayOrigin, rayDirection, rayLength, layerMask ?? Physics.DefaultRaycastLayers), vehicleFilter, sceneObjectFilter);

    /// <summary>As <see cref="checkEngineCollision"/>, with a sphere of the radius swept along the ray.</summary>
    public static CollisionResult? checkEngineSphereCollision(float rayLength, float sphereRadius, Vector3 rayOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter = null, Func<GameObject, bool>? sceneObjectFilter = null) =>
        firstAccepted(Physics.SphereCastAll(rayOrigin, sphereRadius, rayDirection, rayLength, layerMask), vehicleFilter, sceneObjectFilter);

    static CollisionResult? firstAccepted(RaycastHit[] hits, Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter)
    {
        var sorted = new List<RaycastHit>(hits);
        sorted.Sort((a, b) => a.distance.CompareTo(b.distance));
        foreach (var hit in sorted)
        {
            CombinedVehicleState? vehicle = hit.transform.root.GetComponent<VehicleInfoComponent>()?.combinedVehicleState;
            bool accepted = vehicle != null ? vehicleFilter?.Invoke(vehicle) ?? true : sceneObjectFilter?.Invoke(hit.gameObject) ?? true;
            if (accepted)
            {
                return new CollisionResult
                {
                    collision = new CollisionInfo(hit.point, hit.normal, hit.distance),
                    raycastHit = hit,
                    raycastHits = sorted,
                    hitCombinedVehicleState = vehicle,
                };
            }
        }
        return null;
    }
}
