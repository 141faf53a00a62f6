/*
 * Pins the bytes of vehicle equipment records, in full and as diffs against an earlier value, to
 * hex strings. A string travels as a two-byte little-endian index into the library built here, so
 * the expected texts depend on that library's order. A diff starts with a mode byte (0 full form,
 * 1 field codes, 2 null); under mode 1 ascending codes precede their values and 255 ends each
 * class's part, base class first. The table-driven encoding tests write a value, compare, then
 * read the expected bytes, not the writer's output, so an error shared by both cannot cancel out.
 */
using System.Numerics;
using Engine;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the equipment set and the records inside it, against bytes worked out by hand.</summary>
public sealed class EquipmentRecordWireTests
{
    // Index 4 "decal-star", 10 "aircraft-falcon", 11 "loadout-a", 12 "skin-red", 13 "mod-turn", 14 "ability-shield",
    // 20 "station-1", 21 "module-ir"; the other indices hold fillers.
    static StringLibrary library()
    {
        // A string's position is its wire index, so these positions must agree with the hex: 10 is
        // sent as 0A 00 and 20 as 14 00.
        var strings = Enumerable.Range(0, 22).Select(i => "filler-" + i).ToList();
        strings[4] = "decal-star";
        strings[10] = "aircraft-falcon";
        strings[11] = "loadout-a";
        strings[12] = "skin-red";
        strings[13] = "mod-turn";
        strings[14] = "ability-shield";
        strings[20] = "station-1";
        strings[21] = "module-ir";
        var result = new StringLibrary();
        result.addStrings(strings);
        return result;
    }

    /// <summary>
    /// Made anew on each call, so a change cannot reach another test. Modules, skin, decals and
    /// ability keep their defaults, which the full form shows as a zero byte each.
    /// </summary>
    static VehicleEquipmentSet bareSet() => new()
    {
        equippedVehicleInstance = new VehicleEquipmentInstance { levelIndex = 2, configId = "aircraft-falcon" },
        loadoutId = "loadout-a",
        equippedModInfos = [],
    };

    static ModuleEquipmentInstance irModule(int count = 2) => new() { levelIndex = 1, configId = "module-ir", totalModuleCount = count };

    /// <summary>
    /// Changes the value in place and returns the same instance, so a caller that still needs the
    /// earlier state passes a copy. T has to be a class: a struct would reach the action as a copy
    /// and the change would be lost.
    /// </summary>
    static T with<T>(T value, Action<T> change)
    {
        change(value);
        return value;
    }

    [Fact]
    public void ABareSetInFull()
    {
        // Level 2, config id 10; no modules; no skin; no decals; loadout 11; no mods; no ability.
        const string expected = "02 0A 00 00 00 00 0B 00 00 00";
        Assert.Equal(expected, Wire.full(bareSet(), library()));

        var read = Wire.read<VehicleEquipmentSet>(expected, library());
        Assert.Equal((2, "aircraft-falcon", "loadout-a", 0, 0), (read.equippedVehicleInstance.levelIndex, read.equippedVehicleInstance.configId,
            read.loadoutId, read.equippedModInfos.Count, read.equippedModuleInstancesByStationId.Count));
        Assert.Null(read.equippedActiveAbilityInfo);
    }

    /// <summary>
    /// For the skin, 01 is the mode, 02 the field code, 01 marks a value as present, 0C 00 is index
    /// 12 and FF ends the set. In the added module, 01 00 00 counts entries added, changed and
    /// removed; key 14 00 and the module in full follow. A list sends its new count first: an empty
    /// one stops there, while one with items closes them with an FF of its own before the set's FF.
    /// </summary>
    public static TheoryData<string, Func<VehicleEquipmentSet, VehicleEquipmentSet>, string> setDiffs => new()
    {
        { "skin changed", s => with(s.copy(), c => c.equippedSkinConfigId = "skin-red"), "01 02 01 0C 00 FF" },
        {
            "module map replaced: one added", s => with(s.copy(), c => c.equippedModuleInstancesByStationId = new() { ["station-1"] = irModule() }),
            "01 01 01 00 00 14 00 01 15 00 02 FF"
        },
        { "unchanged copy", s => s.copy(), "01 FF" },
        { "mod list replaced by an empty one", s => with(s.copy(), c => c.equippedModInfos = []), "01 05 00 FF" },
        {
            "mod added", s => with(s.copy(), c => c.equippedModInfos = [new EquippedModInfo { modConfigId = "mod-turn", modLevel = 3 }]),
            "01 05 01 00 0D 00 03 FF FF"
        },
        {
            "ability from none to a record", s => with(s.copy(), c => c.equippedActiveAbilityInfo = new() { activeAbilityConfigId = "ability-shield", abilityLevel = 2 }),
            "01 06 00 0E 00 02 FF"
        },
    };

