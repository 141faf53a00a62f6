using System.Numerics;
using Engine;

namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    /// <summary>Water height when the map has no ocean plane.</summary>
    public const float noWaterHeight = -5000f;

    const string mapCenterLocatorName = "map-center";

    /// <summary>Finds the map centre and the water once the map scene is loaded.</summary>
    public void findSceneLocators()
    {
        initMapCenter();
        findWaterCollisionHeight();
    }

    /// <summary>The named map-centre object, falling back to "map-center"; null when neither exists.</summary>
    public static GameObject? getMapCenterTransform(string? locatorName)
    {
        string name = string.IsNullOrEmpty(locatorName) ? mapCenterLocatorName : locatorName;
        return Platform.UnityExtensions.findObjectFromPath([name], true)
            ?? Platform.UnityExtensions.findObjectFromPath([mapCenterLocatorName], true);
    }

    /// <summary>Sets the map centre from the game mode's override or the scene, and the playable radius around it.</summary>
    private void initMapCenter()
    {
        var centerObject = getMapCenterTransform(gameModeConfig.mapCenterLocatorName);
        if (gameModeConfig.mapCenterPositionOverride is Vector3 centerOverride)
        {
            (mapCenter, mapCenterRotation) = (centerOverride, Quaternion.Identity);
        }
        else if (centerObject != null)
        {
            (mapCenter, mapCenterRotation) = (centerObject.transform.position, centerObject.transform.rotation);
        }
        else
        {
            (mapCenter, mapCenterRotation) = (Vector3.Zero, Quaternion.Identity);
        }
        float radius = mapConfig.playableBoundsRadius;
        if (gameModeConfig.shouldCorrectBoundsRadius)
        {
            radius -= (mapCenter with { Y = 0f }).Length();
        }
        playableMapBoundsRadius = gameModeConfig.playableBoundsRadiusOverride ?? MathF.Min(radius, gameModeConfig.maxPlayableBoundsRadius);
    }

    /// <summary>The water height is the local height of the first "ocean_plane" object; without one, far below anything.</summary>
    private void findWaterCollisionHeight()
    {
        waterCollisionSimulationHeight = noWaterHeight;
        foreach (var transform in EngineObject.FindObjectsOfType<Transform>())
        {
            if (sanitizedSceneName(transform.gameObject.name).Contains("ocean_plane", StringComparison.Ordinal))
            {
                waterCollisionSimulationHeight = transform.localPosition.Y;
                return;
            }
        }
    }

    /// <summary>A scene object's name up to its first space, lower case, with '-' and ':' as '_'.</summary>
    private static string sanitizedSceneName(string name)
    {
        int space = name.IndexOf(' ', StringComparison.Ordinal);
        string head = space < 0 ? name : name[..space];
        return head.ToLowerInvariant().Replace('-', '_').Replace(':', '_');
    }

    /// <summary>The ground height under a location, water counting as ground; 0 (or the water) where no ground is hit.</summary>
    public float getGroundHeightAtLocation(Vector3 simulationLocation) =>
        getGroundHeightAtLocation(simulationLocation, groundLayerMask, waterCollisionSimulationHeight);

    /// <summary>One ray straight down from 30 km on the ground layers; the hit's height or 0, raised to the water height.</summary>
    public static float getGroundHeightAtLocation(Vector3 simulationLocation, int groundLayerMask, float waterHeight)
    {
        var origin = simulationLocation with { Y = 30000f };
        float ground = Physics.Raycast(origin, new Vector3(0f, -1f, 0f), out RaycastHit hit, 35000f, groundLayerMask) ? hit.point.Y : 0f;
        return MathF.Max(ground, waterHeight);
    }

    /// <summary>How far the ground is along a direction, within 5 km; none when nothing is hit.</summary>
    public float? getNearGroundDistanceAtLocation(Vector3 simulationLocation, Vector3 direction) =>
        Physics.Raycast(simulationLocation, direction, out RaycastHit hit, 5000f, groundLayerMask) ? Vector3.Distance(simulationLocation, hit.point) : null;
}
