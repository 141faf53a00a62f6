/*
 * Checks the full and diff bytes of the uncontrolled vehicle state, including its maps, lists and
 * nested ability record, and that a diff read onto the previous state gives the same full form as
 * the new one. The rows of diffs each edit a copy of one previous state built in Diffs, so their
 * bytes depend on the values set there. Other tests pin which objects the reader keeps, that
 * interpolation hands back the newer state, and the failure texts for broken bytes.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the uncontrolled vehicle state and its nested records, against bytes worked out by hand.</summary>
public sealed class VehicleUncontrolledStateWireTests
{
    /// <summary>
    /// Both runs of 00 3C 1C C6 are the float -9999, low byte first, and FF FF FF FF 0F is -1 as a
    /// five-byte varint.
    /// </summary>
    const string newAbility = "00 00 00 00 00 00 00 00 00 3C 1C C6 FF FF FF FF 0F 00 3C 1C C6 00 00 00 00 00 00";

    // "Mission Warning" outside the library: index -1, length 15, the text.
    const string missionWarning = "FF FF 0F 4D 69 73 73 69 6F 6E 20 57 61 72 6E 69 6E 67";

    [Fact]
    public void ANewStateInFull()
    {
        // A slot index of -1 is still a value, so it has the presence byte 01 in front; null would
        // be a single 00.
        string expected = "01 FF FF FF FF 0F 00 00 " + newAbility + " 00 00 " + missionWarning + " 00 00";
        Assert.Equal(expected, Wire.full(new VehicleUncontrolledState()));
        // "Mission Warning" now sits at index 1, so its text shrinks to 01 00 while the other
        // bytes stay the same.
        var library = new StringLibrary();
        library.addStrings(["active-ability", "Mission Warning"]);
        Assert.Equal("01 FF FF FF FF 0F 00 00 " + newAbility + " 00 00 01 00 00 00", Wire.full(new VehicleUncontrolledState(), library));

        var read = Wire.read<VehicleUncontrolledState>(expected);
        Assert.Equal((-1, "Mission Warning", -9999f), (read.missileLockStateSlotIndex, read.gameModeWarningMessage, read.activeAbilityState.lastActivationTime));
        Assert.Equal(SynchronizationMode.UnreliableContinuous, read.getSynchronizationMode());
    }

    /// <summary>
    /// These two objects are shared by the rows and by the previous state in Diffs. A row must copy
    /// one before changing it, or previous would change as well and no difference would be left to
    /// find.
    /// </summary>
    static readonly MissileLockState lockOnSeven = new() { lockProgress = 0.25f };
    static readonly EquippedModState modResults = new() { conditionActiveByIndex = new() { [0] = true } };

    /// <summary>
    /// A map whose entries are unchanged is its code and FF, even when the map object is new.
    /// Otherwise a header is followed by key and entry, with no end code of the map's own: for the
    /// lock on 7, key 07, mode 01 for a diff, code 00 with 0.5 as 00 00 00 3F, FF for the entry and
    /// FF for the state. The ability is copied before the edit because the copied state still
    /// shares it with previous; its codes 05 and 06 then carry only FF, meaning nothing changed
    /// inside.
    /// </summary>
    public static TheoryData<string, Func<VehicleUncontrolledState, VehicleUncontrolledState>, string> diffs => new()
    {
        { "unchanged copy", s => s, "01 FF FF" },
        { "into jet wash", s => { s.isInJetWash = true; return s; }, "01 FF 08 01 FF" },
        { "area targets [4, 9] to [4, 12, 3]", s => { s.aoeEffectedTargetIds = new() { 4, 12, 3 }; return s; }, "01 FF 05 03 01 0C 02 03 FF FF" },
        { "area targets emptied", s => { s.aoeEffectedTargetIds = new(); return s; }, "01 FF 05 00 FF" },
        { "area targets copied", s => { s.aoeEffectedTargetIds = new(s.aoeEffectedTargetIds); return s; }, "01 FF 05 02 FF FF" },
        {
            "lock on 7 from 0.25 to 0.5 in a new map",
            s => { var next = lockOnSeven.copy(); next.lockProgress = 0.5f; s.missileLockStatesByTargetId = new() { [7] = next }; return s; },
            "01 FF 01 00 01 00 07 01 00 00 00 00 3F FF FF"
        },
        { "lock map replaced, same records", s => { s.missileLockStatesByTargetId = new() { [7] = lockOnSeven }; return s; }, "01 FF 01 FF FF" },
        {
            "mod state rebuilt around the same map",
            s => { s.modStatesByIndex = new() { [0] = new EquippedModState { conditionActiveByIndex = modResults.conditionActiveByIndex } }; return s; },
            "01 FF 02 00 01 00 00 01 FF FF"
        },
        {
            "mod state rebuilt with an equal new map",
            s => { s.modStatesByIndex = new() { [0] = new EquippedModState { conditionActiveByIndex = new() { [0] = true } } }; return s; },
            "01 FF 02 00 01 00 00 01 00 FF FF FF"
        },
        {
            "ability activated",
            s => { s.activeAbilityState = s.activeAbilityState.copy(); s.activeAbilityState.lastActivationTime = 12.25f; return s; },
            "01 FF 03 01 02 00 00 44 41 05 FF 06 FF FF FF"
        },
        { "warning set", s => { s.gameModeWarningMessage = "V"; return s; }, "01 FF 06 FF FF 01 56 FF" },
        { "no slot active", s => { s.missileLockStateSlotIndex = null; return s; }, "01 FF 00 00 FF" },
    };

    [Theory]
    [MemberData(nameof(diffs))]
    public void Diffs(string why, Func<VehicleUncontrolledState, VehicleUncontrolledState> change, string expected)
    {
        // Starts with one entry in each map and two area targets, so rows can show entries kept,
        // changed and dropped.
        var previous = new VehicleUncontrolledState
        {
            missileLockStatesByTargetId = new() { [7] = lockOnSeven },
            modStatesByIndex = new() { [0] = modResults },
            aoeEffectedTargetIds = new() { 4, 9 },
        };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        // Reading applies the expected bytes, not freshly written ones, so reader and writer are
        // each held to the same text.
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    [Fact]
    public void AnUnchangedMapKeepsItsObjectOnReading()
    {
        // Code 01 followed by FF reports the lock map as unchanged, so the reader must hand on the
        // previous map itself. The ability has no code at all and is carried over by reference
        // too.
        var previous = new VehicleUncontrolledState { missileLockStatesByTargetId = new() { [7] = lockOnSeven } };
        var read = Wire.readDiff(previous, "01 FF 01 FF FF")!;
        Assert.Same(previous.missileLockStatesByTargetId, read.missileLockStatesByTargetId);
        Assert.Same(previous.activeAbilityState, read.activeAbilityState);
    }

    /// <summary>
    /// A timer is its two floats alone, trigger time before duration, with no leading marker: 12.25
    /// is 00 00 44 41 and 0.5 is 00 00 00 3F.
    /// </summary>
    [Fact]
    public void ATimerInFull() =>
        Assert.Equal("00 00 44 41 00 00 00 3F", Wire.full(new GameCondition.GameConditionTimer { triggerTime = 12.25f, effectDuration = 0.5f }));

    [Fact]
    public void NeverBlendedAndItsText()
    {
        // Assert.Same demands the newer object itself, so no mixed state may be built, even with
        // 0.1f passed in. The text gives the number of map entries, here 2, not their content.
        var older = new VehicleUncontrolledState();
        var newer = new VehicleUncontrolledState { missileLockStatesByTargetId = new() { [1] = new(), [2] = new() } };
        Assert.Same(newer, older.interpolate(0.1f, newer, 0.016f));
        Assert.Equal("VehicleUncontrolledState(missileLockStatesByTargetId size = 2)", newer.ToString());
    }

    /// <summary>
    /// The first FF closes the base section, so 01 01 fails in Platform.SimulationState and 01 FF
    /// 09 in the state itself, whose highest code in use is 08. In 05 01 00 02 00 the list has
    /// count 1 and item 0 set to 2, so the last 00 stands where FF must end the list.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleUncontrolledState), new VehicleUncontrolledState(), "01 FF 09", "Terminating read code expected, got: 9 (Skyrend.VehicleUncontrolledState)" },
        { typeof(VehicleUncontrolledState), new VehicleUncontrolledState(), "01 01", "Terminating read code expected, got: 1 (Platform.SimulationState)" },
        { typeof(VehicleUncontrolledState), new VehicleUncontrolledState { aoeEffectedTargetIds = new() { 1 } }, "01 FF 05 01 00 02 00", "Terminating item read code expected, got: 0 (value.aoeEffectedTargetIds)" },
        { typeof(EquippedModState), new EquippedModState(), "01 01", "Terminating read code expected, got: 1 (Skyrend.EquippedModState)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex));
}
