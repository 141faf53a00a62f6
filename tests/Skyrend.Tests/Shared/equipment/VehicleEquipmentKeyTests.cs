/*
 * Checks the text that VehicleEquipmentKey writes for an equipment set. The set() helper builds
 * the same basic set each time and applies one change, and key() turns a set into its text, or
 * null when the writer refuses it. One test pins the exact format, two theories require every
 * listed change to alter the text, and the last test covers equal values, derived types and reuse
 * of one writer.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The text an equipment set is shared by between vehicles: what it holds, and that no two sets the
/// vehicle resolver would be handed differently read alike.</summary>
public sealed class VehicleEquipmentKeyTests
{
    /// <summary>
    /// Every call builds new objects, so a change made for one case cannot leak into the basic set
    /// it is compared with.
    /// </summary>
    static VehicleEquipmentSet set(Action<VehicleEquipmentSet>? change = null)
    {
        var result = new VehicleEquipmentSet
        {
            equippedVehicleInstance = new VehicleEquipmentInstance { configId = "aircraft-falcon", levelIndex = 2 },
            loadoutId = "default",
            equippedModInfos = [],
        };
        result.equippedModuleInstancesByStationId["s1"] = new ModuleEquipmentInstance { configId = "missile-ir", levelIndex = 1, totalModuleCount = 2 };
        change?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Uses a new writer per call, so no earlier text can affect the result. Null stands for a set
    /// that write turned down.
    /// </summary>
    static string? key(VehicleEquipmentSet equipment)
    {
        var writer = new VehicleEquipmentKey();
        return writer.write(equipment) ? writer.text.ToString() : null;
    }

    static DecalSelection decal() => new() { configId = "decal-star", decalColorBlend = DecalColorBlend.MULTIPLY, props = new Vector4(0.5f, 0f, 1f, 0f), color = new Color(1f, 0f, 0f, 1f) };

    [Fact]
    public void ASetReadsAsItsFieldsInOrderEachTextByItsLength()
    {
        // Texts are written as length, colon, text; numbers end in a semicolon. After
        // "15:aircraft-falcon" comes level "2;", then "7:default", then "-" for the unset skin,
        // which is no minus sign. "1;" counts the modules: "2:s1" is the station, "10:missile-ir"
        // the module, with level "1;" and count "2;". The last "0;" says there are no decals.
        Assert.Equal("15:aircraft-falcon2;7:default-1;2:s110:missile-ir1;2;0;", key(set()));

        // 0.5f is 0x3F000000, 1f 0x3F800000: a float is written by its bits.
        var withDecal = key(set(s =>
        {
            s.equippedSkinConfigId = "skin-a";
            s.decalSelectionsBySlotIdentifier["d"] = decal();
        }));
        // The skin now reads "6:skin-a" in place of the dash. The decal part is a count of one,
        // slot "1:d", "10:decal-star", the blend as a number, the four props and then red, green,
        // blue and alpha.
        Assert.Equal("15:aircraft-falcon2;7:default6:skin-a1;2:s110:missile-ir1;2;1;1:d10:decal-star1;1056964608;0;1065353216;0;1065353216;0;0;1065353216;",
            withDecal);
    }

    /// <summary>
    /// Two cases depend on the format itself. An empty skin name must differ from an unset one.
    /// Moving the "m" from module to station leaves the joined text "s1missile-ir" unchanged, and
    /// only the lengths tell them apart: 2 and 10 against 3 and 9.
    /// </summary>
    public static TheoryData<string, Action<VehicleEquipmentSet>> changes => new()
    {
        { "the vehicle", s => s.equippedVehicleInstance.configId = "aircraft-kestrel" },
        { "the vehicle's level", s => s.equippedVehicleInstance.levelIndex = 3 },
        { "the loadout", s => s.loadoutId = "heavy" },
        { "a skin", s => s.equippedSkinConfigId = "skin-a" },
        { "an empty skin name", s => s.equippedSkinConfigId = "" },
        { "a module", s => s.equippedModuleInstancesByStationId["s1"].configId = "missile-radar" },
        { "a module's level", s => s.equippedModuleInstancesByStationId["s1"].levelIndex = 2 },
        { "a module's count", s => s.equippedModuleInstancesByStationId["s1"].totalModuleCount = 3 },
        { "another station", s => s.equippedModuleInstancesByStationId["s2"] = new ModuleEquipmentInstance { configId = "missile-ir", levelIndex = 1, totalModuleCount = 2 } },
        { "no module", s => s.equippedModuleInstancesByStationId.Clear() },
        { "a decal", s => s.decalSelectionsBySlotIdentifier["d"] = decal() },
        { "names moved between station and module", s =>
        {
            s.equippedModuleInstancesByStationId.Clear();
            s.equippedModuleInstancesByStationId["s1m"] = new ModuleEquipmentInstance { configId = "issile-ir", levelIndex = 1, totalModuleCount = 2 };
        } },
    };

    [Theory]
    [MemberData(nameof(changes))]
    public void EveryChangeTheResolverIsHandedReadsOtherwise(string what, Action<VehicleEquipmentSet> change)
    {
        // The label only names the case in the test results; this line makes use of the parameter.
        Assert.NotNull(what);
        Assert.NotEqual(key(set()), key(set(change)));
    }

    public static TheoryData<string, Action<DecalSelection>> decalChanges => new()
    {
        { "its slot's decal", d => d.configId = "decal-moon" },
        { "its blend", d => d.decalColorBlend = DecalColorBlend.HUE_SHIFT },
        { "its offset", d => d.props.Y = 0.25f },
        { "its spin", d => d.props.W = 0.25f },
        { "its colour", d => d.color.b = 0.5f },
        { "its alpha", d => d.color.a = 0.5f },
    };

    [Theory]
    [MemberData(nameof(decalChanges))]
    public void EveryChangeOfADecalReadsOtherwise(string what, Action<DecalSelection> change)
    {
        Assert.NotNull(what);
        var changed = decal();
        change(changed);
        // Both sets carry a decal in the same slot, so the texts can differ only through the
        // changed field.
        Assert.NotEqual(key(set(s => s.decalSelectionsBySlotIdentifier["d"] = decal())), key(set(s => s.decalSelectionsBySlotIdentifier["d"] = changed)));
    }

    /// <summary>
    /// Adds no members, so it differs from its base class in runtime type alone.
    /// </summary>
    sealed class TaggedModule : ModuleEquipmentInstance
    {
    }

    [Fact]
    public void NewObjectsOfTheSameValuesReadAlikeAndADerivedInstanceGetsNoText()
    {
        Assert.Equal(key(set(s => s.decalSelectionsBySlotIdentifier["d"] = decal())), key(set(s => s.decalSelectionsBySlotIdentifier["d"] = decal())));
        // The values equal those of the basic set, so a text written from them could not tell the
        // derived type from the base. The writer must refuse it.
        Assert.Null(key(set(s => s.equippedModuleInstancesByStationId["s1"] = new TaggedModule { configId = "missile-ir", levelIndex = 1, totalModuleCount = 2 })));

        // A long set grows the buffer; a later short one is written from the start.
        var writer = new VehicleEquipmentKey();
        Assert.True(writer.write(set(s =>
        {
            for (int i = 0; i < 40; i++) s.decalSelectionsBySlotIdentifier["slot" + i] = decal();
        })));
        // A decal entry such as that of slot0 takes 74 characters, so forty of them go far past
        // 256.
        Assert.True(writer.text.Length > 256);
        Assert.True(writer.write(set()));
        Assert.Equal(key(set()), writer.text.ToString());
    }
}
