/*
 * Checks two mods and a held ability by reading the bonuses, cooldowns and area effects that a
 * vehicle's combined state works out from them. Both tests take the same path: place vehicles with
 * equipped items, read the values at rest, write a new state through modifyUncontrolledState, then
 * read again. The expected numbers belong to the configured mod and ability levels, so a balance
 * change there has to be matched here.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Skyrend.Tests;

/// <summary>The app's mods and abilities as the configuration context delivers them, on live vehicles.</summary>
public sealed class ShippedModsAndAbilitiesTests : SharedSimulationTestBase
{
    [Fact]
    public void TheTurnRateModCountsAlwaysAndTheThrustModOnlyWhileTheServerSeesTerrainNear()
    {
        var host = server();
        List<EquippedModInfo> mods = [new() { modConfigId = "mod-turn-rate", modLevel = 2 }, new() { modConfigId = "mod-terrain-thrust", modLevel = 2 }];
        var low = serverVehicle(host, 1, location: new Vector3(-30000f, 100f, 0f), mods: mods);
        var high = serverVehicle(host, 2, location: new Vector3(-30000f, 2000f, 0f), mods: mods);
        // Both vehicles stand over the middle of this one box, so their height, 100 against 2000,
        // is the only thing that can make the verdicts differ.
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(-30000f, 0f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(500f, 2f, 500f);

        // The clients' own test of the condition never holds; the server's verdict decides.
        Assert.Equal((0.06f, 0f, 0f), (low.combinedVehicleState.getTurnRatePercentBonus(), low.combinedVehicleState.getTopSpeedBonusPercent(),
            low.combinedVehicleState.getAccelerationBonusPercent()));
        foreach (var vehicle in new[] { low, high })
        {
            // The verdict is stored under key 1 because the thrust mod is second in the equipped
            // list. Until it is stored, the speed and acceleration bonuses read 0.
            var combined = vehicle.combinedVehicleState;
            var verdict = combined.equippedMods[1].serverUpdateModState(host, vehicle);
            combined.modifyUncontrolledState(u => u.modStatesByIndex = new() { [1] = verdict });
        }

        Assert.Equal((0.06f, 0.045f, 0.075f), (low.combinedVehicleState.getTurnRatePercentBonus(), low.combinedVehicleState.getTopSpeedBonusPercent(),
            low.combinedVehicleState.getAccelerationBonusPercent()));
        Assert.Equal((0.06f, 0f), (high.combinedVehicleState.getTurnRatePercentBonus(), high.combinedVehicleState.getTopSpeedBonusPercent()));
        Assert.Equal(true, low.combinedVehicleState.getModEffectIsActiveForHud(1, 0f));
        Assert.Equal(false, high.combinedVehicleState.getModEffectIsActiveForHud(1, 0f));
    }

    [Fact]
    public void TheBarrageJammerCoolsDownLongerTheLongerItWasHeld()
    {
        var shared = simulation();
        var jammer = spawn(shared, 1, "aircraft-kestrel", ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-barrage-jammer", abilityLevel = 3 });
        var combined = jammer.combined;
        Assert.Equal(14f, combined.getActiveAbilityCooldown(0f));
        // Edits go to a copy that is then installed as a whole. controlActive stays true, so the
        // ability still counts as in use at 120 while the two times give a 10 s hold.
        var held = combined.activeAbilityState.copy();
        (held.lastActivationTime, held.lastDeactivationTime, held.controlActive) = (100f, 110f, true);
        combined.modifyUncontrolledState(u => u.activeAbilityState = held);

        // Held 10 s: three times that is 30 s, capped at 10 + 15.
        Assert.Equal(25f, combined.getActiveAbilityCooldown(0f));
        Assert.Equal(AbilityUnavailableReason.InUse, combined.getAbilityUnavailableReason(120f));
        var cone = Assert.IsType<BoresightJammerAoE>(Assert.Single(combined.gatherVehicleAreaEffects(120f)));
        Assert.Equal((25f, 2500f, 1), (cone.angle, cone.range, cone.sourceVehicleId));
    }
}
