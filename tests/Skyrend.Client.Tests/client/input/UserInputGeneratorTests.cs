/*
 * Exercises the generator that turns buttons, cursor, mission state and frame data into a control
 * record, and the messages it queues. Tests start from flying(), which puts one vehicle into a
 * started round and returns the client with a hand-filled snapshot; they then set fields on
 * client.userInputGenerator or the snapshot and run it through generate() or by direct calls.
 * Results are read from the returned record, from the generator's fields, from HUD hints, or from
 * sent(), which decodes the queued messages. Some cases write to the static settings object, so
 * what they set there reaches beyond the client under test.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The controls the client builds from the player's input, how it predicts and sends them, and when it reports the player idle.</summary>
public sealed class UserInputGeneratorTests : SharedSimulationTestBase
{
    /// <summary>
    /// Other vehicles in these tests arrive as 6 and 7, so this id has to stay apart from them.
    /// </summary>
    const int ownId = 5;

    /// <summary>
    /// One instance serves the client's messenger, the decoding in sent() and the expected diffs,
    /// because all three must agree on the strings it holds.
    /// </summary>
    readonly StringLibrary library = new();

    /// <summary>A started client of "a1" flying its own falcon in a running round, with its frame snapshot.</summary>
    (SkyrendNativeClientRealtimeSimulation client, PerspectiveVehicleFrameData snapshot) flying(EquippedActiveAbilityInfo? ability = null)
    {
        var client = this.client();
        client.onStart();
        client.messenger.outboundStringLibraryOrNull = library;
        // The arrival must come before the next lines, which look the vehicle up by ownId and
        // would throw if it were not registered.
        ClientVehicles.arrives(bridge, client, ownId, "a1", ability: ability);
        var combined = client.vehicleControllerElementsById[ownId].combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[ownId]);
        client.hasMatchState = true;
        // A start time is what lets controls through: the "controls not allowed" row swaps in a
        // match state without one and gets the empty record.
        client.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 0f };
        client.inputLayerIsActive = true;
        var snapshot = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = ownId, state = combined.state, abilityUnavailableReason = AbilityUnavailableReason.None,
            perspectiveVehicleData = client.perspectiveVehicleData, staticState = combined.staticState, reliableState = combined.reliableState,
            vehicleInfo = combined.vehicleInfo, locators = combined.locators, playerVehicleUncontrolledState = combined.uncontrolledState,
        };
        // The weapon and ability requests read the last completed frame.
        client.frameData = new FrameData { perspectiveVehicleFrameData = snapshot };
        return (client, snapshot);
    }

    /// <summary>
    /// Builds one record for a 0.02 step, with an empty frame unless the test supplies one. It does
    /// not call sendUserInput, yet it is not free of side effects: an accepted ability press queues
    /// its trigger message during this call.
    /// </summary>
    static AircraftControls generate(SkyrendNativeClientRealtimeSimulation client, PerspectiveVehicleFrameData snapshot, FrameData? frameData = null,
        bool isSpectating = false) =>
        client.userInputGenerator.generateUserInput(snapshot, frameData ?? new FrameData(), 0.02f, 0.02f, isSpectating).vehicleControls.aircraftControls!;

    /// <summary>
    /// Decodes the pending envelopes without removing them, so counts taken from it grow over the
    /// whole test. Each envelope's buffer is cut to its stated length first, since the array may be
    /// longer than the message in it.
    /// </summary>
    List<UdpMessage> sent(SkyrendNativeClientRealtimeSimulation client) =>
        client.messenger.pendingMessageEnvelopes.Select(envelope => UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope
        {
            messageSerializationClassName = envelope.messageSerializationClassName,
            serializedMessage = envelope.serializedMessage[..envelope.serializedMessageLength],
        }, library)!).ToList();

    /// <summary>
    /// Replaces the mission state the generator consults for letterbox, fade and hidden elements.
    /// It needs a client whose mission simulation exists, as the null-forgiving access would
    /// otherwise throw.
    /// </summary>
    static void setMission(SkyrendNativeClientRealtimeSimulation client, MissionState state) => client.missionSimulation!.refresh(state);

    /// <summary>
    /// Pins defaults that other tests lean on: the record rows that set no control system expect
    /// Cursor behaviour, so a changed default shows up here by name first.
    /// </summary>
    [Fact]
    public void TheShippedSettingsAreThoseTheInputReads()
    {
        // A desktop has no on-screen stick; a touch screen (or --touch-controls) keeps the shipped virtual joystick.
        Assert.Equal(("Cursor", "None", "Zoom"),
            (SkyrendClientSettings.current.controlSystem, SkyrendClientSettings.current.mobileAxisInput, SkyrendClientSettings.current.touchPressureAction));
        // Only inclusive ranges are checked for these two, so they can be tuned within them
        // without editing the test.
        Assert.InRange(SkyrendClientSettings.current.cursorMaxAngle, 0f, 1f);
        Assert.InRange(SkyrendClientSettings.current.virtualJoystick_size, 0.05f, 0.5f);
    }

    /// <summary>
    /// Each row holds a name, a change made to a fresh client and snapshot, and a predicate on the
    /// resulting record. The name doubles as the failure message and also selects spectating, see
    /// EachCaseBuildsItsRecord.
    /// </summary>
    public static TheoryData<string, Action<SkyrendNativeClientRealtimeSimulation, PerspectiveVehicleFrameData>, Func<AircraftControls, bool>> records => new()
    {
        // Before the round starts the record is empty: engines on, a full turn of 5 degrees, auto-aim 1, no axis.
        { "controls not allowed", (client, _) => client.matchState = new GameModeMatchState(),
            c => c is { wantsEnginesOn: true, cursorFullTurnDeltaAngle: 5f, cannonAutoAimSetting: 1f, axis: null, desiredDirection: null } },
        { "a controls override", (client, _) => client.userInputGenerator.vehicleControlsOverride = new VehicleControls
            {
                aircraftControls = new AircraftControls { wantsLandingGearDeployed = true, desiredBrakesPercent = 0.5f },
            }, c => c is { wantsLandingGearDeployed: true, desiredBrakesPercent: 0.5f } },
        { "a cinematic raises a downward cursor to the horizon", (client, _) =>
            {
                // This cursor points 45 degrees below forward. Raised to the horizon it becomes
                // (0, 0, 1), which the predicate checks by distance because normalizing can leave
                // a small rounding error.
                client.userInputGenerator.cursorDirection = Vector3.Normalize(new Vector3(0f, -1f, 1f));
                setMission(client, new MissionState { showLetterbox = true });
            }, c => Vector3.Distance(c.desiredDirection!.Value, Vectors.forward) < 1e-5f && c.axis == null && !c.wantsAfterburner },
        { "the Cursor system sends the cursor", (client, _) => client.userInputGenerator.cursorDirection = Vectors.right,
            c => c is { desiredDirection.X: 1f, useManualRoll: false, axisCursorInput: null } },
        // A stick or key axis that holds the cursor at the nose flies the aircraft itself, or the keys could not pitch or yaw.
        { "keys that snap the cursor fly by hand", (client, _) =>
            {
                // A sideways cursor is set on purpose: the null desiredDirection expected below
                // then shows that snapping suppresses a cursor that does exist.
                client.userInputGenerator.cursorDirection = Vectors.right;
                client.userInputGenerator.isSnappingCursorForManualControls = true;
                // The test turns axis smoothing off, so this input has to show up as more than 0.5
                // within a single step.
                client.userInputGenerator.inputBindingAxis = new Vector3(0f, 1f, 0f);
            }, c => c is { desiredDirection: null, useManualRoll: true, axis.Y: > 0.5f } },
        { "without keyboard flight a snapped cursor is still sent", (client, _) =>
            {
                // With this setting off, snapping no longer changes the outcome, and the same
                // sideways cursor as in the row above goes into the record.
                SkyrendClientSettings.current.manualFlightWhileCursorSnaps = false;
                client.userInputGenerator.cursorDirection = Vectors.right;
                client.userInputGenerator.isSnappingCursorForManualControls = true;
            }, c => c is { desiredDirection.X: 1f, useManualRoll: false } },
        { "the AxisCursor system marks the record", (_, _) => SkyrendClientSettings.current.controlSystem = ControlSystem.AxisCursor,
            c => c is { axisCursorInput: not null, desiredDirection: null, useManualRoll: false } },
        { "the Manual system rolls by hand", (_, _) => SkyrendClientSettings.current.controlSystem = ControlSystem.Manual,
            c => c is { useManualRoll: true, axisCursorInput: null, desiredDirection: null } },
        { "a held afterburner is locked on a desktop", (client, _) => client.userInputGenerator.afterburnerButtonIsDown = true,
            c => c is { wantsAfterburner: true, afterburnerIsLocked: true } },
        { "a held afterburner is not locked with touch controls", (client, _) =>
            {
                client.userInputGenerator.afterburnerButtonIsDown = true;
                // Showing the virtual buttons is the only difference from the desktop row above,
                // and it alone turns the lock off for a held button.
                client.userInputGenerator.shouldShowVirtualButtons = true;
            }, c => c is { wantsAfterburner: true, afterburnerIsLocked: false } },
        { "a swiped lock holds the afterburner", (client, _) =>
            {
                // No button is down here, so the lock by itself must light the afterburner. The
                // virtual buttons are shown so that the desktop rule, which locks any held
                // afterburner, cannot be what sets the flag.
                client.userInputGenerator.wantsAfterburnerLocked = true;
                client.userInputGenerator.shouldShowVirtualButtons = true;
            }, c => c is { wantsAfterburner: true, afterburnerIsLocked: true } },
        { "no fuel drops the lock at once", (client, snapshot) =>
            {
                client.userInputGenerator.wantsAfterburnerLocked = true;
                // Both fuel amounts are emptied, so that neither can keep the afterburner burning.
                snapshot.state.fuelPercent = 0f;
                snapshot.state.overfuelPercent = 0f;
            }, c => c is { wantsAfterburner: false, afterburnerIsLocked: false } },
        { "a hidden afterburner is never lit", (client, _) =>
            {
                client.userInputGenerator.afterburnerButtonIsDown = true;
                // The button stays down while the mission hides its element, which shows that
                // hiding wins over the input. The hidden brakes row works the same way.
                setMission(client, new MissionState { hiddenUiElementIds = ["Afterburner"] });
            }, c => !c.wantsAfterburner },
        { "the brakes button brakes fully", (client, _) => client.userInputGenerator.brakesButtonIsDown = true, c => c.desiredBrakesPercent == 1f },
        { "hidden brakes do not brake", (client, _) =>
            {
                client.userInputGenerator.brakesButtonIsDown = true;
                setMission(client, new MissionState { hiddenUiElementIds = ["Brakes"] });
            }, c => c.desiredBrakesPercent == 0f },
        { "a spectator sends no steering", (client, _) => client.userInputGenerator.appliedInputAxis = Vector3.One,
            c => c.axis == Vector3.Zero && c.desiredDirection == null },
    };

    /// <summary>
    /// Runs each row on its own client. Smoothing is switched off before the row's change is
    /// applied, so an axis needs no build-up over several frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(records))]
    public void EachCaseBuildsItsRecord(string what, Action<SkyrendNativeClientRealtimeSimulation, PerspectiveVehicleFrameData> arrange,
        Func<AircraftControls, bool> expected)
    {
        var (client, snapshot) = flying();
        SkyrendClientSettings.current.axisSmoothing = 0f;
        arrange(client, snapshot);

        // Spectating is derived from the row's name, so a spectator row must keep "a spectator" as
        // its first words or it is generated as an ordinary player.
        var controls = generate(client, snapshot, isSpectating: what.StartsWith("a spectator", StringComparison.Ordinal));

        Assert.True(expected(controls), what);
        // Whatever the row checks, its record must also pass the input validation, where null
        // means there is no reason to refuse it.
        Assert.Null(new UserInput { vehicleControls = new VehicleControls { aircraftControls = controls } }.getRefusalReasonOrNull());
    }

    /// <summary>
    /// Walks down the order of target sources. Launch target and looked-at enemy are different
    /// vehicles, 6 and 7, so the returned id tells which source was used.
    /// </summary>
    [Fact]
    public void TheAutoAimTargetFallsBackFromTheCannonTargetToTheLaunchTargetAndTheLookedAtEnemy()
    {
        var (client, snapshot) = flying();
        ClientVehicles.arrives(bridge, client, 6, "b1");
        ClientVehicles.arrives(bridge, client, 7, "b1");
        var launch = client.vehicleControllerElementsById[6].combinedVehicleState!;
        var lookedAt = client.vehicleControllerElementsById[7].combinedVehicleState!;
        var generator = client.userInputGenerator;
        int? target(FrameData frame) => generate(client, snapshot, frame).autoAimTargetVehicleId;

        Assert.Equal(7, target(new FrameData { mostLookedAtEnemy = lookedAt }));
        // Both sources are present and the guns are silent: the launch target, 6, wins over the
        // looked-at enemy, 7.
        Assert.Equal(6, target(new FrameData { launchTarget = launch, mostLookedAtEnemy = lookedAt }));

        // Firing cannons, the cannon target wins over the launch target; without one the fallback serves.
        generator.wantsCannonsFiringButtonIsDown = true;
        // The cannon target is vehicle 7 while the launch target stays 6, so the 7 expected next
        // can only come from the cannon target.
        generator.bestCannonAutoAimTarget = new CannonAutoAimTarget { targetVehicleControllerElement = client.vehicleControllerElementsById[7] };
        Assert.Equal(7, target(new FrameData { launchTarget = launch }));
        // With idle auto-aim off the launch target is not used, even while the guns fire; the next
        // check therefore expects null once the cannon target is gone.
        SkyrendClientSettings.current.enableIdleAutoAim = false;
        generator.bestCannonAutoAimTarget = null;
        Assert.Null(target(new FrameData { launchTarget = launch }));

        // Idle auto-aim off and cannons silent: no target at all.
        generator.wantsCannonsFiringButtonIsDown = false;
        Assert.Null(target(new FrameData { launchTarget = launch, mostLookedAtEnemy = lookedAt }));
    }

    /// <summary>
    /// An attempt counts as open from the press until the server confirms its index, and further
    /// presses are swallowed meanwhile. Every press here is followed by a frame with the button up,
    /// because a new press is recognised only after a release.
    /// </summary>
    [Fact]
    public void ATapAbilityPressedTwiceBeforeTheServerConfirmsIsUsedOnce()
    {
        var (client, snapshot) = flying(new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 1 });
        var generator = client.userInputGenerator;
        int triggers() => sent(client).OfType<TriggerActiveAbilityUdpMessage>().Count();

        generator.activeAbilityButtonDown = true;
        Assert.True(generate(client, snapshot).wantsActiveAbility);
        generator.activeAbilityButtonDown = false;
        Assert.False(generate(client, snapshot).wantsActiveAbility);
        generator.activeAbilityButtonDown = true;
        // This is a real second press, but attempt 0 is still unconfirmed, so no trigger is sent
        // and the cached index stays at 0.
        Assert.False(generate(client, snapshot).wantsActiveAbility);
        Assert.Equal((1, 0), (triggers(), generator.lastCachedActivationAttemptIndex));

        // Once the server confirmed attempt 0 the next press is a new attempt.
        client.vehicleControllerElementsById[ownId].combinedVehicleState!.uncontrolledState.activeAbilityState.lastConfirmedActivationAttemptIndex = 0;
        // The button is still down from the swallowed press, so a released frame has to be
        // generated before the next press can count as new.
        generator.activeAbilityButtonDown = false;
        generate(client, snapshot);
        generator.activeAbilityButtonDown = true;
        Assert.True(generate(client, snapshot).wantsActiveAbility);
        // The count is cumulative: two triggers in all, the second one carrying attempt index 1.
        Assert.Equal((2, 1), (triggers(), generator.lastCachedActivationAttemptIndex));
    }

    // The HUD root builds the per-vehicle HUD on its first frame with the vehicle in perspective.
    static VehicleHudElement vehicleHudOf(SkyrendNativeClientRealtimeSimulation client, PerspectiveVehicleFrameData snapshot)
    {
        client.hudElement!.update(0f, 0f, 0f, false, false, new FrameData { perspectiveVehicleFrameData = snapshot });
        return client.hudElement.vehicleHudElement!;
    }

    [Fact]
    public void AnUnavailableAbilityShowsItsHintOnceOnTheFirstFrameOfThePress()
    {
        var (client, snapshot) = flying(new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 1 });
        // This is the live collection of the HUD element, so hints added by later calls appear in
        // it and Clear() removes them from the HUD itself.
        var hints = vehicleHudOf(client, snapshot).hintNotificationHudElement.pendingItemsByKey;
        snapshot.abilityUnavailableReason = AbilityUnavailableReason.Cooldown;
        client.userInputGenerator.activeAbilityButtonDown = true;

        Assert.False(generate(client, snapshot).wantsActiveAbility);
        var hint = hints["active-locked"];
        Assert.Equal(("ABILITY RECHARGING", 1f, 100, HudGlobals.abilityUnavailableMessageColor), (hint.message, hint.displayTimeRemaining, hint.priority, hint.color));

        // The button is still down, so the next call is the second frame of the same press.
        // Clearing first means that a repeated hint would be seen.
        hints.Clear();
        generate(client, snapshot);
        Assert.Empty(hints);
        Assert.Empty(sent(client).OfType<TriggerActiveAbilityUdpMessage>());
    }

    /// <summary>
    /// Sends versions 0 to 10, enough for two full cycles. Versions divisible by 5 must travel
    /// whole and the eight between them as diffs.
    /// </summary>
    [Fact]
    public void RecordsGoInFullEveryFifthVersionAndAsTheSerializersDiffBetween()
    {
        var (client, snapshot) = flying();
        var generator = client.userInputGenerator;
        var records = new List<UserInput>();
        for (int version = 0; version <= 10; version++)
        {
            // Toggling the brakes on odd versions makes neighbouring records differ, so each diff
            // has a change to carry.
            generator.brakesButtonIsDown = version % 2 == 1;
            var record = generator.generateUserInput(snapshot, new FrameData(), 0.02f, 0.02f, false);
            records.Add(record);
            generator.sendUserInput(record, ownId);
        }

        var messages = sent(client);
        Assert.Equal([0, 5, 10], messages.OfType<UserInputUdpMessage>().Select(message => message.userInputVersion));
        var diffs = messages.OfType<UserInputDiffUdpMessage>().ToList();
        Assert.Equal([1, 2, 3, 4, 6, 7, 8, 9], diffs.Select(diff => diff.userInputVersion));
        foreach (var diff in diffs)
        {
            // The base of a diff is the record just before it, not the last full one: version 7 is
            // compared with 6, and 6 with the full record 5. The list index equals the version
            // because sending starts at 0 and adds one each time.
            Assert.Equal(Serialization.serialize_diff(records[diff.userInputVersion - 1], records[diff.userInputVersion], false, library), diff.serializedUserInputDiff);
            Assert.Equal(ownId, diff.vehicleId);
        }

        // The prediction took the last record's controls at once.
        var predicted = (VehicleState)client.vehicleControllerElementsById[ownId].clientSimulationState!.currentUpdatedState;
        // The prediction holds the same controls object as the record, not a copy, so changing a
        // record after sending it would also change the predicted state.
        Assert.Same(records[^1].vehicleControls, predicted.controls);
        Assert.Same(records[^1], generator.userInputForLastSentVersion);
    }

    /// <summary>
    /// With compression on, versions 1 and 2 would be diffs; with it off, all three must be full
    /// messages while the numbering stays the same.
    /// </summary>
    [Fact]
    public void WithoutCompressionEveryRecordTravelsInFull()
    {
        var (client, snapshot) = flying();
        SkyrendClientSettings.current.enableUserInputDeltaCompression = false;
        for (int i = 0; i < 3; i++) client.userInputGenerator.sendUserInput(client.userInputGenerator.generateUserInput(snapshot, new FrameData(), 0.02f, 0.02f, false), ownId);

        Assert.Equal([0, 1, 2], sent(client).OfType<UserInputUdpMessage>().Select(message => message.userInputVersion));
    }

    /// <summary>
    /// The automatic drop acts on the change to spent reserve fuel, not on the spent state itself.
    /// The test passes that change twice, first with an empty slot and then with a loaded one.
    /// </summary>
    [Fact]
    public void SpentReserveFuelDropsTheTanksThatAreLeftOnceAndSaysSo()
    {
        var (client, snapshot) = flying();
        var info = snapshot.combinedVehicleState.vehicleInfo;
        // The shipped aircraft carry no tank: a missile slot stands in for one.
        var tank = info.equippedModuleInfos.First(module => module.missileStats != null);
        info.fuelTankEquippedModuleInfos.Add(tank);
        var hints = vehicleHudOf(client, snapshot).hintNotificationHudElement.pendingItemsByKey;
        // The HUD's own first frame warns of the parked aircraft's low speed; only the drop's hints count here.
        hints.Clear();
        var perspective = client.perspectiveVehicleData!;
        var generator = client.userInputGenerator;

        // Every round of the slot already spent locally: nothing left to drop, and no hint.
        var unconfirmed = new CombinedVehicleState.LocalAmmoUsage();
        int rounds = (int)snapshot.combinedVehicleState.getSlotAmmoFloatingPoint(tank.slotIndex, snapshot.combinedVehicleState.reliableState);
        // Adds one local launch for each round in the slot, stamped with the current time: a slot
        // of 2 rounds gets launch indexes 1 and 2, which leaves nothing to drop.
        for (int launch = 1; launch <= rounds; launch++)
        {
            unconfirmed.entries.Add(new CombinedVehicleState.LocalAmmoUsageEntry { unscaledSimulationTime = client.unscaledSimulationTime, clientLaunchIndex = launch });
        }

        perspective.localAmmoUsageBySlotIndex[tank.slotIndex] = unconfirmed;
        // Neither this 0.001 nor the later 0.0015 is zero, yet both count as spent, while 0.5 does
        // not.
        snapshot.state.overfuelPercent = 0.001f;
        generator.autoDropExternalFuelTanks(snapshot);
        // The spent state is remembered although nothing could be dropped, so the drop is not
        // tried again until the reserve has been refilled.
        Assert.True(perspective.previousShouldAutoDropExternalFuelTanks);
        Assert.Empty(hints);

        // Refuelled and spent again with a tank left: the drop and its hint, once per change.
        snapshot.state.overfuelPercent = 0.5f;
        // This call with fuel in reserve resets the remembered state; without it the next spent
        // reading would not be a change and no hint would come.
        generator.autoDropExternalFuelTanks(snapshot);
        // Forgetting the local launches gives the slot its rounds back, so there is now something
        // to drop.
        perspective.localAmmoUsageBySlotIndex.Clear();
        snapshot.state.overfuelPercent = 0.0015f;
        generator.autoDropExternalFuelTanks(snapshot);
        var hint = hints["reserve-fuel-depleted"];
        Assert.Equal(("Reserve fuel depleted: tanks dropped", (float?)3f, 0, HintNotificationHudElement.defaultHintColor), (hint.message, hint.displayTimeRemaining, hint.priority, hint.color));
        hints.Clear();
        generator.autoDropExternalFuelTanks(snapshot);
        Assert.Empty(hints);
    }

    /// <summary>
    /// The expected text is the parameter's own name, so renaming that parameter means changing
    /// this test too.
    /// </summary>
    [Fact]
    public void AMissingSnapshotIsAnArgumentError()
    {
        var (client, _) = flying();
        var error = Assert.Throws<ArgumentNullException>(() => client.userInputGenerator.generateUserInput(null, new FrameData(), 0f, 0f, false));
        Assert.Equal("perspectiveVehicleFrameData", error.ParamName);
    }

    /// <summary>
    /// Time enters in two ways: the client's clock decides whether the grace of one second has
    /// passed, and the step given to updateIdleStatus feeds the build-up. The test moves them
    /// separately.
    /// </summary>
    [Fact]
    public void TheIdleNoticeGoesOnceAfterTheGraceAndTheTimeoutAndALongFrameAddsATenth()
    {
        var (client, _) = flying();
        var generator = client.userInputGenerator;
        SkyrendClientGlobals.current.idleTimeoutDuration = 2f;
        int notices() => sent(client).OfType<NotifyClientIsIdleUdpMessage>().Count();

        // Within a second of the last input nothing builds up.
        client.unscaledSimulationTime = generator.lastNonIdleInputTime + 1f;
        generator.updateIdleStatus(0.5f);
        Assert.Equal(0f, generator.idleBuildUp);

        // The clock is now 1.5 seconds past the last input, so build-up starts; the step of 5 adds
        // only 0.1, which keeps one long frame from using up the timeout of 2.
        client.unscaledSimulationTime += 0.5f;
        generator.updateIdleStatus(5f);
        Assert.Equal(0.1f, generator.idleBuildUp, 5);

        // Thirty steps of 0.1 bring the build-up to about 3.1. It passes 2 well before the end,
        // and the remaining steps must not send another notice.
        for (int i = 0; i < 30; i++) generator.updateIdleStatus(0.1f);
        Assert.Equal(1, notices());

        // Touching again clears the build-up but never sends a second notice.
        generator.notifyInputNotIdle();
        generator.updateIdleStatus(0.1f);
        Assert.Equal(0f, generator.idleBuildUp);
        client.unscaledSimulationTime += 2f;
        // The clock is past the grace again and the steps add about 4, twice the timeout, yet the
        // count stays at the first notice.
        for (int i = 0; i < 40; i++) generator.updateIdleStatus(0.1f);
        Assert.Equal(1, notices());
    }

    [Fact]
    public void AResetClearsTheVehiclesInputsButKeepsVersionsIdlenessAndTheOverride()
    {
        var (client, snapshot) = flying();
        var generator = client.userInputGenerator;
        // Sending one record moves the next version to 1, which makes a reset that restarted the
        // numbering visible.
        generator.sendUserInput(generator.generateUserInput(snapshot, new FrameData(), 0.02f, 0.02f, false), ownId);
        var overrideControls = new VehicleControls { aircraftControls = new AircraftControls() };
        generator.setVehicleControlsOverride(overrideControls);
        (generator.wantsAfterburnerLocked, generator.brakesButtonIsDown, generator.persistentZoom, generator.cursorDirection) = (true, true, 1f, Vectors.up);
        generator.desiredWingSweepPercent = 1f;
        generator.activeAbilityButtonHeld = true;

        generator.reset(client.perspectiveVehicleData);

        Assert.True(generator is { wantsAfterburnerLocked: false, brakesButtonIsDown: false, persistentZoom: 0f, cursorDirection: null, desiredWingSweepPercent: 0f });
        // The version carries on at 1, since starting over would reuse a number that has already
        // been sent.
        Assert.True(generator is { nextUserInputVersion: 1, activeAbilityButtonHeld: true });
        Assert.Same(overrideControls, generator.vehicleControlsOverride);
    }

    /// <summary>
    /// The buttons stay down throughout, so each change in the resolved values comes from the
    /// mission state alone.
    /// </summary>
    [Fact]
    public void TheZoomAndTheGunsFollowTheirButtonsUnlessTheMissionHidesThem()
    {
        var (client, _) = flying();
        var generator = client.userInputGenerator;
        generator.zoomButtonIsDown = true;
        generator.wantsCannonsFiringButtonIsDown = true;
        Assert.True(generator is { zoomButtonIsDown: true, resolvedZoomPercent: 1f, resolvedWantsCannonsFiring: true, resolvedWantsActiveWeaponsFiring: true });

        setMission(client, new MissionState { hiddenUiElementIds = ["Zoom", "FireGuns"] });
        // Hiding FireGuns silences the cannons only; the active weapons still want to fire, and it
        // takes the fade to black below to stop them.
        Assert.True(generator is { resolvedZoomPercent: 0f, resolvedWantsCannonsFiring: false, resolvedWantsActiveWeaponsFiring: true });
        setMission(client, new MissionState { fadeToBlack = true });
        Assert.False(generator.resolvedWantsActiveWeaponsFiring);
    }

    /// <summary>
    /// Columns are action, pressure, then the expected guns, afterburner, activity and zoom. Zoom
    /// runs from the threshold 0.4 to the maximum 2, so 1.2 gives (1.2 - 0.4) / 1.6 = 0.5. The
    /// Afterburner rows at 0.39 and 0.4 show that the threshold itself already counts.
    /// </summary>
    public static TheoryData<string, float, bool, bool, bool, float> pressures => new()
    {
        // Shipped: the threshold is a fifth of the maximum 2; full zoom at the maximum, half way at 1.2.
        { "Zoom", 1.2f, false, false, false, 0.5f },
        { "Zoom", 0.2f, false, false, false, 0f },
        // ZoomGuns: the zoom is full at lerp(0.4, 2, 0.5) = 1.2; the guns fire at the full press only.
        { "ZoomGuns", 1.2f, false, false, false, 1f },
        { "ZoomGuns", 2f, true, false, true, 1f },
        { "Guns", 0.4f, true, false, false, 0f },
        { "Afterburner", 0.39f, false, false, false, 0f },
        { "Afterburner", 0.4f, false, true, true, 0f },
        { "DisableLimits", 0.5f, false, false, true, 0f },
        { "none", 2f, false, false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(pressures))]
    public void TouchPressureActsByItsAction(string action, float pressure, bool guns, bool afterburner, bool activity, float zoom)
    {
        // The maximum of 2 passed here is the one the table's numbers are worked out for, so the
        // two must change together.
        var result = UserInputGenerator.resolveTouchPressure(action, pressure, 2f);

        Assert.Equal((guns, afterburner, activity), (result.guns, result.afterburner, result.activity));
        // Zoom is compared to four decimals because the interpolation may not land exactly on 0.5
        // or 1.
        Assert.Equal(zoom, result.zoom, 4);
    }

    [Fact]
    public void TheSummaryForLuaIsStraightAheadBeforeARecordWasSent()
    {
        var (client, _) = flying();
        using var summary = client.getUserInputSummaryForLua();
        // Joins the three vectors into one string inside Lua, so a single comparison covers their
        // order and values. The decimals in "0.0" also show that Lua received floats, as integers
        // would print as "0".
        lua("function SUMMARY_TEXT(s) return table.concat(s.axis, ',') .. ' ' .. table.concat(s.desiredDirection, ',') .. ' ' .. table.concat(s.desiredDirectionAngles, ',') end");
        using var describe = (NLua.LuaFunction)bridge.getGlobal("SUMMARY_TEXT")!;

        Assert.Equal("0.0,0.0,0.0 0.0,0.0,1.0 0.0,0.0,0.0", describe.invokeForResult(summary));
    }
}
