using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The root of the in-match HUD: its canvases, the safe-area containers, the side and top-centre layouts, and the
/// per-vehicle HUD of the aircraft in perspective, driven each frame in a fixed order.
/// </summary>
public partial class HudElement : Element
{
    public const string uiLayerEnumName = "apps.skyrend.client.views.SkyrendUiLayer";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameModeConfig gameModeConfig;

    public readonly CanvasElement emoteFeedCanvasElement;
    public readonly CanvasElement glowCanvasElement;
    public readonly CanvasElement normalCanvasElement;
    public readonly RectTransform normalCanvasRectTransform;
    public readonly CanvasElement chatMenuCanvasElement;
    public readonly CanvasElement aboveScrimCanvasElement;
    public readonly CanvasElement cinematicOverlayCanvasElement;
    public readonly CanvasElement worldSpaceGlowCanvasElement;
    public readonly CanvasElement worldSpaceGlowCanvasElementAbove;

    public readonly RectElement incomingMissileArrowLinesContainer;
    public readonly RectElement vehicleHudGlowContainer;
    public readonly RectElement glowSafeAreaContainer;
    public readonly RectTransform glowSafeAreaContainerRect;
    public readonly RectElement minimapOverlayContainer;
    public readonly RectElement vehicleHudNormalContainer;
    public readonly RectElement normalSafeAreaContainer;
    public readonly RectTransform normalSafeAreaContainerRect;
    public readonly RectElement chatMenuSafeAreaContainer;
    public readonly RectTransform chatMenuCanvasSafeAreaContainerRect;
    public readonly RectElement vehicleHudWeaponContainer;

    public RectElement leftLayout => sideLayouts.leftLayout;
    public RectTransform leftLayoutTransform => sideLayouts.leftLayoutTransform;
    public DirectionLayoutGroup leftLayoutGroup => sideLayouts.leftLayoutGroup;
    public RectElement aboveLeftLogContainer => sideLayouts.aboveLeftLogContainer;
    public RectElement rightLayout => sideLayouts.rightLayout;
    public RectTransform rightLayoutTransform => sideLayouts.rightLayoutTransform;
    public DirectionLayoutGroup rightLayoutGroup => sideLayouts.rightLayoutGroup;
    public RectElement aboveRightLogContainer => sideLayouts.aboveRightLogContainer;
    public RectElement rightLogContainer => sideLayouts.rightLogContainer;
    public DirectionLayoutGroup rightLogContainerLayoutGroup => sideLayouts.rightLogContainerLayoutGroup;
    public RectElement belowRightLogContainer => sideLayouts.belowRightLogContainer;
    public readonly RectElement minimapContainer;
    public readonly DirectionLayoutGroup minimapContainerLayoutGroup;
    public readonly RectElement rightLayoutBottomSpacerForMobileButtons;
    public readonly LayoutElement rightLayoutBottomSpacerForMobileButtonsLayoutElement;

    public RectElement topCenterLayout => matchTimer.topCenterLayout;
    public RectElement matchRow => matchTimer.matchRow;
    public ImageElement timerPanel => matchTimer.timerPanel;
    public LabelElement timerLabelText => matchTimer.timerLabelText;

    public readonly FadeToBlackOverlayElement fadeToBlackOverlayElement;
    public readonly LetterboxOverlayElement letterboxOverlayElement;

    public readonly RectElement customizableButtonsContainer;
    public readonly RectTransform customizableButtonsContainerTransform;
    public readonly CanvasGroup customizableButtonsContainerCanvasGroup;

    /// <summary>The pop-up that sends emotes.</summary>
    public SendEmotePopupElement sendEmotePopupElement { get; set; }

    /// <summary>Measures the vehicles from the camera every frame and keeps the waypoint beacons.</summary>
    public readonly HudTargetingElement? targetingElement;

    public readonly EmoteFeedElement emoteFeedElement;
    public readonly MinimapHudElement minimapHudElement;
    public readonly TutorialGhostElement tutorialGhostElement;
    public readonly BouncingArrowElement bouncingArrowElement;
    public readonly WorldArrowPointer worldArrowPointer;
    public readonly VirtualTrackpadHudElement virtualTrackpadElement;