    [Theory]
    [MemberData(nameof(setDiffs))]
    public void SetDiffs(string why, Func<VehicleEquipmentSet, VehicleEquipmentSet> change, string expected)
    {
        var previous = bareSet();
        var value = change(previous);
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        var read = Wire.readDiff(previous, expected, library())!;
        // Compared through their full forms, which covers the fields that travel without relying
        // on the records' own equality.
        Assert.Equal(Wire.full(value, library()), Wire.full(read, library()));
    }

    /// <summary>
    /// Replacing the dictionary is enough to send field code 1; its entries decide what follows.
    /// </summary>
    [Fact]
    public void ModuleMapDiffsCompareEntriesByIdentity()
    {
        var module = irModule();
        var previous = with(bareSet(), s => s.equippedModuleInstancesByStationId = new() { ["station-1"] = module });

        // The same module object under the same key in a new dictionary: the first FF stands where
        // the three counts would and says that no entry differs, the second ends the set.
        var sameValues = with(previous.copy(), s => s.equippedModuleInstancesByStationId = new() { ["station-1"] = module });
        Assert.Equal("01 01 FF FF", Wire.diff(previous, sameValues, library()));

        // A changed entry carries the key and the module's diff with its mode byte; the base part ends with its own 255.
        var recounted = with(previous.copy(), s => s.equippedModuleInstancesByStationId = new() { ["station-1"] = irModule(3) });
        // Map code 1; 0 added, 1 changed, 0 removed; key 20; then the module: mode 1, FF for the
        // untouched base part, own code 0 with count 3, and its end. The last FF ends the set.
        const string changed = "01 01 00 01 00 14 00 01 FF 00 03 FF FF";
        Assert.Equal(changed, Wire.diff(previous, recounted, library()));
        Assert.Equal(3, Wire.readDiff(previous, changed, library())!.equippedModuleInstancesByStationId["station-1"].totalModuleCount);

        // An empty map replacing it: no entry added or changed, one key removed.
        var emptied = with(previous.copy(), s => s.equippedModuleInstancesByStationId = new());
        Assert.Equal("01 01 00 00 01 14 00 FF", Wire.diff(previous, emptied, library()));
        Assert.Empty(Wire.readDiff(previous, "01 01 00 00 01 14 00 FF", library())!.equippedModuleInstancesByStationId);
    }

    [Fact]
    public void AbilityGoingToNoneIsModeTwo()
    {
        var previous = with(bareSet(), s => s.equippedActiveAbilityInfo = new() { activeAbilityConfigId = "ability-shield", abilityLevel = 2 });
        var value = with(previous.copy(), s => s.equippedActiveAbilityInfo = null);
        Assert.Equal("01 06 02 FF", Wire.diff(previous, value, library()));
        Assert.Null(Wire.readDiff(previous, "01 06 02 FF", library())!.equippedActiveAbilityInfo);
    }

