using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// One enemy's targeting beacon as the aircraft 5 of a1 at the origin sees it: the compact look, the lock arrows, the
/// detection sprite's look for each lock situation, and the type and distance texts.
/// </summary>
public sealed class TargetingBeaconTests : ClientFrameTestBase
{
    const int enemyId = 6;

    // Unit scales everywhere, so the box is the target type's scale times 105 at any distance and zoom.
    void plainSizes()
    {
        SkyrendClientSettings.current.hudBeaconBoxScale = 1f;
        SkyrendClientSettings.current.hudBeaconBoxZoomScale = 1f;
        SkyrendClientSettings.current.hudBeaconBoxFarDistanceScale = 1f;
        SkyrendClientSettings.current.hudBeaconTextFarDistanceScale = 1f;
        SkyrendClientSettings.current.hudBeaconTextZoomScale = 1f;
        SkyrendClientSettings.current.hudBeaconTextScale = 1f;
        SkyrendClientSettings.current.hudBeaconBoxFarDistance = 5000f;
        SkyrendClientSettings.current.targetInfoCombinedDistanceVehicleTypeLine = false;
    }

    TestClient facing(float distance)
    {
        plainSizes();
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, enemyId, "b1", teamIndex: 2, location: new Vector3(0f, 0f, distance));
        frame(client);
        Assert.NotNull(client.frameData.perspectiveVehicleFrameData);
        return client;
    }

    static HudTargetingBeaconElement beaconOf(SkyrendNativeClientRealtimeSimulation client) =>
        client.hudElement!.targetingElement!.targetElementCollectionsByVehicleId[enemyId].beaconElement!;

    static CombinedVehicleState vehicle(SkyrendNativeClientRealtimeSimulation client, int id) => client.vehicleControllerElementsById[id].combinedVehicleState!;

    static EquippedModuleInfo module(SkyrendNativeClientRealtimeSimulation client, string configId) =>
        vehicle(client, 5).vehicleInfo.equippedModuleInfos.First(info => info.moduleConfig.configId == configId);

    static void display(SkyrendNativeClientRealtimeSimulation client, float fadeAlpha = 1f, bool launchTarget = false, bool highlighted = false,
        EquippedModuleInfo? activeModule = null, bool fullLockOnAfterLaunch = false, float deltaTime = 0.1f)
    {
        var target = vehicle(client, enemyId);
        Vector3 center = target.resolveCenter();
        beaconOf(client).display(
            new BeaconTarget
            {
                distanceToTargetFromCamera = Vector3.Distance(Vector3.Zero, center),
                fadeAlpha = fadeAlpha,
                targetScreenPoint = new Vector3(640f, 360f, 10f),
                targetCenter = center,
                targetInfoColor = Color.red,
                isLaunchTarget = launchTarget,
                isHighlightedByGameMode = highlighted,
                hasAnyLockOnAfterLaunchMissileForTarget = fullLockOnAfterLaunch,
                hasLockOnAfterLaunchMissileWithFullLockForTarget = fullLockOnAfterLaunch,
            },
            frameOf(client, activeModule, deltaTime));
    }

    // The enemy's beacon shown at a given distance from the camera, its centre where it is.
    static void displayAt(SkyrendNativeClientRealtimeSimulation client, float meters, Vector3 center, float deltaTime) =>
        beaconOf(client).display(
            new BeaconTarget
            {
                distanceToTargetFromCamera = meters,
                fadeAlpha = 1f,
                targetScreenPoint = new Vector3(640f, 360f, 10f),
                targetCenter = center,
                targetInfoColor = Color.red,
            },
            frameOf(client, null, deltaTime));

    // The beacon reads the frame's team, canvas scale, weapon and times; the rest of it is for the other markers.
    static TargetingFrame frameOf(SkyrendNativeClientRealtimeSimulation client, EquippedModuleInfo? activeModule, float deltaTime) =>
        new()
        {
            deltaTimeSeconds = deltaTime,
            unscaledDeltaTimeSeconds = deltaTime,
            cameraDirection = Vector3.UnitZ,
            normalCanvasScaleFactor = 1f,
            perspectiveTeamIndex = 1,
            simulationTime = client.simulationTime,
            perspective = client.frameData.perspectiveVehicleFrameData,
            activeEquippedModuleInfo = activeModule,
            frameData = client.frameData,
            clientSimulation = client,
        };

    // The aircraft holds a lock on the enemy from the next frame's snapshot on.
    static void locks(SkyrendNativeClientRealtimeSimulation client)
    {
        vehicle(client, 5).modifyUncontrolledState(state => state.missileLockStatesByTargetId = new() { [enemyId] = new MissileLockState { lockProgress = 1f } });
        frame(client);
    }

    [Theory]
    [InlineData(1f, false, false, false)]
    [InlineData(0.9f, false, false, true)]
    [InlineData(1f, true, false, true)]
    [InlineData(0.5f, true, true, false)]
    public void AFadedOrHiddenEnemyCollapsesToItsTypeIconWithoutLabels(float fadeAlpha, bool occluded, bool highlighted, bool compact)
    {
        var client = facing(1000f);
        var beacon = beaconOf(client);
        client.vehicleControllerElementsById[enemyId].frameData = new VehicleFrameData { isOccluded = occluded };
        display(client, fadeAlpha, highlighted: highlighted);

        Assert.Equal(compact, !beacon.targetIcon.hidden);
        Assert.Equal(compact, beacon.vehicleNameLabel.hidden);
        Assert.Equal(compact, beacon.distanceLabel.hidden);
        float u = vehicle(client, enemyId).vehicleConfig.targetType.hudBoxScale * 105f;
        if (compact)
        {
            // The icon takes the base colour, halved when hidden by terrain, but not the fade.
            Assert.Equal(occluded ? 0.5f : 1f, beacon.targetIcon.color.a, 4);
            Assert.Equal(new Vector2(1.3f * u, 0.65f * u), beacon.targetIcon.rect.sizeDelta);
            // Box centre (640, 360), bar at half the box plus 0.15 of its width above it, the icon 0.13 of it plus 4 higher.
            Assert.Equal(360f + u / 2f + 0.15f * u + 0.13f * u + 4f, beacon.targetIcon.rect.anchoredPosition.Y, 3);
        }
        else
        {
            Assert.Equal((occluded ? 0.5f : 1f) * fadeAlpha, beacon.vehicleNameLabel.text.color.a, 4);
        }
    }

    [Fact]
    public void AFullyLockedLaunchTargetDrawsFourArrowsFlyingInAndLosingTheLockRemovesThemAtOnce()
    {
        var client = facing(1000f);
        var beacon = beaconOf(client);
        float u = vehicle(client, enemyId).vehicleConfig.targetType.hudBoxScale * 105f;

        // Launch target but not locked: no arrows.
        display(client, launchTarget: true);
        Assert.All(beacon.activeTargetIndicatorArrows, arrow => Assert.True(arrow.hidden));

        locks(client);
        beacon.targetLockArrowAnimationPercent = 0f;
        display(client, launchTarget: true);
        // Half way in after 0.1 s at 5 per second: 1.25 times the size, half the alpha, half way to the lock colour.
        Assert.Equal(0.5f, beacon.targetLockArrowAnimationPercent, 4);
        var first = beacon.activeTargetIndicatorArrows[0];
        Assert.Equal(new Vector2(u * 1.25f, u * 0.2f * 1.25f), first.rect.sizeDelta);
        Color expected = Color.Lerp(Color.white, HudGlobals.missileLockedColor, 0.5f);
        Assert.Equal((expected.r, expected.g, 0.5f), (first.color.r, first.color.g, first.color.a));
        // The 45° arrow sits up and to the left of the centre, the distance shrinking as it flies in.
        float r = u / 2f / 1.41421f + u * 0.2f * (1f - 0.5f + 0.08f);
        Assert.Equal(640f - r * MathF.Sin(MathF.PI / 4f), first.rect.anchoredPosition.X, 2);
        Assert.Equal(360f + r * MathF.Cos(MathF.PI / 4f), first.rect.anchoredPosition.Y, 2);
        Assert.All(beacon.activeTargetIndicatorArrows, arrow => Assert.False(arrow.hidden));

        display(client, launchTarget: false);
        Assert.All(beacon.activeTargetIndicatorArrows, arrow => Assert.True(arrow.hidden));
        Assert.Equal(0f, beacon.targetLockArrowAnimationPercent);

        // A lock-on-after-launch missile with its full lock shows them without the target being chosen.
        display(client, fullLockOnAfterLaunch: true, deltaTime: 1f);
        Assert.Equal(1f, beacon.targetLockArrowAnimationPercent);
        Assert.Equal(new Vector2(u, u * 0.2f), first.rect.sizeDelta);
    }

    static readonly Color stealthYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    // distance, IR stealth of the enemy, its jamming, locked and chosen -> colour, partial, stealth look, jammed
    public static TheoryData<string, float, float, float, bool, Color, bool, bool, bool> sensorCases => new()
    {
        { "lockable", 1200f, 0f, 0f, false, HudGlobals.defaultColor, true, false, false },
        { "locked and chosen", 1200f, 0f, 0f, true, HudGlobals.missileLockedColor, false, false, false },
        // IR stealth 1 halves the 1800 m lock range: 1200 m is out of the stealth-reduced range, 800 m within it.
        { "stealth beyond the reduced range", 1200f, 1f, 0f, false, stealthYellow, true, true, false },
        { "stealthy but near", 800f, 1f, 0f, false, HudGlobals.defaultColor, true, false, false },
        { "jamming and lockable", 1200f, 0f, 1f, false, HudGlobals.defaultColor, true, false, true },
        { "jamming but locked", 1200f, 0f, 1f, true, HudGlobals.missileLockedColor, false, false, false },
        { "beyond the lock range", 2000f, 0f, 0f, false, Color.clear, false, false, false },
    };

    [Theory]
    [MemberData(nameof(sensorCases))]
    public void TheDetectionSpriteTellsTheLockSituation(string what, float distance, float irStealth, float jamming, bool lockedAndChosen, Color color, bool partial,
        bool stealthLook, bool jammed)
    {
        var client = facing(distance);
        var enemyStats = vehicle(client, enemyId).combinedVehicleOnlyStats.baseVehicleOnlyStats;
        (enemyStats.irStealth, enemyStats.jamming) = (irStealth, jamming);
        if (lockedAndChosen) locks(client);

        // A whole second lets the lock arrows finish flying in, so a locked sprite takes their full lock colour.
        display(client, launchTarget: lockedAndChosen, activeModule: module(client, "missile-ir"), deltaTime: 1f);
        var sprite = beaconOf(client).weaponDetectionBeaconElement;
        if (color == Color.clear)
        {
            Assert.True(sprite.hidden, what);
            return;
        }

        Assert.False(sprite.hidden, what);
        Color shown = sprite.spriteImage.color;
        Assert.True(Vector4.Distance(new Vector4(color.r, color.g, color.b, color.a), new Vector4(shown.r, shown.g, shown.b, shown.a)) < 1e-4f, what + ": " + shown);
        Assert.True((partial, stealthLook, jammed) == (sprite.activeSpriteIsPartial, sprite.isStealthPreventingLock, sprite.isBeingJammed), what);
        Assert.Same(BeaconSpriteType.IR, sprite.activeSpriteType);
    }

    [Fact]
    public void AGuidedMissileOnTheEnemyOutlinesTheSpriteInTheLockColourWhileItIsInTheGuidanceCone()
    {
        var client = facing(1200f);
        var missile = ClientVehicles.missile(client, 40, "missile-ir", firedBy: 5, target: enemyId, new Vector3(0f, 0f, 300f), new Vector3(0f, 0f, 400f));
        client.frameData.perspectiveVehicleFrameData!.inFlightMissilesNeedingGuidance.Add(missile);
        var sprite = beaconOf(client).weaponDetectionBeaconElement;

        display(client, activeModule: module(client, "missile-ir"));
        Assert.Equal((true, true), (sprite.activeSpriteIsOutline, sprite.activeSpriteIsPartial));
        Assert.Equal(HudGlobals.missileLockedColor, sprite.spriteImage.color);

        // The enemy behind the aircraft lies outside the missile's 90° guidance cone.
        vehicle(client, enemyId).modifyState(state => state.location = new Vector3(0f, 0f, -1200f));
        display(client, launchTarget: true, activeModule: module(client, "missile-ir"));
        Assert.Equal((true, false), (sprite.activeSpriteIsOutline, sprite.activeSpriteIsPartial));
        Assert.Equal(HudGlobals.defaultColor, sprite.spriteImage.color);
    }

    [Fact]
    public void AGroundUnitOfAnEraNamesItAndTheHiddenSettingsShowTheLevelOfDetail()
    {
        var client = facing(1000f);
        Assert.Equal("<b>" + vehicle(client, enemyId).vehicleConfig.strings.hudName + "</b>", beaconOf(client).vehicleNameText);
        ClientVehicles.arrives(bridge, client, 7, null, location: new Vector3(0f, 0f, 900f), teamIndex: 2, aircraft: "turret:gun-25mm-mk38");
        var turret = vehicle(client, 7).vehicleConfig;
        Assert.Equal("<b>MK38 Jet</b>", HudTargetingBeaconElement.getVehicleNameText(null, turret));
        Assert.Equal("<b>Escort Jet</b>", HudTargetingBeaconElement.getVehicleNameText("Escort", turret));

        SkyrendClientSettings.current.showHiddenSettings = true;
        var element = client.vehicleControllerElementsById[enemyId].vehicleElement;
        Assert.NotNull(element);
        element.appliedLevelOfDetailIndex = 2;
        display(client);
        string distance = HudGlobals.localizeDistance(1000f, false).fullString;
        Assert.Equal(distance + " lod2", beaconOf(client).distanceLabel.text.text);
        // The same distance with another level of detail rebuilds the text.
        element.appliedLevelOfDetailIndex = 1;
        display(client);
        Assert.Equal(distance + " lod1", beaconOf(client).distanceLabel.text.text);
    }

    [Fact]
    public void AnAircraftArrivingAfterOneWentShowsTheGoneBeaconsHealthBarChunks()
    {
        var client = facing(1000f);
        display(client);
        ImageElement[] shown = beaconOf(client).hpBarElement.hpBarSegments.ToArray();
        Assert.NotEmpty(shown);

        ClientVehicles.goes(client, enemyId);
        frame(client);
        Assert.False(client.hudElement!.targetingElement!.targetElementCollectionsByVehicleId.ContainsKey(enemyId));
        Assert.All(shown, chunk => Assert.False(chunk.isDestroyed));

        arrive(client, enemyId, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 1000f));
        frame(client);
        display(client);
        var bar = beaconOf(client).hpBarElement;
        Assert.Equal(shown, bar.hpBarSegments);
        Assert.All(shown, chunk => Assert.Same(bar.segmentContainer, chunk.parent));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADistanceLabelKeepsItsTextWhileTheShownTenthStaysTheSame(bool combinedLine)
    {
        var client = facing(1000f);
        SkyrendClientSettings.current.targetInfoCombinedDistanceVehicleTypeLine = combinedLine;
        var beacon = beaconOf(client);
        Text label() => combinedLine ? beacon.vehicleNameLabel.text : beacon.distanceLabel.text;
        string expected(float meters) =>
            (combinedLine ? beacon.vehicleNameText + " " : "") + HudGlobals.localizeDistance(meters, false).fullString;
        display(client);
        string shown = label().text;
        Assert.Equal(expected(1000f), shown);

        // Farther by a few metres it still reads the same, and showing it makes no new string (the distance moves every frame).
        var target = vehicle(client, enemyId);
        Vector3 center = target.resolveCenter();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 5; i++) displayAt(client, center.Length() + i, center, 0.1f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, label().text);

        target.modifyState(state => state.location = new Vector3(0f, 0f, 1400f));
        display(client);
        Assert.Equal(expected(Vector3.Distance(Vector3.Zero, target.resolveCenter())), label().text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADistanceTextShownBeforeIsTakenAgainWhenTheLabelComesBackToIt(bool combinedLine)
    {
        // An aircraft circling the player: its distance comes and goes between texts the label has shown.
        var client = facing(1000f);
        SkyrendClientSettings.current.targetInfoCombinedDistanceVehicleTypeLine = combinedLine;
        var beacon = beaconOf(client);
        Text label() => combinedLine ? beacon.vehicleNameLabel.text : beacon.distanceLabel.text;
        Vector3 center = vehicle(client, enemyId).resolveCenter();
        float[] distances = [center.Length(), 1440f, 780f, 12_300f];
        // Two seconds a frame: past the refresh interval of the farthest, so every text is due.
        void showAt(float meters) => displayAt(client, meters, center, 2f);

        var firstShown = new string[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            showAt(distances[i]);
            firstShown[i] = label().text;
            Assert.Equal((combinedLine ? beacon.vehicleNameText + " " : "") + HudGlobals.localizeDistance(distances[i], false).fullString, firstShown[i]);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < distances.Length; i++)
            {
                showAt(distances[i]);
                Assert.Same(firstShown[i], label().text);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheShownTextShelfKeepsOneStringATextUpToItsCapacity()
    {
        var shelf = new ShownTextShelf();
        string first = shelf.textOf("0.39 km");
        Assert.Equal("0.39 km", first);
        Assert.Same(first, shelf.textOf("0.39 km".AsSpan()));
        Assert.Same("", shelf.textOf([]));
        while (shelf.count < ShownTextShelf.capacity) shelf.textOf(shelf.count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m");
        // Full: a new text is still right, only no longer kept; the kept ones stay.
        string past = shelf.textOf("9.9 km");
        Assert.Equal("9.9 km", past);
        Assert.NotSame(past, shelf.textOf("9.9 km"));
        Assert.Same(first, shelf.textOf("0.39 km"));
        Assert.Equal(ShownTextShelf.capacity, shelf.count);
    }

    [Fact]
    public void AHudFrameOverATrackedEnemyAllocatesNothingOnceWarm()
    {
        // The per-vehicle HUD posts its standing hint again every frame, and the beacon refreshes its labels.
        var client = facing(1000f);
        var hud = client.hudElement!;
        for (int i = 0; i < 3; i++) frame(client);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) hud.update(0.02f, 0.02f, 0.02f, false, false, client.frameData);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
