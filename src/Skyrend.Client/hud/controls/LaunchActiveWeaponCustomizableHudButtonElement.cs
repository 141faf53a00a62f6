using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Launches the selected weapon group while held. It shows the group's icon at its relative width, its guidance
/// badge and tinted glow, its ammunition, and a sweep while the group reloads between launches.
/// </summary>
public class LaunchActiveWeaponCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly LabelElement ammoLabel;
    public readonly ImageElement iconElement;
    public readonly ImageElement guidanceTypeIcon;
    public readonly ImageElement highlightImage;
    public ModuleConfig? appliedModuleConfig;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly ImageElement cooldownProgressImage;

    (int current, int maximum)? shownAmmo;
    bool ammoWritten;

    /// <summary>A weapon group's counts: what this client may still launch, the group's maximum and the server's count; none for a group with an unlimited module.</summary>
    public readonly record struct GroupAmmo(int locallyAvailableAmmo, int groupMaxAmmo, int displayedAmmo);

    public LaunchActiveWeaponCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData perspectiveVehicleData)
        : base("LaunchActiveWeaponCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.perspectiveVehicleData = perspectiveVehicleData;
        this.clientSimulation = clientSimulation;
        background!.apply(RectProperties.centerPivot);
        highlightImage = new ImageElement("highlightImage", container, new ImageProperties { path = HudAssetPaths.current.weaponButtonHighlight, preserveAspect = true },
            RectProperties.centered(width: 156f, height: 156f));
        guidanceTypeIcon = new ImageElement("guidanceTypeIcon", this, new ImageProperties { preserveAspect = true },
            RectProperties.centered(0f, -45f, 47.3f, 47.3f), mountParent: container);
        iconElement = groupIcon(this, 38f);
        ammoLabel = CountermeasuresCustomizableHudButtonElement.ammoLabelFor(this, TextAnchor.LowerRight);
        cooldownProgressImage = CountermeasuresCustomizableHudButtonElement.radialSweep(container, "cooldownProgressImage", null, RectProperties.centerPivot);
        applySettings();
    }

    public Image iconImage => iconElement.image;

    /// <summary>A weapon group's icon: centred, as high as the button less 5 units, as wide as the group asks.</summary>
    internal static ImageElement groupIcon(CustomizableHudButtonElement button, float width) =>
        new("icon", button, new ImageProperties { color = HudGlobals.controlContentColor, preserveAspect = true },
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = width, sizeDeltaY = -5f },
            mountParent: button.container);

    public void applySettings()
    {
        CountermeasuresCustomizableHudButtonElement.layOutAmmoLabel(ammoLabel, 59.6f, -56.5f);
        highlightImage.rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (SkyrendClientSettings.current.flipHudControls ? 30f : -30f) * MathF.PI / 180f);
    }

    protected override void onDown(InputPointer pointer)
    {
        closeTransientMenus(clientSimulation, true, true);
        clientSimulation.userInputGenerator.launchActiveWeaponButtonIsDown = true;
    }

    protected override void onUp(InputPointer pointer) => clientSimulation.userInputGenerator.launchActiveWeaponButtonIsDown = false;

    /// <summary>
    /// A module whose ammunition has no integer count: its stats give an unlimited (non-finite or out of range)
    /// amount, or its slot reads as the smallest integer. Sums over such a module would wrap.
    /// </summary>
    public static bool isUnlimited(EquippedModuleInfo module, CombinedVehicleState combinedVehicleState) =>
        !float.IsFinite(module.moduleStats.ammo) || module.moduleStats.ammo > int.MaxValue || module.maxAmmo < 0
        || combinedVehicleState.getSlotAmmo(module.slotIndex) == int.MinValue;

    /// <summary>The group's counts, the launches of this client the server has not yet confirmed taken off what is available; none for a group with an unlimited module.</summary>
    public static GroupAmmo? countAmmo(OrderedModuleConfigInfo group, CombinedVehicleState combinedVehicleState, Dictionary<int, CombinedVehicleState.LocalAmmoUsage>? localUsage)
    {
        int available = 0, maximum = 0, displayed = 0;
        foreach (var module in group.equippedModuleInfos)
        {
            if (isUnlimited(module, combinedVehicleState)) return null;
            int slotAmmo = combinedVehicleState.getSlotAmmo(module.slotIndex);
            int unconfirmed = localUsage != null && localUsage.TryGetValue(module.slotIndex, out var usage) ? usage.entries.Count : 0;
            available += slotAmmo - unconfirmed;
            maximum += module.internalCount * (int)module.moduleStats.ammo;
            displayed += slotAmmo;
        }

        return new GroupAmmo(available, maximum, displayed);
    }

    /// <summary>The selected weapon group: the one the player asked for and the server has not confirmed yet, else the server's.</summary>
    public static byte? selectedModuleConfigIndex(PerspectiveVehicleData perspectiveVehicleData, VehicleReliableState reliableState) =>
        perspectiveVehicleData.requestedActiveModuleConfigIndex ?? reliableState.activeModuleConfigIndex;

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        var reliable = perspectiveVehicleFrameData.reliableState;
        byte? index = selectedModuleConfigIndex(perspectiveVehicleFrameData.perspectiveVehicleData, reliable);
        if (index is not byte selected || !visibleByDefault)
        {
            hide();
            return;
        }

        unhide();
        var group = perspectiveVehicleFrameData.vehicleInfo.getOrderedModuleConfigInfoForIndex(selected);
        if (!ReferenceEquals(group.moduleConfig, appliedModuleConfig)) applyGroup(this, group.moduleConfig, iconElement, guidanceTypeIcon, highlightImage, 142f);

        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        var ammo = countAmmo(group, combined, perspectiveVehicleFrameData.perspectiveVehicleData.getFilteredLocalAmmoUsage());
        bool hasAmmo = ammo is not { locallyAvailableAmmo: 0 };
        Color color = !hasAmmo ? HudGlobals.controlContentColor with { a = 0.25f }
            : clientSimulation.userInputGenerator.launchActiveWeaponButtonIsDown ? HudGlobals.activeControlColor
            : HudGlobals.controlContentColor;
        iconImage.color = color;
        ammoLabel.text.color = color;
        setAmmoText(ammoLabel.text, ref shownAmmo, ammo is { } counts ? (counts.displayedAmmo, counts.groupMaxAmmo) : null, ref ammoWritten);

        float serverActivation = reliable.activationTimesByModuleConfigIndex.TryGetValue(selected, out float server) ? server : -1000f;
        float localActivation = perspectiveVehicleFrameData.perspectiveVehicleData.localModuleActivationByModuleConfigIndex.TryGetValue(selected, out float local)
            ? local
            : -1000f;
        float elapsed = clientSimulation.simulationTime - MathF.Max(serverActivation, localActivation);
        float interval = group.firstEquippedModuleInfo.moduleStats.slotActivationInterval;
        bool canLaunch = ammo is not { } known || known.locallyAvailableAmmo >= 1;
        if (canLaunch && elapsed <= interval)
        {
            cooldownProgressImage.unhide();
            cooldownProgressImage.image.fillAmount = 1f - Math.Clamp(elapsed / interval, 0f, 1f);
        }
        else
        {
            cooldownProgressImage.hide();
        }
    }

    /// <summary>
    /// Applies a weapon group's looks to a weapon button: the glow in the guidance colour (only with a guidance
    /// badge), the icon at the group's relative width, and the icon and badge sprites once they load.
    /// </summary>
    internal static void applyGroup(CustomizableHudButtonElement button, ModuleConfig moduleConfig, ImageElement iconElement, ImageElement guidanceTypeIcon,
        ImageElement highlightImage, float iconWidth)
    {
        highlightImage.color = moduleConfig.guidanceIconColor;
        highlightImage.visible = moduleConfig.guidanceIconPath != null;
        iconElement.rect.sizeDelta = new Vector2(moduleConfig.simpleIconRelativeWidth * iconWidth, -5f);
        if (moduleConfig.hudIconPath is { } iconPath)
        {
            UnityIntegration.assetLoader.loadTextureAsSpriteAsync(iconPath, sprite =>
            {
                if (button.isNotDestroyed) iconElement.image.sprite = sprite;
            });
        }

        guidanceTypeIcon.hide();
        if (moduleConfig.guidanceIconPath is { } guidancePath)
        {
            UnityIntegration.assetLoader.loadTextureAsSpriteAsync(guidancePath, sprite =>
            {
                if (button.isDestroyed) return;
                guidanceTypeIcon.unhide();
                guidanceTypeIcon.color = moduleConfig.guidanceIconColor;
                guidanceTypeIcon.image.sprite = sprite;
            });
        }

        switch (button)
        {
            case LaunchActiveWeaponCustomizableHudButtonElement launch:
                launch.appliedModuleConfig = moduleConfig;
                break;
            case SwapWeaponCustomizableHudButtonElement swap:
                swap.appliedModuleConfig = moduleConfig;
                break;
        }
    }
}
