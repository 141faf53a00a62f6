/*
 * Checks the bytes a static vehicle state takes in full and as a diff, and that those bytes read
 * back to a state that writes the same way. spawned() and library() build the input and
 * spawnedFull holds the bytes they give together, so a change to one needs the others checked.
 * Each row of staticDiffs edits a copy of spawned() and names the diff expected; malformedDiffs
 * gives broken bytes and the failure text. A changed state is written as 01, the base record's
 * changes up to FF, then its own changes as code and value up to FF.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the static vehicle state and its nested records, against bytes worked out by hand.</summary>
public sealed class VehicleStaticStateWireTests
{
    /// <summary>
    /// Gives count zero bytes with single spaces between and none at the ends, so callers add the
    /// joining spaces themselves.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // Index 0 "acc-1", 1 "falcon", 2 "default", 3 "cannon", 4 "mod-turn".
    static StringLibrary library()
    {
        // The order of the strings sets their indexes, which go out as two bytes, low byte first:
        // "mod-turn" is 04 00. Reordering them breaks the expected bytes, and so would adding "a",
        // which must stay outside to be written as text.
        var result = new StringLibrary();
        result.addStrings(["acc-1", "falcon", "default", "cannon", "mod-turn"]);
        return result;
    }

    /// <summary>
    /// Four floats in the order x, y, z, w; only w is 1, which is 00 00 80 3F with the low byte
    /// first.
    /// </summary>
    const string identity = "00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F";

    /// <summary>
    /// Builds a new state on each call, so a test can edit its own without touching another's.
    /// </summary>
    static VehicleStaticState spawned() => new()
    {
        initialRotation = Quaternion.Identity,
        initialLocation = new Vector3(10f, 20f, 30f),
        simulationSpawnTime = 12.5f,
        ownerAccountId = "acc-1",
        teamIndex = 1,
        equipmentSet = new VehicleEquipmentSet
        {
            equippedVehicleInstance = new VehicleEquipmentInstance { levelIndex = 2, configId = "falcon" },
            loadoutId = "default",
            equippedModInfos = new(),
        },
        runtimeTags = new() { "a" },
        identifierIndex = -1,
        equippedModInfos = new() { new EquippedModInfo { modConfigId = "mod-turn", modLevel = 1 } },
    };

    const string spawnedFull =
        "00 " + identity + " 00 00 20 41 00 00 A0 41 00 00 F0 41 00 00 48 41 " // no target, identity, at (10, 20, 30), spawned at 12.5 s
        + "00 00 01 00 00 01 " // no prefab, no hit points override, (skills: nothing), owner "acc-1", team 1
        + "02 01 00 00 00 00 02 00 00 00 " // falcon at level 2, no modules, skin or decals, loadout "default", no mods, no ability
        + "00 00 00 00 00 00 00 00 00 00 " // no parent, nine flags off
        + "01 FF FF 01 61 00 00 00 FF FF FF FF 0F 01 04 00 01"; // tag "a" written inline, no names, not a missile, identifier -1, one mod

    [Fact]
    public void ASpawnedStaticStateInFull()
    {
        // The state read back is checked by writing it again, so equality here means equal bytes,
        // not equal objects.
        Assert.Equal(spawnedFull, Wire.full(spawned(), library()));
        var read = Wire.read<VehicleStaticState>(spawnedFull, library());
        Assert.Equal(spawnedFull, Wire.full(read, library()));
        Assert.Equal(("falcon", "acc-1", -1), (read.configId, read.ownerAccountId, read.identifierIndex));
        // Skills take no bytes in the full form, yet the reader still supplies a record instead of
        // leaving null.
        Assert.NotNull(read.normalizedPilotSkills);
        Assert.Equal(3, StaticSerialization.getRegisteredSerializerForType(typeof(VehicleStaticState)).serializer.getVersion());
        Assert.Equal(SynchronizationMode.ReliableChanges, read.getSynchronizationMode());
        Assert.Equal("acc-1", read.getLocallyControlledByAccountId(0, null!));
    }

    /// <summary>
    /// Codes follow the field order of the full form: 08 is the team, 14 the tags, 19 the mods. A
    /// changed list gives its new count, then index and item for each changed entry, then FF; an
    /// empty one stops after the count. So a second tag "b" is 14, count 02, index 01, FF FF 01 62,
    /// FF. Lists are compared by reference first, so an equal new list still costs 14 01 FF, while
    /// an equal owner string costs nothing. Copies share their lists, so a row must assign a new
    /// list, not edit the old one.
    /// </summary>
    public static TheoryData<string, Func<VehicleStaticState, VehicleStaticState>, string> staticDiffs => new()
    {
        { "unchanged copy", s => s, "01 FF FF" },
        { "team 1 to 2", s => { s.teamIndex = 2; return s; }, "01 FF 08 02 FF" },
        { "a second tag outside the library", s => { s.runtimeTags = new() { "a", "b" }; return s; }, "01 FF 14 02 01 FF FF 01 62 FF FF" },
        { "tags list replaced by an equal one", s => { s.runtimeTags = new() { "a" }; return s; }, "01 FF 14 01 FF FF" },
        { "tags emptied", s => { s.runtimeTags = new(); return s; }, "01 FF 14 00 FF" },
        { "skills replaced by another empty record", s => { s.normalizedPilotSkills = new NormalizedPilotSkills(); return s; }, "01 FF 06 01 FF FF" },
        { "skills dropped: an empty record has nothing to send", s => { s.normalizedPilotSkills = null!; return s; }, "01 FF FF" },
        { "rotation negated", s => { s.initialRotation = new Quaternion(0f, 0f, 0f, -1f); return s; }, "01 FF 01 " + zeros(12) + " 00 00 80 BF FF" },
        { "prefab from none to empty", s => { s.prefabOverridePath = ""; return s; }, "01 FF 04 01 FF FF 00 FF" },
        { "owner replaced by an equal string", s => { s.ownerAccountId = new string("acc-1".ToCharArray()); return s; }, "01 FF FF" },
        {
            "a mod added behind the first",
            s => { s.equippedModInfos = new() { s.equippedModInfos[0], new EquippedModInfo { modConfigId = "mod-turn", modLevel = 2 } }; return s; },
            "01 FF 19 02 01 04 00 02 FF FF"
        },
        {
            "the first mod replaced",
            s => { s.equippedModInfos = new() { new EquippedModInfo { modConfigId = "mod-turn", modLevel = 2 } }; return s; },
            "01 FF 19 01 00 01 01 02 FF FF FF"
        },
        {
            "now flies as a missile",
            s => { s.vehicleAsInFlightMissileStaticState = new VehicleAsInFlightMissileStaticState { targetVehicleId = 9 }; return s; },
            "01 FF 17 00 01 09 00 FF"
        },
    };

    [Theory]
    [MemberData(nameof(staticDiffs))]
    public void StaticStateDiffs(string why, Func<VehicleStaticState, VehicleStaticState> change, string expected)
    {
        // The change works on a copy, so previous keeps the values that the diff is measured
        // against and later applied to.
        var previous = spawned();
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        // Comparing full forms lets the row with dropped skills pass, since null and empty skills
        // write the same bytes.
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    [Fact]
    public void NoSkillsWriteAsEmptySkills()
    {
        // Null and empty skills must look alike on the wire: both add nothing to the full form,
        // and going from one to the other sends no code. Only swapping one record for another
        // sends 06 01 FF, as the row in staticDiffs shows.
        var withoutSkills = spawned();
        withoutSkills.normalizedPilotSkills = null!;
        Assert.Equal(spawnedFull, Wire.full(withoutSkills, library()));
        Assert.NotNull(Wire.read<VehicleStaticState>(Wire.full(withoutSkills, library()), library()).normalizedPilotSkills);
        var withSkills = withoutSkills.copy();
        withSkills.normalizedPilotSkills = new NormalizedPilotSkills();
        Assert.Equal("01 FF FF", Wire.diff(withoutSkills, withSkills, library()));
        Assert.Equal("01 FF FF", Wire.diff(withoutSkills, withoutSkills.copy(), library()));
    }

    [Fact]
    public void NoStateAndNoPreviousState()
    {
        // With null as the new value the whole message is the single byte 02, with no end code
        // after it.
        Assert.Equal("02", Hex.written(w => StaticSerialization.getRegisteredSerializerForType(typeof(VehicleStaticState)).serializer
            .write_diff(w, spawned(), null!, false, library())));
        // Without a previous state there is nothing to compare with, so 00 is followed by the full
        // form and no end code.
        Assert.Equal("00 " + spawnedFull, Wire.diff(null, spawned(), library()));
    }

    [Fact]
    public void TheMissileRecordAndTheEmptySkills()
    {
        // 300 does not fit in seven bits, so it takes two bytes: AC holds the low seven bits (44)
        // plus the continuation bit, and 02 adds 2 * 128.
        var missile = new VehicleAsInFlightMissileStaticState { targetVehicleId = 300, firingAttackerInfo = new AttackerInfo { accountId = "acc-1" } };
        Assert.Equal("01 AC 02 01 01 00 00 00 00 00 00 FF FF FF FF 0F", Wire.full(missile, library()));
        // The attacker record is the same object in both, so only the target is sent: code 00,
        // then 00 for none. One FF ends it, as this record has no base section.
        Assert.Equal("01 00 00 FF", Wire.diff(missile, new VehicleAsInFlightMissileStaticState { firingAttackerInfo = missile.firingAttackerInfo }, library()));
        Assert.Equal("", Wire.full(new NormalizedPilotSkills()));
        Assert.Equal("01 FF", Wire.diff(new NormalizedPilotSkills(), new NormalizedPilotSkills()));
    }

    /// <summary>
    /// Each row breaks off where only FF or a further valid code may stand, and the text names the
    /// reader that stopped. 1A comes out as decimal 26, one past the mods' code 19. In 14 01 00 00
    /// 00 00 the count is 1, item 0 is string index 0, and the last 00 stands where the list's FF
    /// belongs.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleStaticState), spawned(), "01 FF 1A", "Terminating read code expected, got: 26 (Skyrend.VehicleStaticState)" },
        { typeof(VehicleStaticState), spawned(), "01 08", "Terminating read code expected, got: 8 (Platform.SimulationState)" },
        { typeof(VehicleStaticState), spawned(), "01 FF 14 01 00 00 00 00", "Terminating item read code expected, got: 0 (value.runtimeTags)" },
        { typeof(VehicleStaticState), spawned(), "01 FF 19 01 00 01 FF 00", "Terminating item read code expected, got: 0 (value.equippedModInfos)" },
        { typeof(VehicleStaticState), spawned(), "01 FF 06 01 00", "Terminating read code expected, got: 0 (Skyrend.NormalizedPilotSkills)" },
        { typeof(VehicleAsInFlightMissileStaticState), new VehicleAsInFlightMissileStaticState(), "01 02", "Terminating read code expected, got: 2 (Skyrend.VehicleAsInFlightMissileStaticState)" },
    };

    /// <summary>
    /// The type is passed as a value because the rows cover more than one record type.
    /// </summary>
    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex, library()));
}