    public MinimapHudElement minimapElement => minimapHudElement;
    public TutorialGhostElement thumbElement => tutorialGhostElement;
    public BouncingArrowElement bouncingArrow => bouncingArrowElement;
    public WorldArrowPointer worldArrow => worldArrowPointer;

    public readonly HudVehicleInstrumentsElement instrumentsHudElement;
    public readonly NetworkLatencyWarningHudElement networkLatencyWarningHudElement;
    public readonly IdleWarningHudElement idleWarningHudElement;

    /// <summary>The match's result, made when the app first reports one.</summary>
    public MatchResultHudElement? matchResultHudElement;

    /// <summary>Shows the match's result across the screen (made on first use, so a match that is still on builds nothing).</summary>
    public void showMatchResult(string title, string detail) => (matchResultHudElement ??= new MatchResultHudElement(this)).show(title, detail);

    /// <summary>The notice that the player is out of the match, made when the app first shows one.</summary>
    public MatchNoticeHudElement? matchNoticeHudElement;

    /// <summary>Whether the notice that the player is out of the match is up; from then on the rest of the HUD stands still.</summary>
    public bool isShowingMatchNotice => matchNoticeHudElement?.isShowing == true;

    /// <summary>
    /// Shows that the player is out of the match, with why and what to do. The rest of the HUD fades and stops where
    /// it is (its clock and warnings included), and the idle warning and the result banner give way to the notice.
    /// </summary>
    public void showMatchNotice(string title, string reason, string action)
    {
        (matchNoticeHudElement ??= new MatchNoticeHudElement(this)).show(title, reason, action);
        idleWarningHudElement.hide();
        matchResultHudElement?.hide();
        fadeForMatchNotice();
    }
    public readonly HudLogElement logElement;
    public readonly HudLogMessagePopupContainerElement logMessagePopupContainer;
    public readonly HudRespawnCountdownElement respawnCountdownElement;
    public readonly KilledByInfoHudElement killedByInfoElement;
    public readonly MenuCustomizableHudButtonElement menuListButton;
    public readonly EmoteHudButtonElement emoteButton;

    /// <summary>The team status of the perspective team, then of the opposite team.</summary>
    public List<TeamStatusHudElement> teamStatusElements => matchTimer.teamStatusElements;

    /// <summary>The five arrows a tutorial shows to point the way to look.</summary>
    public readonly List<ImageElement> ghostDirectionArrows = new(5);

    /// <summary>Whether the HUD's own ghost direction arrows show; the mission hides them every frame.</summary>
    public bool ghostDirectionArrowsShown;

    public virtual void hideGhostDirectionArrows()
    {
        ghostDirectionArrowsShown = false;
        foreach (ImageElement arrow in ghostDirectionArrows) arrow.hide();
    }

    /// <summary>Lead reticles the targeting layer showed this frame; emptied at the start of each targeting update.</summary>
    public readonly List<object> cannonLeadReticleElementsShownThisFrame = new();

    /// <summary>The key text and the per-vehicle HUD built for it; null while there is none.</summary>
    public (string key, VehicleHudElement element)? vehicleIdHudElementEntry
    {
        get => vehicleHud.vehicleIdHudElementEntry;
        set => vehicleHud.vehicleIdHudElementEntry = value;
    }

    // ----- the root's systems -----

    readonly HudButtonLayout buttons;
    readonly HudSideLayouts sideLayouts;
    readonly HudMatchTimer matchTimer;
    readonly VehicleHudSlot vehicleHud;

    /// <summary>The HUD's fade level, 0..1; it starts at 0, so the HUD fades in when a match begins.</summary>
    public float showAnimationPercent;

    /// <summary>How far the menu button is shown: as the HUD, except that the match status does not fade it.</summary>
    public float menuButtonShowAnimationPercent;

    /// <summary>The settings version this HUD last applied.</summary>
    public int appliedSettingsVersion = -1;

