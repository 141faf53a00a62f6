/*
 * Pins the bytes that a vehicle state and its nested records are written as, whole or as a diff
 * against a previous state, and checks what reading them gives. Expected bytes are hex strings: a
 * value goes through Wire.full or Wire.diff, the text is compared, and the value read back is
 * encoded again, because percentages lose precision on the way. flying() is the usual base state;
 * withAircraftControls() and spareWithItsOwn() build on it for reads that fill an existing object,
 * where NestedTargets decides which nested objects may be overwritten. The last tests cover
 * malformed diffs and the pose taken from a state's leading fields.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the vehicle state, its nested cannon, bay and aircraft records and the controls, against bytes worked out by hand.</summary>
public sealed class VehicleStateWireTests
{
    /// <summary>
    /// Joins with single blanks and leaves none at the end, so zeros(2) is "00 00" and a caller
    /// that goes on with + has to add its own blank.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // Two bools false, three optional values absent, no aircraft controls.
    const string emptyControls = "00 00 00 00 00 00";

    // Engines on, gear and canopy off, no ability request, no axis, four bools off, brakes 0, no axis cursor, no desired
    // direction, the angle 5 as 42, sweep and thrust 0, auto-aim 1 as 255, no camera rotation, view direction or target.
    const string newAircraftControls = "01 00 00 00 00 00 00 00 00 00 00 00 2A 00 00 FF 00 00 00";

    /// <summary>
    /// The quaternion (0, 0, 0, 1) in the order x, y, z, w: twelve zero bytes, then 1 as the
    /// little-endian float 00 00 80 3F.
    /// </summary>
    const string identity = "00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F";

    /// <summary>
    /// Lists the parts in wire order: heat and blend, controls, two bools, location, rotation, then
    /// the rest. The controls are a parameter because they are the one part whose length changes;
    /// they stand in the middle without a byte of their own saying whether they are present, so
    /// longer controls push everything behind them back.
    /// </summary>
    static string defaultState(string controls) => Hex.join(
        zeros(8), controls, "00 00", zeros(12), identity,
        "00 00 00", // no cannons, no bays, afterburner 0
        zeros(12), "00 00", // fuel, overfuel and reduction 0; no active slots, no aircraft state
        zeros(12));

    /// <summary>
    /// Pins the layout and the version number together, so a change to either fails here.
    /// </summary>
    [Fact]
    public void ADefaultStateInFull()
    {
        // 8 + 6 + 2 + 12 + 16 + 3 + 12 + 2 + 12 = 73. Counting the expected text first shows a
        // slip in it apart from a mismatch with the encoder.
        Assert.Equal(73, Hex.bytes(defaultState(emptyControls)).Length);
        Assert.Equal(defaultState(emptyControls), Wire.full(new VehicleState { controls = new VehicleControls() }));
        // The sixth byte of the controls turns from 00 to 01 to announce the aircraft controls,
        // and their 19 bytes follow directly.
        Assert.Equal(defaultState("00 00 00 00 00 01 " + newAircraftControls),
            Wire.full(new VehicleState { controls = new VehicleControls { aircraftControls = new AircraftControls() } }));
        Assert.Equal(5, StaticSerialization.getRegisteredSerializerForType(typeof(VehicleState)).serializer.getVersion());
    }

    /// <summary>
    /// Builds new objects on each call. Tests rely on that: they compare by reference and overwrite
    /// nested records, so two calls must not share a map, a list or an aircraft state. The values
    /// are picked so that each changed field can be recognised in the bytes, and the controls are
    /// set because a state without them cannot be written.
    /// </summary>
    static VehicleState flying() => new()
    {
        builtinCannonHeat = 0.5f,
        controls = new VehicleControls(),
        isStalling = true,
        location = new Vector3(1f, 2f, 3f),
        cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { cannonAmmo = 100f, randomSeedShotIndex = 7, isAutoFiring = true, spinUpPercent = 1f } },
        moduleBayStates = new() { new ModuleBayState { openPercent = 0.5f } },
        afterburnerPercent = 0.75f,
        fuelPercent = 0.25f,
        activeModuleSlotIndices = new() { 1 },
        aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 100f), interpolatedGeneralAutoAimUserInputDisagreement = 0.1f, axis = new Vector3(0f, 1f, 0f) },
        cannonAutoAimFadeInPercent = 1f,
        highestWeaponBayOpenPercent = 0.5f,
    };

    /// <summary>
    /// Full form of flying(). Percentages sent as one byte are multiplied by 255 and rounded: 0.5
    /// gives 127.5 and becomes 128 (80), 0.75 gives 191.25 and becomes 191 (BF), 0.1 gives 25.5 and
    /// becomes 26 (1A). Heat, fuel and the highest bay opening are whole floats instead, which is
    /// why 0.5 appears both as 80 and as 00 00 00 3F.
    /// </summary>
    const string flyingFull =
        "00 00 00 3F 00 00 00 00 " + emptyControls + " 01 00 " // heat 0.5, blend 0, controls, stalling
        + "00 00 80 3F 00 00 00 40 00 00 40 40 " + identity + " " // location (1, 2, 3), identity
        + "01 01 01 00 00 C8 42 07 01 FF " // slot 1: ammo 100, seed 7, auto-firing, spun up (255)
        + "01 80 00 BF " // one bay half open (128), not manual; afterburner 0.75 (191)
        + "00 00 80 3E 00 00 00 00 00 00 00 00 01 01 " // fuel 0.25, overfuel and reduction 0, active slot 1
        + "01 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 C8 42 1A " // aircraft: no spin, velocity (0, 0, 100), disagreement 0.1 (26)
        + "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 " // no acceleration, axis (0, 1, 0), four fractions 0
        + "00 00 80 3F 00 00 00 00 00 00 00 3F"; // auto-aim faded in, controls intact, bays half open

    /// <summary>
    /// Compares encodings rather than objects after the round trip, since a value squeezed into a
    /// byte does not come back exactly but does encode to the same byte again.
    /// </summary>
    [Fact]
    public void AFlyingStateInFullAndBack()
    {
        Assert.Equal(flyingFull, Wire.full(flying()));
        var read = Wire.read<VehicleState>(flyingFull);
        Assert.Equal(flyingFull, Wire.full(read));
        // The byte fractions come back as multiples of 1/255: 128/255 = 0.5019608 and 191/255 =
        // 0.7490196, while the ammo, a float, is exact.
        Assert.Equal((100f, (byte)7, 0.5019608f, 0.7490196f), (read.getCannonState(1).cannonAmmo, read.getCannonState(1).randomSeedShotIndex,
            read.getModuleBayState(0).openPercent, read.afterburnerPercent));
    }

    /// <summary>
    /// Each row changes a copy of flying() and gives the expected diff: 01 for a diff, FF closing
    /// the base record, then a code and a value per changed field in rising order, then FF. A
    /// nested list sends its new count, then index and value of the added item and FF: 08 02 01 BF
    /// 01 FF is two bays, the one at index 1 new. An emptied list is only its count, 0D 00. The
    /// afterburner row shows that the floats are compared before rounding: 0.7501 still rounds to
    /// BF, yet the field is sent.
    /// </summary>
    public static TheoryData<string, Func<VehicleState, VehicleState>, string> stateDiffs => new()
    {
        { "unchanged copy", s => s, "01 FF FF" },
        { "location only", s => { s.location = new Vector3(1f, 2f, 4f); return s; }, "01 FF 05 00 00 80 3F 00 00 00 40 00 00 80 40 FF" },
        { "moved by less than the vector bound", s => { s.location = new Vector3(1f, 2f, 3.000001f); return s; }, "01 FF FF" },
        { "rotation negated", s => { s.rotation = new Quaternion(0f, 0f, 0f, -1f); return s; }, "01 FF 06 " + zeros(12) + " 00 00 80 BF FF" },
        {
            "a new cannon record in slot 1, only its spin-up changed",
            s => { s.cannonStatesBySlotIndex = new() { [1] = new CannonVehicleState { cannonAmmo = 100f, randomSeedShotIndex = 7, isAutoFiring = true, spinUpPercent = 0.5f } }; return s; },
            "01 FF 07 00 01 00 01 01 03 80 FF FF"
        },
        { "cannon map copied, same records", s => { s.cannonStatesBySlotIndex = new(s.cannonStatesBySlotIndex); return s; }, "01 FF 07 FF FF" },
        {
            "a bay added behind the first",
            s => { s.moduleBayStates = new() { s.moduleBayStates[0], new ModuleBayState { openPercent = 0.75f, isManualOpening = true } }; return s; },
            "01 FF 08 02 01 BF 01 FF FF"
        },
        { "afterburner moved within one byte step", s => { s.afterburnerPercent = 0.7501f; return s; }, "01 FF 09 BF FF" },
        { "firing slots emptied", s => { s.activeModuleSlotIndices = new(); return s; }, "01 FF 0D 00 FF" },
        { "aircraft state gone", s => { s.aircraftState = null; return s; }, "01 FF 0E 02 FF" },
        {
            "position, rotation and aircraft velocities",
            s =>
            {
                s.location = new Vector3(1f, 2f, 5f);
                s.rotation = new Quaternion(0f, 1f, 0f, 0f);
                // The aircraft state is copied before it is changed, so that the velocities cannot
                // change in the previous state as well; the diff would then find no difference to
                // send.
                s.aircraftState = s.aircraftState!.copy();
                s.aircraftState.velocity = new Vector3(0f, 0f, 50f);
                s.aircraftState.angularVelocity = new Vector3(1f, 0f, 0f);
                return s;
            },
            "01 FF 05 00 00 80 3F 00 00 00 40 00 00 A0 40 06 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 "
            + "0E 01 00 00 00 80 3F 00 00 00 00 00 00 00 00 01 00 00 00 00 00 00 00 00 00 00 48 42 FF FF"
        },
    };

    /// <summary>
    /// Runs each row both ways: the diff written must match the text, and the text read against the
    /// previous state must give the changed value.
    /// </summary>
    [Theory]
    [MemberData(nameof(stateDiffs))]
    public void StateDiffs(string why, Func<VehicleState, VehicleState> change, string expected)
    {
        var previous = flying();
        // The change works on a copy, as previous is needed untouched twice: to write the diff
        // against and to read it against.
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        var read = Wire.readDiff(previous, expected)!;

        // A diff that carries nothing reads back as the previous state, even where the value moved below the bounds.
        Assert.Equal(Wire.full(expected == "01 FF FF" ? previous : value), Wire.full(read));
        // No row touches the controls, so the read has to hand over the previous state's own
        // object instead of building an equal one.
        Assert.Same(previous.controls, read.controls);
    }

    /// <summary>
    /// Reading into a spare must give what a new read gives: fields carried by the diff come from
    /// the bytes, the others from the previous state. The spare's own values count for nothing, and
    /// the nested records it held are replaced by references to the previous state's.
    /// </summary>
    [Fact]
    public void ADiffReadIntoASpareStateFillsEveryFieldAsANewReadDoes()
    {
        var previous = flying();
        const string diff = "01 FF 05 00 00 80 3F 00 00 00 40 00 00 80 40 FF";
        // A spare whose every field differs: nothing of it may survive the read.
        var spare = flying();
        spare.location = new Vector3(9f, 9f, 9f);
        spare.aircraftState = new AircraftState { velocity = Vector3.One };
        spare.controls = new VehicleControls();

        // The return value matters: it is the spare only when the spare was really used, so
        // callers have to go on with what is returned.
        Assert.Same(spare, Wire.readDiffInto(previous, spare, diff));
        Assert.Equal(Wire.full(Wire.readDiff(previous, diff)!), Wire.full(spare));
        Assert.Same(previous.aircraftState, spare.aircraftState);
        Assert.Same(previous.controls, spare.controls);

        // A full form, no value, the previous state itself or a target of another class are read as a new read would.
        var whole = Assert.IsType<VehicleState>(Wire.readDiffInto(previous, spare, "00 " + Wire.full(previous)));
        // Mode byte 00 announces a whole value inside a diff, and in this call that value is read
        // into a new object, not into the spare.
        Assert.NotSame(spare, whole);
        Assert.Null(Wire.readDiffInto(previous, spare, "02"));
        // Filling the previous state itself would overwrite the values that the diff leaves out
        // and that still have to be taken from it, so a new object comes back.
        Assert.NotSame(previous, Wire.readDiffInto(previous, previous, diff));
        Assert.IsType<VehicleState>(Wire.readDiffInto(previous, new AircraftState(), diff));
    }

    /// <summary>Frees every nested record but those it keeps, and gives <see cref="instead"/> for one it keeps.</summary>
    sealed class NestedTargets(params object[] kept) : INestedRecordTargets
    {
        /// <summary>
        /// Returned for whichever record was refused. While it is null, a refused record is
        /// replaced by one the read makes.
        /// </summary>
        public object? instead;

        /// <summary>
        /// Anything not in the kept list may be overwritten, so an instance built with no arguments
        /// frees all records it is asked about.
        /// </summary>
        public bool mayWrite(object nested) => !kept.Contains(nested);

        public object? freeInstead(object refused) => instead;
    }

    /// <summary>
    /// Base state for the nested reads: its controls hold aircraft controls, so a diff can reach
    /// two levels down, from state to controls to aircraft controls.
    /// </summary>
    static VehicleState withAircraftControls()
    {
        var state = flying();
        state.controls = new VehicleControls { aircraftControls = new AircraftControls() };
        return state;
    }

    // The controls' aircraft controls turn the engines off (code 2, its code 5, that one's code 0) and the aircraft's
    // velocity becomes (1, 2, 4) (code 14, its code 1).
    const string nestedDiff = "01 FF 02 01 05 01 00 00 FF FF 0E 01 01 00 00 80 3F 00 00 00 40 00 00 80 40 FF FF";

    /// <summary>A spare whose nested records differ from the previous state's in every field the diff leaves alone.</summary>
    static VehicleState spareWithItsOwn()
    {
        var spare = flying();
        spare.location = new Vector3(9f, 9f, 9f);
        spare.aircraftState = new AircraftState { axis = Vector3.One, angularVelocity = Vector3.UnitX };
        spare.controls = new VehicleControls { launchTargetId = 9, aircraftControls = new AircraftControls { wantsCanopyOpen = true, desiredBrakesPercent = 1f } };
        return spare;
    }

    /// <summary>
    /// Columns: the row's name, which of the spare's records are kept, then whether the aircraft
    /// state, the controls and the aircraft controls are expected to stay the same objects. The
    /// same rows serve the diff read and the full read, as both follow the same rule.
    /// </summary>
    public static TheoryData<string, Func<VehicleState, object[]>, bool, bool, bool> nestedHolders => new()
    {
        { "nobody", _ => [], true, true, true },
        { "the aircraft state kept", s => [s.aircraftState!], false, true, true },
        // Controls read anew take new aircraft controls with them: a new record's nested records are new.
        { "the controls kept", s => [s.controls], true, false, false },
        { "the aircraft controls kept", s => [s.controls.aircraftControls!], true, true, false },
    };

    /// <summary>
    /// Three things have to hold at once for each row: the spare ends with the values of a new
    /// read, the records somebody keeps stay byte for byte as they were, and the previous state is
    /// not changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(nestedHolders))]
    public void ADiffsNestedRecordsGoIntoTheSparesOwnWhereTheTargetsFreeThemWithTheValuesOfANewRead(string holders, Func<VehicleState, object[]> kept,
        bool aircraftInPlace, bool controlsInPlace, bool aircraftControlsInPlace)
    {
        // The next state gets its own controls and aircraft state, so previous stays a valid base.
        // The only differences are the engines flag, on by default, and the velocity, which gives
        // exactly nestedDiff.
        var previous = withAircraftControls();
        var next = previous.copy();
        next.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsEnginesOn = false } };
        next.aircraftState = previous.aircraftState!.copy();
        next.aircraftState.velocity = new Vector3(1f, 2f, 4f);
        Assert.Equal(nestedDiff, Wire.diff(previous, next));
        byte[] previousBytes = Hex.bytes(Wire.full(previous));

        var spare = spareWithItsOwn();
        // References are taken before the read, because afterwards the spare may point to other
        // objects and reuse could no longer be told from replacement.
        var (aircraft, controls, aircraftControls) = (spare.aircraftState!, spare.controls, spare.controls.aircraftControls!);
        object[] keptBySomebody = kept(spare);
        // Encoded before the read, to prove later that a kept record was not written, not merely
        // that the spare let go of it.
        string[] keptBytes = keptBySomebody.Select(held => Wire.full(held)).ToArray();

        Assert.Same(spare, Wire.readDiffInto(previous, spare, nestedDiff, nestedTargets: new NestedTargets(keptBySomebody)));
        Assert.Equal(Wire.full(next), Wire.full(spare));
        // Checks identity in both directions: a free record must be reused, and a kept one must be
        // replaced.
        Assert.Equal((aircraftInPlace, controlsInPlace, aircraftControlsInPlace),
            (ReferenceEquals(aircraft, spare.aircraftState), ReferenceEquals(controls, spare.controls), ReferenceEquals(aircraftControls, spare.controls.aircraftControls)));
        Assert.Equal(keptBytes, keptBySomebody.Select(held => Wire.full(held)).ToArray());
        Assert.Equal(previousBytes, Hex.bytes(Wire.full(previous)));
        Assert.True(holders.Length > 0);
    }

    /// <summary>
    /// When the targets refuse the spare's controls, the object they offer takes their place, and
    /// its own aircraft controls are filled in place too, since nothing keeps those. What the
    /// offered object held before, such as launch target 3 and the firing flag, must be gone
    /// afterwards.
    /// </summary>
    [Fact]
    public void ARefusedNestedRecordsChangeGoesIntoTheOneTheTargetsGiveInstead()
    {
        var previous = withAircraftControls();
        // The result of a plain read into new objects, used as the measure for each of the reads
        // below.
        string fresh = Wire.full(Wire.readDiff(previous, nestedDiff)!);
        var spare = spareWithItsOwn();
        var given = new VehicleControls { launchTargetId = 3, wantsCannonsFiring = true, aircraftControls = new AircraftControls { wantsCanopyOpen = true } };
        var givenAircraft = given.aircraftControls;
        Wire.readDiffInto(previous, spare, nestedDiff, nestedTargets: new NestedTargets(spare.controls) { instead = given });
        Assert.Same(given, spare.controls);
        Assert.Same(givenAircraft, spare.controls.aircraftControls);
        Assert.Equal(fresh, Wire.full(spare));

        // The previous state's own, or one of another class, is never taken instead: the read makes new controls.
        foreach (object instead in new object[] { previous.controls, new AircraftState() })
        {
            // Each round needs a new spare, as the read before has already replaced its controls.
            spare = spareWithItsOwn();
            string previousBytes = Wire.full(previous);
            Wire.readDiffInto(previous, spare, nestedDiff, nestedTargets: new NestedTargets(spare.controls) { instead = instead });
            // The previous controls have the right class but are still the base of the diff; the
            // aircraft state has the wrong class. Both have to be passed over, and the values must
            // come out right all the same.
            Assert.NotSame(instead, spare.controls);
            Assert.Equal(previousBytes, Wire.full(previous));
            Assert.Equal(fresh, Wire.full(spare));
        }
    }

    /// <summary>
    /// Two cases in which nested records must not be reused: no targets are passed, so nobody has
    /// said they are free, or the spare holds the very objects the diff is read against.
    /// </summary>
    [Fact]
    public void ADiffsNestedRecordsAreNewWithoutTargetsOrWhereThePreviousStateHasThem()
    {
        var previous = withAircraftControls();
        var spare = spareWithItsOwn();
        var (aircraft, controls) = (spare.aircraftState!, spare.controls);
        Wire.readDiffInto(previous, spare, nestedDiff);
        Assert.NotSame(aircraft, spare.aircraftState);
        Assert.NotSame(controls, spare.controls);

        // The spare shares the previous state's: those are what the diff is read against, so they are never written.
        spare = spareWithItsOwn();
        spare.aircraftState = previous.aircraftState;
        spare.controls.aircraftControls = previous.controls.aircraftControls;
        string previousBytes = Wire.full(previous);
        // These targets refuse nothing, so only the reader's own comparison with the previous
        // state's records protects them here.
        Wire.readDiffInto(previous, spare, nestedDiff, nestedTargets: new NestedTargets());
        Assert.Equal(previousBytes, Wire.full(previous));
        Assert.NotSame(previous.aircraftState, spare.aircraftState);
        Assert.NotSame(previous.controls.aircraftControls, spare.controls.aircraftControls);
        Assert.Equal(Wire.full(Wire.readDiff(previous, nestedDiff)!), Wire.full(spare));
    }

    /// <summary>
    /// Once the nested records are free and already in place, applying a diff must not create a
    /// single object.
    /// </summary>
    [Fact]
    public void AWarmDiffReadIntoASparesFreeNestedRecordsAllocatesNothing()
    {
        var previous = withAircraftControls();
        var spare = spareWithItsOwn();
        var targets = new NestedTargets();
        byte[] data = Hex.bytes(nestedDiff);
        // The first read takes the one-off costs, such as compiling the code, and leaves the spare
        // in the condition that the measured reads repeat.
        Serialization.deserialize_diff_into_untyped(previous, data, typeof(VehicleState), spare, false, null, targets);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Serialization.deserialize_diff_into_untyped(previous, data, typeof(VehicleState), spare, false, null, targets);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure that the measured reads did their work, since a read that did nothing would
        // allocate nothing either.
        Assert.Equal(new Vector3(1f, 2f, 4f), spare.aircraftState!.velocity);
    }

    // withAircraftControls() in full: flyingFull with controls that carry new aircraft controls after the heat and blend.
    const string heatAndBlend = "00 00 00 3F 00 00 00 00 ";
    /// <summary>
    /// Cuts flyingFull after heat, blend and the empty controls, and puts longer controls in the
    /// gap. Lengths are counted in characters, not bytes: heatAndBlend ends with a blank and
    /// emptyControls does not, so the remainder begins with the blank that separates it from the
    /// new controls.
    /// </summary>
    static readonly string withAircraftControlsFull =
        heatAndBlend + "00 00 00 00 00 01 " + newAircraftControls + flyingFull.Substring(heatAndBlend.Length + emptyControls.Length);

    /// <summary>
    /// Calls the state's serializer directly, so the bytes are a bare full form with no mode byte
    /// in front. A null for the targets means that no nested record may be reused.
    /// </summary>
    static object? readFullInto(object target, string hex, INestedRecordTargets? nestedTargets) =>
        Wire.serializerOf(typeof(VehicleState)).read_into(Hex.reader(hex), target, false, null, nestedTargets);

    /// <summary>
    /// The counterpart of the nested diff test for a whole encoding: there is no previous state, so
    /// the targets alone decide what is reused, and each field of the spare has to come from the
    /// bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(nestedHolders))]
    public void AFullReadIntoASpareGoesIntoTheNestedRecordsTheTargetsFreeWithTheValuesOfANewRead(string holders, Func<VehicleState, object[]> kept,
        bool aircraftInPlace, bool controlsInPlace, bool aircraftControlsInPlace)
    {
        // Checks the spliced text against the encoder first, as the rest of the test rests on it.
        Assert.Equal(withAircraftControlsFull, Wire.full(withAircraftControls()));
        var spare = spareWithItsOwn();
        var (aircraft, controls, aircraftControls) = (spare.aircraftState!, spare.controls, spare.controls.aircraftControls!);
        object[] keptBySomebody = kept(spare);
        string[] keptBytes = keptBySomebody.Select(held => Wire.full(held)).ToArray();

        Assert.Same(spare, readFullInto(spare, withAircraftControlsFull, new NestedTargets(keptBySomebody)));
        Assert.Equal(withAircraftControlsFull, Wire.full(spare));
        Assert.Equal((aircraftInPlace, controlsInPlace, aircraftControlsInPlace),
            (ReferenceEquals(aircraft, spare.aircraftState), ReferenceEquals(controls, spare.controls), ReferenceEquals(aircraftControls, spare.controls.aircraftControls)));
        Assert.Equal(keptBytes, keptBySomebody.Select(held => Wire.full(held)).ToArray());
        Assert.True(holders.Length > 0);
    }

    /// <summary>
    /// Goes through the choices a full read has for its nested records and for its target: the
    /// record offered instead, one of the wrong class, no targets at all, and a target that is not
    /// a vehicle state.
    /// </summary>
    [Fact]
    public void AFullReadIntoASpareTakesTheControlsGivenInsteadAndReadsAnewWithoutTargetsOrIntoAnotherClass()
    {
        var spare = spareWithItsOwn();
        var given = new VehicleControls { launchTargetId = 3, wantsCannonsFiring = true, aircraftControls = new AircraftControls { wantsCanopyOpen = true } };
        readFullInto(spare, withAircraftControlsFull, new NestedTargets(spare.controls) { instead = given });
        Assert.Same(given, spare.controls);
        Assert.Equal(withAircraftControlsFull, Wire.full(spare));

        // One of another class is never taken instead.
        spare = spareWithItsOwn();
        var other = new AircraftState();
        readFullInto(spare, withAircraftControlsFull, new NestedTargets(spare.controls) { instead = other });
        Assert.Equal(withAircraftControlsFull, Wire.full(spare));
        // The offered aircraft state must still encode like a new one, so it was neither taken nor
        // partly written.
        Assert.Equal(Wire.full(new AircraftState()), Wire.full(other));

        // Without targets the state is filled, its nested records are new.
        spare = spareWithItsOwn();
        var (aircraft, controls) = (spare.aircraftState!, spare.controls);
        Assert.Same(spare, readFullInto(spare, withAircraftControlsFull, null));
        Assert.NotSame(aircraft, spare.aircraftState);
        Assert.NotSame(controls, spare.controls);
        Assert.Equal(withAircraftControlsFull, Wire.full(spare));

        // A target of another class is not read into.
        var read = Assert.IsType<VehicleState>(readFullInto(new AircraftState(), withAircraftControlsFull, new NestedTargets()));
        Assert.Equal(withAircraftControlsFull, Wire.full(read));
    }

    /// <summary>
    /// Unlike the diff above, a full read has to make the items of its collections, so the
    /// permitted allocation is not zero. It is measured by reading the same items alone and then
    /// compared exactly with the read of the whole state.
    /// </summary>
    [Fact]
    public void AWarmFullReadIntoASparesFreeNestedRecordsAndCollectionsMakesOnlyTheirItems()
    {
        var spare = spareWithItsOwn();
        var targets = new NestedTargets();
        byte[] data = Hex.bytes(withAircraftControlsFull);
        // What reading the items of flyingFull's three collections on their own makes (the cannon map's one cannon, the
        // bay list's one bay, the one active slot, into collections of their own): all a warm read into the spare may make.
        long items = 0;
        var (cannonMap, bayList, slotList) = (new Dictionary<byte, CannonVehicleState>(), new List<ModuleBayState>(), new List<byte>());
        // The first round grows the collections and warms the code; the second overwrites items
        // with the cost of the items alone, because the collections already have room. The readers
        // are made before the count starts and are therefore left out of it.
        for (int round = 0; round < 2; round++)
        {
            ExtendedBinaryReader cannons = Hex.reader("01 01 01 00 00 C8 42 07 01 FF"), bays = Hex.reader("01 80 00"), slots = Hex.reader("01 01");
            long start = GC.GetAllocatedBytesForCurrentThread();
            MapEncoding.readInto<byte, CannonVehicleState, ByteCodec, Skyrend_CannonVehicleState_StaticSerialization.Codec>(cannons, cannonMap, targets, default, default, null, "cannons");
            ListEncoding.readInto<ModuleBayState, Skyrend_ModuleBayState_StaticSerialization.Codec>(bays, bayList, targets, default, null, "bays");
            ListEncoding.readInto<byte, ByteCodec>(slots, slotList, targets, default, null, "slots");
            items = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        // Warms the read and brings the spare's collections to their final size. The references
        // taken next show whether the measured read keeps the same map and lists.
        Serialization.deserialize_into_untyped(data, typeof(VehicleState), spare, false, null, targets);
        var (map, bayStates, slotIndices) = (spare.cannonStatesBySlotIndex, spare.moduleBayStates, spare.activeModuleSlotIndices);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Serialization.deserialize_into_untyped(data, typeof(VehicleState), spare, false, null, targets);
        Assert.Equal(items, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(withAircraftControlsFull, Wire.full(spare));
        Assert.Same(map, spare.cannonStatesBySlotIndex);
        Assert.Same(bayStates, spare.moduleBayStates);
        Assert.Same(slotIndices, spare.activeModuleSlotIndices);
    }

    /// <summary>Which of the spare's collections the targets keep, and which of them a full read goes into.</summary>
    public static TheoryData<string, Func<VehicleState, object[]>> collectionHolders => new()
    {
        { "nobody", _ => [] },
        { "the cannon map kept", s => [s.cannonStatesBySlotIndex] },
        { "the bay list kept", s => [s.moduleBayStates] },
        { "the active slots kept", s => [s.activeModuleSlotIndices] },
    };

    /// <summary>
    /// A free collection is emptied and refilled in place, while a kept one is replaced in the
    /// spare and left alone. One collection at most is kept per row, so the other two show that
    /// refusing one does not affect the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(collectionHolders))]
    public void AFullReadGoesIntoTheSparesCollectionsTheTargetsFreeWithTheBytesOfTheEncoding(string holder, Func<VehicleState, object[]> kept)
    {
        var spare = spareWithItsOwn();
        // Other slots and more entries than the data holds, which has one of each: an entry left
        // over from before would show in the bytes.
        spare.cannonStatesBySlotIndex = new() { [4] = new CannonVehicleState(), [5] = new CannonVehicleState() };
        spare.moduleBayStates = [new ModuleBayState(), new ModuleBayState()];
        spare.activeModuleSlotIndices = [4, 5, 6];
        object[] collections = [spare.cannonStatesBySlotIndex, spare.moduleBayStates, spare.activeModuleSlotIndices];
        object[] keptBySomebody = kept(spare);
        string[] keptBytes = keptBySomebody.Select(collectionBytes).ToArray();
        var read = Assert.IsType<VehicleState>(readFullInto(spare, withAircraftControlsFull, new NestedTargets(keptBySomebody)));
        Assert.Same(spare, read);
        Assert.Equal(withAircraftControlsFull, Wire.full(read));
        object[] after = [read.cannonStatesBySlotIndex, read.moduleBayStates, read.activeModuleSlotIndices];
        // Kept and reused must be opposites: a kept collection has to be replaced, a free one has
        // to be the same object.
        for (int i = 0; i < collections.Length; i++) Assert.True(keptBySomebody.Contains(collections[i]) != ReferenceEquals(collections[i], after[i]), holder);
        Assert.Equal(keptBytes, keptBySomebody.Select(collectionBytes).ToArray());
    }

    /// <summary>
    /// Encodes a collection by itself, so that a kept one can be compared before and after a read
    /// although no state holds it any more. The default case casts to a byte list and throws for
    /// anything else.
    /// </summary>
    static string collectionBytes(object collection) => Hex.written(w =>
    {
        switch (collection)
        {
            case Dictionary<byte, CannonVehicleState> map:
                MapEncoding.write(w, map, default(ByteCodec), default(Skyrend_CannonVehicleState_StaticSerialization.Codec), null, "cannons");
                break;
            case List<ModuleBayState> bays:
                ListEncoding.write(w, bays, default(Skyrend_ModuleBayState_StaticSerialization.Codec), null, "bays");
                break;
            default:
                ListEncoding.write(w, (List<byte>)collection, default(ByteCodec), null, "slots");
                break;
        }
    });

    /// <summary>
    /// Fields missing from a diff are taken over from the previous state by reference, so the state
    /// read and the previous one share those objects, and a change made to one of them would be
    /// seen through both.
    /// </summary>
    [Fact]
    public void ADiffReadKeepsWhatItDoesNotCarry()
    {
        var previous = flying();
        var read = Wire.readDiff(previous, "01 FF 05 00 00 80 3F 00 00 00 40 00 00 80 40 FF")!;
        Assert.Equal(new Vector3(1f, 2f, 4f), read.location);
        Assert.Same(previous.cannonStatesBySlotIndex, read.cannonStatesBySlotIndex);
        Assert.Same(previous.aircraftState, read.aircraftState);
        Assert.Equal(previous.builtinCannonHeat, read.builtinCannonHeat);

        // A bay list that grew keeps the untouched bay object and reads the new one whole.
        var grown = Wire.readDiff(previous, "01 FF 08 02 01 BF 01 FF FF")!;
        // The diff names index 1 only. The bay at index 0 is therefore the previous state's own
        // object, inside a list that now has two entries.
        Assert.Same(previous.moduleBayStates[0], grown.moduleBayStates[0]);
        Assert.Equal((0.7490196f, true), (grown.moduleBayStates[1].openPercent, grown.moduleBayStates[1].isManualOpening));
    }

    /// <summary>
    /// Covers both ways of writing, whole into the caller's buffer and as a diff, with a state
    /// whose aircraft controls also carry an optional axis and camera rotation.
    /// </summary>
    [Fact]
    public void WritingAllocatesNothingOnceWarm()
    {
        var previous = flying();
        previous.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = Vector3.UnitX, cameraRotation = Quaternion.Identity } };
        var current = previous.copy();
        current.location += Vector3.UnitZ;
        // Given an aircraft state of its own before the velocity changes, so that the diff has a
        // nested change to write as well as the location.
        current.aircraftState = previous.aircraftState!.copy();
        current.aircraftState.velocity += Vector3.UnitY;
        var buffer = new byte[Serialization.staticBufferSize];

        int written = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                written += Serialization.serialize_buffer(buffer, 0, current, false, null).length;
                written += Serialization.serialize_diff_temp(previous, current, false, null).length;
            }
            // Only the second round is judged; the first may allocate while code and static data
            // are set up.
            if (round == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        Assert.True(written > 0);
    }

    /// <summary>
    /// The flag sits at offset 8, behind two floats of 4 bytes. The second row sets only the byte
    /// after it, so a read that is one byte off gives true and fails. With 8 bytes or fewer there
    /// is no flag to read and the answer is null, not false.
    /// </summary>
    [Theory]
    [InlineData("00 00 00 3F 00 00 80 3F 01 00", true)] // heat 0.5, blend 1, then the controls' firing flag
    [InlineData("00 00 00 3F 00 00 80 3F 00 01", false)]
    [InlineData("00 00 00 3F 00 00 80 3F", null)] // cut before the flag
    public void TheFiringFlagIsReadFromTheLeadingBytes(string hex, bool? expected) =>
        Assert.Equal(expected, VehicleState.encodedWantsCannonsFiring(Hex.bytes(hex)));

    /// <summary>
    /// Ties the shortcut to the real encoder: if a field were put in front of the controls, the
    /// fixed offset would be wrong and this would fail.
    /// </summary>
    [Fact]
    public void TheFiringFlagReadFromTheLeadingBytesAgreesWithAWholeEncoding()
    {
        foreach (bool firing in new[] { false, true })
        {
            var state = flying();
            state.isCannonOverheatingBlend = 1f;
            // The forced-open flag gets the opposite value, so mistaking it for the firing flag
            // fails in both rounds.
            state.controls = new VehicleControls { wantsCannonsFiring = firing, wantsForcedOpenModuleBays = !firing, aircraftControls = new AircraftControls() };
            Assert.Equal(firing, VehicleState.encodedWantsCannonsFiring(Hex.bytes(Wire.full(state))));
        }
    }

    /// <summary>
    /// The full form has no byte to say that the controls are missing, so writing has to fail
    /// instead of producing bytes that would be read as something else.
    /// </summary>
    [Fact]
    public void AStateWithoutControlsCannotBeWritten() =>
        Assert.ThrowsAny<Exception>(() => Wire.full(new VehicleState()));

    /// <summary>
    /// An optional value is preceded by 01 when present and is a lone 00 when absent. The number
    /// 300 takes two bytes, seven bits each with the lowest first: 300 = 2 * 128 + 44, so AC (44
    /// with the top bit set) and then 02. A record without fields encodes to nothing at all.
    /// </summary>
    [Fact]
    public void ControlsInFull()
    {
        Assert.Equal(emptyControls, Wire.full(new VehicleControls()));
        Assert.Equal("01 00 01 02 00 01 AC 02 00",
            Wire.full(new VehicleControls { wantsCannonsFiring = true, forceOpenModuleBayIndex = 2, launchTargetId = 300 }));
        Assert.Equal(newAircraftControls, Wire.full(new AircraftControls()));
        Assert.Equal("AC 02 00 00 80 3F 00 00 00 00 00 00 00 00",
            Wire.full(new AbilityRequest { requestIndex = 300, direction = new Vector3(1f, 0f, 0f) }));
        Assert.Equal("", Wire.full(new AxisCursorInput()));
        Assert.Equal((3, 4), (StaticSerialization.getRegisteredSerializerForType(typeof(VehicleControls)).serializer.getVersion(),
            StaticSerialization.getRegisteredSerializerForType(typeof(AircraftControls)).serializer.getVersion()));
    }

    /// <summary>
    /// One step is 30/255 of a degree, so 5 gives 42.5 and is sent as 42, while 15 gives 127.5 and
    /// is sent as 128: both lie half way and end on the even number. 90 is beyond the range and is
    /// held at 255, which reads back as 30.
    /// </summary>
    [Theory]
    [InlineData(5f, "2A", 4.9411764f)]
    [InlineData(15f, "80", 15.0588245f)]
    [InlineData(90f, "FF", 30f)]
    public void TheTurnAngleTravelsInStepsOf30Over255(float angle, string sent, float readBack)
    {
        string full = Wire.full(new AircraftControls { cursorFullTurnDeltaAngle = angle });
        // Byte 12 holds the angle only while the optional values in front of it are absent, each
        // taking a single byte.
        Assert.Equal(sent, Hex.bytes(full)[12].ToString("X2", CultureInfo.InvariantCulture));
        Assert.Equal(readBack, Wire.read<AircraftControls>(full).cursorFullTurnDeltaAngle);
    }

    /// <summary>
    /// Checks by offset instead of writing out the whole text: the length first, then the places
    /// where the nested records meet their neighbours.
    /// </summary>
    [Fact]
    public void AnInspectionValueCarriesTheModuleMassAndTheControls()
    {
        var value = new VehicleStateInspectionValue { modulesSum = new ModulesSum { totalMass = 1000f }, controls = new VehicleControls { wantsCannonsFiring = true }, axis = Vector3.UnitY };
        byte[] full = Hex.bytes(Wire.full(value));

        // 43 floats, 13 vectors, the module mass and the six bytes of the controls; the controls follow the 240 bytes
        // of the 44 fields before them, and the axis follows the controls.
        Assert.Equal(4 * 43 + 12 * 13 + 4 + 6, full.Length);
        // The mass, 1000 as a float, is at offset 4, right behind one float. The nested record
        // adds no byte of its own in front.
        Assert.Equal("00 00 7A 44", Hex.of(full.AsSpan(4, 4)));
        // The 44 fields in front are 35 floats, 8 vectors and the mass: 140 + 96 + 4 = 240. The 18
        // bytes taken are the six of the controls and the twelve of the axis (0, 1, 0).
        Assert.Equal("01 00 00 00 00 00 00 00 00 00 00 00 80 3F 00 00 00 00", Hex.of(full.AsSpan(240, 18)));
        Assert.Equal(4, StaticSerialization.getRegisteredSerializerForType(typeof(VehicleStateInspectionValue)).serializer.getVersion());

        // A new module record with the mass 0: code 1 and the nested diff with its mode byte.
        var lighter = new VehicleStateInspectionValue { modulesSum = new ModulesSum(), controls = value.controls, axis = Vector3.UnitY };
        // The controls are the same object on both sides and are left out of the diff.
        Assert.Equal("01 FF 01 01 00 00 00 00 00 FF FF", Wire.diff(value, lighter));
    }

    /// <summary>
    /// One shared object, because nested records count as changed by reference: the same cursor on
    /// both sides sends nothing, while another one, though it has no fields to differ in, sends 0A
    /// 01 FF.
    /// </summary>
    static readonly AxisCursorInput cursor = new();

    /// <summary>
    /// Aircraft controls have no base record, so the fields follow the mode byte directly and an
    /// unchanged copy is 01 FF. A nested record that was absent before is sent whole behind mode
    /// 00, as in the ability request row; one that is gone is sent as 02. The negated camera
    /// rotation is sent although it describes the same orientation, since components are compared.
    /// </summary>
    public static TheoryData<string, Func<AircraftControls, AircraftControls>, string> aircraftControlDiffs => new()
    {
        { "axis cursor gone", c => { c.axisCursorInput = null; return c; }, "01 0A 02 FF" },
        { "axis cursor replaced by another object", c => { c.axisCursorInput = new AxisCursorInput(); return c; }, "01 0A 01 FF FF" },
        { "axis cursor kept", c => c, "01 FF" },
        { "camera rotation flipped to its negation", c => { c.cameraRotation = new Quaternion(0f, 0f, 0f, -1f); return c; }, "01 10 01 " + zeros(12) + " 00 00 80 BF FF" },
        { "steering only", c => { c.axis = new Vector3(0f, 0.5f, 0f); c.desiredBrakesPercent = 0.5f; return c; }, "01 04 01 00 00 00 00 00 00 00 3F 00 00 00 00 09 80 FF" },
        { "ability request from none", c => { c.abilityRequest = new AbilityRequest { requestIndex = 1 }; return c; }, "01 03 00 01 " + zeros(12) + " FF" },
    };

    /// <summary>
    /// Runs each row in both directions, with a cursor and a camera rotation already in the
    /// previous value so that the rows can remove, replace or flip them.
    /// </summary>
    [Theory]
    [MemberData(nameof(aircraftControlDiffs))]
    public void AircraftControlDiffs(string why, Func<AircraftControls, AircraftControls> change, string expected)
    {
        var previous = new AircraftControls { axisCursorInput = cursor, cameraRotation = Quaternion.Identity, axis = Vector3.Zero };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    /// <summary>
    /// A record without fields reduces the diff to its frame: 00 for a whole value where there was
    /// none, 01 FF for a diff with nothing in it, and 02 for no value.
    /// </summary>
    [Fact]
    public void TheAxisCursorDiffOnItsOwn()
    {
        Assert.Equal("00", Wire.diff(null, cursor));
        Assert.Equal("01 FF", Wire.diff(cursor, new AxisCursorInput()));
        Assert.IsType<AxisCursorInput>(Wire.readDiff<AxisCursorInput>(null, "00"));
        Assert.Null(Wire.readDiff(cursor, "02"));
    }

    /// <summary>
    /// Field codes have to rise, and a code that is unknown or not higher than the last is taken
    /// for a failed end mark. So 05 after 06 is refused although 05 is a valid code, and 13 is
    /// refused because the codes of the aircraft controls end at 12 (18). Item indexes in a list
    /// follow the same rule. The name in brackets is the record or list being read at that point,
    /// which may be a base or nested one.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleState), new VehicleState { controls = new() }, "01 00", "Terminating read code expected, got: 0 (Platform.SimulationState)" },
        { typeof(VehicleState), new VehicleState { controls = new() }, "01 FF 06 " + identity + " 05", "Terminating read code expected, got: 5 (Skyrend.VehicleState)" },
        { typeof(VehicleState), new VehicleState { controls = new() }, "01 FF 0D 01 00 05 00", "Terminating item read code expected, got: 0 (value.activeModuleSlotIndices)" },
        { typeof(VehicleState), new VehicleState { controls = new() }, "01 FF 08 01 00 00 00 00", "Terminating item read code expected, got: 0 (value.moduleBayStates)" },
        { typeof(VehicleState), new VehicleState { controls = new() }, "01 FF 02 01 06", "Terminating read code expected, got: 6 (Skyrend.VehicleControls)" },
        { typeof(CannonVehicleState), new CannonVehicleState(), "01 04", "Terminating read code expected, got: 4 (Skyrend.CannonVehicleState)" },
        { typeof(ModuleBayState), new ModuleBayState(), "01 02", "Terminating read code expected, got: 2 (Skyrend.ModuleBayState)" },
        { typeof(AircraftState), new AircraftState(), "01 09", "Terminating read code expected, got: 9 (Skyrend.AircraftState)" },
        { typeof(AircraftControls), new AircraftControls(), "01 13", "Terminating read code expected, got: 19 (Skyrend.AircraftControls)" },
        { typeof(AbilityRequest), new AbilityRequest(), "01 01 00 00 00 00 00 00 00 00 00 00 00 00 00", "Terminating read code expected, got: 0 (Skyrend.AbilityRequest)" },
        { typeof(AxisCursorInput), new AxisCursorInput(), "01 00", "Terminating read code expected, got: 0 (Skyrend.AxisCursorInput)" },
    };

    /// <summary>
    /// Compares the whole message, so that the number and the name in it stay usable for finding
    /// the broken spot.
    /// </summary>
    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex));

    // The pose is read from a state's leading fields alone: the controls, location and rotation, whole or as a diff's changes.
    public static TheoryData<string, string, bool, Vector3, Quaternion> poseDiffs => new()
    {
        // Mode 1, the base record's end, field 5 with (1, 2, 3), the end.
        { "the location alone", "01 FF 05 00 00 80 3F 00 00 00 40 00 00 40 40 FF", false, new Vector3(1f, 2f, 3f), Quaternion.Identity },
        // The heat (field 0) changes, the controls (field 2) start firing, the rotation (field 6) turns; field 10 follows with bytes too short
        // for a float, never read.
        { "firing and turned, the fuel after it not read", "01 FF 00 00 00 00 3F 02 01 00 01 FF 06 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 0A 01",
            true, Vector3.Zero, new Quaternion(0f, 1f, 0f, 0f) },
        // Mode 2: the state is gone; the pose stays.
        { "gone", "02", false, Vector3.Zero, Quaternion.Identity },
    };

    /// <summary>
    /// The pose starts out known, with the identity rotation, so that whatever a diff leaves out
    /// can be seen to stay as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(poseDiffs))]
    public void APosesDiffIsAppliedFromItsLeadingFields(string why, string hex, bool firing, Vector3 location, Quaternion rotation)
    {
        var pose = new EncodedVehiclePose { isKnown = true, rotation = Quaternion.Identity };
        EncodedVehiclePose.read(Hex.bytes(hex), true, null, ref pose);
        // The floats are compared exactly, which holds because location and rotation travel as
        // whole floats.
        Assert.True((firing, location, rotation) == (pose.wantsCannonsFiring, pose.location, pose.rotation), why);
    }

    /// <summary>
    /// Checks the pose reader against bytes from the encoder rather than from hand-written text,
    /// and then the two inputs it must not accept.
    /// </summary>
    [Fact]
    public void APoseReadFromEncodingsAgreesWithTheEncoderAndNeedsAKnownBaseForADiff()
    {
        var previous = new VehicleState { controls = new VehicleControls(), aircraftState = new AircraftState() };
        var moved = previous.copy();
        moved.location = new Vector3(1f, 2f, 3f);
        Assert.Equal("01 FF 05 00 00 80 3F 00 00 00 40 00 00 40 40 FF", Wire.diff(previous, moved));

        var state = flying();
        state.rotation = new Quaternion(0f, 1f, 0f, 0f);
        // With aircraft controls the controls take 25 bytes instead of 6, so the location starts
        // at byte 35 instead of 16. The reader has to step through the controls and cannot use a
        // fixed offset.
        state.controls = new VehicleControls { wantsCannonsFiring = true, aircraftControls = new AircraftControls() };
        var pose = new EncodedVehiclePose();
        EncodedVehiclePose.read(Hex.bytes(Wire.full(state)), false, null, ref pose);
        Assert.Equal((true, state.location, state.rotation), (pose.wantsCannonsFiring, pose.location, pose.rotation));

        // A diff on a pose never read whole tells nothing.
        var unknown = new EncodedVehiclePose();
        EncodedVehiclePose.read(Hex.bytes(Wire.diff(previous, moved)), true, null, ref unknown);
        Assert.False(unknown.isKnown);

        // Fields out of order fail as the full decode does.
        var known = new EncodedVehiclePose { isKnown = true };
        // Field 3 after field 5 breaks the rising order. The pose is marked as known beforehand,
        // because a diff on an unknown pose is covered by the case above.
        Assert.ThrowsAny<InvalidDataException>(() => EncodedVehiclePose.read(Hex.bytes("01 FF 05 00 00 80 3F 00 00 00 40 00 00 40 40 03 01 FF"), true, null, ref known));
    }
}
