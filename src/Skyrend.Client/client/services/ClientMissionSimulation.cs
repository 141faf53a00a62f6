/*
 * Parses each replicated mission state once, when it arrives, and drives the HUD, the scene
 * markers and the time scale from that parsed copy every frame. The constructor hooks refresh into
 * the client state callbacks; refresh swaps in a new CachedMissionState, and update reads it.
 * Tooltips and waypoints are matched with the state by id: an unknown id gets a new element, and
 * an element whose id has left the state is removed. Waypoints are updated before pings, scrim and
 * thumb, because those steps look up markers and beacons by waypoint id. The tooltip and waypoint
 * steps share two scratch collections, so one must finish before the other starts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>A pre-parsed copy of the mission state, which the HUD, the input, the cameras and Lua ask many times a frame.</summary>
public sealed class CachedMissionState
{
    public HashSet<UiElementId> hiddenUiElementIds = new();
    public MissionState state = MissionState.defaultState;
    /// <summary>
    /// Owned by the cache: refresh disposes the old table after the swap, so readers should take it
    /// from the current cache each time and not keep it across a state change. Null when the state
    /// has no prompt.
    /// </summary>
    public LuaTable? missionPromptForLua;
    /// <summary>
    /// Null both when the state names no element and when the name is unknown; updateArrows then
    /// resets the bouncing arrow.
    /// </summary>
    public UiElementId? arrowUiElementTarget;
}

/// <summary>
/// The client's presentation of the replicated mission state: tooltips, waypoint markers and their minimap beacons,
/// pings, the mission's time scale, the scrim, the tutorial's ghost thumb, the arrows and the virtual trackpad. Between
/// frames it keeps a parsed copy of the state.
/// </summary>
public sealed class ClientMissionSimulation
{
    /// <summary>Squared screen pixels a gesture must span before the ghost thumb shows it.</summary>
    public const float minThumbScreenDistanceSquared = 60f;

    /// <summary>
    /// In screen pixels, like the swipe's start point, which is computed from the camera's pixel
    /// size.
    /// </summary>
    public const float thumbSwipeLength = 150f;

    /// <summary>Seconds ahead of the scripted cursor that a follow-the-cursor swipe starts.</summary>
    public const float followCursorLookAheadSeconds = 0.05f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Dictionary<string, TooltipElement> tooltipElementsById = new(StringComparer.Ordinal);
    public readonly Dictionary<string, WaypointElement> waypointElementsById = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds fewer entries than waypointElementsById whenever a waypoint's type is not shown on the
    /// minimap or its marker was made without a HUD, so every lookup has to allow for a miss.
    /// </summary>
    public readonly Dictionary<string, WaypointMinimapBeaconElement> clientMissionWaypointMinimapBeacons = new(StringComparer.Ordinal);
    /// <summary>
    /// Together with the vehicle list below, what updatePings compares the state with to find the
    /// pings that have just started or ended.
    /// </summary>
    public readonly List<string> waypointRadarPingsLastFrame = new();
    public readonly List<int> vehicleRadarPingsLastFrame = new();
    public CachedMissionState cachedMissionState = new();

    // Reused every frame, so that a frame with an unchanged state allocates nothing.
    readonly HashSet<string> seenIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids are gathered here while a dictionary is enumerated and removed in a second loop, so the
    /// dictionary does not change under its own enumeration.
    /// </summary>
    readonly List<string> goneIds = new();

    // Each waypoint's scripted position is resolved into this one in turn; its marker reads it only while it updates.
    readonly Position resolvedWaypointPosition = new();
    /// <summary>
    /// Null until the first set, which differs from both 0 and 1, so the first scale is passed on
    /// even when it is the normal 1.
    /// </summary>
    float? appliedTimeScale;
    /// <summary>
    /// Starts true so that the first clearScrim call reaches the Lua side even though no scrim has
    /// been set from here yet.
    /// </summary>
    bool scrimIsSet = true;
    /// <summary>
    /// Reset by updateThumb and set by thumbDirections within the same frame; it tells updateThumb
    /// whether the reticles' ghost arrow was updated or has to be hidden.
    /// </summary>
    bool thumbDirectionsRan;

    // The same gesture is asked for every frame: its key is built once per target or key index, not per frame.
    readonly GestureKeys leadReticleKeys = new("lead-reticle:");
    /// <summary>
    /// The number here is the index of the animation key the cursor is at, so the gesture key
    /// changes when the cursor passes on to the next stretch: index 2 gives
    /// "follow-cursor-animation2".
    /// </summary>
    readonly GestureKeys followCursorKeys = new("follow-cursor-animation");

    readonly UnknownNameLog unknownUiElementLog = new("Unknown UiElementId: ");
    readonly UnknownNameLog missingArrowLabelLog = new("ArrowLabelConfig not found for the arrow: ");
    readonly UnknownNameLog missingScrimWaypointLog = new("Client waypoint not found for scrimmedWaypointId: ");

    /// <summary>
    /// Parsing is tied to the state's callbacks, not to the frame: it runs on creation and on each
    /// reliable update. When the state is destroyed an empty cache takes its place, so the next
    /// update works from MissionState.defaultState.
    /// </summary>
    public ClientMissionSimulation(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        clientSimulation.setClientStateDelegate(new ClientStateDelegate<MissionState>
        {
            created = access => refresh(access.state),
            reliableUpdateApplied = access => refresh(access.state),
            destroyed = _ => cachedMissionState = new CachedMissionState(),
        });
    }

    /// <summary>
    /// Replaces the cache by the state's parsed form. The element names come from the server or a replay: one that
    /// is not a name of a <see cref="UiElementId"/> (<see cref="UiElementIdNames"/>) is logged once and left out, and the rest still applies.
    /// </summary>
    public void refresh(MissionState state)
    {
        var hidden = new HashSet<UiElementId>();
        foreach (string name in state.hiddenUiElementIds)
        {
            if (parseUiElementId(name) is { } id) hidden.Add(id);
        }

        // The new table is built before the swap and the old one disposed after it, so the cache
        // never points to a disposed table, not even if building the new one throws.
        var prompt = state.missionPrompt == null ? null : buildMissionPromptForLua(state.missionPrompt);
        var previousPrompt = cachedMissionState.missionPromptForLua;
        cachedMissionState = new CachedMissionState
        {
            state = state,
            missionPromptForLua = prompt,
            arrowUiElementTarget = parseUiElementId(state.arrowUiElementTarget),
            hiddenUiElementIds = hidden,
        };
        previousPrompt?.Dispose();
    }

    /// <summary>The member of that exact name (numbers and lists of names are refused); none for null or an unknown name, which is logged once.</summary>
    UiElementId? parseUiElementId(string? name)
    {
        if (name == null) return null;
        // Relies on exact names. A plain enum parse would also accept text such as "3" or "A, B"
        // and yield values that name no single element.
        if (UiElementIdNames.tryParse(name, out var id)) return id;
        unknownUiElementLog.log(name);
        return null;
    }

    /// <summary>
    /// Copies the prompt into a fresh Lua table that the caller owns and must dispose. Numbers are
    /// widened to long and double, which are the forms Lua's integers and floats take in C#.
    /// </summary>
    LuaTable buildMissionPromptForLua(MissionPrompt prompt)
    {
        var bridge = LuaBridge.of(clientSimulation.lua);
        LuaTable table = bridge.newTable();
        bridge.setValue(table, "instanceId", (long)prompt.instanceId);
        bridge.setValue(table, "missionPromptConfigId", prompt.missionPromptConfigId);
        bridge.setValue(table, "delayBeforeButtonVisible", (double)prompt.delayBeforeButtonVisible);
        using LuaTable overrides = bridge.newTable();
        // Null overrides are treated as none, so the Lua side finds an empty table under
        // replacementTextOverrides and not nil.
        foreach (var (key, value) in prompt.replacementTextOverrides ?? []) bridge.setValue(overrides, key, value);
        // Must happen before the method returns, when the using releases the C# handle; from then
        // on only the outer table keeps the overrides alive in Lua.
        bridge.setValue(table, "replacementTextOverrides", overrides);
        return table;
    }

    public MissionState getMissionState() => cachedMissionState.state;

    /// <summary>
    /// A set lookup on names already parsed by refresh, so it is cheap to ask many times a frame. A
    /// name that refresh could not parse hides nothing.
    /// </summary>
    public bool isUiElementHidden(UiElementId uiElementId) => cachedMissionState.hiddenUiElementIds.Contains(uiElementId);

    /// <summary>
    /// The order matters: a waypoint and its ping can arrive in the same state, and updateWaypoints
    /// has to create the beacon before updatePings looks for it. Without a HUD the time scale,
    /// waypoints, pings and scrim still run; tooltips, thumb, arrows and trackpad are left out.
    /// </summary>
    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
        var state = cachedMissionState.state;
        var hud = clientSimulation.hudElement;
        updateTimeScale(state);
        if (hud != null) updateTooltips(state, hud, unscaledDeltaTimeSeconds);
        updateWaypoints(state, deltaTimeSeconds, unscaledDeltaTimeSeconds, frameData);
        updatePings(state, hud);
        updateScrim(state, hud);
        if (hud == null) return;
        updateThumb(state, hud, unscaledDeltaTimeSeconds);
        updateArrows(state, hud);
        hud.virtualTrackpadElement.isShown = state.showVirtualTrackpad && !clientSimulation.isReplay && UnityIntegration.isMobilePlatform;
    }

    /// <summary>Paused from the pause time until the unpause time. Set only when it changes: the registry lives in Lua.</summary>
    void updateTimeScale(MissionState state)
    {
        // Leaves before appliedTimeScale is touched when client and server run combined outside a
        // replay, or when no time scale key is configured; this method then sets no scale at all.
        if ((clientSimulation.simulationContext.isCombinedClientServer && !clientSimulation.isReplay) || SkyrendGlobals.current.missionTimeScaleKey is not { } key) return;
        // Unscaled time is needed here: a scaled clock would stand still at scale 0 and never
        // reach the unpause time.
        float now = clientSimulation.unscaledSimulationTime;
        // Both ends are compared with >=. Paused at 10 and unpaused at 15, the scale is 0 at 10
        // and at 14.9, and 1 again at 15. With no unpause time it stays 0 for as long as the state
        // keeps its pause time; with no pause time it is 1.
        bool paused = state.pauseAtUnscaledSimulationTime is { } pauseAt && now >= pauseAt
                      && !(state.unpauseAtUnscaledSimulationTime is { } unpauseAt && now >= unpauseAt);
        float scale = paused ? 0f : 1f;
        if (appliedTimeScale == scale) return;
        appliedTimeScale = scale;
        clientSimulation.timeScale.setTimeScaleForKey(key, scale);
    }

    void updateTooltips(MissionState state, HudElement hud, float unscaledDeltaTimeSeconds)
    {
        // Shared with updateWaypoints, so it has to be emptied first; leftover ids would keep
        // elements alive that the state no longer lists.
        seenIds.Clear();
        foreach (var entry in state.tooltipEntries)
        {
            seenIds.Add(entry.tooltipId);
            if (!tooltipElementsById.ContainsKey(entry.tooltipId))
            {
                tooltipElementsById[entry.tooltipId] = new TooltipElement(hud, clientSimulation.configContext, hud.aboveScrimCanvasElement, hud.aboveScrimCanvasElement, entry);
            }
        }

        goneIds.Clear();
        foreach (var (id, element) in tooltipElementsById)
        {
            // A tooltip that has left the state is not destroyed at once. Its update is told that
            // it is no longer wanted and keeps running each frame until it returns true, which
            // leaves the element in charge of when it ends.
            if (element.update(unscaledDeltaTimeSeconds, seenIds.Contains(id))) goneIds.Add(id);
        }

        foreach (string id in goneIds)
        {
            tooltipElementsById.Remove(id, out var element);
            // Never null here, since the id was taken from this same dictionary in the loop above.
            element!.destroy();
        }
    }

    void updateWaypoints(MissionState state, float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
        seenIds.Clear();
        var shared = clientSimulation.skyrendSharedSimulation;
        var perspective = clientSimulation.perspectiveVehicleData?.combinedVehicleState;
        foreach (var waypoint in state.missionWaypoints)
        {
            if (!waypointElementsById.TryGetValue(waypoint.waypointId, out var element)) element = addWaypoint(waypoint);
            // An inactive waypoint is only made invisible; its marker and beacon stay until the
            // waypoint is missing from the state.
            element.visible = waypoint.isActive;
            shared.resolveScriptedPosition(waypoint.scriptedPosition, resolvedWaypointPosition);
            Vector3 position = resolvedWaypointPosition.location;
            if (perspective is { exists: true } && element.transform is { } transform)
            {
                // The direction runs from the marker to the player's vehicle, so the marker turns
                // to face it. With no existing vehicle the rotation is left as it was.
                Quaternion target = Rotations.LookRotation(perspective.resolveLocation() - position, Vectors.up);
                // The first facing is taken over at once; otherwise a new marker would be seen
                // slowly turning from the rotation it was created with.
                if (!element.hasSnappedRotation)
                {
                    transform.rotation = target;
                    element.hasSnappedRotation = true;
                }
                else
                {
                    // The frame time serves as the blend factor: at 0.02 seconds the marker covers
                    // 2 percent of the remaining turn, so it eases towards the vehicle. Being
                    // unscaled, it goes on turning while the mission is paused.
                    transform.rotation = Rotations.Slerp(transform.rotation, target, unscaledDeltaTimeSeconds);
                }
            }

            element.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, waypoint, frameData.perspectiveVehicleFrameData, frameData, clientSimulation, resolvedWaypointPosition);
            seenIds.Add(waypoint.waypointId);
        }

        goneIds.Clear();
        foreach (string id in waypointElementsById.Keys)
        {
            // Unlike tooltips, markers get no say in their removal: one missing state entry
            // destroys the marker and its beacon in this frame.
            if (!seenIds.Contains(id)) goneIds.Add(id);
        }

        foreach (string id in goneIds)
        {
            waypointElementsById.Remove(id, out var element);
            element!.destroy();
            if (clientMissionWaypointMinimapBeacons.Remove(id, out var beacon)) beacon.destroy();
        }
    }

    /// <summary>The waypoint's scene marker, with a material of its own, and its minimap beacon.</summary>
    public WaypointElement addWaypoint(MissionWaypoint waypoint)
    {
        var element = new WaypointElement(clientSimulation, waypoint);
        if (element.gameObject is { } marker)
        {
            // Includes inactive children, so that parts switched on later also carry the marker's
            // own material.
            var renderers = marker.GetComponentsInChildren<Renderer>(true);
            if (renderers.Length > 0 && renderers[0].sharedMaterial is { } shared)
            {
                // Cloned from the first renderer's material and given to all of them. Without the
                // clone, changing one marker's material would change every marker that shares it;
                // with it, the parts of one marker still change together.
                var own = new Material(shared);
                foreach (var renderer in renderers) renderer.sharedMaterial = own;
            }
        }

        // Call this only for an id that has no marker yet. An existing entry would be overwritten,
        // and its element would no longer be reached by the removal in updateWaypoints or by
        // reset.
        waypointElementsById[waypoint.waypointId] = element;
        if (WaypointElement.getShouldShowWaypointTypeOnMinimap(waypoint.waypointType) && clientSimulation.hudElement is { } hud)
        {
            var minimap = hud.minimapHudElement;
            clientMissionWaypointMinimapBeacons[waypoint.waypointId] = new WaypointMinimapBeaconElement(minimap.waypointBeaconContainer, clientSimulation, minimap,
                minimap.controlAreaContainer, "waypoint:" + waypoint.waypointId, waypoint, null, null);
        }

        return element;
    }

    /// <summary>
    /// Acts on differences between frames only. If last frame pinged a and b and the state now
    /// lists b and c, c is activated, a is deactivated and b is left running.
    /// </summary>
    void updatePings(MissionState state, HudElement? hud)
    {
        foreach (string id in state.radarWaypointPings)
        {
            if (waypointRadarPingsLastFrame.Contains(id)) continue;
            // The id enters the last-frame list below whether or not a beacon was found, so a
            // missing one is reported when the ping starts and not on every frame it lasts.
            if (clientMissionWaypointMinimapBeacons.TryGetValue(id, out var beacon)) beacon.minimapPingElement.activatePing(true);
            else Debug.LogError("Attempted to ping a waypoint that doesn't exist: " + id);
        }

        foreach (int id in state.radarVehiclePings)
        {
            if (vehicleRadarPingsLastFrame.Contains(id)) continue;
            if (hud != null && hud.minimapHudElement.targetElementCollectionsByVehicleId.TryGetValue(id, out var collection))
            {
                collection.beacon.minimapPingElement.activatePing(true);
            }
            else
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Attempted to ping a vehicle that doesn't exist: {0}", id));
            }
        }

        foreach (string id in waypointRadarPingsLastFrame)
        {
            // The beacon may already be gone, because updateWaypoints runs earlier in the frame
            // and destroys it with its waypoint; then there is nothing left to stop.
            if (!state.radarWaypointPings.Contains(id) && clientMissionWaypointMinimapBeacons.TryGetValue(id, out var beacon)) beacon.minimapPingElement.activatePing(false);
        }

        foreach (int id in vehicleRadarPingsLastFrame)
        {
            if (!state.radarVehiclePings.Contains(id) && hud != null && hud.minimapHudElement.targetElementCollectionsByVehicleId.TryGetValue(id, out var collection))
            {
                collection.beacon.minimapPingElement.activatePing(false);
            }
        }

        waypointRadarPingsLastFrame.Clear();
        // Copies the ids and not the list reference, so the comparison next frame does not depend
        // on the state's own list staying unchanged, and the reused list needs no new allocation
        // once it has grown.
        waypointRadarPingsLastFrame.AddRange(state.radarWaypointPings);
        vehicleRadarPingsLastFrame.Clear();
        vehicleRadarPingsLastFrame.AddRange(state.radarVehiclePings);
    }

    /// <summary>
    /// The scrim around a HUD element, a waypoint or a vehicle; cleared while the match status shows or when its
    /// target has no rectangle. A scrimmed waypoint without a marker clears it too (logged once), so a bad state
    /// does not fail every frame.
    /// </summary>
    void updateScrim(MissionState state, HudElement? hud)
    {
        if (clientSimulation.scrimState is not { } scrimState) return;
        if (clientSimulation._isShowingMatchStatus || state.scrimConfig is not { } config)
        {
            clearScrim(scrimState);
            return;
        }

        Rect rect;
        string key;
        if (config.scrimmedUiElementId != null)
        {
            // The first target that is named decides. If it cannot be resolved the scrim is
            // cleared, and the waypoint or vehicle below is not tried instead.
            if (parseUiElementId(config.scrimmedUiElementId) is not { } id || hud?.vehicleHudElement?.getNormalizedScreenCoordinatesForUiElementId(id) is not { } found)
            {
                clearScrim(scrimState);
                return;
            }

            rect = found;
            key = config.scrimmedUiElementId;
        }
        else if (config.scrimmedWaypointId != null)
        {
            if (!waypointElementsById.TryGetValue(config.scrimmedWaypointId, out var waypoint) || waypoint.gameObject is not { } marker)
            {
                missingScrimWaypointLog.log(config.scrimmedWaypointId);
                clearScrim(scrimState);
                return;
            }

            // Measured by the marker's mesh where it has one; the vehicle below passes false and
            // is always measured by radius and size limits.
            rect = getScrimRectForWorldSceneObject(marker, true, markerScrimBounds);
            key = config.scrimmedWaypointId;
        }
        else if (config.scrimmedVehicleId != -1
                 && clientSimulation.vehicleControllerElementsById.TryGetValue(config.scrimmedVehicleId, out var vehicle)
                 && vehicle.containerTransform?.gameObject is { } vehicleObject)
        {
            rect = getScrimRectForWorldSceneObject(vehicleObject, false, vehicleScrimBounds);
            // The prefix keeps a vehicle's number apart from waypoint ids, which are used as keys
            // unchanged: vehicle 7 gives "vehicle:7", while a waypoint with the id "7" gives "7".
            key = "vehicle:" + config.scrimmedVehicleId.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            clearScrim(scrimState);
            return;
        }

        // Sent every frame, unlike the clearing, because the rectangle follows a target that moves
        // on screen.
        scrimState.setTargetScrim(new Scrim
        {
            rectStart = new Vector2(rect.xMin, rect.yMin), rectEnd = new Vector2(rect.xMax, rect.yMax), fadeRate = config.fadeRate, fadePower = config.fadePower,
            paddingX = config.paddingX, paddingY = config.paddingY, key = key,
        });
        scrimIsSet = true;
    }

    /// <summary>Clears once: the Lua side keeps the cleared scrim, and asking again every frame would only cost.</summary>
    void clearScrim(ScrimState scrimState)
    {
        if (!scrimIsSet) return;
        scrimIsSet = false;
        scrimState.clearScrim();
    }

    /// <summary>
    /// The radius and the smallest and largest size matter for a marker only when it has no mesh;
    /// with one, only the size multiplier is applied.
    /// </summary>
    static readonly ScrimBounds markerScrimBounds = new(10f, new Vector2(0.05f, 0.05f), new Vector2(0.5f, 0.5f), new Vector2(1.25f, 1.25f));
    static readonly ScrimBounds vehicleScrimBounds = new(10f, new Vector2(0.15f, 0.25f), new Vector2(0.5f, 0.5f), new Vector2(1.25f, 2f));

    /// <summary>A rectangle in normalised screen units around a scene object; empty when the object is behind the camera.</summary>
    public Rect getScrimRectForWorldSceneObject(GameObject target, bool useMeshBounds, in ScrimBounds bounds)
    {
        float radius = bounds.radius;
        float normalizedWidthMultiplier = bounds.normalizedSizeMultiplier.X, normalizedHeightMultiplier = bounds.normalizedSizeMultiplier.Y;
        var camera = clientSimulation.cameraRig.camera;
        float screenWidth = camera.pixelWidth;
        float screenHeight = camera.pixelHeight;
        Vector3 objectPosition = target.transform.position;
        Vector3 projected = camera.WorldToScreenPoint(objectPosition);
        // Points behind the camera do not project to a meaningful place on screen, so nothing
        // further is computed for them.
        if (projected.Z < 0f) return new Rect(0f, 0f, 0f, 0f);

        Vector3 toObject = objectPosition - camera.transform.position;
        // Perpendicular to both the line of sight and the camera's up, so the point one radius
        // along it lies beside the object. The pixel distance between the two projections is then
        // the object's radius on screen.
        Vector3 side = Vector3.Cross(toObject, camera.transform.up);
        // If the object lies exactly along the camera's up axis the cross product is zero and
        // normalising it would give NaN. The zero vector makes the screen radius 0 instead, and
        // the minimum size takes over.
        side = side.Length() > 1e-5f ? Vector3.Normalize(side) : Vector3.Zero;
        Vector3 edge = camera.WorldToScreenPoint(objectPosition + side * radius);
        float screenRadius = new Vector2(edge.X - projected.X, edge.Y - projected.Y).Length();

        float width, height;
        if (useMeshBounds && target.GetComponentInChildren<MeshFilter>() is { sharedMesh: { } mesh } meshFilter)
        {
            var meshBounds = mesh.bounds;
            Vector3 scale = meshFilter.transform.localScale;
            var matrix = target.transform.localToWorldMatrix;
            Vector3 min = camera.WorldToScreenPoint(Vector3.Transform(meshBounds.min * scale, matrix));
            Vector3 max = camera.WorldToScreenPoint(Vector3.Transform(meshBounds.max * scale, matrix));
            // The absolute value is needed because, depending on the view, the box's min corner
            // can land on either side of its max corner. Corners at x 900 and 1020 on a 1920 pixel
            // wide screen with a multiplier of 0.5 give 120 / 1920 * 0.5 = 0.03125.
            width = MathF.Abs(max.X - min.X) / screenWidth * normalizedWidthMultiplier;
            height = MathF.Abs(max.Y - min.Y) / screenHeight * normalizedHeightMultiplier;
        }
        else
        {
            // The lower limit is applied first and the upper one last. A screen radius of 96 on
            // 1920 pixels with a multiplier of 0.5 gives 0.025, which a minimum of 0.15 raises to
            // 0.15, so a distant object keeps a visible opening.
            width = MathF.Min(MathF.Max(bounds.minNormalizedSize.X, screenRadius / screenWidth * normalizedWidthMultiplier), bounds.maxNormalizedSize.X);
            height = MathF.Min(MathF.Max(bounds.minNormalizedSize.Y, screenRadius / screenHeight * normalizedHeightMultiplier), bounds.maxNormalizedSize.Y);
        }

        // Centred on the object's projected position: at pixel 960 of 1920 with a width of 0.2 the
        // rectangle starts at 0.5 - 0.1 = 0.4.
        return new Rect(projected.X / screenWidth - width / 2f, projected.Y / screenHeight - height / 2f, width, height);
    }

    // ----- the tutorial's ghost thumb -----

    void updateThumb(MissionState state, HudElement hud, float unscaledDeltaTimeSeconds)
    {
        var ghost = hud.tutorialGhostElement;
        // Switched off before the rules run, so that whatever a gesture sets during this frame is
        // not overwritten.
        ghost.pingAttractAnimationElement.shouldShowPing = false;
        bool allowed = UnityIntegration.isMobilePlatform && clientSimulation.gameModeConfig.allowGhostThumbAnimation;
        bool cursorControls = SkyrendClientSettings.current.controlSystem == "Cursor";
        thumbDirectionsRan = false;
        bool shown = false;
        if (hud.vehicleHudElement is { } vehicleHud)
        {
            var reticles = vehicleHud.reticlesElement;
            Vector3 start = reticles == null ? Vector3.Zero : cursorControls ? reticles.getCursorReticleWorldPosition() : reticles.getCannonReticleSceneLocation();
            // The rules run even where the thumb is not allowed, because thumbDirections also
            // updates the reticles' ghost arrow; the thumb itself is hidden afterwards.
            shown = showThumbRule(state, hud, vehicleHud, start, cursorControls, unscaledDeltaTimeSeconds);
        }

        if (!allowed || !shown) ghost.hideGhostUi();
        hud.hideGhostDirectionArrows();
        if (!thumbDirectionsRan) hud.vehicleHudElement?.reticlesElement?.hideGhostDirectionArrows();
    }

    /// <summary>The first rule of the state that asks for a gesture; whether the thumb shows.</summary>
    bool showThumbRule(MissionState state, HudElement hud, VehicleHudElement vehicleHud, Vector3 start, bool cursorControls, float unscaledDeltaTimeSeconds)
    {
        var ghost = hud.tutorialGhostElement;
        // The rules are tried in a fixed order, and the first one the state sets decides. When it
        // cannot be shown, as with an unknown element name here, the method returns false without
        // trying the later ones.
        if (state.thumbUiElementTarget != null)
        {
            if (parseUiElementId(state.thumbUiElementTarget) is not { } target) return false;
            ghost.tapOrHoldOnUiElement(target, state.thumbShouldHold);
            return true;
        }

        if (state.thumbSwapWeaponConfigId != null)
        {
            var vehicle = clientSimulation.perspectiveVehicleData?.combinedVehicleState;
            // Once the wanted weapon is the active one the gesture has served its purpose and
            // stops. The index is checked against the module count before it is used.
            if (vehicle?.reliableState.activeModuleConfigIndex is { } active && active < vehicle.vehicleInfo.orderedModuleConfigs.Count
                && vehicle.vehicleInfo.orderedModuleConfigs[active].configId == state.thumbSwapWeaponConfigId)
            {
                return false;
            }

            ghost.tapOrHoldOnUiElement(UiElementId.SwitchWeapons, true);
            return true;
        }

        if (state.thumbLockAfterburnerAnimation)
        {
            if (vehicleHud.afterburnerButtonIsLocked) return false;
            var icon = vehicleHud.afterburnerButtonIconScreenRect;
            // The side the thumb is dragged to: positive for cursor controls and for other inputs,
            // negative for the gyroscope without cursor controls. Flipped HUD controls reverse the
            // result.
            float sign = cursorControls ? 1f : SkyrendClientSettings.current.mobileAxisInput == "Gyroscope" ? -1f : 1f;
            if (SkyrendClientSettings.current.flipHudControls) sign = -sign;
            // Both offsets use the icon's width, so the drag is diagonal whatever the icon's
            // shape. A centre at (1700, 200), a width of 100 and a positive sign give (1850, 350).
            var end = new Vector2(icon.center.X + 1.5f * icon.width * sign, icon.center.Y + 1.5f * icon.width);
            ghost.drag(new TutorialGhostElement.ThumbTarget(UiElementId.Afterburner), new TutorialGhostElement.ThumbTarget(end), "afterburner", null, false, false);
            return true;
        }

        if (state.thumbLeadReticleAnimationTargetId != -1)
        {
            int targetId = state.thumbLeadReticleAnimationTargetId;
            // A target without HUD elements or one that is dead ends the gesture. thumbDirections
            // is not called then, so updateThumb hides the reticles' arrow too.
            if (hud.targetingElement?.targetElementCollectionsByVehicleId.GetValueOrDefault(targetId) is not { } collection
                || collection.combinedVehicleState.reliableState.isDead)
            {
                return false;
            }

            // Until the lead reticle shows, the gesture points at the target itself; the thumb stays hidden and only the reticles' arrow guides.
            Vector3 cannonReticle = vehicleHud.reticlesElement?.getCannonReticleSceneLocation() ?? Vector3.Zero;
            var lead = collection.cannonLeadElementOrNull;
            Vector3 towards = lead == null || lead.hidden ? collection.combinedVehicleState.resolveCenter() : lead.appliedSceneLocation;
            var swipe = new ThumbSwipe { animationKey = leadReticleKeys.keyFor(targetId), from = cannonReticle, to = towards, hideThumb = true };
            return thumbDirections(hud, swipe, unscaledDeltaTimeSeconds);
        }

        var shared = clientSimulation.skyrendSharedSimulation;
        if (state.thumbCursorPosition != null)
        {
            Vector3 to = shared.resolveScriptedPosition(state.thumbCursorPosition).location;
            return thumbDirections(hud, new ThumbSwipe { animationKey = "position", from = start, to = to, thumbForCursorOnly = true }, unscaledDeltaTimeSeconds);
        }

        if (state.thumbCursorAnimationWaypointTargetId is { } cursorWaypoint)
        {
            // The gesture needs the marker's transform as its target; without one neither the
            // thumb nor the reticles' arrow is shown.
            return waypointElementsById.TryGetValue(cursorWaypoint, out var element) && element.transform is { } at
                   && thumbDirections(hud, new ThumbSwipe { animationKey = "waypoint:" + cursorWaypoint, from = start, to = at.position, thumbForCursorOnly = true },
                       unscaledDeltaTimeSeconds);
        }

        // A point far ahead along the camera's view, which projects to about the middle of the
        // screen. The camera gestures below thus swipe from where the player is looking towards
        // the target.
        Vector3 cameraStart = clientSimulation.cameraRig.appliedCameraSceneLocation + 1000f * clientSimulation.cameraRig.appliedCameraForward;
        if (state.thumbCameraAnimationTargetPosition != null)
        {
            Vector3 to = shared.resolveScriptedPosition(state.thumbCameraAnimationTargetPosition).location;
            return thumbDirections(hud, new ThumbSwipe { animationKey = "camera-position", from = cameraStart, to = to, leftSide = true }, unscaledDeltaTimeSeconds);
        }

        if (state.thumbCameraAnimationWaypointTargetId is { } cameraWaypoint)
        {
            return waypointElementsById.TryGetValue(cameraWaypoint, out var element) && element.transform is { } at
                   && thumbDirections(hud, new ThumbSwipe { animationKey = "camera-waypoint:" + cameraWaypoint, from = cameraStart, to = at.position, leftSide = true },
                       unscaledDeltaTimeSeconds);
        }

        if (state.thumbFollowCursorAnimation
            && clientSimulation.perspectiveVehicleData?.combinedVehicleState.reliableState.cursorDirectionOverride?.animation is { } animation)
        {
            // The swipe runs from just ahead of the scripted cursor to the animation's next key, taking as long as the stretch to it.
            Vector3 from = shared.resolveScriptedPositionAnimation(animation, followCursorLookAheadSeconds).location;
            int index = shared.getCurrentAnimationKeyIndex(animation);
            // A stretch needs both a current key and a following one; on the animation's last key
            // there is nothing to swipe towards.
            if (index < 0 || index + 1 >= animation.keys.Count) return false;
            var next = animation.keys[index + 1];
            // The length of the whole stretch, not the time left in it: keys at 2 and 3.5 seconds
            // give 1.5 wherever the cursor is between them.
            float dragDuration = next.time - animation.keys[index].time;
            var swipe = new ThumbSwipe
            {
                animationKey = followCursorKeys.keyFor(index), from = from, to = shared.resolveScriptedPosition(next.value).location, thumbForCursorOnly = true,
                dragDurationOverride = dragDuration, disableThumbFadeIn = true, followingCursor = true,
            };
            return thumbDirections(hud, swipe, unscaledDeltaTimeSeconds);
        }

        return false;
    }

    /// <summary>
    /// One ghost-thumb gesture: from where to where (scene locations), on which side of the screen, whether only for
    /// the cursor control system or hidden (the ghost arrow still follows), and how the swipe is drawn.
    /// </summary>
    readonly record struct ThumbSwipe
    {
        /// <summary>
        /// C# requires an explicit constructor in a struct with property initialisers. Gestures
        /// must be made with new: a default value would skip the initialiser and have a swipe
        /// length of 0.
        /// </summary>
        public ThumbSwipe()
        {
        }

        public required string animationKey { get; init; }
        public Vector3 from { get; init; }
        public Vector3 to { get; init; }
        public bool leftSide { get; init; }
        public bool thumbForCursorOnly { get; init; }
        public bool hideThumb { get; init; }
        public float swipeLength { get; init; } = thumbSwipeLength;
        public float? dragDurationOverride { get; init; }
        public bool disableThumbFadeIn { get; init; }
        public bool followingCursor { get; init; }
    }

    /// <summary>
    /// Shows a swipe in the direction from the gesture's start to its target on screen, once they are more than
    /// about 7.75 pixels apart; returns whether the thumb shows. The reticles' ghost arrow follows either way.
    /// </summary>
    bool thumbDirections(HudElement hud, in ThumbSwipe swipe, float unscaledDeltaTimeSeconds)
    {
        string animationKey = swipe.animationKey;
        Vector3 from = swipe.from, to = swipe.to;
        bool leftSide = swipe.leftSide, thumbForCursorOnly = swipe.thumbForCursorOnly, hideThumb = swipe.hideThumb;
        float swipeLength = swipe.swipeLength;
        float? dragDurationOverride = swipe.dragDurationOverride;
        bool disableThumbFadeIn = swipe.disableThumbFadeIn, followingCursor = swipe.followingCursor;
        // Set before any condition is tested, because the arrow at the end is updated even when
        // the thumb is not shown, and updateThumb must then leave it visible.
        thumbDirectionsRan = true;
        bool shown = false;
        bool mayShow = !hideThumb && !isUiElementHidden(UiElementId.GhostThumb) && (!thumbForCursorOnly || SkyrendClientSettings.current.controlSystem == "Cursor");
        if (UnityIntegration.isMobilePlatform && mayShow)
        {
            var camera = clientSimulation.cameraRig.camera;
            // Clamped to the screen, so a target outside the view still gives a usable direction.
            Vector2 target = hud.getScreenClampedLocationForSceneLocation(to);
            Vector3 origin3 = camera.WorldToScreenPoint(from);
            Vector2 difference = target - new Vector2(origin3.X, origin3.Y);
            // Compared as squares, which saves the root: an offset of (6, 5) gives 61 and shows
            // the swipe, (5, 5) gives 50 and does not.
            if (difference.LengthSquared() > minThumbScreenDistanceSquared)
            {
                Vector2 direction = difference.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(difference);
                shown = true;
                // The inequality acts as an exclusive or: flipped controls and leftSide cancel
                // each other out. On a 2000 pixel wide screen, exactly one of them being true
                // starts the swipe at 400, both or neither at 1600.
                float x0 = SkyrendClientSettings.current.flipHudControls != leftSide ? 0.2f * camera.pixelWidth : 0.8f * camera.pixelWidth;
                var start = new Vector2(x0, 0.38f * camera.pixelHeight);
                // Only the direction comes from the target. The swipe starts at a fixed place on
                // the chosen side and has a fixed length, so it does not run across to the target
                // itself.
                hud.tutorialGhostElement.drag(new TutorialGhostElement.ThumbTarget(start), new TutorialGhostElement.ThumbTarget(start + direction * swipeLength), animationKey,
                    dragDurationOverride, disableThumbFadeIn, followingCursor);
            }
            else
            {
                hud.tutorialGhostElement.clearCursorFollow();
            }
        }

        Vector3 vehicleLocation = clientSimulation.perspectiveVehicleData?.combinedVehicleState.resolveLocation() ?? Vector3.Zero;
        // Both ends are taken relative to the player's vehicle, so the arrow shows a change of
        // direction as seen from it.
        hud.vehicleHudElement?.reticlesElement?.updateGhostDirectionArrow(from - vehicleLocation, to - vehicleLocation, unscaledDeltaTimeSeconds);
        return shown;
    }

    // ----- the arrows -----

    void updateArrows(MissionState state, HudElement hud)
    {
        ArrowLabelConfig? labelConfig = state.arrowLabelConfigId == null ? null : clientSimulation.configContext.getConfigOrNull<ArrowLabelConfig>(state.arrowLabelConfigId);
        // The state comes from the server: a label config that does not exist is reported once and leaves the arrow without a target.
        bool labelMissing = state.arrowLabelConfigId != null && labelConfig == null;
        if (labelMissing) missingArrowLabelLog.log(state.arrowLabelConfigId!);
        if (cachedMissionState.arrowUiElementTarget is { } arrowTarget && !labelMissing)
        {
            string? label = labelConfig?.labelText;
            // Values at or below -360 for the rotation and at or below -1 for bounce distance and
            // scale mean that there is no override and are passed as null. A rotation of -90 is
            // therefore a real override.
            hud.bouncingArrowElement.pointAtUiElement(arrowTarget, state.arrowRotationOverride <= -360f ? null : state.arrowRotationOverride,
                state.arrowBounceDistanceOverride <= -1f ? null : state.arrowBounceDistanceOverride, state.arrowScaleOverride <= -1f ? null : state.arrowScaleOverride,
                label, state.arrowEdgeFactor);
        }
        else
        {
            hud.bouncingArrowElement.reset();
        }

        var pointer = hud.worldArrowPointer;
        if (state.worldArrowTargetWaypointId != null)
        {
            // The target is replaced only when it differs, which keeps the pointer's current
            // target object from frame to frame. A missing target compares as different and is
            // set. Waypoint comes before vehicle, and vehicle before location.
            if (pointer.target?.waypointId != state.worldArrowTargetWaypointId) pointer.target = new WorldArrowPointer.WorldArrowTarget(waypointId: state.worldArrowTargetWaypointId);
        }
        else if (state.worldArrowTargetVehicleId != -1)
        {
            if (pointer.target?.vehicleId != state.worldArrowTargetVehicleId) pointer.target = new WorldArrowPointer.WorldArrowTarget(vehicleId: state.worldArrowTargetVehicleId);
        }
        else if (state.worldArrowTargetSimulationLocation is { } location)
        {
            if (pointer.target?.worldSimulationLocation != location) pointer.target = new WorldArrowPointer.WorldArrowTarget(worldSimulationLocation: location);
        }
        else
        {
            pointer.target = null;
        }
    }

    /// <summary>Destroys every tooltip, waypoint marker and beacon.</summary>
    public void reset()
    {
        // The cached mission state is left alone, so a later update builds the elements again for
        // whatever the state still lists.
        foreach (var element in tooltipElementsById.Values) element.destroy();
        foreach (var element in waypointElementsById.Values) element.destroy();
        foreach (var element in clientMissionWaypointMinimapBeacons.Values) element.destroy();
        tooltipElementsById.Clear();
        waypointElementsById.Clear();
        clientMissionWaypointMinimapBeacons.Clear();
        // Forgetting the waypoint pings lets one that is still in the state start again on the
        // beacon made after the reset.
        waypointRadarPingsLastFrame.Clear();
    }

    public void simulationDidReset()
    {
    }

    /// <summary>A gesture key made of a prefix and a number, kept for the last number asked.</summary>
    sealed class GestureKeys(string prefix)
    {
        /// <summary>
        /// Marks that no key has been built yet, so int.MinValue must not be asked for; the callers
        /// pass vehicle ids and key indexes.
        /// </summary>
        int lastNumber = int.MinValue;
        string lastKey = "";

        public string keyFor(int number)
        {
            // Remembers a single number, which is enough because a gesture stays on one target or
            // key for many frames; switching back to an earlier number builds its key again.
            if (number == lastNumber) return lastKey;
            lastNumber = number;
            lastKey = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return lastKey;
        }
    }
}
