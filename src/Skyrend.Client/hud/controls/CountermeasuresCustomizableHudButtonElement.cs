using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Fires flares while held (the client decides when one actually leaves), with the flare count, a sweep over the
/// cooldown, and a glow while the active ability has just fired flares of its own.
/// </summary>
public class CountermeasuresCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement icon;
    public readonly Image iconImage;
    public bool isDown;
    public readonly LabelElement ammoLabel;
    public readonly Text ammoLabelText;
    public readonly ImageElement flareCooldownProgressImage;
    public readonly ImageElement abilityUseIndicatorImage;

    (int current, int maximum)? shownAmmo;
    bool ammoWritten;

    public CountermeasuresCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("CountermeasuresCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        abilityUseIndicatorImage = new ImageElement("flareAbilityUseIndicator", this, new ImageProperties { path = HudAssetPaths.current.abilityButtonAttractPath },
            RectProperties.centerPivot, mountParent: container);
        icon = new ImageElement("icon", this, new ImageProperties { path = HudAssetPaths.current.flareIcon, preserveAspect = true, color = HudGlobals.controlContentColor },
            RectProperties.centerPivot, mountParent: container);
        iconImage = icon.image;
        ammoLabel = ammoLabelFor(this, TextAnchor.LowerRight);
        ammoLabelText = ammoLabel.text;
        flareCooldownProgressImage = radialSweep(this, "flareCooldownProgressImage", container, RectProperties.centerPivot);
        applySettings();
    }

    /// <summary>The ammunition label of a weapon button, laid out later by its settings.</summary>
    internal static LabelElement ammoLabelFor(CustomizableHudButtonElement button, TextAnchor alignment) =>
        new(button, "ammoLabel", new TextProperties { color = HudGlobals.controlContentColor, fontSize = 36, alignment = alignment },
            mountParent: button.container, outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow);

    /// <summary>A white circle at half alpha filled radially from the bottom, counter-clockwise: the cooldown sweeps of the buttons.</summary>
    internal static ImageElement radialSweep(Element parent, string name, Element? mountParent, RectProperties rect) =>
        new(name, parent, new ImageProperties
        {
            path = ImageProperties.defaultCircleTexturePath, color = new Color(1f, 1f, 1f, 0.5f), fillMethod = FillMethod.Radial360, fillOrigin = 0,
            fillClockwise = false, fillAmount = 0.6f,
        }, rect, mountParent: mountParent);

    /// <summary>Puts a weapon button's ammunition label beside the button's upper corner, on the side away from the screen edge.</summary>
    internal static void layOutAmmoLabel(LabelElement label, float offsetX, float offsetY)
    {
        bool flip = SkyrendClientSettings.current.flipHudControls;
        label.text.alignment = flip ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
        label.apply(new RectProperties
        {
            anchorMinX = flip ? 0f : 1f, anchorMaxX = flip ? 0f : 1f, anchorMinY = 1f, anchorMaxY = 1f, pivotX = flip ? 1f : 0f, pivotY = 0f,
            sizeDeltaX = 96.5f, sizeDeltaY = 83.2f, positionX = flip ? offsetX : -offsetX, positionY = offsetY,
        });
    }

    public void applySettings()
    {
        layOutAmmoLabel(ammoLabel, 49.6f, -56.5f);
        abilityUseIndicatorImage.hide();
    }

    protected override void onDown(InputPointer pointer)
    {
        isDown = true;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
        closeTransientMenus(clientSimulation, true, true);
    }

    protected override void onUp(InputPointer pointer)
    {
        isDown = false;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        int total = combined.combinedVehicleOnlyStats.flareAmmo() + combined.getFlareBonusAmmo();
        bool isVisible = visibleByDefault && total > 0;
        setVisible(isVisible);
        if (!isVisible) return;
        if (isDown) clientSimulation.deployFlares();

        int current = perspectiveVehicleFrameData.perspectiveVehicleData.getCurrentFlareAmmo();
        float last = MathF.Max(combined.reliableState.lastFlareDeploymentSimulationTime ?? -1000f,
            perspectiveVehicleFrameData.perspectiveVehicleData.getPredictedLastFlareDeploymentTime() ?? -1000f);
        float since = clientSimulation.simulationTime - last;
        float cooldown = combined.combinedVehicleOnlyStats.flareCooldown() * combined.getFlareCooldownMultiplier();
        var look = flareLook(current, combined.areFlaresDisabled(), since, cooldown);
        iconImage.color = look.color;
        ammoLabelText.color = look.color;
        // The count includes the recharging pool, so the maximum it is shown against does too.
        setAmmoText(ammoLabelText, ref shownAmmo, (current, combined.getFullFlareAmmo()), ref ammoWritten);
        if (look.sweepFill is float fill)
        {
            flareCooldownProgressImage.unhide();
            flareCooldownProgressImage.image.fillAmount = fill;
        }
        else
        {
            flareCooldownProgressImage.hide();
        }

        bool abilityFlares = combined.equippedActiveAbility is { } ability && ability.abilityConfig.additionalHudIndications.Contains("flare")
                             && perspectiveVehicleFrameData.wasAbilityUsedRecently(clientSimulation.simulationTime, 1.5f);
        abilityUseIndicatorImage.visible = abilityFlares;
    }

    /// <summary>
    /// The icon and label colour and the cooldown sweep's fill (none when hidden): faded to 0.25 without flares or
    /// while they are disabled, to 0.5 while the cooldown since the last flare runs.
    /// </summary>
    public static (Color color, float? sweepFill) flareLook(int current, bool flaresDisabled, float sinceLastFlare, float cooldown)
    {
        bool cooling = sinceLastFlare <= cooldown;
        Color color = current < 1 || flaresDisabled ? HudGlobals.controlContentColor with { a = 0.25f }
            : cooling ? HudGlobals.controlContentColor with { a = 0.5f }
            : HudGlobals.controlContentColor;
        float? fill = current > 0 && cooling ? 1f - Math.Clamp(sinceLastFlare / cooldown, 0f, 1f) : null;
        return (color, fill);
    }
}
