using System.Numerics;
using Engine;

namespace Skyrend;

internal sealed partial class FlightPhysicsSystem
{
    /// <summary>Rejects every vehicle: queries with it see scenery only.</summary>
    static readonly Func<CombinedVehicleState, bool> noVehicles = static _ => false;

    /// <summary>The nearest hit of the ray on the server's collision layers that the filters accept, or none.</summary>
    public CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        checkRayCollision(rayLength, raySceneOrigin, rayDirection, host.serverCollisionLayerMask, vehicleFilter, sceneObjectFilter, rayType);

    /// <summary>The nearest hit of the ray on the given layers that the filters accept, or none.</summary>
    public CollisionResult? checkRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection, int layerMask,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        SkyrendSharedRealtimeSimulation.checkEngineCollision(rayLength, raySceneOrigin, rayDirection, layerMask, vehicleFilter, sceneObjectFilter, rayType);

    /// <summary>How far along the ray the nearest scenery hit (vehicles never count) on the server's collision layers lies, within the ray's length; null for none.</summary>
    public float? checkSceneryRayDistance(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection) =>
        SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(rayLength, raySceneOrigin, rayDirection, host.serverCollisionLayerMask,
            SkyrendSharedRealtimeSimulation.noVehicleColliders);

    /// <summary>The nearest hit of a sphere swept along the ray on the server's collision layers that the filters accept, or none.</summary>
    public CollisionResult? checkSphereCastRayCollision(float rayLength, Vector3 raySceneOrigin, Vector3 rayDirection, float radius,
        Func<CombinedVehicleState, bool>? vehicleFilter, Func<GameObject, bool>? sceneObjectFilter) =>
        SkyrendSharedRealtimeSimulation.checkEngineSphereCollision(rayLength, radius, raySceneOrigin, rayDirection, host.serverCollisionLayerMask,
            vehicleFilter, sceneObjectFilter);

    /// <summary>
    /// Whether a weapon ray reaches its full length through the scenery (vehicles never block). A hit within the last
    /// metre counts as clear, so a ray aimed at a surface point is not stopped by that surface.
    /// </summary>
    public bool isRayClear(Vector3 raySimulationOrigin, Vector3 rayDirection, float rayLength) =>
        isClearUpTo(checkSceneryRayDistance(rayLength, raySimulationOrigin, rayDirection), rayLength);

    /// <summary>As <see cref="isRayClear"/>, for a sphere of the radius swept along the ray.</summary>
    public bool isSphereCastRayClear(Vector3 rayOrigin, Vector3 rayDirection, float rayLength, float radius) =>
        isClearUpTo(checkSphereCastRayCollision(rayLength, rayOrigin, rayDirection, radius, noVehicles, null)?.collision.distance, rayLength);

    static bool isClearUpTo(float? hitDistance, float rayLength) => hitDistance is not { } distance || distance >= rayLength - 1f;
}
