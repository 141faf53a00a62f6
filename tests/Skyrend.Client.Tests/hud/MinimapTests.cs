/*
 * Drives a live minimap element with hand-made inputs and compares the fields and HUD elements it
 * leaves behind with worked numbers. Three routes are used: static formulas are called directly,
 * the mapping and pointer methods run on a map whose mapping a test has fixed, and whole updates
 * run on a client with vehicles, missiles or chaff in it. Beacons and icons are created by an
 * update, so those tests update first and look elements up afterwards. The client settings and key
 * states are static and shared, so a test sets the settings it depends on before it acts.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The minimap's mapping, ranges and zoom, its pointers, the jamming freeze and what it draws of vehicles, missiles, waypoints and chaff.</summary>
[Collection("Process-wide state")]
public sealed class MinimapTests : ClientFrameTestBase
{
    /// <summary>
    /// Playable-map radius in metres, which is also the upper limit of the full-screen range:
    /// zooming out from 23400 would give 33000 and stops here.
    /// </summary>
    const float bounds = 30000f;

    /// <summary>
    /// Hands out the client's own live map, so writes to its fields carry over to the client's next
    /// update. The client must already have built its HUD.
    /// </summary>
    static MinimapHudElement mapOf(SkyrendNativeClientRealtimeSimulation client) => client.hudElement!.minimapHudElement;

    /// <summary>A 200-unit map of 6 km range centred on the origin, facing north.</summary>
    static void smallMap(MinimapHudElement map, float radius = 6000f) =>
        map.setRenderedMapping(Vector3.Zero, Quaternion.Identity, 0f, radius, new Rect(0f, 0f, 200f, 200f), 2.6f);

    /// <summary>
    /// A step is 3000 m counted from the whole kilometre below: 4500 counts as 4000, so zooming in
    /// gives 1000, and zooming out gives 7000, cut to 6000. 3000 would reach 0 and stops at the
    /// 1000 minimum. With both keys down zooming out wins, and with neither the 4500 is left
    /// unrounded.
    /// </summary>
    [Theory]
    [InlineData(4500f, true, false, 1000f)]
    [InlineData(4500f, false, true, 6000f)]
    [InlineData(6000f, true, false, 3000f)]
    [InlineData(3000f, true, false, 1000f)]
    [InlineData(1000f, true, false, 1000f)]
    [InlineData(4500f, true, true, 6000f)]
    [InlineData(4500f, false, false, 4500f)]
    public void TheSmallMapsZoomKeysStepFromTheWholeKilometre(float desired, bool zoomIn, bool zoomOut, float expected) =>
        Assert.Equal(expected, MinimapHudElement.zoomSmallMapRadius(desired, zoomIn, zoomOut, 1000f, 6000f));

    /// <summary>
    /// The fraction of a kilometre is dropped before the step: 23400 counts as 23000 and zooms in
    /// to 13000. 9000 would fall to -1000 and stops at 5000. With both keys down zooming in wins
    /// here, the reverse of the small map.
    /// </summary>
    [Theory]
    [InlineData(23400f, true, false, 13000f)]
    [InlineData(23400f, false, true, 30000f)]
    [InlineData(12000f, false, true, 22000f)]
    [InlineData(9000f, true, false, 5000f)]
    [InlineData(23400f, true, true, 13000f)]
    public void TheFullScreenZoomKeysStepByTenKilometresWithinTheBounds(float desired, bool zoomIn, bool zoomOut, float expected) =>
        Assert.Equal(expected, MinimapHudElement.zoomFullScreenRadius(desired, zoomIn, zoomOut, 5000f, bounds));

    [Fact]
    public void TheZoomKeysStepTheSmallMapAndOnTheOpenFullScreenMapTheirOwnRange()
    {
        var client = running();
        // The full-screen zoom-out limit comes from the simulation, so it has to be in place
        // before the presses that run into it.
        client.skyrendSharedSimulation.playableMapBoundsRadius = bounds;
        var map = mapOf(client);
        var frameData = new FrameData { cameraRotation = Quaternion.Identity };
        // key, full screen, range before -> range after (small or full-screen)
        (KeyCode key, bool fullScreen, float before, float after)[] presses =
        [
            (KeyCode.Equals, false, 4500f, 1000f), (KeyCode.Minus, false, 4500f, 6000f), (KeyCode.Equals, false, 6000f, 3000f),
            (KeyCode.Equals, true, 23400f, 13000f), (KeyCode.Minus, true, 23400f, bounds),
        ];
        // A key counts as pressed in the frame it goes down, and only when the map asked about it the frame before.
        float step(bool fullScreen)
        {
            // The engine frame comes before the map's update because it moves the key state on;
            // the update then sees a key that has just gone down, or one that is merely held.
            EngineLoop.runFrame(1f / 60f);
            map.update(0.02f, 0.02f, null, frameData);
            // Returns the desired range, not the rendered one, because the rendered range eases
            // towards it over several updates.
            return fullScreen ? map.desiredFullScreenMinimapRadius : map.desiredMinimapRadius;
        }

        // Key states outlive the test, so they are released in the finally block even when an
        // assertion in the loop throws.
        try
        {
            foreach (var (key, fullScreen, before, after) in presses)
            {
                // The wish for the large map and the finished animation are set together, so the
                // map counts as fully open or fully closed at once and the keys act on the
                // matching range.
                client.userInputGenerator.wantsLargeMap = fullScreen;
                map.fullScreenAnimationPercent = fullScreen ? 1f : 0f;
                if (fullScreen) map.desiredFullScreenMinimapRadius = before;
                else map.desiredMinimapRadius = before;
                // A step with no key down must leave the range alone. It also makes the map ask
                // about the keys, without which the press below would not register.
                Assert.Equal(before, step(fullScreen));
                Input.setKeyState(key, true);
                Assert.Equal(after, step(fullScreen));
                // Held on, the key is no longer pressed this frame and the range stays.
                Assert.Equal(after, step(fullScreen));
                // The release gets a step of its own, so the next row's press is a fresh one even
                // when it uses the same key.
                Input.setKeyState(key, false);
                step(fullScreen);
            }
        }
        finally
        {
            Input.setKeyState(KeyCode.Equals, false);
            Input.setKeyState(KeyCode.Minus, false);
            // Runs one more frame so that the releases take effect before another test reads the
            // keys.
            EngineLoop.runFrame(1f / 60f);
        }
    }

    [Fact]
    public void AWheelZoomStopsAtTheMinimumAndAPinchOvershootsThenSpringsBack()
    {
        // Zooming and panning the full-screen map do nothing while this setting is off.
        SkyrendClientSettings.current.enableInteractiveMap = true;
        var map = mapOf(running());
        smallMap(map);
        // Zooming about the screen's centre has no offset to follow, so the range is the sole
        // thing that changes.
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Rendered and desired range start equal, so no easing between them mixes with the zoom
        // under test.
        map.fullScreenMinimapRadius = map.desiredFullScreenMinimapRadius = 6000f;

        // 6000 - 1000 lands exactly on the 5000 minimum; the same wheel step again would give 4000
        // and is stopped.
        map.fullScreenMapZoom(-1000f, centre, false);
        Assert.Equal((5000f, 5000f), (map.fullScreenMinimapRadius, map.desiredFullScreenMinimapRadius));
        map.fullScreenMapZoom(-1000f, centre, false);
        Assert.Equal(5000f, map.fullScreenMinimapRadius);

        // A pinch may pass the minimum. -10000 would take the range below zero, yet it ends at
        // 1250, a quarter of the 5000 minimum.
        map.fullScreenMapZoom(-10000f, centre, true);
        // Two captured pointers stand for fingers still on the map, and while both are down the
        // clamp does not pull the range back to the minimum.
        map.capturedPointerIds.UnionWith([1, 2]);
        map.clampFullScreenScreenSimulationCenter(0.1f);
        Assert.Equal(1250f, map.fullScreenMinimapRadius);

        // Lifting one finger ends the pinch. Sixty steps of 0.1 s give the spring six seconds to
        // return, and the comparison allows a small remainder.
        map.capturedPointerIds.Remove(2);
        for (int i = 0; i < 60; i++) map.clampFullScreenScreenSimulationCenter(0.1f);
        Assert.Equal(5000f, map.fullScreenMinimapRadius, 1);
        Assert.Equal(5000f, map.desiredFullScreenMinimapRadius, 1);
    }

    [Fact]
    public void ZoomingAboutTheCursorKeepsThePointUnderItAndTheExcessBeyondTheBoundsLeavesTheCentre()
    {
        SkyrendClientSettings.current.enableInteractiveMap = true;
        var client = running();
        var map = mapOf(client);
        smallMap(map);
        float s = client.hudElement!.glowCanvasElement.scaleFactor;
        // The offset is 50 canvas units turned into pixels by the scale factor. On a map 200 units
        // wide that is a quarter of the width, whatever the screen's scale.
        var cursor = new Vector2(Screen.width / 2f + 50f * s, Screen.height / 2f);
        map.fullScreenSimulationCenter = Vector3.Zero;
        map.fullScreenMinimapRadius = map.desiredFullScreenMinimapRadius = 10000f;

        map.fullScreenMapZoom(-2000f, cursor, false);
        // A quarter of the map's width right of centre: the centre moves 2 x 0.25 x 2000 towards it.
        Assert.Equal(1000f, map.fullScreenSimulationCenter.X, 2);
        Assert.Equal(8000f, map.fullScreenMinimapRadius);

        // Starting at the upper bound, the whole 1000 m of zooming out is excess. The range takes
        // it and reads 31000, but the centre keeps its X of 1000 because no part of the step lies
        // within the bounds.
        map.fullScreenMinimapRadius = map.desiredFullScreenMinimapRadius = bounds;
        map.fullScreenMapZoom(1000f, cursor, false);
        Assert.Equal(1000f, map.fullScreenSimulationCenter.X, 2);
        Assert.Equal(bounds + 1000f, map.fullScreenMinimapRadius);

        // With the interactive map switched off, neither the zoom nor the pan may change anything,
        // so both values from the previous step must still stand.
        SkyrendClientSettings.current.enableInteractiveMap = false;
        map.fullScreenMapZoom(-5000f, cursor, false);
        map.fullScreenMapPan(new Vector2(10f, 10f));
        Assert.Equal((bounds + 1000f, 1000f), (map.fullScreenMinimapRadius, map.fullScreenSimulationCenter.X));
    }

    [Fact]
    public void AQuickTapOpensTheFullScreenMapADragChangesTheRangeAndAnyReleaseClosesIt()
    {
        var client = running();
        var map = mapOf(client);
        var input = client.userInputGenerator;

        // The last argument is the time in seconds. Down at 10 and up at 10.25 is a quarter of a
        // second, short enough to count as a tap.
        map.placeholderPointerDown(new Vector2(100f, 100f), 10f);
        map.placeholderPointerUp(10.25f);
        Assert.True(input.wantsLargeMap);
        // The map is open now, so the length of the press no longer matters: a release after five
        // seconds closes it just as well.
        map.placeholderPointerDown(new Vector2(100f, 100f), 20f);
        map.placeholderPointerUp(25f);
        Assert.False(input.wantsLargeMap);

        // With the map closed, 0.35 s is already too long for a tap. The limit therefore lies
        // between 0.25 and 0.35 s.
        map.placeholderPointerDown(new Vector2(100f, 100f), 30f);
        map.placeholderPointerUp(30.35f);
        Assert.False(input.wantsLargeMap);

        float scale = client.hudElement!.normalCanvasElement.scaleFactor;
        map.placeholderPointerDown(new Vector2(100f, 100f), 40f);
        // Ten pixels from where the pointer went down is still within the drag's dead zone, so the
        // range keeps its starting 4500.
        map.placeholderDrag(new Vector2(100f, 110f), new Vector2(0f, 10f));
        Assert.Equal(4500f, map.desiredMinimapRadius);
        map.placeholderDrag(new Vector2(100f, 120f), new Vector2(0f, 10f));
        // Past the dead zone just the latest movement counts, not the 20 pixels since the press:
        // 10 pixels x 15 m, divided by the canvas scale.
        Assert.Equal(4500f - 150f / scale, map.desiredMinimapRadius, 2);
        // A drag sets the interpolated range along with the desired one, so the map follows the
        // finger without easing.
        Assert.Equal(map.desiredMinimapRadius, map.interpolatedMinimapRadius);
        // At 0.1 s this would pass for a tap, but the drag in between keeps the release from
        // opening the map.
        map.placeholderPointerUp(40.1f);
        Assert.False(input.wantsLargeMap);
    }

    [Fact]
    public void TheMappingPutsTheCentreInTheMiddleAndPullsFarIconsToTheEdgeOnlyOnTheSmallMap()
    {
        var map = mapOf(running());
        smallMap(map);

        var middle = map.getBeaconPosition(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Quaternion.Identity, true);
        // Anchors run from 0 to 1 across the map, so the centre is at 0.5 on both axes.
        Assert.Equal((new Vector2(0.5f, 0.5f), false), (middle.anchor, middle.beyondRadarScale));

        // 10 km north at 6 km range would be 0.5 + 0.5 x 10 / 6 = 1.33, past the top edge at 1, so
        // the icon is pulled to the edge and flagged. The 500 m of height has no effect on the
        // anchor.
        var far = map.getBeaconPosition(new Vector3(0f, 500f, 10000f), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, true);
        Assert.Equal((new Vector2(0.5f, 1f), true), (far.anchor, far.beyondRadarScale));
        // The anchored position is the anchor times the 200-unit map size.
        Assert.Equal(new Vector2(100f, 200f), far.anchoredPosition);
        Assert.Equal(2.6f, far.sizeMultiplier);

        // A partly opened full-screen map is enough to turn the edge clamp off: the anchor stays
        // at 1.33 and the icon is not flagged, although it lies outside the map.
        map.fullScreenAnimationPercent = 0.4f;
        var unclamped = map.getBeaconPosition(new Vector3(0f, 0f, 10000f), Quaternion.Identity, Vector3.Zero, Quaternion.Identity, true);
        Assert.Equal((0.5f + 0.5f * 10000f / 6000f, false), (unclamped.anchor.Y, unclamped.beyondRadarScale));

        // Facing east, a point east of the observer is straight up the map.
        map.setRenderedMapping(Vector3.Zero, Quaternion.Inverse(Rotations.Euler(0f, 90f, 0f)), -90f, 6000f, new Rect(0f, 0f, 200f, 200f), 2.6f);
        var ahead = map.getAnchor(new Vector3(3000f, 0f, 0f));
        Assert.Equal(0.5f, ahead.X, 4);
        // 3000 m is a quarter of the map's 12000 m span, so the point sits 0.25 above the middle.
        Assert.Equal(0.75f, ahead.Y, 4);
    }

    /// <summary>
    /// The heading is the yaw with its sign turned, and a half turn reads as +180. Pitch must not
    /// leak into it: a pitch of -90 degrees, where the forward direction has no horizontal part,
    /// still gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, -90f)]
    [InlineData(0f, -90f, 90f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(30f, 45f, -45f)]
    public void HeadingsCountFromNorthPositiveTowardsTheWest(float pitch, float yaw, float heading) =>
        Assert.Equal(heading, MinimapHudElement.getHeading(Rotations.Euler(pitch, yaw, 0f)), 2);

    /// <summary>
    /// On the fully open map the multiplier falls evenly from 5 at the 5000 minimum to 2.6 at 20000
    /// and stays there beyond; 12500 is halfway, so 3.8. The animation blends from 2.6 to that
    /// value: at 0.5 and 5000 it is 2.6 + 0.5 x 2.4 = 3.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 5000f, 2.6f)]
    [InlineData(1f, 5000f, 5f)]
    [InlineData(1f, 20000f, 2.6f)]
    [InlineData(1f, 40000f, 2.6f)]
    [InlineData(0.5f, 5000f, 3.8f)]
    [InlineData(1f, 12500f, 3.8f)]
    public void IconsGrowOnAZoomedInFullScreenMap(float percent, float radius, float multiplier) =>
        Assert.Equal(multiplier, MinimapHudElement.getSizeMultiplier(percent, radius, 5000f), 4);

    /// <summary>
    /// The size gains 120 units over the first half of the setting and 100 over the second, so it
    /// is not one straight line. Values outside 0 to 1 count as the nearer end, so 220 gives 420
    /// and -1 gives 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(0.25f, 260f)]
    [InlineData(0.5f, 320f)]
    [InlineData(1f, 420f)]
    [InlineData(220f, 420f)]
    [InlineData(-1f, 200f)]
    public void ThePlaceholderGrowsWithTheSizeSetting(float setting, float size)
    {
        SkyrendClientSettings.current.minimapSize = setting;
        Assert.Equal(size, MinimapHudElement.placeholderLayoutAreaSize, 3);
    }

    [Fact]
    public void WhileJammedOnlyTheCoverShowsAndTheMapStandsStill()
    {
        var client = running();
        var map = mapOf(client);
        var frameData = new FrameData { cameraRotation = Quaternion.Identity };
        // One update without jamming gives the map a rendered range to compare with.
        map.update(0.1f, 0.1f, null, frameData);
        // A much smaller desired range leaves easing to do, so a map that kept running while
        // jammed would show a changed range.
        map.desiredMinimapRadius = 1000f;
        float radius = map.renderedMinimapRadius;

        // A jamming vehicle's id in the perspective data is what triggers the freeze; the id need
        // not belong to a vehicle on this client.
        map.update(0.1f, 0.1f, new PerspectiveVehicleFrameData { jammedByVehicleId = 3 }, frameData);
        Assert.True(map.noMaskArea.hidden);
        Assert.False(map.jamEffectOverlayElement.hidden);
        Assert.Equal(radius, map.renderedMinimapRadius);

        map.update(0.1f, 0.1f, null, frameData);
        Assert.False(map.noMaskArea.hidden);
        Assert.True(map.jamEffectOverlayElement.hidden);
        // The easing picks up again on the first update after the jamming. The exact step is left
        // open; the range just has to have begun to shrink.
        Assert.True(map.renderedMinimapRadius < radius);
    }

    [Fact]
    public void MissileColoursFollowWhoFiredItAndWhatItSeeks()
    {
        SkyrendClientSettings.current.enableMinimapMissileIconPulse = false;
        // The flags are tried in order and the first one set decides: all three true still gives
        // the self colour, and the third counts when the first two are false.
        Assert.Equal(HudGlobals.miniMapSelfColor, MinimapHudElement.getMissileColor(true, true, true, 0f));
        Assert.Equal(HudGlobals.friendlyColor, MinimapHudElement.getMissileColor(false, true, true, 0f));
        Assert.Equal(HudGlobals.cautionColor, MinimapHudElement.getMissileColor(false, false, true, 0f));
        Assert.Equal(HudGlobals.missileBeaconColor, MinimapHudElement.getMissileColor(false, false, false, 0f));
        SkyrendClientSettings.current.enableMinimapMissileIconPulse = true;
        // sinPulse(8 x 0.25) = |sin(pi)|, about 0; at t = 0.125, |sin(pi / 2)| = 1.
        Color pulsed = MinimapHudElement.getMissileColor(false, false, false, 0.125f);
        // At the pulse's peak the missile colour has moved to a green of 235 and a blue of 4, out
        // of 255.
        Assert.Equal(235f / 255f, pulsed.g, 4);
        Assert.Equal(4f / 255f, pulsed.b, 4);
    }

    /// <summary>
    /// Builds one missile from two states under the same id, the configuration and the moving
    /// state, which the client joins into one combined missile. Single makes the helper throw
    /// unless exactly one such missile exists.
    /// </summary>
    CombinedMissileState missile(SkyrendNativeClientRealtimeSimulation client, int id, string moduleConfigId, int firedBy, int firedByTeam, int? target)
    {
        client.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = moduleConfigId, targetVehicleId = target, firingAttackerInfo = new AttackerInfo { vehicleId = firedBy, teamIndex = firedByTeam },
        }, id);
        client.createLocalClientSimulationState(new MissileState { location = new Vector3(0f, 0f, 500f), rotation = Quaternion.Identity }, id);
        return client.combinedMissileStates.Single(missile => missile.id == id);
    }

    [Fact]
    public void RealMissilesTakeTheColourOfWhoFiredThemAndOnlyThoseThatMatterShow()
    {
        SkyrendClientSettings.current.enableMinimapMissileIconPulse = false;
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 6, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 3000f));
        arrive(client, 7, "a2", teamIndex: 1, location: new Vector3(300f, 0f, 0f));
        arrive(client, 8, "b2", teamIndex: 2, location: new Vector3(0f, 0f, 4000f), loadoutVariant: "seekers");
        arrive(client, 9, "b3", teamIndex: 2, location: new Vector3(0f, 0f, 5000f), loadoutVariant: "rocket-pod");
        // Runs after the arrivals so that the client's frame data contains the perspective
        // vehicle, which is read from it below.
        frame(client);
        var map = mapOf(client);
        var perspective = client.frameData.perspectiveVehicleFrameData!;
        // The icons follow the client's missile list: the shown ones in order, with their colours.
        (string module, int firedBy, int team, int? target, Color? color)[] missiles =
        [
            ("missile-ir", 5, 1, 6, HudGlobals.miniMapSelfColor),
            ("missile-ir", 7, 1, 6, HudGlobals.friendlyColor),
            ("missile-loal", 8, 2, null, HudGlobals.cautionColor),
            ("missile-ir", 6, 2, 5, HudGlobals.missileBeaconColor),
            ("missile-ir", 6, 2, 7, null),
            ("rocket-pod", 9, 2, null, null),
        ];
        // Ids count up from 40 in table order, so the icons can be compared by position. The two
        // rows without a colour are an enemy missile after a teammate and an enemy rocket with no
        // target; neither gets an icon.
        for (int i = 0; i < missiles.Length; i++) missile(client, 40 + i, missiles[i].module, missiles[i].firedBy, missiles[i].team, missiles[i].target);

        map.update(0.02f, 0.02f, perspective, client.frameData);
        var expected = missiles.Where(m => m.color != null).Select(m => m.color!.Value).ToArray();
        // Icons are held by index and may be hidden, so hidden ones are skipped before the colours
        // are compared.
        var shown = map.missileElementCollectionsByIndex.Where(icon => !icon.beacon.hidden).Select(icon => icon.beaconImage.color).ToArray();
        Assert.Equal(expected, shown);

        // Without a perspective vehicle no missile matters.
        map.update(0.02f, 0.02f, null, client.frameData);
        Assert.All(map.missileElementCollectionsByIndex, icon => Assert.True(icon.beacon.hidden));
    }

    [Fact]
    public void AnActiveJammingBubbleGrowsItsRingAndEndingItShrinksItAway()
    {
        var client = running();
        arrive(client, 5, "a1");
        ClientVehicles.arrives(bridge, client, 7, "a2", location: new Vector3(300f, 0f, 0f),
            ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-jamming-bubble", abilityLevel = 1 });
        frame(client);
        client.perspectiveTeamIndex = 1;
        var map = mapOf(client);
        var frameData = new FrameData { cameraRotation = Quaternion.Identity };
        var teammate = client.vehicleControllerElementsById[7].combinedVehicleState!;
        // Replaces the teammate's ability state as a whole. The bubble is switched on or off by
        // the control and the server's condition together.
        void bubble(bool on) => teammate.modifyUncontrolledState(state => state.activeAbilityState = new ActiveAbilityState
        {
            controlActive = on, serverIsActiveConditionMet = on,
        });

        // The first update creates the beacon, so the lookup by vehicle id works from here on.
        map.update(0.1f, 0.1f, null, frameData);
        var beacon = map.targetElementCollectionsByVehicleId[7].beacon;
        Assert.True(beacon.areaRadiusImage!.hidden);

        // The falcon's bubble jams 800 m about it; the ring grows at twice that per second.
        bubble(true);
        // 800 x 2 x 0.1 s is 160 m an update. The sixth entry repeats 800 to show that the ring
        // stops at the full radius.
        float[] grown = [160f, 320f, 480f, 640f, 800f, 800f];
        foreach (float radius in grown)
        {
            map.update(0.1f, 0.1f, null, frameData);
            Assert.Equal(radius, beacon.visualAoERadius, 2);
        }

        Assert.False(beacon.areaRadiusImage.hidden);
        Assert.Equal(HudGlobals.friendlyColor, beacon.areaRadiusImage.color);
        float width = map.maskedAreaRect.rect.width;
        // The size is a diameter: 2 x 800 m over a map that spans twice its range, so both factors
        // of two cancel.
        Assert.Equal(width * 800f / map.renderedMinimapRadius, beacon.areaRadiusImage.rect.sizeDelta.X, 2);

        bubble(false);
        map.update(0.1f, 0.1f, null, frameData);
        // Shrinking is faster than growing: 600 m goes in one update of 0.1 s. The next would pass
        // zero from 200 and is held at 0.
        Assert.Equal(200f, beacon.visualAoERadius, 2);
        Assert.False(beacon.areaRadiusImage.hidden);
        map.update(0.1f, 0.1f, null, frameData);
        Assert.Equal(0f, beacon.visualAoERadius);
        // The ring is checked as hidden one update after its radius reached 0, while at 200 it
        // still had to show.
        map.update(0.1f, 0.1f, null, frameData);
        Assert.True(beacon.areaRadiusImage.hidden);
    }

    [Fact]
    public void OnlyTheOwnAircraftShowsItsConesTheDetectionConeAheadAndTheRearConeBehind()
    {
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 7, "a2", teamIndex: 1, location: new Vector3(300f, 0f, 0f));
        frame(client);
        var map = mapOf(client);
        var perspective = client.frameData.perspectiveVehicleFrameData!;
        map.update(0.1f, 0.1f, perspective, client.frameData);

        var own = map.targetElementCollectionsByVehicleId[5].beacon;
        var other = map.targetElementCollectionsByVehicleId[7].beacon;
        // The teammate's beacon has the same images, but they stay hidden because the cones belong
        // to the perspective vehicle.
        Assert.True(other.detectionConeImage!.hidden);
        Assert.True(other.autoCannonEffectImage!.hidden);
        // The falcon's radar covers 60° out to 4000 m; it has no rear guns to show.
        var cone = own.detectionConeImage!;
        Assert.False(cone.hidden);
        Assert.True(own.autoCannonEffectImage!.hidden);
        Assert.Equal(60f / 360f, cone.image.fillAmount, 5);
        Assert.Equal((FillMethod.Radial360, 2, false), (cone.image.fillMethod, cone.image.fillOrigin, cone.image.fillClockwise));
        Assert.Equal(map.maskedAreaRect.rect.width * 4000f / map.renderedMinimapRadius, cone.rect.sizeDelta.X, 2);
        // Filled counter-clockwise from the heading, turned back by half its angle.
        var heading = map.getAnchorAndRotation(Vector3.Zero, perspective.rotation).rotation;
        Assert.Equal(-30f, Vectors.SignedAngle(Rotations.Rotate(heading, Vectors.up), Rotations.Rotate(cone.rect.localRotation, Vectors.up), Vectors.forward), 2);

        // A rear-angle indication of 40° and 1000 m is centred behind: turned by 180 - 20 from the heading.
        float width = map.maskedAreaRect.rect.width;
        var rear = own.autoCannonEffectImage;
        // This aircraft has no rear cone of its own, so the drawing method is called directly with
        // a made-up one of 40 degrees and 1000 m.
        own.renderAutoCannonCone(Vector3.Zero, perspective.rotation, width, new RearAngleIndicationInfo(40f, 1000f));
        Assert.False(rear.hidden);
        Assert.Equal(40f / 360f, rear.image.fillAmount, 5);
        Assert.Equal(width * 1000f / map.renderedMinimapRadius, rear.rect.sizeDelta.X, 2);
        Assert.Equal(160f, Vectors.SignedAngle(Rotations.Rotate(heading, Vectors.up), Rotations.Rotate(rear.rect.localRotation, Vectors.up), Vectors.forward), 2);
        // No indication means no cone: null hides the image that the previous call had shown.
        own.renderAutoCannonCone(Vector3.Zero, perspective.rotation, width, null);
        Assert.True(rear.hidden);
    }

    [Fact]
    public void AnUnseenEnemyHasNoBeaconADeadOneShowsForFiveSecondsAndAHiddenIconNever()
    {
        var client = running();
        var map = mapOf(client);
        arrive(client, 1, "someone", teamIndex: 2, location: new Vector3(100f, 0f, 100f));
        arrive(client, 2, "friend", teamIndex: 1, location: new Vector3(-100f, 0f, 100f));
        client.perspectiveTeamIndex = 1;
        var frameData = new FrameData { cameraRotation = Quaternion.Identity };

        // An update creates a beacon for the unseen enemy too and merely hides it, which is why
        // both lookups below succeed.
        map.update(0.1f, 0.1f, null, frameData);
        var enemy = map.targetElementCollectionsByVehicleId[1].beacon;
        var friend = map.targetElementCollectionsByVehicleId[2].beacon;
        Assert.True(enemy.hidden);
        Assert.False(friend.hidden);
        Assert.Equal(HudGlobals.friendlyColor.a, friend.iconImageComponent.color.a);

        // Awareness of the enemy's id is what reveals it; a teammate shows without any.
        frameData.awarenessByTargetId[1] = new VehicleAwareness { hasAwareness = true };
        map.update(0.1f, 0.1f, null, frameData);
        Assert.False(enemy.hidden);
        Assert.Equal([1, 2], map.previousRenderedTargetVehicleIds.Order());

        var combined = client.vehicleControllerElementsById[2].combinedVehicleState!;
        combined.modifyReliableState(state => state.explodedAtTime = client.simulationTime);
        map.update(0.1f, 0.1f, null, frameData);
        // From the moment of the explosion the icon stays on the map, faded to an alpha of 0.6.
        Assert.Equal(0.6f, friend.iconImageComponent.color.a, 4);
        // Exactly five seconds later the icon is already gone, so the limit itself no longer
        // counts as showing.
        client.simulationTime += 5f;
        map.update(0.1f, 0.1f, null, frameData);
        Assert.True(friend.hidden);

        // The enemy is still in the awareness table, so this shows that the hidden flag outranks
        // it.
        client.vehicleControllerElementsById[1].combinedVehicleState!.modifyReliableState(state => state.iconHiddenOnMinimap = true);
        map.update(0.1f, 0.1f, null, frameData);
        Assert.True(enemy.hidden);
    }

    [Fact]
    public void EachChaffCloudGetsOneCircleThatGoesWithIt()
    {
        var client = running();
        var map = mapOf(client);
        var frameData = new FrameData { cameraRotation = Quaternion.Identity };
        for (int id = 1; id <= 3; id++) client.chaffCloudElementsById[id] = new AreaEffectElement("chaff", false, client.rootElement, null, null);

        // Repeated updates with the same clouds must not add further circles.
        for (int i = 0; i < 3; i++) map.update(0.1f, 0.1f, null, frameData);
        Assert.Equal([1, 2, 3], map.chaffCloudMinimapIndicators.Keys.Order());
        var first = map.chaffCloudMinimapIndicators[1];

        client.chaffCloudElementsById.Remove(2);
        map.update(0.1f, 0.1f, null, frameData);
        Assert.Equal([1, 3], map.chaffCloudMinimapIndicators.Keys.Order());
        // The surviving cloud keeps the very same indicator, so removing one cloud does not
        // rebuild the others.
        Assert.Same(first, map.chaffCloudMinimapIndicators[1]);
    }

    [Theory]
    [InlineData(WaypointType.RepairPickup, 20f)]
    [InlineData(WaypointType.ControlPoint, 40f)]
    [InlineData(WaypointType.MissionObjective, 32f)]
    public void WaypointIconsTakeTheirTypesScaleAndShrinkAtTheEdge(WaypointType type, float size)
    {
        var client = running();
        var map = mapOf(client);
        smallMap(map);
        var waypoint = new MissionWaypoint { waypointId = "w", waypointType = type };
        var beacon = new WaypointMinimapBeaconElement(map.waypointBeaconContainer, client, map, map.controlAreaContainer, "waypoint:w", waypoint, null, null);

        // 1000 m is well within the 6000 m range, so the icon has its type's full size.
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, new Vector3(1000f, 0f, 0f), 0.1f, waypoint);
        Assert.Equal(size, beacon.iconElement.rect.sizeDelta.X, 3);
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, new Vector3(9000f, 0f, 0f), 0.1f, waypoint);
        // At 9000 m the icon is pulled to the edge, where it shrinks to 0.666 of its size and
        // fades: a repair pickup goes from 20 to 13.32.
        Assert.Equal(size * 0.666f, beacon.iconElement.rect.sizeDelta.X, 3);
        Assert.Equal(0.6f, beacon.iconElement.color.a, 4);
    }

    [Fact]
    public void AControlAreaIsADiscOfItsRadiusAtMapScaleInItsOwnersColour()
    {
        var client = running();
        client.perspectiveTeamIndex = 1;
        var map = mapOf(client);
        smallMap(map);
        var point = new MissionWaypoint { waypointId = "cp", waypointType = WaypointType.ControlPoint, controlRadius = 1500f };
        var beacon = new WaypointMinimapBeaconElement(map.waypointBeaconContainer, client, map, map.controlAreaContainer, "waypoint:cp", point, null, null);

        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0.1f, point);
        // A radius of 1500 m is 3000 m across, a quarter of the 12000 m span, so 50 of the map's
        // 200 units. With no owner the border is white.
        Assert.Equal(50f, beacon.controlAreaRingElement.rect.sizeDelta.X, 3);
        Assert.Equal(Color.white, beacon.controlAreaRingCircleBorder.color);
        Assert.Equal(0.25f, beacon.controlAreaBackgroundCircle.color.a, 4);

        // The waypoint object is changed in place and passed in again, so the beacon has to read
        // the owner afresh on an update. Team 1 is the perspective team set above.
        point.ownedTeamIndex = 1;
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0.1f, point);
        Assert.Equal(HudGlobals.friendlyColor, beacon.iconElement.color);
        point.ownedTeamIndex = 2;
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0.1f, point);
        Assert.Equal(HudGlobals.enemyColor, beacon.iconElement.color);

        // A radius of zero means there is no area, so the ring and its background both hide.
        point.controlRadius = 0f;
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0.1f, point);
        Assert.True(beacon.controlAreaRingElement.hidden && beacon.controlAreaBackgroundElement.hidden);
    }

    [Fact]
    public void ATeammatesPingDrawsALineFromThePingerAtMapScaleAndAnEnemysNone()
    {
        var client = running();
        client.perspectiveTeamIndex = 1;
        arrive(client, 5, "a1", teamIndex: 1);
        arrive(client, 6, "b1", teamIndex: 2);
        var map = mapOf(client);
        smallMap(map);
        var point = new MissionWaypoint { waypointId = "cp", waypointType = WaypointType.ControlPoint };
        var beacon = new WaypointMinimapBeaconElement(map.waypointBeaconContainer, client, map, map.controlAreaContainer, "waypoint:cp", point, null, null);
        var team = new MatchTeamState();
        // Pings are looked up by waypoint id, so the key has to match the beacon's waypoint. The
        // time is the current one, which makes the ping fresh.
        team.outboundWaypointPingsById["cp"] = new Ping { pingId = 1, simulationTime = client.simulationTime, pingType = PingType.Defend, pingedByVehicleId = 5 };
        client.frameData = new FrameData { perspectiveTeamState = team };

        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, new Vector3(3000f, 0f, 0f), 0.1f, point);
        // 3 km at 6 km range: the masked area's width (as laid out now) x 3000 / 12000.
        Assert.False(beacon.activeTargetLineElement.hidden);
        // The line is 3 units wide, and its height is its length on the map.
        Assert.Equal(new Vector2(3f, map.maskedAreaRect.rect.width * 0.25f), beacon.activeTargetLineElement.rect.sizeDelta);
        Assert.Equal(new Color(0f, 1f, 1f, 0.6f), beacon.activeTargetLineElement.color);
        Assert.True(beacon.minimapPingElement.isActive);

        // The enemy's ping replaces the first under the same waypoint, with a new id. Although it
        // sits in the perspective team's own table, the pinging vehicle's team decides, and the
        // line goes.
        team.outboundWaypointPingsById["cp"] = new Ping { pingId = 2, simulationTime = client.simulationTime, pingedByVehicleId = 6 };
        beacon.update(Vector3.Zero, Vector3.Zero, Quaternion.Identity, new Vector3(3000f, 0f, 0f), 0.1f, point);
        Assert.True(beacon.activeTargetLineElement.hidden);
    }
}
