/*
 * Builds the in-flight HUD for one perspective vehicle and holds references to its parts. The
 * constructor first stores what it was given, then creates the children, which receive this object
 * as their parent and in some cases read its fields while they are being built. Most children are
 * mounted in containers and canvases that belong to the HUD root, so what is drawn lies outside
 * this element's own branch. Touch buttons pass through addButton, which fills the list used for
 * hit testing. After construction, applySettings passes a settings change on to the children that
 * react to one.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD of the aircraft in perspective: reticles, lock rings, alerts, touch buttons, trays, tickers, hints and the
/// spectate banner. The HUD root rebuilds it whenever the vehicle, spectating or replay, or control changes.
/// </summary>
public partial class VehicleHudElement : Element
{
    public readonly HudElement hudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CanvasElement worldSpaceCanvas;
    /// <summary>
    /// In the constructor only the reticles receive this canvas; the ability ring and the missile
    /// lock display use worldSpaceCanvas alone.
    /// </summary>
    public readonly CanvasElement worldSpaceCanvasAbove;
    public readonly bool isReplay;
    /// <summary>
    /// Kept for readers of this HUD; the constructor stores it but takes no decision from it,
    /// unlike isReplay and isSpectating.
    /// </summary>
    public readonly bool isControllingVehicle;
    public readonly bool isSpectating;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    /// <summary>
    /// Taken from the HUD root, as is normalContainer; neither is created here, while
    /// customizableButtonsContainer is this HUD's own.
    /// </summary>
    public readonly RectElement glowContainer;
    public readonly RectElement normalContainer;
    public readonly RectElement customizableButtonsContainer;

    public readonly VehicleStatusNotificationHudElement vehicleStatusNotificationHudElement;
    public readonly HintNotificationHudElement hintNotificationHudElement;
    public readonly TurnArrowHudElement turnArrowHudElement;
    public readonly RingHudElement activeAbilityAoERing;
    public readonly MissileLockProgressHudElement missileLockProgressElement;
    public readonly FighterJetStyleHudElement fighterJetStyleHudElement;
    public HudReticlesElement? reticlesElement;
    public readonly BottomTrayHudElement bottomTrayHudElement;
    /// <summary>
    /// The constructor leaves this null, so code that uses the tray has to check for it, as
    /// applySettings does.
    /// </summary>
    public StandaloneWeaponTrayHudElement? standaloneWeaponTrayHud;
    public readonly DamageTickerElement damageTickerElement;
    public readonly DamageTickerElement incomingDamageTickerElement;
    public readonly InputAxisFeedbackHudElement inputAxisFeedbackHudElement;
    public readonly VirtualJoystickHudElement virtualJoystickHudElement;

    /// <summary>This HUD's touch buttons in creation order, tested after the HUD root's own.</summary>
    public readonly List<CustomizableHudButtonElement> customizableButtons = new();

    /// <summary>
    /// The thirteen button fields from here on are also entries in customizableButtons. A new
    /// button needs both, which addButton provides in one expression.
    /// </summary>
    public readonly CountermeasuresCustomizableHudButtonElement countermeasuresButton;
    public readonly ActiveAbilityCustomizableHudButtonElement activeAbilityButton;
    public readonly YawSliderCustomizableHudButtonElement yawSliderButton;
    public readonly GunsCustomizableHudButtonElement fireGunsButton;
    public readonly LaunchActiveWeaponCustomizableHudButtonElement launchActiveWeaponButton;
    public readonly SwapWeaponCustomizableHudButtonElement swapWeaponButton;
    public readonly BrakesCustomizableHudButtonElement brakesButton;
    public readonly AfterburnerCustomizableHudButtonElement afterburnerButton;
    public readonly RecalibrateGyroButton recalibrateButton;
    public readonly PadlockCustomizableHudButtonElement padlockTargetingButton;
    public readonly StanceHudButtonElement stanceButton;
    public readonly ZoomCustomizableHudButtonElement zoomButton;
    public readonly DisableLimitsCustomizableHudButtonElement disableLimitsButton;

    public readonly VehicleAlertsHudElement alertsElement;
    public readonly EngineWarningHudElement engineWarningHudElement;
    /// <summary>
    /// Null while the vehicle is flown normally, and also when spectating with the setting that
    /// keeps the controls shown.
    /// </summary>
    public readonly SpectateHudElement? spectateHudElement;
    public ScoreTickerHudElement? scoreTicker;
    public readonly PingAttractAnimationElement highlightElement;
    public VehicleInspectionOverlayElement? vehicleInspectionOverlayElement;

    /// <summary>Loops while the active ability is on; none when the ability names no looping sound.</summary>
    public readonly AudioSource? abilityActiveAudioSource;

    /// <summary>The layout computed for the HUD root's chat button.</summary>
    public CustomizableHudButtonSettings? chatButtonLayout;

    /// <summary>The afterburner button is locked on; its icon's rectangle in screen pixels.</summary>
    public bool afterburnerButtonIsLocked;
    public Rect afterburnerButtonIconScreenRect;

    /// <summary>
    /// The order of the body matters because children get a half-built object: a child may use only
    /// the fields assigned above its own creation. Moving a child up can hand it a null, which the
    /// compiler does not report.
    /// </summary>
    public VehicleHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, CanvasElement worldSpaceCanvas,
        CanvasElement worldSpaceCanvasAbove, bool isReplay, bool isControllingVehicle, bool isSpectating, PerspectiveVehicleData perspectiveVehicleData)
        : base(hudElement, null, "VehicleHudElement")
    {
        KotlinLuaRuntimeDriver.runtime.signpostEvent("new VehicleHudElement: " + perspectiveVehicleData.staticState.configId);
        // Has to be set before the children are made: the fighter-jet HUD and its fuel gauge read
        // hudElement from this object in their base constructor calls to find the glow container.
        this.hudElement = hudElement;
        this.clientSimulation = clientSimulation;
        this.worldSpaceCanvas = worldSpaceCanvas;
        this.worldSpaceCanvasAbove = worldSpaceCanvasAbove;
        this.isReplay = isReplay;
        this.isControllingVehicle = isControllingVehicle;
        this.isSpectating = isSpectating;
        this.perspectiveVehicleData = perspectiveVehicleData;
        glowContainer = hudElement.vehicleHudGlowContainer;
        normalContainer = hudElement.vehicleHudNormalContainer;

        // Its parent is this HUD but its mount point is the root's button container, so this
        // vehicle's buttons stay grouped under one node there.
        customizableButtonsContainer = new RectElement("Vehicle customizableButtonsContainer", this, mountParent: hudElement.customizableButtonsContainer);
        vehicleStatusNotificationHudElement = new VehicleStatusNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
        hintNotificationHudElement = new HintNotificationHudElement(this, hudElement.glowSafeAreaContainer, clientSimulation);
        turnArrowHudElement = new TurnArrowHudElement(this, clientSimulation, perspectiveVehicleData);
        activeAbilityAoERing = new RingHudElement(this, worldSpaceCanvas, false, 3f, 80, "activeAbilityAoERing");
        missileLockProgressElement = new MissileLockProgressHudElement(this, worldSpaceCanvas, clientSimulation, perspectiveVehicleData, worldSpaceCanvas,
            hudElement.glowCanvasElement, hudElement, hudElement.minimapElement);
        // Passed twice for two roles: once as the parent element, once as the vehicle HUD from
        // which the brackets take their container, simulation and minimap state.
        fighterJetStyleHudElement = new FighterJetStyleHudElement(this, this);
        reticlesElement = new HudReticlesElement(this, glowContainer, worldSpaceCanvas, worldSpaceCanvasAbove, clientSimulation, perspectiveVehicleData);

        var combined = perspectiveVehicleData.combinedVehicleState;
        // Collects the mod configs in equipped order for the bottom tray. The list is filled once
        // here, so a mod equipped later is not added to it by this class.
        var modConfigs = new List<ModConfig>(combined.equippedMods.Count);
        foreach (VehicleEquippedMod mod in combined.equippedMods) modConfigs.Add(mod.modConfig);
        bottomTrayHudElement = new BottomTrayHudElement(this, this, clientSimulation, modConfigs);
        damageTickerElement = new DamageTickerElement(this, glowContainer, clientSimulation, perspectiveVehicleData, false);
        // Same class and inputs as the ticker above; only the last argument differs, true for
        // incoming damage and false for the other ticker.
        incomingDamageTickerElement = new DamageTickerElement(this, glowContainer, clientSimulation, perspectiveVehicleData, true);
        inputAxisFeedbackHudElement = new InputAxisFeedbackHudElement(this, clientSimulation);
        virtualJoystickHudElement = new VirtualJoystickHudElement(this, clientSimulation);

        // Null when no ability is equipped. The ability button is still created and receives that
        // null, while the looping sound further down is skipped.
        ActiveAbilityConfig? abilityConfig = combined.equippedActiveAbility?.abilityConfig;
        // The order of these calls becomes the order of customizableButtons and so the order in
        // which touches are tested. Where two buttons overlap, moving a line here can change which
        // one is tested first.
        countermeasuresButton = addButton(new CountermeasuresCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));
        activeAbilityButton = addButton(new ActiveAbilityCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation, abilityConfig));
        yawSliderButton = addButton(new YawSliderCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));
        fireGunsButton = addButton(new GunsCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));
        launchActiveWeaponButton = addButton(new LaunchActiveWeaponCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation, perspectiveVehicleData));
        swapWeaponButton = addButton(new SwapWeaponCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation, perspectiveVehicleData));
        brakesButton = addButton(new BrakesCustomizableHudButtonElement(this, customizableButtonsContainer, this, clientSimulation));
        afterburnerButton = addButton(new AfterburnerCustomizableHudButtonElement(this, customizableButtonsContainer, this, clientSimulation));
        recalibrateButton = addButton(new RecalibrateGyroButton(this, customizableButtonsContainer, clientSimulation));
        padlockTargetingButton = addButton(new PadlockCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));
        stanceButton = addButton(new StanceHudButtonElement(this, customizableButtonsContainer, clientSimulation, perspectiveVehicleData));
        zoomButton = addButton(new ZoomCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));
        disableLimitsButton = addButton(new DisableLimitsCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation));

        alertsElement = new VehicleAlertsHudElement(clientSimulation, perspectiveVehicleData, this, normalContainer, hudElement);
        engineWarningHudElement = new EngineWarningHudElement(this);
        // Reduces to: a replay, or spectating with the controls setting off. A replay gets the
        // banner whatever the setting says; spectating with showControlsWhenSpectating on gets
        // none. The setting is read only at construction, so toggling it later has no effect on
        // this instance.
        if ((isReplay || isSpectating) && (isReplay || !SkyrendClientSettings.current.showControlsWhenSpectating))
        {
            spectateHudElement = new SpectateHudElement(this, glowContainer, clientSimulation, perspectiveVehicleData, isReplay);
        }

        scoreTicker = new ScoreTickerHudElement(this, hudElement.normalCanvasElement, perspectiveVehicleData, clientSimulation);
        highlightElement = new PingAttractAnimationElement(hudElement.normalCanvasElement);
        // The pattern matches only when there is an ability and it names a sound; otherwise the
        // field stays null. The source is created with playOnLoad false, so whoever switches the
        // ability on must also start it.
        if (abilityConfig?.abilityActiveLoopingSound is { } loopingSound)
        {
            abilityActiveAudioSource = Audio.create2dAudioSource(loopingSound, this, loop: true, volume: 1f, pitch: 1f, playOnLoad: false);
        }
    }

    /// <summary>
    /// Registers the button and hands it back with its concrete type, so that one expression can
    /// fill both the list and a typed readonly field.
    /// </summary>
    T addButton<T>(T button) where T : CustomizableHudButtonElement
    {
        customizableButtons.Add(button);
        return button;
    }

    /// <summary>The score ticker under the name the log-message receiver knows it by.</summary>
    public ScoreTickerHudElement? scoreTickerHudElement => scoreTicker;

    /// <summary>
    /// Reaches only the children named here. A new child that depends on settings after its
    /// construction needs its own line, since nothing walks the element tree for it.
    /// </summary>
    public virtual void applySettings()
    {
        fighterJetStyleHudElement.applySettings();
        swapWeaponButton.applySettings();
        launchActiveWeaponButton.applySettings();
        fireGunsButton.applySettings();
        countermeasuresButton.applySettings();
        // The tray and the reticles sit in replaceable nullable fields, so both calls are skipped
        // while the field is null.
        standaloneWeaponTrayHud?.applySettings();
        bottomTrayHudElement.applySettings();
        reticlesElement?.applySettings();
    }

    /// <summary>Nothing of this HUD stays open across a tap elsewhere.</summary>
    public virtual void closeTransientMenus(bool includeWeaponList)
    {
    }
}
