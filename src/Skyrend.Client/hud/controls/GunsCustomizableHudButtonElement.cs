using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Fires the cannons while held. It shows the aircraft's gun icon, a crosshair badge for the kind of guns (precision,
/// assault or both), the limited guns' ammunition, an outline when unlimited and limited guns mix, and a highlight
/// just after a "cannonheat" ability use.
/// </summary>
public class GunsCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public const string reticleUnresolvedError = "Cannon reticle path did not resolve";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement icon;
    public readonly Image iconImage;
    public readonly ImageElement reticleIcon;
    public readonly ImageElement comboGunOutline;
    public readonly LabelElement ammoLabel;
    public readonly Text ammoLabelText;
    public readonly ImageElement abilityUseIndicatorImage;

    /// <summary>The vehicle whose icon and crosshair are loaded; 0, which no vehicle has, until the first frame.</summary>
    public int currentPerspectiveVehicleId;

    (int current, int maximum)? shownAmmo;
    bool ammoWritten;

    /// <summary>What the guns of an aircraft add up to.</summary>
    public readonly record struct CannonSummary(bool hasSpinUpGun, bool hasInstantGun, bool hasUnlimitedGun, int totalMaxAmmo, int totalCurrentAmmo);

    public GunsCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("GunsCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        icon = new ImageElement("icon", this, iconProperties(HudAssetPaths.current.gunsButton), RectProperties.fillEvenMargins(5), mountParent: container,
            layoutElement: new LayoutElementProperties());
        iconImage = icon.image;
        reticleIcon = new ImageElement("reticleIcon", this, new ImageProperties { preserveAspect = true },
            RectProperties.centered(0f, -45f, 38.3f, 38.3f), mountParent: container);
        comboGunOutline = new ImageElement("combo-gun-element", this, new ImageProperties { path = HudAssetPaths.current.cannonComboButtonOutline, preserveAspect = true },
            RectProperties.fillEvenMargins(-5), mountParent: container);
        abilityUseIndicatorImage = new ImageElement("GunAbilityUseIndicator", container, new ImageProperties { path = HudAssetPaths.current.abilityButtonAttractPath });
        ammoLabel = CountermeasuresCustomizableHudButtonElement.ammoLabelFor(this, TextAnchor.LowerRight);
        ammoLabelText = ammoLabel.text;
        applySettings();
    }

    static ImageProperties iconProperties(string? path) => new() { path = path, color = HudGlobals.controlContentColor, preserveAspect = true };

    public void applySettings() => CountermeasuresCustomizableHudButtonElement.layOutAmmoLabel(ammoLabel, 49.6f, -56.5f);

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        clientSimulation.userInputGenerator.wantsCannonsFiringButtonIsDown = true;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
    }

    protected override void onUp(InputPointer pointer)
    {
        clientSimulation.userInputGenerator.wantsCannonsFiringButtonIsDown = false;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
    }

    /// <summary>
    /// The kinds and counts of the guns that answer the fire controls: a spin-up over 0.01 s makes an assault gun,
    /// under it a precision gun; unlimited guns count for the outline but not for the ammunition.
    /// </summary>
    public static CannonSummary summarize(List<EquippedModuleInfo> cannons, CombinedVehicleState combinedVehicleState)
    {
        bool spinUp = false, instant = false, unlimited = false;
        int totalMax = 0, totalCurrent = 0;
        foreach (var cannon in cannons)
        {
            if (cannon.moduleConfig.cannonConfig!.ignoresFireControls) continue;
            float spinUpTime = cannon.cannonStats?.spinUpTime ?? 0f;
            if (spinUpTime > 0.01f) spinUp = true;
            else if (spinUpTime < 0.01f) instant = true;
            if (cannon.hasInfiniteCannonAmmo)
            {
                unlimited = true;
                continue;
            }

            totalMax += cannon.maxAmmo;
            totalCurrent += combinedVehicleState.getSlotAmmo(cannon.slotIndex);
        }

        return new CannonSummary(spinUp, instant, unlimited, totalMax, totalCurrent);
    }

    /// <summary>The crosshair badge of the gun kinds, or none when no gun gives a kind.</summary>
    public static string? crosshairPath(bool hasSpinUpGun, bool hasInstantGun) =>
        hasSpinUpGun && hasInstantGun ? HudAssetPaths.current.cannonCrosshairCombo
        : hasSpinUpGun ? HudAssetPaths.current.cannonCrosshairAssault
        : hasInstantGun ? HudAssetPaths.current.cannonCrosshairPrecision
        : null;

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        var cannons = perspectiveVehicleFrameData.vehicleInfo.cannonEquippedModuleInfos;
        EquippedModuleInfo? first = cannons.Count > 0 ? cannons[0] : null;
        bool isVisible = visibleByDefault && first != null;
        setVisible(isVisible);
        if (!isVisible) return;

        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        var summary = summarize(cannons, combined);
        if (perspectiveVehicleFrameData.vehicleId != currentPerspectiveVehicleId) applyVehicle(perspectiveVehicleFrameData, first!, summary);

        var input = clientSimulation.userInputGenerator;
        Color color = (input.wantsCannonsFiringButtonIsDown ? HudGlobals.activeControlColor : HudGlobals.controlContentColor) with { a = 1f };
        iconImage.color = color;
        ammoLabelText.color = color;
        setAmmoText(ammoLabelText, ref shownAmmo, summary.totalMaxAmmo < 1 ? null : (summary.totalCurrentAmmo, summary.totalMaxAmmo), ref ammoWritten);
        abilityUseIndicatorImage.visible = combined.equippedActiveAbility is { } ability
                                           && ability.abilityConfig.additionalHudIndications.Contains("cannonheat")
                                           && perspectiveVehicleFrameData.wasAbilityUsedRecently(clientSimulation.simulationTime, 1.5f);
    }

    /// <summary>
    /// The icon, crosshair and outline of a newly shown vehicle. A vehicle whose guns give no crosshair kind is a
    /// configuration fault: it is logged once, the vehicle is kept as applied so the log does not repeat every frame,
    /// and the crosshair stays empty.
    /// </summary>
    void applyVehicle(PerspectiveVehicleFrameData perspectiveVehicleFrameData, EquippedModuleInfo first, CannonSummary summary)
    {
        currentPerspectiveVehicleId = perspectiveVehicleFrameData.vehicleId;
        icon.apply(iconProperties(first.moduleConfig.cannonConfig!.buttonIconPath ?? HudAssetPaths.current.gunsButton));
        comboGunOutline.visible = summary.hasUnlimitedGun && summary.totalMaxAmmo >= 1;
        if (crosshairPath(summary.hasSpinUpGun, summary.hasInstantGun) is not { } path)
        {
            reticleIcon.image.sprite = null;
            Debug.LogError(reticleUnresolvedError + ": " + perspectiveVehicleFrameData.vehicleInfo.vehicleConfig.configId);
            return;
        }

        UnityIntegration.assetLoader.loadTextureAsSpriteAsync(path, sprite =>
        {
            if (isNotDestroyed) reticleIcon.image.sprite = sprite;
        });
    }
}
