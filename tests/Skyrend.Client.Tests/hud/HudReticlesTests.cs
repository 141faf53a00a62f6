/*
 * Checks the reticle layer around one falcon with vehicle id 7, owned by the local account and set
 * as the perspective vehicle in the constructor. Most tests change the aircraft's state or a
 * setting, call frame() to compute new perspective data and pass it to the reticles, and then read
 * visibility. The cannon gauge and the hit markers are also driven directly with such frame data
 * or with single events. Settings and globals are static and outlive a test, so Dispose and
 * several finally blocks put values back.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The reticles of a flown falcon: ghost arrows, notches, the canopy, the crosshair, the overheat sound and the hit markers.</summary>
public sealed class HudReticlesTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;
    readonly VehicleHudElement vehicleHud;
    HudReticlesElement reticles => vehicleHud.reticlesElement!;

    public HudReticlesTests()
    {
        built = started();
        own = falcon(built, 7, owner: built.accountId);
        // Needs the falcon to have arrived, since the perspective data is built from its combined
        // state and its controller element.
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
        built.cameraRig.camera.fieldOfView = 60f;
        SkyrendClientSettings.current.hudReticleScaleFactor = 1f;
    }

    /// <summary>
    /// Resets static control settings, which the notch tests change, and empties the audio cache so
    /// that a later search by clip name does not meet a source from this test. The base class is
    /// disposed last.
    /// </summary>
    public override void Dispose()
    {
        SkyrendClientSettings.current.controlSystem = null;
        SkyrendClientSettings.current.mobileAxisInput = null;
        SkyrendClientSettings.current.axisCursor_showGuide = false;
        Audio.clearCache();
        base.Dispose();
    }

    /// <summary>
    /// Recomputes the perspective data from the aircraft's present state, so changes made with
    /// modifyState must come before the call. The same seconds serve as both time steps of the
    /// reticles. The data is returned for tests that go on to update a single part by themselves.
    /// </summary>
    PerspectiveVehicleFrameData frame(float seconds = 0.1f)
    {
        var frameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;
        reticles.update(seconds, seconds, frameData);
        return frameData;
    }

    /// <summary>
    /// Yaws the forward vector about the vertical axis; positive degrees turn it to the right.
    /// </summary>
    static Vector3 turned(float degrees) => Rotations.Rotate(Rotations.Euler(0f, degrees, 0f), Vectors.forward);

    int shownGhostArrows() => reticles.ghostCursorNotches.Count(arrow => arrow.visible);

    /// <summary>
    /// The counts follow from the turn less 2 degrees, divided by 12, rounded and then held between
    /// 2 and 10. A turn of 10 gives 8 / 12, which rounds to 1 and is raised to 2; 150 gives 148 /
    /// 12 = 12.3 and is cut to 10. At 2.3 degrees the minimum of two does not apply and no arrow
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 2)]
    // 30 / 12 = 2.5 rounds to even: 2; 42 / 12 = 3.5 rounds to 4.
    [InlineData(32f, 2)]
    // Just past 44 degrees: a turn of exactly 44 sits on the half, where single precision decides.
    [InlineData(44.01f, 4)]
    [InlineData(150f, 10)]
    [InlineData(2.3f, 0)]
    public void GhostArrowsFollowTheTurnInTwelveDegreeStepsFromTwoToTen(float turn, int arrows)
    {
        // The arrows need frame data from an earlier update; without this call the count would
        // stay at zero, as the next test shows.
        frame();
        reticles.updateGhostDirectionArrow(Vectors.forward, turned(turn), 0.1f);
        Assert.Equal(arrows, shownGhostArrows());

        reticles.hideGhostDirectionArrows();
        Assert.Equal(0, shownGhostArrows());
    }

    [Fact]
    public void GhostArrowsNeedAFrameOfThePerspectiveAircraft()
    {
        // No frame() has run yet. With one, 90 degrees would give 88 / 12 = 7.3, so seven arrows;
        // the zero therefore comes from the missing frame data and not from the angle.
        reticles.updateGhostDirectionArrow(Vectors.forward, turned(90f), 0.1f);
        Assert.Equal(0, shownGhostArrows());
    }

    /// <summary>
    /// A value exactly on the limit stays hidden: 4 is 3 + 1 for the plain cursor, and 1 is 0 + 1
    /// for the axis guide. Half a degree more shows the notches in both cases.
    /// </summary>
    [Theory]
    // The plain cursor keeps 3 degrees of buffer and needs one more; the axis guide (10 degrees at full axis) has none.
    [InlineData("Cursor", 4f, false)]
    [InlineData("Cursor", 4.5f, true)]
    [InlineData("AxisCursor", 1f, false)]
    [InlineData("AxisCursor", 1.5f, true)]
    public void NotchesShowOnlyPastTheBufferAndOneDegree(string controlSystem, float degrees, bool shown)
    {
        SkyrendClientSettings.current.controlSystem = controlSystem;
        SkyrendClientSettings.current.axisCursor_showGuide = true;
        var generator = built.userInputGenerator;
        // Cursor and axis are set to the same angle, whichever of them the control system uses.
        // For 1.5 degrees the axis becomes -0.15, and at 10 degrees for a full axis the guide
        // again stands 1.5 degrees to the right.
        generator.cursorDirection = turned(degrees);
        // A yaw axis of -0.1 turns the guide one degree to the right.
        generator.appliedInputAxis = new Vector3(0f, 0f, -degrees / 10f);
        frame();

        Assert.All(reticles.cursorNotches, notch => Assert.Equal(shown, notch.visible));
        // The cursor reticle depends on the control system alone; it is visible at 4 degrees too,
        // where the notches are hidden.
        Assert.Equal(controlSystem == "Cursor", reticles.cursorReticle.visible);
    }

    [Fact]
    public void AHiddenBoresightHidesTheNotchesAndTheCannonReticle()
    {
        SkyrendClientSettings.current.controlSystem = "Cursor";
        // 20 degrees is far past the 4 that the plain cursor needs, so only the hidden element id
        // can account for the missing notches.
        built.userInputGenerator.cursorDirection = turned(20f);
        built.missionSimulation!.refresh(new MissionState { hiddenUiElementIds = ["BoresightReticle"] });
        frame();

        Assert.All(reticles.cursorNotches, notch => Assert.False(notch.visible));
        Assert.False(reticles.cannonReticle.visible);
        // The one id takes the forward reticle away together with the cannon reticle and the
        // notches.
        Assert.False(reticles.forwardReticle.visible);
    }

    [Fact]
    public void AnOpenCanopyHidesTheVelocityForwardAndCannonReticlesAndTheGauge()
    {
        SkyrendClientSettings.current.showVelocityDirectionReticle = true;
        SkyrendClientSettings.current.useBulletVelocityAdjustedLeadDirection = false;
        frame();
        // Establishes that all three are visible while the canopy is closed; without this the
        // later check could pass for some other reason, such as a setting.
        Assert.True(reticles.cannonReticle.visible && reticles.forwardReticle.visible && reticles.velocityReticle.visible);

        // The wish in the controls is enough to hide them: the test sets no canopy position and
        // lets just one more frame pass.
        own.combinedVehicleState!.modifyState(state => state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsCanopyOpen = true } });
        frame();
        Assert.False(reticles.cannonReticle.visible || reticles.forwardReticle.visible || reticles.velocityReticle.visible || reticles.cannonStatusElement.visible);
        SkyrendClientSettings.current.showVelocityDirectionReticle = false;
    }

    [Fact]
    public void TheCrosshairFollowsTheCannonsSpinUpAndExactlyAMillisecondCountsAsInstant()
    {
        // The stats object is changed in place, so the finally block restores the spin-up time
        // even when an assertion fails; otherwise other holders of the same object would go on
        // with the test's value.
        var cannons = own.combinedVehicleState!.vehicleInfo.cannonEquippedModuleInfos;
        var stats = cannons[0].cannonStats!;
        float shipped = stats.spinUpTime;
        try
        {
            stats.spinUpTime = 0.6f;
            Assert.Equal(HudAssetPaths.current.cannonCrosshairAssault, HudReticlesElement.crosshairPathFor(cannons));
            stats.spinUpTime = 0.001f;
            Assert.Equal(HudAssetPaths.current.cannonCrosshairPrecision, HudReticlesElement.crosshairPathFor(cannons));
            // An aircraft without cannons has no crosshair to choose: the empty list throws
            // instead of yielding a default path, so callers must check for cannons first.
            Assert.Throws<InvalidOperationException>(() => HudReticlesElement.crosshairPathFor([]));

            // The falcon's spin-up gun beside the naval turret's instant one.
            stats.spinUpTime = 0.6f;
            ClientVehicles.arrives(bridge, built, 9, "b1", aircraft: "turret:gun-25mm-mk38");
            var instant = built.vehicleControllerElementsById[9].combinedVehicleState!.vehicleInfo.cannonEquippedModuleInfos[0];
            // Guards the premise of the next check. If the turret's gun had a longer spin-up, the
            // pair would no longer mix the two kinds, and the combo path would not be put to the
            // test.
            Assert.True(instant.cannonStats!.spinUpTime <= 0.001f);
            Assert.Equal(HudAssetPaths.current.cannonCrosshairCombo, HudReticlesElement.crosshairPathFor([cannons[0], instant]));
        }
        finally
        {
            stats.spinUpTime = shipped;
        }
    }

    /// <summary>
    /// Looks the source up by the object name that the audio cache gives it. Null means that no
    /// object of that name exists, which the overheat test takes as the clip not having been
    /// played. Renaming the cached objects would therefore make the null check pass without proving
    /// anything.
    /// </summary>
    AudioSource? cachedSource(string clip) =>
        EngineObject.FindObjectsOfType<AudioSource>().FirstOrDefault(source => source.gameObject.name == "cached-audio-source:" + clip);

    [Fact]
    public void EnteringOverheatPlaysOneSoundAndStayingOverheatedPlaysNoMore()
    {
        // This frame runs before the blend is raised, so the next one sees the change into
        // overheating; the sound belongs to that change and not to the state.
        frame();
        own.combinedVehicleState!.modifyState(state => state.isCannonOverheatingBlend = 1f);
        frame();
        // The shipped cannon damages its aircraft when overheated, so the damage variant plays.
        Assert.True(own.combinedVehicleState.cannonOverheatDamagePercent > 0.001f);
        var source = cachedSource(SkyrendAudioGlobals.cannonOverheatDamageClipPath);
        Assert.True(source?.isPlaying);
        // Stopped by hand, so that isPlaying can become true again only through a new play request
        // in the next frame.
        source!.Stop();

        frame();
        Assert.False(source.isPlaying);
        // The plain overheat clip must not have played beside the damage variant; the two are
        // alternatives.
        Assert.Null(cachedSource(SkyrendAudioGlobals.cannonOverheatClipPath));
    }

    // ----- cannon status -----

    CannonStatusElement gaugeWithThreshold(float threshold)
    {
        // The threshold matters only while the gauge is being constructed. The finally block puts
        // the shipped value back before the caller gets the gauge, yet the tests' later updates
        // still follow the threshold given here. A gauge that read the threshold afresh on each
        // update would break these tests.
        var stats = own.combinedVehicleState!.vehicleInfo.cannonEquippedModuleInfos[0].cannonStats!;
        float shipped = stats.heatDamageThreshold;
        stats.heatDamageThreshold = threshold;
        try
        {
            return new CannonStatusElement(reticles, null, built, built.perspectiveVehicleData!);
        }
        finally
        {
            stats.heatDamageThreshold = shipped;
        }
    }

    [Fact]
    public void HeatAboveTheThresholdFillsBothEndsAndPulsesWhileFiring()
    {
        var gauge = gaugeWithThreshold(0.6f);
        own.combinedVehicleState!.modifyState(state =>
        {
            state.builtinCannonHeat = 0.8f;
            state.controls = new VehicleControls { wantsCannonsFiring = true };
        });
        // Taken after modifyState, so that the data carries the new heat and the firing controls.
        var frameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;
        gauge.update(true, 0.1f, 0.1f, built, frameData);

        // The plain fill covers the part of the track below the threshold: 0.6 x 400 = 240. Heat
        // of 0.8 lies above the threshold, so this part is full and the rest goes to the two ends.
        Assert.Equal(240f, gauge.overheatFill.rect.sizeDelta.X, 3);
        // (0.8 - 0.6) / (1 - 0.6) of the heat-damage zone.
        Assert.Equal(0.5f, gauge.leftHeatDamageFill!.image.fillAmount, 5);
        Assert.Equal(0.5f, gauge.rightHeatDamageFill!.image.fillAmount, 5);
        // Each heat-damage band reaches from its end of the track to 1.5 % short of the threshold zone.
        Assert.Equal(0.1925f, gauge.leftHeatDamageBackground!.rect.anchorMax.X, 5);
        // Each end zone takes (1 - 0.6) / 2 = 0.2 of the track. Less half of 0.015 that leaves
        // 0.1925 on the left, and 1 - 0.1925 = 0.8075 mirrored on the right.
        Assert.Equal(0.8075f, gauge.rightHeatDamageBackground!.rect.anchorMin.X, 5);
        // Fixes no particular colour, only that the main fill and the heat-damage fill share one
        // while the cannon fires.
        Assert.Equal(gauge.leftHeatDamageFill.image.color, gauge.overheatFill.image.color);
    }

    [Theory]
    [InlineData(0f)]
    // A threshold of 1 leaves no heat above it; it counts as none rather than dividing by zero.
    [InlineData(1f)]
    public void WithoutAThresholdTheFillSpansTheTrackAndNoHeatDamagePartsExist(float threshold)
    {
        var gauge = gaugeWithThreshold(threshold);
        own.combinedVehicleState!.modifyState(state => state.builtinCannonHeat = 1f);
        var frameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;
        gauge.update(true, 0.1f, 0.1f, built, frameData);

        Assert.Null(gauge.leftHeatDamageFill);
        // Full heat fills the whole 400 units, as no part of the track is set aside for the ends.
        Assert.Equal(new Vector2(400f, 6f), gauge.overheatFill.rect.sizeDelta);
        Assert.Equal(HudGlobals.dangerColor, gauge.overheatFill.image.color);

        // A hidden gauge freezes its animation: the percent must be the same after the update as
        // before it, although 0.1 s were passed in.
        float kept = gauge.animationPercent;
        gauge.update(false, 0.1f, 0.1f, built, frameData);
        Assert.Equal((false, kept), (gauge.visible, gauge.animationPercent));
    }

    // ----- hit markers -----

    ReticleHitMarkerElement markers => reticles.hitMarkerElement;

    /// <summary>
    /// Gives each impact its own target id from 20 upwards, which keeps the targets apart from each
    /// other and from the shooters 7 and 8.
    /// </summary>
    static CannonHitEvent hit(int firingVehicleId, params ExplosionImpact[] impacts)
    {
        var explosion = new ExplosionEvent();
        for (int i = 0; i < impacts.Length; i++) explosion.impactsByTargetVehicleId[20 + i] = impacts[i];
        return new CannonHitEvent { firingVehicleId = firingVehicleId, explosionEvent = explosion };
    }

    /// <summary>
    /// The last value is the expected outcome: null for no marker, false for a plain marker and
    /// true for a kill marker. In the kill row two vehicles are hit and one of them dies, and still
    /// a single marker is expected.
    /// </summary>
    public static TheoryData<string, ExplosionImpact[], int, bool?> cannonHits => new()
    {
        { "damage", [new ExplosionImpact { coreDamage = 5 }], 7, false },
        { "another shooter", [new ExplosionImpact { coreDamage = 5 }], 8, null },
        { "already dead", [new ExplosionImpact { coreDamage = 5, wasDead = true, isDeadAfterDamage = true }], 7, null },
        { "no damage", [new ExplosionImpact()], 7, null },
        { "kill", [new ExplosionImpact { coreDamage = 5 }, new ExplosionImpact { coreDamage = 30, isDeadAfterDamage = true }], 7, true },
    };

    [Theory]
    [MemberData(nameof(cannonHits))]
    public void ACannonHitOfTheAircraftSpawnsOneMarkerAKillOneKillMarker(string what, ExplosionImpact[] impacts, int shooter, bool? kill)
    {
        markers.notifyCannonHitEvent(hit(shooter, impacts));

        Assert.True(kill == null ? markers.activeInstances.Count == 0 : markers.activeInstances.Count == 1, what);
        if (kill is not bool wasForKill) return;
        var marker = markers.activeInstances[0];
        Assert.Equal(wasForKill, marker.configuredWasForKill);
        // The two lengths come from different holders, the kill length from the client globals and
        // the cannon length from the shared globals.
        Assert.Equal(wasForKill ? SkyrendClientGlobals.current.hitMarker_killLengthPercent : SkyrendGlobals.current.hitMarker_cannonLengthPercent, marker.configuredLength);
    }

    [Fact]
    public void AMissileExplosionCountsOnlyWithThePerspectiveAircraftAsAttacker()
    {
        // The same explosion is sent three times and only the attacker differs, so the two
        // refusals cannot be due to the damage. An attacker without a vehicle id is refused like a
        // foreign one.
        var explosion = hit(7, new ExplosionImpact { coreDamage = 5 }).explosionEvent;
        markers.notifyMissileExplodedEvent(new MissileExplodedEvent { attackerInfo = new AttackerInfo(), explosionEvent = explosion });
        markers.notifyMissileExplodedEvent(new MissileExplodedEvent { attackerInfo = new AttackerInfo { vehicleId = 8 }, explosionEvent = explosion });
        Assert.Empty(markers.activeInstances);

        markers.notifyMissileExplodedEvent(new MissileExplodedEvent { attackerInfo = new AttackerInfo { vehicleId = 7 }, explosionEvent = explosion });
        Assert.Equal(SkyrendClientGlobals.current.hitMarker_missileLengthPercent, Assert.Single(markers.activeInstances).configuredLength);
    }

    /// <summary>
    /// The defaults describe a kill that is accepted. Each refused case changes one argument, so it
    /// fails on that condition alone; a new default that breaks any condition would make all the
    /// refusals meaningless.
    /// </summary>
    VehicleKilledLogMessage collisionKill(int score = 100, bool collision = true, int? attacker = 7, float? sinceHit = 1f) => new()
    {
        defenderInfo = new AttackerInfo { vehicleId = 30 },
        attackerInfo = new AttackerInfo { vehicleId = attacker },
        wasFromCollision = collision,
        attackerTimeSinceLastHit = sinceHit,
        awardedScoreByAccountId = new Dictionary<string, int> { [built.accountId] = score },
    };

    [Fact]
    public void ACollisionKillCountsOnlyRecentlyHitScoredAndByThePerspectiveAircraft()
    {
        // The limit itself is already too late: a hit exactly this long ago is refused, and so is
        // an unknown time.
        float tooLate = SkyrendClientGlobals.current.hitMarker_maxTimeSinceHitForCollisionKill;
        foreach (var refused in new[]
                 {
                     collisionKill(score: 0), collisionKill(collision: false), collisionKill(attacker: 8), collisionKill(attacker: null),
                     collisionKill(sinceHit: tooLate), collisionKill(sinceHit: null),
                 })
        {
            markers.notifyLogMessageReceived(refused);
        }

        Assert.Empty(markers.activeInstances);

        // The log-message receiver hands every accepted message to the markers.
        built.simulationTime = 10f;
        // Both clocks and the message carry the time 10. The marker is looked for after an update
        // of zero seconds, so the kill passes through the messenger rather than by a direct call
        // as above.
        built.simulationStateContext.simulationTime = 10f;
        built.messenger.dispatchMessage(new LogMessageUdpMessage { logMessage = collisionKill(), simulationTime = 10f });
        built.skyrendSharedSimulation.update(0f);
        Assert.True(Assert.Single(markers.activeInstances).configuredWasForKill);
    }

    [Fact]
    public void MarkersRunOnUnscaledTimeNewestOnTopAndArePooledAfterWarmUp()
    {
        var frameData = frame();
        markers.notifyCannonHitEvent(hit(7, new ExplosionImpact { coreDamage = 5 }));
        markers.notifyCannonHitEvent(hit(7, new ExplosionImpact { coreDamage = 5 }));
        var (older, newer) = (markers.activeInstances[0], markers.activeInstances[1]);
        // Compares the newer marker's first tick with the older one's last, so the two groups of
        // ticks may not interleave in the sibling order.
        Assert.True(newer.ticks[0].transform!.GetSiblingIndex() > older.ticks[3].transform!.GetSiblingIndex());

        // Game time stands still (a paused replay): the markers still finish on unscaled time.
        float duration = SkyrendClientGlobals.current.hitMarker_animationDuration;
        // Zero is passed as game time and half the duration as unscaled time. Two such halves make
        // the whole duration, at which both markers must be finished, not one update later.
        markers.update(true, 0f, new Vector2(10f, 20f), duration / 2f, built, frameData);
        Assert.Equal(new Vector2(10f, 20f), markers.container.rect.anchoredPosition);
        Assert.Equal(2, markers.activeInstances.Count);
        markers.update(true, 0f, Vector2.Zero, duration / 2f, built, frameData);
        Assert.Empty(markers.activeInstances);
        Assert.Equal(2, markers.reserveInstances.Count);
        Assert.False(older.visible);

        // Two markers of four ticks make eight children. The count is the same after two more
        // hits, which shows that the pooled ticks are used again and no new ones are made.
        int ticks = markers.container.transform!.childCount;
        markers.notifyCannonHitEvent(hit(7, new ExplosionImpact { coreDamage = 5 }));
        markers.notifyCannonHitEvent(hit(7, new ExplosionImpact { coreDamage = 5 }));
        Assert.Equal((8, ticks), (ticks, markers.container.transform.childCount));
        // The last one put in the reserve is the first reused.
        Assert.Same(newer, markers.activeInstances[0]);
    }

    [Fact]
    public void AMarkerMovesOutwardsAndFadesByItsTimings()
    {
        markers.spawnInstance(SkyrendGlobals.current.hitMarker_cannonLengthPercent, wasForKill: false);
        var marker = markers.activeInstances[0];
        float duration = SkyrendClientGlobals.current.hitMarker_animationDuration;
        float fadeOut = SkyrendClientGlobals.current.hitMarker_fadeOutDuration;
        // The moment the fade-out begins: the ticks have moved most of their way but alpha must
        // still be 1. Update returns true because the marker has not yet ended.
        float t = duration - fadeOut;
        Assert.True(marker.update(0f, t));

        // The distance starts at the initial value and grows with a power of the elapsed share of
        // the duration. Turning (0, r) by 45 degrees then gives (-0.707 r, 0.707 r), so a distance
        // of 10 would put the tick at (-7.07, 7.07).
        float distance = SkyrendClientGlobals.current.hitMarker_initialDistance + SkyrendClientGlobals.current.hitMarker_fullMovementDistance * MathF.Pow(t / duration, SkyrendClientGlobals.current.hitMarker_movementExponent);
        var tick = marker.ticks[0];
        // The first tick sits at 45 degrees: (0, r) turned counter-clockwise.
        Assert.Equal(-distance * MathF.Sqrt(0.5f), tick.rect.anchoredPosition.X, 3);
        Assert.Equal(distance * MathF.Sqrt(0.5f), tick.rect.anchoredPosition.Y, 3);
        Assert.Equal(1f, tick.image.color.a);
        // The length passed to spawnInstance is a share of the full length, not a size in units.
        Assert.Equal(SkyrendClientGlobals.current.hitMarker_fullLength * SkyrendGlobals.current.hitMarker_cannonLengthPercent, tick.rect.sizeDelta.Y, 4);
    }
}
