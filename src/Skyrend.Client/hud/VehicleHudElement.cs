/*
 * Owns the HUD parts for one perspective aircraft and passes frame updates, settings changes and
 * hit events on to them. The constructor stores its inputs, makes the glow container, builds the
 * trays and feeds, and then, only if there is vehicle data, the reticles, alerts and other flight
 * elements. Those flight fields stay null without a vehicle, which is why later calls use
 * null-conditional access. The other parts of the class add the trays, tickers, inspection overlay
 * and screen rectangles.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD of the aircraft in perspective; the HUD root rebuilds it whenever the vehicle, spectating or replay, or control changes.</summary>
public partial class VehicleHudElement : Element
{
    public readonly HudElement hudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// Both world-space canvases go to the reticles; the missile lock display is given only this
    /// one.
    /// </summary>
    public readonly CanvasElement worldSpaceGlowCanvasElement;
    public readonly CanvasElement worldSpaceGlowCanvasElementAbove;
    public readonly bool isReplay;
    public readonly bool isControllingVehicle;
    public readonly bool isSpectating;
    /// <summary>
    /// Null when no aircraft is in perspective. It is fixed for the life of this HUD, so a change
    /// of vehicle needs a new instance.
    /// </summary>
    public readonly PerspectiveVehicleData? perspectiveVehicleData;
    public ScoreTickerHudElement? scoreTickerHudElement = new();
    /// <summary>
    /// Also owns the hit marker that the notify methods below reach through it.
    /// </summary>
    public HudReticlesElement? reticlesElement;
    public FighterJetStyleHudElement? fighterJetStyleHudElement;
    public MissileLockProgressHudElement? missileLockProgressHudElement;
    public VehicleAlertsHudElement? alertsElement;
    public EngineWarningHudElement? engineWarningHudElement;
    public TurnArrowHudElement? turnArrowHudElement;
    public InputAxisFeedbackHudElement? inputAxisFeedbackHudElement;

    /// <summary>The afterburner button is locked on; its icon's rectangle in screen pixels.</summary>
    public bool afterburnerButtonIsLocked;
    public Rect afterburnerButtonIconScreenRect;

    /// <summary>Per control, its rectangle in normalised screen units (0 to 1).</summary>
    public readonly Dictionary<UiElementId, Rect> normalizedScreenRectsByUiElementId = new();

    /// <summary>This HUD's container on the glow canvas.</summary>
    public readonly RectElement glowContainer;

    /// <summary>This HUD's touch buttons, tested after the HUD root's own.</summary>
    public readonly List<CustomizableHudButtonElement> customizableButtons = new();

    /// <summary>
    /// The three flags and the vehicle data are stored as read-only state, so the built elements
    /// cannot drift from the mode they were built for.
    /// </summary>
    public VehicleHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, CanvasElement worldSpaceGlowCanvasElement,
        CanvasElement worldSpaceGlowCanvasElementAbove, bool isReplay, bool isControllingVehicle, bool isSpectating, PerspectiveVehicleData? perspectiveVehicleData)
        : base(hudElement, null, "VehicleHudElement")
    {
        this.hudElement = hudElement;
        this.clientSimulation = clientSimulation;
        this.worldSpaceGlowCanvasElement = worldSpaceGlowCanvasElement;
        this.worldSpaceGlowCanvasElementAbove = worldSpaceGlowCanvasElementAbove;
        this.isReplay = isReplay;
        this.isControllingVehicle = isControllingVehicle;
        this.isSpectating = isSpectating;
        this.perspectiveVehicleData = perspectiveVehicleData;
        glowContainer = new RectElement("glowContainer", this, mountParent: hudElement.vehicleHudGlowContainer);
        // Must follow the assignments above, because it reads those fields rather than the
        // constructor's parameters.
        buildFeedsAndTrays();
        // The elements built here take the vehicle data or show flight state, so they are left out
        // together when there is none.
        if (perspectiveVehicleData != null)
        {
            reticlesElement = new HudReticlesElement(this, hudElement.vehicleHudGlowContainer, worldSpaceGlowCanvasElement, worldSpaceGlowCanvasElementAbove, clientSimulation,
                perspectiveVehicleData, hudElement.glowCanvasElement);
            fighterJetStyleHudElement = new FighterJetStyleHudElement(this, this);
            missileLockProgressHudElement = new MissileLockProgressHudElement(this, null, clientSimulation, perspectiveVehicleData, worldSpaceGlowCanvasElement);
            alertsElement = new VehicleAlertsHudElement(clientSimulation, perspectiveVehicleData, this, hudElement.vehicleHudGlowContainer, hudElement);
            engineWarningHudElement = new EngineWarningHudElement(this);
            turnArrowHudElement = new TurnArrowHudElement(this, clientSimulation, perspectiveVehicleData);
            inputAxisFeedbackHudElement = new InputAxisFeedbackHudElement(this, clientSimulation);
        }
    }

    /// <summary>
    /// Runs once per frame. The trays and feeds go first and do not depend on a vehicle; the flight
    /// elements follow, each skipped when null; the inspection overlay comes last. Some elements
    /// take scaled time, some unscaled and the reticles both, so keep the two deltas apart when
    /// adding a call.
    /// </summary>
    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData,
        bool isHalted, IncomingMissileInfo? bestIncomingMissile)
    {
        updateFeedsAndTrays(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        reticlesElement?.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, perspectiveVehicleFrameData);
        fighterJetStyleHudElement?.update(deltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        missileLockProgressHudElement?.update(deltaTimeSeconds, null);
        // The alerts are the one element here that receives the best incoming missile, which may
        // be null.
        alertsElement?.update(perspectiveVehicleFrameData, frameData, bestIncomingMissile, null, unscaledDeltaTimeSeconds);
        engineWarningHudElement?.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData, clientSimulation, frameData);
        turnArrowHudElement?.update(frameData, unscaledDeltaTimeSeconds);
        inputAxisFeedbackHudElement?.update(unscaledDeltaTimeSeconds, perspectiveVehicleFrameData);
        updateVehicleInspectionOverlay(deltaTimeSeconds, perspectiveVehicleFrameData);
    }

    /// <summary>
    /// Passes a settings change to the reticles and the fighter-jet style element only; both calls
    /// do nothing when there is no vehicle.
    /// </summary>
    public virtual void applySettings()
    {
        reticlesElement?.applySettings();
        fighterJetStyleHudElement?.applySettings();
    }

    /// <summary>A cannon hit the client learns of; the hit markers confirm the perspective aircraft's own.</summary>
    public virtual void notifyCannonHitEvent(CannonHitEvent cannonHitEvent) => reticlesElement?.hitMarkerElement.notifyCannonHitEvent(cannonHitEvent);

    /// <summary>A missile explosion the client learns of; the hit markers confirm the perspective aircraft's own.</summary>
    public virtual void notifyMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent) =>
        reticlesElement?.hitMarkerElement.notifyMissileExplodedEvent(missileExplodedEvent);

    /// <summary>
    /// Returns null for an id with no stored rectangle, so callers can tell a missing control from
    /// one of zero size. The pixel lookup multiplies this result by the screen size: a stored x of
    /// 0.25 on a screen 1600 pixels wide gives 400.
    /// </summary>
    public Rect? getNormalizedScreenCoordinatesForUiElementId(UiElementId uiElementId) =>
        normalizedScreenRectsByUiElementId.TryGetValue(uiElementId, out var rect) ? rect : null;

    /// <summary>Closes the weapon list (when asked) and the other transient menus.</summary>
    public virtual void closeTransientMenus(bool includeWeaponList)
    {
    }
}
