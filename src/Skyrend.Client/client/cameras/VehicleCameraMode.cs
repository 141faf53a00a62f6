/*
 * Computes each frame where the camera of a followed vehicle stands, how it is turned and how wide
 * it sees. update reads mouse input, ages the shakes and calls place, which builds a base
 * rotation, applies a mission override, free look and look keys, then derives the field of view,
 * location and final rotation. Many public fields carry eased values from one frame to the next,
 * so the order of steps inside place matters. After death placeDead replaces the result with a
 * view from a stored snapshot. generateCameraState then reads the stored result and pulls the
 * camera in front of scenery without writing that back.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The chase camera of the perspective vehicle: behind and above the aircraft at its camera locator, turned by the
/// control system, free look, look keys and padlock, its field of view widened with speed and cursor angle and
/// narrowed by the cannon auto zoom, shaken by hits and speed, pushed by missile impulses; once the aircraft is dead
/// it holds still, turns to the wreck and then to the killer. Results are in simulation coordinates.
/// </summary>
public sealed partial class VehicleCameraMode : CameraMode
{
    /// <summary>What the camera showed when the aircraft died, with the kill the killed-by HUD reads.</summary>
    public sealed class DeadSnapshot
    {
        public readonly Vector3 cameraLocation;
        public readonly Quaternion cameraRotation;
        /// <summary>
        /// Null leaves the dead view on the wreck, as there is then no killer to turn to.
        /// </summary>
        public readonly KillInfo? killInfo;

        public DeadSnapshot(Vector3 cameraLocation, Quaternion cameraRotation, KillInfo? killInfo)
        {
            this.cameraLocation = cameraLocation;
            this.cameraRotation = cameraRotation;
            this.killInfo = killInfo;
        }
    }

    /// <summary>Makes every rate-limited step of the first update arrive at once.</summary>
    public const float snapInterpolationTime = 1000f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// When this is null, or its vehicle does not exist, place returns early and the results of the
    /// last frame stay.
    /// </summary>
    public readonly VehicleControllerElement? vehicleControllerElement;
    /// <summary>
    /// The free look shown now, relative to the base rotation; it eases towards
    /// desiredManualRotation unless a padlock drives it.
    /// </summary>
    public Quaternion manualRotation = Quaternion.Identity;
    /// <summary>
    /// Where free look stood when the padlock blend began; null when no blend from a fixed start is
    /// running.
    /// </summary>
    public Quaternion? manualRotationSnapshot;
    public Quaternion axisRotation = Quaternion.Identity;
    public Quaternion desiredManualRotation = Quaternion.Identity;
    public Vector3 raycastSimulationCenterForCameraPositionCheck;
    public Quaternion rotationOverride = Quaternion.Identity;
    public float interpolatedZoomPercent;
    /// <summary>
    /// The location before the pull-in towards scenery, so the dead snapshot is taken from the
    /// unobstructed position too.
    /// </summary>
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public CameraFocus? cameraFocus;
    public float cameraFieldOfView = 40f;
    public readonly Dictionary<string, ActiveCameraShake> activeCameraShakesById = new(StringComparer.Ordinal);
    /// <summary>
    /// The base rotation carried between frames, without the look-ahead, free look or look keys.
    /// </summary>
    public Quaternion interpolatedCameraRotationForDesiredDirection = Quaternion.Identity;
    public readonly UserInputGenerator userInputGenerator;
    public bool isDead;
    public float deadTransitionPercent;
    public float killedByTransitionPercent;
    /// <summary>
    /// Seconds counted after the turn to the wreck is complete; the turn to the killer waits for
    /// it.
    /// </summary>
    public float killedByDelayBuildUp;
    /// <summary>
    /// Seconds the killer has been occluded, summed over frames; a clear view in between does not
    /// lower it.
    /// </summary>
    public float killedByBrokeLineOfSightBuildUp;
    public float interpolatedCursorAngleFieldOfViewMultiplier = 1f;
    public float interpolatedFieldOfViewMultiplierFromSpeed = 1f;
    public float interpolatedKilledByFieldOfView = 30f;
    public readonly PinchDragGestureRecognizer pinchDragGestureRecognizer;
    public readonly TapGestureRecognizer tapGestureRecognizer;
    public readonly InputElement inputElement;
    public readonly List<ExplosionImpulse> explosionImpulses = new();

    /// <summary>The wave of every camera shake, the speed wobble and the mission camera's sway.</summary>
    public static readonly IReadOnlyList<SinWaveComponent> cameraShakeSinWaveComponents =
    [
        new(-3.3f, 0.5f, 4f),
        new(10f, 1.1f, 2f),
        new(3.3f, 1.6f, 1f),
        new(0.5f, 2f, 0.5f),
    ];

    public readonly MissionCameraOverride? cameraOverride;
    /// <summary>
    /// The vehicle this mode follows. The mode keeps no snapshot of it: the rig keeps a mode while it blends it out, and a
    /// snapshot held that long would hold the vehicle's shown states with it.
    /// </summary>
    public readonly int perspectiveVehicleId;
    public readonly List<InputPointer> redirectedInputPointers = new();
    public bool firstUpdate = true;
    public readonly RawPointersGestureRecognizer rawPointersGestureRecognizer;
    public float canopyOpenMultiplier = 1f;
    public Vector3 interpolatedInputOffset;
    public float interpolatedBrakesPercent;
    public Vector3 interpolatedInputAxis;
    public Quaternion appliedCameraRotationBeforeManualRotation = Quaternion.Identity;
    public CombinedVehicleState? previousTargetCombinedVehicleState;
    public DeadSnapshot? activeDeadSnapshot;
    public float speedWobbleTime;

    /// <summary>
    /// Registers three recognizers on the shared input element, so from here on this mode receives
    /// taps and pointers. Each mode that is built must also be deactivated to undo this.
    /// </summary>
    public VehicleCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleFrameData perspectiveVehicleFrameData,
        VehicleControllerElement? vehicleControllerElement, MissionCameraOverride? cameraOverride)
    {
        this.clientSimulation = clientSimulation;
        this.vehicleControllerElement = vehicleControllerElement;
        this.cameraOverride = cameraOverride;
        perspectiveVehicleId = perspectiveVehicleFrameData.vehicleId;
        userInputGenerator = clientSimulation.userInputGenerator;
        inputElement = clientSimulation.inputElement;
        pinchDragGestureRecognizer = new PinchDragGestureRecognizer(static _ => { }, static _ => { });
        tapGestureRecognizer = new TapGestureRecognizer(onTap);
        rawPointersGestureRecognizer = new RawPointersGestureRecognizer(onProcessPointers);
        inputElement.addGestureRecognizer(pinchDragGestureRecognizer);
        inputElement.addGestureRecognizer(tapGestureRecognizer);
        inputElement.addGestureRecognizer(rawPointersGestureRecognizer);
    }

    public override bool shouldUseOcclusionCulling => !isDead;

    /// <summary>
    /// Must remove the same instances the constructor added; otherwise the input element would keep
    /// calling into a mode that has ended.
    /// </summary>
    public override void onDeactivate()
    {
        inputElement.removeGestureRecognizer(pinchDragGestureRecognizer);
        inputElement.removeGestureRecognizer(tapGestureRecognizer);
        inputElement.removeGestureRecognizer(rawPointersGestureRecognizer);
    }

    public override float getTransitionRate() => cameraOverride == null ? 1f : CameraTransitions.rateForTime(cameraOverride.transitionTime);

    /// <summary>Starts a shake under the id; a shake already running under it keeps its wave phase.</summary>
    public void setCameraShake(string cameraShakeId, CameraShake cameraShake)
    {
        // Carrying the wave time over avoids a jump in the middle of a shake, while magnitude and
        // duration start afresh.
        float time = activeCameraShakesById.TryGetValue(cameraShakeId, out var running) ? running.time : 0f;
        activeCameraShakesById[cameraShakeId] = new ActiveCameraShake(cameraShake, cameraShake.duration, time);
    }

    public void addExplosionImpulse(ExplosionImpulse? explosionImpulse)
    {
        if (explosionImpulse != null) explosionImpulses.Add(explosionImpulse);
    }

    static float wave(float time, float frequency, float magnitude, float offset) =>
        SinWaveComponent.calculateSinWave(time, frequency, cameraShakeSinWaveComponents, magnitude, offset, true);

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        // Runs before place, so that this frame's mouse movement already shows in this frame's
        // camera.
        updateKeyboardAndMouseCursor();
        bool first = firstUpdate;
        firstUpdate = false;

        Vector3 shakeOffset = Vector3.Zero;
        foreach (var (id, shake) in activeCameraShakesById)
        {
            shake.remainingDuration -= deltaTime;
            shake.time += deltaTime * shake.cameraShake.frequency;
            // Comes before the division by duration below, so a shake of zero duration is dropped
            // first. The negated test also drops a NaN. Removing an entry does not invalidate the
            // running enumeration on current .NET; adding one would.
            if (!(shake.remainingDuration > 0f))
            {
                activeCameraShakesById.Remove(id);
                continue;
            }

            // Fades linearly: magnitude 2 with 1 of 4 seconds left gives 0.5.
            float magnitude = shake.cameraShake.magnitude * shake.remainingDuration / shake.cameraShake.duration;
            shakeOffset += new Vector3(wave(shake.time, 0.3f, magnitude, 1003.3f), wave(shake.time, 0.3f, magnitude, 209.1f),
                wave(shake.time, 0.3f, magnitude, 501.4f));
        }

        // place takes several clocks. The third argument is the large snap time on the first
        // update and the raw delta afterwards; steps that use the plain raw delta do not snap
        // unless they check the first flag themselves.
        place(deltaTime, rawDeltaTimeSeconds, first ? snapInterpolationTime : rawDeltaTimeSeconds, unscaledDeltaTime, first, shakeOffset);
    }

    /// <summary>The distance factor of the camera offset: turrets and ships are seen from farther away, a primary-objective ship farthest.</summary>
    public static float distanceFactor(TargetType targetType, bool isPrimaryObjective)
    {
        // The primary-objective flag counts for ships alone: a turret stays at 2 either way.
        if (targetType == TargetType.Turret) return 2f;
        if (targetType == TargetType.Ship) return isPrimaryObjective ? 12f : 5f;
        return 1f;
    }

    /// <summary>The field-of-view multiplier that speed (and a booster or special afterburner) asks for.</summary>
    public static float speedFieldOfViewMultiplierTarget(float speed, bool isBoosting)
    {
        float a = isBoosting ? SkyrendClientGlobals.current.activeAbilityFieldOfViewMultiplier : 1f;
        // Runs from 0.7 at rest to 1.33 times the boost factor at speed 500 and above. Unboosted
        // at 250 it gives about 1.07. The inner Max keeps a negative speed out of the fractional
        // power, which would return NaN.
        return (1.33f * a - 0.7f) * MathF.Pow(MathF.Max(speed / 500f, 0f), 0.75f).clampZeroOne() + 0.7f;
    }

    /// <summary>The field of view before the zoom and the speed multiplier.</summary>
    public static float baseFieldOfViewFor(float speed, float deadTransitionPercent, float cursorAngleMultiplier)
    {
        var clientSettings = SkyrendClientSettings.current;
        var globals = SkyrendClientGlobals.current;
        // Position of the speed between the two configured limits, from 0 to 1; the guarded
        // divisor covers limits that are equal.
        float s = (MathF.Max(speed - globals.fieldOfViewMinSpeed, 0f) / (globals.fieldOfViewMaxSpeed - globals.fieldOfViewMinSpeed).safeDivisor())
            .clampZeroOne();
        // Death widens the view by up to half. The cursor part scales from 1 to its setting: a
        // setting of 1.2 at half cursor angle gives 1.1.
        return (1f + 0.5f * deadTransitionPercent.clampZeroOne())
               * (1f + (clientSettings.cursorAngleFieldOfViewMultiplier_multiplier - 1f) * cursorAngleMultiplier.clampZeroOne())
               * clientSettings.baseFieldOfView
               * (globals.minSpeedFieldOfViewMultiplier + s * (globals.maxSpeedFieldOfViewMultiplier - globals.minSpeedFieldOfViewMultiplier));
    }

    /// <summary>Turns a unit direction towards another by a fraction of the angle between them.</summary>
    static Vector3 slerpDirection(Vector3 from, Vector3 to, float t) =>
        Rotations.Rotate(Rotations.Slerp(Quaternion.Identity, Rotations.FromToRotation(from, to), t), from);

    /// <summary>
    /// Directions no longer than about 0.00001 give identity, since normalizing a zero vector would
    /// yield NaN.
    /// </summary>
    static Quaternion lookRotationOrIdentity(Vector3 direction, Vector3 up) =>
        direction.LengthSquared() > 1e-10f ? Rotations.LookRotation(Vector3.Normalize(direction), up) : Quaternion.Identity;

    void place(float dt, float raw, float interp, float unscaled, bool first, Vector3 shakeOffset)
    {
        var clientSettings = SkyrendClientSettings.current;
        var vehicle = vehicleControllerElement?.resolveCombinedVehicleStateToShow();
        // Leaves without touching the stored location, rotation and field of view, so the last
        // picture holds.
        if (vehicle is not { exists: true }) return;
        var state = vehicle.state;
        Vector3 center = vehicle.resolveCenter();
        Quaternion rotation = vehicle.resolveRotation();
        float speed = state.speed;
        Vector3 forward = rotation.forward();
        Vector3 up = rotation.up();

        shakeOffset += speedWobble(vehicle, speed, dt);

        bool boosting = vehicle.isUsingRocketBooster() || vehicle.isSpecialAfterburnerActive();
        interpolatedFieldOfViewMultiplierFromSpeed = UtilExtensions.lerp(interpolatedFieldOfViewMultiplierFromSpeed,
            speedFieldOfViewMultiplierTarget(speed, boosting), first ? 1f : 3f * interp);

        // Without a cursor the nose direction stands in, which makes the cursor angle zero and
        // adds no widening.
        Vector3 desiredDirection = userInputGenerator.cursorDirection ?? forward;
        // Set before the base rotation is turned, because the axis cursor branch stops following
        // the aircraft once it is dead.
        isDead = vehicle.reliableState.isDead;
        string? controlSystem = clientSettings.controlSystem;

        Quaternion r = turnBaseRotation(state, rotation, desiredDirection, controlSystem, raw, interp);

        // May replace r, so it has to come before the up vector, free look and offsets are derived
        // from it.
        Vector3? overrideLookTarget = applyCameraOverride(center, ref r);

        float f = distanceFactor(vehicle.vehicleConfig.targetType, vehicle.staticState.isPrimaryObjective);
        // With manual control the view rolls with the aircraft; otherwise it takes its up from the
        // base rotation.
        Vector3 lookUp = controlSystem == "Manual" ? up : r.up();

        turnManualRotation(vehicle, r, lookUp, interp);

        updateFieldOfView(vehicle, speed, forward, desiredDirection, first, raw, interp);

        // Uses the transition reached in the previous frame, as placeDead advances it further
        // down.
        float deadFactor = 1f + 3f * deadTransitionPercent.clampZeroOne();
        canopyOpenMultiplier = 1f + 0.3f * state.canopyOpenPercent.clampZeroOne();
        float addition = cameraOverride?.vehicleCameraDistanceAddition ?? 0f;

        axisRotation = Rotations.Slerp(axisRotation, lookKeysRotation(), 10f * raw);
        appliedCameraRotationBeforeManualRotation = r;
        // Read from left to right: free look turns inside the base rotation, and the look keys
        // inside free look.
        Quaternion g = r * manualRotation * axisRotation;

        float k = UtilExtensions.interpolateMidpoint(-1f, 0f, 1f, 3f, 1f, 1f, interpolatedZoomPercent);
        float zc = interpolatedZoomPercent.clampZeroOne();

        interpolatedBrakesPercent = UtilExtensions.lerp(interpolatedBrakesPercent, state.brakesPercent, 3f * dt);
        // Positive Z is forwards along the view, so brakes bring the camera up to 5 closer and the
        // afterburner drops it up to 8 back; both at full give -3.
        interpolatedInputOffset = UtilExtensions.lerp(interpolatedInputOffset, new Vector3(0f, 0f, 5f * interpolatedBrakesPercent - 8f * state.afterburnerPercent),
            3f * interp);

        Vector3 impulseOffset = missileImpulseOffset();

        Vector3 locator = vehicle.locators.cameraLocatorRelativePosition;
        // Zoom shifts the camera sideways by up to 0.6 and lowers it to 60 percent of its height.
        // The depth scales with 50 over the base field of view, so a base of 25 doubles the
        // distance and roughly keeps the aircraft's size on screen.
        var localOffset = new Vector3(
            0.6f * zc + f * locator.X * k,
            k * f * locator.Y * (1f - 0.4f * zc),
            k * (addition + f * locator.Z * deadFactor * (50f / clientSettings.baseFieldOfView.safeDivisor())
                * clientSettings.vehicleCameraDistanceMultiplier * canopyOpenMultiplier) + interpolatedInputOffset.Z);

        Vector3 location = center + shakeOffset + impulseOffset + Rotations.Rotate(g, localOffset);
        // The shake is in both the location and this target, so it shifts the view without turning
        // it. The missile impulse is in the location alone and therefore also tilts the view
        // slightly.
        Vector3 lookTarget = overrideLookTarget ?? center + shakeOffset + Rotations.Rotate(g, new Vector3(0f, f * locator.Y, 1000f));
        Vector3 toTarget = lookTarget - location;
        Quaternion newRotation = Rotations.LookRotation(toTarget.Length() > 1e-5f ? Vector3.Normalize(toTarget) : Vector3.Zero, lookUp);

        // Has to run before the two assignments below: on the first dead frame it snapshots
        // cameraSimulationLocation and cameraRotation, which must still hold the last living
        // frame.
        if (isDead) placeDead(vehicle, center, unscaled, ref location, ref newRotation);

        cameraRotation = newRotation;
        cameraSimulationLocation = location;
        raycastSimulationCenterForCameraPositionCheck = center;
    }

    /// <summary>The shake the camera takes above the corner speed band, stronger towards the afterburner's top speed.</summary>
    Vector3 speedWobble(CombinedVehicleState vehicle, float speed, float dt)
    {
        float wingSweep = vehicle.getWingSweepPercent();
        var stats = vehicle.combinedVehicleOnlyStats;
        float cornerTop = stats.simpleCornerSpeed(wingSweep) + stats.cornerSpeedRange(wingSweep) / 2f;
        // With a corner band ending at 450 and an afterburner maximum of 650, a speed of 550 gives
        // 0.5; at 450 or less there is no wobble.
        float wobble = ((speed - cornerTop) / (stats.afterburner_maxSpeed(wingSweep) - cornerTop).safeDivisor()).clampZeroOne();
        if (!(wobble > 0f)) return Vector3.Zero;
        float previousWobbleTime = speedWobbleTime;
        // Accumulates phase at a rate that depends on the wobble, so a change of speed alters the
        // pace without making the wave jump. At wobble 0.5 it advances 1.5 times dt.
        speedWobbleTime += (2f * wobble + 0.5f) * dt;
        return new Vector3(wave(Time.time, 1f, wobble, 1003.3f), wave(previousWobbleTime, 1f, wobble, 209.1f), wave(previousWobbleTime, 1f, wobble, 501.4f));
    }

    /// <summary>
    /// The base rotation the control system gives (before free look), turned a frame's step towards the vehicle or the
    /// cursor; kept for the next frame.
    /// </summary>
    Quaternion turnBaseRotation(VehicleState state, Quaternion rotation, Vector3 desiredDirection, string? controlSystem, float raw, float interp)
    {
        var clientSettings = SkyrendClientSettings.current;
        Vector3 forward = rotation.forward();
        Vector3 up = rotation.up();
        Quaternion q = interpolatedCameraRotationForDesiredDirection;
        Quaternion r;
        switch (controlSystem)
        {
            case "AxisCursor":
            {
                Vector3 appliedAxis = state.axis;
                if (!isDead)
                {
                    float u0 = clientSettings.axisCursorCameraUpInterpolationSpeed;
                    float u1 = clientSettings.axisCursorCameraUpInterpolationSpeedAtFullInput;
                    // The square root makes small inputs count early: an input length of 0.25
                    // already gives 0.5 between the two up speeds.
                    float axisAmount = MathF.Sqrt(new Vector2(appliedAxis.X, appliedAxis.Y).Length()).clampZeroOne();
                    // The up vector eases towards the world's up on the raw delta, while the
                    // forward vector uses interp and so snaps on the first update.
                    Vector3 newUp = slerpDirection(q.up(), Vectors.up, (u0 + (u1 - u0) * axisAmount) * raw);
                    Vector3 newForward = slerpDirection(q.forward(), forward, clientSettings.vehicleCameraRotationInterpolationRate * interp);
                    q = Rotations.LookRotation(newForward, newUp);
                }

                interpolatedInputAxis = UtilExtensions.lerp(interpolatedInputAxis, appliedAxis.clampMagnitude(1f),
                    clientSettings.axisCursor_lookAhead_inteprolationSpeed * interp);
                float maxAngle = clientSettings.axisCursor_lookAhead_maxAngle;
                // Look-ahead turns the view with the eased input: with a maximum of 10 degrees, a
                // Z input of 0.5 yaws by -5. It goes into r and not into q.
                r = q * Rotations.Euler(interpolatedInputAxis.Y * maxAngle, -interpolatedInputAxis.Z * maxAngle, 0f);
                break;
            }
            case "Cursor":
            {
                // Either the aircraft's own up, which rolls the camera with it, or a level up for
                // the same forward direction.
                Vector3 targetUp = clientSettings.cursorRollCameraUp ? up : Rotations.LookRotation(forward).up();
                float upRate = UtilExtensions.interpolateMidpointThreshold(0f, 0.5f, 1f, 0.25f, 1.5f, 15f,
                    clientSettings.cursorCameraUpInterpolationSpeed, 1000f);
                float forwardRate = UtilExtensions.interpolateMidpointThreshold(0f, 0.5f, 1f, 0.5f, 2.5f, 15f,
                    clientSettings.cursorCameraForwardInterpolationSpeed, 1000f);
                // As with the axis cursor, the direction uses interp and the up vector the raw
                // delta, so roll is not snapped on the first update.
                q = Rotations.LookRotation(slerpDirection(q.forward(), desiredDirection.normalizedOrForward(), forwardRate * interp),
                    slerpDirection(q.up(), targetUp, upRate * raw));
                r = q;
                break;
            }
            // Covers manual control and any unknown or null setting: the view follows the
            // aircraft's whole rotation, roll included.
            default:
                q = Rotations.Slerp(q, rotation, clientSettings.vehicleCameraRotationInterpolationRate * interp);
                r = q;
                break;
        }

        // Stores q rather than r, because a stored look-ahead would be applied again on top of
        // itself in the next frame.
        interpolatedCameraRotationForDesiredDirection = q;
        return r;
    }

    /// <summary>A mission override turns the base rotation to its look-at point and resets free look; the point it looks at.</summary>
    Vector3? applyCameraOverride(Vector3 center, ref Quaternion r)
    {
        var shared = clientSimulation.skyrendSharedSimulation;
        Vector3? overrideLookTarget = null;
        if (cameraOverride != null)
        {
            // An override without a look-at position leaves the base rotation and free look alone
            // and just supplies the focus.
            if (cameraOverride.lookAtPosition != null)
            {
                Vector3 lookAt = shared.resolveScriptedPosition(cameraOverride.lookAtPosition).location;
                rotationOverride = lookRotationOrIdentity(lookAt - center, Vectors.up);
                r = rotationOverride;
                // Both values are reset; clearing just the shown one would let free look ease back
                // to the old wish.
                manualRotation = Quaternion.Identity;
                desiredManualRotation = Quaternion.Identity;
                overrideLookTarget = lookAt;
            }

            cameraFocus = cameraOverride.resolveCameraFocus(shared, overrideLookTarget, center);
        }
        else
        {
            cameraFocus = null;
        }

        return overrideLookTarget;
    }

    /// <summary>Free look: blended towards a padlocked target, else eased to what the player asked and, unless held, back to straight ahead.</summary>
    void turnManualRotation(CombinedVehicleState vehicle, Quaternion r, Vector3 lookUp, float interp)
    {
        var clientSettings = SkyrendClientSettings.current;
        var padlock = clientSimulation.padlockTargetingState;
        var padlockTarget = padlock.targetCombinedVehicleState;
        if (padlockTarget != previousTargetCombinedVehicleState)
        {
            // A change of target drops the old start, so the next blend begins from the view shown
            // at that moment.
            manualRotationSnapshot = null;
            previousTargetCombinedVehicleState = padlockTarget;
        }

        Vector3? padlockPosition = padlock.getActiveTargetPosition();
        if (padlockPosition is { } targetPosition)
        {
            Quaternion look = lookRotationOrIdentity(targetPosition - vehicle.resolveLocation(), lookUp);
            Quaternion start;
            // A target position can be active without a target vehicle; the start is then taken
            // anew from the current free look on each frame.
            if (padlockTarget != null && manualRotationSnapshot is { } snapshot)
            {
                start = snapshot;
            }
            else
            {
                start = manualRotation;
                manualRotationSnapshot = manualRotation;
            }

            // Inverse(r) turns the world look into free look relative to the base, so that r times
            // the result points at the target when the blend is complete.
            manualRotation = Rotations.Lerp(start, Rotations.Inverse(r) * look, MathExtensions.quadraticEaseInOut(padlock.targetLockTransitionPercent));
            // Keeps the wish in step, so that releasing the padlock carries on from the present
            // view instead of swinging to an older one.
            desiredManualRotation = manualRotation;
        }
        else
        {
            previousTargetCombinedVehicleState = null;
            manualRotationSnapshot = null;
            manualRotation = Rotations.Slerp(manualRotation, desiredManualRotation, 10f * interp);
        }

        // A hidden cursor forces the return to straight ahead even when the setting is off or the
        // camera is being turned.
        if ((!userInputGenerator.rotateCameraMode && !userInputGenerator.splitScreenTouchFreeLookActive && padlockPosition == null
             && clientSettings.autoResetCamera) || clientSimulation.isUiElementHidden(UiElementId.Cursor))
        {
            desiredManualRotation = Rotations.Slerp(desiredManualRotation, Quaternion.Identity, 10f * interp);
        }
    }

    /// <summary>The zoom and the field of view: wider with speed and a cursor far off the nose, narrower zoomed in; a mission may animate it.</summary>
    void updateFieldOfView(CombinedVehicleState vehicle, float speed, Vector3 forward, Vector3 desiredDirection, bool first, float raw, float interp)
    {
        var clientSettings = SkyrendClientSettings.current;
        var shared = clientSimulation.skyrendSharedSimulation;
        // The power keeps small angles weak: 10 degrees of a 40 degree maximum give 0.125. Values
        // above 1 can arise here and are clamped where the base field of view is computed.
        float cursorAngle = MathF.Pow(Vectors.Angle(forward, desiredDirection) / clientSettings.cursorAngleFieldOfViewMultiplier_maxAngle.safeDivisor(), 1.5f);
        // Widens at rate 2 but narrows at 0.1, twenty times slower, so brief cursor swings do not
        // make the view pump.
        interpolatedCursorAngleFieldOfViewMultiplier = first
            ? cursorAngle
            : UtilExtensions.lerp(interpolatedCursorAngleFieldOfViewMultiplier, cursorAngle, cursorAngle > interpolatedCursorAngleFieldOfViewMultiplier ? 2f * interp : 0.1f * interp);

        // The zoom target fades to zero as the dead transition advances.
        float zoomTarget = UtilExtensions.lerp(cannonAutoZoomTarget(vehicle), 0f, deadTransitionPercent);
        interpolatedZoomPercent = first ? zoomTarget : UtilExtensions.lerp(interpolatedZoomPercent, zoomTarget, 3f * raw);

        float baseFieldOfView = baseFieldOfViewFor(speed, deadTransitionPercent, interpolatedCursorAngleFieldOfViewMultiplier);
        // The speed multiplier comes after the zoom blend, so it affects the zoomed view as well.
        cameraFieldOfView = UtilExtensions.lerp(baseFieldOfView, clientSettings.fullyZoomedFieldOfView, interpolatedZoomPercent)
                            * interpolatedFieldOfViewMultiplierFromSpeed;
        // Replaces the whole result, zoom and speed included; the dead view may still blend it
        // afterwards.
        if (cameraOverride?.fieldOfViewAnimation is { } fieldOfViewAnimation) cameraFieldOfView = shared.resolveNumberAnimation(fieldOfViewAnimation);
    }

    /// <summary>The dead view: still at the snapshot, turning to the wreck, then (after the delay) to the killer.</summary>
    void placeDead(CombinedVehicleState vehicle, Vector3 center, float unscaled, ref Vector3 location, ref Quaternion rotation)
    {
        var globals = SkyrendGlobals.current;
        var clientGlobals = SkyrendClientGlobals.current;
        deadTransitionPercent = (deadTransitionPercent + clientGlobals.deadCameraTransitionRate * unscaled).clampZeroOne();
        // Taken once and then kept, which is what holds the camera still on later dead frames.
        activeDeadSnapshot ??= new DeadSnapshot(cameraSimulationLocation, cameraRotation, vehicle.reliableState.killInfo);
        location = activeDeadSnapshot.cameraLocation;

        Quaternion wreckLook = lookRotationOrIdentity(center - location, Vectors.up);
        float d = Vector3.Distance(location, center) / 1000f;
        // The target narrows with distance in kilometres: 30 at the wreck, 20 at 500 m and 10 from
        // 1000 m on.
        cameraFieldOfView = UtilExtensions.lerp(cameraFieldOfView, 30f - 20f * d.clampZeroOne(), deadTransitionPercent);
        if (deadTransitionPercent >= 1f) killedByDelayBuildUp += unscaled;
        if (killedByDelayBuildUp >= globals.killedByCameraDelay)
        {
            killedByTransitionPercent = (killedByTransitionPercent + clientGlobals.killedByTransitionRate * unscaled).clampZeroOne();
        }
        else
        {
            // Follows the current field of view until the killer phase starts, so that the later
            // blend begins without a jump.
            interpolatedKilledByFieldOfView = cameraFieldOfView;
        }

        rotation = Rotations.Slerp(rotation, wreckLook, MathExtensions.quadraticEaseInOut(deadTransitionPercent));

        // No attacker vehicle, no known element or no existing state: the view stays on the wreck,
        // and a later frame can still find the killer.
        if (activeDeadSnapshot.killInfo?.attackerInfo?.vehicleId is not { } killerId
            || !clientSimulation.vehicleControllerElementsById.TryGetValue(killerId, out var killerElement)
            || killerElement.combinedVehicleState is not { exists: true } killer)
        {
            return;
        }

        Vector3 killerCenter = killer.resolveCenter();
        if (killerElement.frameData.isOccluded) killedByBrokeLineOfSightBuildUp += unscaled;
        // After more than half a second of occlusion, and with the turn nearly done, the camera
        // jumps to 30 m from the killer on the side facing the wreck. The occlusion sum does not
        // fall, so later frames take this branch again while the killer can be resolved.
        if (killedByBrokeLineOfSightBuildUp > 0.5f && killedByTransitionPercent >= 0.9f)
        {
            location = killerCenter + 30f * (center - killerCenter).normalizedOrForward();
        }

        // Narrows from 25 close up to 1 at 3500 m and beyond; at 30 m the target is about 24.3.
        interpolatedKilledByFieldOfView = UtilExtensions.lerp(interpolatedKilledByFieldOfView,
            25f - 24f * MathF.Pow(Vector3.Distance(location, killerCenter) / 3500f, 0.75f).clampZeroOne(), 3f * unscaled);
        // Blends on top of the wreck view, so at zero percent this and the next line change
        // nothing.
        rotation = Rotations.Slerp(rotation, lookRotationOrIdentity(killerCenter - location, Vectors.up), killedByTransitionPercent);
        cameraFieldOfView = UtilExtensions.lerp(cameraFieldOfView, interpolatedKilledByFieldOfView, killedByTransitionPercent);
    }

    /// <summary>How far the cannon auto zoom wants in: only while the guns fire at a good auto-aim target in range.</summary>
    float cannonAutoZoomTarget(CombinedVehicleState vehicle)
    {
        if (!SkyrendClientSettings.current.enableCannonAutoZoom) return 0f;
        // Infinite ammunition counts while the cannon is not overheating; any counted rounds are
        // enough without that check.
        bool canFire = (vehicle.hasInfiniteCannonAmmo && !vehicle.state.isCannonOverheating) || vehicle.totalCannonAmmo > 0;
        if (!canFire || vehicle.vehicleInfo.cannonEquippedModuleInfos.Count == 0 || vehicle.state.controls is not { wantsCannonsFiring: true }) return 0f;
        if (userInputGenerator.bestCannonAutoAimTarget is not { score: < 90f } target || !(target.distance < vehicle.getCannonLeadReticleRange())) return 0f;
        // From 0.5 at point-blank to 0.9 at 1500 m and beyond; 750 m gives 0.7.
        return 0.5f + 0.4f * (target.distance / 1500f).clampZeroOne();
    }

    /// <summary>The look keys' rotation: a held look direction, then the look axes.</summary>
    static Quaternion lookKeysRotation()
    {
        // Disabled bindings give identity, so axisRotation eases back instead of staying turned.
        if (InputGlobals.disableInputBindings) return Quaternion.Identity;
        Quaternion held = Quaternion.Identity;
        // One direction wins when several keys are held: left, right, back, then down. Back stops
        // at 179.9 because an exact half turn has no definite side to ease round.
        if (SkyrendKeyBindings.singleton.lookLeft.isActive) held = Rotations.Euler(0f, -90f, 0f);
        else if (SkyrendKeyBindings.singleton.lookRight.isActive) held = Rotations.Euler(0f, 90f, 0f);
        else if (SkyrendKeyBindings.singleton.lookBack.isActive) held = Rotations.Euler(0f, 179.9f, 0f);
        else if (SkyrendKeyBindings.singleton.lookDown.isActive) held = Rotations.Euler(90f, 0f, 0f);
        // The axes turn inside the held direction, so looking around also works while looking
        // back.
        return held * Rotations.Euler(SkyrendKeyBindings.singleton.lookAxisPitch.value * 89.9f, SkyrendKeyBindings.singleton.lookAxisYaw.value * 179.9f, 0f);
    }

    /// <summary>Minus the largest offset of the missile impulses of the last 2 s: each pushes in quickly and eases back.</summary>
    Vector3 missileImpulseOffset()
    {
        float now = clientSimulation.simulationTime;
        // Walks backwards, since RemoveAt shifts just the entries already visited. Expired
        // impulses go before the setting is checked, so the list does not grow while the option is
        // off.
        for (int i = explosionImpulses.Count - 1; i >= 0; i--)
        {
            if (now - explosionImpulses[i].simulationTime > 2f) explosionImpulses.RemoveAt(i);
        }

        if (!SkyrendClientSettings.current.offsetCameraForMissileImpulses || explosionImpulses.Count == 0) return Vector3.Zero;
        // The strongest offset is used alone, not the sum, so several hits at once do not throw
        // the camera further than one.
        Vector3 largest = Vector3.Zero;
        foreach (var impulse in explosionImpulses)
        {
            Vector3 offset = impulseOffsetAt(impulse, now);
            if (offset.LengthSquared() > largest.LengthSquared()) largest = offset;
        }

        return -largest;
    }

    /// <summary>One impulse's push at a time: up to its clamped velocity in the first tenth, then back to zero.</summary>
    public static Vector3 impulseOffsetAt(ExplosionImpulse impulse, float simulationTime)
    {
        Vector3 v = impulse.velocityImpulse.clampMagnitude(SkyrendClientSettings.current.cameraMissileImpulseMax);
        // Scales the 2 second life to 0 to 1: 0.1 s after the impulse t is 0.05, and the push has
        // reached half of v.
        float t = (simulationTime - impulse.simulationTime) / 2f;
        return t < 0.1f ? UtilExtensions.lerp(Vector3.Zero, v, t / 0.1f) : UtilExtensions.lerp(v, Vector3.Zero, t / 0.9f);
    }

    /// <summary>
    /// Passes this mode's own state object to be written into, so a result from an earlier frame is
    /// overwritten.
    /// </summary>
    public override CameraState? generateCameraState() =>
        pulledInCameraState(raycastSimulationCenterForCameraPositionCheck, cameraSimulationLocation, cameraRotation, cameraFieldOfView, cameraFocus,
            clientSimulation.clientCollisionLayerMask, ownCameraState);

    /// <summary>
    /// The camera state with the camera pulled in towards scenery between the focus and the camera; hits within 10 m
    /// of the focus leave it where it is. Written into <paramref name="into"/> (a mode's own state), or a new one.
    /// </summary>
    public static CameraState pulledInCameraState(Vector3 rayStart, Vector3 cameraLocation, Quaternion rotation, float fieldOfView, CameraFocus? focus,
        int layerMask, CameraState? into = null)
    {
        Vector3 ray = cameraLocation - rayStart;
        float rayLength = ray.Length();
        // The length check guards the division by rayLength; without a hit the camera keeps its
        // location.
        if (rayLength > 1e-5f
            && SkyrendSharedRealtimeSimulation.checkEngineSceneryDistance(rayLength, rayStart, ray / rayLength, layerMask) is { } hitDistance)
        {
            Vector3 hitPoint = rayStart + ray / rayLength * hitDistance;
            // The allowed step is the hit distance less 10 m, and at least zero: a hit at 30 m
            // allows 20 m of movement towards the hit point, one at 8 m none.
            cameraLocation = cameraLocation.moveTowards(hitPoint, MathF.Min(rayLength, hitDistance - MathF.Min(hitDistance, 10f)));
        }

        return ClientCameraStates.writeInto(into ?? new CameraState(), cameraLocation, rotation, fieldOfView, focus);
    }
}
