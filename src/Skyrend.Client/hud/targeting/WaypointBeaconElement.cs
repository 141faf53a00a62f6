/*
 * Builds a waypoint's marker as one centre-pivoted element that owns an arrow image, an icon image
 * and a ping pop-up, all created in the constructor. Nothing here moves, swaps or fades them: the
 * parts and the occlusion value are public, so the code that holds the marker has to drive them.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The on-screen marker of a mission waypoint: its icon, the arrow it turns into off screen, and its ping pop-up.</summary>
public class WaypointBeaconElement : RectElement
{
    public readonly string waypointId;
    public readonly ImageElement arrowElement;
    public readonly ImageElement iconElement;
    public float animatedOccludedPercent;
    public readonly TargetPingElement targetPingElement;

    public WaypointBeaconElement(Element parent, Element? mountParent, WaypointType waypointType, string waypointId, int controlPointIndex,
        SkyrendNativeClientRealtimeSimulation? clientSimulation)
        : base("WaypointBeaconElement-" + waypointId, parent, new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 }, mountParent)
    {
        this.waypointId = waypointId;
        arrowElement = new ImageElement("WaypointBeaconElement-arrowElement", this, new ImageProperties { path = ClientGameplayAssetPaths.current.waypointArrowIcon },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, scale = new Vector3(1.797f, 1.797f, 1.797f) });
        iconElement = new ImageElement("WaypointBeaconElement-iconElement", this,
            new ImageProperties { path = WaypointElement.getWaypointSceneIconPathForType(waypointType, controlPointIndex), ignoreLayoutChanges = true });
        // The index is formatted with the invariant culture, so the key is the same text under any
        // system language, such as "control-point:2" for index 2. The pop-up gets the marker's own
        // mount parent, or its logical parent when none was given.
        targetPingElement = new TargetPingElement(this, "control-point:" + controlPointIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), clientSimulation,
            mountParent ?? parent);
    }
}
