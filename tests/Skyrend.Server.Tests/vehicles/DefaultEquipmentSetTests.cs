/*
 * Checks how the default equipment set is built from a vehicle configuration: the level from a
 * multiplier, the skin from the vehicle's family. Configurations are made in Lua for the test and
 * passed to buildDefaultEquipmentSet.
 */
namespace Skyrend.Tests;

/// <summary>The equipment that scripted and child vehicles spawn with.</summary>
[Collection("Process-wide state")]
public sealed class DefaultEquipmentSetTests : VehicleRigTestBase
{
    // Four levels: the multiplier spans 1 + 3 × m, rounded with halves to the even level.
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)] // 2.5
    [InlineData(0.5f / 3f, 2)] // 1.5
    [InlineData(2.5f / 3f, 4)] // 3.5
    [InlineData(0.3f, 2)] // 1.9
    [InlineData(-1f, 1)]
    [InlineData(7f, 4)]
    public void TheLevelComesFromTheMultiplierOverTheConfigurationsLevels(float levelMultiplier, int level)
    {
        // The levels are empty because only their count matters. Multipliers outside 0 to 1 are
        // held to the ends: -1 would give -2 and becomes level 1, 7 would give 22 and becomes
        // level 4.
        var config = vehicleConfig("fx-four-levels", "levels = { {}, {}, {}, {} }");
        var set = SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, levelMultiplier);
        Assert.Equal(("fx-four-levels", level), (set.equippedVehicleInstance.configId, set.equippedVehicleInstance.levelIndex));
        Assert.Empty(set.equippedModuleInstancesByStationId);
        Assert.Empty(set.equippedModInfos);
    }

    [Fact]
    public void TheSkinIsTheFamilysDefaultWhenItHasOne()
    {
        // The skin is added first, since the family below looks it up by id when it is created.
        lua("""
            local grey = { 0.5, 0.5, 0.5, 1 }
            CONTEXT:add({ _config_id = "skin-grey",
                pattern = { skinApplicationOverridesByVehicleConfig = {}, defaultSkinApplicationsByVehicleFamilyConfig = {} },
                colorPalette = { colorR = grey, colorG = grey, colorB = grey, grimeColor = grey, paintNormalization = 1 } })
            """);
        lua("""CONTEXT:add({ _config_id = "family-skinned", tags = {}, defaultSkinConfig = CONTEXT:getConfigOrNullUntyped("skin-grey") })""");
        var skinned = vehicleConfig("fx-skinned", """familyConfig = CONTEXT:getConfigOrNullUntyped("family-skinned")""");
        var plain = vehicleConfig("fx-plain", "");

        Assert.Equal("skin-grey", SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(skinned, 0f).equippedSkinConfigId);
        // A vehicle without a family gets no skin, and building its set must still succeed.
        Assert.Null(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(plain, 0f).equippedSkinConfigId);
    }
}
