/*
 * Pins the byte layout of the smaller vehicle states and of the records nested inside them. Full
 * forms, diffs and malformed diffs are each compared with literals, and the diffs of the awareness
 * state are also applied to the previous state to prove the round trip. Much of the expected
 * output depends on which objects are shared: a nested record or list under a new reference is
 * written even when its contents are equal. That is why the awareness tests use static instances
 * on both sides of a diff. One theory also measures allocations, to show that reading a small
 * change copies nothing else.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of a vehicle's side states and the records nested in them, against bytes worked out by hand.</summary>
public sealed class VehicleSideStateWireTests
{
    /// <summary>
    /// Twelve zero bytes, as used below, are a zero `Vector3`.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    /// <summary>
    /// Returns a new record holding a new sensor list each time, so two calls give equal contents
    /// but different references at both levels. The full form `02 01 05 0C` is two sensors, their
    /// values 1 and 5, and vehicle 12.
    /// </summary>
    static TargetingObstruction obstruction() => new() { obscuredSensorTypes = new() { SensorType.Radar, SensorType.SemiActiveRadar }, obscuredVehicleId = 12 };

    [Fact]
    public void AwarenessInFull()
    {
        Assert.Equal("00 00 00 00 00 00 00", Wire.full(new VehicleAwarenessState()));
        Assert.Equal("02 01 05 0C", Wire.full(obstruction()));
        Assert.Equal(SynchronizationMode.ReliableChanges, new VehicleAwarenessState().getSynchronizationMode());

        // Reads as one target (key 9, aware), 0.5 as four bytes, a list of one id (4), and a list
        // of one obstruction in its full form. The full form has no byte for the base class,
        // unlike a diff, whose base section needs its closing FF.
        var read = Wire.read<VehicleAwarenessState>("01 09 01 00 00 00 3F 01 04 01 02 01 05 0C");
        Assert.True(read.awarenessByTargetVehicleId[9].hasAwareness);
        Assert.Equal((0.5f, 4, 12), (read.areaJamming, read.currentRadarJamTargetIds[0], read.targetingObstructions[0].obscuredVehicleId));
        Assert.Equal([SensorType.Radar, SensorType.SemiActiveRadar], read.targetingObstructions[0].obscuredSensorTypes);
    }

    /// <summary>
    /// These three objects must be the same instances in the rows and in the test's previous state.
    /// Were they rebuilt on each use, the target and the first obstruction would count as changed
    /// and the short expected diffs would no longer hold.
    /// </summary>
    static readonly VehicleAwareness awareOfNine = new() { hasAwareness = true };
    static readonly TargetingObstruction first = obstruction();
    static readonly TargetingObstruction second = obstruction();

    /// <summary>
    /// A map change gives the counts of added, changed and removed entries, so a lost target is `00
    /// 00 01` and key 09. A list change gives the new length, then index and item pairs for what
    /// differs, then FF. Shrinking to the first obstruction thus needs only `01 FF`, and an emptied
    /// list is just length 00 with no closing FF. In the last row each rebuilt obstruction is a
    /// nested diff that reports its new sensor list as length 2 with no items.
    /// </summary>
    public static TheoryData<string, Func<VehicleAwarenessState, VehicleAwarenessState>, string> awarenessDiffs => new()
    {
        { "jamming only", s => { s.areaJamming = 0.5f; return s; }, "01 FF 01 00 00 00 3F FF" },
        { "map rebuilt with the same target", s => { s.awarenessByTargetVehicleId = new() { [9] = new VehicleAwareness { hasAwareness = true } }; return s; }, "01 FF 00 00 01 00 09 01 FF FF" },
        { "target lost", s => { s.awarenessByTargetVehicleId = new(); return s; }, "01 FF 00 00 00 01 09 FF" },
        { "target gained", s => { s.awarenessByTargetVehicleId = new() { [9] = awareOfNine, [10] = new VehicleAwareness { hasAwareness = true } }; return s; }, "01 FF 00 01 00 00 0A 01 FF" },
        { "radar jam list emptied", s => { s.currentRadarJamTargetIds = new(); return s; }, "01 FF 02 00 FF" },
        { "obstructions shrank to the first", s => { s.targetingObstructions = new() { first }; return s; }, "01 FF 03 01 FF FF" },
        {
            "obstructions rebuilt as equal records",
            s => { s.targetingObstructions = new() { obstruction(), obstruction() }; return s; },
            "01 FF 03 02 00 01 00 02 FF FF 01 01 00 02 FF FF FF FF"
        },
    };

    [Theory]
    [MemberData(nameof(awarenessDiffs))]
    public void AwarenessDiffs(string why, Func<VehicleAwarenessState, VehicleAwarenessState> change, string expected)
    {
        // `first` and `second` have equal contents but are separate objects, so a mix-up of the
        // two is visible to a check by reference.
        var previous = new VehicleAwarenessState
        {
            awarenessByTargetVehicleId = new() { [9] = awareOfNine },
            currentRadarJamTargetIds = new() { 3 },
            targetingObstructions = new() { first, second },
        };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        // The maps and lists read from the diff must serialize to the same full form as the
        // changed state.
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    [Fact]
    public void AnObstructionAppearsAndItsSensorListChanges()
    {
        var empty = new VehicleAwarenessState();
        var value = empty.copy();
        // An item at an index the previous list did not have is written in full, with no leading
        // mode byte: index 00, then `02 01 05 0C`.
        value.targetingObstructions = new() { obstruction() };
        Assert.Equal("01 FF 03 01 00 02 01 05 0C FF FF", Wire.diff(empty, value));

        var rebuilt = value.copy();
        // Now index 0 existed before, so the item is a diff (01). Its vehicle id is unchanged and
        // stays out; only the new sensor list appears, as length 2 with no items.
        rebuilt.targetingObstructions = new() { obstruction() };
        Assert.Equal("01 FF 03 01 00 01 00 02 FF FF FF FF", Wire.diff(value, rebuilt));

        // The list of enum values is compared by item: index 0 is Radar in both and is skipped,
        // and index 1 is sent with the value 00 for IR.
        var toInfrared = new TargetingObstruction { obscuredSensorTypes = new() { SensorType.Radar, SensorType.IR }, obscuredVehicleId = 12 };
        Assert.Equal("01 00 02 01 00 FF FF", Wire.diff(obstruction(), toInfrared));

        // A shrunk list keeps the previous object at the index it did not carry.
        var previous = new VehicleAwarenessState { targetingObstructions = new() { first, second } };
        // The reader reuses the previous item objects for indices missing from the diff, so an
        // unchanged record keeps its identity.
        Assert.Same(first, Wire.readDiff(previous, "01 FF 03 01 FF FF")!.targetingObstructions.Single());
    }

    /// <summary>
    /// Each previous state has some of its maps or lists filled, so that a reader which rebuilt
    /// them would allocate more and fail. The diffs touch fixed-size plain fields only; the last
    /// one sets a time to 12.25, `00 00 44 41`.
    /// </summary>
    public static TheoryData<string, object, string> plainFieldDiffs => new()
    {
        {
            "uncontrolled state into jet wash",
            new VehicleUncontrolledState
            {
                missileLockStatesByTargetId = new() { [7] = new MissileLockState() }, modStatesByIndex = new() { [0] = new EquippedModState() },
                aoeEffectedTargetIds = new() { 4, 9 },
            },
            "01 FF 08 01 FF"
        },
        { "awareness: jamming only", new VehicleAwarenessState { awarenessByTargetVehicleId = new() { [9] = awareOfNine }, currentRadarJamTargetIds = new() { 3 } }, "01 FF 01 00 00 00 3F FF" },
        { "ability activated", new ActiveAbilityState { conditionActiveByIndex = new() { [0] = true } }, "01 02 00 00 44 41 FF" },
    };

    /// <summary>
    /// A diff that changes none of a state's maps, lists or nested records makes the state's own object and nothing
    /// else (its readers' constructor makes none for the fields they assign), and the read state shares them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(plainFieldDiffs))]
    public void ADiffOfPlainFieldsMakesTheStateAloneAndSharesTheRest(string why, object previous, string hex)
    {
        var type = previous.GetType();
        var serializer = Wire.serializerOf(type);
        // Reading uses up a reader, so there is one for the warm-up and one for the measured pass,
        // both made before counting starts.
        var readers = new[] { Hex.reader(hex), Hex.reader(hex) };
        // This unmeasured read, like the unmeasured allocation after it, gets one-time work such
        // as static initialization out of the way, which would otherwise be counted.
        serializer.read_diff(readers[0], previous, false, null);
        RuntimeHelpers.GetUninitializedObject(type);

        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. The expected size comes from allocating a bare object of the same type, which stays
        // right when fields are added to the state.
        long before = GC.GetAllocatedBytesForCurrentThread();
        object read = serializer.read_diff(readers[1], previous, false, null)!;
        long readBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        RuntimeHelpers.GetUninitializedObject(type);
        long stateBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(stateBytes == readBytes, why + ": " + readBytes + " B read, the state alone " + stateBytes + " B");
        // The changed field has a fixed width, so the lengths must match, while the contents must
        // differ to prove that the diff was applied at all.
        Assert.Equal(Wire.full(previous).Length, Wire.full(read).Length);
        Assert.NotEqual(Wire.full(previous), Wire.full(read));
        // Covers public instance fields of reference types. Strings are left out, and two nulls
        // count as shared.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)))
        {
            Assert.True(ReferenceEquals(field.GetValue(previous), field.GetValue(read)), why + ": " + field.Name);
        }
    }

    [Fact]
    public void DebugStateInFullAndAsDiff()
    {
        // Two flags, one byte each. The diff leaves out the unchanged first flag and sends only
        // code 01 with the value 01.
        var invulnerable = new VehicleDebugState { invulnerable = true };
        Assert.Equal("01 00", Wire.full(invulnerable));
        Assert.Equal("01 FF 01 01 FF", Wire.diff(invulnerable, new VehicleDebugState { invulnerable = true, noClip = true }));
        Assert.Equal(SynchronizationMode.ReliableChanges, invulnerable.getSynchronizationMode());
        var read = Wire.readDiff(invulnerable, "01 FF 01 01 FF")!;
        Assert.Equal((true, true), (read.invulnerable, read.noClip));
    }

    [Fact]
    public void AbilityStateInFullAndAsDiffs()
    {
        // The defaults are visible in the bytes: -9999 is `00 3C 1C C6` and appears twice, and the
        // attempt index -1 is the five bytes between them.
        Assert.Equal("00 00 00 00 00 00 00 00 00 3C 1C C6 FF FF FF FF 0F 00 3C 1C C6 00 00 00 00 00 00", Wire.full(new ActiveAbilityState()));

        var before = new ActiveAbilityState();
        var sameMaps = (ActiveAbilityState)before.copy();
        // `copy()` gives this state maps of its own, so the originals are put back here to keep
        // codes 05 and 06 out of the diff.
        sameMaps.conditionActiveByIndex = before.conditionActiveByIndex;
        sameMaps.passiveConditionActiveByIndex = before.passiveConditionActiveByIndex;
        sameMaps.lastActivationTime = 12.25f;
        sameMaps.lastConfirmedActivationAttemptIndex = 0;
        sameMaps.usesThisLife = 1;
        Assert.Equal("01 02 00 00 44 41 03 00 07 01 FF", Wire.diff(before, sameMaps));

        // The same changes with the copied maps left in place: equal maps under new references add
        // `05 FF` and `06 FF`, nothing more.
        var copied = before.copy();
        copied.lastActivationTime = 12.25f;
        copied.lastConfirmedActivationAttemptIndex = 0;
        copied.usesThisLife = 1;
        Assert.Equal("01 02 00 00 44 41 03 00 05 FF 06 FF 07 01 FF", Wire.diff(before, copied));

        var met = before.copy();
        // The condition has three states. False is sent as present and zero (`09 01 00`), and null
        // as absent (`09 00`).
        met.serverIsActiveConditionMet = false;
        Assert.Equal("01 05 FF 06 FF 09 01 00 FF", Wire.diff(before, met));
        var unmet = met.copy();
        unmet.serverIsActiveConditionMet = null;
        Assert.Equal("01 05 FF 06 FF 09 00 FF", Wire.diff(met, unmet));
    }

    [Fact]
    public void ALockRecordDiff() =>
        Assert.Equal("01 00 00 00 00 3F FF", Wire.diff(new MissileLockState { lockProgress = 0.25f }, new MissileLockState { lockProgress = 0.5f }));

    /// <summary>
    /// Damage 60 (3C), the fallen-off flag, a presence byte with the velocity (0, -2, 50) as three
    /// floats, and two clear flags.
    /// </summary>
    const string brokenPart = "3C 01 01 00 00 00 00 00 00 00 C0 00 00 48 42 00 00";

    [Fact]
    public void PartStatesInFullAndAsDiffs()
    {
        Assert.Equal("00 00 00 00 00", Wire.full(new PartState()));
        var broken = new PartState { damage = 60, hasFallenOff = true, velocityWhenFallenOff = new Vector3(0f, -2f, 50f) };
        Assert.Equal(brokenPart, Wire.full(broken));
        Assert.Equal("01 00 3C 01 01 02 01 00 00 00 00 00 00 00 C0 00 00 48 42 FF", Wire.diff(new PartState { damage = 20 }, broken));
        // A zero velocity differs from none: it is sent with its presence byte and twelve zero
        // bytes, whereas clearing a velocity takes only the 00 flag.
        Assert.Equal("01 02 01 " + zeros(12) + " FF", Wire.diff(new PartState(), new PartState { velocityWhenFallenOff = Vector3.Zero }));
        Assert.Equal("01 02 00 FF", Wire.diff(broken, new PartState { damage = 60, hasFallenOff = true }));
        // A copy is a different object, but with no field changed the diff holds nothing between
        // its mode byte and the closing FF.
        Assert.Equal("01 FF", Wire.diff(broken, broken.copy()));
        Assert.Equal(2, StaticSerialization.getRegisteredSerializerForType(typeof(PartState)).serializer.getVersion());
    }

    [Fact]
    public void ControlOverrideDiffs()
    {
        var afterburner = new VehicleControlOverrides { wantsAfterburner = true };
        // Three nullable flags: the two unset ones take one byte each, and the set one takes a
        // presence byte and its value.
        Assert.Equal("00 00 01 01", Wire.full(afterburner));
        Assert.Equal("01 02 01 00 FF", Wire.diff(afterburner, new VehicleControlOverrides { wantsAfterburner = false }));
        Assert.Equal("01 02 00 FF", Wire.diff(afterburner, new VehicleControlOverrides()));
    }

    /// <summary>
    /// Each row breaks off or goes wrong where the reader expects FF, and the message names the
    /// level that noticed it. Code 0A stands before the first FF and is blamed on the base class,
    /// while 04 after it is blamed on the awareness state. List errors name the field instead. In
    /// the debug row code 00 is a known field, but it follows 01; codes must ascend, so it is
    /// rejected as a missing end.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleAwarenessState), new VehicleAwarenessState(), "01 FF 04", "Terminating read code expected, got: 4 (Skyrend.VehicleAwarenessState)" },
        { typeof(VehicleAwarenessState), new VehicleAwarenessState(), "01 0A", "Terminating read code expected, got: 10 (Platform.SimulationState)" },
        { typeof(VehicleAwarenessState), new VehicleAwarenessState(), "01 FF 02 01 00 07 00", "Terminating item read code expected, got: 0 (value.currentRadarJamTargetIds)" },
        { typeof(VehicleAwarenessState), new VehicleAwarenessState(), "01 FF 03 01 00 00 00 03", "Terminating item read code expected, got: 3 (value.targetingObstructions)" },
        { typeof(TargetingObstruction), obstruction(), "01 00 01 00 01 01", "Terminating item read code expected, got: 1 (value.obscuredSensorTypes)" },
        { typeof(TargetingObstruction), obstruction(), "01 02", "Terminating read code expected, got: 2 (Skyrend.TargetingObstruction)" },
        { typeof(VehicleAwareness), new VehicleAwareness(), "01 01", "Terminating read code expected, got: 1 (Skyrend.VehicleAwareness)" },
        { typeof(VehicleDebugState), new VehicleDebugState(), "01 FF 01 01 00 01 FF", "Terminating read code expected, got: 0 (Skyrend.VehicleDebugState)" },
        { typeof(ActiveAbilityState), new ActiveAbilityState(), "01 0B", "Terminating read code expected, got: 11 (Skyrend.ActiveAbilityState)" },
        { typeof(MissileLockState), new MissileLockState(), "01 04", "Terminating read code expected, got: 4 (Skyrend.MissileLockState)" },
        { typeof(PartState), new PartState(), "01 05", "Terminating read code expected, got: 5 (Skyrend.PartState)" },
        { typeof(VehicleControlOverrides), new VehicleControlOverrides(), "01 03", "Terminating read code expected, got: 3 (Skyrend.VehicleControlOverrides)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex));
}
