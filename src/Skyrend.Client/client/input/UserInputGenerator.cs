/*
 * Each update refreshes idleness, gyroscope, touch pressure, key bindings and axes, and only then,
 * for a vehicle the local account owns, builds a record, sends it, checks the fuel tanks and
 * advances the desired direction. Building runs the raw stick axis through curve, boost and swap,
 * then chooses one source of controls: none, the Lua override, the cinematic or the player.
 * Sending predicts the vehicle locally first and then keeps the record, because the next diff is
 * computed against it. The steps talk to each other through the public fields, so a field must be
 * written before the step that reads it. A change of vehicle goes through reset, which clears
 * button and cursor state but leaves the version counter running.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// Turns the player's touches, tilt, keys and HUD buttons into one <see cref="UserInput"/> a frame, predicts the own
/// aircraft with it and sends it, in full or as a diff. It also notices idleness, drops empty fuel tanks and
/// summarises the last sent controls for Lua. The HUD buttons and the camera's pointer handling write its input
/// fields between frames; the cameras and the HUD read its derived values. Main thread only.
/// </summary>
public sealed partial class UserInputGenerator
{
    /// <summary>The idle time a frame adds at most, so that one long frame does not make a player idle.</summary>
    public const float maxIdleBuildUpPerFrame = 0.1f;

    /// <summary>Inputs within this many seconds of the last activity never build up idleness.</summary>
    public const float idleGraceSeconds = 1f;

    /// <summary>Every fifth record travels in full, so a lost diff is repaired at most four records later.</summary>
    public const int fullRecordInterval = 5;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// Null means there is no cursor aim. The cinematic and the Lua override replace the direction
    /// only when one is already present, so neither of them switches cursor aiming on.
    /// </summary>
    public Vector3? cursorDirection;
    public bool matchStatusButtonIsDown;
    public bool wantsEjection;
    public bool wantsEjectionFromConfirmationPopup;
    /// <summary>
    /// Survives from frame to frame until the fuel runs out, the afterburner element is hidden or
    /// the vehicle is reset. A held key or button works without it.
    /// </summary>
    public bool wantsAfterburnerLocked;
    public bool wantsLargeMap;
    public bool activeAbilityButtonDown;
    /// <summary>
    /// Set on the first frame of a press even when the ability is refused. That makes the refusal
    /// hint appear once per press and a Hold ability start once. It drops when updateActiveAbility
    /// finds no attempt.
    /// </summary>
    public bool activeAbilityButtonHeld;
    /// <summary>
    /// The index claimed by the latest accepted press of a Tap ability, or null before any press on
    /// this vehicle. The ability state compares against it to decide whether a key still held may
    /// trigger again.
    /// </summary>
    public int? lastCachedActivationAttemptIndex;
    public bool wantsXRayMode;
    public bool afterburnerButtonIsDown;
    public bool launchActiveWeaponButtonIsDown;
    public bool brakesButtonIsDown;
    public float yawButtonAxisInput;
    public bool disableAngleOfAttackLimitToggleIsOn;
    public bool wantsCannonsFiringButtonIsDown;
    public float touchPressureZoom;
    public float persistentZoom;
    public bool touchPressureWantsGuns;
    public bool touchPressureWantsAfterburner;
    public bool showInspectionToggle;
    /// <summary>
    /// Seconds of idleness gathered so far, compared with the idle timeout. Activity does not touch
    /// it directly: it moves lastNonIdleInputTime, and updateIdleStatus then zeroes this value.
    /// </summary>
    public float idleBuildUp;
    public float lastNonIdleInputTime;
    public bool splitScreenTouchFreeLookActive;
    public float accumulatedScreenTouchFreeLookInput;
    public float bestCannonAimOverlapPercent;
    public CannonAutoAimTarget? bestCannonAutoAimTarget;

    // (the gyroscope's fields are declared with its step)

    public bool shouldShowYawButtonControls;
    public bool hasSentNotifyClientIsIdleUdpMessage;
    /// <summary>
    /// Base of the next diff and source of the Lua summary. Its controls are held by reference, so
    /// changing them after sending would shift the base away from what was sent.
    /// </summary>
    public UserInput? userInputForLastSentVersion;
    /// <summary>
    /// Starts at 0, which is a multiple of the full-record interval, so the first record goes out
    /// in full.
    /// </summary>
    public int nextUserInputVersion;

    // (the virtual joystick's and the cursor's fields are declared with the axis pipeline)

    /// <summary>The swapped axis of the frame, before clamping and smoothing.</summary>
    public Vector3 appliedInputAxis;

    /// <summary>The smoothed axis that is sent.</summary>
    public Vector3 interpolatedAxis;
    public bool shouldShowVirtualButtons;
    /// <summary>
    /// Runs from 0 to 1 and feeds two controls: the player's record copies it into both the wing
    /// sweep and the vectorized thrust.
    /// </summary>
    public float desiredWingSweepPercent;
    public bool wasCannonResolvedDown;

    /// <summary>Controls given by Lua that replace the generated ones; nothing in the client clears them.</summary>
    public VehicleControls? vehicleControlsOverride;

    /// <summary>Always none: only <see cref="reset"/> writes it.</summary>
    public AbilityRequest? pendingAbilityRequest;

    public UserInputGenerator(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        // Starting from the current time gives a new player the whole grace period; a default of
        // zero would make them look idle since the clock began.
        lastNonIdleInputTime = clientSimulation.unscaledSimulationTime;
        calibrationTimeRemaining = -1f;
        calibrationReferenceEngineAttitude = Quaternion.Identity;
        // Assigned here because a C# field initializer cannot refer to an instance method.
        withPredictedControlsDelegate = withPredictedControls;
    }

    /// <summary>
    /// Activity times are stored on this same unscaled clock, so they can be subtracted from it
    /// directly.
    /// </summary>
    float now => clientSimulation.unscaledSimulationTime;

    /// <summary>The player did something: idleness starts again from now.</summary>
    public void notifyInputNotIdle() => lastNonIdleInputTime = now;

    static bool isMobilePlatform => UnityIntegration.isMobilePlatform;

    /// <summary>A finger is on the screen: a touch, or the left mouse button where the desktop plays the touch layout with the mouse as its finger.</summary>
    static bool isTouchDown => Input.touchCount > 0 || (ClientSettings.current.emulateTouchGesturesOnDesktop && Input.GetMouseButton(0));

    /// <summary>
    /// Without a mission the default state stands in, so callers can read its flags without a null
    /// check.
    /// </summary>
    MissionState missionState => clientSimulation.missionSimulation?.cachedMissionState.state ?? MissionState.defaultState;

    bool isHidden(UiElementId id) => clientSimulation.isUiElementHidden(id);

    /// <summary>A letterbox, a hidden HUD or a fade: the mission shows a cinematic and the player does not steer.</summary>
    bool isCinematic
    {
        get
        {
            var mission = missionState;
            return mission.showLetterbox || mission.hideAllUI || mission.fadeToBlack || mission.snapToBlack;
        }
    }

    // ----- the frame -----

    /// <summary>A frame's mouse movement longer than this many pixels counts as activity.</summary>
    const float mouseActivityPixels = 0.5f;

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData, CombinedVehicleState? playerCombinedVehicleState,
        PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool allowSendingUserInputMessages, bool isSpectating, bool sendCommunicationMessagePopupWasOpen)
    {
        var clientSettings = SkyrendClientSettings.current;
        // Outside an active free look the total is zeroed on each update, so the next gesture
        // starts from nothing.
        if (!splitScreenTouchFreeLookActive) accumulatedScreenTouchFreeLookInput = 0f;
        string? controlSystem = clientSettings.controlSystem;
        string? mobileAxisInput = clientSettings.mobileAxisInput;
        // Besides showing the buttons, this decides whether a merely held afterburner is reported
        // as locked. See playerControls.
        shouldShowVirtualButtons = isMobilePlatform && (mobileAxisInput != MobileAxisInput.None || controlSystem == ControlSystem.Cursor);
        shouldShowYawButtonControls = (mobileAxisInput == MobileAxisInput.Gyroscope || mobileAxisInput == MobileAxisInput.VirtualJoystick)
                                      && controlSystem == ControlSystem.Manual;
        framesSinceLastCursorInput++;
        // Runs before this frame's activity is detected, so a touch or key noticed below clears
        // the build-up on the next update.
        updateIdleStatus(unscaledDeltaTimeSeconds);
        // On a desktop the mouse is the aim: moving it is as much the player's input as a key held.
        if (isTouchDown || (!isMobilePlatform && (Input.anyKey || Input.mouseDelta.LengthSquared() > mouseActivityPixels * mouseActivityPixels)))
        {
            notifyInputNotIdle();
        }

        updateGyroscope(unscaledDeltaTimeSeconds);
        if (SkyrendKeyBindings.singleton.toggleWingSweep.isActivated) toggleWingSweep();
        // With the yaw buttons gone nothing would release them, and the last value would keep
        // turning the aircraft.
        if (!shouldShowYawButtonControls) yawButtonAxisInput = 0f;
        updateTouchPressure();
        checkKeyBindings(deltaTimeSeconds, unscaledDeltaTimeSeconds, frameData, isSpectating, clientSimulation.isDeveloper, sendCommunicationMessagePopupWasOpen);
        updateInputBindingAxis(deltaTimeSeconds);

        // Repeats on each update for as long as the match waits for players, but starts only once
        // at least one vehicle controller exists here.
        if (clientSimulation.matchState.isWaitingForPlayersToLoad && !clientSimulation.isReplay && clientSimulation.vehicleControllerElements.Count > 0)
        {
            clientSimulation.sendMessage(new ClientLoadedUdpMessage(), false);
        }

        // Viewing somebody else's vehicle produces no record. The axis pipeline inside
        // generateUserInput then does not run either, so appliedInputAxis and interpolatedAxis
        // keep their last values.
        if (allowSendingUserInputMessages && perspectiveVehicleFrameData != null && !frameData.isSpectating
            && string.Equals(perspectiveVehicleFrameData.combinedVehicleState.staticState.ownerAccountId, clientSimulation.accountId, StringComparison.Ordinal))
        {
            var userInput = generateUserInput(perspectiveVehicleFrameData, frameData, deltaTimeSeconds, unscaledDeltaTimeSeconds, isSpectating);
            sendUserInput(userInput, perspectiveVehicleFrameData.vehicleId);
            autoDropExternalFuelTanks(perspectiveVehicleFrameData);
            // Runs after sending and gets the axis the record carried, so whatever direction it
            // works out can only reach the next frame's record.
            updateDesiredDirection(playerCombinedVehicleState, deltaTimeSeconds, unscaledDeltaTimeSeconds, userInput.vehicleControls.aircraftControls?.axis);
        }
    }

    /// <summary>Flips the wing sweep between swept back (1) and spread (0).</summary>
    public void toggleWingSweep() => desiredWingSweepPercent = desiredWingSweepPercent > 0.5f ? 0f : 1f;

    // ----- touch pressure -----

    /// <summary>The pressure action's names; any other value does nothing.</summary>
    public static class TouchPressureActions
    {
        public const string Zoom = "Zoom";
        public const string ZoomGuns = "ZoomGuns";
        public const string Guns = "Guns";
        public const string Afterburner = "Afterburner";
        public const string DisableLimits = "DisableLimits";
    }

    void updateTouchPressure()
    {
        var clientSettings = SkyrendClientSettings.current;
        // All three outputs are cleared before the support check, so a device without pressure, or
        // an action that was just changed, leaves no zoom, gun or afterburner request behind.
        touchPressureZoom = 0f;
        touchPressureWantsGuns = false;
        touchPressureWantsAfterburner = false;
        if (!Input.touchPressureSupported) return;

        var pointer = clientSimulation.inputElement?.getHighestPressureInputPointerOrNull();
        // With no pointer this resolves as a pressure of 0 out of 1, which stays below a positive
        // threshold and does nothing.
        float pressure = pointer?.pressure ?? 0f;
        float maximum = pointer?.maximumPossiblePressure ?? 1f;
        // While the camera is being rotated a separate setting decides what pressing harder does,
        // so the same finger can zoom in free look and fire otherwise.
        string? action = rotateCameraMode ? clientSettings.freeLookTouchPressureAction : clientSettings.touchPressureAction;
        var (zoom, guns, afterburner, activity) = resolveTouchPressure(action, pressure, maximum);
        touchPressureZoom = zoom;
        touchPressureWantsGuns = guns;
        touchPressureWantsAfterburner = afterburner;
        if (activity) notifyInputNotIdle();
    }

    /// <summary>What a press of pressure p (of at most m) does under the action; the last value says whether it counts as activity.</summary>
    public static (float zoom, bool guns, bool afterburner, bool activity) resolveTouchPressure(string? action, float pressure, float maximumPressure)
    {
        var clientSettings = SkyrendClientSettings.current;
        // Lighter presses than this are ignored. With a maximum of 6 and a minimum sensitivity of
        // 0.2 the threshold is 1.2.
        float threshold = maximumPressure * clientSettings.touchPressureMinSensitivity;
        float excess = MathF.Max(pressure - threshold, 0f);
        // Maps a fraction of the usable range to a pressure. With a threshold of 1.2 and a maximum
        // of 6, a fraction of 0.5 means a pressure of 3.6.
        float full(float t) => UtilExtensions.lerp(threshold, maximumPressure, t);
        // Zoom grows from 0 at the threshold to 1 at the given fraction of the range. Continuing
        // the example, a pressure of 2.4 with fullAt 0.5 gives 1.2 / 2.4 = 0.5, and an exponent of
        // 2 bends that to 0.25. The small floor in the divisor prevents a division by zero when
        // the two pressures coincide.
        float zoom(float fullAt) =>
            MathF.Pow(excess / MathF.Max(full(fullAt) - threshold, 1e-4f), clientSettings.touchPressureExponent).clampZeroOne();

        switch (action)
        {
            case TouchPressureActions.Zoom:
                return (zoom(clientSettings.touchPressureMaxSensitivity), false, false, false);
            case TouchPressureActions.ZoomGuns:
            {
                bool guns = pressure >= full(clientSettings.touchPressureMaxSensitivity);
                // Zoom completes at half the fraction at which the guns start, so the player sees
                // the full zoom before firing. With a maximum sensitivity of 0.8 the zoom is full
                // at 40% of the range and the guns fire from 80%. Only the firing part counts as
                // activity.
                return (zoom(clientSettings.touchPressureMaxSensitivity * 0.5f), guns, false, guns);
            }
            case TouchPressureActions.Guns:
                return (0f, pressure >= threshold, false, false);
            case TouchPressureActions.Afterburner:
                return (0f, false, pressure >= threshold, pressure >= threshold);
            case TouchPressureActions.DisableLimits:
                return (0f, false, false, pressure >= threshold);
            default:
                return (0f, false, false, false);
        }
    }

    // ----- building the record -----

    public UserInput generateUserInput(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData, float deltaTimeSeconds,
        float unscaledDeltaTimeSeconds, bool isSpectating)
    {
        ArgumentNullException.ThrowIfNull(perspectiveVehicleFrameData);
        var overrides = perspectiveVehicleFrameData.combinedVehicleState.reliableState.vehicleControlOverrides;
        // Having no match state yet is treated like a match that forbids controls.
        bool allowed = clientSimulation.hasMatchState && clientSimulation.matchState.allowControls;

        // The axis pipeline runs before the source of the controls is chosen, so its history stays
        // current even while the record sent is empty, overridden or cinematic.
        var raw = getRawInputAxis();
        var curved = getCurvedInputAxis();
        previousRawAxis = raw;
        previousCurvedAxis = curved;
        var boosted = getAndUpdateBoostedInputAxis(unscaledDeltaTimeSeconds, curved);
        appliedInputAxis = getSwappedInputAxis(unscaledDeltaTimeSeconds, boosted);

        VehicleControls controls;
        // The order of these branches is the priority. A match that forbids controls beats the Lua
        // override, and the override beats a cinematic, so a script can still fly the aircraft
        // during one.
        if (!allowed)
        {
            controls = emptyControls();
        }
        else if (vehicleControlsOverride != null)
        {
            // The override is reused on each frame, so the launch target is filled into a copy.
            // Writing it into the stored object would freeze the first target, because the
            // assignment only fills a missing one.
            controls = vehicleControlsOverride.copy();
            controls.launchTargetId ??= frameData.launchTarget?.id;
        }
        else if (isCinematic)
        {
            controls = cinematicControls(perspectiveVehicleFrameData, overrides);
        }
        else if (clientSimulation.gameModeConfig.isForAutoEnterSimulationScript)
        {
            controls = emptyControls();
        }
        else
        {
            controls = playerControls(perspectiveVehicleFrameData, frameData, overrides, deltaTimeSeconds, isSpectating);
        }

        return new UserInput { vehicleControls = controls, lastNonIdleInputTime = lastNonIdleInputTime };
    }

    static VehicleControls emptyControls() => new() { aircraftControls = new AircraftControls() };

    /// <summary>During a cinematic the aircraft flies on toward the cursor or its heading, never downward.</summary>
    VehicleControls cinematicControls(PerspectiveVehicleFrameData snapshot, VehicleControlOverrides? overrides)
    {
        // Without a cursor the direction follows the velocity, which can differ from where the
        // nose points.
        var direction = cursorDirection ?? Vectors.normalized(snapshot.state.velocity);
        // Raising Y to zero shortens the vector, so it has to be normalized again: (0, -0.6, 0.8)
        // becomes (0, 0, 0.8) and then (0, 0, 1). A vertical dive leaves a zero vector, which is
        // why the normalization needs a forward fallback.
        direction.Y = MathF.Max(direction.Y, 0f);
        direction = direction.normalizedOrForward();
        // Storing the levelled direction keeps the cursor from jumping back below the horizon when
        // the player regains control. A missing cursor stays missing.
        if (cursorDirection.HasValue) cursorDirection = direction;
        return new VehicleControls
        {
            aircraftControls = new AircraftControls
            {
                desiredDirection = direction,
                wantsCanopyOpen = overrides?.wantsCanopyOpen ?? false,
                wantsAfterburner = overrides?.wantsAfterburner ?? false,
            },
        };
    }

    /// <summary>The Cursor control system's keyboard flight: the cursor is snapped to the nose by a stick or key axis in use.</summary>
    bool flyManuallyWhileSnapped =>
        SkyrendClientSettings.current.controlSystem == ControlSystem.Cursor && SkyrendClientSettings.current.manualFlightWhileCursorSnaps && isSnappingCursorForManualControls;

    VehicleControls playerControls(PerspectiveVehicleFrameData snapshot, FrameData frameData, VehicleControlOverrides? overrides, float deltaTimeSeconds,
        bool isSpectating)
    {
        var clientSettings = SkyrendClientSettings.current;
        var bindings = SkyrendKeyBindings.singleton;
        int? launchTargetId = frameData.launchTarget?.id;

        Vector3 target = axisTarget(isSpectating, out Vector3? desiredDirection, out AxisCursorInput? axisCursorInput);

        var state = snapshot.state;
        bool afterburnerHidden = isHidden(UiElementId.Afterburner);
        // The lock goes only when main fuel and overfuel are both practically empty. Clearing it
        // here means that refuelling later does not relight the afterburner without a new request.
        if (afterburnerHidden || (state.fuelPercent < 1e-4f && state.overfuelPercent < 1e-4f)) wantsAfterburnerLocked = false;

        // The on-screen button always brakes fully and wins over the binding, which may give a
        // partial value. A hidden brake element blocks both.
        float brakes = isHidden(UiElementId.Brakes) ? 0f : brakesButtonIsDown ? 1f : bindings.airbrakes.value;

        bool locked = wantsAfterburnerLocked && !afterburnerHidden;
        bool afterburnerInput = bindings.afterburner.isActive || afterburnerButtonIsDown || touchPressureWantsAfterburner;
        bool wantsAfterburner = (afterburnerInput || locked) && !afterburnerHidden;

        bool wantsActiveAbility = updateActiveAbility(snapshot);

        bool wantsCanopyOpen = overrides?.wantsCanopyOpen ?? false;
        // A forced value replaces the player's wish and the lock together, so it has to come after
        // both are worked out. Forcing true reports a locked afterburner, and forcing false
        // cancels a held key. Null leaves the player in charge.
        if (overrides?.wantsAfterburner is { } forcedAfterburner)
        {
            wantsAfterburner = forcedAfterburner;
            locked = forcedAfterburner;
        }

        wantsEjectionFromConfirmationPopup = false;

        // Each frame closes the fraction deltaTime / smoothing of the remaining gap. With 0.02 s
        // frames and a smoothing of 0.1, an axis going from 0 to 1 reads 0.2, then 0.36. Tiny
        // smoothing values skip the division and take the target at once.
        interpolatedAxis = clientSettings.axisSmoothing > 0.01f
            ? lerpComponents(interpolatedAxis, target, deltaTimeSeconds / clientSettings.axisSmoothing)
            : target;

        var cameraRotation = clientSimulation.vehicleCameraMode?.appliedCameraRotationBeforeManualRotation ?? Quaternion.Identity;
        bool cannons = resolvedWantsCannonsFiring;
        int? autoAimTargetId = resolveAutoAimTarget(launchTargetId, frameData, cannons);

        var controls = new VehicleControls
        {
            wantsCannonsFiring = cannons,
            launchTargetId = launchTargetId,
            aircraftControls = new AircraftControls
            {
                wantsEnginesOn = true,
                wantsLandingGearDeployed = false,
                wantsCanopyOpen = wantsCanopyOpen,
                abilityRequest = null,
                axis = interpolatedAxis,
                useManualRoll = clientSettings.controlSystem == ControlSystem.Manual || (flyManuallyWhileSnapped && !isSpectating),
                wantsAfterburner = wantsAfterburner,
                // On a desktop a held afterburner counts as locked; a phone's touch button locks only by its swipe.
                afterburnerIsLocked = wantsAfterburner && !locked ? !shouldShowVirtualButtons : locked,
                wantsActiveAbility = wantsActiveAbility,
                desiredBrakesPercent = brakes.clampZeroOne(),
                axisCursorInput = axisCursorInput,
                desiredDirection = desiredDirection,
                cursorFullTurnDeltaAngle = clientSettings.cursorFullTurnDeltaAngle,
                desiredWingSweepPercent = desiredWingSweepPercent,
                desiredVectorizedThrustPercent = desiredWingSweepPercent,
                cannonAutoAimSetting = clientSettings.enableCannonAutoAim ? 1f : 0f,
                cameraRotation = cameraRotation,
                viewDirection = clientSimulation.cameraRig?.appliedCameraRotation.forward(),
                autoAimTargetVehicleId = autoAimTargetId,
            },
        };

        // For benchmarking, the controls from the last received server state replace everything
        // built above. Until such a state exists, the player's own controls are used.
        if (clientSimulation.gameModeConfig.isForBenchmarking
            && clientSimulation.getSimulationStateAccessOrNull<VehicleState>(snapshot.vehicleId) is ClientSimulationStateAccess<VehicleState> access
            && access.clientSimulationState.fastForwardedLastReceivedServerState is VehicleState received)
        {
            controls = received.controls;
        }

        return controls;
    }

    /// <summary>The stick axis the control system asks for (none while spectating), with the cursor's direction or the axis-cursor input it flies by.</summary>
    Vector3 axisTarget(bool isSpectating, out Vector3? desiredDirection, out AxisCursorInput? axisCursorInput)
    {
        var clientSettings = SkyrendClientSettings.current;
        Vector3 target;
        desiredDirection = null;
        axisCursorInput = null;
        if (isSpectating)
        {
            target = Vector3.Zero;
        }
        else
        {
            // Clamping works per component and on a local copy, so appliedInputAxis itself keeps
            // values beyond 1 for whoever reads it.
            var clamped = appliedInputAxis.clampValues(-Vector3.One, Vector3.One);
            switch (clientSettings.controlSystem)
            {
                case ControlSystem.AxisCursor:
                    // Swaps the first and third components and negates the new third one: (0.5,
                    // 0.2, -1) becomes (-1, 0.2, -0.5).
                    target = new Vector3(clamped.Z, clamped.Y, -clamped.X);
                    axisCursorInput = new AxisCursorInput();
                    break;
                case ControlSystem.Cursor:
                    target = clamped;
                    // While the stick or the keys hold the cursor at the nose they fly the aircraft themselves:
                    // steering toward the nose would take their pitch and yaw away.
                    desiredDirection = flyManuallyWhileSnapped ? null : cursorDirection;
                    break;
                // Manual control lands here, and so does an unset or unknown setting, so the stick
                // still flies the aircraft.
                default:
                    target = clamped;
                    break;
            }
        }

        return target;
    }

    int? resolveAutoAimTarget(int? launchTargetId, FrameData frameData, bool cannons)
    {
        var clientSettings = SkyrendClientSettings.current;
        // The preference depends on firing. While the cannons fire with auto-aim on, the best
        // cannon target comes first. Otherwise the launch target wins, then the best cannon
        // target, then the enemy looked at most, and only if idle auto-aim is enabled. With launch
        // target 7 and best cannon target 9, firing gives 9 and idling gives 7.
        int? best = bestCannonAutoAimTarget?.targetVehicleControllerElement.combinedVehicleState?.id;
        int? fallback = launchTargetId ?? best ?? frameData.mostLookedAtEnemy?.id;
        if (clientSettings.enableCannonAutoAim && cannons)
        {
            return best ?? (clientSettings.enableIdleAutoAim ? fallback : null);
        }

        return clientSettings.enableIdleAutoAim ? fallback : null;
    }

    static Vector3 lerpComponents(Vector3 from, Vector3 to, float t) =>
        new(UtilExtensions.lerp(from.X, to.X, t), UtilExtensions.lerp(from.Y, to.Y, t), UtilExtensions.lerp(from.Z, to.Z, t));

    // ----- the active ability -----

    /// <summary>Presses, holds and releases of the ability; true when the record asks for the ability.</summary>
    bool updateActiveAbility(PerspectiveVehicleFrameData snapshot)
    {
        var combined = snapshot.combinedVehicleState;
        bool down = SkyrendKeyBindings.singleton.activeAbility.isActive || activeAbilityButtonDown;
        var activationType = combined.equippedActiveAbility?.abilityConfig.activationType;
        bool isTap = activationType == ActiveAbilityActivationType.Tap;
        bool isHold = activationType == ActiveAbilityActivationType.Hold;
        var abilityState = combined.uncontrolledState.activeAbilityState;

        // A Tap ability asks its state whether this press may trigger, so holding the key does not
        // repeat it at will. Other types attempt on each frame the input is down. A missing
        // ability state does not block the attempt.
        bool attempt = down && (!isTap || (abilityState?.shouldTriggerActivationAttempt(lastCachedActivationAttemptIndex) ?? true));
        if (!attempt)
        {
            // This is the release path, and also where a Tap ability waits with its key still
            // down. Only a Hold ability that was held needs switching off.
            if (activeAbilityButtonHeld && isHold) clientSimulation.turnOffHeldActiveAbility();
            activeAbilityButtonHeld = false;
            return false;
        }

        if (snapshot.abilityUnavailableReason == AbilityUnavailableReason.None)
        {
            // Claims the index after the last confirmed one: 4 confirmed gives 5, and none
            // confirmed gives -1 + 1 = 0.
            if (isTap) lastCachedActivationAttemptIndex = (abilityState?.lastConfirmedActivationAttemptIndex ?? -1) + 1;
            // A Hold ability is started on the first frame only; later frames of the same press
            // just keep returning true, so that the record goes on asking for it.
            if (!(isHold && activeAbilityButtonHeld)) clientSimulation.useActiveAbility();
            activeAbilityButtonHeld = true;
            clientSimulation.hudElement?.vehicleHudElement?.hintNotificationHudElement.dismissMessage(activeLockedHintKey);
            return true;
        }

        // The held flag set below keeps the refusal text from being shown again on each frame of
        // one press.
        if (!activeAbilityButtonHeld)
        {
            string message = getAbilityUnavailableMessage(snapshot.abilityUnavailableReason, combined, out var color);
            clientSimulation.hudElement?.vehicleHudElement?.hintNotificationHudElement.showMessage(activeLockedHintKey,
                message.ToUpperInvariant(), 1f, 100, color ?? HudGlobals.abilityUnavailableMessageColor, 0f);
        }

        activeAbilityButtonHeld = true;
        return false;
    }

    public const string activeLockedHintKey = "active-locked";
    public const string reserveFuelDepletedHintKey = "reserve-fuel-depleted";

    /// <summary>The localized text of why the ability cannot be used now; a trigger condition gives its own text and may give a colour.</summary>
    public static string getAbilityUnavailableMessage(AbilityUnavailableReason? reason, CombinedVehicleState combinedVehicleState, out Color? color)
    {
        color = null;
        // The condition speaks for itself only when one is configured. Otherwise this reason has
        // no key of its own below and ends at the generic text, as a null reason does.
        if (reason == AbilityUnavailableReason.TriggerCondition
            && combinedVehicleState.equippedActiveAbility?.abilityConfig.triggerCondition is { } condition)
        {
            return condition.getTriggerConditionUnavailableReason(combinedVehicleState, out color);
        }

        string key = reason switch
        {
            AbilityUnavailableReason.InUse => "ability_unavailable_in_use",
            AbilityUnavailableReason.Cooldown => "ability_unavailable_cooldown",
            AbilityUnavailableReason.FuelCost => "ability_unavailable_fuel_cost",
            AbilityUnavailableReason.MaxHp => "ability_unavailable_max_hp",
            AbilityUnavailableReason.MaxFuel => "ability_unavailable_max_fuel",
            AbilityUnavailableReason.Meter => "ability_unavailable_meter",
            AbilityUnavailableReason.Ammo => "ability_unavailable_ammo",
            AbilityUnavailableReason.CannonHeat => "ability_unavailable_no_cannon_heat",
            AbilityUnavailableReason.FlareAmmo => "ability_unavailable_max_flares",
            _ => "ability_unavailable_generic",
        };
        return KotlinLuaRuntimeDriver.runtime.localizeKey(key, null);
    }

    // ----- sending -----

    // Unreliable messages are serialized when they are queued, so one instance of each serves every frame.
    readonly UserInputUdpMessage fullMessage = new();
    readonly UserInputDiffUdpMessage diffMessage = new();

    /// <summary>The controls the prediction step writes; set only for the call, so the delegate needs no allocation per frame.</summary>
    VehicleControls? predictedControls;

    /// <summary>The previous prediction with the sampled controls, written into <paramref name="spare"/> (a history state nobody holds) when there is one.</summary>
    SimulationState withPredictedControls(SimulationState previous, SimulationState? spare) =>
        ((VehicleState)previous).withControls(predictedControls!, spare as VehicleState);

    readonly Func<SimulationState, SimulationState?, SimulationState> withPredictedControlsDelegate;

    /// <summary>Predicts the own vehicle with the record and sends it: in full every fifth version (and without compression), else as a diff.</summary>
    public void sendUserInput(UserInput userInput, int vehicleId)
    {
        // Prediction needs a living vehicle that this client knows. For an unknown, dead or
        // returning one the step is skipped, but the record is still sent.
        if (clientSimulation.vehicleControllerElementsById.TryGetValue(vehicleId, out var element)
            && element.combinedVehicleState is { } combined && !combined.reliableState.isDeadOrReturningToBase
            && combined.stateAccess is ClientSimulationStateAccess<VehicleState> access)
        {
            predictedControls = userInput.vehicleControls;
            access.clientSimulationState.addInputHistory(clientSimulation.simulationTime, 1f, withPredictedControlsDelegate);
            // The delegate must therefore have run before addInputHistory returns; invoked later,
            // it would find no controls.
            predictedControls = null;
        }
        else if (element?.combinedVehicleState is { } other && !other.reliableState.isDeadOrReturningToBase)
        {
            // A living vehicle whose access is missing or of another type cannot be predicted. The
            // exception comes before a version number is used up, so no gap appears in the
            // sequence.
            throw new InvalidCastException("sendUserInput: the state access of vehicle " + vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                           + " is not the client's access of VehicleState");
        }

        int version = nextUserInputVersion++;
        // Versions 0, 5 and 10 go in full and those between as diffs. Each diff builds on the
        // record just before it: 7 needs 6, and 6 needs 5.
        if (version % fullRecordInterval != 0 && userInputForLastSentVersion != null && SkyrendClientSettings.current.enableUserInputDeltaCompression)
        {
            diffMessage.userInputVersion = version;
            diffMessage.serializedUserInputDiff =
                Serialization.serialize_diff(userInputForLastSentVersion, userInput, false, clientSimulation.messenger.outboundStringLibraryOrNull);
            diffMessage.vehicleId = vehicleId;
            diffMessage.unscaledSimulationTime = clientSimulation.unscaledSimulationTime;
            clientSimulation.sendMessage(diffMessage, false);
        }
        else
        {
            fullMessage.userInputVersion = version;
            fullMessage.userInput = userInput;
            fullMessage.vehicleId = vehicleId;
            fullMessage.unscaledSimulationTime = clientSimulation.unscaledSimulationTime;
            clientSimulation.sendMessage(fullMessage, false);
        }

        // Replaced after full records too, so the base is the immediately preceding version
        // whichever way that one travelled.
        userInputForLastSentVersion = userInput;
    }

    // ----- idleness -----

    public void updateIdleStatus(float unscaledDeltaTimeSeconds)
    {
        var match = clientSimulation.matchState;
        // Outside a running round the build-up is frozen, not cleared, and continues from the same
        // value afterwards.
        if (clientSimulation.isReplay || !match.hasRoundStarted || match.hasMatchEnded || clientSimulation.isHalted
            || !clientSimulation.skyrendSharedSimulation.shouldDisconnectIdlePlayers)
        {
            return;
        }

        if (now - lastNonIdleInputTime <= idleGraceSeconds)
        {
            idleBuildUp = 0f;
            return;
        }

        // Time spent dead, returning to base or watching another vehicle adds nothing, but it does
        // not erase what was already gathered either.
        if (clientSimulation.perspectiveVehicleData?.combinedVehicleState is { } vehicle
            && string.Equals(vehicle.staticState.ownerAccountId, clientSimulation.accountId, StringComparison.Ordinal)
            && !vehicle.reliableState.isDeadOrReturningToBase)
        {
            idleBuildUp += MathF.Min(unscaledDeltaTimeSeconds, maxIdleBuildUpPerFrame);
        }

        // The flag limits the notice to a single message, since the build-up stays above the
        // timeout on the frames that follow.
        if (idleBuildUp > SkyrendClientGlobals.current.idleTimeoutDuration && !hasSentNotifyClientIsIdleUdpMessage)
        {
            hasSentNotifyClientIsIdleUdpMessage = true;
            clientSimulation.sendMessage(new NotifyClientIsIdleUdpMessage(), false);
        }
    }

    // ----- external fuel tanks -----

    /// <summary>Once reserve fuel is spent, launches (drops) every external fuel tank that still has one to drop.</summary>
    public void autoDropExternalFuelTanks(PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        var perspective = clientSimulation.perspectiveVehicleData;
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        var fuelTanks = combined.vehicleInfo.fuelTankEquippedModuleInfos;
        // A small remainder of overfuel already counts as spent, so the drop does not wait for an
        // exact zero.
        bool shouldDrop = fuelTanks.Count > 0 && perspectiveVehicleFrameData.state.overfuelPercent <= 0.0015f;
        // Acts only when the condition changes. The previous value lives with the perspective
        // vehicle, so the tanks are launched once when the reserve runs out, and a refill above
        // the limit arms the drop again.
        if (perspective == null || shouldDrop == perspective.previousShouldAutoDropExternalFuelTanks) return;
        perspective.previousShouldAutoDropExternalFuelTanks = shouldDrop;
        if (!shouldDrop) return;

        bool launched = false;
        foreach (var module in fuelTanks)
        {
            // The cast cuts off fractions, so a partly used tank does not count. Launches counted
            // locally are subtracted: 1.9 in the slot with one local use gives 1 - 1 = 0, and the
            // slot is skipped.
            int remaining = (int)combined.getSlotAmmoFloatingPoint(module.slotIndex, combined.reliableState) - perspective.countLocalAmmoUsage(module.slotIndex);
            if (remaining < 1) continue;
            clientSimulation.launchModuleConfigIndexSingle(module.moduleConfigIndex, showFireRateFailureLogMessages: true, preSelectedSlotIndex: module.slotIndex,
                isActiveAbilityRequest: false, dropMissile: false, followFire: false);
            launched = true;
        }

        // The hint appears only if a tank was really launched, not merely because the reserve ran
        // dry.
        if (launched && clientSimulation.hudElement?.vehicleHudElement is { } vehicleHud)
        {
            vehicleHud.hintNotificationHudElement.showMessage(reserveFuelDepletedHintKey,
                KotlinLuaRuntimeDriver.runtime.localizeKey("hud_reserve_fuel_depleted", null), 3f, 0, null, 0f);
        }
    }

    // ----- reset and the controls override -----

    /// <summary>A new perspective vehicle: the per-vehicle inputs go; versions, the last record, idleness and the override stay.</summary>
    public void reset(PerspectiveVehicleData? perspectiveVehicleData)
    {
        desiredWingSweepPercent = 0f;
        wantsEjection = wantsEjectionFromConfirmationPopup = wantsLargeMap = disableAngleOfAttackLimitToggleIsOn = false;
        wantsAfterburnerLocked = wantsXRayMode = splitScreenTouchFreeLookActive = launchActiveWeaponButtonIsDown = false;
        brakesButtonIsDown = afterburnerButtonIsDown = matchStatusButtonIsDown = wantsCannonsFiringButtonIsDown = false;
        touchPressureWantsGuns = touchPressureWantsAfterburner = false;
        yawButtonAxisInput = touchPressureZoom = persistentZoom = 0f;
        rawVirtualJoystickAxis = Vector3.Zero;
        // Attempt indices belong to one vehicle's ability state, so an old index must not be
        // compared with those of the new vehicle.
        lastCachedActivationAttemptIndex = null;
        pendingAbilityRequest = null;
        cursorDirection = null;
        var bindings = SkyrendKeyBindings.singleton;
        // Toggles keep state inside the bindings as well, so clearing only the fields above would
        // leave the two out of step.
        bindings.toggleWingSweep.resetToggle();
        bindings.zoomAxis.resetToggle();
    }

    public void setVehicleControlsOverride(VehicleControls vehicleControls)
    {
        // The object is stored as given, so later changes to it show up in the following frames.
        // The call counts as activity once; the frames that reuse the override do not.
        vehicleControlsOverride = vehicleControls;
        notifyInputNotIdle();
        // An existing cursor follows the override, and is removed if the override has no desired
        // direction.
        if (cursorDirection.HasValue) cursorDirection = vehicleControls.desiredDirection;
        if (clientSimulation.vehicleCameraMode is { } cameraMode && vehicleControls.viewDirection is { } view)
        {
            // The view direction is in world space while the manual rotation is applied on top of
            // the camera's own, so the camera's rotation is taken out first.
            var local = Vector3.Transform(view, Quaternion.Inverse(cameraMode.appliedCameraRotationBeforeManualRotation));
            cameraMode.desiredManualRotation = Rotations.LookRotation(local);
        }
    }

    // ----- the summary for Lua -----

    public LuaTable getUserInputSummaryForLua()
    {
        // These values are returned as they are when nothing has been sent yet or no vehicle is in
        // view: zero axis, forward direction and zero angles.
        var axis = Vector3.Zero;
        var desired = Vectors.forward;
        float yaw = 0f, pitch = 0f;
        if (userInputForLastSentVersion?.vehicleControls?.aircraftControls is { } aircraft
            && clientSimulation.frameData.perspectiveVehicleFrameData is { } snapshot)
        {
            var rotation = snapshot.state.rotation;
            axis = aircraft.axis ?? Vector3.Zero;
            desired = aircraft.desiredDirection ?? rotation.forward();
            // Angles are measured relative to the nose, so the direction is first turned into the
            // aircraft's own frame. Dropping Y then isolates the yaw and dropping X the pitch: a
            // local (0.7, 0, 0.7) is an eighth of a turn of yaw with no pitch.
            var local = Vector3.Transform(desired, Quaternion.Inverse(rotation));
            yaw = Vectors.SignedAngle(Vectors.forward, Vectors.normalized(local.withY(0f)), Vectors.up);
            pitch = Vectors.SignedAngle(Vectors.forward, Vectors.normalized(local.withX(0f)), Vectors.right);
        }

        var bridge = LuaBridge.of(clientSimulation.lua);
        var table = bridge.newTable();
        setVectorArray(bridge, table, "axis", axis);
        setVectorArray(bridge, table, "desiredDirection", desired);
        setVectorArray(bridge, table, "desiredDirectionAngles", new Vector3(yaw, pitch, 0f));
        // Returned without being disposed, so the handle passes to the caller.
        return table;
    }

    static void setVectorArray(LuaBridge bridge, LuaTable table, string key, Vector3 v)
    {
        // Disposing releases only the handle on the C# side; the array lives on in Lua because the
        // outer table refers to it. Indices start at 1, as Lua arrays do.
        using var array = bridge.newTable();
        bridge.setValue(array, 1L, (double)v.X);
        bridge.setValue(array, 2L, (double)v.Y);
        bridge.setValue(array, 3L, (double)v.Z);
        bridge.setValue(table, key, array);
    }

    // ----- derived values -----

    public bool resolvedWantsCannonsFiring =>
        (wantsCannonsFiringButtonIsDown || touchPressureWantsGuns || bindingFiresWhileLocked(SkyrendKeyBindings.singleton.fireGuns))
        && !isCinematic && !isHidden(UiElementId.FireGuns);

    /// <summary>
    /// Shares its on-screen button with the cannons, so one press can ask for both. Touch pressure
    /// fires only the cannons and is left out here.
    /// </summary>
    public bool resolvedWantsActiveWeaponsFiring =>
        (wantsCannonsFiringButtonIsDown || bindingFiresWhileLocked(SkyrendKeyBindings.singleton.fireActiveWeapon))
        && !isCinematic && !isHidden(UiElementId.LaunchActiveWeapon);

    /// <summary>A fire key counts only while the match has the input and the mouse is locked to it.</summary>
    bool bindingFiresWhileLocked(InputBinding binding) =>
        clientSimulation.inputLayerIsActive && clientSimulation.wantsScreenLocking() && binding.isActive;

    /// <summary>
    /// The strongest source wins and nothing is added up. A full press with a maximum value of 0.6
    /// gives 0.6, while a persistent zoom of 1 overrides it.
    /// </summary>
    public float resolvedZoomPercent =>
        isHidden(UiElementId.Zoom) ? 0f
        : MathF.Max(MathF.Max(persistentZoom, SkyrendKeyBindings.singleton.zoomAxis.value), touchPressureZoom * SkyrendClientSettings.current.touchPressureZoomMaxValue);

    /// <summary>
    /// A two-state view of an analog value: setting it writes 0 or 1, while a persistent zoom of
    /// 0.2 still reads as not pressed.
    /// </summary>
    public bool zoomButtonIsDown
    {
        get => persistentZoom > 0.25f;
        set => persistentZoom = value ? 1f : 0f;
    }

    public bool shouldShowVehicleInspectionPanel => showInspectionToggle || SkyrendClientSettings.current.showVehicleInspectionPanel;
}
