/*
 * Drives the alert stack of a vehicle HUD one frame at a time and reads back what it shows and
 * sounds. The constructor starts a client, puts falcon 7 in perspective, attaches its HUD and sets
 * the clock to 100. A test then changes vehicle state, client settings or the shared frame data
 * and calls frame(), which takes a new perspective snapshot and updates the alerts with it. State
 * must therefore be changed before the frame that is to show it. The engine hint and the
 * keep-the-lock strip are updated directly instead, and the missile tests build their threats with
 * missileAt().
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The alert stack of a flown falcon: the alarm, the bars, the guns, lock and game-mode strips, the flame-out hint and the missile track.</summary>
public sealed class VehicleAlertsTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;
    readonly VehicleHudElement vehicleHud;
    /// <summary>
    /// One instance serves all the frames of a test, so a missile added to its list stays there
    /// until the test replaces it or clears the list.
    /// </summary>
    readonly FrameData frameData = new();
    VehicleAlertsHudElement alerts => vehicleHud.alertsElement!;
    MissileWarningHudElement warning => alerts.missileWarningElement;

    /// <summary>
    /// The falcon comes first because the perspective data is made from its combined state. The
    /// clock starts at 100 so that the tests can place events in the past: 99 is one second ago.
    /// </summary>
    public VehicleAlertsTests()
    {
        built = started();
        own = falcon(built, 7, owner: built.accountId);
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
        setTime(100f);
    }

    /// <summary>
    /// Writes the time to the simulation and to its state context, so that code reading either one
    /// sees the same moment.
    /// </summary>
    void setTime(float time)
    {
        built.simulationTime = time;
        built.simulationStateContext.simulationTime = time;
    }

    /// <summary>
    /// Works the snapshot out anew on each call, so it carries the state changes made since the
    /// last one.
    /// </summary>
    PerspectiveVehicleFrameData perspective() => built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;

    /// <summary>
    /// The best missile is a separate argument from the list in the frame data, and a test that
    /// needs both must supply both. With the defaults there is neither a missile nor a lock, and
    /// 0.1 s passes.
    /// </summary>
    void frame(IncomingMissileInfo? best = null, InboundMissileLockInfo? inboundLock = null, float seconds = 0.1f) =>
        alerts.update(perspective(), frameData, best, inboundLock, seconds);

    /// <summary>
    /// Edits the falcon's reliable state in place; the alerts learn of it at the next update,
    /// through a new snapshot.
    /// </summary>
    void reliable(Action<VehicleReliableState> change) => own.combinedVehicleState!.modifyReliableState(change);

    // ----- alarm and bars -----

    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(1f, true, false)]
    [InlineData(0.99f, false, false)]
    public void TheAlarmSoundsFromTheThresholdDownUnlessTheFrameIsHalted(float threshold, bool halted, bool sounding)
    {
        // The falcon is unhurt: all its hit points are left, exactly at a threshold of 1.
        SkyrendClientGlobals.current.veryLowHpPercent = threshold;
        // The halted case keeps the threshold of 1 at which the alarm would sound, so the halt
        // alone accounts for the silence.
        frameData.isHalted = halted;
        frame();
        // The threshold itself counts: a full share of 1 sounds at 1 and is silent at 0.99.
        Assert.Equal(sounding, alerts.damageStateAudioSource.isPlaying);
    }

    /// <summary>
    /// With the clock at 100 the pilot ejected 1 s ago or began to eject 2 s ago. In the last case
    /// the vehicle also exploded 1 s ago, which takes the bar away although the ejection had begun.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "EJECTED")]
    [InlineData(false, true, true, "EJECTING")]
    [InlineData(false, true, false, null)]
    public void TheEjectionBarTellsAnEjectedPilotEvenDeadButNotADeadOneStillEjecting(bool ejected, bool started, bool alive, string? text)
    {
        // All three times are set in one change, where null means that the event has not happened.
        // Each case thus states the whole situation and leans on no default.
        reliable(state =>
        {
            state.ejectedAtTime = ejected ? 99f : null;
            state.ejectionStartedAtTime = started ? 98f : null;
            state.explodedAtTime = alive ? null : 99f;
        });
        frame();
        Assert.Equal(text != null, alerts.ejectionAlertProgressBar.visible);
        // The text is compared only where a bar is expected, since a hidden bar's text tells the
        // player nothing.
        if (text != null) Assert.Equal(text, alerts.ejectionAlertText.text.text);
    }

    /// <summary>
    /// The countdown is 10 s less the time spent outside. At clock 100, leaving at 97 gives 10 - 3
    /// = 7 and leaving at 90 gives 0, while leaving at 80 would give -10 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(97f, "RETURN TO BATTLE: 7")]
    [InlineData(90f, "RETURN TO BATTLE: 0")]
    [InlineData(80f, "RETURN TO BATTLE: 0")]
    public void TheReturnCountdownNeverGoesBelowZero(float outOfBoundsSince, string text)
    {
        reliable(state => state.outOfBoundsStartTime = outOfBoundsSince);
        frame();
        // The bar stays up after the countdown has run out, as the last two cases show.
        Assert.True(alerts.returningToBoundsAlertProgressBar.visible);
        Assert.Equal(text, alerts.returningToBoundsAlertLabel.text.text);
    }

    // ----- strips -----

    [Theory]
    [InlineData(10f, 500f, true)]
    [InlineData(11f, 500f, false)]
    [InlineData(0f, 1300f, false)]
    public void GunsWarnOnlyWithinTenDegreesOfAnEnemysNoseAndItsReach(float offNose, float distance, bool warned)
    {
        // The enemy ahead faces the falcon, its nose turned aside; its gun reaches 1000 m.
        falcon(built, 8, location: new Vector3(0f, 0f, distance), rotation: Rotations.Euler(0f, 180f + offNose, 0f), teamIndex: 2);
        // Ten degrees still warns and eleven does not, so the limit belongs to the cone. The third
        // case points straight at the falcon but stands at 1300 m, so distance alone rules it out.
        frame();
        Assert.Equal(warned, alerts.cannonWarningHudElement.visible);
        if (warned) Assert.Equal(("GUNS", HudGlobals.cautionColor), (alerts.cannonWarningHudElement.labelText.text, alerts.cannonWarningHudElement.background.image.color));
    }

    /// <summary>
    /// Both warnings use the same place on the screen, so the test follows who gives way to whom:
    /// first idle to missile, then game mode to idle, and last the case near removal where neither
    /// yields.
    /// </summary>
    [Fact]
    public void TheIdleWarningWaitsForAComingMissileAndTheStripsItCoversWaitForIt()
    {
        var hud = built.hudElement!;
        var idle = hud.idleWarningHudElement;
        // Must run after frame(), because whether the idle warning waits depends on the alerts as
        // that frame left them.
        void idleFrame() => idle.update(0.5f, hud.idleWarningWaits());
        // One second past the warning time, so the idle warning is due and only the missile can
        // hold it back.
        built.userInputGenerator.idleBuildUp = SkyrendGlobals.current.idleWarnDuration + 1f;

        frame(missileAt(100, 2000f));
        idleFrame();
        Assert.Equal((false, true), (warning.hidden, idle.hidden));
        frame();
        idleFrame();
        // A single step of 0.5 s is enough to fade the idle warning in completely.
        Assert.Equal((true, false, 1f), (warning.hidden, idle.hidden, idle.fadeAlpha));

        // The game-mode strip shares the place too, but only repeats what the player would see flying on.
        built.matchState = new GameModeMatchState { highlightedVehicleIds = [7] };
        frame();
        Assert.False(alerts.gameModeWarningHudElement.hidden);
        // Called after the frame, because the alert update has just shown the strip and would show
        // it again on each frame.
        hud.hideStripsUnderTheIdleWarning();
        Assert.True(alerts.gameModeWarningHudElement.hidden);

        // Close to the removal the idle warning waits for nothing: the player must learn they are about to go.
        built.userInputGenerator.idleBuildUp = SkyrendClientGlobals.current.idleTimeoutDuration - HudElement.idleWarningNeverWaitsWithinSeconds + 1f;
        // The build-up is now one second inside the last stretch before the timeout, so the same
        // missile that held the idle warning back before no longer does.
        frame(missileAt(100, 2000f));
        idleFrame();
        Assert.Equal((false, false), (warning.hidden, idle.hidden));
    }

    /// <summary>
    /// The alpha follows 0.5 + 0.5 sin(15 t), where t is the time counted before the current frame,
    /// and stays at 1 once t has passed one second.
    /// </summary>
    [Fact]
    public void TheGameModeStripBlinksForOneSecondEachTimeItComesBack()
    {
        var strip = alerts.gameModeWarningHudElement;
        built.matchState = new GameModeMatchState { highlightedVehicleIds = [7] };
        frame(seconds: 0.5f);
        // The strip has just appeared, so t is 0 and the sine gives nothing: the alpha is 0.5 even
        // though this frame lasts 0.5 s.
        Assert.Equal(0.5f, strip.labelText.color.a, 4);
        frame(seconds: 0.6f);
        // Now t is the 0.5 s of the first frame, so the angle is 15 x 0.5 = 7.5 and the alpha
        // about 0.97. After this frame t is 1.1, and the next one is steady.
        Assert.Equal(0.5f + 0.5f * MathF.Sin(7.5f), strip.labelText.color.a, 4);
        frame();
        Assert.Equal(1f, strip.labelText.color.a);
        Assert.Equal("MISSION WARNING", strip.labelText.text);

        built.matchState = new GameModeMatchState();
        frame();
        // Leaving the screen sets the time back to null and not merely to a pause, which is why
        // the strip blinks from the start when it returns.
        Assert.Equal((false, (float?)null), (strip.visible, strip.timeOnScreen));
        built.matchState = new GameModeMatchState { highlightedVehicleIds = [7] };
        frame();
        Assert.Equal(0.5f, strip.labelText.color.a, 4);
    }

    [Fact]
    public void TheFlameOutHintShowsOncePerFlameOut()
    {
        var engine = vehicleHud.engineWarningHudElement!;
        var hints = vehicleHud.hintNotificationHudElement.pendingItemsByKey;
        reliable(state => state.isAfterburnerFlamedOut = true);
        engine.update(0.1f, perspective(), built, frameData);
        Assert.Equal(("Afterburner flamed out", 200), (hints["active-locked"].message, hints["active-locked"].priority));

        // Emptying the queue while the flame-out lasts makes a repeated hint visible as a new
        // entry.
        hints.Clear();
        engine.update(0.1f, perspective(), built, frameData);
        Assert.Empty(hints);

        reliable(state => state.isAfterburnerFlamedOut = false);
        // The element has to be updated while the afterburner is well again. Without this call it
        // would see one unbroken flame-out and post no second hint.
        engine.update(0.1f, perspective(), built, frameData);
        reliable(state => state.isAfterburnerFlamedOut = true);
        engine.update(0.1f, perspective(), built, frameData);
        Assert.Single(hints);
    }

    [Fact]
    public void AGuidedMissileWithoutATargetHidesTheKeepTheLockStripAndIsLoggedOnce()
    {
        // Makes the infrared missile the active module, matching the module of the missile in
        // flight below.
        var seeker = own.combinedVehicleState!.vehicleInfo.orderedModuleConfigInfos.First(info => info.moduleConfig.configId == "missile-ir");
        reliable(state => state.activeModuleConfigIndex = seeker.moduleConfigIndex);
        var shared = built.skyrendSharedSimulation;
        // The config state names no target vehicle, which is the case under test. The missile's
        // id, 300, returns in the logged message.
        var untargeted = new CombinedMissileState(300, host.add(300, new MissileState()), host.add(300, new MissileConfigState { moduleConfigId = "missile-ir" }),
            shared.configContext, shared);
        var strip = alerts.maintainLockWarningHudElement;
        // Two updates meet the same faulty missile, so a message logged per frame would be found
        // twice. The snapshot is new each time, hence the missile is added in both rounds.
        for (int i = 0; i < 2; i++)
        {
            var frame = perspective();
            frame.inFlightMissilesNeedingGuidance.Add(untargeted);
            strip.update(0.1f, frame, built, frameData);
        }

        Assert.False(strip.visible || strip.warningAudioSource.isPlaying);
        Assert.Single(messages(LogType.Error), message => message == "null target ID from a manually guided missile: 300");
    }

    // ----- missile track -----

    IncomingMissileInfo missileAt(int id, float distance, float timeToImpact = 5f)
    {
        // The missile lies ahead on the z axis and flies back towards the origin at 300 m/s. The
        // time to impact is given by the caller and not worked out from distance and speed: 2000 m
        // at 300 m/s would be 6.7 s, not 5.
        var state = new MissileState { location = new Vector3(0f, 0f, distance), velocity = new Vector3(0f, 0f, -300f) };
        var shared = built.skyrendSharedSimulation;
        // State and config are stored under the same id, and the target is falcon 7, the player's
        // own.
        var combined = new CombinedMissileState(id, host.add(id, state), host.add(id, new MissileConfigState { moduleConfigId = "missile-ir", targetVehicleId = 7 }),
            shared.configContext, shared);
        return new IncomingMissileInfo { combinedMissileState = combined, state = state, closingRate = 300f, timeToImpact = timeToImpact };
    }

    /// <summary>
    /// The eight arrows form four pairs, with i and i + 4 belonging together, so a single threat
    /// shows as 0 and 4.
    /// </summary>
    int[] shownArrows() => Enumerable.Range(0, 8).Where(i => warning.arrowAndSockets[i].arrow.visible).ToArray();

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(false, new[] { 0, 4 })]
    public void FiveMissilesFillFourPairsInMultipleModeAndOnlyTheBestOneOtherwise(bool multiple, int[] arrows)
    {
        SkyrendClientSettings.current.enableMultipleIncomingMissileOnTrack = multiple;
        // Five missiles from 2000 m to 2400 m, one more than there are pairs, so the track has to
        // leave one out.
        for (int i = 0; i < 5; i++) frameData.knownEffectiveIncomingMissiles.Add(missileAt(100 + i, 2000f + i * 100f));
        // The best one is the third in the list, at 2200 m. Outside multiple mode it still takes
        // the first pair, so the pair does not follow the place in the list.
        frame(frameData.knownEffectiveIncomingMissiles[2]);

        Assert.Equal(arrows, shownArrows());
        Assert.True(warning.visible && warning.track.visible);
        Assert.Equal("INCOMING MISSILE", warning.labelText.text);
    }

    [Theory]
    [InlineData(true, true, new[] { 0, 4 })]
    [InlineData(true, false, new int[0])]
    [InlineData(false, true, new int[0])]
    public void ALockShowsOnTheTrackOnlyWhenAskedForAndInMultipleMode(bool showLocks, bool multiple, int[] arrows)
    {
        SkyrendClientSettings.current.showLockWarningsOnIncomingMissileTrack = showLocks;
        SkyrendClientSettings.current.enableMultipleIncomingMissileOnTrack = multiple;
        var enemy = falcon(built, 8, location: new Vector3(0f, 0f, 1000f), teamIndex: 2);
        var inboundLock = new InboundMissileLockInfo(new MissileLockState { lockProgress = 1f }, null, enemy);
        frame(null, inboundLock);

        Assert.Equal(arrows, shownArrows());
        if (arrows.Length > 0) Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.4f), warning.arrowAndSockets[0].arrow.image.color);
        // Label and tone are the same in all three cases: the two settings govern the arrows only.
        // A lock uses the far tone, lower and quieter, and leaves the near one silent.
        Assert.Equal(("ENEMY LOCK", 0.75f, 0.4f), (warning.labelText.text, warning.farAudioSource.pitch, warning.farAudioSource.volume));
        Assert.False(warning.nearAudioSource.isPlaying);
    }

    [Fact]
    public void AMissileRecedingAfterANearMissKeepsItsArrowsAtItsClosestPoint()
    {
        SkyrendClientSettings.current.enableMultipleIncomingMissileOnTrack = true;
        // The first frame records 3000 m as the shortest distance for id 100. The arrow's anchor
        // is noted to compare with later.
        var near = missileAt(100, 3000f);
        frameData.knownEffectiveIncomingMissiles.Add(near);
        frame(near);
        float closest = warning.arrowAndSockets[0].arrow.rect.anchorMin.X;

        // The same id comes back 1000 m farther away. The arrow is placed by the shortest distance
        // kept for that id, so it must not move at all.
        frameData.knownEffectiveIncomingMissiles[0] = missileAt(100, 4000f);
        frame(frameData.knownEffectiveIncomingMissiles[0]);
        Assert.Equal(closest, warning.arrowAndSockets[0].arrow.rect.anchorMin.X);
        Assert.Equal(3000f, warning.state.shortestDistancesByMissileId[100]);

        // Once the missile is no longer known its entry goes too, so the table does not grow and a
        // new missile with this id would start afresh.
        frameData.knownEffectiveIncomingMissiles.Clear();
        frame();
        Assert.Empty(warning.state.shortestDistancesByMissileId);
    }

    [Theory]
    [InlineData(1500f, false)]
    [InlineData(1499f, true)]
    public void InsideTheEvadeDistanceTheArrowsTurnToDangerAndGrow(float distance, bool evade)
    {
        SkyrendClientSettings.current.missileTrackWarningEvadeDistance = 1500f;
        var missile = missileAt(100, distance);
        frameData.knownEffectiveIncomingMissiles.Add(missile);
        frame(missile);
        var arrow = warning.arrowAndSockets[0].arrow;
        // The comparison is strict: at exactly 1500 m the arrow keeps its incoming colour and
        // small size, and at 1499 m both change together.
        Assert.Equal(evade ? HudGlobals.dangerColor : MissileWarningHudElement.incomingColor, arrow.image.color);
        Assert.Equal(evade ? MissileWarningHudElement.largeArrowSize : MissileWarningHudElement.smallArrowSize, arrow.rect.sizeDelta.X);
    }

    [Theory]
    // Within 3 s of impact the near tone; the volume runs from 0.65 at 6 s to 1 at impact.
    [InlineData(2f, true, 0.65f + 0.35f * (1f - 2f / 6f))]
    [InlineData(5f, false, 0.65f + 0.35f * (1f - 5f / 6f))]
    public void TheNearToneTakesOverCloseToImpactAndGrowsLouder(float timeToImpact, bool near, float volume)
    {
        var missile = missileAt(100, 2000f, timeToImpact);
        frame(missile);
        // Exactly one of the two sources may play. At 2 s it is the near one with a volume of
        // about 0.88, at 5 s the far one with about 0.71.
        var used = near ? warning.nearAudioSource : warning.farAudioSource;
        var other = near ? warning.farAudioSource : warning.nearAudioSource;
        Assert.Equal((true, false), (used.isPlaying, other.isPlaying));
        Assert.Equal(volume, used.volume, 4);

        // The mission hides this element by its id. The missile is still coming in the next frame,
        // so strip and sound must both stop because of the hiding alone.
        built.missionSimulation!.refresh(new MissionState { hiddenUiElementIds = ["MissileIncomingAlert"] });
        frame(missile);
        Assert.False(warning.visible || used.isPlaying);
    }
}
