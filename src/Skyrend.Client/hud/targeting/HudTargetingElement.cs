/*
 * Drives the targeting layer through one ordered pass in update. Missile cones are advanced first,
 * then each vehicle's frame data is measured, then a scoring pass solves cannon leads and picks
 * the auto-aim target, and a drawing pass hands the results to the per-vehicle collections.
 * Overlap fading and label thinning come last because they compare beacons with one another.
 * Vehicle collections are built on first sight and destroyed once their controller element is
 * gone, while missile collections move between an active map and a reserve stack. The chosen
 * auto-aim target leaves through the client's userInputGenerator, which the scoring pass also uses
 * as its running best.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD's targeting layer: for each other vehicle a beacon, an off-screen arrow, lead reticles, direction dots
/// and a threat cone; for each missile flying at the perspective vehicle a threat cone; and the mission's waypoint
/// beacons. Each frame it first measures every vehicle from the camera (distance, direction, whether scenery hides
/// it) into the vehicle's frame data, which target selection reads, and it chooses the cannon auto-aim target.
/// </summary>
public partial class HudTargetingElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly HudElement? hudElement;
    public readonly RectElement container;
    public readonly RectElement directionalArrowContainer;
    public readonly RectElement beaconContainer;
    public readonly RectElement beaconEmoteContainer;
    public readonly CanvasGroup canvasGroup;
    /// <summary>
    /// Filled by buildTargetElementCollection and trimmed by cleanUpTargetBeaconViews, which
    /// destroys a collection before dropping its entry.
    /// </summary>
    public readonly Dictionary<int, VehicleTargetingElementCollection> targetElementCollectionsByVehicleId = new();
    /// <summary>
    /// Null until an update gets as far as the comparison; afterwards it holds the version at which
    /// the vehicle collections were last trimmed.
    /// </summary>
    public int? previousCombinedVehicleStatesVersion;

    /// <summary>The beacon of each waypoint of the mission state, by waypoint id.</summary>
    public readonly Dictionary<string, WaypointBeaconElement> waypointBeaconElementsByWaypointId = new(StringComparer.Ordinal);

    /// <summary>
    /// Collections in here have had their state reset and their cone hidden, so a missile can take
    /// one without further preparation.
    /// </summary>
    public readonly Stack<MissileTargetingElementCollection> reserveMissileElementCollections = new();
    /// <summary>
    /// A collection belongs either here or on the reserve stack; pushing it there without removing
    /// it here would let two missiles drive the same cone.
    /// </summary>
    public readonly Dictionary<int, MissileTargetingElementCollection> activeMissileElementCollectionsByMissileId = new();
    /// <summary>
    /// Compared with the current vehicle id to notice a change of perspective, including a change
    /// to or from having none.
    /// </summary>
    public int? previousPerspectiveVehicleId;

    // Scratch of the frame, kept so a frame allocates nothing.
    readonly Dictionary<int, CannonLeadDirectionResult?> cannonLeadResultsByVehicleId = new();
    /// <summary>
    /// Gathers ids while the active map is being walked, so that the removals can happen after the
    /// walk.
    /// </summary>
    readonly List<int> finishedMissileIds = new();
    /// <summary>
    /// Ordered from least to most important once updateOverlapFading has sorted it.
    /// </summary>
    readonly List<VehicleTargetingElementCollection> overlapOrder = new();

    /// <summary>The visible cannon-lead reticle nearest the view centre; none while no marker shows one.</summary>
    public Platform.Element? getCannonLeadReticleNearestViewCentre() => null;

    /// <summary>The centre of the first visible off-screen target arrow; none while no marker shows one.</summary>
    public Platform.Element? getFirstVisibleTargetArrowCentre() => null;

    /// <summary>
    /// Works without a HUD element: the canvases then come through as null, and update falls back
    /// to a scale of 1 and a minimap percentage of 0.
    /// </summary>
    public HudTargetingElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, HudElement? hudElement)
        : base("HudTargetingElement", parent, new RectProperties(), hudElement?.glowCanvasElement)
    {
        this.clientSimulation = clientSimulation;
        this.hudElement = hudElement;
        canvasGroup = this.apply(new CanvasGroupProperties());
        // The layer is its own container, so lead reticles and direction dots become direct
        // children of it.
        container = this;
        beaconContainer = new RectElement("beaconContainer", this);
        beaconEmoteContainer = new RectElement("beaconEmoteContainer", this, mountParent: hudElement?.normalCanvasElement);
        directionalArrowContainer = new RectElement("directionalArrowContainer", this);
        // Needs this element as its argument, so it is created here and not in a field
        // initialiser.
        hpBarSegments = new HpBarSegmentShelf(this);
    }

    /// <summary>The elements go with the layer's scene object; the maps are only emptied.</summary>
    protected override void virtualOnDestroy()
    {
        targetElementCollectionsByVehicleId.Clear();
        reserveMissileElementCollections.Clear();
        activeMissileElementCollectionsByMissileId.Clear();
    }

    public void notifyMissileExploded(MissileExplodedEvent missileExplodedEvent)
    {
        // An explosion of a missile with no active collection, such as one aimed at another
        // vehicle, is ignored.
        if (activeMissileElementCollectionsByMissileId.TryGetValue(missileExplodedEvent.missileId, out var collection))
        {
            collection.notifyMissileExploded(missileExplodedEvent, clientSimulation.frameData.perspectiveVehicleFrameData);
        }
    }

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds, FrameData frameData,
        IncomingMissileInfo? bestKnownEffectiveIncomingMissile)
    {
        var clientSettings = SkyrendClientSettings.current;
        var client = clientSimulation;
        // The player's setting is overruled while the replay timeline is shown; the two other
        // conditions below hide the layer in a replay too.
        bool hiddenBySetting = clientSettings.hideTargetingHud && !client._isShowingReplayTimeline;
        if (hiddenBySetting || client.isUiElementHidden(UiElementId.TargetBeacons) || client.teamIntroductionState != null)
        {
            hide();
            return;
        }

        unhide();
        // Tested after unhide, so with this setting on the layer stays visible but keeps what it
        // last drew.
        if (clientSettings.hudDisableUpdating_targeting) return;

        if (client.missionSimulation != null) updateWaypointBeacons(frameData, unscaledDeltaTimeSeconds);
        // Dims with the minimap's full-screen animation: 0 gives alpha 1, 0.5 gives 0.85 and 1
        // gives 0.7.
        canvasGroup.alpha = 1f - 0.3f * (hudElement?.minimapHudElement.fullScreenAnimationPercent ?? 0f);

        // The clean-up walks the whole map, so it is skipped on frames where the set of vehicle
        // states reports the same version.
        if (previousCombinedVehicleStatesVersion != client.combinedVehicleStatesVersion)
        {
            previousCombinedVehicleStatesVersion = client.combinedVehicleStatesVersion;
            cleanUpTargetBeaconViews();
        }

        // An incomplete snapshot becomes null here, so the code below can read vehicle info,
        // locators and state after a single null test.
        PerspectiveVehicleFrameData? perspective = isComplete(frameData.perspectiveVehicleFrameData) ? frameData.perspectiveVehicleFrameData : null;
        (EquippedModuleInfo? activeModule, OrderedModuleConfigInfo? moduleConfigInfo) = selectModules(perspective);

        Camera? camera = client.cameraRig?.camera;
        // Without a camera rig the frame data's scene location stands in, so distances can still
        // be worked out.
        Vector3 cameraLocation = camera?.transform.position ?? frameData.cameraSceneLocation;

        updateMissileBeacons(frameData, deltaTimeSeconds, client.simulationTime, perspective, bestKnownEffectiveIncomingMissile);

        var input = client.userInputGenerator;
        // Has to be cleared before the scoring pass, which compares each score with the one stored
        // here; a leftover low score from the last frame would keep out this frame's targets.
        input.bestCannonAutoAimTarget = null;
        input.bestCannonAimOverlapPercent = 0f;

        var controllers = client.vehicleControllerElements;
        // Measuring is finished before scoring starts, because scoring rejects targets by
        // isOccluded. This pass reads the displayed state, while the two later passes read
        // combinedVehicleState. An element without an existing displayed state keeps its earlier
        // measurements.
        foreach (var element in controllers)
        {
            // Measured from where this frame's data puts the camera, as every other reader of the frame data does;
            // each element's record is refilled in place, so the frame allocates none.
            if (element.displayedCombinedVehicleState is { exists: true } combined)
            {
                measureInto(element.frameData, combined, frameData.cameraSceneLocation, client.clientCollisionLayerMask);
            }
        }

        cannonLeadResultsByVehicleId.Clear();
        // Gives each existing vehicle a collection and an entry in the lead results, even when
        // that entry is null. The drawing pass below indexes the results directly and would throw
        // on a missing id.
        foreach (var element in controllers)
        {
            if (element.combinedVehicleState is not { exists: true } target) continue;
            var collection = collectionFor(element, target);
            Vector3 attacker = arrowCenter(perspective, frameData, camera);
            float arrowDistance = Vector3.Distance(attacker, target.resolveCenter());
            // A dead or returning perspective vehicle aims at nothing, so no lead is solved and no
            // auto-aim target is chosen.
            CannonLeadDirectionResult? result = perspective?.combinedVehicleState == null || perspective.combinedVehicleState.isDeadOrReturningToBase
                ? null
                : updateBestCannonAutoAimTarget(camera, cameraLocation, perspective, frameData, element, target, collection, arrowDistance);
            cannonLeadResultsByVehicleId[target.id] = result;
        }

        float scale = hudElement?.normalCanvasElement.scaleFactor ?? 1f;
        // Bundles what is the same for each vehicle this frame, so the collections receive one
        // value plus their own sighting.
        var targetingFrame = new TargetingFrame
        {
            camera = camera,
            deltaTimeSeconds = deltaTimeSeconds,
            unscaledDeltaTimeSeconds = unscaledDeltaTimeSeconds,
            cameraSceneLocation = cameraLocation,
            cameraSimulationLocation = cameraLocation,
            cameraDirection = frameData.cameraDirection,
            normalCanvasScaleFactor = scale,
            perspectiveTeamIndex = client.perspectiveTeamIndex,
            simulationTime = client.simulationTime,
            perspective = perspective,
            activeEquippedModuleInfo = activeModule,
            equippedModuleConfigInfo = moduleConfigInfo,
            frameData = frameData,
            clientSimulation = client,
        };
        // With no perspective vehicle the id becomes -1, so the test below excludes no vehicle
        // with a non-negative id from highlighting.
        int perspectiveId = perspective?.vehicleId ?? -1;
        var highlighted = client.matchState.highlightedVehicleIds;
        // A separate pass, because which target is best is known only after the last one has been
        // scored. Merged with the loop above, an early vehicle could be drawn as best and then be
        // beaten by a later one.
        foreach (var element in controllers)
        {
            if (element.combinedVehicleState is not { exists: true } target
                || !targetElementCollectionsByVehicleId.TryGetValue(target.id, out var collection)) continue;
            bool isHighlighted = target.id != perspectiveId && highlighted.Contains(target.id);
            bool aware = frameData.awarenessByTargetId.TryGetValue(target.id, out var awareness) && awareness.hasAwareness;
            bool isBest = input.bestCannonAutoAimTarget?.targetVehicleControllerElement == element;
            collection.update(targetingFrame, new TargetSighting(element, cannonLeadResultsByVehicleId[target.id], isHighlighted, aware, isBest));
        }

        // Compares beacons with each other, so it waits until the loop above has updated the
        // collections.
        updateOverlapFading(frameData);
        thinOverlappingLabels(frameData);
    }

    // A snapshot the client builds always carries these; one made by hand without them counts as no perspective vehicle.
    static bool isComplete(PerspectiveVehicleFrameData? snapshot) =>
        snapshot is { combinedVehicleState: not null, reliableState: not null, vehicleInfo: not null, locators: not null, state: not null };

    /// <summary>The perspective vehicle's chosen weapon: the configuration asked for (or the active one) and its equipped module in the active slot.</summary>
    static (EquippedModuleInfo?, OrderedModuleConfigInfo?) selectModules(PerspectiveVehicleFrameData? perspective)
    {
        if (perspective == null) return (null, null);
        var reliable = perspective.reliableState;
        // A requested configuration wins over the active one, so the weapon just asked for is
        // reported before the reliable state catches up.
        int? index = perspective.perspectiveVehicleData?.requestedActiveModuleConfigIndex ?? (int?)reliable.activeModuleConfigIndex;
        OrderedModuleConfigInfo? configInfo = index is int i ? perspective.vehicleInfo.getOrderedModuleConfigInfoForIndex(i) : null;
        EquippedModuleInfo? active = null;
        if (reliable.activeSlotIndex is byte slot && configInfo != null)
        {
            var module = perspective.vehicleInfo.getEquippedModuleInfoForSlotIndex(slot);
            // The slot's module counts only if it belongs to the chosen configuration. If
            // configuration 2 is requested while the active slot still holds a module of
            // configuration 1, the result is a null module together with configuration 2.
            if (ReferenceEquals(module.moduleConfig, configInfo.moduleConfig)) active = module;
        }

        return (active, configInfo);
    }

    /// <summary>
    /// The point that target distances are measured from for scoring: the perspective vehicle's
    /// centre, or the camera's simulation location without one. With camera-relative arrows a fixed
    /// offset, turned into the camera's orientation, is added.
    /// </summary>
    Vector3 arrowCenter(PerspectiveVehicleFrameData? perspective, FrameData frameData, Camera? camera)
    {
        Vector3 center = perspective?.center ?? frameData.cameraSimulationLocation;
        if (SkyrendClientSettings.current.cameraRelativeArrows)
        {
            Quaternion rotation = camera?.transform.rotation ?? frameData.cameraRotation;
            center += Rotations.Rotate(rotation, SkyrendClientGlobals.current.localArcCameraDirectionOffset);
        }

        return center;
    }

    /// <summary>
    /// Builds the collection the first time a vehicle is seen; later frames get the same one back
    /// from the map.
    /// </summary>
    VehicleTargetingElementCollection collectionFor(VehicleControllerElement element, CombinedVehicleState target) =>
        targetElementCollectionsByVehicleId.TryGetValue(target.id, out var collection) ? collection : buildTargetElementCollection(element);

    /// <summary>
    /// The vehicle as seen from the camera. It counts as hidden when a ray from its centre towards the camera meets
    /// scenery nearer than the camera, less the buffer that keeps the vehicle's own surroundings from hiding it.
    /// </summary>
    public static VehicleFrameData measureInto(VehicleFrameData into, CombinedVehicleState combined, Vector3 cameraLocation, int layerMask)
    {
        var center = combined.resolveCenter();
        var rotation = combined.resolveRotation();
        var offset = center - cameraLocation;
        float distance = offset.Length();
        // A camera sitting on the centre gives no usable direction, and dividing by a zero length
        // would yield NaN, so the positive Z axis is used instead.
        var direction = distance > 1e-6f ? offset / distance : new Vector3(0f, 0f, 1f);
        // The ray starts at the vehicle and stops short of the camera by the buffer. With a
        // distance of 500 and a buffer of 20 it covers 480 units, and a vehicle closer than the
        // buffer counts as visible without a ray being cast.
        float rayLength = distance - SkyrendClientGlobals.current.targetOcclusionNormalBuffer;
        bool occluded = rayLength > 0f
                        && SkyrendSharedRealtimeSimulation.checkEngineSceneryDistance(rayLength, center, -direction, layerMask) != null;
        // The record passed in is overwritten and returned, so whoever holds it sees the new
        // values; copy what must outlast the frame.
        into.distanceToCamera = distance;
        into.cameraDirectionToVehicle = direction;
        into.isOccluded = occluded;
        into.rotation = rotation;
        into.forward = Rotations.Rotate(rotation, Vectors.forward);
        into.center = center;
        return into;
    }

    /// <summary>Drops the collections of vehicles whose controller element is gone.</summary>
    public void cleanUpTargetBeaconViews()
    {
        if (targetElementCollectionsByVehicleId.Count == 0) return;
        // Runs every frame: the ids to drop go into a kept list rather than a copy of the map.
        goneVehicleIds.Clear();
        foreach (int id in targetElementCollectionsByVehicleId.Keys)
        {
            if (!clientSimulation.vehicleControllerElementsById.ContainsKey(id)) goneVehicleIds.Add(id);
        }

        foreach (int id in goneVehicleIds)
        {
            // Destroyed while the entry still exists, since the map is what leads to the
            // collection; removing it first would leave its elements behind in the layer.
            targetElementCollectionsByVehicleId[id].destroy();
            targetElementCollectionsByVehicleId.Remove(id);
        }

        goneVehicleIds.Clear();
    }

    /// <summary>
    /// Empty between calls; it has meaning only inside cleanUpTargetBeaconViews.
    /// </summary>
    readonly List<int> goneVehicleIds = new();

    /// <summary>The texts the beacons have shown, which a beacon takes again when its label comes back to one of them.</summary>
    public readonly ShownTextShelf shownTexts = new();

    /// <summary>The health-bar chunks of beacons gone, which the bars of new beacons take.</summary>
    public readonly HpBarSegmentShelf hpBarSegments;

    /// <summary>
    /// Expects an element whose combined state is not null, which update checks beforehand. It
    /// overwrites the map entry without destroying what was there, so call it only for a vehicle
    /// that has none, as collectionFor does.
    /// </summary>
    public VehicleTargetingElementCollection buildTargetElementCollection(VehicleControllerElement vehicleControllerElement)
    {
        var target = vehicleControllerElement.combinedVehicleState!;
        var collection = new VehicleTargetingElementCollection(target)
        {
            beaconElement = new HudTargetingBeaconElement(beaconContainer, clientSimulation, vehicleControllerElement, beaconEmoteContainer, shownTexts,
                hpBarSegments),
        };
        // The setting and the team comparison are read at build time, so arrowElement is left null
        // when simple arrows are off at that moment.
        if (SkyrendClientSettings.current.simpleArrows_enabled)
        {
            collection.arrowElement = new HudTargetArrowElement(directionalArrowContainer, clientSimulation, target.vehicleConfig,
                clientSimulation.perspectiveTeamIndex == target.staticState.teamIndex, target);
        }

        // Vehicles with simple movement get no reticles or dots. Their cannonLeadElementOrNull
        // stays null, which also makes updateBestCannonAutoAimTarget turn them down.
        if (!target.vehicleConfig.usesSimpleMovement)
        {
            collection.cannonLeadElementOrNull = new HudTargetCannonLeadElement(container, HudAssetPaths.current.cannonLeadReticle);
            collection.rocketLeadElementOrNull = new HudTargetCannonLeadElement(container, HudAssetPaths.current.rocketLeadReticle);
            collection.abilityRocketLeadElementOrNull = new HudTargetCannonLeadElement(container, HudAssetPaths.current.abilityRocketLeadReticlePath);
            collection.trueRocketLeadElementOrNull = new HudTargetCannonLeadElement(container, HudAssetPaths.current.rocketLeadReticle);
            collection.directionDotsOrNull = dots();
            collection.rocketDirectionDotsOrNull = dots();
        }

        collection.threatConeElement = new ThreatConeElement(this, clientSimulation);
        // A new cone is hidden at once, so nothing shows before an update places it.
        collection.threatConeElement.hideAll();
        targetElementCollectionsByVehicleId[target.id] = collection;
        return collection;
    }

    /// <summary>
    /// Makes four new dots per call, so the cannon set and the rocket set of a vehicle share no
    /// elements.
    /// </summary>
    List<HudTargetDirectionDotElement> dots() => [new(container), new(container), new(container), new(container)];

    /// <summary>
    /// Solves the cannon lead on a target worth aiming at and keeps it as the auto-aim target when it scores lower
    /// (distance in kilometres plus the miss angle) than the best so far; on a tie the earlier vehicle stays.
    /// </summary>
    public CannonLeadDirectionResult? updateBestCannonAutoAimTarget(Camera? camera, Vector3 cameraLocation, PerspectiveVehicleFrameData? perspective,
        FrameData frameData, VehicleControllerElement targetElement, CombinedVehicleState target, VehicleTargetingElementCollection collection,
        float arrowCenterDistance)
    {
        Vector3 targetDetectionCenter = target.resolveCenter();
        var cannonLeadElement = collection.cannonLeadElementOrNull;
        // Without an equipped cannon that has stats there is no projectile to solve for, so the
        // target gets no lead.
        if (perspective == null || perspective.vehicleInfo.firstCannonEquippedModuleInfo is not { } cannon || cannon.cannonStats is not { } cannonStats)
        {
            return null;
        }

        var self = perspective.combinedVehicleState;
        // Allies, child vehicles, dead or returning vehicles and those behind scenery are passed
        // over before the costly solve. The distance test is written as a negated comparison, so a
        // NaN distance is rejected along with a camera on top of the target.
        if (cannonLeadElement == null || target.staticState.teamIndex == self.staticState.teamIndex || target.vehicleConfig.usesSimpleMovement
            || target.staticState.parentVehicleId != null || target.isDeadOrReturningToBase || targetElement.frameData.isOccluded
            || clientSimulation.isUiElementHidden(UiElementId.CannonLeadReticle) || !(Vector3.Distance(targetDetectionCenter, cameraLocation) > 0.00001f))
        {
            return null;
        }

        Vector3 toTarget = targetDetectionCenter - perspective.center;
        // Resistance shortens the reach: a range of 2000 against a resistance of 0.25 leaves 1500.
        float range = (1f - target.getLeadReticleResistance()) * self.getCannonLeadReticleRange();
        // Both conditions must hold to reject. A target beyond the range but 60 degrees off the
        // nose is still solved, and so is one within range at 120 degrees.
        if (toTarget.Length() > range && Vectors.Angle(perspective.forward, toTarget) > 70f) return null;

        // The averaged muzzle offset is stored relative to the vehicle, so it is rotated into the
        // world before the vehicle's location is added.
        Vector3 muzzle = perspective.location + Rotations.Rotate(perspective.rotation, perspective.locators.averageCannonMuzzleLocationRelativeToVehicle);
        bool ignoresAttackerVelocity = cannon.moduleConfig.cannonConfig?.usesRotationForCannonDirection ?? false;
        var metric = clientSimulation.calculateCannonLeadDirectionMetric;
        // Paired with endTimeValue below; keep returns out from between the two, or the
        // measurement stays open.
        metric?.beginTimeValue("cannon lead");
        var result = CannonLeadDirectionResult.calculateGunInterceptDirection(targetDetectionCenter, cannonStats, perspective.state, target.state, perspective.center,
            muzzle, ignoresAttackerVelocity, includeTargetAcceleration: true);
        metric?.endTimeValue();

        // Zero when the nose already points along the lead, growing as the pilot has further to
        // turn.
        float missAngle = Vectors.Angle(result.directionWithBulletVelocityCompensation, Rotations.Rotate(perspective.rotation, Vectors.forward));
        // Lower is better. A target at 2000 units and 3 degrees scores 2 + 3 = 5 and beats one at
        // 500 units and 6 degrees, which scores 6.5, so the angle usually outweighs the distance.
        float score = arrowCenterDistance / 1000f + missAngle;
        var input = clientSimulation.userInputGenerator;
        if (input.bestCannonAutoAimTarget == null || score < input.bestCannonAutoAimTarget.score)
        {
            // Each collection keeps one choice record, so choosing a target allocates nothing.
            var choice = collection.autoAimTarget;
            choice.targetVehicleControllerElement = targetElement;
            choice.score = score;
            choice.cannonLeadDirectionResult = result;
            choice.missAngle = missAngle;
            choice.distance = arrowCenterDistance;
            // The lead direction is drawn out from the perspective vehicle's scene centre by the
            // camera's distance to the estimated impact, and that point is projected to the
            // screen. Without a camera the screen point is zero.
            float reach = Vector3.Distance(frameData.cameraSimulationLocation, result.targetLocationAtImpactApproximation);
            Vector3 point = perspective.sceneCenter + result.directionWithBulletVelocityCompensation * reach;
            choice.targetScreenPointAtTimeOfImpact = camera?.WorldToScreenPoint(point) ?? Vector3.Zero;
            input.bestCannonAutoAimTarget = choice;
        }

        // Returned even when another target scores better, because the caller stores a lead for
        // each vehicle it draws.
        return result;
    }

    /// <summary>
    /// Sends the active collections back to the reserve without destroying them. The map is cleared
    /// after the walk, and a second call with an empty map does nothing.
    /// </summary>
    void recycleAllMissileCollections()
    {
        foreach (var collection in activeMissileElementCollectionsByMissileId.Values)
        {
            collection.prepareForReserve();
            reserveMissileElementCollections.Push(collection);
        }

        activeMissileElementCollectionsByMissileId.Clear();
    }

    public void updateMissileBeacons(FrameData frameData, float deltaTimeSeconds, float simulationTime, PerspectiveVehicleFrameData? perspective,
        IncomingMissileInfo? bestKnownEffectiveIncomingMissile)
    {
        int? perspectiveId = perspective?.vehicleId;
        // Dodge, hit and fade progress describe a missile relative to one aircraft, so a new
        // perspective vehicle must not inherit them.
        if (perspectiveId != previousPerspectiveVehicleId)
        {
            recycleAllMissileCollections();
            previousPerspectiveVehicleId = perspectiveId;
        }

        if (perspective?.combinedVehicleState == null || perspective.combinedVehicleState.isDeadOrReturningToBase)
        {
            recycleAllMissileCollections();
            return;
        }

        foreach (CombinedMissileState missile in frameData.allIncomingMissiles)
        {
            // A missile already being followed keeps its collection, and with it the fade progress
            // and sound flag gathered so far.
            if (activeMissileElementCollectionsByMissileId.ContainsKey(missile.id)) continue;
            if (!reserveMissileElementCollections.TryPop(out var collection))
            {
                var cone = new ThreatConeElement(this, clientSimulation);
                cone.hideAll();
                collection = new MissileTargetingElementCollection(cone);
            }

            // Assigned on each take, because a collection from the reserve still refers to the
            // missile it served before.
            collection.configuredIncomingMissile = missile;
            activeMissileElementCollectionsByMissileId[missile.id] = collection;
        }

        // Null when no best missile is known; the comparison below is then false for each id.
        int? bestId = bestKnownEffectiveIncomingMissile?.combinedMissileState.id;
        finishedMissileIds.Clear();
        foreach (var (id, collection) in activeMissileElementCollectionsByMissileId)
        {
            if (!collection.update(simulationTime, deltaTimeSeconds, clientSimulation, perspective, id == bestId)) finishedMissileIds.Add(id);
        }

        // The second half of the removal: each finished collection is reset and hidden before it
        // is pushed, so the next missile starts from a clean record.
        foreach (int id in finishedMissileIds)
        {
            var collection = activeMissileElementCollectionsByMissileId[id];
            collection.prepareForReserve();
            reserveMissileElementCollections.Push(collection);
            activeMissileElementCollectionsByMissileId.Remove(id);
        }
    }

    /// <summary>The alpha a beacon keeps against the nearest later beacon at this gap: 0.75 within 177.1 units, rising to 1 by 194.81.</summary>
    public static float overlapAlpha(float gap)
    {
        // The fade band is 17.71 units wide. A gap of 185.955 gives t = 0.5 and an alpha of 0.875.
        float t = (gap - 177.1f) / 17.71f;
        return t < 0f ? 0.75f : 0.75f + 0.25f * MathF.Min(t, 1f);
    }

    /// <summary>
    /// Higher keys sort later and count as more important. The launch target is tested first, so it
    /// gets 3 even when it is also the most looked-at enemy. Other vehicles get their negated
    /// angle: 5 degrees gives -5 and ranks above 30 degrees at -30, both below the named targets.
    /// </summary>
    static float overlapKey(VehicleTargetingElementCollection collection, FrameData frameData)
    {
        var vehicle = collection.combinedVehicleState;
        if (ReferenceEquals(vehicle, frameData.launchTarget)) return 3f;
        if (ReferenceEquals(vehicle, frameData.mostLookedAtEnemy)) return 2f;
        if (ReferenceEquals(vehicle, frameData.mostLookedAtFriendly)) return 1f;
        return -collection.lastVisibleAngleToCamera;
    }

    /// <summary>Beacons that crowd a more important one (later in the order) fade to 75 %, so the one that matters reads through.</summary>
    public void updateOverlapFading(FrameData frameData)
    {
        overlapOrder.Clear();
        foreach (var collection in targetElementCollectionsByVehicleId.Values)
        {
            // Skips missing and hidden beacons, which lets the code below dereference
            // beaconElement freely; the skipped collections keep the fade they had.
            if (collection.beaconElement is { hidden: false }) overlapOrder.Add(collection);
        }

        // An insertion sort keeps equal keys in place, as the order must be stable.
        for (int i = 1; i < overlapOrder.Count; i++)
        {
            var item = overlapOrder[i];
            float key = overlapKey(item, frameData);
            int j = i - 1;
            // Strictly greater, so equal keys do not pass one another. Keys -30, 3, -5 become -30,
            // -5, 3 as the 3 shifts right once.
            while (j >= 0 && overlapKey(overlapOrder[j], frameData) > key)
            {
                overlapOrder[j + 1] = overlapOrder[j];
                j--;
            }

            overlapOrder[j + 1] = item;
        }

        // Resets the whole list, because the loop below leaves out the last and most important
        // beacon, which must end at full alpha.
        foreach (var collection in overlapOrder) collection.targetFadeAlpha = 1f;
        for (int i = 0; i < overlapOrder.Count - 1; i++)
        {
            Vector2 center = overlapOrder[i].beaconElement!.renderedBoxCenter;
            // Starts far beyond the fade band, so the first later beacon sets both gaps.
            float dx = 10000f, dy = 10000f;
            for (int k = i + 1; k < overlapOrder.Count; k++)
            {
                Vector2 other = overlapOrder[k].beaconElement!.renderedBoxCenter;
                // The smallest gap is tracked separately for each axis, so the two values may come
                // from different later beacons.
                dy = MathF.Min(dy, MathF.Abs(center.Y - other.Y));
                dx = MathF.Min(dx, MathF.Abs(center.X - other.X));
            }

            // Taking the larger alpha means fading needs both gaps to be small. With dx = 0 and dy
            // = 300 the values are 0.75 and 1, so the beacon stays at 1.
            overlapOrder[i].targetFadeAlpha = MathF.Max(overlapAlpha(dy), overlapAlpha(dx));
        }
    }
}
