/*
 * Turns Lua tables into VehiclePlacement records and checks each key in three ways: absent, set to
 * a distinctive value, and set to a borderline value. The constructor launches the app, then
 * stores CONTEXT and EQUIPMENT as Lua globals. Every literal that is meant to succeed refers to
 * EQUIPMENT by name or comes whole from the tutorial content, because a placement without an
 * equipment set cannot be built.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Vehicle placements read from Lua tables: the defaults of absent keys, every key under its own name, the
/// nested records and the one required table.</summary>
public sealed class VehiclePlacementTests : SkyrendLuaTestBase
{
    readonly ConfigContext context;

    public VehiclePlacementTests()
    {
        launchShippedApp();
        // The equipment set is borrowed from the shipped tutorial target, so the tests need not
        // spell out a valid loadout. A change to that content, such as another loadoutId,
        // therefore reaches the tests here as well.
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            EQUIPMENT = require("apps.skyrend.shared.SkyrendTutorialContent").practiceTargetPlacement().vehicleEquipmentSet
            """);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    /// <summary>
    /// The text is evaluated as Lua in the running app, so it can name globals and even call
    /// require, as the tutorial test does.
    /// </summary>
    VehiclePlacement placement(string table) => new((LuaTable)luaValue(table)!, context);

    [Fact]
    public void OnlyTheEquipmentSetGivesEveryDefault()
    {
        var p = placement("{ vehicleEquipmentSet = EQUIPMENT }");

        Assert.Equal("default", p.vehicleEquipmentSet.loadoutId);
        // Thirteen optional values must be null, not zero or empty, so that code using a placement
        // can tell "not overridden" from an override of 0. The two lists must stay equally long
        // when a key is added.
        Assert.Equal(new object?[] { null, null, null, null, null, null, null, null, null, null, null, null, null },
            new object?[]
            {
                p.pilotNameOverride, p.vehicleNameOverride, p.scriptedPosition, p.vehicleAsInFlightMissileInfo, p.teamIndex, p.ownerAccountId,
                p.catapultPlacement, p.aiOverrides, p.prefabOverridePath, p.maxHpOverride, p.initialSpeedOverride, p.vehicleControlOverrides,
                p.normalizedPilotSkills,
            });
        // A new bool array is filled with false, so this demands false from all eleven flags at
        // once.
        Assert.Equal(new bool[11], new[]
        {
            p.isObjective, p.isPrimaryObjective, p.isInvulnerable, p.isRearmLocation, p.iconHiddenOnMinimap, p.forPlayer, p.alwaysVisible,
            p.unlimitedVision, p.unlimitedFuel, p.noPilot, p.disableDamageScoring,
        });
        // The multiplier and the index have defaults other than zero: 1 leaves a score unchanged
        // and -1 stands for no identifier.
        Assert.Equal(1f, p.configuredScoreValueMultiplier);
        Assert.Equal(-1, p.identifierIndex);
        Assert.Empty(p.runtimeTags);
    }

    [Fact]
    public void EveryKeyIsReadUnderItsOwnName()
    {
        // The values differ from the defaults wherever a default exists, so a key that was skipped
        // or misspelled on the C# side would show up below. Numbers and texts are also distinct
        // from one another, which exposes two swapped keys.
        var p = placement("""
            {
              vehicleEquipmentSet = EQUIPMENT, pilotNameOverride = "Ada", vehicleNameOverride = "Target",
              scriptedPosition = { flattenVehicleRotationPercent = 0.5, locationOverride = { 1, 2, 3 } },
              isObjective = true, isPrimaryObjective = true, isInvulnerable = true, isRearmLocation = true, iconHiddenOnMinimap = true,
              vehicleAsInFlightMissileInfo = { tag = "missile" }, teamIndex = 1, ownerAccountId = "acc-3", forPlayer = true,
              catapultPlacement = { vehicleId = 9, catapultIndex = 2 }, aiOverrides = { aiProfile = { difficulty = 0.5 } }, prefabOverridePath = "prefabs/x.prefab",
              maxHpOverride = 250, initialSpeedOverride = 180.5, alwaysVisible = true, unlimitedVision = true, unlimitedFuel = true,
              noPilot = true, disableDamageScoring = true, configuredScoreValueMultiplier = 2.5, runtimeTags = { "wave-1" },
              identifierIndex = 4, vehicleControlOverrides = { wantsFlapsDeployed = false, wantsAfterburner = true },
              normalizedPilotSkills = {},
            }
            """);

        Assert.Equal(("Ada", "Target", "acc-3", "prefabs/x.prefab"), (p.pilotNameOverride, p.vehicleNameOverride, p.ownerAccountId, p.prefabOverridePath));
        Assert.Equal((0.5f, (Vector3?)new Vector3(1, 2, 3)), (p.scriptedPosition!.flattenVehicleRotationPercent, p.scriptedPosition.locationOverride));
        Assert.True(p.isObjective && p.isPrimaryObjective && p.isInvulnerable && p.isRearmLocation && p.iconHiddenOnMinimap && p.forPlayer
            && p.alwaysVisible && p.unlimitedVision && p.unlimitedFuel && p.noPilot && p.disableDamageScoring);
        // This record keeps its Lua table, and the test reads the tag back through it.
        Assert.Equal("missile", p.vehicleAsInFlightMissileInfo!.lua!.getString("tag"));
        Assert.Equal(0.5f, p.aiOverrides!.aiProfile.difficulty);
        Assert.Equal((9, (int?)2), (p.catapultPlacement!.vehicleId, p.catapultPlacement.catapultIndex));
        Assert.Equal(((int?)1, (int?)250, (float?)180.5f), (p.teamIndex, p.maxHpOverride, p.initialSpeedOverride));
        Assert.Equal((2.5f, 4), (p.configuredScoreValueMultiplier, p.identifierIndex));
        Assert.Equal(new[] { "wave-1" }, p.runtimeTags);
        // Each control override has three states. wantsCanopyOpen is absent and stays null, which
        // must not be confused with the explicit false of wantsFlapsDeployed.
        Assert.Equal(((bool?)null, (bool?)false, (bool?)true),
            (p.vehicleControlOverrides!.wantsCanopyOpen, p.vehicleControlOverrides.wantsFlapsDeployed, p.vehicleControlOverrides.wantsAfterburner));
        // An empty table still yields an object, while leaving the key out gives null, as the
        // default test shows.
        Assert.NotNull(p.normalizedPilotSkills);
    }

    /// <summary>
    /// An index of 0 is kept and not mistaken for a missing one, while an explicit -1 looks the
    /// same as absence. The numeric tag 1 is not rejected or dropped but becomes the text "1".
    /// </summary>
    [Theory]
    [InlineData("identifierIndex = 0", 0, new string[0])]
    [InlineData("identifierIndex = -1", -1, new string[0])]
    [InlineData("runtimeTags = { 1, 'a' }", -1, new[] { "1", "a" })]
    [InlineData("runtimeTags = {}", -1, new string[0])]
    public void OnlyAbsenceGivesNoIdentifierAndTagsTakeTheirTextForm(string keys, int identifierIndex, string[] tags)
    {
        var p = placement("{ vehicleEquipmentSet = EQUIPMENT, " + keys + " }");
        Assert.Equal(identifierIndex, p.identifierIndex);
        Assert.Equal(tags, p.runtimeTags);
    }

    [Fact]
    public void WithoutAnEquipmentSetNoPlacementIsMade()
    {
        // The message carries the nested record's name: the missing table reaches
        // VehicleEquipmentSet as null and is refused there. teamIndex is given only so that the
        // table is not empty.
        var error = Assert.Throws<InvalidOperationException>(() => placement("{ teamIndex = 1 }"));
        Assert.Equal("VehicleEquipmentSet: lua is null", error.Message);
    }

    [Fact]
    public void TheTutorialPracticeTargetReads()
    {
        // Reads the shipped placement unchanged, so a renamed or mistyped key in the tutorial
        // content is caught here and not first in a running match.
        var p = placement("""require("apps.skyrend.shared.SkyrendTutorialContent").practiceTargetPlacement()""");

        Assert.Equal("default", p.vehicleEquipmentSet.loadoutId);
        Assert.Equal((Vector3?)new Vector3(0, 1200, 1500), p.scriptedPosition!.locationOverride);
        // Both zeros are set by the content, since absent keys would have given 1 and -1. The
        // multiplier of 0 goes with disableDamageScoring below.
        Assert.Equal(((int?)1, 0f, 0), (p.teamIndex, p.configuredScoreValueMultiplier, p.identifierIndex));
        Assert.True(p.isObjective && p.unlimitedFuel && p.disableDamageScoring);
        Assert.Equal(new[] { "tutorial", "practice-target" }, p.runtimeTags);
        // Assert.False also fails on null, so the afterburner must be switched off explicitly and
        // not merely left out.
        Assert.False(p.vehicleControlOverrides!.wantsAfterburner);
    }
}
