using Engine;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The shipped abilities that announce themselves on the gun gauge and the fuel bracket: each shows its own look while
/// its effect runs, and only its own, and carries the effect it announces.
/// </summary>
[Collection("Process-wide state")]
public sealed class AbilityHudIndicationTests : HudButtonTestBase
{
    readonly bool savedAltitudeBracket = SkyrendClientSettings.current.fighterHud_useAltitudeBracket;

    public override void Dispose()
    {
        SkyrendClientSettings.current.fighterHud_useAltitudeBracket = savedAltitudeBracket;
        base.Dispose();
    }

    [Theory]
    [InlineData("gun-cooling", true, false)]
    [InlineData("fuel-reserve", false, true)]
    [InlineData("chaff", false, false)]
    public void WhileItsEffectRunsAnAbilityShowsTheLookItAnnounces(string variant, bool gunLook, bool fuelLook)
    {
        SkyrendClientSettings.current.fighterHud_useAltitudeBracket = true;
        var (client, _, vehicleHud, frame) = flying(variant);
        var gauge = vehicleHud.reticlesElement!.cannonStatusElement;
        var fuel = vehicleHud.fighterJetStyleHudElement.fuelBracketElement;

        foreach (bool active in new[] { true, false })
        {
            frame.isAbilityActive = active;
            gauge.update(true, 0.1f, 0.1f, client, frame);
            fuel.update(0.1f, frame, null);

            bool gun = active && gunLook, fuelShown = active && fuelLook;
            Assert.Equal((gun, !gun), (!gauge.abilityIndicatorFill.hidden, !gauge.overheatFill.hidden));
            Assert.Equal(gun, !gauge.abilityIndicatorTrack.hidden);
            if (gun) Assert.Equal("CANNONS COOLED", gauge.cannonStatusMessageLabel.text.text);
            Assert.Equal((fuelShown, !fuelShown), (!fuel.abilityIndicatorFuelTick.hidden, !fuel.fuelFillTick.hidden));
            if (fuelShown) Assert.Equal(Color.white, fuel.abilityIndicatorFuelTick.image.color);
        }

        // What the look announces is what the ability does: it cools the guns, or it refuels.
        var config = frame.combinedVehicleState.equippedActiveAbility!.abilityConfig;
        Assert.Equal(gunLook, config.actions.OfType<RefreshCannonHeatAction>().Any() && config.activeEffects.Any(entry => entry.effect is OverheatRateReductionEffect));
        Assert.Equal(fuelLook, config.activeEffects.Any(entry => entry.effect is GainFuelEffect));
    }
}
