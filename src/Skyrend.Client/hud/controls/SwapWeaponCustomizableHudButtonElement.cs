/*
 * A press only asks the simulation for the next weapon; what the button shows is worked out afresh
 * in each update from the selected group and the selectable missile groups. The update hides the
 * button when there is nothing to preview, applies a group's look only when its config changes,
 * and then sets the tint and ammunition text. Side-dependent layout is kept apart in
 * applySettings, which the constructor calls once and which has to run again for a changed side
 * setting to show.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Selects the next missile group on press. It previews the first selectable group other than the selected one:
/// its icon, guidance badge and glow and its ammunition, beside a swap symbol.
/// </summary>
public class SwapWeaponCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public bool isDown;
    public readonly LabelElement ammoLabel;
    public readonly Text ammoLabelText;
    public readonly ImageElement iconElement;
    public readonly ImageElement guidanceTypeIcon;
    public readonly ImageElement swapWeaponIconImage;
    /// <summary>
    /// Compared by reference in update to decide whether the group's look must be applied again.
    /// This class does not assign it itself, but hands itself to applyGroup.
    /// </summary>
    public ModuleConfig? appliedModuleConfig;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly ControlHighlightElement highlightElement;
    public readonly ImageElement highlightImage;

    (int current, int maximum)? shownAmmo;
    /// <summary>
    /// Goes with shownAmmo, whose null is both its starting value and what a group without a count
    /// gives; the flag lets a first write be told from an unchanged one.
    /// </summary>
    bool ammoWritten;

    public SwapWeaponCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData perspectiveVehicleData)
        : base("SwapWeaponCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, HudAssetPaths.current.buttonBackgroundSwapWeapon)
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        background!.image.preserveAspect = true;
        background.apply(RectProperties.centered(1.58f, -3.2f, 164.92f, 146.12f));
        highlightImage = new ImageElement("highlightImage", container, new ImageProperties { path = HudAssetPaths.current.weaponButtonHighlight, preserveAspect = true },
            RectProperties.centered(width: 130.18f, height: 130.18f));
        iconElement = LaunchActiveWeaponCustomizableHudButtonElement.groupIcon(this, 0f);
        guidanceTypeIcon = new ImageElement("guidanceTypeIcon", this, new ImageProperties { preserveAspect = true },
            RectProperties.centered(0f, -41.7f, 37.2f, 37.2f), mountParent: container);
        swapWeaponIconImage = new ImageElement("swapWeaponIconImage", this, new ImageProperties
        {
            path = HudAssetPaths.current.swapWeaponButtonIcon, color = HudGlobals.controlContentColor with { a = 0.75f }, preserveAspect = true,
        }, RectProperties.centered(width: 37.6f, height: 37.6f), mountParent: container);
        ammoLabel = CountermeasuresCustomizableHudButtonElement.ammoLabelFor(this, TextAnchor.LowerRight);
        ammoLabelText = ammoLabel.text;
        // Must come after the background, highlight, swap symbol and label are made, since it
        // places all four.
        applySettings();
        highlightElement = new ControlHighlightElement(container, 0f);
    }

    public Image iconImage => iconElement.image;

    /// <summary>Mirrors the decorations for the HUD's side: the background, the glow's angle and the symbol's and label's corner.</summary>
    public void applySettings()
    {
        bool flip = SkyrendClientSettings.current.flipHudControls;
        float side = flip ? -1f : 1f;
        // The glow tilts by -30 degrees in the normal layout and by +30 degrees in the flipped
        // one.
        highlightImage.rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -30f * MathF.PI / 180f);
        // These two offsets are separate values, not mirror images, so changing one side does not
        // carry over to the other.
        highlightImage.rect.anchoredPosition = flip ? new Vector2(-0.4f, 0.8f) : new Vector2(3f, 2f);
        swapWeaponIconImage.rect.anchoredPosition = new Vector2(side * 53.6f, -51.9f);
        // The background image is used as drawn in the flipped layout and mirrored by a negative x
        // scale in the normal one.
        background!.rect.localScale = flip ? Vector3.One : new Vector3(-1f, 1f, 1f);
        ammoLabelText.alignment = flip ? TextAnchor.LowerRight : TextAnchor.LowerLeft;
        // The anchor is the container's top centre and the pivot the label's bottom centre, so the
        // label's lower edge sits 50.5 units below the top, 53 units to the left or right.
        ammoLabel.apply(new RectProperties
        {
            pivotX = 0.5f, pivotY = 0f, anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 1f, anchorMaxY = 1f, sizeDeltaX = 96.5f, sizeDeltaY = 83.2f,
            positionX = side * 53f, positionY = -50.5f,
        });
    }

    protected override void onDown(InputPointer pointer)
    {
        clientSimulation.activateNextWeapon(false);
        closeTransientMenus(clientSimulation, true, false);
        isDown = true;
    }

    protected override void onUp(InputPointer pointer) => isDown = false;

    /// <summary>The first selectable missile group other than the selected one (any, with none selected), or none.</summary>
    public static OrderedModuleConfigInfo? previewGroup(List<OrderedModuleConfigInfo> selectable, byte? selectedIndex)
    {
        foreach (var group in selectable)
        {
            // With no selection the comparison with null is true for every group, so the first is
            // returned. The search starts at the front of the list: of groups 1, 2 and 3,
            // selecting 1 previews 2, and selecting 2 or 3 previews 1.
            if (group.moduleConfigIndex != selectedIndex) return group;
        }

        return null;
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault, float unscaledDeltaTimeSeconds)
    {
        // Runs before the visibility test, so the highlight keeps its time while the button is
        // hidden.
        highlightElement.update(unscaledDeltaTimeSeconds);
        byte? selected = LaunchActiveWeaponCustomizableHudButtonElement.selectedModuleConfigIndex(perspectiveVehicleFrameData.perspectiveVehicleData,
            perspectiveVehicleFrameData.reliableState);
        var preview = previewGroup(perspectiveVehicleFrameData.vehicleInfo.selectableMissileOrderedModuleConfigInfos, selected);
        // A preview group with a cannon config also hides the button; the search does not go on to
        // a later group.
        if (preview == null || !visibleByDefault || preview.moduleConfig.cannonConfig != null)
        {
            hide();
            return;
        }

        unhide();
        // Skips reapplying icon, badge and glow while the same config object stays in preview.
        if (!ReferenceEquals(preview.moduleConfig, appliedModuleConfig))
        {
            LaunchActiveWeaponCustomizableHudButtonElement.applyGroup(this, preview.moduleConfig, iconElement, guidanceTypeIcon, highlightImage, 122f);
        }

        // The preview shows the server's counts; a group with an unlimited module has none to show and never fades.
        var ammo = LaunchActiveWeaponCustomizableHudButtonElement.countAmmo(preview, perspectiveVehicleFrameData.combinedVehicleState, null);
        // The order matters: an empty group stays faded even while pressed. A null count does not
        // match the pattern, so such a group takes the pressed or the normal colour.
        Color color = ammo is { displayedAmmo: 0 } ? HudGlobals.controlContentColor with { a = 0.25f }
            : isDown ? HudGlobals.activeControlColor
            : HudGlobals.controlContentColor;
        iconImage.color = color;
        ammoLabelText.color = color;
        // Passes null when there is no count. The two ref fields carry what was last written from
        // frame to frame.
        setAmmoText(ammoLabelText, ref shownAmmo, ammo is { } counts ? (counts.displayedAmmo, counts.groupMaxAmmo) : null, ref ammoWritten);
    }
}
