/*
 * Draws one mission waypoint on the minimap and refreshes it each frame through update. The
 * constructor fixes the icon's pictures from the waypoint it is given, while owner, type and
 * control radius are read from the waypoint passed to each update. update first handles the ping
 * and its line, then sets the colour, places the control area or hides it, and finishes with the
 * icon. The simulation may be null, which leaves the beacon without pings or a known team, but the
 * minimap is required.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A mission waypoint on the minimap: its icon (pulled to the edge when out of range), the disc of its control
/// area, its ping ring, and the line from the teammate who pinged it.
/// </summary>
public class WaypointMinimapBeaconElement : Element
{
    public static readonly Vector2 centerPivot = new(0.5f, 0.5f);
    public static readonly Vector2 frontPivot = new(0.5f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly MinimapHudElement minimapElement;
    public readonly MissionWaypoint waypoint;
    public readonly ImageElement iconElement;
    public readonly RectElement controlAreaBackgroundElement;
    public readonly UICircle controlAreaBackgroundCircle;
    public readonly RectElement controlAreaRingElement;
    public readonly UICircleBorder controlAreaRingCircleBorder;
    public readonly MinimapBeaconIcon minimapBeaconIcon;
    public readonly MinimapPingElement minimapPingElement;
    public readonly ImageElement activeTargetLineElement;
    /// <summary>
    /// Far enough in the past for the first ping, even at time 0, to start the ring; follow updates
    /// it.
    /// </summary>
    public float lastActivatedPingTime = -100f;

    /// <summary>
    /// Returns a new object on each call, so no two elements share their properties.
    /// </summary>
    static RectProperties lowerLeftCentred() => new() { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 };

    public WaypointMinimapBeaconElement(Element parent, SkyrendNativeClientRealtimeSimulation? clientSimulation, MinimapHudElement minimapElement, Element? maskedArea,
        string debugName, MissionWaypoint waypoint, string? inBoundsTexturePathOverride, string? outOfBoundsTexturePathOverride)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.minimapElement = minimapElement;
        this.waypoint = waypoint;
        iconElement = new ImageElement("minimap-beacon-icon:" + debugName, this, new ImageProperties { preserveAspect = true }, lowerLeftCentred());
        iconElement.apply(new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.3f), effectDistance = new Vector2(-0.4f, 0.4f) });
        // The control area's two shapes are given the masked area as container, which the icon is
        // not.
        controlAreaBackgroundElement = new RectElement("minimap-beacon-control-area-background:" + debugName, this, lowerLeftCentred(), maskedArea);
        controlAreaBackgroundCircle = controlAreaBackgroundElement.apply(new CircleProperties { sides = 30, shouldInstantiateMaterial = true });
        controlAreaRingElement = new RectElement("minimap-beacon-control-area-ring:" + debugName, this, lowerLeftCentred(), maskedArea);
        controlAreaRingCircleBorder = controlAreaRingElement.apply(new CircleBorderProperties { width = 10, sides = 30, shouldInstantiateMaterial = true });
        activeTargetLineElement = new ImageElement("activeTargetLineElement", this,
            new ImageProperties { color = new Color(1f, 0f, 0f, 1f), path = HudAssetPaths.current.antiAliasLine_thin, ignoreLayoutChanges = true },
            lowerLeftCentred(), minimapElement.activeTargetLinesContainer);
        // Overrides win over the pictures for the waypoint's type and control point index. The
        // choice is made once, so a later change of type affects colour and scale but not the
        // picture.
        minimapBeaconIcon = new MinimapBeaconIcon(
            inBoundsTexturePathOverride ?? WaypointElement.getWaypointIconPathForType(waypoint.waypointType, waypoint.controlPointIndex),
            null, outOfBoundsTexturePathOverride ?? HudAssetPaths.current.planeOutOfBoundsArrow ?? "", null, null);
        minimapPingElement = new MinimapPingElement(iconElement);
    }

    /// <summary>A control point takes its owner's side colour (white when unowned); every other waypoint the colour of its type.</summary>
    public static Color getColor(MissionWaypoint waypoint, int perspectiveTeamIndex)
    {
        // Ownership matters only for control points, so the team index is ignored for all other
        // types.
        if (waypoint.waypointType != WaypointType.ControlPoint) return WaypointElement.getWaypointColorForType(waypoint.waypointType);
        if (waypoint.ownedTeamIndex is not int owner) return Color.white;
        return owner == perspectiveTeamIndex ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
    }

    public void update(Vector3 observerSceneLocation, Vector3 observerSimulationLocation, Quaternion inverseFlatObserverRotation, Vector3 waypointPosition,
        float unscaledDeltaTimeSeconds, MissionWaypoint missionWaypoint)
    {
        unhide();
        var map = minimapElement;
        float r = map.renderedMinimapRadius;
        // Comes before the ring's own update so that a ping which starts or ends the ring is taken
        // into account in the same frame.
        updatePing(missionWaypoint, waypointPosition);
        minimapPingElement.update(unscaledDeltaTimeSeconds);

        // Without a simulation the team is -1, which matches no team numbered from 0, so an owned
        // control point then takes the enemy colour.
        Color color = getColor(missionWaypoint, clientSimulation?.perspectiveTeamIndex ?? -1);
        RadarBeaconPosition position = map.getBeaconPosition(waypointPosition, Quaternion.Identity, observerSimulationLocation, inverseFlatObserverRotation, true);
        float scale = WaypointElement.getMinimapScaleFactor(missionWaypoint.waypointType);

        if (missionWaypoint.controlRadius > 0.01f)
        {
            // Asked for separately with false as the last argument, where the icon passes true, so
            // the disc does not depend on the icon's position.
            RadarBeaconPosition area = map.getBeaconPosition(waypointPosition, Quaternion.Identity, observerSimulationLocation, inverseFlatObserverRotation, false);
            // With a rendered radius of 5000 and a masked area of 300, a control radius of 500
            // gives a disc 30 wide.
            float disc = missionWaypoint.controlRadius / r * map.renderedMaskedAreaSize;
            placeDisc(controlAreaRingElement.rect, area.anchor, disc);
            placeDisc(controlAreaBackgroundElement.rect, area.anchor, disc);
            controlAreaRingCircleBorder.color = color;
            // Ring and fill share the colour, the fill at a quarter opacity. Both take it before
            // the icon's fading below, which therefore does not touch them.
            controlAreaBackgroundCircle.color = color.withAlpha(0.25f);
            controlAreaRingElement.unhide();
            controlAreaBackgroundElement.unhide();
        }
        else
        {
            // The radius is checked each frame, so an area shown earlier has to be hidden once its
            // radius falls to 0.01 or less.
            controlAreaRingElement.hide();
            controlAreaBackgroundElement.hide();
        }

        RectTransform icon = iconElement.rect;
        icon.anchorMin = position.anchor;
        icon.anchorMax = position.anchor;
        icon.pivot = centerPivot;
        // A waypoint has no heading, so its icon stays upright and the rotation in the position is
        // not used.
        icon.localRotation = Quaternion.Identity;
        iconElement.image.sprite = minimapBeaconIcon.inBoundsSprite;
        float size = 40f * scale;
        if (position.beyondRadarScale)
        {
            color = color.withAlpha(0.6f);
            // At a scale of 1 the icon shrinks from 40 to about 26.6 beyond radar scale.
            size *= 0.666f;
        }

        iconElement.color = color;
        icon.sizeDelta = new Vector2(size, size);
    }

    /// <summary>
    /// Used for both ring and fill with the same anchor and size, which keeps them concentric.
    /// </summary>
    static void placeDisc(RectTransform rect, Vector2 anchor, float size)
    {
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = centerPivot;
        rect.localRotation = Quaternion.Identity;
        rect.sizeDelta = new Vector2(size, size);
    }

    void updatePing(MissionWaypoint missionWaypoint, Vector3 waypointPosition)
    {
        var client = clientSimulation;
        // With no simulation, muted emotes or no ping for this waypoint, only the line is hidden
        // here; the ring is left to its own update.
        if (client == null || client.emoteSystem.muteIncomingEmotes
            || !client.frameData.perspectiveTeamState.outboundWaypointPingsById.TryGetValue(missionWaypoint.waypointId, out Ping? ping))
        {
            activeTargetLineElement.hide();
            return;
        }

        // Called before the pinger is looked up, so the ring pulses even when no line can be
        // drawn.
        minimapPingElement.follow(ping, client.simulationTime, ref lastActivatedPingTime);
        float age = client.simulationTime - ping.simulationTime;

        // The line needs a ping still within its duration and a pinger that is a known vehicle
        // with a state, on the viewer's team; if any of these fails, the line is hidden below.
        if (ping.pingedByVehicleId is int pinger && age < HudGlobals.pingAnimationDuration
            && client.vehicleControllerElementsById.TryGetValue(pinger, out var controller)
            && controller.combinedVehicleState is { } pingerState && pingerState.teamIndex == client.perspectiveTeamIndex)
        {
            minimapElement.placePingLine(activeTargetLineElement, pingerState.resolveCenter(), waypointPosition, ping.pingType);
            return;
        }

        activeTargetLineElement.hide();
    }
}
