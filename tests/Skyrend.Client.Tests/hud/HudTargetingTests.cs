/*
 * Tests the targeting layer in two ways: rules such as display, colours, sizes and fading are
 * called as static functions with plain values, while pools, crowding, auto-aim and waypoints run
 * on a live client. The flying helper brings in the own aircraft 5 and the enemies and runs a
 * frame, after which layerOf gives the layer with its collections by vehicle id. Some tests then
 * overwrite frame data or beacon positions and call one step of the layer themselves. Client
 * settings and globals are static, so values set by a test hold until they are set again.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The targeting layer over a client with a1's aircraft 5 at the origin: who gets markers, the auto-aim choice, the
/// pool of missile threat cones, beacon crowding, lead reticles and waypoint beacons.
/// </summary>
public sealed class HudTargetingTests : ClientFrameTestBase
{
    /// <summary>
    /// A point at height zero seen from the origin, with the bearing counted from +Z towards +X:
    /// at(90, 100) is about (100, 0, 0), and negative degrees lie to the left.
    /// </summary>
    static Vector3 at(float degreesRight, float distance) =>
        new(distance * MathF.Sin(degreesRight * MathF.PI / 180f), 0f, distance * MathF.Cos(degreesRight * MathF.PI / 180f));

    /// <summary>
    /// Brings in the own aircraft first, then the enemies in the order given, which the tie between
    /// equal auto-aim scores depends on. The closing frame fills the layer's collections and the
    /// frame data, so tests can read both at once.
    /// </summary>
    TestClient flying(params (int id, Vector3 location)[] enemies)
    {
        var client = running();
        arrive(client, 5, "a1");
        foreach (var (id, location) in enemies) arrive(client, id, "b1", teamIndex: 2, location: location);
        frame(client);
        return client;
    }

    static HudTargetingElement layerOf(SkyrendNativeClientRealtimeSimulation client) => client.hudElement!.targetingElement!;

    // friendly, dead, lock-after-launch in flight, always visible, highlighted, aware, occluded, replay, self, long dead, turret, launch target,
    // icon hidden, distance, simple movement, radar obscured, active module locks by IR -> shown, displayed, only for highlight
    public static TheoryData<string, bool[], float, bool, (bool, bool, bool)> displayRules => new()
    {
        { "an enemy the aircraft is aware of", [false, false, false, false, false, true, false, false, false, false, false, false, false], 2000f, false, (true, true, false) },
        { "an enemy behind terrain", [false, false, false, false, false, true, true, false, false, false, false, false, false], 2000f, false, (false, false, false) },
        { "behind terrain with a lock-after-launch missile on it", [false, false, true, false, false, true, true, false, false, false, false, false, false], 2000f, false, (true, true, false) },
        { "behind terrain and highlighted", [false, false, false, false, true, true, true, false, false, false, false, false, false], 2000f, false, (true, true, true) },
        { "an unseen enemy in a replay", [false, false, false, false, false, false, false, true, false, false, false, false, false], 2000f, false, (true, true, false) },
        { "an unseen enemy", [false, false, false, false, false, false, false, false, false, false, false, false, false], 2000f, false, (false, true, false) },
        { "a friendly ground unit within 300 m", [true, false, false, false, false, false, false, false, false, false, false, false, false], 250f, true, (true, false, false) },
        { "a friendly ground unit beyond 300 m", [true, false, false, false, false, false, false, false, false, false, false, false, false], 350f, true, (true, true, false) },
        { "a turret", [false, false, false, false, false, true, false, false, false, false, true, false, false], 2000f, false, (true, false, false) },
        { "dead for more than 10 s", [false, true, false, false, false, true, false, false, false, true, false, false, false], 2000f, false, (true, false, false) },
        { "the perspective vehicle", [true, false, false, false, false, true, false, false, true, false, false, false, false], 2000f, false, (true, false, false) },
        { "hidden from the map", [false, false, false, false, false, true, false, false, false, false, false, false, true], 2000f, false, (true, false, false) },
    };

    /// <summary>
    /// The flags are positional: the assignments below map index 0 to 12, so a new fact needs a
    /// place in every row. Shown and displayed are separate outcomes. An enemy behind terrain loses
    /// both, an unseen enemy is displayed but not shown, and a turret is shown but not displayed.
    /// </summary>
    [Theory]
    [MemberData(nameof(displayRules))]
    public void WhoGetsMarkers(string what, bool[] facts, float distance, bool simpleMovement, (bool shown, bool displayed, bool onlyForHighlight) expected)
    {
        var d = VehicleTargetingElementCollection.decideDisplay(new()
        {
            friendly = facts[0],
            deadOrReturning = facts[1],
            hasLockOnAfterLaunchMissiles = facts[2],
            alwaysVisible = facts[3],
            highlighted = facts[4],
            aware = facts[5],
            occluded = facts[6],
            replay = facts[7],
            isPerspectiveVehicle = facts[8],
            longDead = facts[9],
            hasParent = facts[10],
            isLaunchTarget = facts[11],
            iconHiddenOnMinimap = facts[12],
            distance = distance,
            usesSimpleMovement = simpleMovement,
        });
        Assert.True(expected == (d.shown, d.displayed, d.onlyForHighlight), what);
    }

    [Fact]
    public void TurretBoxesLookedAtOnlyAndJammingNarrowWhoIsDisplayed()
    {
        var client = running();
        // Shorthand for an enemy the aircraft is aware of at 2000 m, which would be displayed by
        // default. The arguments and the static settings are then all that can change the outcome.
        static VehicleTargetingElementCollection.Display decide(bool turret, bool launch, bool highlighted, bool jammed, ModuleConfig? module) =>
            VehicleTargetingElementCollection.decideDisplay(new()
            {
                highlighted = highlighted,
                aware = true,
                hasParent = turret,
                isLaunchTarget = launch,
                distance = 2000f,
                radarObscured = jammed,
                activeModuleConfig = module,
            });

        // A turret is normally not displayed; this setting alone reverses that. Each setting is
        // switched off again after its checks so that it does not affect the following ones.
        SkyrendClientSettings.current.alwaysShowTurretTargetBoxes = true;
        Assert.True(decide(true, false, false, false, null).displayed);
        SkyrendClientSettings.current.alwaysShowTurretTargetBoxes = false;

        // Awareness alone is no longer enough: the vehicle must be the launch target or
        // highlighted. A highlight is reported as the sole reason, a launch lock is not.
        SkyrendClientSettings.current.showOnlyLookedAtTargetBeacon = true;
        Assert.False(decide(false, false, false, false, null).displayed);
        Assert.True(decide(false, true, false, false, null).displayed);
        Assert.Equal((true, true), (decide(false, false, true, false, null).displayed, decide(false, false, true, false, null).onlyForHighlight));
        SkyrendClientSettings.current.showOnlyLookedAtTargetBeacon = false;

        arrive(client, 5, "a1");
        var modules = client.vehicleControllerElementsById[5].combinedVehicleState!.vehicleInfo.equippedModuleInfos;
        var infrared = modules.First(module => module.moduleConfig.configId == "missile-ir").moduleConfig;
        // The loadout may hold no radar-guided module, in which case the last check is skipped.
        var radar = modules.Select(module => module.moduleConfig).FirstOrDefault(config => config.sensorType is SensorType.Radar or SensorType.SemiActiveRadar);
        // Under radar jamming two things are needed together: the vehicle is the launch target and
        // the active module is the infrared one. The following checks take away one at a time, and
        // each time the vehicle disappears.
        Assert.True(decide(false, true, false, true, infrared).displayed);
        Assert.False(decide(false, false, false, true, infrared).displayed);
        Assert.False(decide(false, true, false, true, null).displayed);
        if (radar != null) Assert.False(decide(false, true, false, true, radar).displayed);
    }

    [Fact]
    public void TheAutoAimTargetIsTheLowestScoreAndATieKeepsTheEarlierVehicle()
    {
        // 6 and 7 share a place, so they score alike; 8 is nearer the nose.
        var client = flying((6, at(8f, 800f)), (7, at(8f, 800f)), (8, at(1f, 1200f)));
        var best = client.userInputGenerator.bestCannonAutoAimTarget;
        Assert.NotNull(best);
        Assert.Equal(8, best.targetVehicleControllerElement.combinedVehicleState!.id);
        // The score is the distance in kilometres plus the miss angle. With the bearing taken as
        // the miss angle, vehicle 8 scores about 1.2 + 1 = 2.2 against 0.8 + 8 = 8.8 for the other
        // two, so the lower angle outweighs the greater distance.
        Assert.Equal(best.distance / 1000f + best.missAngle, best.score, 4);

        // With 8 gone only the equal scores are left. Vehicle 6 arrived before 7 and must win, so
        // a later candidate has to be strictly better to replace an earlier one.
        ClientVehicles.goes(client, 8);
        frame(client);
        Assert.Equal(6, client.userInputGenerator.bestCannonAutoAimTarget!.targetVehicleControllerElement.combinedVehicleState!.id);
    }

    [Fact]
    public void WithoutAPerspectiveVehicleNothingIsSolvedAndNoTargetIsChosen()
    {
        var client = running();
        // The enemy lies straight ahead at 800 m, an obvious candidate; that none is chosen is due
        // to the missing own aircraft.
        arrive(client, 6, "b1", teamIndex: 2, location: at(0f, 800f));
        frame(client);
        Assert.Null(client.frameData.perspectiveVehicleFrameData);
        Assert.Null(client.userInputGenerator.bestCannonAutoAimTarget);
        Assert.Equal(0f, client.userInputGenerator.bestCannonAimOverlapPercent);
    }

    /// <summary>
    /// Builds perspective data from any vehicle without running a frame, so a test can switch the
    /// perspective between two updates. A death recorded after the snapshot was taken is still
    /// noticed by the layer, as the missile test relies on.
    /// </summary>
    static PerspectiveVehicleFrameData snapshotOf(VehicleControllerElement element) => new()
    {
        combinedVehicleState = element.combinedVehicleState!, vehicleId = element.combinedVehicleState!.id, state = element.combinedVehicleState.state,
        reliableState = element.combinedVehicleState.reliableState, staticState = element.combinedVehicleState.staticState,
        vehicleInfo = element.combinedVehicleState.vehicleInfo, locators = element.combinedVehicleState.locators, vehicleControllerElement = element,
        playerVehicleUncontrolledState = element.combinedVehicleState.uncontrolledState,
    };

    [Fact]
    public void MissileConesGoBackToThePoolOnAPerspectiveChangeAndOnDeathAndArePoppedBeforeAnyIsMade()
    {
        var client = flying((6, at(0f, 3000f)));
        var layer = layerOf(client);
        var missile = ClientVehicles.missile(client, 40, "missile-ir", firedBy: 6, target: 5, at(0f, 2000f), new Vector3(0f, 0f, -300f));
        var own = snapshotOf(client.vehicleControllerElementsById[5]);
        var other = snapshotOf(client.vehicleControllerElementsById[6]);
        var frameData = new FrameData { allIncomingMissiles = [missile] };

        // The pool is empty at first, so this update has to make a cone, which is filed under the
        // missile's id.
        layer.updateMissileBeacons(frameData, 0.02f, client.simulationTime, own, null);
        var cone = layer.activeMissileElementCollectionsByMissileId[40];
        // The change of perspective returns the cone to the pool before the missile is handled
        // again. The update then takes the same cone back out, which is why the object is
        // identical and the reserve ends up empty.
        layer.updateMissileBeacons(frameData, 0.02f, client.simulationTime, other, null);
        Assert.Same(cone, layer.activeMissileElementCollectionsByMissileId[40]);
        Assert.Empty(layer.reserveMissileElementCollections);

        // Once the perspective vehicle has exploded its cones are hidden and pooled, even though
        // the missile is still in the list of incoming ones.
        client.vehicleControllerElementsById[6].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = client.simulationTime);
        layer.updateMissileBeacons(frameData, 0.02f, client.simulationTime, other, null);
        Assert.Empty(layer.activeMissileElementCollectionsByMissileId);
        Assert.Equal([cone], layer.reserveMissileElementCollections);
        Assert.True(cone.threatConeElement.hidden);

        // Back on the living aircraft the pooled cone is used again. It must be unhidden and tied
        // to the missile anew, or it would stay invisible or follow its previous one.
        layer.updateMissileBeacons(frameData, 0.02f, client.simulationTime, own, null);
        Assert.Same(cone, layer.activeMissileElementCollectionsByMissileId[40]);
        Assert.False(cone.threatConeElement.hidden);
        Assert.Same(missile, cone.configuredIncomingMissile);
    }

    [Fact]
    public void AMissileGoneWithoutAnExplosionKeepsItsConeForASecond()
    {
        var client = flying((6, at(0f, 3000f)));
        // Scaling would change the cone's size, so it is off for the width checked below.
        SkyrendClientSettings.current.enableIncomingMissileArrowScaling = false;
        var collection = new MissileTargetingElementCollection(new ThreatConeElement(client.rootElement, client));
        var own = snapshotOf(client.vehicleControllerElementsById[5]);
        var missile = ClientVehicles.missile(client, 41, "missile-ir", firedBy: 6, target: 5, at(0f, 2000f), new Vector3(0f, 0f, -300f));
        collection.configuredIncomingMissile = missile;
        Assert.True(collection.update(client.simulationTime, 0.02f, client, own, true));
        // Without scaling the best incoming missile's cone is 1.5 wide.
        Assert.Equal(1.5f * 1.41421f, collection.threatConeElement.incomingMissileCone.transform!.localScale.X, 3);

        // The clock argument stays the same throughout; the step of 0.6 s is what counts. After
        // the first step the cone is within its second and update returns true, after the second
        // 1.2 s have passed and it returns false.
        ClientVehicles.missileGoes(client, 41);
        Assert.True(collection.update(client.simulationTime, 0.6f, client, own, true));
        Assert.False(collection.update(client.simulationTime, 0.6f, client, own, true));
    }

    [Theory]
    [InlineData(0f, false, false, 1f)]
    [InlineData(0.5f, false, true, 1f)]
    public void ConeColoursFadeOutOnAnOutro(float o, bool dodged, bool hit, float redAtStart)
    {
        Color start = MissileTargetingElementCollection.getConeColor(dodged, hit, o);
        Assert.Equal(HudGlobals.dangerColor.r * redAtStart, start.r, 4);
        // The alpha falls with the square of the third argument: 0.5 gives 1 - 0.25 = 0.75. It is
        // checked for the hit case only.
        if (hit) Assert.Equal(1f - o * o, start.a, 4);
    }

    [Fact]
    public void CrowdedBeaconsFadeTowardsThreeQuartersAndTheOneThatMattersKeepsFullAlpha()
    {
        var client = flying((6, at(-10f, 800f)), (7, at(0f, 800f)), (8, at(10f, 800f)));
        var layer = layerOf(client);
        var (a, b, c) = (layer.targetElementCollectionsByVehicleId[6], layer.targetElementCollectionsByVehicleId[7], layer.targetElementCollectionsByVehicleId[8]);
        foreach (var collection in new[] { a, b, c }) collection.beaconElement!.unhide();
        (a.lastVisibleAngleToCamera, b.lastVisibleAngleToCamera) = (30f, 10f);
        // The centres are placed by hand so that the gaps are known. Of two crowded beacons the
        // one at the larger angle to the camera fades, here a at 30 degrees and not b at 10; c
        // stands far from both.
        a.beaconElement!.renderedBoxCenter = new Vector2(100f, 100f);
        b.beaconElement!.renderedBoxCenter = new Vector2(150f, 286f);
        c.beaconElement!.renderedBoxCenter = new Vector2(900f, 900f);
        var frameData = new FrameData { launchTarget = c.combinedVehicleState };

        layer.updateOverlapFading(frameData);
        // a against b: 50 apart across, 186 up; the larger of f(50) = 0.75 and f(186) = 0.75 + 0.25 x 8.9 / 17.71.
        Assert.Equal(0.75f + 0.25f * (186f - 177.1f) / 17.71f, a.targetFadeAlpha, 4);
        Assert.Equal((1f, 1f), (b.targetFadeAlpha, c.targetFadeAlpha));

        // Now a and b are 20 apart both ways, well under 177.1, so a drops to the floor of 0.75.
        b.beaconElement.renderedBoxCenter = new Vector2(120f, 120f);
        layer.updateOverlapFading(frameData);
        Assert.Equal(0.75f, a.targetFadeAlpha);
        // The launch target joins the crowd and keeps full alpha. b has to give way to it,
        // although it was the one to keep its alpha against a.
        c.beaconElement.renderedBoxCenter = new Vector2(130f, 130f);
        layer.updateOverlapFading(frameData);
        Assert.Equal((0.75f, 0.75f, 1f), (a.targetFadeAlpha, b.targetFadeAlpha, c.targetFadeAlpha));
    }

    /// <summary>The texts each visible beacon shows, by vehicle id: its labels, or "icon" for the compact type icon, or "box" for neither.</summary>
    static Dictionary<int, string> shownTexts(HudTargetingElement layer) => layer.targetElementCollectionsByVehicleId
        .Where(entry => entry.Value.beaconElement is { hidden: false })
        .ToDictionary(entry => entry.Key, entry =>
        {
            var beacon = entry.Value.beaconElement!;
            var labels = new[] { beacon.vehicleNameLabel, beacon.distanceLabel }.Where(label => !label.hidden).Select(label => label.text.text)
                .Concat(beacon.targetNameLabel.hidden ? [] : [beacon.targetNameLabel.text.text]).ToList();
            return labels.Count > 0 ? string.Join(" / ", labels) : beacon.targetIcon.hidden ? "box" : "icon";
        });

    /// <summary>
    /// Distances are expected in kilometres even for the vehicle at 900 m, so the unit is enough to
    /// recognise a distance label among the texts.
    /// </summary>
    static bool namesItsDistance(string texts) => texts.Contains(" km", StringComparison.Ordinal);

    [Fact]
    public void CrowdedLabelsNeverCrossTheNearestVehicleKeepsItsTextsAndTheLaunchTargetComesFirst()
    {
        // Three enemies side by side, their boxes far enough apart not to fade, but their labels wider than the gaps.
        var client = flying((6, at(-9f, 900f)), (7, at(0f, 1400f)), (8, at(9f, 2600f)));
        // Sets the awareness by hand before the frames that lay out the texts.
        foreach (int id in new[] { 6, 7, 8 }) client.frameData.awarenessByTargetId[id] = new VehicleAwareness { hasAwareness = true };
        var layer = layerOf(client);
        frame(client);
        frame(client);
        var texts = shownTexts(layer);
        // Checks the premise first: all three beacons are visible and none is faded, so texts
        // missing below were removed because labels would cross and not because of crowding.
        Assert.True(texts.Count == 3 && new[] { 6, 7, 8 }.All(id => layer.targetElementCollectionsByVehicleId[id].fadeAlpha == 1f), string.Join("; ", texts));
        // The nearest keeps its texts; the middle one would cross them, and so would its icon; the farthest has room.
        Assert.Equal((true, "box", true), (namesItsDistance(texts[6]), texts[7], namesItsDistance(texts[8])));
        labelAreasDoNotCross(layer);

        // The middle one becomes the launch target: its texts win over the nearer ones.
        client.frameData.launchTarget = layer.targetElementCollectionsByVehicleId[7].combinedVehicleState;
        // Updates the layer directly with the launch target just set, without running a whole
        // client frame in between.
        layer.update(0.02f, 0.02f, 0.02f, client.frameData, null);
        texts = shownTexts(layer);
        // Both neighbours lose their distance now. The farthest had room only as long as the
        // middle one showed no more than its box.
        Assert.Equal((false, true, false), (namesItsDistance(texts[6]), namesItsDistance(texts[7]), namesItsDistance(texts[8])));
        labelAreasDoNotCross(layer);
    }

    /// <summary>
    /// Looks at each pair once. Hidden beacons are left out, and OfType drops those without a label
    /// area. Areas that merely touch have an overlap of zero width or height and do not count as
    /// crossing.
    /// </summary>
    static void labelAreasDoNotCross(HudTargetingElement layer)
    {
        var areas = layer.targetElementCollectionsByVehicleId.Values.Where(collection => collection.beaconElement is { hidden: false })
            .Select(collection => collection.beaconElement!.labelArea).OfType<Rect>().ToList();
        for (int i = 0; i < areas.Count; i++)
        {
            for (int j = i + 1; j < areas.Count; j++)
            {
                var overlap = areas[i].Intersect(areas[j]);
                Assert.True(overlap.width <= 0f || overlap.height <= 0f, areas[i] + " crosses " + areas[j]);
            }
        }
    }

    /// <summary>
    /// The alpha is 0.75 up to a gap of 177.1, rises in a straight line over 17.71 and is 1 from
    /// 194.81 on. Halfway, at about 185.96, it would be 0.875.
    /// </summary>
    [Theory]
    [InlineData(177.1f, 0.75f)]
    [InlineData(100f, 0.75f)]
    [InlineData(194.81f, 1f)]
    [InlineData(1000f, 1f)]
    public void TheOverlapAlphaRisesOverSeventeenUnits(float gap, float alpha) => Assert.Equal(alpha, HudTargetingElement.overlapAlpha(gap), 4);

    [Fact]
    public void FourDotsSitAtTwentyToEightyPercentAndShrinkTowardsTheRangeLimit()
    {
        // The dots divide the line into five equal parts, j / (4 + 1), so none sits on either end.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f], Enumerable.Range(1, 4).Select(j => VehicleTargetingElementCollection.dotFraction(j, 4)));
        // The two values fit a base size times 1 - 0.4 x fraction: 10 x (1 - 0.08) = 9.2 and 6 x
        // (1 - 0.32) = 4.08. The base goes from 10 at a first argument of 0 to 6 at 1.5.
        Assert.Equal(10f * 0.92f, VehicleTargetingElementCollection.dotSize(0f, 0.2f), 4);
        Assert.Equal(6f * 0.68f, VehicleTargetingElementCollection.dotSize(1.5f, 0.8f), 4);
    }

    [Theory]
    [InlineData(true, 0f, 10f, 1f, 1f)]
    [InlineData(false, 0f, 10f, 0f, 1f)]
    [InlineData(true, 40f, 10f, 0.1f, 1f)]
    [InlineData(true, 0f, 65f, 1f, 0.5f)]
    [InlineData(true, 0f, 80f, 1f, 0f)]
    public void TheBestTargetsReticleTakesTheDangerTintAndFadesWithTheMiss(bool best, float missAngle, float missDistance, float tint, float alpha)
    {
        // Fixes the limit the miss angle is judged by. At 40 degrees, twice the limit, the best
        // target keeps a tenth of the tint, whereas any other target gets none. The distance
        // affects only the alpha, which is half gone at 65 and zero at 80.
        SkyrendGlobals.current.autoAimMaxAngle = 20f;
        Color color = VehicleTargetingElementCollection.getCannonLeadColor(best, missAngle, missDistance, false);
        Color expected = Color.Lerp(HudGlobals.defaultColor, HudGlobals.dangerColor, tint);
        Assert.Equal(expected.r, color.r, 4);
        Assert.Equal(expected.g, color.g, 4);
        Assert.Equal(alpha, color.a, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void OffScreenDirectionsCountFromScreenRightCounterClockwise(float right, float up, float degrees)
    {
        // A camera looking north (+z) with +x to its right on screen; the target lies behind it, off screen.
        Vector3 offset = new(right, up, -5f);
        // Only the parts to the right and up matter; the depth of -5 puts the target behind the
        // camera without turning the angle round. Results run from -180 to 180, so straight down
        // is -90 and not 270.
        Assert.Equal(degrees, VehicleTargetingElementCollection.screenAngle(Vector3.UnitZ, Vector3.UnitY, offset), 3);
    }

    [Fact]
    public void AReadyRocketAbilityDrawsItsOwnLeadReticleWhenItReachesFartherThanTheActiveWeapon()
    {
        var client = running();
        arrive(client, 5, "a1", loadoutVariant: "rocket-pod");
        arrive(client, 6, "b1", teamIndex: 2, location: at(2f, 1000f));
        var own = client.vehicleControllerElementsById[5].combinedVehicleState!;
        var modules = own.vehicleInfo.equippedModuleInfos;
        var infrared = modules.First(module => module.moduleConfig.configId == "missile-ir");
        var pod = modules.First(module => module.moduleConfig.configId == "rocket-pod");
        // Selects the infrared missile as the active weapon, so the pod counts only as an ability.
        // This must come before the frame, which works out the perspective data.
        own.modifyReliableState(state => state.activeSlotIndex = (byte)infrared.slotIndex);
        frame(client);
        var perspective = client.frameData.perspectiveVehicleFrameData!;
        // A precondition for the rest: a reason other than None would withhold the module, as the
        // end of the test shows.
        Assert.Equal(AbilityUnavailableReason.None, perspective.abilityUnavailableReason);

        // The pod's rockets reach 1400 m; the IR missile draws no lead at all, and the pod itself is no farther.
        Assert.Same(pod, VehicleTargetingElementCollection.getAbilityRocketModule(perspective, infrared)?.module);
        // With the pod itself as the active weapon its reach is equal, not greater, so no second
        // reticle is offered. Without a perspective vehicle the result is null as well.
        Assert.Null(VehicleTargetingElementCollection.getAbilityRocketModule(perspective, pod));
        Assert.Null(VehicleTargetingElementCollection.getAbilityRocketModule(null, infrared));

        var collection = layerOf(client).targetElementCollectionsByVehicleId[6];
        frame(client);
        Assert.False(collection.abilityRocketLeadElementOrNull!.hidden);
        // The two reticles are separate elements: the ordinary one stays hidden because the active
        // weapon is the missile.
        Assert.True(collection.rocketLeadElementOrNull!.hidden);
        Assert.Equal(Color.white, collection.abilityRocketLeadElementOrNull.color);

        // Once the ability cannot be used, the module is no longer offered.
        perspective.abilityUnavailableReason = AbilityUnavailableReason.Cooldown;
        Assert.Null(VehicleTargetingElementCollection.getAbilityRocketModule(perspective, infrared));
    }

    /// <summary>
    /// The speed falls in a straight line from 350 at distance 0 to 100 at full range: halfway it
    /// is 350 - 250 x 0.5 = 225. The time step is one second, so the returned step equals the
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(2000f, 2000f, 100f)]
    [InlineData(0f, 2000f, 350f)]
    [InlineData(1000f, 2000f, 225f)]
    public void TheSmoothedRocketReticleCatchesUpFasterNearerTheTarget(float distance, float range, float metresPerSecond) =>
        Assert.Equal(metresPerSecond, VehicleTargetingElementCollection.rocketSmoothingStep(distance, range, 1f), 3);

    /// <summary>
    /// Full occlusion lowers the alpha to 0.65, being off screen to 0.75, and an unwanted waypoint
    /// goes to 0. A cooldown gives 0.6 and also darkens the colour to 0.8, the only case that
    /// touches the brightness.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, false, 0.65f, 1f)]
    [InlineData(true, false, 1f, false, 0f, 1f)]
    [InlineData(true, true, 0f, false, 1f, 1f)]
    [InlineData(false, true, 0f, false, 0.75f, 1f)]
    [InlineData(true, true, 0f, true, 0.6f, 0.8f)]
    public void WaypointBeaconsFadeWhenHiddenOffScreenOrCoolingDown(bool onScreen, bool wanted, float occluded, bool cooldown, float alpha, float brightness)
    {
        Color faded = HudTargetingElement.fadeWaypointColor(new Color(1f, 1f, 1f, 1f), onScreen, wanted, occluded, cooldown);
        Assert.Equal(alpha, faded.a, 4);
        Assert.Equal(brightness, faded.r, 4);
    }

    [Fact]
    public void ControlPointsTakeTheirOwnersColourAndPickupsTheirTypes()
    {
        var point = new MissionWaypoint { waypointType = WaypointType.ControlPoint };
        // A point without an owner is white. The second argument is the viewer's team, so the same
        // point owned by team 1 is friendly for 1 and hostile for 2.
        Assert.Equal(Color.white, HudTargetingElement.getWaypointBaseColor(point, 1));
        point.ownedTeamIndex = 1;
        Assert.Equal(HudGlobals.friendlyColor, HudTargetingElement.getWaypointBaseColor(point, 1));
        Assert.Equal(HudGlobals.enemyColor, HudTargetingElement.getWaypointBaseColor(point, 2));
        Assert.Equal(WaypointElement.getWaypointColorForType(WaypointType.RepairPickup),
            HudTargetingElement.getWaypointBaseColor(new MissionWaypoint { waypointType = WaypointType.RepairPickup }, 1));
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(1000f, 32f)]
    [InlineData(2000f, 24f)]
    [InlineData(20000f, 24f)]
    public void OffScreenWaypointArrowsShrinkUpToTheReferenceDistance(float distance, float size)
    {
        (SkyrendClientGlobals.current.waypointIconScaleReferenceDistance, SkyrendClientGlobals.current.waypointIconScaleAtReferenceDistance, SkyrendClientGlobals.current.waypointIconScaleDistanceExponent) =
            (2000f, 0.5f, 1f);
        // With an exponent of 1 the size falls evenly from 40 to 24: halfway, at 1000, it is 32.
        // From the reference distance of 2000 on it stays at 24. The globals have to be set before
        // the call, as the expected sizes hold for these values only.
        Assert.Equal(size, HudTargetingElement.offScreenWaypointSize(distance), 3);
    }

    [Fact]
    public void OnlyTheNearestWantedPickupGetsAnArrowAndAllHideDuringTheKilledByTransition()
    {
        var client = flying();
        var layer = layerOf(client);
        // At this threshold the pickups are wanted with the ammunition the aircraft has; at 0, set
        // further down, they are not.
        SkyrendClientGlobals.current.ammoPercentForPickupArrows = 2f;
        var behind = new Vector3(0f, 0f, -3000f);
        client.missionSimulation!.refresh(new MissionState
        {
            missionWaypoints =
            [
                pickup("far", behind * 2f), pickup("near", behind),
                new MissionWaypoint { waypointId = "objective", scriptedPosition = new ScriptedPosition { locationOverride = behind } },
            ],
        });
        frame(client);
        // Both pickups get a beacon but only the nearer one, 3000 m behind against 6000 m, is
        // visible. The objective, built without isActive, gets none at all.
        Assert.Equal(["far", "near"], layer.waypointBeaconElementsByWaypointId.Keys.Order());
        Assert.Equal((false, true), (layer.waypointBeaconElementsByWaypointId["far"].visible, layer.waypointBeaconElementsByWaypointId["near"].visible));
        Assert.False(layer.waypointBeaconElementsByWaypointId["near"].arrowElement.hidden);

        SkyrendClientGlobals.current.ammoPercentForPickupArrows = 0f;
        frame(client);
        Assert.False(layer.waypointBeaconElementsByWaypointId["near"].visible);

        // Leaving the far pickup out of the mission must remove its beacon, while the near one
        // stays in the dictionary although it is not wanted.
        client.missionSimulation.refresh(new MissionState { missionWaypoints = [pickup("near", behind)] });
        frame(client);
        Assert.Equal(["near"], layer.waypointBeaconElementsByWaypointId.Keys);
    }

    static MissionWaypoint pickup(string id, Vector3 location) => new()
    {
        waypointId = id, waypointType = WaypointType.AmmoPickup, scriptedPosition = new ScriptedPosition { locationOverride = location }, isActive = true,
    };

    /// <summary>
    /// Up to 1500 m the interval is 0, so the texts refresh in every frame. It then grows in a
    /// straight line to one second at 9500 m and stays there: (5500 - 1500) / 8000 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f)]
    [InlineData(1500f, 0f)]
    [InlineData(5500f, 0.5f)]
    [InlineData(9500f, 1f)]
    [InlineData(20000f, 1f)]
    public void BeaconTextsRefreshEveryFrameNearAndOnceASecondFar(float distance, float interval) =>
        Assert.Equal(interval, HudTargetingBeaconElement.textRefreshInterval(distance), 4);
}
