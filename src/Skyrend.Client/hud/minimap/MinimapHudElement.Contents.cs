/*
 * Matches the map's icons with the simulation on each frame. Vehicle beacons and chaff circles are
 * kept by id and destroyed when their subject is gone, while missile icons form a pool addressed
 * by index. These methods read the rotation, radius and size factor that the frame update has
 * already stored. Beacon views must be refreshed before updateVehicleBeacons runs, since a vehicle
 * without a view is logged and not drawn.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// What the map draws once it is placed: waypoint icons, the vehicle beacons the player may know about, guided
// missiles that matter to the player, and chaff-cloud circles.
public partial class MinimapHudElement
{
    static readonly Color pulseYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Vehicles whose beacon view was found missing, each logged once; the map goes on without them.</summary>
    readonly HashSet<int> reportedMissingVehicleIds = new();

    /// <summary>
    /// Output buffer that is overwritten for each waypoint, so its location is valid only until the
    /// next one is resolved.
    /// </summary>
    readonly Position resolvedWaypointPosition = new();

    /// <summary>
    /// Used for the knowledge test when the perspective vehicle has no static state or no skills,
    /// without allocating one per missile.
    /// </summary>
    static readonly NormalizedPilotSkills noSkills = new();

    void updateWaypointIcons(Vector3 observer, float unscaledDeltaTimeSeconds)
    {
        var mission = clientSimulation?.missionSimulation;
        if (mission == null || sharedSimulation == null) return;
        foreach (MissionWaypoint waypoint in mission.getMissionState().missionWaypoints)
        {
            // A waypoint with no beacon registered under its id is passed over without a log line.
            if (!mission.clientMissionWaypointMinimapBeacons.TryGetValue(waypoint.waypointId, out var beacon)) continue;
            sharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition, resolvedWaypointPosition);
            beacon.update(observer, observer, renderedInverseFlatObserverRotation, resolvedWaypointPosition.location, unscaledDeltaTimeSeconds, waypoint);
        }
    }

    void refreshTargetBeaconViewsIfNeeded()
    {
        // Views are matched again only when the version number differs, so the lists are not
        // compared on each frame.
        if (clientSimulation == null || previousCombinedVehicleStatesVersion == clientSimulation.combinedVehicleStatesVersion) return;
        // Stored before the work, so a failure in there is not repeated on each frame with the
        // same version.
        previousCombinedVehicleStatesVersion = clientSimulation.combinedVehicleStatesVersion;
        createTargetBeaconViews();
    }

    /// <summary>Gives every vehicle without a parent a beacon view and drops the views of vehicles whose controller element is gone.</summary>
    public void createTargetBeaconViews()
    {
        if (clientSimulation == null) return;
        foreach (CombinedVehicleState vehicle in clientSimulation.combinedVehicleStates)
        {
            // Existing views are kept, which makes repeated calls harmless.
            if (!shouldUseBeaconsForVehicle(vehicle) || targetElementCollectionsByVehicleId.ContainsKey(vehicle.id)) continue;
            targetElementCollectionsByVehicleId[vehicle.id] = new MinimapTargetElementCollection(
                new MinimapVehicleBeaconElement(noMaskArea, clientSimulation, vehicle, this));
        }

        // Walks a copy because entries are removed inside the loop. Creation goes by the state
        // list but removal by the controllers, so a vehicle needs both to keep its view.
        foreach (var (id, collection) in targetElementCollectionsByVehicleId.ToArray())
        {
            if (clientSimulation.vehicleControllerElementsById.ContainsKey(id)) continue;
            collection.destroy();
            targetElementCollectionsByVehicleId.Remove(id);
        }
    }

    /// <summary>The icon colour of an incoming missile; first match wins.</summary>
    public static Color getMissileColor(bool firedByPerspectiveVehicle, bool friendly, bool untargetedLockAfterLaunch, float simulationTime)
    {
        // Tested before friendly, because the player's own missile normally belongs to the
        // player's team as well.
        if (firedByPerspectiveVehicle) return HudGlobals.miniMapSelfColor;
        if (friendly) return HudGlobals.friendlyColor;
        if (untargetedLockAfterLaunch) return HudGlobals.cautionColor;
        if (SkyrendClientSettings.current.enableMinimapMissileIconPulse)
        {
            // The pulse follows simulation time, so it stands still whenever that does.
            return Color.Lerp(HudGlobals.missileBeaconColor, pulseYellow, MathExtensions.sinPulse(8f * simulationTime, 0f, 1f));
        }

        return HudGlobals.missileBeaconColor;
    }

    void updateIncomingMissileIcons(PerspectiveVehicleFrameData? perspective)
    {
        // Index of the last icon in use. With five pooled icons and three missiles accepted it
        // ends at 2, and icons 3 and 4 are hidden below; with no perspective it stays at -1 and
        // the whole pool is hidden.
        int index = -1;
        if (perspective != null && clientSimulation != null)
        {
            int perspectiveTeam = clientSimulation.perspectiveTeamIndex;
            foreach (CombinedMissileState missile in clientSimulation.combinedMissileStates)
            {
                if (!missile.exists || !(missile.moduleConfig.canLock || missile.config.isBeamRiding)) continue;
                var configState = missile.configState;
                // A missile with no attacker info compares null with a number, so it counts as
                // neither friendly nor own.
                bool friendly = configState.firingAttackerInfo?.teamIndex == perspectiveTeam;
                bool untargeted = configState.targetVehicleId == null && missile.moduleConfig.sensorType == SensorType.LockOnAfterLaunch;
                // Friendly missiles and untargeted lock-after-launch ones are shown at once; any
                // other must be known to the perspective vehicle, judged from its centre and its
                // pilot's skills.
                if (!friendly && !untargeted && !missile.isKnownToTarget(perspective.center, perspective.staticState?.normalizedPilotSkills ?? noSkills, perspective.vehicleId)) continue;

                index++;
                // The index grows by one at a time, so it can be at most one past the end and a
                // single addition is enough.
                if (index == missileElementCollectionsByIndex.Count) missileElementCollectionsByIndex.Add(new MissileElementCollection(missileBeaconContainer));
                // An icon may have served another missile last frame, so its colour, place,
                // rotation and size are all set again.
                var icon = missileElementCollectionsByIndex[index];
                bool own = configState.firingAttackerInfo?.vehicleId == perspective.vehicleId;
                icon.beacon.unhide();
                icon.beaconImage.color = getMissileColor(own, friendly, untargeted, clientSimulation.simulationTime);
                var placed = getAnchorAndRotation(missile.state.location, missile.state.rotation);
                icon.beaconRect.localRotation = placed.rotation;
                icon.beaconRect.anchorMin = placed.anchor;
                icon.beaconRect.anchorMax = placed.anchor;
                // At a size multiplier of 2.6 this gives 18.72 by 31.2.
                icon.beaconRect.sizeDelta = new Vector2(12f * 0.6f * renderedSizeMultiplier, 12f * renderedSizeMultiplier);
            }
        }

        for (int i = index + 1; i < missileElementCollectionsByIndex.Count; i++) missileElementCollectionsByIndex[i].beacon.hide();
    }

    void updateVehicleBeacons(PerspectiveVehicleFrameData? perspective, FrameData frameData, Vector3 observer, float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        if (clientSimulation == null) return;
        foreach (CombinedVehicleState vehicle in clientSimulation.combinedVehicleStates)
        {
            // A vehicle gone between two version checks is skipped with one log line, so the map and the HUD go on.
            if (!vehicle.exists)
            {
                reportMissingOnce(vehicle.id, "Minimap found non-existing combinedVehicleState: " + vehicle.vehicleInfo.debugString);
                continue;
            }

            // Left out before the view lookup, which would log an error for a vehicle that has no
            // view.
            if (vehicle.staticState.parentVehicleId != null) continue;
            renderTargetingForOtherVehicle(vehicle, perspective, frameData, observer, deltaTimeSeconds, unscaledDeltaTimeSeconds);
        }
    }

    void reportMissingOnce(int vehicleId, string message)
    {
        // Add returns false for an id already in the set. Both kinds of message share the set, so
        // a vehicle logged for one is not logged for the other.
        if (reportedMissingVehicleIds.Add(vehicleId)) Debug.LogError(message);
    }

    /// <summary>
    /// One vehicle's map beacon, shown for a vehicle the player knows of, as seen from the observer and turned with the
    /// map; a shown vehicle joins this frame's rendered set.
    /// </summary>
    public void renderTargetingForOtherVehicle(CombinedVehicleState targetCombinedVehicleState, PerspectiveVehicleFrameData? perspectiveVehicleFrameDataOrNull,
        FrameData frameData, Vector3 observerSimulationLocation, float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        if (clientSimulation == null) return;
        int? sessionPlayerTeamIndex = clientSimulation.perspectiveTeamIndex;
        float simulationTime = clientSimulation.simulationTime;
        var awarenessByTargetId = frameData.awarenessByTargetId;
        // Another name for the field, not a copy. The frame update empties it before the beacons
        // are drawn, so by now it collects the vehicles shown in this frame.
        var renderedTargetTargetVehicleIds = previousRenderedTargetVehicleIds;
        Quaternion inverseFlatObserverRotation = renderedInverseFlatObserverRotation;
        var target = targetCombinedVehicleState;
        var reliable = target.reliableState;
        int id = target.id;
        bool isFriendly = sessionPlayerTeamIndex is int team && team == target.staticState.teamIndex;
        // Without a perspective vehicle this compares null with the id and is false.
        bool isSelf = perspectiveVehicleFrameDataOrNull?.vehicleId == id;
        bool isInParty = TargetRelations.isInParty(clientSimulation, target.staticState.ownerAccountId,
            perspectiveVehicleFrameDataOrNull?.staticState?.ownerAccountId);
        bool hasAwareness = awarenessByTargetId.TryGetValue(id, out var awareness) && awareness.hasAwareness;
        bool highlighted = clientSimulation.matchState.highlightedVehicleIds.Contains(id);

        // Looked up before visibility is decided, so a missing view is reported even for a vehicle
        // that would be hidden.
        if (!targetElementCollectionsByVehicleId.TryGetValue(id, out var view))
        {
            reportMissingOnce(id, "Can't find beacon view for targetId: " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        var beacon = view.beacon;
        // Any one of these reasons is enough to show the vehicle, but the tests that follow can
        // overrule them all, even for the player's own aircraft.
        bool candidate = highlighted || target.alwaysVisible || isFriendly || isSelf || target.isDeadOrReturningToBase || hasAwareness;
        // A vehicle that died at time 100 is hidden from 105 on; one with no time of death is
        // never long dead.
        bool longDead = reliable.diedAtTime is float died && simulationTime - died >= 5f;
        if (!candidate || longDead || reliable.iconHiddenOnMinimap)
        {
            beacon.hide();
            return;
        }

        // Reached only by shown vehicles, so hidden ones stay out of the set.
        renderedTargetTargetVehicleIds.Add(id);
        bool cannonAutoTarget = perspectiveVehicleFrameDataOrNull?.playerVehicleUncontrolledState?.cannonAutoTargetAbilityVehicleId == id;
        Color color = HudGlobals.getTargetInfoColor(isFriendly, isSelf, isInParty, highlighted, cannonAutoTarget);
        // A beacon with no defender id counts as occluded, whereas one whose id has no controller
        // does not.
        bool occluded = beacon.defenderVehicleId is not int beaconVehicleId
                        || (clientSimulation.vehicleControllerElementsById.TryGetValue(beaconVehicleId, out var controller) && controller.frameData.isOccluded);
        beacon.update(perspectiveVehicleFrameDataOrNull, observerSimulationLocation, inverseFlatObserverRotation, color, isFriendly, deltaTimeSeconds,
            unscaledDeltaTimeSeconds, occluded);
    }

    /// <summary>
    /// Drops the circles of vanished clouds first, then makes any missing ones and updates them in
    /// the same frame.
    /// </summary>
    void updateChaffClouds()
    {
        if (clientSimulation == null) return;
        var clouds = clientSimulation.chaffCloudElementsById;
        if (chaffCloudMinimapIndicators.Count > 0)
        {
            // The copy lets entries be removed during the loop.
            foreach (var (id, indicator) in chaffCloudMinimapIndicators.ToArray())
            {
                if (clouds.ContainsKey(id)) continue;
                indicator.destroy();
                chaffCloudMinimapIndicators.Remove(id);
            }
        }

        foreach (var (id, cloud) in clouds)
        {
            if (!chaffCloudMinimapIndicators.TryGetValue(id, out var indicator))
            {
                indicator = new MinimapChaffCloudElement(this, this);
                chaffCloudMinimapIndicators[id] = indicator;
            }

            indicator.update(cloud);
        }
    }
}
