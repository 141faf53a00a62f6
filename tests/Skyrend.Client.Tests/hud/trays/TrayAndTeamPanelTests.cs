/*
 * Checks the rules behind the bottom tray, the desktop weapon tray and the team panels in two
 * ways. Colour, fill and visibility rules are static functions of plain numbers and flags, so they
 * are called directly. Texts, boxes, pips and layout need a live HUD: flying starts a client, puts
 * up the player's own falcon and runs one HUD update, after which a test changes the frame or
 * client state it got back and updates again to see the effect.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The bottom tray, the desktop weapon tray and the team panels: their colour, text and layout rules, and both trays over a flown falcon.</summary>
public sealed class TrayAndTeamPanelTests : SharedSimulationTestBase
{
    (SkyrendNativeClientRealtimeSimulation client, PerspectiveVehicleFrameData frame, VehicleHudElement vehicleHud) flying(string? loadoutVariant = null)
    {
        // The local variable hides the method of the same name, so the call needs the explicit
        // this to reach it.
        var client = this.client();
        client.onStart();
        var frame = HudFeedTestSupport.flyOwnFalcon(bridge, client, loadoutVariant: loadoutVariant);
        // No time passes in this update; it is run because the tests rely on vehicleHudElement and
        // its trays being there afterwards.
        client.hudElement!.update(0f, 0f, 0f, false, false, new FrameData { perspectiveVehicleFrameData = frame });
        return (client, frame, client.hudElement.vehicleHudElement!);
    }

    [Fact]
    public void TheHpColourPulsesDangerAtTheVeryLowLimitAndBlendsCautionAtTheLowOne()
    {
        float low = SkyrendClientGlobals.current.lowHpPercent, veryLow = SkyrendClientGlobals.current.veryLowHpPercent;
        Color danger = HudGlobals.dangerColor, caution = HudGlobals.cautionColor;
        // The limit itself already counts as very low. There the alpha depends on the time passed
        // in: 0.3 at time 0, and 1 at 1/3.5 s, about 0.286 s.
        Assert.Equal(danger.withAlpha(0.3f), BottomTrayHudElement.getHpColor(veryLow, 0f));
        Assert.Equal(danger.withAlpha(1f), BottomTrayHudElement.getHpColor(veryLow, 1f / 3.5f));
        // The low limit belongs to the blended range: exactly there the colour is the even mix of
        // caution and danger at 0.75 alpha, and 0.01 above it the default colour returns.
        var blended = new Color((caution.r + danger.r) / 2f, (caution.g + danger.g) / 2f, (caution.b + danger.b) / 2f, 0.75f);
        Color atLow = BottomTrayHudElement.getHpColor(low, 0f);
        Assert.Equal(blended.r, atLow.r, 5);
        Assert.Equal(blended.g, atLow.g, 5);
        Assert.Equal(blended.b, atLow.b, 5);
        Assert.Equal(0.75f, atLow.a);
        Assert.Equal(HudGlobals.defaultColor.withAlpha(0.75f), BottomTrayHudElement.getHpColor(low + 0.01f, 0f));
    }

    [Fact]
    public void ShownStatusIconsPack49ApartFromTheLeftAndShowTheImageOfTheirState()
    {
        var (_, _, vehicleHud) = flying();
        var stealth = new StatusIconHudElement("stealth", vehicleHud, "on.png", "off.png", null, null);
        var hiddenIcon = new StatusIconHudElement("ir", vehicleHud, "on.png", null, null, null);
        var engine = new StatusIconHudElement("engine", vehicleHud, "on.png", "off.png", "disabled.png", null);
        var armour = new StatusIconHudElement("armor", vehicleHud, "on.png", null, null, null);
        // The running left edge, passed by ref: a shown icon stands at x + 4 and moves x on by 49,
        // giving 4, 53 and 102 and ending at 3 × 49 = 147.
        float x = 0f;
        stealth.update(true, StatusIconHudElement.StatusIconState.Inactive, ref x);
        // The unshown icon comes between two shown ones, so if it took up room, the engine icon
        // would not stand at 53.
        hiddenIcon.update(false, StatusIconHudElement.StatusIconState.Active, ref x);
        engine.update(true, StatusIconHudElement.StatusIconState.Disabled, ref x);
        armour.update(true, StatusIconHudElement.StatusIconState.Inactive, ref x);

        Assert.Equal(147f, x);
        Assert.Equal([new System.Numerics.Vector2(4f, 48f), new System.Numerics.Vector2(53f, 48f), new System.Numerics.Vector2(102f, 48f)],
            new[] { stealth, engine, armour }.Select(icon => icon.rect.anchoredPosition));
        Assert.True(hiddenIcon.hidden);
        Assert.Equal((true, false), (stealth.activeIcon.hidden, stealth.inactiveIcon!.hidden));
        Assert.Equal((true, true, false), (engine.activeIcon.hidden, engine.inactiveIcon!.hidden, engine.disabledIcon!.hidden));
        // Without an inactive image an inactive icon shows nothing but keeps its place.
        Assert.True(armour.activeIcon.hidden);
    }

    [Fact]
    public void TheBottomTrayWritesTheHpAndAnEmptyShieldAndOwnHelpPingsCountDown()
    {
        var (client, frame, vehicleHud) = flying();
        var tray = vehicleHud.bottomTrayHudElement;
        var vehicle = frame.combinedVehicleState;
        Assert.Equal(vehicle.getCoreHp().ToString(System.Globalization.CultureInfo.InvariantCulture), tray.hpLabel.text.text);
        Assert.Equal("", tray.shieldLabel.text.text);
        Assert.True(tray.shieldFill.hidden);

        SkyrendClientSettings.current.showOwnEmoteOnHpBar = false;
        tray.showLocalHelpPing();
        Assert.Null(tray.localHelpPing);
        SkyrendClientSettings.current.showOwnEmoteOnHpBar = true;
        try
        {
            tray.showLocalHelpPing();
            tray.showLocalHelpPing();
            // The second call replaces the first ping and takes the next id down: first -1, then
            // -2, leaving -3 for a third.
            Assert.Equal((-2, PingType.Help, -3), (tray.localHelpPing!.pingId, tray.localHelpPing.pingType, tray.nextLocalPingId));
        }
        finally
        {
            // The settings are reached statically and outlive this test, so the option is switched
            // off even when an assertion throws.
            SkyrendClientSettings.current.showOwnEmoteOnHpBar = false;
        }
    }

    [Fact]
    public void AGunPodGivesTheCannonsABoxThatCountsOnlyThePodsRounds()
    {
        // Alone, the built-in cannon never runs dry and gets no box; the pod carries
        // the same cannon, so both share the one box, and only the pod's 600 rounds count.
        var (_, frame, vehicleHud) = flying("gun-pod");
        var tray = vehicleHud.standaloneWeaponTrayHud!;

        var cannonBox = Assert.Single(tray.weaponListItemElements, box => box.orderedModuleConfigInfo.moduleConfig.cannonConfig != null);
        // The built-in cannon comes first and never runs out, the pod second; the label leaves the
        // first out of its count, hence 600 and not more.
        Assert.Equal([true, false], cannonBox.orderedModuleConfigInfo.equippedModuleInfos.Select(module => module.hasInfiniteCannonAmmo));
        Assert.Equal("600 / 600", cannonBox.label.text.text);
        Assert.Equal(frame.combinedVehicleState.vehicleInfo.selectableMissileOrderedModuleConfigInfos.Count + 1, tray.weaponListItemElements.Count);
    }

    public static TheoryData<int, bool, bool> abilityUses => new()
    {
        // uses this life -> first pip filled, second pip filled: the pips stand for the uses left, counted from the bottom.
        { 0, true, true },
        { 1, true, false },
        { 2, false, false },
    };

    [Theory]
    [MemberData(nameof(abilityUses))]
    public void TheChaffAbilitysTwoUsesShowAsPipsStackedUpTheAbilityBox(int used, bool first, bool second)
    {
        var (client, frame, vehicleHud) = flying("chaff");
        var tray = vehicleHud.standaloneWeaponTrayHud!;
        // The update in flying has already drawn the tray with the earlier count, so the new one
        // is checked only after a second update.
        frame.combinedVehicleState.activeAbilityState.usesThisLife = used;

        client.hudElement!.update(0.02f, 0.02f, 0.02f, false, false, new FrameData { perspectiveVehicleFrameData = frame });

        var pips = tray.ammoPips!;
        Assert.Equal(2, pips.Count);
        // The pips rise 24 units apart, the first at 8. The list starts at the bottom, so with one
        // use spent pips[0] is filled and pips[1] empty.
        Assert.Equal([new System.Numerics.Vector2(-8f, 8f), new System.Numerics.Vector2(-8f, 32f)], pips.Select(pip => ((RectTransform)pip.gameObject!.transform).anchoredPosition));
        Assert.Equal((first, second), (!pips[0].filledPipImageElement.hidden, !pips[1].filledPipImageElement.hidden));
        Assert.True(pips.All(pip => pip.emptyPipImageElement.hidden != pip.filledPipImageElement.hidden));
    }

    [Fact]
    public void TheWeaponTrayHasABoxPerMissileAndLimitedCannonAndCountsTheirAmmunition()
    {
        var (client, frame, vehicleHud) = flying();
        var tray = vehicleHud.standaloneWeaponTrayHud!;
        VehicleInfo info = frame.combinedVehicleState.vehicleInfo;
        // The tray's own predicate counts the cannons, so the expectation follows the loadout; a
        // cannon that never runs dry adds no box.
        int cannons = info.orderedModuleConfigInfos.Count(StandaloneWeaponTrayHudElement.hasLimitedCannonAmmo);
        Assert.Equal(info.selectableMissileOrderedModuleConfigInfos.Count + cannons, tray.weaponListItemElements.Count);
        foreach (var box in tray.weaponListItemElements)
        {
            // A box stands for a module type that may sit in several slots, so both the rounds
            // left and the maximum are summed over all of them.
            int ammo = box.orderedModuleConfigInfo.equippedModuleInfos.Sum(module => frame.combinedVehicleState.getSlotAmmo(module.slotIndex));
            int max = box.orderedModuleConfigInfo.equippedModuleInfos.Sum(module => module.maxAmmo);
            Assert.Equal(ammo + " / " + max, box.label.text.text);
        }

        // The flare box counts both pools against a full stock: the shipped Falcon's four flares and two recharging ones.
        Assert.Equal("6 / 6", tray.flareLabel.text.text);

        // Touch buttons, spectating without controls or the death transition drop the tray.
        client.userInputGenerator.shouldShowVirtualButtons = true;
        vehicleHud.update(0f, 0f, frame, new FrameData { perspectiveVehicleFrameData = frame }, false, null);
        Assert.Null(vehicleHud.standaloneWeaponTrayHud);
        // The local variable still refers to the old element, which shows that it was destroyed
        // and not merely let go.
        Assert.True(tray.isDestroyed);
    }

    [Fact]
    public void AReloadBarRunsFromTheLaterActivationOverTheSlotIntervalAndANeverFiredWeaponHasNone()
    {
        var (client, frame, vehicleHud) = flying();
        var box = vehicleHud.standaloneWeaponTrayHud!.weaponListItemElements[0];
        byte index = box.orderedModuleConfigInfo.moduleConfigIndex;
        float interval = box.orderedModuleConfigInfo.firstEquippedModuleInfo.moduleStats.slotActivationInterval;
        client.simulationTime = 100f;
        box.update(0f, frame, new FrameData());
        Assert.True(box.cooldownProgressFill.hidden);

        // The server's entry is older; the local one (not yet confirmed) is the later and counts.
        frame.combinedVehicleState.reliableState.activationTimesByModuleConfigIndex[index] = 100f - interval;
        client.perspectiveVehicleData!.localModuleActivationByModuleConfigIndex[index] = 100f - interval / 4f;
        box.update(0f, frame, new FrameData());
        Assert.False(box.cooldownProgressFill.hidden);
        // The local shot lies a quarter interval back, so the bar's right edge is at 0.25;
        // measured from the server's entry, a whole interval back, it would be at 1.
        Assert.Equal(0.25f, box.cooldownProgressFill.rect.anchorMax.X, 4);
    }

    /// <summary>
    /// Virtual buttons rule the tray out, and so does spectating unless the controls are shown
    /// then. The death value may reach 0.5 and still keep the tray; 0.51 removes it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0f, true)]
    [InlineData(true, false, false, 0f, false)]
    [InlineData(false, true, false, 0f, false)]
    [InlineData(false, true, true, 0f, true)]
    [InlineData(false, false, false, 0.5f, true)]
    [InlineData(false, false, false, 0.51f, false)]
    public void TheWeaponTrayExistsOnlyWithoutTouchButtonsAndBeforeTheDeathTransition(bool buttons, bool spectating, bool controlsWhenSpectating, float dead, bool shown) =>
        Assert.Equal(shown, VehicleHudElement.shouldShowStandaloneWeaponTray(buttons, spectating, controlsWhenSpectating, dead));

    [Fact]
    public void ABoxIsYellowWhenSelectedAndFadedWhenEmptyAndFlaresPulseOnlyWhileUsable()
    {
        // The selected colour lies 0.8 of the way from white to a yellow with green 235/255 and
        // blue 4/255: blue is 1 - 0.8 × 251/255, about 0.213, and green about 0.937. Only the blue
        // of this variable is used below.
        Color yellow = new(1f, 1f, 1f - 0.8f * (1f - 4f / 255f), 1f);
        Color selectedEmpty = StandaloneWeaponTrayListItemElement.getBoxColor(true, 0);
        Assert.Equal((1f, 1f - 0.8f * (20f / 255f), yellow.b, 0.25f), (selectedEmpty.r, selectedEmpty.g, selectedEmpty.b, selectedEmpty.a));
        Assert.Equal(Color.white, StandaloneWeaponTrayListItemElement.getBoxColor(false, 3));
        Assert.Equal(Color.white.withAlpha(0.25f), StandaloneWeaponTrayListItemElement.getBoxColor(false, 0));

        Assert.Equal(Color.white.withAlpha(0.25f), StandaloneWeaponTrayHudElement.getFlareColor(0, false, 0.1f, 1f, 0f));
        Assert.Equal(Color.white.withAlpha(0.25f), StandaloneWeaponTrayHudElement.getFlareColor(4, true, 0.1f, 1f, 0f));
        // With flares usable, a third argument of 0.1 against a fourth of 1 gives the caution
        // colour, at alpha 0.3 for time 0; at 1 against 1 the box is plain white.
        Assert.Equal(HudGlobals.cautionColor.withAlpha(0.3f), StandaloneWeaponTrayHudElement.getFlareColor(4, false, 0.1f, 1f, 0f));
        Assert.Equal(Color.white, StandaloneWeaponTrayHudElement.getFlareColor(4, false, 1f, 1f, 0f));
        // Rounding up makes the last 0.2 s read 1, so the text does not show 0 while time remains.
        Assert.Equal("<b><size=56>1</size></b>", StandaloneWeaponTrayHudElement.getCooldownText(0.2f.ceilToInt()));
    }

    /// <summary>
    /// The fill is the own score over the target, capped: 50 of 100 gives 0.5, 150 of 100 gives 1.
    /// In the first control point row one side lacks 20 with one point held and the other 40 with
    /// two, so both need 20 s, a tie that counts as leading.
    /// </summary>
    [Theory]
    // No target, or one of 0 or less: the strictly higher score leads, a tie neither, and the bar stays empty.
    [InlineData(50, 40, null, null, false, false, 0, 0, true, 0f)]
    [InlineData(40, 40, null, null, false, false, 0, 0, false, 0f)]
    [InlineData(50, 40, 0, 0, false, false, 0, 0, true, 0f)]
    [InlineData(50, 60, 100, 100, false, false, 0, 0, false, 0.5f)]
    // Control points: seconds of holding left, 20 each, both lead; only one side holding leads; leader-only scoring ties lead.
    [InlineData(80, 60, 100, 100, true, false, 1, 2, true, 0.8f)]
    [InlineData(60, 80, 100, 100, true, false, 2, 1, true, 0.6f)]
    [InlineData(10, 90, 100, 100, true, false, 1, 0, true, 0.1f)]
    [InlineData(90, 10, 100, 100, true, false, 0, 1, false, 0.9f)]
    [InlineData(10, 90, 100, 100, true, true, 2, 2, true, 0.1f)]
    [InlineData(150, 0, 100, 100, false, false, 0, 0, true, 1f)]
    public void TheLeaderAndTheBarFollowTheScoreTargetAndControlPoints(int own, int enemy, int? target, int? enemyTarget, bool points, bool leaderOnly,
        int ownPoints, int enemyPoints, bool leading, float fill) =>
        Assert.Equal((leading, fill), TeamStatusHudElement.getLeadingAndFill(own, enemy, target, enemyTarget, points, leaderOnly, ownPoints, enemyPoints));

    [Fact]
    public void MemberIconsTakeTheirRelationsColourDimmedWhileDead()
    {
        Color party = HudGlobals.partyColor;
        Assert.Equal(new Color(party.r * 0.666f, party.g * 0.666f, party.b * 0.666f, party.a * 0.75f),
            TeamStatusMemberVehicleHudElement.getColor(false, true, true, true));
        Assert.Equal(Color.white, TeamStatusMemberVehicleHudElement.getColor(true, false, false, false));
        Assert.Equal(HudGlobals.friendlyColor, TeamStatusMemberVehicleHudElement.getColor(false, true, false, false));
        // The third flag gives the party colour only along with the second; alone it leaves the
        // enemy colour.
        Assert.Equal(HudGlobals.enemyColor, TeamStatusMemberVehicleHudElement.getColor(false, false, true, false));
    }

    [Fact]
    public void ThePanelsShowBothTeamsMembersAndEitherClickOpensTheMatchStatus()
    {
        var built = client();
        built.onStart();
        built.matchTeamStatesByTeamIndex[1] = new MatchTeamState { roundScore = 7 };
        built.matchTeamStatesByTeamIndex[2] = new MatchTeamState { roundScore = 3 };
        var panels = built.hudElement!.teamStatusElements;
        foreach (var panel in panels) panel.update(0.1f);
        Assert.Equal([1, 2], panels.Select(panel => panel.teamIndex));
        Assert.Equal("7", panels[0].valueLabel.text.text);
        // A dictionary promises no key order, so the two ids are sorted before the comparison.
        Assert.Equal([0, 1], panels[0].vehicleStatusElementsById.Keys.Order());
        Assert.Equal([2], panels[1].vehicleStatusElementsById.Keys);

        // Raising onClick runs the listeners without any pointer input. If no Button were there, a
        // fresh one without listeners would be added and the next check would fail.
        panels[0].vehicleStatusContainer.getOrAddComponent<Button>().onClick.Invoke();
        Assert.True(built._isShowingMatchStatus);
    }
}
