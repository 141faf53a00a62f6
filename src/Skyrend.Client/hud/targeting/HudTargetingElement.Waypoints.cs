/*
 * Keeps one beacon element per mission waypoint of three types, held in a map by waypoint id, and
 * brings that map in line with the mission's list on each call of `updateWaypointBeacons`. A call
 * first works out the vehicle's needs and the nearest pickups, then creates, fades and places
 * beacons in one pass, and last destroys those whose id is no longer listed. The static helpers
 * turn state and distance into colour and size, while the instance methods share scratch fields
 * that hold nothing useful between calls.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The beacons of the mission's control points and pickups: a sized icon with its ping on screen, an arrow on a ring
// about the screen centre off screen. Pickups push themselves forward when the aircraft needs what they offer.
public partial class HudTargetingElement
{
    /// <summary>The radius of the off-screen waypoint ring, in canvas units at a HUD scale of 1.</summary>
    public const float waypointRingRadius = 270f;

    /// <summary>
    /// Scratch result of `resolveScriptedPosition`, overwritten by both `nearestOfType` and the
    /// main loop, so its location has to be read before the next waypoint is resolved.
    /// </summary>
    readonly Position resolvedWaypoint = new();
    readonly HashSet<string> listedWaypointIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled while the beacon map's keys are enumerated and worked off afterwards, so that no
    /// entry is removed during the enumeration.
    /// </summary>
    readonly List<string> goneWaypointIds = new();

    /// <summary>The colour a waypoint beacon takes before fading: its owner's side for a control point (white unowned), its type's colour for a pickup.</summary>
    public static Color getWaypointBaseColor(MissionWaypoint waypoint, int perspectiveTeamIndex) => waypoint.waypointType switch
    {
        WaypointType.ControlPoint when waypoint.ownedTeamIndex is int owner => owner == perspectiveTeamIndex ? HudGlobals.friendlyColor : HudGlobals.enemyColor,
        WaypointType.ControlPoint => Color.white,
        _ => WaypointElement.getWaypointColorForType(waypoint.waypointType),
    };

    /// <summary>
    /// The beacon's colour after fading: on screen the occlusion takes 35 % of a wanted beacon's alpha and all of an
    /// unwanted one's; off screen it keeps 75 %. A waypoint on cooldown is darker and at 60 %.
    /// </summary>
    public static Color fadeWaypointColor(Color color, bool onScreen, bool wanted, float occludedPercent, bool onCooldown)
    {
        // Occlusion counts on screen only. With an alpha of 1 and half occlusion, a wanted beacon
        // gets 0.825 and an unwanted one 0.5; a cooldown then multiplies that result, taking 0.825
        // to 0.495.
        float o = occludedPercent.clampZeroOne();
        float alpha = color.a * (onScreen ? wanted ? 1f - 0.35f * o : 1f - o : 0.75f);
        color = color.withAlpha(alpha);
        return onCooldown ? new Color(color.r * 0.8f, color.g * 0.8f, color.b * 0.8f, color.a * 0.6f) : color;
    }

    /// <summary>The side of an on-screen waypoint icon: it grows with distance up to the reference distance, scaled by the field of view and the HUD scale.</summary>
    public static float onScreenWaypointSize(float distance, float verticalFieldOfView, float baseSize)
    {
        var globals = SkyrendClientGlobals.current;
        // The inner clamp stops the growth at the reference distance. With an exponent of 1, a
        // scale of 2 at the reference, a field of view of 45, a HUD scale of 1 and a base size of
        // 32, the side is 32 at the camera, 48 halfway and 64 from the reference distance on.
        float s = MathF.Pow((distance / globals.waypointIconScaleReferenceDistance).clampZeroOne(), globals.waypointIconScaleDistanceExponent)
            .clampZeroOne();
        return ((globals.waypointIconScaleAtReferenceDistance - 1f) * s + 1f) * (45f / verticalFieldOfView) * (baseSize / SkyrendClientSettings.current.hudCanvasScaleFactor);
    }

    /// <summary>
    /// The side of an off-screen waypoint arrow: 40 units near, shrinking to 24 at the reference distance. The
    /// distance is measured against the reference distance, as on screen; against the scale factor nearly every
    /// arrow would take the smallest size.
    /// </summary>
    public static float offScreenWaypointSize(float distance)
    {
        var globals = SkyrendClientGlobals.current;
        // With an exponent of 1, half the reference distance gives p = 0.5 and a side of 40 * 0.8
        // = 32.
        float p = MathF.Pow(distance / globals.waypointIconScaleReferenceDistance, globals.waypointIconScaleDistanceExponent);
        return p < 0f ? 40f : 40f * (1f - 0.4f * MathF.Min(p, 1f));
    }

    public void updateWaypointBeacons(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
        var clientSettings = SkyrendClientSettings.current;
        var globals = SkyrendClientGlobals.current;
        var client = clientSimulation;
        // Screen pixels per canvas unit: pixel positions are divided by it before they reach a
        // rect, and canvas lengths compared with pixels are multiplied by it.
        float glowScale = hudElement?.glowCanvasElement.scaleFactor ?? 1f;
        Camera? camera = client.cameraRig?.camera;
        Vector3 cameraLocation = camera?.transform.position ?? frameData.cameraSceneLocation;
        var waypoints = client.getMissionState().missionWaypoints;
        float killedBy = client.killedByTransitionPercent;
        var perspective = frameData.perspectiveVehicleFrameData;
        // Without a perspective vehicle both fractions read as full, so pickups are not wanted as
        // long as the thresholds lie below 1.
        float health = perspective?.combinedVehicleState?.getHpPercent() ?? 1f;
        float ammo = perspective == null ? 1f : ammunitionFraction(perspective);
        MissionWaypoint? nearestAmmo = nearestOfType(waypoints, WaypointType.AmmoPickup, cameraLocation);
        MissionWaypoint? nearestRepair = nearestOfType(waypoints, WaypointType.RepairPickup, cameraLocation);
        bool pings = !client.emoteSystem.muteIncomingEmotes;

        listedWaypointIds.Clear();
        foreach (MissionWaypoint waypoint in waypoints)
        {
            // Recorded before any `continue`, so a beacon that is merely hidden in this update is
            // not taken for gone and destroyed below.
            listedWaypointIds.Add(waypoint.waypointId);
            var type = waypoint.waypointType;
            if (type is not (WaypointType.ControlPoint or WaypointType.AmmoPickup or WaypointType.RepairPickup)) continue;
            if (!waypointBeaconElementsByWaypointId.TryGetValue(waypoint.waypointId, out var beacon))
            {
                beacon = new WaypointBeaconElement(this, beaconContainer, type, waypoint.waypointId, waypoint.controlPointIndex, client);
                waypointBeaconElementsByWaypointId[waypoint.waypointId] = beacon;
            }

            client.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition, resolvedWaypoint);
            Vector3 position = resolvedWaypoint.location;
            // Without a camera the point gets a negative depth, standing for a place behind the
            // viewer.
            Vector3 screen = camera?.WorldToScreenPoint(position) ?? new Vector3(0f, 0f, -1f);
            bool onScreen = screen.isPointOnScreen(100f * glowScale);

            Vector3 offset = position - cameraLocation;
            float d = offset.Length();
            // The length check avoids a division by zero for a waypoint at the camera itself,
            // which then counts as unoccluded.
            bool hit = d > 1e-6f && SkyrendSharedRealtimeSimulation.checkEngineSceneryDistance(d, cameraLocation, offset / d, client.clientCollisionLayerMask) != null;
            // At 4 per second a full change takes a quarter of a second. The step comes before the
            // visibility test, so the fade keeps running while the beacon is hidden.
            beacon.animatedOccludedPercent = beacon.animatedOccludedPercent.moveTowards(hit ? 1f : 0f, 4f * unscaledDeltaTimeSeconds);

            // When ammunition or health is at or below its threshold, on-screen pickups of that
            // type are all wanted, but off screen just the nearest one is, which leaves at most
            // one arrow per pickup type.
            bool wanted = type switch
            {
                WaypointType.AmmoPickup => ammo <= globals.ammoPercentForPickupArrows && (onScreen || ReferenceEquals(waypoint, nearestAmmo)),
                WaypointType.RepairPickup => health <= globals.healthPercentForPickupArrows && (onScreen || ReferenceEquals(waypoint, nearestRepair)),
                _ => true,
            };
            Color color = fadeWaypointColor(getWaypointBaseColor(waypoint, client.perspectiveTeamIndex), onScreen, wanted, beacon.animatedOccludedPercent,
                waypoint.onCooldown);
            // An unwanted pickup still shows on screen until occlusion has taken its alpha to 0.01
            // or less; off screen it is hidden at once.
            bool visible = killedBy < 0.1f && (onScreen || wanted) && color.a > 0.01f && !clientSettings.hideWaypoints
                           && perspective?.combinedVehicleState?.isDeadOrReturningToBase != true;
            beacon.visible = visible;
            if (!visible)
            {
                beacon.targetPingElement.hide();
                continue;
            }

            beacon.iconElement.color = color;
            if (onScreen && camera != null)
            {
                float baseSize = type == WaypointType.ControlPoint ? globals.waypointIconSize_controlPoint : globals.waypointIconSize_pickup;
                // Stays null when incoming emotes are muted or the team has no ping on this
                // waypoint; the ping element is updated either way.
                Ping? ping = null;
                if (pings) frameData.perspectiveTeamState.outboundWaypointPingsById.TryGetValue(waypoint.waypointId, out ping);
                // The ping sits 10 canvas units above the projected point one waypoint radius up
                // in the world, so its distance from the icon varies with range.
                Vector3 raised = camera.WorldToScreenPoint(position + new Vector3(0f, waypoint.radius, 0f));
                beacon.targetPingElement.update(unscaledDeltaTimeSeconds, ping, new Vector2(raised.X / glowScale, raised.Y / glowScale + 10f));
                beacon.rect.anchoredPosition = new Vector2(screen.X, screen.Y) / glowScale;
                beacon.arrowElement.hide();
                float size = onScreenWaypointSize(d, camera.fieldOfView, baseSize);
                beacon.rect.sizeDelta = new Vector2(size, size);
                continue;
            }

            // Beacons are reused between updates, so each branch has to undo what the other one
            // showed.
            beacon.targetPingElement.hide();
            beacon.arrowElement.unhide();
            float arrowSize = offScreenWaypointSize(d);
            beacon.rect.sizeDelta = new Vector2(arrowSize, arrowSize);
            beacon.arrowElement.color = color;
            // The angle runs counterclockwise from the right, as the cosine and sine below use it.
            // At 90 degrees the arrow sits straight above the centre and is unrotated; at 0 it
            // sits to the right, turned by -90.
            float a = VehicleTargetingElementCollection.screenAngle(frameData.cameraDirection, frameData.cameraUpDirection, offset);
            beacon.arrowElement.rect.localRotation = Rotations.AngleAxis(a - 90f, Vectors.forward);
            float radians = a * (MathF.PI / 180f);
            // A HUD scale of 1.5 gives a ring of 180 canvas units.
            float ring = waypointRingRadius / clientSettings.hudCanvasScaleFactor;
            beacon.rect.anchoredPosition = new Vector2(Screen.width * 0.5f / glowScale + MathF.Cos(radians) * ring, Screen.height * 0.5f / glowScale + MathF.Sin(radians) * ring);
        }

        if (waypointBeaconElementsByWaypointId.Count == 0) return;
        goneWaypointIds.Clear();
        foreach (string id in waypointBeaconElementsByWaypointId.Keys)
        {
            if (!listedWaypointIds.Contains(id)) goneWaypointIds.Add(id);
        }

        foreach (string id in goneWaypointIds)
        {
            waypointBeaconElementsByWaypointId[id].destroy();
            waypointBeaconElementsByWaypointId.Remove(id);
        }
    }

    /// <summary>
    /// Pools rounds over the modules instead of averaging their fractions: 10 of 100 and 1 of 2
    /// give 11 / 102, about 0.11, so large magazines dominate. Cannons with infinite ammunition are
    /// left out of both sums.
    /// </summary>
    static float ammunitionFraction(PerspectiveVehicleFrameData perspective)
    {
        float ammo = 0f, max = 0f;
        if (perspective.vehicleInfo?.equippedModuleInfos is not { } modules) return 1f;
        foreach (var module in modules)
        {
            if (module.cannonStats != null && module.hasInfiniteCannonAmmo) continue;
            ammo += perspective.combinedVehicleState.getSlotAmmo(module.slotIndex);
            max += module.maxAmmo;
        }

        return ammo / MathF.Max(max, 1f);
    }

    /// <summary>
    /// Returns null if the list has no waypoint of the type, and the earlier one on equal distance.
    /// Waypoints on cooldown compete too. The result is the list's own object, which lets the
    /// caller compare by reference.
    /// </summary>
    MissionWaypoint? nearestOfType(List<MissionWaypoint> waypoints, WaypointType type, Vector3 cameraLocation)
    {
        MissionWaypoint? nearest = null;
        float best = float.MaxValue;
        foreach (var waypoint in waypoints)
        {
            if (waypoint.waypointType != type) continue;
            clientSimulation.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition, resolvedWaypoint);
            float distance = Vector3.Distance(resolvedWaypoint.location, cameraLocation);
            if (distance < best)
            {
                best = distance;
                nearest = waypoint;
            }
        }

        return nearest;
    }
}
