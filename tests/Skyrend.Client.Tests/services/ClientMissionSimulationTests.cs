/*
 * Runs the client's mission presentation by hand and checks what it leaves in the HUD, the scene,
 * the Lua state and the log. A test passes a MissionState to the simulation through show, then
 * steps the clock and the update through frame, and reads the elements that result. The order
 * matters: show comes before the frame that is to act on it, and elements a test wants to see
 * destroyed are fetched before that frame. The constructor starts one client per test and fixes
 * the camera at the origin with a 60° field of view, on which the projected numbers below depend.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The client's mission presentation over frames: tooltips, markers and beacons, pings, the time scale, the scrim, the thumb and the arrows.</summary>
public sealed class ClientMissionSimulationTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleHudElement vehicleHud;
    /// <summary>
    /// Looked up through built on each use, so it is valid only once built has been assigned and
    /// holds a mission simulation.
    /// </summary>
    ClientMissionSimulation mission => built.missionSimulation!;
    HudElement hud => built.hudElement!;

    public ClientMissionSimulationTests()
    {
        built = client();
        // Must run before the HUD is used: the next line goes through hudElement, which is read as
        // non-null.
        built.onStart();
        vehicleHud = hud.attachVehicleHud(bridge);
        var camera = built.cameraRig.camera;
        // With no rotation the camera looks along +Z, so a positive z lies ahead of it and a
        // negative one behind.
        camera.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 60f;
    }

    public override void Dispose()
    {
        // The setting is reached through a static and would outlive this test, so it is switched
        // off again for whichever test runs next.
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        base.Dispose();
    }

    void show(MissionState state) => mission.refresh(state);

    /// <summary>
    /// Moves the unscaled clock first, so the update already sees the new time, and passes the same
    /// length as both of its time steps.
    /// </summary>
    void frame(float seconds = 0.1f)
    {
        built.unscaledSimulationTime += seconds;
        mission.update(seconds, seconds, built.frameData);
    }

    /// <summary>
    /// An active waypoint whose position is given outright by locationOverride; the marker test
    /// expects the marker at that very point.
    /// </summary>
    static MissionWaypoint waypoint(string id, Vector3 at, WaypointType type = WaypointType.MissionObjective) =>
        new() { waypointId = id, isActive = true, waypointType = type, radius = 59.15f, scriptedPosition = new ScriptedPosition { locationOverride = at } };

    [Fact]
    public void ATooltipGoesOnlyOnceItHasFadedOut()
    {
        vehicleHud.placeAtScreenRect(UiElementId.Afterburner, new Rect(640f, 72f, 128f, 72f));
        show(new MissionState { tooltipEntries = [new MissionTooltipEntry { tooltipId = "t", targetUiElementId = "Afterburner", configId = "arrow-label-afterburner" }] });
        frame(0.5f);
        // Kept in a local because the dictionary entry is gone by the end of the test.
        var tooltip = mission.tooltipElementsById["t"];
        Assert.Equal(1f, tooltip.animationPercent);

        // The fade takes half a second.
        show(new MissionState());
        // With no entry listed the tooltip fades out: 0.4 s of the 0.5 s leaves it a fifth
        // visible, so it must still exist. The next 0.1 s brings it to nothing, and only then is
        // it destroyed and dropped from the dictionary.
        frame(0.4f);
        Assert.False(tooltip.isDestroyed);
        frame(0.1f);
        Assert.True(tooltip.isDestroyed);
        Assert.Empty(mission.tooltipElementsById);
    }

    [Fact]
    public void MarkersAndBeaconsComeAndGoInTheFrameTheirWaypointDoes()
    {
        // Two waypoints of different types, of which only w1 is withdrawn later; w2 shows that the
        // removal leaves the others alone.
        show(new MissionState { missionWaypoints = [waypoint("w1", new Vector3(0f, 500f, 0f)), waypoint("w2", Vector3.Zero, WaypointType.RepairPickup)] });
        frame();
        string dump = SceneDump.dumpAll();
        Assert.Contains("waypoint-w1", dump, StringComparison.Ordinal);
        Assert.Contains("waypoint-w2", dump, StringComparison.Ordinal);
        Assert.Equal(new Vector3(0f, 500f, 0f), mission.waypointElementsById["w1"].transform!.position);
        var beacon = mission.clientMissionWaypointMinimapBeacons["w1"];
        Assert.Same(hud.minimapHudElement.waypointBeaconContainer, beacon.parent);

        show(new MissionState { missionWaypoints = [waypoint("w2", Vector3.Zero, WaypointType.RepairPickup)] });
        var markerElement = mission.waypointElementsById["w1"];
        // Taken before the frame, because the element lets go of its game object when it is
        // destroyed.
        var marker = markerElement.gameObject!;
        frame();
        // The marker goes back to its template's pool, or is destroyed where it came from none.
        Assert.True(markerElement.isDestroyed);
        Assert.Null(markerElement.gameObject);
        Assert.True(marker.isDestroyed || marker.isDestroyPending || !marker.activeSelf);
        Assert.True(beacon.isDestroyed);
        Assert.Equal(["w2"], mission.waypointElementsById.Keys);
        Assert.Equal(["w2"], mission.clientMissionWaypointMinimapBeacons.Keys);
    }

    [Fact]
    public void APingThatStaysListedStartsOnceAndStopsWhenItGoes()
    {
        var collection = new MinimapTargetElementCollection();
        // Vehicle 7 gets its minimap collection by hand, so it has a beacon to ping. Vehicle 8
        // gets none and must end in the error log, as must the waypoint "nowhere".
        hud.minimapHudElement.targetElementCollectionsByVehicleId[7] = collection;
        var pinged = new MissionState { missionWaypoints = [waypoint("w1", Vector3.Zero)], radarWaypointPings = ["w1", "nowhere"], radarVehiclePings = [7, 8] };
        show(pinged);
        logs.Clear();
        // Three frames with the same lists: an activation count of 1 shows that a ping is not
        // restarted each frame, and the single pair of errors that a missing target is not
        // reported each frame.
        for (int i = 0; i < 3; i++) frame();
        var ping = mission.clientMissionWaypointMinimapBeacons["w1"].minimapPingElement;
        Assert.Equal((1, true), (ping.activationCount, ping.isActive));
        Assert.Equal((1, true), (collection.beacon.minimapPingElement.activationCount, collection.beacon.minimapPingElement.isActive));
        Assert.Equal(["Attempted to ping a waypoint that doesn't exist: nowhere", "Attempted to ping a vehicle that doesn't exist: 8"], messages(LogType.Error));

        // The waypoint itself stays and only the ping lists are empty, so the ping stops because
        // it is no longer listed and not because its beacon went.
        show(new MissionState { missionWaypoints = [waypoint("w1", Vector3.Zero)] });
        frame();
        Assert.False(ping.isActive || collection.beacon.minimapPingElement.isActive);
    }

    [Fact]
    public void TheMissionTimeScaleIsZeroFromThePauseToTheUnpause()
    {
        string key = SkyrendGlobals.current.missionTimeScaleKey!;
        show(new MissionState { pauseAtUnscaledSimulationTime = 10f, unpauseAtUnscaledSimulationTime = 12f });
        // The pause includes its start and excludes its end: 10 s already gives 0, while 12 s
        // gives 1 again.
        foreach (var (time, scale) in new[] { (9.9f, 1f), (10f, 0f), (11.9f, 0f), (12f, 1f) })
        {
            // The clock is set directly instead of through frame, so it lands exactly on each
            // boundary and the update gets steps of zero.
            built.unscaledSimulationTime = time;
            mission.update(0f, 0f, built.frameData);
            Assert.True(scale == built.timeScale.getTimeScaleForKey(key), time + " s");
        }
    }

    /// <summary>
    /// Gives null both when there is no target and when the value is not a string.
    /// </summary>
    string? scrimTarget(string key) => luaValueOf("target." + key) as string;

    object? luaValueOf(string path)
    {
        // Publishes the scrim's Lua table under a global name before each read, so that a path
        // such as target.key can be evaluated from Lua.
        bridge.setGlobal("SCRIM_STATE", built.scrimState!.lua);
        return luaValue("SCRIM_STATE." + path);
    }

    // The afterburner button at a known place on the normal canvas; its rectangle in shares of the screen.
    Rect placeAfterburnerButton()
    {
        vehicleHud.afterburnerButton.applyLayout(new CustomizableHudButtonSettings { positionX = 300f, positionY = 200f, diameter = 160f }, false);
        var rect = vehicleHud.getNormalizedScreenCoordinatesForUiElementId(UiElementId.Afterburner)!.Value;
        // An empty rectangle would let the scrim comparison pass without proving anything.
        Assert.True(rect.width > 0f);
        return rect;
    }

    /// <summary>
    /// Lua hands numbers back as doubles, so a float is widened and both sides are rounded to five
    /// places before they are compared.
    /// </summary>
    static double r(float value) => Math.Round((double)value, 5);

    [Fact]
    public void TheScrimUncoversAHudElementAWaypointOrAnAircraftAndClearsWhileTheMatchStatusShows()
    {
        var button = placeAfterburnerButton();
        show(new MissionState { scrimConfig = new ScrimConfig { scrimmedUiElementId = "Afterburner", paddingX = 5f, fadeRate = 2f } });
        frame();
        Assert.Equal("Afterburner", scrimTarget("key"));
        // The scrim is stored as two corners and not as a corner and a size: Lua counts from 1, so
        // rectStart[1] is the left edge and rectEnd[1] is xMax.
        Assert.Equal(new object?[] { r(button.x), r(button.y), r(button.xMax), r(button.yMax), 5.0, 2.0 }, new[] { "rectStart[1]", "rectStart[2]", "rectEnd[1]", "rectEnd[2]", "paddingX", "fadeRate" }
            .Select(path => (object?)Math.Round(Convert.ToDouble(luaValueOf("target." + path), System.Globalization.CultureInfo.InvariantCulture), 5)));

        show(new MissionState { missionWaypoints = [waypoint("w1", new Vector3(0f, 0f, 100f))], scrimConfig = new ScrimConfig { scrimmedWaypointId = "w1" } });
        frame();
        Assert.Equal("w1", scrimTarget("key"));

        ClientVehicles.arrives(bridge, built, 9, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 50f));
        show(new MissionState { scrimConfig = new ScrimConfig { scrimmedVehicleId = 9 } });
        frame();
        // A vehicle's key carries the prefix "vehicle:", whereas a waypoint or HUD element is
        // keyed by its bare id.
        Assert.Equal("vehicle:9", scrimTarget("key"));

        // The mission still asks for vehicle 9, so the flag alone is what clears the target.
        built.isShowingMatchStatus = true;
        frame();
        Assert.Null(luaValueOf("target"));
    }

    [Fact]
    public void AScrimmedWaypointWithoutAMarkerClearsTheScrimAndIsLoggedOnce()
    {
        // A scrim is put up first, so that the null target below means it was cleared and not that
        // there never was one.
        placeAfterburnerButton();
        show(new MissionState { scrimConfig = new ScrimConfig { scrimmedUiElementId = "Afterburner" } });
        frame();
        show(new MissionState { scrimConfig = new ScrimConfig { scrimmedWaypointId = "gone" } });
        logs.Clear();
        frame();
        // The second frame meets the same missing waypoint again and must add no second error.
        frame();
        Assert.Null(luaValueOf("target"));
        Assert.Equal(["Client waypoint not found for scrimmedWaypointId: gone"], messages(LogType.Error));
    }

    // A vehicle's scrim: 10 m radius, at least 0.15 × 0.25 and at most half the screen, 1.25 × 2 times its projected size.
    static readonly ScrimBounds vehicleScrim = new(10f, new Vector2(0.15f, 0.25f), new Vector2(0.5f, 0.5f), new Vector2(1.25f, 2f));

    [Fact]
    public void TheScrimRectangleOfASceneObjectIsCentredOnItAndEmptyBehindTheCamera()
    {
        // 1280 × 720 pixels at 60°: at 20 m the half width of the view is tan 30° × 20 × 16/9 = 20.528 m, so a 10 m
        // radius spans 10 / 41.056 = 0.24357 of the width: 1.25 times that is 0.30446, and twice its height share
        // (0.86603) is held at 0.5.
        Assert.Equal((1280, 720), (built.cameraRig.camera.pixelWidth, built.cameraRig.camera.pixelHeight));
        var near = new GameObject("near");
        near.transform.position = new Vector3(0f, 0f, 20f);
        var rect = mission.getScrimRectForWorldSceneObject(near, false, vehicleScrim);
        // Centred on the middle of the screen: x is 0.5 − 0.30446 / 2 = 0.34777 and y is 0.5 − 0.5
        // / 2 = 0.25.
        Assert.Equal((0.34777f, 0.25f, 0.30446f, 0.5f), (MathF.Round(rect.x, 5), MathF.Round(rect.y, 5), MathF.Round(rect.width, 5), MathF.Round(rect.height, 5)));

        // At 100 m both sides are held at their least.
        near.transform.position = new Vector3(0f, 0f, 100f);
        // Here the width would be 10 / 205.28 × 1.25 = 0.061 and the height 10 / 115.47 × 2 =
        // 0.173, below the minimums of 0.15 and 0.25. The corner is then 0.5 − 0.075 = 0.425 and
        // 0.5 − 0.125 = 0.375.
        rect = mission.getScrimRectForWorldSceneObject(near, false, vehicleScrim);
        Assert.Equal((0.425f, 0.375f, 0.15f, 0.25f), (MathF.Round(rect.x, 5), MathF.Round(rect.y, 5), MathF.Round(rect.width, 5), MathF.Round(rect.height, 5)));

        near.transform.position = new Vector3(0f, 0f, -20f);
        Assert.Equal(new Rect(0f, 0f, 0f, 0f), mission.getScrimRectForWorldSceneObject(near, false, vehicleScrim));
    }

    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(1.3f, true)]
    public void TheGhostThumbShowsOnlyPastAboutEightPixels(float metresAside, bool shown)
    {
        // At 100 m a metre is 640 / 102.64 = 6.235 pixels: 1.2 m is 7.48 pixels, under the square root of 60 (7.75); 1.3 m is 8.11.
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        SkyrendClientSettings.current.controlSystem = "Cursor";
        ClientVehicles.arrives(bridge, built, 7, built.accountId);
        var own = built.vehicleControllerElementsById[7];
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        var reticles = hud.attachVehicleHud(bridge).reticlesElement!;
        // The reticle sits straight ahead at the same 100 m depth as the thumb's target, so the
        // two differ on screen only by metresAside.
        reticles.cursorReticleTransform.localPosition = new Vector3(0f, 0f, 100f);
        show(new MissionState { thumbCursorPosition = new ScriptedPosition { locationOverride = new Vector3(metresAside, 0f, 100f) } });
        frame();
        // The death match allows no ghost thumb, so the thumb is hidden again after the gesture was asked for.
        Assert.False(built.gameModeConfig.allowGhostThumbAnimation);
        var ghost = hud.tutorialGhostElement;
        // Holds in both cases, so it cannot tell them apart; the gesture's two screen points,
        // which hiding does not clear, show whether a drag was asked for.
        Assert.Equal((true, (string?)null), (ghost.hidden, ghost.key));
        // Swiped from (0.8 × 1280, 0.38 × 720) 150 pixels to the right; a drag never asked for leaves both points at zero.
        Assert.Equal(shown ? (new Vector2(1024f, 273.6f), new Vector2(1174f, 273.6f)) : (Vector2.Zero, Vector2.Zero),
            (ghost.tapHoldTargetScreenPoint, ghost.dragTargetScreenPoint));

    }

    [Theory]
    [InlineData("MissileLockProgressRing_SceneObject", true)]
    [InlineData("MissileLockProgressRing_GameObject", true)]
    [InlineData("54", false)]
    [InlineData("missileLockProgressRing_GameObject", false)]
    public void MissionDataMayNameTheLockRingsSceneObjectByEitherName(string name, bool known)
    {
        // No frame is needed: refresh itself turns the names into element ids. Names are matched
        // by exact case, and a number in place of a name is refused.
        show(new MissionState { hiddenUiElementIds = [name] });
        Assert.Equal(known, mission.cachedMissionState.hiddenUiElementIds.Contains(UiElementId.MissileLockProgressRing_SceneObject));
        // The count shows that an unknown name is left out altogether and not turned into some
        // other id.
        Assert.Equal(known ? 1 : 0, mission.cachedMissionState.hiddenUiElementIds.Count);
    }

    [Theory]
    [InlineData(-360f, null)]
    [InlineData(-359f, -359f)]
    public void TheArrowKeepsItsOwnRotationAtMinus360AndOrLess(float rotationOverride, float? applied)
    {
        vehicleHud.placeAtScreenRect(UiElementId.Afterburner, new Rect(640f, 72f, 128f, 72f));
        show(new MissionState { arrowUiElementTarget = "Afterburner", arrowRotationOverride = rotationOverride, arrowScaleOverride = -1f, arrowBounceDistanceOverride = 2f });
        frame();
        var arrow = hud.bouncingArrowElement;
        // A scale of −1 also comes out as null, that is, no override, while the bounce distance of
        // 2 is passed on unchanged.
        Assert.Equal(((UiElementId?)UiElementId.Afterburner, applied, (float?)2f, (float?)null),
            (arrow.prevUiElementId, arrow.prevRotationOverride, arrow.prevBounceDistanceOverride, arrow.prevScaleOverride));

        // A caption config that does not exist leaves the arrow without a target.
        show(new MissionState { arrowUiElementTarget = "Afterburner", arrowLabelConfigId = "no-such-label" });
        frame();
        Assert.Null(arrow.prevUiElementId);

        // A vehicle target goes to the world arrow pointer by id, though no vehicle 4 has arrived
        // here, and the HUD's own arrow stays without a target.
        show(new MissionState { worldArrowTargetVehicleId = 4 });
        frame();
        Assert.Null(arrow.prevUiElementId);
        Assert.Equal(new WorldArrowPointer.WorldArrowTarget(vehicleId: 4), hud.worldArrowPointer.target);
    }
}
