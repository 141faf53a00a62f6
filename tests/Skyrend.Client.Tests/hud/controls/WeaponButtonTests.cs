/*
 * Checks how the guns, launch and swap buttons show a vehicle's weapons and turn touches into
 * input. Each test that needs a button takes the client and frame from flying(), builds the
 * button, edits the frame's ammunition or selection in place of the server, and calls update
 * before reading labels, colours and visibility. Touches go through handleInputPointer, which
 * changes the input state or the requested group directly, while the look follows on the next
 * update. Counts rest on two sources: the server's ammunition by slot and the launches made
 * locally but not yet confirmed.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The guns, launch and swap buttons: crosshair kinds, ammunition with unconfirmed launches, unlimited modules and the preview group.</summary>
[Collection("Process-wide state")]
public sealed class WeaponButtonTests : HudButtonTestBase
{
    /// <summary>
    /// Spin-up and instant guns together give the combo crosshair, and one kind alone gives its
    /// own. With neither there is no path, the case that the button logs as an error.
    /// </summary>
    public static TheoryData<bool, bool, string?> crosshairs => new()
    {
        { true, true, "hud/cannonCrosshairCombo.png" },
        { true, false, "hud/cannonCrosshairAssault.png" },
        { false, true, "hud/cannonCrosshairPrecision.png" },
        { false, false, null },
    };

    [Theory]
    [MemberData(nameof(crosshairs))]
    public void TheCrosshairTellsTheKindsOfGuns(bool spinUp, bool instant, string? path)
    {
        launchShippedApp();

        Assert.Equal(path, GunsCustomizableHudButtonElement.crosshairPath(spinUp, instant));
    }

    [Fact]
    public void TheGunsFireFromTheFirstFingerToTheLastAndAnUnlimitedGunShowsNoCount()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var guns = new GunsCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);

        guns.update(frame, true);
        // The falcon's one built-in cannon has unlimited rounds: no count and no outline.
        Assert.True(frame.vehicleInfo.cannonEquippedModuleInfos[0].hasInfiniteCannonAmmo);
        Assert.Equal("", guns.ammoLabelText.text);
        Assert.Equal(ownId, guns.currentPerspectiveVehicleId);
        Assert.True(guns.comboGunOutline.hidden);

        // Two fingers overlap and the first one lifts. The guns must keep firing until the second
        // lifts too, so the button has to track pointers by id and not just react to an end.
        guns.handleInputPointer(pointer(1, InputPointerPhase.Began));
        guns.handleInputPointer(pointer(2, InputPointerPhase.Began));
        guns.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        // The icon takes its active colour in update, so one has to run while a finger is still
        // down.
        guns.update(frame, true);
        Assert.True(client.userInputGenerator.wantsCannonsFiringButtonIsDown);
        Assert.Equal(HudGlobals.activeControlColor, guns.iconImage.color);
        guns.handleInputPointer(pointer(2, InputPointerPhase.Ended));
        Assert.False(client.userInputGenerator.wantsCannonsFiringButtonIsDown);

        // With no cannons left the button hides itself instead of showing an empty label.
        frame.vehicleInfo.cannonEquippedModuleInfos.Clear();
        guns.update(frame, true);
        Assert.True(guns.hidden);
    }

    [Fact]
    public void UnlimitedAndCountedGunsTogetherShowTheCountedRoundsInsideTheComboOutline()
    {
        // The gun-pod loadout: the built-in cannon, which never runs dry, and a pod of the same cannon with 600 rounds.
        var (client, hud, vehicleHud, frame) = flying("gun-pod");
        var guns = new GunsCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);
        var cannons = frame.vehicleInfo.cannonEquippedModuleInfos;
        Assert.Equal([true, false], cannons.Select(cannon => cannon.hasInfiniteCannonAmmo));
        Assert.Equal(600, cannons[1].maxAmmo);
        // The cannon states are keyed by a byte slot index, hence the cast. The key comes from the
        // module itself, so the test does not depend on which slot the pod sits in.
        var pod = (byte)cannons[1].slotIndex;
        frame.combinedVehicleState.state.cannonStatesBySlotIndex[pod] = new CannonVehicleState { cannonAmmo = 250 };

        guns.update(frame, true);

        // Only the pod's rounds count; the outline tells that a gun without a count fires as well.
        Assert.Equal("<b><size=56>250</size></b>/600", guns.ammoLabelText.text);
        Assert.False(guns.comboGunOutline.hidden);

        // With the pod empty the button stays usable: the built-in cannon still fires.
        frame.combinedVehicleState.state.cannonStatesBySlotIndex[pod] = new CannonVehicleState { cannonAmmo = 0 };
        guns.update(frame, true);
        Assert.Equal("<b><size=56>0</size></b>/600", guns.ammoLabelText.text);
        Assert.Equal(HudGlobals.controlContentColor, guns.iconImage.color);
    }

    [Fact]
    public void GunsThatGiveNoCrosshairKindAreLoggedOnceAndTheButtonCarriesOn()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var guns = new GunsCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client);
        // A spin-up of exactly 0.01 s is neither an assault nor a precision gun.
        frame.vehicleInfo.cannonEquippedModuleInfos[0].cannonStats!.spinUpTime = 0.01f;

        // The second update meets the same unresolved guns again, so the single logged message
        // below proves that the error is not repeated every frame.
        guns.update(frame, true);
        guns.update(frame, true);

        var error = Assert.Single(messages(LogType.Error), m => m.StartsWith(GunsCustomizableHudButtonElement.reticleUnresolvedError, StringComparison.Ordinal));
        Assert.Equal("Cannon reticle path did not resolve: aircraft-falcon", error);
        // Without a path the icon has no sprite, yet the vehicle id is still recorded and the
        // button stays visible.
        Assert.Null(guns.reticleIcon.image.sprite);
        Assert.Equal(ownId, guns.currentPerspectiveVehicleId);
        Assert.False(guns.hidden);
    }

    /// <summary>
    /// The first selectable missile group, on which the launch tests work. Its modules' slot
    /// indexes are the keys for both the server's counts and the local launches.
    /// </summary>
    static OrderedModuleConfigInfo missileGroup(PerspectiveVehicleFrameData frame) => frame.vehicleInfo.selectableMissileOrderedModuleConfigInfos[0];

    /// <summary>
    /// Writes the server's counts in module order. Modules beyond the given values keep what they
    /// had, and giving more values than the group has modules would run past the list.
    /// </summary>
    static void setAmmo(PerspectiveVehicleFrameData frame, params int[] ammo)
    {
        var modules = missileGroup(frame).equippedModuleInfos;
        for (int i = 0; i < ammo.Length; i++) frame.reliableState.ammoBySlotIndex[modules[i].slotIndex] = ammo[i];
    }

    /// <summary>
    /// Records one launch as the client does before the server has answered. The list for a slot is
    /// created with its first launch, and later ones are added to it.
    /// </summary>
    static void launchedLocally(PerspectiveVehicleFrameData frame, int moduleIndex)
    {
        int slot = missileGroup(frame).equippedModuleInfos[moduleIndex].slotIndex;
        var usages = frame.perspectiveVehicleData.localAmmoUsageBySlotIndex;
        if (!usages.TryGetValue(slot, out var usage)) usages[slot] = usage = new CombinedVehicleState.LocalAmmoUsage();
        // One above the launch index in the reliable state, so the entry is newer than anything
        // the server has acknowledged and survives the filter.
        usage.entries.Add(new CombinedVehicleState.LocalAmmoUsageEntry { unscaledSimulationTime = 0f, clientLaunchIndex = frame.reliableState.clientLaunchIndex + 1 });
    }

    [Fact]
    public void TheGroupsCountsTakeUnconfirmedLaunchesOffWhatIsAvailableOnly()
    {
        var (_, _, _, frame) = flying();
        // The falcon's two IR missiles, four rounds each: 3 and 4 left, one launch of the first not yet confirmed.
        setAmmo(frame, 3, 4);
        launchedLocally(frame, 0);

        var counts = LaunchActiveWeaponCustomizableHudButtonElement.countAmmo(missileGroup(frame), frame.combinedVehicleState,
            frame.perspectiveVehicleData.getFilteredLocalAmmoUsage());

        // Available is 3 + 4 - 1 = 6, the maximum is 4 + 4 = 8, and the server's own count stays 3
        // + 4 = 7.
        Assert.Equal(new LaunchActiveWeaponCustomizableHudButtonElement.GroupAmmo(6, 8, 7), counts);
    }

    [Fact]
    public void AGroupLaunchedEmptyLocallyShowsTheServersCountFadedWithoutReloadSweep()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var launch = new LaunchActiveWeaponCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, frame.perspectiveVehicleData);
        var group = missileGroup(frame);

        // No group is active yet, and a launch button without a group hides.
        launch.update(frame, true);
        Assert.True(launch.hidden);

        frame.reliableState.activeModuleConfigIndex = group.moduleConfigIndex;
        // The server still reports one round and the local launch has used it, so 0 are available
        // while the server's count is 1. The label takes the server's 1, whereas the fading and
        // the missing sweep follow the available 0.
        setAmmo(frame, 1, 0);
        launchedLocally(frame, 0);
        // Activated at the current simulation time, so a reload sweep would be due now; only the
        // lack of rounds keeps it hidden.
        frame.perspectiveVehicleData.localModuleActivationByModuleConfigIndex[group.moduleConfigIndex] = client.simulationTime;
        launch.update(frame, true);

        Assert.False(launch.hidden);
        Assert.Same(group.moduleConfig, launch.appliedModuleConfig);
        Assert.Equal("<b><size=56>1</size></b>/8", launch.ammoLabel.text.text);
        Assert.Equal(0.25f, launch.iconImage.color.a);
        Assert.True(launch.cooldownProgressImage.hidden);

        // With a round left the same launch shows the reload sweep, full right after it.
        frame.perspectiveVehicleData.localAmmoUsageBySlotIndex.Clear();
        launch.handleInputPointer(pointer(1, InputPointerPhase.Began));
        launch.update(frame, true);
        Assert.False(launch.cooldownProgressImage.hidden);
        Assert.Equal(1f, launch.cooldownProgressImage.image.fillAmount);
        Assert.Equal(HudGlobals.activeControlColor, launch.iconImage.color);
        Assert.True(client.userInputGenerator.launchActiveWeaponButtonIsDown);
    }

    [Fact]
    public void AGroupWithAnUnlimitedModuleShowsNoCountAndIsNeverFaded()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var launch = new LaunchActiveWeaponCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, frame.perspectiveVehicleData);
        var group = missileGroup(frame);
        frame.reliableState.activeModuleConfigIndex = group.moduleConfigIndex;
        // One unlimited module is enough to make the whole group uncounted, even though the other
        // module is set to 0 rounds on the next line.
        group.equippedModuleInfos[1].moduleStats.ammo = float.PositiveInfinity;
        setAmmo(frame, 0);

        launch.update(frame, true);

        // Null stands for a group without a count, which is different from a count of zero: the
        // label stays empty and the icon keeps its normal colour.
        Assert.Null(LaunchActiveWeaponCustomizableHudButtonElement.countAmmo(group, frame.combinedVehicleState, null));
        Assert.Equal("", launch.ammoLabel.text.text);
        Assert.Equal(HudGlobals.controlContentColor, launch.iconImage.color);
    }

    [Fact]
    public void TheSwapButtonPreviewsAnotherGroupAndATapSelectsTheNextBeforeTheServerConfirms()
    {
        var (client, hud, vehicleHud, frame) = flying("seekers");
        var swap = new SwapWeaponCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, frame.perspectiveVehicleData);
        var groups = frame.vehicleInfo.selectableMissileOrderedModuleConfigInfos;
        // The test steps from one group to the next, so this loadout must offer at least two.
        Assert.True(groups.Count >= 2);

        // Nothing selected: the preview is the first group, and a tap selects that same first group.
        swap.update(frame, true, 0.02f);
        Assert.Same(groups[0].moduleConfig, swap.appliedModuleConfig);
        // The selection happens on touch down. It is written as a request in the perspective data,
        // while the server's active index stays as it was.
        swap.handleInputPointer(pointer(1, InputPointerPhase.Began));
        Assert.Equal(groups[0].moduleConfigIndex, frame.perspectiveVehicleData.requestedActiveModuleConfigIndex);
        // The preview now starts from the requested group, so it moves on to the second one
        // without waiting for the server.
        swap.update(frame, true, 0.02f);
        Assert.Same(groups[1].moduleConfig, swap.appliedModuleConfig);
        Assert.Equal(HudGlobals.activeControlColor, swap.iconImage.color);
        swap.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        Assert.False(swap.isDown);

        // The preview is the group after the active one, or the first when nothing is active. When
        // the only group is already active there is nothing to swap to, and the result is null.
        Assert.Same(groups[1], SwapWeaponCustomizableHudButtonElement.previewGroup(groups, groups[0].moduleConfigIndex));
        Assert.Same(groups[0], SwapWeaponCustomizableHudButtonElement.previewGroup(groups, null));
        Assert.Null(SwapWeaponCustomizableHudButtonElement.previewGroup([groups[0]], groups[0].moduleConfigIndex));
    }

    [Fact]
    public void FlippingTheHudMirrorsTheSwapButtonsDecorationsInPlace()
    {
        var (client, hud, vehicleHud, frame) = flying();
        var swap = new SwapWeaponCustomizableHudButtonElement(vehicleHud, hud.customizableButtonsContainer, client, frame.perspectiveVehicleData);
        // This is the unflipped layout, so the flip setting has to be off when the button is
        // built.
        Assert.Equal((-1f, 53.6f, 53f), (swap.background!.rect.localScale.X, swap.swapWeaponIconImage.rect.anchoredPosition.X, swap.ammoLabel.rect.anchoredPosition.X));

        SkyrendClientSettings.current.flipHudControls = true;
        // Applies the new setting to the existing button. The background's scale and both
        // horizontal offsets only change sign, so the decorations land on the other side at the
        // same distance.
        swap.applySettings();

        Assert.Equal((1f, -53.6f, -53f), (swap.background.rect.localScale.X, swap.swapWeaponIconImage.rect.anchoredPosition.X, swap.ammoLabel.rect.anchoredPosition.X));
        Assert.Equal(TextAnchor.LowerRight, swap.ammoLabelText.alignment);
    }
}