    public HudElement(SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(clientSimulation.rootElement, null, "HudElement")
    {
        this.clientSimulation = clientSimulation;
        buttons = new HudButtonLayout(this, clientSimulation);
        vehicleHud = new VehicleHudSlot(this, clientSimulation, buttons);
        KotlinLuaRuntimeDriver.runtime.signpostEvent("new HudElement");
        gameModeConfig = clientSimulation.gameModeConfig;

        int hudLayer = Layers.NameToLayer("hud");
        emoteFeedCanvasElement = new CanvasElement(this, ordinal: uiLayer("EmoteFeed"), layer: hudLayer, name: "emoteFeedCanvasElement");
        glowCanvasElement = new CanvasElement(this, ordinal: uiLayer("GlowHUD"), layer: hudLayer, name: "glowCanvasElement");
        incomingMissileArrowLinesContainer = new RectElement("missionReminder", this, mountParent: glowCanvasElement);
        normalCanvasElement = new CanvasElement(this, ordinal: uiLayer("HUD"), name: "normalCanvasElement");
        normalCanvasRectTransform = normalCanvasElement.rectTransform;
        chatMenuCanvasElement = new CanvasElement(clientSimulation.rootElement, ordinal: uiLayer("ChatMenu"), name: "chatMenuCanvasElement");
        targetingElement = new HudTargetingElement(this, clientSimulation, this);
        vehicleHudGlowContainer = new RectElement("vehicleHudGlowContainer", this, mountParent: glowCanvasElement);
        glowSafeAreaContainer = new RectElement("glowContainer", this, mountParent: glowCanvasElement);
        glowSafeAreaContainerRect = glowSafeAreaContainer.rect;
        minimapOverlayContainer = new RectElement("minimapOverlayContainer", this, mountParent: normalCanvasElement);
        instrumentsHudElement = new HudVehicleInstrumentsElement(this, normalCanvasElement, clientSimulation);
        vehicleHudNormalContainer = new RectElement("vehicleHudNormalContainer", this, mountParent: normalCanvasElement);
        normalSafeAreaContainer = new RectElement("normalSafeAreaContainer", this, mountParent: normalCanvasElement);
        normalSafeAreaContainerRect = normalSafeAreaContainer.rect;
        chatMenuSafeAreaContainer = new RectElement("chatMenuSafeAreaContainer", chatMenuCanvasElement);
        chatMenuCanvasSafeAreaContainerRect = chatMenuSafeAreaContainer.rect;
        networkLatencyWarningHudElement = new NetworkLatencyWarningHudElement(this, clientSimulation);
        idleWarningHudElement = new IdleWarningHudElement(this, clientSimulation);
        aboveScrimCanvasElement = new CanvasElement(this, ordinal: uiLayer("HudAboveScrim"), name: "aboveScrimCanvasElement");
        cinematicOverlayCanvasElement = new CanvasElement(this, ordinal: uiLayer("CinematicOverlay"), name: "cinematicOverlayCanvasElement");
        worldSpaceGlowCanvasElement = buildWorldSpaceCanvas("WorldSpaceGlowHUDBelow", "worldSpaceGlowCanvasElement");
        worldSpaceGlowCanvasElementAbove = buildWorldSpaceCanvas("WorldSpaceGlowHUDAbove", "worldSpaceGlowCanvasElementAbove");

        sideLayouts = new HudSideLayouts(glowSafeAreaContainer, normalSafeAreaContainer);
        logElement = new HudLogElement(this, clientSimulation, glowSafeAreaContainer);

        matchTimer = new HudMatchTimer(this, clientSimulation, glowSafeAreaContainer);
        logMessagePopupContainer = new HudLogMessagePopupContainerElement(this, glowSafeAreaContainer, RectProperties.centerPivot,
            clientSimulation.logMessageReceiver.centerPopupReceivedLogMessages, clientSimulation);
        respawnCountdownElement = new HudRespawnCountdownElement(this, null, clientSimulation);
        killedByInfoElement = new KilledByInfoHudElement(this, normalSafeAreaContainer, clientSimulation);

        minimapContainer = new RectElement("minimapContainer", this, mountParent: aboveRightLogContainer,
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, childAlignment = TextAnchor.UpperRight });
        minimapContainerLayoutGroup = minimapContainer.getOrAddComponent<DirectionLayoutGroup>();
        minimapHudElement = new MinimapHudElement(minimapContainer, clientSimulation, this, clientSimulation.perspectiveTeamIndex);
        rightLayoutBottomSpacerForMobileButtons = new RectElement("rightLayoutBottomSpacerForMobileButtons", rightLayout,
            layoutElement: new LayoutElementProperties { preferredHeight = 0 });
        rightLayoutBottomSpacerForMobileButtonsLayoutElement = rightLayoutBottomSpacerForMobileButtons.getOrAddComponent<LayoutElement>();
        for (int i = 1; i <= 5; i++)
        {
            ghostDirectionArrows.Add(new ImageElement("ghostDirection-" + i, aboveScrimCanvasElement,
                new ImageProperties { path = HudAssetPaths.current.ghostDirectionArrow, preserveAspect = true, color = HudGlobals.ghostElementColor },
                new RectProperties { anchorMaxX = 0, anchorMaxY = 0, sizeDeltaX = 32, sizeDeltaY = 32, pivotX = 0.5f, pivotY = 0.5f }));
        }

        fadeToBlackOverlayElement = new FadeToBlackOverlayElement(this, cinematicOverlayCanvasElement, clientSimulation);
        letterboxOverlayElement = new LetterboxOverlayElement(this, cinematicOverlayCanvasElement, clientSimulation);

        customizableButtonsContainer = new RectElement("customizableButtonsContainer", this, mountParent: normalSafeAreaContainer,
            layoutElement: new LayoutElementProperties { ignoreLayout = true });
        customizableButtonsContainerTransform = customizableButtonsContainer.rect;
        customizableButtonsContainerCanvasGroup = customizableButtonsContainer.apply(CanvasGroupProperties.nonInteractable);
        vehicleHudWeaponContainer = new RectElement("vehicleHudWeaponContainer", this, mountParent: normalSafeAreaContainer);
        buildFeedsAndPanels();
        menuListButton = new MenuCustomizableHudButtonElement(this, customizableButtonsContainer, clientSimulation, this);
        customizableButtons.Add(menuListButton);
        // Owned by the buttons container: the HUD root destroys it itself when it goes.
        emoteButton = new EmoteHudButtonElement(customizableButtonsContainer, customizableButtonsContainer, clientSimulation, this);
        customizableButtons.Add(emoteButton);
        sendEmotePopupElement = new SendEmotePopupElement(chatMenuCanvasElement, clientSimulation);
        tutorialGhostElement = new TutorialGhostElement(this, this, aboveScrimCanvasElement, "thumb", HudAssetPaths.current.thumbImage, null,
            new System.Numerics.Vector2(0.08184143f, 0.7012195f), new System.Numerics.Vector2(430.1f, 541.2f));
        virtualTrackpadElement = new VirtualTrackpadHudElement(this, this, aboveScrimCanvasElement, clientSimulation.userInputGenerator, tutorialGhostElement,
            HudAssetPaths.current.virtualTrackpad);
        bouncingArrowElement = new BouncingArrowElement(this, this, aboveScrimCanvasElement);
        worldArrowPointer = new WorldArrowPointer(this, aboveScrimCanvasElement);
        emoteFeedElement = new EmoteFeedElement(this, clientSimulation, emoteFeedCanvasElement, minimapHudElement, emoteFeedCanvasElement);
    }

