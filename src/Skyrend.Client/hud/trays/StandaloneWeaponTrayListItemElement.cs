/*
 * Draws one weapon group, which may span several equipped modules, as a single box with summed
 * ammunition. The constructor fixes the icons and, for missiles, the click action; update then
 * recomputes ammunition, selection and reload on each call from the tray. Both reported state and
 * the client's own local records are read, so a shot or a selection can show before the reported
 * state includes it. The bar is built and driven by the tray's shared helpers.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One weapon box of the desktop tray: the weapon's icon and guidance badge, its ammunition out of the maximum and
/// a reload bar; the selected weapon is drawn yellow, an empty one faded. A click on a missile box selects it.
/// </summary>
public class StandaloneWeaponTrayListItemElement : ImageElement
{
    public static readonly Color selectedColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public readonly VehicleHudElement vehicleHudElement;
    public readonly OrderedModuleConfigInfo orderedModuleConfigInfo;
    public readonly RectElement weaponIconContainer;
    public readonly ImageElement icon;
    public readonly ImageElement guidanceTypeIcon;
    public readonly ImageElement cooldownProgressFill;
    public readonly LabelElement label;
    /// <summary>
    /// Starts at -1 so that the first update writes the label even for an empty weapon, whose count
    /// is 0.
    /// </summary>
    public int appliedMissileAmmo = -1;

    public StandaloneWeaponTrayListItemElement(Element parent, Element? mountParent, VehicleHudElement vehicleHudElement, OrderedModuleConfigInfo orderedModuleConfigInfo)
        : base("StandaloneWeaponTrayListItemElement - " + orderedModuleConfigInfo.moduleConfig.configId, parent, new ImageProperties { color = new Color(0f, 0f, 0f, 0.65f) },
            mountParent: mountParent, layoutElement: new LayoutElementProperties { preferredWidth = 258 })
    {
        this.vehicleHudElement = vehicleHudElement;
        this.orderedModuleConfigInfo = orderedModuleConfigInfo;
        ModuleConfig module = orderedModuleConfigInfo.moduleConfig;
        weaponIconContainer = new RectElement("weaponIconContainer", this, RectProperties.centered(0f, 12f, 248f, 65f),
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 8, childAlignment = TextAnchor.MiddleCenter });
        // The width scales with the module's relative icon width, 208 units at a factor of 1,
        // within a container 248 units wide.
        icon = new ImageElement("icon", weaponIconContainer, new ImageProperties { path = module.hudIconPath, preserveAspect = true }, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = 208f * module.simpleIconRelativeWidth });
        guidanceTypeIcon = new ImageElement("guidanceTypeIcon", weaponIconContainer,
            new ImageProperties { path = module.guidanceIconPath, color = module.guidanceIconColor, preserveAspect = true }, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = 30, preferredHeight = 30 });
        // Weapons without a guidance icon hide the badge instead of drawing an image with no path.
        guidanceTypeIcon.visible = module.guidanceIconPath != null;
        cooldownProgressFill = StandaloneWeaponTrayHudElement.buildProgressFill("cooldownProgressFill", this);
        label = new LabelElement(this, "BottomTrayWeaponListItemElement.label",
            new TextProperties { color = HudGlobals.controlContentColor, fontSize = 35, alignment = TextAnchor.LowerCenter },
            new RectProperties { anchorMaxY = 0f, pivotX = 0.5f, sizeDeltaX = -2f, sizeDeltaY = 45f, positionY = -1f }, this);
        // Only missile boxes get a button, so cannon boxes do not react to clicks. The index is
        // read once here, which ties the click to this weapon group for the life of the box.
        if (module.missileConfig != null)
        {
            byte index = orderedModuleConfigInfo.moduleConfigIndex;
            getOrAddComponent<Button>().onClick.AddListener(() => vehicleHudElement.clientSimulation.activateModuleConfigIndex(index));
        }
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        PerspectiveVehicleData data = vehicleHudElement.perspectiveVehicleData!;
        CombinedVehicleState vehicle = perspectiveVehicleFrameData.combinedVehicleState;
        Dictionary<int, CombinedVehicleState.LocalAmmoUsage> localUsage = data.getFilteredLocalAmmoUsage();
        int ammo = 0;
        int maxAmmo = 0;
        foreach (EquippedModuleInfo module in orderedModuleConfigInfo.equippedModuleInfos)
        {
            // Uses recorded locally are taken off the slot's reported ammunition. A slot reporting
            // 4 with one local entry counts as 3, and the results are added over the group's
            // modules.
            ammo += vehicle.getSlotAmmo(module.slotIndex) - (localUsage.TryGetValue(module.slotIndex, out var usage) ? usage.entries.Count : 0);
            maxAmmo += module.maxAmmo;
        }

        if (ammo != appliedMissileAmmo)
        {
            appliedMissileAmmo = ammo;
            label.text.text = ammo.ToString(CultureInfo.InvariantCulture) + " / " + maxAmmo.ToString(CultureInfo.InvariantCulture);
        }

        byte index = orderedModuleConfigInfo.moduleConfigIndex;
        // A selection the player has requested takes precedence over the reported one, so the
        // highlight moves without waiting. If both are null, the comparison below is false and no
        // box is highlighted.
        int? selected = data.requestedActiveModuleConfigIndex ?? vehicle.reliableState.activeModuleConfigIndex;
        Color color = getBoxColor(selected == index, ammo);
        icon.color = color;
        label.text.color = color;

        // The later of the reported and the local activation counts. With neither, -1000 places
        // the last shot so far back that ordinary reload bars stay hidden.
        float lastActivation = MathF.Max(vehicle.reliableState.activationTimesByModuleConfigIndex.TryGetValue(index, out float server) ? server : -1000f,
            data.localModuleActivationByModuleConfigIndex.TryGetValue(index, out float local) ? local : -1000f);
        float elapsed = vehicleHudElement.clientSimulation.simulationTime - lastActivation;
        // The first module's interval stands for the whole group. With an interval of 2 seconds, a
        // shot 0.5 seconds ago puts the bar at 0.25; an interval of 0 uses a full bar and avoids
        // the division.
        float interval = orderedModuleConfigInfo.firstEquippedModuleInfo.moduleStats.slotActivationInterval;
        StandaloneWeaponTrayHudElement.showProgress(cooldownProgressFill, elapsed <= interval, interval > 0f ? (elapsed / interval).clampZeroOne() : 1f);
    }

    /// <summary>The content colour, yellow-blended when selected, at alpha 0.25 when empty.</summary>
    public static Color getBoxColor(bool isSelected, int ammo)
    {
        Color color = HudGlobals.controlContentColor;
        if (isSelected) color = color.lerp(selectedColor, 0.8f);
        // The alpha is applied after the blend, so a selected weapon that is empty keeps its
        // yellow tint while faded.
        return ammo < 1 ? color.withAlpha(0.25f) : color;
    }
}
