using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD's minimap: the containers its beacons hang in and, per vehicle, its beacon with the ping.</summary>
public class MinimapHudElement
{
    public readonly Element waypointBeaconContainer = new(null, null, "minimap-waypoint-beacons");
    public readonly Element controlAreaContainer = new(null, null, "minimap-control-areas");
    public readonly Dictionary<int, MinimapTargetElementCollection> targetElementCollectionsByVehicleId = new();

    /// <summary>How far the minimap has opened to full screen, 0..1.</summary>
    public float fullScreenAnimationPercent;

    public void applySettings()
    {
    }

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData)
    {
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
