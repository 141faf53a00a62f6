using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The touch-button layout of the HUD root and the top-centre match row.
public partial class HudElement
{
    public float largeButtonDiameter;
    public float extraLargeButtonDiameter;
    public float mediumButtonDiameter;
    public float smallButtonDiameter;
    public float largeButtonSpace;
    public float extraLargeButtonSpace;
    public float mediumButtonSpace;
    public float smallButtonSpace;

    /// <summary>The timer panel's icon of each control point, made on first need and kept for the match.</summary>
    public readonly Dictionary<int, ImageElement> controlPointLabelElementsByControlPointIndex = new();

    readonly List<MissionWaypoint> controlPointWaypoints = new();
    static readonly Comparison<MissionWaypoint> byControlPointIndex = (a, b) => a.controlPointIndex.CompareTo(b.controlPointIndex);

    // What the timer text was built from, so an unchanged second builds no new text.
    (int kind, int value, bool overtime, int settingsVersion) shownTimer = (-1, 0, false, -1);

    /// <summary>
    /// Places the root's touch buttons and sizes the button metrics the per-vehicle HUD uses. A change of settings,
    /// hidden ids, screen, orientation, camera rotation or killed-by panel is applied on three calls in a row (the
    /// layout groups settle over a frame or two); nothing is done while nothing changes.
    /// </summary>
    public void applyCustomizableButtonLayout(float leftPadding, float rightPadding, bool force)
    {
        clientSimulation.applyLayoutMetric.beginTimeValue("apply layout");
        UserInputGenerator input = clientSimulation.userInputGenerator;
        bool isRotatingCamera = input.splitScreenTouchFreeLookActive && input.accumulatedScreenTouchFreeLookInput > 1f;
        int hiddenCount = clientSimulation.getMissionState().hiddenUiElementIds.Count;
        bool killedByVisible = killedByInfoElement.visible;
        bool changed = AppliedSettingsVersion.current != previousAppliedSettingsVersion || hiddenCount != previousHiddenUiElementCount
                       || Screen.height != previousScreenHeight || Screen.width != previousScreenWidth || Screen.orientation != previousScreenOrientation
                       || previousWasRotatingCamera != isRotatingCamera || previousWasKilledByInfoVisible != killedByVisible;
        if (changed || force)
        {
            previousHiddenUiElementCount = hiddenCount;
            previousScreenHeight = Screen.height;
            previousScreenWidth = Screen.width;
            previousScreenOrientation = Screen.orientation;
            previousAppliedSettingsVersion = AppliedSettingsVersion.current;
            previousWasKilledByInfoVisible = killedByVisible;
            applyCounter = 0;
        }

        if (applyCounter < 3)
        {
            applyCounter++;
            applyButtonLayout(leftPadding, rightPadding, isRotatingCamera, killedByVisible);
        }

        clientSimulation.applyLayoutMetric.endTimeValue();
    }

    void applyButtonLayout(float leftPadding, float rightPadding, bool isRotatingCamera, bool killedByVisible)
    {
        controlSizeSetting = SkyrendClientSettings.current.hud_controlsScale;
        previousWasRotatingCamera = isRotatingCamera;
        float c = controlSizeSetting;
        largeButtonDiameter = 160f * c;
        extraLargeButtonDiameter = 160f * c * 1.35f;
        mediumButtonDiameter = 135f * c;
        smallButtonDiameter = 100f * c;
        largeButtonSpace = 225f * c;
        extraLargeButtonSpace = 225f * c * 1.35f;
        mediumButtonSpace = 165f * c;
        smallButtonSpace = 145f * c;

        UserInputGenerator input = clientSimulation.userInputGenerator;
        rightLayoutBottomSpacerForMobileButtonsLayoutElement.preferredHeight = SkyrendClientSettings.current.mobileAxisInput == "VirtualJoystick"
            ? (input.virtualJoystickRestingScreenPosition.Y + input.virtualJoystickPixelRadius * 0.85f) / glowCanvasElement.scaleFactor
            : largeButtonSpace + 3f;
        rightLogContainerLayoutGroup.padding = new RectOffset(0, 0, (int)MathF.Ceiling((smallButtonSpace + smallButtonDiameter) * 0.5f), 0);

        // The menu button hangs below the minimap, half a space in from the right edge.
        Rect minimapRect = cameraSpaceRectTransformToScreenSpace(minimapContainer.rect, normalCanvasElement);
        float y = minimapRect.yMin / normalCanvasElement.scaleFactor;
        menuListButton.applyLayout(new CustomizableHudButtonSettings
        {
            diameter = smallButtonDiameter, anchorX = 1, anchorY = 0, positionX = -0.5f * smallButtonSpace, positionY = y, pivotX = 0.5f, pivotY = 1,
        }, true);

        // The per-vehicle HUD lays out its own buttons whatever the banner does; while the killed-by banner shows, the
        // emote button leaves its place in that cluster for a fixed one clear of the banner.
        CustomizableHudButtonSettings? clusterLayout = null;
        if (vehicleHudElement is { } vehicleHud)
        {
            bool flip = SkyrendClientSettings.current.flipHudControls;
            vehicleHud.applyCustomizableButtonLayout(flip ? rightPadding : leftPadding, flip ? leftPadding : rightPadding, new Vector2(-smallButtonSpace, y),
                isRotatingCamera);
            clusterLayout = vehicleHud.chatButtonLayout;
        }

        CustomizableHudButtonSettings emoteLayout = killedByVisible ? killedByEmoteButtonLayout(smallButtonDiameter)
            : clusterLayout ?? new CustomizableHudButtonSettings
            {
                diameter = smallButtonDiameter, anchorX = 0.5f, anchorY = 0, positionX = 0.5f * smallButtonSpace, positionY = 0.5f * largeButtonSpace,
            };
        emoteButton.applyLayout(emoteLayout, true);
    }

