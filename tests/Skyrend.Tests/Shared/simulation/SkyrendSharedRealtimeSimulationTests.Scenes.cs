using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>Small scenes of colliders that the world-query tests build, and the server's tests too. This part holds no
/// test, so the server's test assembly compiles it on its own to reach the same scenes.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests
{
    internal static GameObject boxAt(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var sceneObject = new GameObject(name);
        if (parent != null)
        {
            sceneObject.transform.SetParent(parent, false);
        }
        sceneObject.transform.position = position;
        sceneObject.AddComponent<BoxCollider>().size = size;
        return sceneObject;
    }

    // A vehicle 10 m ahead (collider on a child of its marked root), then a water-marked wall 30 m ahead.
    internal static void vehicleAndWall(CombinedVehicleState vehicle)
    {
        var root = new GameObject("aircraft-3");
        root.AddComponent<VehicleInfoComponent>().combinedVehicleState = vehicle;
        boxAt("fuselage", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), root.transform);
        var harbour = new GameObject("harbour");
        harbour.AddComponent<SurfaceProperties>().surfaceType = SurfaceType.Water;
        boxAt("wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 20f, 2f), harbour.transform);
    }
}
