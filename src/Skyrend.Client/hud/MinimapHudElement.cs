using System.Numerics;
using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD's minimap: the containers its beacons hang in and, per vehicle, its beacon with the ping.</summary>
public class MinimapHudElement
{
    public readonly Element waypointBeaconContainer = new(null, null, "minimap-waypoint-beacons");
    public readonly Element controlAreaContainer = new(null, null, "minimap-control-areas");
    public readonly Dictionary<int, MinimapTargetElementCollection> targetElementCollectionsByVehicleId = new();

    public void applySettings()
    {
    }

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData)
    {
    }

    /// <summary>Where on the map rectangle (fractions, 0.5/0.5 the centre) and how turned about the screen's z axis an icon sits.</summary>
    public readonly record struct MinimapAnchorAndRotation(Vector2 anchor, Quaternion rotation);

    /// <summary>0 the small map, 1 the full-screen map.</summary>
    public float fullScreenAnimationPercent;

    /// <summary>Metres from the map centre to its edge this frame.</summary>
    public float renderedMinimapRadius = 1f;

    /// <summary>The width of the masked map area this frame, canvas units.</summary>
    public float renderedMaskedAreaSize;

    public Vector3 renderedObserverFlatSimulationLocation;
    public Quaternion renderedInverseFlatObserverRotation = Quaternion.Identity;
    public float renderedFlatObserverAngle;

    /// <summary>The map position of a location: a point the map's radius from the centre lies on its edge; x is the observer's right, y its forward.</summary>
    public Vector2 getAnchor(Vector3 defenderLocation)
    {
        Vector3 flat = defenderLocation with { Y = 0f };
        Vector3 v = Vector3.Transform(flat - renderedObserverFlatSimulationLocation, renderedInverseFlatObserverRotation);
        return new Vector2(0.5f * v.X / renderedMinimapRadius + 0.5f, 0.5f * v.Z / renderedMinimapRadius + 0.5f);
    }

    public MinimapAnchorAndRotation getAnchorAndRotation(Vector3 defenderLocation, Quaternion defenderRotation) =>
        new(getAnchor(defenderLocation), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (heading(defenderRotation) - renderedFlatObserverAngle) * MathF.PI / 180f));

    /// <summary>Degrees from north (+z) to the rotation's flat forward, positive towards -x.</summary>
    static float heading(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        float flat = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (flat < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(f.Z / flat, -1f, 1f)) * 57.29578f;
        return f.X <= 0f ? angle : -angle;
    }

    public void destroy()
    {
        waypointBeaconContainer.destroy();
        controlAreaContainer.destroy();
    }
}

/// <summary>What the minimap shows of one vehicle.</summary>
public class MinimapTargetElementCollection
{
    public readonly MinimapBeaconElement beacon = new();
}

/// <summary>A vehicle's beacon on the minimap.</summary>
public class MinimapBeaconElement
{
    public readonly MinimapPingElement minimapPingElement = new();
}
