using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>The nearest hit of the ray against the scene that the filters accept, or none.</summary>
    public CollisionResult? checkRayCollision(float rayLength, Vector3 rayOrigin, Vector3 rayDirection, int? layerMask,
        Func<CombinedVehicleState, bool> vehicleFilter, Func<GameObject, bool>? sceneObjectFilter, SkyrendSharedRealtimeSimulation.RayType rayType) =>
        SkyrendSharedRealtimeSimulation.checkEngineCollision(rayLength, rayOrigin, rayDirection, layerMask, vehicleFilter, sceneObjectFilter, rayType);
}