    /// <summary>Where the emote button sits while the killed-by banner shows: above the banner's left columns.</summary>
    public static CustomizableHudButtonSettings killedByEmoteButtonLayout(float diameter) =>
        new() { diameter = diameter, anchorX = 0, anchorY = 0, positionX = 600, positionY = 336 };

    /// <summary>The match timer and, in a control-point mode, the points' icons in the timer panel.</summary>
    public void updateTopCenterLayout(GameModeMatchState matchState)
    {
        MissionState missionState = clientSimulation.getMissionState();
        topCenterLayout.visible = !isUiElementHidden(UiElementId.Header);
        float? timeRemaining = clientSimulation.getTimeRemaining();
        timerLabelText.text.color = matchState.hasEnteredOvertime ? HudGlobals.dangerColor
            : timeRemaining < 30f ? HudGlobals.cautionColor
            : HudGlobals.controlContentColor;

        bool overtime = matchState.hasEnteredOvertime && !matchState.hasMatchEnded;
        if (matchState.hasRoundWarmupStarted || !matchState.hasMatchStarted)
        {
            showTimer(0, 0, false, "-");
        }
        else if (timeRemaining is float remaining)
        {
            int seconds = (int)MathF.Floor(remaining);
            if (needsTimerText(1, seconds, overtime)) showTimer(1, seconds, overtime, HudGlobals.localizeDuration(remaining, true));
        }
        else if (gameModeConfig.useControlPoints)
        {
            if (needsTimerText(2, 0, overtime)) showTimer(2, 0, overtime, "");
            layOutControlPointLabels(missionState);
        }
        else if (gameModeConfig.maxRounds > 1)
        {
            if (needsTimerText(3, matchState.roundIndex, overtime)) showTimer(3, matchState.roundIndex, overtime, "ROUND " + (matchState.roundIndex + 1));
        }
        else
        {
            float sinceStart = clientSimulation.skyrendSharedSimulation.getTimeSinceGameplayStarted();
            int seconds = (int)MathF.Floor(sinceStart);
            if (needsTimerText(4, seconds, overtime)) showTimer(4, seconds, overtime, "∞ " + HudGlobals.localizeDuration(sinceStart, true));
        }
    }

    bool needsTimerText(int kind, int value, bool overtime) => shownTimer != (kind, value, overtime, AppliedSettingsVersion.current);

    void showTimer(int kind, int value, bool overtime, string text)
    {
        if (!needsTimerText(kind, value, overtime)) return;
        shownTimer = (kind, value, overtime, AppliedSettingsVersion.current);
        timerLabelText.text.text = overtime ? text + " OVERTIME" : text;
    }

    void layOutControlPointLabels(MissionState missionState)
    {
        controlPointWaypoints.Clear();
        foreach (MissionWaypoint waypoint in missionState.missionWaypoints)
        {
            if (waypoint.waypointType == WaypointType.ControlPoint) controlPointWaypoints.Add(waypoint);
        }

        controlPointWaypoints.Sort(byControlPointIndex);
        int n = controlPointWaypoints.Count;
        foreach (MissionWaypoint waypoint in controlPointWaypoints)
        {
            int index = waypoint.controlPointIndex;
            Color color = waypoint.ownedTeamIndex is not int owner ? Color.white
                : owner == clientSimulation.perspectiveTeamIndex ? HudGlobals.friendlyColor
                : HudGlobals.enemyColor;
            if (!controlPointLabelElementsByControlPointIndex.TryGetValue(index, out ImageElement? label))
            {
                label = new ImageElement("controlPointLabelElement-" + index, this,
                    new ImageProperties { path = WaypointElement.getWaypointIconPathForType(waypoint.waypointType, index), ignoreLayoutChanges = true },
                    RectProperties.centered(width: 30, height: 30), mountParent: timerPanel);
                controlPointLabelElementsByControlPointIndex[index] = label;
            }

            label.color = color;
            label.rect.anchoredPosition = new Vector2(38f * index - (n - 1) * 0.5f * 38f, 0f);
        }
    }
}
