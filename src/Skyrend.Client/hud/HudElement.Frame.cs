using Engine;
using Platform;

namespace Skyrend.HUD;

// The per-frame drive of the HUD root, in its fixed order.
public partial class HudElement
{
    /// <summary>Horizontal safe-area offset and size delta of the three safe-area containers, as last applied.</summary>
    public (float x, float w) appliedSafeArea;

    /// <summary>How much of the HUD still shows behind the notice that the player is out of the match.</summary>
    public const float alphaBehindMatchNotice = 0.35f;

    void fadeForMatchNotice()
    {
        normalCanvasElement.canvasGroup.alpha = alphaBehindMatchNotice;
        glowCanvasElement.canvasGroup.alpha = alphaBehindMatchNotice;
        worldSpaceGlowCanvasElement.canvasGroup.alpha = alphaBehindMatchNotice;
        worldSpaceGlowCanvasElementAbove.canvasGroup.alpha = alphaBehindMatchNotice;
        cinematicOverlayCanvasElement.canvasGroup.alpha = 1f;
        cinematicOverlayCanvasElement.visible = true;
        visible = true;
    }

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, float rawDeltaTimeSeconds, bool isHalted, bool isShowingMatchSummary,
        FrameData frameData)
    {
        // Once the player is out of the match nothing behind the notice moves on: it would look like a live match.
        if (isShowingMatchNotice) return;
        MissionState missionState = clientSimulation.missionSimulation?.getMissionState() ?? MissionState.defaultState;
        instrumentsHudElement.update(deltaTimeSeconds);
        instrumentsHudElement.visible = !isUiElementHidden(UiElementId.Instruments);

        bool cinematic = missionState.fadeToBlack || missionState.snapToBlack || missionState.showLetterbox || missionState.hideAllUI;
        bool fadedOut = clientSimulation._isShowingMatchStatus || cinematic;
        showAnimationPercent = UtilExtensions.lerp(showAnimationPercent, fadedOut ? 0f : 1f, unscaledDeltaTimeSeconds * 5f);
        // The match status fades the HUD out under it, but not the menu button that closes it again.
        menuButtonShowAnimationPercent = UtilExtensions.lerp(menuButtonShowAnimationPercent, cinematic ? 0f : 1f, unscaledDeltaTimeSeconds * 5f);

        timerPanel.visible = clientSimulation.teamIntroductionState == null;

        normalCanvasElement.canvasGroup.alpha = showAnimationPercent;
        glowCanvasElement.canvasGroup.alpha = showAnimationPercent;
        float worldSpaceAlpha = showAnimationPercent * (1f - 0.5f * minimapHudElement.fullScreenAnimationPercent);
        worldSpaceGlowCanvasElement.canvasGroup.alpha = worldSpaceAlpha;
        worldSpaceGlowCanvasElementAbove.canvasGroup.alpha = worldSpaceAlpha;
        cinematicOverlayCanvasElement.canvasGroup.alpha = 1f;
        chatMenuCanvasElement.canvasGroup.alpha = 1f;
        chatMenuCanvasElement.visible = true;

        normalCanvasElement.visible = !isShowingMatchSummary;
        aboveScrimCanvasElement.visible = !isShowingMatchSummary;
        glowCanvasElement.visible = !isShowingMatchSummary;
        visible = !(SkyrendClientSettings.current.hideHud && !clientSimulation._isShowingReplayTimeline);

        networkLatencyWarningHudElement.update(unscaledDeltaTimeSeconds);
        idleWarningHudElement.update(unscaledDeltaTimeSeconds, idleWarningWaits());
        contractProgressHudElement.update(unscaledDeltaTimeSeconds, operationObjectiveCompletionHudElement.currentObjectiveCompletion != null);
        operationObjectiveCompletionHudElement.update(unscaledDeltaTimeSeconds);
        emoteButton.update();

        // Step 11 reads the scale factor of the previous frame: the scale is only brought up to date below.
        float scale = normalCanvasElement.scaleFactor;
        placeSafeArea(scale);
        sideLayouts.flipSidesIfChanged();

        fadeToBlackOverlayElement.update(rawDeltaTimeSeconds);
        letterboxOverlayElement.update(rawDeltaTimeSeconds);

        rightLayoutBottomSpacerForMobileButtons.visible = UnityIntegration.isMobilePlatform;
        float leftPadding = SkyrendClientSettings.current.hud_controlsOffset_left / scale;
        float rightPadding = SkyrendClientSettings.current.hud_controlsOffset_right / scale;
        bool isControllingVehicle = getIsControllingVehicle(frameData);

        updateCanvasScaleFactor();
        sendEmotePopupElement.update(rawDeltaTimeSeconds);
        updateCanvasCamera(isShowingMatchSummary);
        logElement.update(deltaTimeSeconds);

        if (UnityIntegration.isMobilePlatform)
        {
            customizableButtonsContainer.unhide();
            applyCustomizableButtonLayout(leftPadding, rightPadding, false);
            bool introductionRuns = clientSimulation.teamIntroductionState != null;
            menuListButton.update(!isUiElementHidden(UiElementId.MenuButton) && !introductionRuns);
            emoteButton.visible = shouldShowEmoteButton(missionState, isShowingMatchSummary);
            belowRightLogContainer.hide();
        }
        else
        {
            customizableButtonsContainer.hide();
            emoteButton.hide();
            belowRightLogContainer.unhide();
        }

        minimapHudElement.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, frameData.perspectiveVehicleFrameData, frameData);

        IncomingMissileInfo? bestIncomingMissile = getBestIncomingMissile(frameData);

        clientSimulation.updateTargetingHudElementMetric.beginTimeValue("targeting");
        cannonLeadReticleElementsShownThisFrame.Clear();
        targetingElement?.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, rawDeltaTimeSeconds, frameData, bestIncomingMissile);
        clientSimulation.updateTargetingHudElementMetric.endTimeValue();

        if (vehicleHudElement is { } heldVehicleHud) heldVehicleHud.vehicleStatusNotificationHudElement.isWaiting = !respawnCountdownElement.hidden;
        vehicleHud.update(new VehicleHudSlot.FrameStep(deltaTimeSeconds, unscaledDeltaTimeSeconds, isHalted, leftPadding, rightPadding), isControllingVehicle,
            frameData, bestIncomingMissile);
        hideStripsUnderTheIdleWarning();

        logMessagePopupContainer.update(deltaTimeSeconds);
        respawnCountdownElement.update(frameData);
        matchFlowNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds);
        killedByInfoElement.update(frameData, unscaledDeltaTimeSeconds);
        updateTopCenterLayout(clientSimulation.getMatchState());
        foreach (TeamStatusHudElement teamStatus in teamStatusElements) teamStatus.update(unscaledDeltaTimeSeconds);
        updateMissileInspectionOverlay(deltaTimeSeconds);
        tutorialGhostElement.update(unscaledDeltaTimeSeconds);
        virtualTrackpadElement.update(unscaledDeltaTimeSeconds);
        bouncingArrowElement.update(unscaledDeltaTimeSeconds);
        worldArrowPointer.update(unscaledDeltaTimeSeconds);
        emoteFeedElement.update(unscaledDeltaTimeSeconds);
    }

    internal bool isUiElementHidden(UiElementId uiElementId) => clientSimulation.missionSimulation?.isUiElementHidden(uiElementId) ?? false;

    /// <summary>The emote button shows only to a team member in a live match who may chat now and has emotes on.</summary>
    bool shouldShowEmoteButton(MissionState missionState, bool isShowingMatchSummary) =>
        !clientSimulation.isReplay
        && !isUiElementHidden(UiElementId.Chat)
        && !clientSimulation._isShowingMatchStatus
        && !isShowingMatchSummary
        && !clientSimulation.hasDisconnected
        && clientSimulation.sessionMember?.teamIndex != null
        && (clientSimulation.teamIntroductionState is not { } introduction || introduction.currentResult is not { } result || result.allowEmoteButton)
        && SkyrendClientSettings.current.enableEmotes_new;

    /// <summary>
    /// Insets the safe-area containers by the screen's left and right insets and, on a wide desktop screen (at least
    /// twice as wide as high and wider than 2560 pixels), by half the width beyond twice the height, so the HUD stays
    /// near the middle of an ultrawide screen. Top and bottom insets are not applied here.
    /// </summary>
    void placeSafeArea(float scale)
    {
        SafeArea safeArea = UnityIntegration.getSafeArea(1f);
        float padding = getUltrawidePadding(Screen.width, Screen.height, UnityIntegration.isMobilePlatform);
        float x = (safeArea.left + padding) / scale;
        float w = -(x + (safeArea.right + padding) / scale);
        appliedSafeArea = (x, w);
        var position = new System.Numerics.Vector2(x, 0f);
        var size = new System.Numerics.Vector2(w, 0f);
        foreach (RectTransform rect in (ReadOnlySpan<RectTransform>)[normalSafeAreaContainerRect, chatMenuCanvasSafeAreaContainerRect, glowSafeAreaContainerRect])
        {
            rect.anchoredPosition = position;
            rect.sizeDelta = size;
        }
    }

    public static float getUltrawidePadding(int screenWidth, int screenHeight, bool isMobile) =>
        screenHeight > 0 && screenWidth / screenHeight >= 2 && screenWidth >= 2561 && !isMobile ? (screenWidth - 2f * screenHeight) * 0.5f : 0f;

    bool getIsControllingVehicle(FrameData frameData) =>
        clientSimulation.perspectiveVehicleData is { } perspective
        && perspective.combinedVehicleState.staticState.ownerAccountId == clientSimulation.accountId
        && frameData.perspectiveVehicleFrameData != null
        && !clientSimulation.isReplay
        && !frameData.isSpectating;

    /// <summary>The incoming missile closest to impact; on a tie the earlier one in the list.</summary>
    public static IncomingMissileInfo? getBestIncomingMissile(FrameData frameData)
    {
        IncomingMissileInfo? best = null;
        foreach (IncomingMissileInfo candidate in frameData.knownEffectiveIncomingMissiles)
        {
            if (best == null || candidate.timeToImpact < best.timeToImpact) best = candidate;
        }

        return best;
    }

    /// <summary>The reference-size scale for 1920 x 1080 times the player's HUD scale, for every screen-space canvas but the cinematic overlay.</summary>
    public void updateCanvasScaleFactor()
    {
        float scale = CanvasElement.getCanvasScaleForReferenceSize(1920f, 1080f, null) * SkyrendClientSettings.current.hudCanvasScaleFactor;
        normalCanvasElement.useScaleFactor(scale);
        aboveScrimCanvasElement.useScaleFactor(scale);
        glowCanvasElement.useScaleFactor(scale);
        chatMenuCanvasElement.useScaleFactor(scale);
        emoteFeedCanvasElement.useScaleFactor(scale);
    }

    public void updateCanvasCamera(bool isShowingMatchSummary)
    {
        NativePostProcessingRig? rig = clientSimulation.postProcessingRig;
        Camera? camera;
        if (SkyrendGraphicsSettings.current.directCamera)
        {
            camera = rig?.sceneCamera;
            setCamera(glowCanvasElement, RenderMode.ScreenSpaceOverlay, null);
            setCamera(emoteFeedCanvasElement, RenderMode.ScreenSpaceOverlay, null);
        }
        else
        {
            camera = rig?.finalCamera;
            setCamera(glowCanvasElement, RenderMode.ScreenSpaceCamera, camera);
            if (isShowingMatchSummary) setCamera(emoteFeedCanvasElement, RenderMode.ScreenSpaceOverlay, null);
            else setCamera(emoteFeedCanvasElement, RenderMode.ScreenSpaceCamera, camera);
        }

        worldSpaceGlowCanvasElement.canvas.worldCamera = camera;
    }

    static void setCamera(CanvasElement canvas, RenderMode mode, Camera? camera)
    {
        canvas.canvas.renderMode = mode;
        canvas.canvas.worldCamera = camera;
    }
}
