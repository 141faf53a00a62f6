using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The default layout of the touch buttons and the lookup of HUD parts by UI element id.
public partial class VehicleHudElement
{
    public const string gyroscopeInputName = "Gyroscope";
    public const string virtualJoystickInputName = "VirtualJoystick";

    /// <summary>
    /// Places the touch buttons: a cluster growing up and right from the bottom left, and, without the virtual joystick
    /// (whose disc rests at the bottom right), one at the bottom right. No two buttons overlap in any axis input. The
    /// menu button's place and the camera rotation do not change the layout.
    /// </summary>
    public void applyCustomizableButtonLayout(float leftPadding, float rightPadding, Vector2 menuButtonXY, bool isRotatingCamera)
    {
        float DL = hudElement.largeButtonDiameter, DM = hudElement.mediumButtonDiameter, DS = hudElement.smallButtonDiameter;
        float SL = hudElement.largeButtonSpace, SM = hudElement.mediumButtonSpace, SS = hudElement.smallButtonSpace;
        float e = SL / 2f;
        float V = SkyrendClientSettings.current.hud_controlsOffset_bottomLeftVertical * MathF.Max(0f, Screen.height / hudElement.normalCanvasElement.scaleFactor - 1100f);
        bool gyro = SkyrendClientSettings.current.mobileAxisInput == gyroscopeInputName;
        bool joystick = SkyrendClientSettings.current.mobileAxisInput == virtualJoystickInputName;
        bool yaw = clientSimulation.userInputGenerator.shouldShowYawButtonControls;
        int yawMode = !yaw ? 0 : gyro ? 1 : 2;
        float W = 3f * SL * SkyrendClientSettings.current.yawSliderScale;
        float x0 = leftPadding + e + 80f;
        float x1 = leftPadding + SL + e + 80f;

        place(countermeasuresButton, x0, V + e + 73f, DL);
        float m = gyro ? leftPadding + SL : leftPadding + 2f * SL;
        if (!gyro)
        {
            place(brakesButton, x1, V + e, DL);
            if (yaw)
            {
                place(yawSliderButton, leftPadding + 2f * SL + W / 2f + 80f, V + e, DL, width: W - 40f);
                m += W;
            }
        }

        if (yawMode == 1 && zoomButton.visible)
        {
            place(zoomButton, m + e + 80f, V + e, DL);
            m += SL;
        }

        if (disableLimitsButton.visible)
        {
            place(disableLimitsButton, m + SM / 2f + 80f, V + SM / 2f, DM);
            m += SM;
        }

        // The chat button ends the bottom row, after the zoom and angle-of-attack buttons, not under them.
        var chat = settings(m + SS / 2f + 90f, gyro ? e - 15f : V + e - 15f, DS);
        chatButtonLayout = chat;

        place(fireGunsButton, x0, V + SL + e + 73f, DL);
        if (gyro)
        {
            place(activeAbilityButton, x1, V + SL + e + 73f, DL);
            place(padlockTargetingButton, leftPadding + SL + e + 40f, V + 2f * SL + e + 73f, DS);
        }
        else
        {
            place(afterburnerButton, x1, V + SL + e, DL);
            place(activeAbilityButton, x1, V + 2f * SL + e, DL);
            if (yawMode == 2) place(padlockTargetingButton, leftPadding + 2f * SL + e + 40f, V + 2f * SL + e, DS);
            else place(padlockTargetingButton, leftPadding + SL + e + 40f, V + 3f * SL + e, DS);
        }

        place(launchActiveWeaponButton, x0, V + 2f * SL + e + 73f, DL);
        if (yaw)
        {
            place(activeAbilityButton, x1, V + 2f * SL + e, DL);
            place(padlockTargetingButton, leftPadding + SL + e + 40f, V + 3f * SL + e, DS);
        }

        float swapY = V + 3f * SL + SM / 2f + 63f;
        place(swapWeaponButton, leftPadding + e, swapY, DM);
        // With the stick the bottom right is the stick's and the bottom row runs into the health bar: the zoom stacks on
        // the swap button, a medium space above it.
        if (joystick) place(zoomButton, leftPadding + e, swapY + SM, DM);

        // The right-hand cluster grows leftwards from the right edge.
        float J = -rightPadding;
        if (gyro)
        {
            place(brakesButton, J - e - 80f, e, DL, 1f);
            place(afterburnerButton, J - e - 80f, SL + e, DL, 1f);
            J -= SL;
            if (yaw) place(yawSliderButton, J - W / 2f - e, e, DL, 1f, W - 40f);
        }

        // Beside the gyroscope's brakes and afterburner the zoom keeps the same margin they keep from the edge.
        if (yawMode == 0 && !joystick && zoomButton.visible) place(zoomButton, J - (gyro ? 80f : 0f) - SM / 2f, SM / 2f, DM, 1f);

        if (SkyrendClientSettings.current.stanceButtonOnTurnInputSide)
        {
            stanceButton.applyLayout(settings(-chat.positionX, chat.positionY, DS, 1f), true);
        }
        else
        {
            var raised = chat.copy();
            raised.positionY += DL;
            stanceButton.applyLayout(raised, true);
        }

        if (hudElement.menuListButton.currentSettings is { } menuSettings)
        {
            var lowered = menuSettings.copy();
            lowered.positionY -= SS;
            recalibrateButton.applyLayout(lowered, true);
        }
    }

