using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD root's touch buttons: their layout and the button metrics the per-vehicle HUD uses, laid out again only
/// when what they depend on changed, and the routing of each pointer to the button it went down on.
/// </summary>
internal sealed class HudButtonLayout(HudElement hud, SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public float largeButtonDiameter { get; private set; }
    public float extraLargeButtonDiameter { get; private set; }
    public float mediumButtonDiameter { get; private set; }
    public float smallButtonDiameter { get; private set; }
    public float largeButtonSpace { get; private set; }
    public float extraLargeButtonSpace { get; private set; }
    public float mediumButtonSpace { get; private set; }
    public float smallButtonSpace { get; private set; }

    /// <summary>How many of the three settling calls after a change have been made.</summary>
    public int applyCounter { get; private set; }

    float controlSizeSetting = 1f;
    int previousHiddenUiElementCount = -1;
    int previousAppliedSettingsVersion = -1;
    int previousScreenWidth = -1;
    int previousScreenHeight = -1;
    ScreenOrientation? previousScreenOrientation;
    bool? previousWasKilledByInfoVisible;
    bool? previousWasRotatingCamera;

    /// <summary>The root's own touch buttons; the per-vehicle HUD has its own list, tested after these.</summary>
    public readonly List<CustomizableHudButtonElement> customizableButtons = new();

    /// <summary>The button that took each pointer when it went down, or null when none did.</summary>
    public readonly Dictionary<int, CustomizableHudButtonElement?> capturingButtonsByPointerById = new();

    readonly record struct ButtonPointerCastResult(CustomizableHudButtonElement buttonElement, float distanceFromEdge);

    /// <summary>Whether a touch button took the pointer; a pointer that went down outside the safe area is never taken.</summary>
    public bool capturePointerCallback(InputPointer pointer)
    {
        if (!pointer.downData.withinSafeArea) return false;

        CustomizableHudButtonElement? button;
        if (pointer.phase == InputPointerPhase.Began)
        {
            button = findButtonForPointer(pointer.position);
            capturingButtonsByPointerById[pointer.id] = button;
        }
        else
        {
            capturingButtonsByPointerById.TryGetValue(pointer.id, out button);
            if (pointer.phase is InputPointerPhase.Ended or InputPointerPhase.Canceled) capturingButtonsByPointerById.Remove(pointer.id);
        }

        if (button == null) return false;
        try
        {
            button.handleInputPointer(pointer);
        }
        catch (Exception e)
        {
            // A faulty button must not break the client's input handling: the pointer still counts as taken.
            Debug.LogError("Exception while handling input pointer for button: " + button.name + "\n" + e);
        }

        return true;
    }

    CustomizableHudButtonElement? findButtonForPointer(Vector2 pointerPosition)
    {
        Transform canvasTransform = hud.normalCanvasElement.transform!;
        Quaternion inverseCanvasRotation = Quaternion.Inverse(canvasTransform.rotation);
        Vector3 canvasPosition = canvasTransform.position;
        ButtonPointerCastResult? best = null;
        foreach (var candidate in customizableButtons) consider(candidate);
        if (hud.vehicleHudElement is { } vehicleHud)
        {
            foreach (var candidate in vehicleHud.customizableButtons) consider(candidate);
        }

        return best?.buttonElement;

        void consider(CustomizableHudButtonElement candidate)
        {
            if (castPointer(candidate, pointerPosition, inverseCanvasRotation, canvasPosition) is { } result
                && (best == null || result.distanceFromEdge < best.Value.distanceFromEdge))
            {
                best = result;
            }
        }
    }

    /// <summary>
    /// The hit test of one button: a round button's touch area reaches 20 canvas units short of twice its radius, so
    /// large buttons are easier to hit than they are drawn; a wide button's reaches as far beyond its box, never less
    /// than the box itself.
    /// </summary>
    ButtonPointerCastResult? castPointer(CustomizableHudButtonElement button, Vector2 pointer, Quaternion inverseCanvasRotation, Vector3 canvasPosition)
    {
        if (button.currentSettings is not { } settings || button.hidden) return null;
        float s = hud.normalCanvasElement.scaleFactor;
        RectTransform rect = button.container.rect;
        Vector3 p = HudElement.getScreenSpacePositionForCameraSpaceTransform(rect, inverseCanvasRotation, canvasPosition, hud.normalCanvasElement);
        Vector2 pivot = rect.pivot;
        float d = settings.diameter * s;
        float r = d / 2f;
        if (settings.width is not float width)
        {
            var centre = new Vector2(p.X - (pivot.X - 0.5f) * d, p.Y - (pivot.Y - 0.5f) * d);
            float e = Vector2.Distance(pointer, centre);
            return e <= 2f * r - 20f * s ? new ButtonPointerCastResult(button, e - r) : null;
        }

        float w = width * s;
        float centreX = p.X - (pivot.X - 0.5f) * w;
        float centreY = p.Y - (pivot.Y - 0.5f) * d;
        float distance = MathF.Max(MathF.Abs(pointer.X - centreX) - w / 2f, MathF.Abs(pointer.Y - centreY) - r);
        return distance <= MathF.Max(r - 20f * s, 0f) ? new ButtonPointerCastResult(button, distance) : null;
    }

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
        bool killedByVisible = hud.killedByInfoElement.visible;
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
        hud.rightLayoutBottomSpacerForMobileButtonsLayoutElement.preferredHeight = SkyrendClientSettings.current.mobileAxisInput == "VirtualJoystick"
            ? (input.virtualJoystickRestingScreenPosition.Y + input.virtualJoystickPixelRadius * 0.85f) / hud.glowCanvasElement.scaleFactor
            : largeButtonSpace + 3f;
        hud.rightLogContainerLayoutGroup.padding = new RectOffset(0, 0, (int)MathF.Ceiling((smallButtonSpace + smallButtonDiameter) * 0.5f), 0);

        // The menu button hangs below the minimap, half a space in from the right edge.
        Rect minimapRect = HudElement.cameraSpaceRectTransformToScreenSpace(hud.minimapContainer.rect, hud.normalCanvasElement);
        float y = minimapRect.yMin / hud.normalCanvasElement.scaleFactor;
        hud.menuListButton.applyLayout(new CustomizableHudButtonSettings
        {
            diameter = smallButtonDiameter, anchorX = 1, anchorY = 0, positionX = -0.5f * smallButtonSpace, positionY = y, pivotX = 0.5f, pivotY = 1,
        }, true);

        // The per-vehicle HUD lays out its own buttons whatever the banner does; while the killed-by banner shows, the
        // emote button leaves its place in that cluster for a fixed one clear of the banner.
        CustomizableHudButtonSettings? clusterLayout = null;
        if (hud.vehicleHudElement is { } vehicleHud)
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
        hud.emoteButton.applyLayout(emoteLayout, true);
    }

    /// <summary>Where the emote button sits while the killed-by banner shows: above the banner's left columns.</summary>
    public static CustomizableHudButtonSettings killedByEmoteButtonLayout(float diameter) =>
        new() { diameter = diameter, anchorX = 0, anchorY = 0, positionX = 600, positionY = 336 };
}