    static int uiLayer(string name) => KotlinLuaExtension.getEnumOrdinal(uiLayerEnumName, name);

    CanvasElement buildWorldSpaceCanvas(string layerName, string name)
    {
        var canvas = new CanvasElement(this, RenderMode.WorldSpace, clientSimulation.postProcessingRig?.finalCamera, uiLayer(layerName),
            Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName), name: name);
        canvas.apply(new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0, sizeDeltaX = 0, sizeDeltaY = 0 });
        canvas.transform!.localPosition = System.Numerics.Vector3.Zero;
        canvas.apply(CanvasGroupProperties.nonInteractable);
        return canvas;
    }

    /// <summary>The per-vehicle HUD of the current entry, or null.</summary>
    public VehicleHudElement? vehicleHudElement => vehicleIdHudElementEntry?.element;

    /// <summary>The letterbox overlay's skip button shows; the screen is then not locked.</summary>
    public virtual bool isLetterboxSkipButtonRevealed => letterboxOverlayElement.skipButtonIsRevealed;

    /// <summary>The pop-up that sends emotes is open.</summary>
    public virtual bool isSendEmotePopupOpen => sendEmotePopupElement.isOpen;

    public void closeSendEmotePopup() => sendEmotePopupElement.close();

    /// <summary>Takes up the current client settings.</summary>
    public virtual void applySettings()
    {
        Debug.Log("HudElement.applySettings");
        appliedSettingsVersion = AppliedSettingsVersion.current;
        vehicleHudElement?.applySettings();
        minimapHudElement.applySettings();
        logElement.applySettings();
        emoteFeedElement.applySettings(emoteFeedCanvasElement);
        instrumentsHudElement.applySettings();
        killedByInfoElement.applySettings();
    }

    /// <summary>
    /// A replay jump. The log feed keeps an index into the replayed log, so it has to hear of the jump, or after a
    /// seek it would show nothing new.
    /// </summary>
    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) =>
        logElement.onReplayTimeChanged(newUnscaledSimulationTime, previousUnscaledSimulationTime);

    /// <summary>A missile exploded: its markers go.</summary>
    public virtual void notifyMissileExploded(MissileExplodedEvent missileExplodedEvent)
    {
    }

    /// <summary>A hint line the HUD was asked to show, as the hint element will take it.</summary>
    public sealed record ShownHint(string key, string message, float? displayTime, int priority, Color? color, float offsetY);

    /// <summary>How many of the latest hints <see cref="shownHints"/> keeps.</summary>
    public const int shownHintsKept = 16;

    /// <summary>
    /// The latest hints asked for, oldest first. Hints are asked for all match long, so only the last
    /// <see cref="shownHintsKept"/> stay; the hint line keeps its own pending hints.
    /// </summary>
    public readonly List<ShownHint> shownHints = new(shownHintsKept);

    /// <summary>Shows a hint under the key, replacing the one pending under it, on the per-vehicle HUD's hint line.</summary>
    public virtual void showHintNotification(string key, string message, float? displayTime, int priority, Color? color, float offsetY)
    {
        if (shownHints.Count == shownHintsKept) shownHints.RemoveAt(0);
        shownHints.Add(new ShownHint(key, message, displayTime, priority, color, offsetY));
        vehicleHudElement?.hintNotificationHudElement.showMessage(key, message, displayTime, priority, color, offsetY);
    }

    /// <summary>Closes the vehicle HUD's transient menus (the weapon list when asked) and the send-emote pop-up; the menu list is not consulted.</summary>
    public virtual void closeTransientMenus(bool includeMenuList, bool includeWeaponList)
    {
        vehicleHudElement?.closeTransientMenus(includeWeaponList);
        sendEmotePopupElement.close();
    }

    // The chat-menu canvas hangs under the client simulation's root element, not under the HUD; it goes with the HUD.
    protected override void onDestroy()
    {
        chatMenuCanvasElement.destroy();
        emoteButton.destroy();
        minimapHudElement.destroy();
        base.onDestroy();
    }

    /// <summary>The key of the per-vehicle HUD: vehicle id, spectating-or-replay and controlling, as "id:True:False".</summary>
    public static string buildVehicleHudKey(int vehicleId, bool isSpectatingOrReplay, bool isControllingVehicle) =>
        vehicleId.ToString(CultureInfo.InvariantCulture) + ":" + (isSpectatingOrReplay ? "True" : "False") + ":" + (isControllingVehicle ? "True" : "False");
}
