/*
 * Places the aiming marks in world space from the aircraft's frame data and drives the cannon
 * gauge and hit markers from the crosshair's screen position. update is the main entry: it stores
 * the scene centre and field of view, then handles the cursor, the flight-path marker, the
 * boresight and last the cannon crosshair, each with its own conditions for hiding. The crosshair
 * must be placed before it is projected to the screen, because the gauge and hit markers use that
 * projection. The ghost arrows are driven separately through updateGhostDirectionArrow, which
 * reuses the scene centre and field of view of the last update and draws nothing before the first.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The aiming marks of the perspective aircraft in the world-space HUD canvases: cursor with its notches, boresight,
/// flight-path marker, horizon line, spotting reticle, cannon crosshair with its gauges and hit markers, and the ghost
/// arrows the tutorial guidance draws along a turn. Every reticle is placed a fixed distance ahead of the aircraft and
/// sized as a cone of a share of the vertical field of view, so it keeps its share of the screen height.
/// </summary>
public class HudReticlesElement : Element
{
    const int notchCount = 3;
    const int ghostArrowCount = 10;

    /// <summary>The widest turn the axis guide and its notches show, in degrees.</summary>
    const float maxNotchAngle = 10f;

    public const string cameraCenterReticlePath = "ui/hud/ui-hud-desired-direction.png";
    public const string forwardReticlePath = "ui/hud/ui-hud-forward-reticle.png";
    public const string velocityReticlePath = "ui/hud/ui-hud-flight-path-marker.png";

    /// <summary>
    /// Applied last to the notches and ghost arrows, after they were turned to look along their
    /// path with the outward direction as up.
    /// </summary>
    static readonly Quaternion notchRotationOffset = Rotations.Euler(-90f, -90f, -90f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CanvasElement glowCanvasElement;
    public readonly ImageElement cursorReticle;
    public readonly RectTransform cursorReticleTransform;
    public readonly Image cursorReticleImage;
    public readonly List<ImageElement> cursorNotches = new(notchCount);
    public readonly List<ImageElement> ghostCursorNotches = new(ghostArrowCount);
    public readonly ImageElement horizonReticle;
    public readonly ImageElement forwardReticle;
    public readonly RectTransform forwardReticleTransform;
    public readonly ImageElement velocityReticle;
    public readonly RectTransform velocityReticleTransform;
    public readonly Image velocityReticleImage;
    public readonly ImageElement cameraCenterReticle;
    public readonly RectTransform cameraCenterReticleTransform;
    public readonly Image cameraCenterReticleImage;
    public readonly ImageElement cannonReticle;
    public readonly RectTransform cannonReticleTransform;
    public readonly Image cannonReticleImage;
    public readonly ImageElement beamRiderIndicator;
    public readonly CannonStatusElement cannonStatusElement;
    public readonly ReticleHitMarkerElement reticleHitMarkerElement;

    /// <summary>
    /// Whether cursor input arrived within the last few frames; it enlarges and highlights the
    /// cursor on mobile platforms.
    /// </summary>
    public bool inUseLastFrame;
    /// <summary>
    /// The vehicle the crosshair image was chosen for; a different id in the frame data makes
    /// updateCannonReticle choose again.
    /// </summary>
    public int currentPerspectiveVehicleId;
    /// <summary>
    /// Progress of the cursor's appearance, 0 to 1. It falls back to 0 whenever there is no cursor
    /// direction or the control system is not the cursor one, so the intro then plays from the
    /// start.
    /// </summary>
    public float cursorIntroAnimationPercent;
    /// <summary>
    /// Running phase of the ghost arrows, in trips along the arc. It keeps growing, and
    /// fractionalPart takes the part that matters.
    /// </summary>
    public float wrapAnimation;
    /// <summary>
    /// Guards the overheat start sound; the gauge keeps a flag of its own for the end sound.
    /// </summary>
    public bool wasCannonOverheating;

    /// <summary>The cannon reticle's last canvas point, where the hit markers follow it.</summary>
    public Vector2 cannonReticleCanvasPoint;

    /// <summary>
    /// The scene centre of the last snapshot the reticles were laid out for, where the ghost arrows start; none before the
    /// first. Only the point is kept, not the snapshot: that would hold its vehicle's shown state past the frame.
    /// </summary>
    Vector3? lastSceneCenter;
    /// <summary>
    /// Stored by update for the ghost arrows, whose method receives no frame data; 60 degrees
    /// stands until the first update.
    /// </summary>
    float lastFieldOfView = 60f;

    public HudReticlesElement(Element parent, Element glowContainer, CanvasElement worldSpaceCanvas, CanvasElement worldSpaceCanvasAbove,
        SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData, CanvasElement? glowCanvasElement = null)
        : base(parent, worldSpaceCanvas, "HudReticlesElement")
    {
        this.clientSimulation = clientSimulation;
        // Takes the canvas passed in, else the HUD's own glow canvas, else the world-space canvas.
        // Its scale factor turns screen pixels into canvas units for the hit markers.
        this.glowCanvasElement = glowCanvasElement ?? clientSimulation.hudElement?.glowCanvasElement ?? worldSpaceCanvas;
        // The cursor and the cannon crosshair are mounted in the canvas above, while this element
        // remains their parent.
        cursorReticle = reticleImage("cursorReticle", HudAssetPaths.current.desiredDirectionWhite, true, HudGlobals.cursorColor, this, worldSpaceCanvasAbove);
        cursorReticleTransform = cursorReticle.rect;
        cursorReticleImage = cursorReticle.image;
        cameraCenterReticle = reticleImage("cameraCenterReticle", cameraCenterReticlePath, true, Color.white);
        cameraCenterReticleTransform = cameraCenterReticle.rect;
        cameraCenterReticleImage = cameraCenterReticle.image;
        horizonReticle = reticleImage("horizonReticle", null, false, HudGlobals.defaultColor.withAlpha(HudGlobals.fadedHudAlhpa));
        for (int i = 1; i <= notchCount; i++)
        {
            cursorNotches.Add(reticleImage("cursorNotch-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), HudAssetPaths.current.cursorNotch, false,
                HudGlobals.defaultColor));
        }

        for (int i = 1; i <= ghostArrowCount; i++)
        {
            ghostCursorNotches.Add(reticleImage("ghostCursorNotch-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                HudAssetPaths.current.ghostDirectionArrow, true, HudGlobals.defaultColor));
        }

        forwardReticle = reticleImage("forwardReticle", forwardReticlePath, true, HudGlobals.defaultColor.withAlpha(HudGlobals.fadedHudAlhpa));
        forwardReticleTransform = forwardReticle.rect;
        cannonReticle = reticleImage("cannonReticle", HudAssetPaths.current.cannonCrosshairPrecision, true, Color.white, this, worldSpaceCanvasAbove);
        cannonReticleTransform = cannonReticle.rect;
        cannonReticleImage = cannonReticle.image;
        cannonStatusElement = new CannonStatusElement(this, glowContainer, clientSimulation, perspectiveVehicleData);
        reticleHitMarkerElement = new ReticleHitMarkerElement(this, glowContainer, clientSimulation, perspectiveVehicleData);
        // Parented to and mounted in the cannon crosshair, so it moves with it and needs no
        // placing of its own.
        beamRiderIndicator = reticleImage("beamRiderIndicator", HudAssetPaths.current.beamRiderReticle, true, SkyrendClientGlobals.current.beamRiderReticleColor, cannonReticle,
            cannonReticle, new RectProperties { pivotX = 0.5f, pivotY = 0.5f });
        velocityReticle = reticleImage("velocityReticle", velocityReticlePath, true, Color.white);
        velocityReticleTransform = velocityReticle.rect;
        velocityReticleImage = velocityReticle.image;
        // They stay hidden until updateGhostDirectionArrow has a turn to show.
        foreach (var arrow in ghostCursorNotches) arrow.hide();
    }

    /// <summary>The hit markers beside the cannon reticle (the log-message receiver tells them of collision kills).</summary>
    public ReticleHitMarkerElement hitMarkerElement => reticleHitMarkerElement;

    ImageElement reticleImage(string name, string? path, bool preserveAspect, Color color, Element? parent = null, Element? mountParent = null,
        RectProperties? rect = null) =>
        new(name, parent ?? this, new ImageProperties
        {
            path = path, preserveAspect = preserveAspect, color = color, materialPath = ImageProperties.noZTestMaterialPath, ignoreLayoutChanges = true,
        }, rect ?? RectProperties.centerPivot, mountParent);

    /// <summary>
    /// Passes the call on to the two gauges. The marks of this class need nothing here, since
    /// update reads the settings afresh.
    /// </summary>
    public void applySettings()
    {
        cannonStatusElement.applySettings();
        reticleHitMarkerElement.applySettings();
    }

    /// <summary>
    /// Read from the settings at each use, so a changed scale shows at the next update.
    /// </summary>
    float scale => SkyrendClientSettings.current.hudReticleScaleFactor;

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
        var clientSettings = SkyrendClientSettings.current;
        lastSceneCenter = frameData.sceneCenter;
        float fov = clientSimulation.cameraRig.camera.fieldOfView;
        lastFieldOfView = fov;
        Vector3 forward = Rotations.Rotate(frameData.rotation, Vectors.forward);
        Vector3 velocity = frameData.state.velocity;
        // Normalising a zero vector would give NaN, so a standing aircraft gets the world's
        // forward direction. The marker is invisible then anyway, because its alpha is multiplied
        // by the speed.
        Vector3 velocityDirection = velocity.Length() < 1e-5f ? Vectors.forward : Vector3.Normalize(velocity);
        bool boresightHidden = clientSimulation.isUiElementHidden(UiElementId.BoresightReticle);

        updateCursorReticle(frameData, fov, forward, boresightHidden, unscaledDeltaTimeSeconds);

        bool canopyOpen = frameData.state.canopyOpenPercent > 0.01f;
        if (canopyOpen) velocityReticle.hide();
        else updateVelocityReticle(frameData, fov, velocityDirection, velocity.Length());

        // With lead adjustment on, the boresight also gives way on aircraft that carry a cannon
        // module.
        if (boresightHidden || canopyOpen || (clientSettings.useBulletVelocityAdjustedLeadDirection && hasCannonModule(frameData.vehicleInfo)))
        {
            forwardReticle.hide();
        }
        else
        {
            forwardReticle.unhide();
            // Under manual control or when spectating the mark rolls with the aircraft; otherwise
            // it stays upright relative to the camera. updateCannonReticle makes the same choice.
            bool ownRotation = clientSettings.controlSystem == "Manual" || clientSimulation.isSpectating();
            Vector3 up = ownRotation ? Rotations.Rotate(frameData.rotation, Vectors.up) : clientSimulation.cameraRig.appliedCameraUp;
            place(forwardReticleTransform, frameData.sceneCenter, forward, up, fov * 0.0025f * scale);
            // Replaces the look rotation set by place with the aircraft's own rotation.
            if (ownRotation) forwardReticleTransform.localRotation = frameData.rotation;
        }

        // Skipping updateCannonReticle also leaves the hit markers without an update and the
        // overheat flag as it was.
        if (boresightHidden || canopyOpen)
        {
            cannonReticle.hide();
            cannonStatusElement.hide();
        }
        else
        {
            updateCannonReticle(frameData, fov, forward, deltaTimeSeconds, unscaledDeltaTimeSeconds);
        }
    }

    static bool hasCannonModule(VehicleInfo vehicleInfo)
    {
        foreach (var module in vehicleInfo.equippedModuleInfos)
        {
            if (module.moduleConfig.cannonConfig != null) return true;
        }

        return false;
    }

    /// <summary>Puts a reticle along the direction from the aircraft's centre, sized as a cone of the angle at the reticle distance.</summary>
    static void place(RectTransform rect, Vector3 sceneCenter, Vector3 direction, Vector3 up, float angle, float? distanceOverride = null)
    {
        // The size is derived from the same distance, so an override changes the depth of the mark
        // and not its apparent angle. The direction should have unit length, or the mark lands at
        // a different distance than the one it is sized for.
        float distance = distanceOverride ?? HudGlobals.reticleDistance;
        rect.localPosition = sceneCenter + direction * distance;
        rect.localRotation = Rotations.LookRotation(direction, up);
        float size = MathExtensions.coneDiameterFromHeightAndAngleDegrees(distance, angle);
        rect.sizeDelta = new Vector2(size, size);
    }

    static float coneDiameter(float angle) => MathExtensions.coneDiameterFromHeightAndAngleDegrees(HudGlobals.reticleDistance, angle);

    /// <summary>
    /// Counts 0, 1 or 2 frames since the last input as in use, which bridges short gaps in the
    /// input.
    /// </summary>
    public void updateCursorInUse(UserInputGenerator userInputGenerator) =>
        inUseLastFrame = !clientSimulation.isUiElementHidden(UiElementId.CursorMovement) && userInputGenerator.framesSinceLastCursorInput < 3;

    /// <summary>
    /// Draws the cursor and the trail of notches between it and the nose. The direction comes from
    /// resolveCursorDirection; without one, both are hidden.
    /// </summary>
    void updateCursorReticle(PerspectiveVehicleFrameData frameData, float fov, Vector3 forward, bool isBoresightHidden, float unscaledDeltaTimeSeconds)
    {
        var clientSettings = SkyrendClientSettings.current;
        var generator = clientSimulation.userInputGenerator;
        bool rotateCameraMode = generator.rotateCameraMode;
        float zoom = generator.resolvedZoomPercent;
        updateCursorInUse(generator);
        bool spectating = clientSimulation.isSpectating();
        var rig = clientSimulation.cameraRig;

        // Runs before the early returns below, because these two marks do not depend on a cursor
        // direction.
        updateSpottingAndHorizonReticles(frameData, fov, forward, zoom, rotateCameraMode && !spectating);

        bool usingAxisCursor = clientSettings.controlSystem == "AxisCursor";
        bool cursorControl = clientSettings.controlSystem == "Cursor";
        // The notches then show how far the input is deflected instead of the way to a free
        // cursor.
        bool showAxisFeedback = usingAxisCursor || clientSettings.mobileAxisInput is "VirtualJoystick" or "Gyroscope";
        Vector3? direction3 = resolveCursorDirection(frameData, forward, spectating, showAxisFeedback, generator);

        if (direction3 is not Vector3 cursorDirection)
        {
            cursorIntroAnimationPercent = 0f;
            cursorReticle.hide();
            foreach (var notch in cursorNotches) notch.hide();
            return;
        }

        cursorReticle.visible = cursorControl;
        // The intro takes two thirds of a second (1 / 1.5) in unscaled time.
        cursorIntroAnimationPercent = cursorControl ? MathF.Min(1f, cursorIntroAnimationPercent + unscaledDeltaTimeSeconds * 1.5f) : 0f;
        bool highlighted = inUseLastFrame && UnityIntegration.isMobilePlatform;
        Color baseColor = showAxisFeedback && !cursorControl ? new Color(1f, 1f, 1f, 0.6f)
            : highlighted ? HudGlobals.cursorHighlight
            : HudGlobals.cursorColor;
        // Outside cursor control the intro is 0 and so is this alpha; the notches below set an
        // alpha of their own and use just the colour.
        baseColor = baseColor.withAlpha(baseColor.a * cursorIntroAnimationPercent);

        Vector3 up = rig.appliedCameraUp;
        // The angle of 0 is a placeholder for position and rotation; the size is written a few
        // lines below.
        place(cursorReticleTransform, frameData.sceneCenter, cursorDirection, up, 0f);
        float d = coneDiameter(fov * 0.025f * scale) * (highlighted ? 1.4f : 1f);
        float eased = Math.Clamp(MathExtensions.quadraticEaseInOut(cursorIntroAnimationPercent), 0f, 1f);
        // The cursor appears at twice its final size and shrinks to it: 2d at the start, 1.5d
        // halfway through the easing, d at the end.
        float size = d * (2f - eased);
        cursorReticleTransform.sizeDelta = new Vector2(size, size);
        // Looking around with the camera holds the cursor at half alpha, whatever the intro has
        // reached.
        cursorReticleImage.color = rotateCameraMode ? baseColor.withAlpha(0.5f) : baseColor;

        // One step more than there are notches, so a takes the values 0.25, 0.5 and 0.75 and no
        // notch sits on either end.
        const int stepCount = notchCount + 1;
        float cursorAngle = forward.angleDegreesBetweenDirections(cursorDirection);
        // Degrees kept free next to the cursor, so that the trail does not run into it.
        float buffer = usingAxisCursor ? 0f : 3f;
        Vector3 limitedDirection = showAxisFeedback ? cursorDirection : UtilExtensions.slerpMaxAngle(forward, cursorDirection, cursorAngle - buffer);
        // The trail appears once the cursor is more than 4 degrees from the nose, or more than 1
        // degree with the axis cursor.
        if (cursorAngle <= buffer + 1f || isBoresightHidden)
        {
            foreach (var notch in cursorNotches) notch.hide();
            return;
        }

        float m = coneDiameter(fov * 0.025f);
        for (int i = 0; i < cursorNotches.Count; i++)
        {
            var notch = cursorNotches[i];
            float a = (i + 1) / (float)stepCount;
            // Runs from the cursor end towards the nose, covering less than half the way for a
            // free cursor. With the cursor 20 degrees off, the trail starts at 17 degrees and the
            // notches sit at about 14.9, 12.8 and 10.6 degrees from the nose. The axis cursor
            // spreads them further, to 67.5% of the way.
            Vector3 point = UtilExtensions.slerp(limitedDirection, forward, usingAxisCursor ? a * 0.9f : a * 0.5f);
            notch.unhide();
            // A point slightly nearer the nose; the difference between the two gives the direction
            // along the arc, pointing outwards to the cursor.
            Vector3 behind = UtilExtensions.slerp(point, forward, 0.01f);
            notch.rect.localRotation = Rotations.LookRotation(point - behind, point) * notchRotationOffset;
            Color color;
            if (showAxisFeedback)
            {
                float s = 0.5f + 0.5f * Math.Clamp(a, 0f, 1f);
                notch.rect.sizeDelta = new Vector2(s * 0.7f * m, s * 0.35f * m);
                // Stays 0 up to a deflection of 0.99 and reaches 1 at full deflection, so the
                // caution colour marks the input limit.
                float blend = Math.Clamp((generator.appliedInputAxis.Length() - 0.99f) / 0.01f, 0f, 1f);
                color = Color.Lerp(baseColor, HudGlobals.cautionColor, blend);
                // Alpha grows with the angle up to 10 degrees, the widest the axis guide shows,
                // and is stronger for the notches nearer the nose.
                color = color.withAlpha(MathF.Sqrt(a) * 0.9f * Math.Clamp(MathF.Pow(MathF.Max(cursorAngle, 0f) / 10f, 0.666f), 0f, 1f));
            }
            else
            {
                notch.rect.sizeDelta = new Vector2(0.75f * m, 0.2f * m);
                // Fades in between 3 and 23 degrees and weakens towards the nose. At 13 degrees
                // the first notch gets 0.75 * 0.9 * 0.5, about 0.34.
                color = baseColor.withAlpha((1f - a) * 0.9f * Math.Clamp(MathF.Max(cursorAngle - 3f, 0f) / 20f, 0f, 1f));
            }

            notch.image.color = color;
            notch.rect.localPosition = frameData.sceneCenter + point * HudGlobals.reticleDistance;
        }
    }

    /// <summary>The spotting reticle at the camera's centre while zoomed in to look around, and the horizon line.</summary>
    void updateSpottingAndHorizonReticles(PerspectiveVehicleFrameData frameData, float fov, Vector3 forward, float zoom, bool spotting)
    {
        var clientSettings = SkyrendClientSettings.current;
        var rig = clientSimulation.cameraRig;
        if (spotting && clientSettings.showSpottingReticle && zoom > 0.6f)
        {
            cameraCenterReticle.unhide();
            Vector3 direction = Rotations.Rotate(rig.appliedCameraRotation, Vectors.forward);
            // A fixed 2 degree cone, not a share of the field of view like the other marks, so it
            // looks larger the further the camera zooms in.
            place(cameraCenterReticleTransform, frameData.sceneCenter, direction, Vectors.up, 2f * scale, 5000f);
            // Starts from 0 at the zoom where the mark appears, so it does not pop in: zoom 0.8
            // gives alpha 0.25 and full zoom 0.5.
            cameraCenterReticleImage.color = new Color(0f, 0f, 0f, Math.Clamp((zoom - 0.6f) / 0.4f, 0f, 1f) * 0.5f);
        }
        else
        {
            cameraCenterReticle.hide();
        }

        if (clientSettings.showHorizonLineReticle)
        {
            horizonReticle.unhide();
            // Dropping the height leaves the heading on the horizontal plane. A nose pointing
            // straight up or down has no heading, and the check avoids normalising a vector of
            // almost no length.
            Vector3 level = new(forward.X, 0f, forward.Z);
            level = level.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(level);
            var rect = horizonReticle.rect;
            rect.localPosition = frameData.sceneCenter + level * HudGlobals.reticleDistance;
            rect.localRotation = Rotations.LookRotation(level, Vectors.up);
            float width = coneDiameter(fov * 0.04f * scale);
            rect.sizeDelta = new Vector2(width, width * 0.035f);
        }
        else
        {
            horizonReticle.hide();
        }
    }

    /// <summary>
    /// Picks the direction the cursor stands for, or null when none should be drawn. The order of
    /// the tests matters: hiding settings come first, then spectating, where the watched pilot's
    /// desired direction is used, then the free cursor, and last the axis guide.
    /// </summary>
    Vector3? resolveCursorDirection(PerspectiveVehicleFrameData frameData, Vector3 forward, bool spectating, bool showAxisFeedback, UserInputGenerator generator)
    {
        var clientSettings = SkyrendClientSettings.current;
        if (clientSettings.hideAimCursor || clientSimulation.isUiElementHidden(UiElementId.Cursor)) return null;
        if (spectating) return clientSettings.showControlsWhenSpectating ? frameData.state.controls?.desiredDirection : null;
        // With the feedback arrows hidden, axis controls also fall back to the generator's cursor
        // direction.
        if (!showAxisFeedback || clientSimulation.isUiElementHidden(UiElementId.InputFeedbackArrows))
        {
            return generator.isSnappingCursorForManualControls ? null : generator.cursorDirection;
        }

        if (!clientSettings.axisCursor_showGuide) return null;
        // Limits the length and not the single components, so a full diagonal input keeps its
        // direction and does not exceed full deflection.
        Vector3 axis = Vectors.ClampMagnitude(generator.appliedInputAxis, 1f);
        // Turns the nose direction by the input within the camera's frame: a Y of 0.5 tilts it by
        // 5 degrees, and Z works the same way about the second axis with its sign reversed.
        Quaternion guide = Rotations.LookRotation(forward, clientSimulation.cameraRig.appliedCameraUp)
                           * Rotations.Euler(axis.Y * maxNotchAngle, -axis.Z * maxNotchAngle, 0f);
        return Rotations.Rotate(guide, Vectors.forward);
    }

    void updateVelocityReticle(PerspectiveVehicleFrameData frameData, float fov, Vector3 velocityDirection, float speed)
    {
        if (!SkyrendClientSettings.current.showVelocityDirectionReticle || clientSimulation.isUiElementHidden(UiElementId.FlightPathIndicator))
        {
            velocityReticle.hide();
            return;
        }

        velocityReticle.unhide();
        place(velocityReticleTransform, frameData.sceneCenter, velocityDirection, Vectors.up, fov * 0.025f * scale);
        // Two fades multiplied: angle of attack from 1.3 to 5.3 and speed from 0 to 20. At an
        // angle of 3.3 and a speed of 10 the alpha is 0.5 * 0.5 = 0.25, and in level flight with
        // almost no angle the marker vanishes.
        float alpha = Math.Clamp((frameData.angleOfAttack - 1.3f) * 0.25f, 0f, 1f) * Math.Clamp(speed / 20f, 0f, 1f);
        velocityReticleImage.color = HudGlobals.defaultColor.withAlpha(alpha);
    }

    /// <summary>
    /// Places and colours the crosshair, then passes its screen position to the gauge and the hit
    /// markers, and plays the sound when an overheat starts.
    /// </summary>
    void updateCannonReticle(PerspectiveVehicleFrameData frameData, float fov, Vector3 forward, float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        var globals = SkyrendClientGlobals.current;
        var cannons = frameData.vehicleInfo.cannonEquippedModuleInfos;
        if (cannons.Count == 0)
        {
            cannonReticle.hide();
            cannonStatusElement.hide();
            return;
        }

        cannonReticle.unhide();
        // The image is applied once per change of vehicle, not in each update.
        if (frameData.vehicleId != currentPerspectiveVehicleId)
        {
            new ImageProperties
            {
                path = crosshairPathFor(cannons), preserveAspect = true, materialPath = ImageProperties.noZTestMaterialPath, ignoreLayoutChanges = true,
            }.applyProperties(cannonReticleImage, () => isNotDestroyed);
            currentPerspectiveVehicleId = frameData.vehicleId;
        }

        bool ownUp = SkyrendClientSettings.current.controlSystem == "Manual" || clientSimulation.isSpectating();
        Vector3 up = ownUp ? Rotations.Rotate(frameData.rotation, Vectors.up) : clientSimulation.cameraRig.appliedCameraUp;
        var combined = frameData.combinedVehicleState;
        // With infinite ammo it is heat that stops the cannon, so overheating counts as empty;
        // otherwise the remaining rounds decide.
        bool hasAmmo = combined.hasInfiniteCannonAmmo ? !frameData.state.isCannonOverheating : combined.totalCannonAmmo > 0;
        bool firing = frameData.state.controls is { wantsCannonsFiring: true } && hasAmmo;
        place(cannonReticleTransform, frameData.sceneCenter, forward, up,
            fov * 0.02f * (firing ? globals.cannonReticleShootingSizeMultiplier : 1f) * scale);
        cannonReticleImage.color = firing ? globals.cannonReticleFiringColor : globals.cannonReticleIdleColor;

        var camera = clientSimulation.cameraRig.camera;
        // Reads the position that place has just written; projecting earlier would make the gauge
        // and hit markers trail the crosshair by one update.
        Vector3 screenPoint = camera.WorldToScreenPoint(cannonReticleTransform.position);
        // Turns pixels into canvas units: pixel (960, 540) at a factor of 2 becomes (480, 270). A
        // factor of 0 or less counts as 1, which avoids dividing by zero.
        float scaleFactor = glowCanvasElement.scaleFactor > 0f ? glowCanvasElement.scaleFactor : 1f;
        cannonReticleCanvasPoint = new Vector2(screenPoint.X, screenPoint.Y) / scaleFactor;
        // Pixels the crosshair may lie beyond the screen's edge before the gauge is told it is off
        // screen. The test on Z rules out points behind the camera, which would otherwise project
        // to ordinary screen coordinates.
        const float margin = 300f;
        bool isReticleOnScreen = screenPoint.Z > 0f && screenPoint.X >= -margin && screenPoint.X <= camera.pixelWidth + margin
                                 && screenPoint.Y >= -margin && screenPoint.Y <= camera.pixelHeight + margin;

        cannonStatusElement.update(isReticleOnScreen, deltaTimeSeconds, unscaledDeltaTimeSeconds, clientSimulation, frameData);
        reticleHitMarkerElement.update(isReticleOnScreen, deltaTimeSeconds, cannonReticleCanvasPoint, unscaledDeltaTimeSeconds, clientSimulation, frameData);
        beamRiderIndicator.visible = frameData.inFlightBeamRidingMissiles.Count > 0;

        bool overheating = frameData.state.isCannonOverheating;
        // Plays in the first update of an overheat, with another clip if the overheat also damages
        // the aircraft; the flag is released once the cannon has cooled.
        if (overheating && !wasCannonOverheating)
        {
            wasCannonOverheating = true;
            string clip = combined.cannonOverheatDamagePercent > 0.001f ? SkyrendAudioGlobals.cannonOverheatDamageClipPath : SkyrendAudioGlobals.cannonOverheatClipPath;
            Audio.play2dSound(clip, SkyrendAudioGlobals.cannonOverheatVolume, 1f);
        }
        else if (!overheating)
        {
            wasCannonOverheating = false;
        }
    }

    /// <summary>
    /// Spin-up cannons get the assault crosshair, instant ones the precision one, a mix the combo. A spin-up time of
    /// exactly 0.001 s counts as instant, so every cannon falls in one of the two classes.
    /// </summary>
    public static string crosshairPathFor(List<EquippedModuleInfo> cannons)
    {
        bool anySpinUp = false;
        bool anyInstant = false;
        foreach (var cannon in cannons)
        {
            // Cannons without stats fall in neither class. An empty list, or one where no cannon
            // has stats, therefore ends in the exception below; updateCannonReticle returns before
            // calling this on an empty list.
            if (cannon.cannonStats is not { } stats) continue;
            if (stats.spinUpTime > 0.001f) anySpinUp = true;
            else anyInstant = true;
        }

        if (anySpinUp && anyInstant) return HudAssetPaths.current.cannonCrosshairCombo;
        if (anySpinUp) return HudAssetPaths.current.cannonCrosshairAssault;
        if (anyInstant) return HudAssetPaths.current.cannonCrosshairPrecision;
        throw new InvalidOperationException("Cannon reticle path did not resolve");
    }

    /// <summary>The cursor reticle's place in its canvas as last laid out.</summary>
    public Vector3 getCursorReticleWorldPosition() => cursorReticleTransform.localPosition;

    /// <summary>The cannon reticle's place in its canvas as last laid out.</summary>
    public Vector3 getCannonReticleSceneLocation() => cannonReticleTransform.localPosition;

    /// <summary>Draws the ghost arrows along the arc between two directions from the aircraft's centre, streaming towards the second.</summary>
    public virtual void updateGhostDirectionArrow(Vector3 fromDirection, Vector3 toDirection, float unscaledDeltaTimeSeconds)
    {
        // The 2 degrees are the two ends of 1 degree that are cut off below. Turns with less than
        // 0.4 degrees left over are too short to draw.
        float angleWithoutBuffer = fromDirection.angleDegreesBetweenDirections(toDirection) - 2f;
        if (angleWithoutBuffer < 0.4f)
        {
            hideGhostDirectionArrows();
            return;
        }

        // Pulls the start 1 degree towards the target, and the next line pulls the end 1 degree
        // back, so the arrows keep clear of the marks at both ends.
        Vector3 from = UtilExtensions.slerpMaxAngle(fromDirection, toDirection, 1f);
        Vector3 to = UtilExtensions.slerpMaxAngle(toDirection, from, 1f);
        // About one arrow per 12 degrees, from 2 to 10: 60 degrees gives 5, and 30 degrees gives 2
        // because 2.5 rounds to the even number.
        int requiredArrows = Math.Min(ghostArrowCount, Math.Max(2, (int)Math.Round(angleWithoutBuffer / 12f, MidpointRounding.ToEven)));
        if (lastSceneCenter is not { } sceneCenter)
        {
            hideGhostDirectionArrows();
            return;
        }

        // Trips per second fall as the arc gets longer, so the arrows do not race over wide turns:
        // close to 0.7 for tiny angles, 0.36 at 45 degrees and about 0.02 near 180.
        wrapAnimation += (0.7f - 0.68f * Math.Clamp(MathF.Sqrt(angleWithoutBuffer / 180f), 0f, 1f)) * unscaledDeltaTimeSeconds;
        // The arrows widen over the first 20 degrees: with a 60 degree field of view, from a 2.4
        // degree cone to 4.5 degrees.
        float w = coneDiameter(lastFieldOfView * 0.5f * (0.08f + 0.07f * Math.Clamp(angleWithoutBuffer / 20f, 0f, 1f)));
        for (int i = 0; i < ghostCursorNotches.Count; i++)
        {
            var arrow = ghostCursorNotches[i];
            if (i >= requiredArrows)
            {
                arrow.hide();
                continue;
            }

            float start = requiredArrows == 1 ? 0f : i / (float)requiredArrows;
            // Adding the shared phase moves the evenly spaced arrows together; an arrow that
            // passes the end starts again at the beginning.
            float p = fractionalPart(start + wrapAnimation);
            Vector3 point = arcPoint(from, to, p);
            // A point 1% further along the arc, used to aim the arrow in its direction of travel.
            Vector3 ahead = arcPoint(from, to, p + 0.01f);
            arrow.unhide();
            arrow.rect.localPosition = sceneCenter + point * HudGlobals.reticleDistance;
            arrow.rect.localRotation = Rotations.LookRotation(ahead - point, point) * notchRotationOffset;
            arrow.rect.sizeDelta = new Vector2(w, w * 0.25f);
            // Fades over the first and last tenth of the arc, which hides the jump from end to
            // start: p of 0.05 and p of 0.95 both give 0.5.
            arrow.image.color = HudGlobals.ghostElementColor.withAlpha(p < 0.1f ? p / 0.1f : 1f + (0.9f - p) / 0.1f);
        }
    }

    /// <summary>
    /// Stays in 0..1 for negative values too: 1.3 gives 0.3 and -0.25 gives 0.75.
    /// </summary>
    static float fractionalPart(float value) => value - MathF.Floor(value);

    /// <summary>The slerped direction with its height blended linearly, so the arc keeps to the climb or descent between the two.</summary>
    static Vector3 arcPoint(Vector3 from, Vector3 to, float t)
    {
        Vector3 point = UtilExtensions.slerp(from, to, t);
        point.Y = UtilExtensions.lerp(from.Y, to.Y, Math.Clamp(t, 0f, 1f));
        // Replacing the height changes the length, so the vector is normalised again; the caller
        // multiplies it by the reticle distance and relies on unit length.
        return point.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(point);
    }

    /// <summary>
    /// Leaves wrapAnimation alone, so the stream goes on from the same phase when it is shown
    /// again.
    /// </summary>
    public virtual void hideGhostDirectionArrows()
    {
        foreach (var arrow in ghostCursorNotches) arrow.hide();
    }
}