    static CustomizableHudButtonSettings settings(float x, float y, float diameter, float anchorX = 0f, float? width = null) => new()
    {
        anchorX = anchorX, anchorY = 0f, positionX = x, positionY = y, diameter = diameter, pivotX = 0.5f, pivotY = 0.5f, width = width,
    };

    static void place(CustomizableHudButtonElement button, float x, float y, float diameter, float anchorX = 0f, float? width = null) =>
        button.applyLayout(settings(x, y, diameter, anchorX, width), true);

    /// <summary>The HUD part that stands for the id, for tutorials, missions, tooltips and pointer arrows; none when it has none.</summary>
    public Element? getElementForUiElementId(UiElementId uiElementId) => uiElementId switch
    {
        UiElementId.Chat => hudElement.emoteButton.container,
        UiElementId.Cursor => reticlesElement?.cursorReticle,
        UiElementId.ChaffFlare => countermeasuresButton.container,
        UiElementId.LaunchActiveWeapon => launchActiveWeaponButton.container,
        UiElementId.FireGuns => fireGunsButton.container,
        UiElementId.Afterburner => afterburnerButton.container,
        UiElementId.SwitchWeapons => swapWeaponButton.container,
        UiElementId.Brakes => brakesButton.container,
        UiElementId.Padlock => padlockTargetingButton.container,
        UiElementId.FlightPathIndicator => reticlesElement?.velocityReticle,
        UiElementId.Minimap => hudElement.minimapContainer,
        UiElementId.FighterJetHud_SpeedBracket_CornerSpeedTick => fighterJetStyleHudElement.speedBracketElement.cornerSpeedTick,
        UiElementId.FighterJetHud_SpeedBracket_CurrentSpeedArrow => fighterJetStyleHudElement.speedBracketElement.currentSpeedArrow,
        UiElementId.Fuel => fighterJetStyleHudElement.fuelBracketElement.fuelArrow,
        UiElementId.CannonLeadReticle => hudElement.targetingElement?.getCannonLeadReticleNearestViewCentre(),
        UiElementId.Crosshair => reticlesElement?.cannonReticle,
        UiElementId.MissileIncomingAlert => alertsElement.missileWarningElement,
        UiElementId.VirtualTrackpad => hudElement.virtualTrackpadElement.container,
        UiElementId.MissileLockProgressRing => missileLockProgressElement,
        UiElementId.MissileLockProgressRing_SceneObject => missileLockProgressElement.baseTargetingRing,
        UiElementId.HealthBar => bottomTrayHudElement.hpContainer,
        UiElementId.VirtualJoystick => hudElement.vehicleHudElement?.virtualJoystickHudElement.backgroundElement,
        UiElementId.OffScreenTargetPointers => hudElement.targetingElement?.getFirstVisibleTargetArrowCentre(),
        _ => null,
    };

    public Rect? getCanvasSpaceRectForUiElementId(UiElementId uiElementId, CanvasElement destinationCanvas) =>
        getElementForUiElementId(uiElementId) is { } element ? hudElement.getCanvasSpaceRectOrNull(element, destinationCanvas) : null;

    public Rect? getScreenSpaceRectForUiElementId(UiElementId uiElementId) =>
        getElementForUiElementId(uiElementId) is { } element ? hudElement.getScreenSpaceRectOrNull(element, null) : null;

    /// <summary>The id's screen rectangle in shares of the screen's width and height.</summary>
    public Rect? getNormalizedScreenCoordinatesForUiElementId(UiElementId uiElementId)
    {
        if (getScreenSpaceRectForUiElementId(uiElementId) is not { } rect) return null;
        float width = Screen.width, height = Screen.height;
        return new Rect(rect.x / width, rect.y / height, rect.width / width, rect.height / height);
    }

    public Rect getScreenSpaceRectForGameObjectElement(Element element) => hudElement.getScreenSpaceSpaceRect(element, null);
}