    /// <summary>
    /// A null previous selects the full form, otherwise the row is a diff. A subclass writes the
    /// base part before its own and both number their codes from 0: 01 FF 00 03 FF is mode 1, empty
    /// base part, own code 0 with count 3, end. Floats are four little-endian bytes, so 0.5 is 00
    /// 00 00 3F.
    /// </summary>
    public static TheoryData<string, object, object?, string> instanceEncodings => new()
    {
        { "vehicle instance in full is the base's full form", new VehicleEquipmentInstance { levelIndex = 2, configId = "aircraft-falcon" }, null, "02 0A 00" },
        {
            "vehicle instance level 1 to 2: base code 0, base end, own end", new VehicleEquipmentInstance { levelIndex = 2, configId = "aircraft-falcon" },
            new VehicleEquipmentInstance { levelIndex = 1, configId = "aircraft-falcon" }, "01 00 02 FF FF"
        },
        { "vehicle instance unchanged", new VehicleEquipmentInstance { levelIndex = 1, configId = "a" }, new VehicleEquipmentInstance { levelIndex = 1, configId = "a" }, "01 FF FF" },
        { "module instance in full", irModule(), null, "01 15 00 02" },
        { "module count alone changed: own code restarts at 0", irModule(3), irModule(), "01 FF 00 03 FF" },
        { "mod info in full", new EquippedModInfo { modConfigId = "mod-turn", modLevel = 3 }, null, "0D 00 03" },
        { "mod level changed", new EquippedModInfo { modConfigId = "mod-turn", modLevel = 4 }, new EquippedModInfo { modConfigId = "mod-turn", modLevel = 3 }, "01 01 04 FF" },
        { "ability info in full", new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 2 }, null, "0E 00 02" },
        {
            "ability id changed", new EquippedActiveAbilityInfo { activeAbilityConfigId = "mod-turn", abilityLevel = 2 },
            new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 2 }, "01 00 0D 00 FF"
        },
        {
            // Config id 4; HUE_SHIFT; props 0.5, 0, 1, 0; colour 1, 0, 0, 1.
            "decal in full", new DecalSelection { configId = "decal-star", decalColorBlend = DecalColorBlend.HUE_SHIFT, props = new Vector4(0.5f, 0, 1, 0), color = new Color(1, 0, 0, 1) },
            null, "04 00 02 00 00 00 3F 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 3F"
        },
    };

    [Theory]
    [MemberData(nameof(instanceEncodings))]
    public void InstanceModAbilityAndDecalEncodings(string why, object value, object? previous, string expected)
    {
        var actual = previous == null ? Wire.full(value, library()) : Wire.diff(previous, value, library());
        Assert.True(expected == actual, why + ": " + actual);

        var serializer = StaticSerialization.getRegisteredSerializerForType(value.GetType()).serializer;
        var read = previous == null
            ? serializer.read(Hex.reader(expected), false, library())
            : serializer.read_diff(Hex.reader(expected), previous, false, library());
        Assert.IsType(value.GetType(), read);
        Assert.Equal(Wire.full(value, library()), Wire.full(read!, library()));
    }

    [Fact]
    public void ADecalWhosePropsMovedWithinTheThresholdSendsNoProps()
    {
        var previous = new DecalSelection { configId = "decal-star", props = new Vector4(0.5f, 0, 1, 0) };
        // Floats just above 0.5 lie about 6e-8 apart, so adding 1e-7 does give a different number;
        // an exact comparison would have sent the props. Only code 1 with the blend goes out.
        var value = new DecalSelection { configId = "decal-star", decalColorBlend = DecalColorBlend.MULTIPLY, props = new Vector4(0.5f + 1e-7f, 0, 1, 0) };
        Assert.Equal("01 01 01 FF", Wire.diff(previous, value, library()));
        var read = Wire.readDiff(previous, "01 01 01 FF", library())!;
        // The reader keeps the previous props, so the receiver stays on 0.5 and does not take the
        // tiny move.
        Assert.Equal((DecalColorBlend.MULTIPLY, previous.props), (read.decalColorBlend, read.props));
    }

    /// <summary>
    /// With nothing to compare against, the diff is mode 0 followed by the bytes of the full form,
    /// with no end code after them.
    /// </summary>
    [Fact]
    public void ASubclassDiffInModeZeroCarriesItsFullForm()
    {
        var vehicle = new VehicleEquipmentInstance { levelIndex = 2, configId = "aircraft-falcon" };
        Assert.Equal("00 02 0A 00", Wire.diff(null, vehicle, library()));
        Assert.Equal("00 01 15 00 02", Wire.diff(null, irModule(), library()));
        Assert.IsType<ModuleEquipmentInstance>(Wire.readDiff<ModuleEquipmentInstance>(null, "00 01 15 00 02", library()));
    }

    /// <summary>
    /// The type in brackets tells which part was being read: 01 02 fails in the base part of a
    /// vehicle instance, 01 FF 00 in its own part. Codes must ascend, so in 01 01 01 00 the
    /// ability's level (code 1) is read and the 0 after it is refused. In the mod list row, count
    /// 1, index 0 and an empty item diff are read before 0 stands where FF should end the items.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleEquipmentSet), bareSet(), "01 07", "Terminating read code expected, got: 7 (Skyrend.VehicleEquipmentSet)" },
        { typeof(VehicleEquipmentInstance), new VehicleEquipmentInstance { configId = "a" }, "01 02", "Terminating read code expected, got: 2 (Skyrend.EquipmentInstance)" },
        { typeof(VehicleEquipmentInstance), new VehicleEquipmentInstance { configId = "a" }, "01 FF 00", "Terminating read code expected, got: 0 (Skyrend.VehicleEquipmentInstance)" },
        { typeof(ModuleEquipmentInstance), irModule(), "01 00 03 05", "Terminating read code expected, got: 5 (Skyrend.EquipmentInstance)" },
        { typeof(ModuleEquipmentInstance), irModule(), "01 FF 01", "Terminating read code expected, got: 1 (Skyrend.ModuleEquipmentInstance)" },
        { typeof(DecalSelection), new DecalSelection { configId = "a" }, "01 04", "Terminating read code expected, got: 4 (Skyrend.DecalSelection)" },
        { typeof(EquippedModInfo), new EquippedModInfo { modConfigId = "a" }, "01 02", "Terminating read code expected, got: 2 (Skyrend.EquippedModInfo)" },
        { typeof(EquippedActiveAbilityInfo), new EquippedActiveAbilityInfo { activeAbilityConfigId = "a" }, "01 01 01 00", "Terminating read code expected, got: 0 (Skyrend.EquippedActiveAbilityInfo)" },
        {
            typeof(VehicleEquipmentSet), with(bareSet(), s => s.equippedModInfos = [new EquippedModInfo { modConfigId = "a" }]), "01 05 01 00 01 FF 00",
            "Terminating item read code expected, got: 0 (value.equippedModInfos)"
        },
        { typeof(EquippedModState), new EquippedModState(), "01 01", "Terminating read code expected, got: 1 (Skyrend.EquippedModState)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message)
    {
        var serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        var error = Assert.ThrowsAny<Exception>(() => serializer.read_diff(Hex.reader(hex), previous, false, library()));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ADefaultVehiclesSetTravelsButANullLoadoutIsRefusedByName()
    {
        // The default set has no mods, and its loadout id is not in the library: FF FF announces a
        // string written out, and 00 is its length.
        var set = VehicleEquipmentSet.forDefaultVehicle(new VehicleEquipmentInstance { levelIndex = 1, configId = "aircraft-falcon" }, "skin-red");
        Assert.Equal("01 0A 00 00 01 0C 00 00 FF FF 00 00 00", Wire.full(set, library()));

        // null! silences only the compiler. The loadout has no presence byte in the full form, so
        // the writer must stop and name the field.
        var withoutLoadout = with(set.copy(), s => s.loadoutId = null!);
        var error = Assert.Throws<InvalidOperationException>(() => Wire.full(withoutLoadout, library()));
        Assert.Equal("Field that must hold a value is null: value.loadoutId (Skyrend.VehicleEquipmentSet)", error.Message);

        var withoutMods = with(set.copy(), s => s.equippedModInfos = null!);
        Assert.Contains("value.equippedModInfos", Assert.Throws<InvalidOperationException>(() => Wire.full(withoutMods, library())).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ModStateMapDiffsByValue()
    {
        // Both maps are separate objects with an equal entry 0; flags compare by value, so only
        // entry 1 goes out.
        var previous = new EquippedModState { conditionActiveByIndex = { [0] = true, [1] = false } };
        var value = new EquippedModState { conditionActiveByIndex = { [0] = true, [1] = true } };
        Assert.Equal("02 00 01 01 00", Wire.full(previous));
        // Code 0; 0 added, 1 changed, 0 removed; entry 1 now true; end.
        Assert.Equal("01 00 00 01 00 01 01 FF", Wire.diff(previous, value));
        Assert.True(Wire.readDiff(previous, "01 00 00 01 00 01 01 FF")!.conditionActiveByIndex[1]);
    }
}
