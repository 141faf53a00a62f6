/*
 * Checks the state methods that write a result into an existing object instead of making a new
 * one. Most tests follow one pattern: take the bytes of the inputs, compute the expected value
 * with the allocating method, run the reusing method, then compare bytes for values and references
 * for which objects were reused or replaced. The expected value has to come first wherever the
 * reusing method overwrites its own source. The rule behind the tests is ownership: a nested
 * record may be written only if no other state holds it, and otherwise the result gets its own or
 * shares it unwritten.
 */
using System.Numerics;
using System.Reflection;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The client's blend into its own copy: only into the state its flight step just made that nobody has seen, with the
/// values a new blend would have, and never touching what others hold.
/// </summary>
public sealed class VehicleStateReuseTests : SharedSimulationTestBase
{
    /// <summary>Sets every instance field to a value of its own, different from the default.</summary>
    static T filled<T>() where T : new()
    {
        var value = new T();
        int index = 1;
        // Reflection picks up fields added to the type later, so a copy method that forgets a new
        // field can fail here without a change to the test.
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The running index gives neighbouring fields different values, so a copy that swaps
            // two of them shows: the first field gets 1.5 if it is a float, the third (3, -3, 6)
            // if it is a vector. The last arm covers the other types: a nullable gets its
            // underlying type's default, such as 0 instead of null, and a class gets a new
            // instance, for which it needs a parameterless constructor.
            object fieldValue = field.FieldType switch
            {
                var type when type == typeof(float) => index + 0.5f,
                var type when type == typeof(bool) => true,
                var type when type == typeof(Vector3) => new Vector3(index, -index, 2f * index),
                var type when type == typeof(Quaternion) => new Quaternion(index, 0f, 0f, 1f),
                var type when type == typeof(string) => "field " + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                var type => Activator.CreateInstance(Nullable.GetUnderlyingType(type) ?? type)!,
            };
            // Works for classes only: with a struct, SetValue would write to a boxed copy and the
            // value returned would stay unfilled.
            field.SetValue(value, fieldValue);
            index++;
        }
        return value;
    }

    /// <summary>
    /// Value fields must be equal and reference fields must be the same object, strings included.
    /// This describes a shallow copy: a method that cloned a nested record would fail here even
    /// with equal contents.
    /// </summary>
    static void assertSameFields<T>(T expected, T actual)
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object? want = field.GetValue(expected), got = field.GetValue(actual);
            Assert.True(field.FieldType.IsValueType ? Equals(want, got) : ReferenceEquals(want, got), field.Name);
        }
    }

    [Fact]
    public void CopyingFieldsIntoAnObjectTakesEveryFieldAsACopyDoes()
    {
        var state = filled<VehicleState>();
        var into = new VehicleState();
        into.copyFieldsFrom(state);
        assertSameFields(state, into);

        var aircraft = filled<AircraftState>();
        var aircraftInto = new AircraftState();
        aircraftInto.copyFieldsFrom(aircraft);
        assertSameFields(aircraft, aircraftInto);
    }

    [Fact]
    public void AStateWithNewControlsWrittenIntoASpareHasEveryFieldOfACopyWithThem()
    {
        var previous = filled<VehicleState>();
        var controls = new VehicleControls { wantsCannonsFiring = true };
        var expected = previous.copy();
        expected.controls = controls;
        var spare = filled<VehicleState>();
        // A fresh aircraft state of known content, so that the check further down can tell whether
        // withControls wrote into the spare's old one or merely let go of it.
        spare.aircraftState = new AircraftState();
        var spareAircraft = spare.aircraftState;

        Assert.Same(spare, previous.withControls(controls, spare));
        assertSameFields(expected, spare);
        // Nothing nested is written: the spare's old aircraft state is left as it was, no longer its own.
        Assert.Equal(Serialization.serialize(new AircraftState(), false, null), Serialization.serialize(spareAircraft, false, null));
        // No spare, or the state itself handed as one: a copy.
        var copied = previous.withControls(controls, null);
        Assert.NotSame(previous, copied);
        assertSameFields(expected, copied);
        // Handing in the state itself must not put the new controls into it, because whoever holds
        // the previous state would see them change.
        Assert.NotSame(previous, previous.withControls(controls, previous));
        Assert.NotSame(controls, previous.controls);
    }

    [Fact]
    public void CopyingControlsIntoAnObjectTakesEveryFieldAsACopyDoes()
    {
        var controls = filled<VehicleControls>();
        controls.aircraftControls = new AircraftControls();
        var into = new VehicleControls();
        Assert.Same(into, into.copyFieldsFrom(controls));
        assertSameFields(controls, into);

        var aircraft = filled<AircraftControls>();
        var aircraftInto = new AircraftControls();
        Assert.Same(aircraftInto, aircraftInto.copyFieldsFrom(aircraft));
        assertSameFields(aircraft, aircraftInto);
    }

    /// <summary>Copying a record with every field set into a new one returns the new one, holding every field.</summary>
    static void assertCopiesEveryField<T>(Func<T, T, T> copyFieldsInto) where T : class, new()
    {
        var filledValue = filled<T>();
        var into = new T();
        Assert.Same(into, copyFieldsInto(into, filledValue));
        assertSameFields(filledValue, into);
    }

    [Fact]
    public void CopyingAnUncontrolledStateALockAMissileOrACannonIntoAnObjectTakesEveryFieldAsACopyDoes()
    {
        // The lambdas are needed because the helper knows its type only as a class with a
        // constructor and can't call copyFieldsFrom on it.
        assertCopiesEveryField<VehicleUncontrolledState>((into, from) => into.copyFieldsFrom(from));
        assertCopiesEveryField<MissileLockState>((into, from) => into.copyFieldsFrom(from));
        assertCopiesEveryField<MissileState>((into, from) => into.copyFieldsFrom(from));
        assertCopiesEveryField<CannonVehicleState>((into, from) => into.copyFieldsFrom(from));
    }

    [Fact]
    public void AMissilesBlendIntoItsUnseenStepResultHasTheValuesOfANewBlendAndLeavesTheTargetAsItIs()
    {
        // Several values derive from the time, so the missiles at 1 and 2 differ in them: the
        // build-up time is 0.5 against 1, the transition percent 0.25 against 0.5. Velocity must
        // not be zero, since it is normalized.
        static MissileState missile(float at, Vector3 location, Vector3 velocity, bool flared) => new()
        {
            updatedSimulationTime = at, location = location, velocity = velocity, rotation = Quaternion.CreateFromYawPitchRoll(at, 0.1f, 0f),
            angularVelocity = velocity / 10f, hasBeenFlared = flared, interpolatedInterceptDirection = Vector3.Normalize(velocity),
            turnRateBuildUpTime = at / 2f, flareInfluenceTransitionPercent = at / 4f,
            missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [7] = new() },
        };
        var to = missile(2f, new Vector3(0f, 500f, 90f), new Vector3(0f, 5f, 300f), true);
        byte[] toBytes = Serialization.serialize(to, false, null);
        var stepped = missile(1f, new Vector3(0f, 500f, 0f), new Vector3(10f, 0f, 280f), false);
        // Taken before the call below, which overwrites stepped and with it the start of the
        // blend.
        byte[] expected = Serialization.serialize((MissileState)stepped.interpolate(0.3f, to, 0.05f), false, null);

        Assert.Same(stepped, stepped.interpolateUnseenStepResult(1, simulation().simulationStateContext, 0.3f, to, 0.05f));
        Assert.Equal(expected, Serialization.serialize(stepped, false, null));
        // The lock dictionary is handed over by reference, not copied, so after the blend both
        // missiles hold the same one and writing to it through either would change the other.
        Assert.Same(to.missileLockStatesByTargetId, stepped.missileLockStatesByTargetId);
        Assert.Equal(toBytes, Serialization.serialize(to, false, null));
    }

    [Fact]
    public void AStepWrittenIntoASpareStateHasTheValuesOfANewStepAndSparesAnAircraftStateTheShownStateShares()
    {
        var shared = simulation();
        shared.waterCollisionSimulationHeight = -1000f;
        var combined = spawn(shared, 1, location: new Vector3(0f, 1000f, 0f)).combined;
        combined.modifyAircraftState(state => state.aircraftState!.velocity = new Vector3(0f, 0f, 180f));
        var context = shared.simulationStateContext;
        var from = combined.state.copy();
        // The copy above shares nested records, so the aircraft state is copied as well. Without
        // this, from would hold the shown state's record, and the test could not tell a write to
        // one from a write to the other.
        from.aircraftState = combined.state.aircraftState!.copy();
        from.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = new Vector3(0.3f, -0.2f, 0.1f) } };
        byte[] fromBytes = bytes(from);

        var expected = (VehicleState)from.simulate(1, context, 0.02f, 0.02f, SimulationMode.ClientSideUpdate, true, null, null);
        var spare = flying(Vector3.One, Vector3.UnitX, Vector3.Zero, 0.1f, 0.5f, 0.5f);
        var spareAircraft = spare.aircraftState;
        // The spare is returned with its own aircraft state object still in place, now holding the
        // stepped values. That nested reuse is allowed because nothing else holds the record.
        Assert.Same(spare, from.simulateReusing(spare, 1, context, 0.02f, 0.02f, SimulationMode.ClientSideUpdate, true));
        Assert.Same(spareAircraft, spare.aircraftState);
        Assert.Equal(bytes(expected), bytes(spare));
        Assert.Equal(fromBytes, bytes(from));

        // The shown state's aircraft state is its own: a spare sharing it gets a new one.
        var sharing = new VehicleState { aircraftState = combined.state.aircraftState, controls = from.controls };
        byte[] shownBytes = bytes(combined.state);
        // The spare itself is still filled, as the byte check shows; only its aircraft state is
        // replaced. Writing through the shared record would move the aircraft that is on display.
        from.simulateReusing(sharing, 1, context, 0.02f, 0.02f, SimulationMode.ClientSideUpdate, true);
        Assert.NotSame(combined.state.aircraftState, sharing.aircraftState);
        Assert.Equal(bytes(expected), bytes(sharing));
        Assert.Equal(shownBytes, bytes(combined.state));
    }

    [Fact]
    public void ACatchUpInStepsHasTheValuesOfNewStepsAndLeavesTheReceivedStateAsItCame()
    {
        var shared = simulation();
        shared.waterCollisionSimulationHeight = -1000f;
        var combined = spawn(shared, 1, location: new Vector3(0f, 1000f, 0f)).combined;
        var context = shared.simulationStateContext;
        // As a diff reads it: the aircraft state is the one the vehicle's record holds as the diff base.
        var received = combined.state.copy();
        received.aircraftState = new AircraftState { velocity = new Vector3(0f, 5f, 190f), angularVelocity = new Vector3(0.2f, 0f, 0.1f) };
        received.controls = new VehicleControls { aircraftControls = new AircraftControls { axis = new Vector3(0.4f, -0.3f, 0.2f) } };
        var receivedAircraft = received.aircraftState;
        byte[] receivedBytes = bytes(received);

        // A sink makes every step a new state, over the same steps.
        var byNewSteps = received.simulateInSteps(1, context, 0.25f, 5, true, SimulationMode.NonLocalFastForward, null, _ => { });
        Assert.NotSame(received, byNewSteps);

        // Without a sink no caller sees the steps in between, so they may be reused. The received
        // state is still off limits, its aircraft state included, because that record serves as
        // the base for reading the next diff.
        var caughtUp = (VehicleState)received.simulateInSteps(1, context, 0.25f, 5, true, SimulationMode.NonLocalFastForward, null, null);
        Assert.Equal(bytes((VehicleState)byNewSteps), bytes(caughtUp));
        Assert.Equal(receivedBytes, bytes(received));
        Assert.Same(receivedAircraft, received.aircraftState);
        Assert.NotSame(receivedAircraft, caughtUp.aircraftState);

        // Its first step written into an earlier copy nobody holds: the same values, and a free result handed back.
        SimulationState? spare = flying(Vector3.One, Vector3.UnitX, Vector3.Zero, 0.1f, 0.5f, 0.5f);
        // Keeps hold of the object handed in, because the call may put another one into the ref
        // variable.
        var given = spare;
        var intoSpare = (VehicleState)received.simulateInStepsReusing(ref spare, 1, context, 0.25f, 5, SimulationMode.NonLocalFastForward);
        Assert.Equal(bytes((VehicleState)byNewSteps), bytes(intoSpare));
        // Either outcome is accepted: the object handed in may end up as the result, or come back
        // as the spare after serving an earlier step.
        Assert.True(ReferenceEquals(intoSpare, given) || ReferenceEquals(spare, given), "the spare took a step");
        Assert.NotNull(spare);
        // The caller may write into the returned spare at the next catch-up. It therefore must not
        // be the result and must not share the result's aircraft state, or that write would change
        // a state in use.
        Assert.NotSame(intoSpare, spare);
        Assert.NotSame(intoSpare.aircraftState, ((VehicleState)spare).aircraftState);
        Assert.Equal(receivedBytes, bytes(received));
        Assert.Same(receivedAircraft, received.aircraftState);
    }

    [Fact]
    public void AnExtrapolationWrittenIntoASpareHasTheValuesOfANewOneAndWritesNothingNested()
    {
        var shared = simulation();
        var context = shared.simulationStateContext;
        var from = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(0.2f, 0.1f, 0f), 0.9f, 0.2f, 0.4f);
        byte[] fromBytes = bytes(from);
        var spare = flying(Vector3.One, Vector3.UnitX, Vector3.Zero, 0.1f, 0.5f, 0.5f);
        var spareAircraft = spare.aircraftState!;
        byte[] spareAircraftBytes = Serialization.serialize(spareAircraft, false, null);

        Assert.Same(spare, from.extrapolateReusing(spare, 1, context, 0.05f));
        Assert.Equal(bytes((VehicleState)from.extrapolate(1, context, 0.05f)), bytes(spare));
        // Unlike a simulated step, an extrapolation makes the spare point to the source's aircraft
        // state and leaves the spare's former one unwritten. Writing to the aircraft state through
        // this spare afterwards would change the source too.
        Assert.Same(from.aircraftState, spare.aircraftState);
        Assert.Equal(spareAircraftBytes, Serialization.serialize(spareAircraft, false, null));
        Assert.Equal(fromBytes, bytes(from));

        // A vehicle that does not fly stays as it is, and the spare is left alone.
        var parked = new VehicleState { controls = new VehicleControls() };
        Assert.Same(parked, parked.extrapolateReusing(new VehicleState(), 1, context, 0.05f));
    }

    /// <summary>
    /// Builds a flying state whose nested records are new on each call, so two calls share nothing.
    /// Some arguments feed several fields: fuel 0.9 also gives afterburner 0.45, bayOpen also sets
    /// the wing sweep, and axis (0.3, -0.2, 0.1) gives a yaw of 0.3 and an angular velocity of (3,
    /// -2, 1). Velocity must not be zero, because the desired direction is its normalized value.
    /// </summary>
    static VehicleState flying(Vector3 location, Vector3 velocity, Vector3 axis, float fuel, float bayOpen, float spin) => new()
    {
        location = location,
        rotation = Quaternion.CreateFromYawPitchRoll(axis.X, 0f, 0f),
        fuelPercent = fuel,
        afterburnerPercent = fuel / 2f,
        controls = new VehicleControls { aircraftControls = new AircraftControls { axis = axis, desiredDirection = Vector3.Normalize(velocity) } },
        aircraftState = new AircraftState { velocity = velocity, angularVelocity = axis * 10f, wingSweepPercent = bayOpen },
        cannonStatesBySlotIndex = new Dictionary<byte, CannonVehicleState> { [0] = new() { spinUpPercent = spin } },
        moduleBayStates = [new ModuleBayState { openPercent = bayOpen }],
    };

    /// <summary>
    /// Stands for the state's value, nested records included, and doubles as a snapshot: comparing
    /// it before and after a call reveals a write through a shared reference. Fields the serializer
    /// doesn't write go unnoticed.
    /// </summary>
    static byte[] bytes(VehicleState state) => Serialization.serialize(state, false, null);

    /// <summary>Recorded inputs as the input history holds them: what a blend of two of them carries as controls.</summary>
    public static TheoryData<string, Func<VehicleState>, Func<VehicleState>, float> RecordedInputPairs => new()
    {
        { "both with aircraft controls, early", () => flying(Vector3.One, new Vector3(0f, 0f, 200f), new Vector3(0.3f, -0.2f, 0.1f), 0.9f, 0.2f, 0.4f),
            () => flying(Vector3.One * 2f, new Vector3(0f, 20f, 180f), new Vector3(-0.5f, 0.4f, 0f), 0.8f, 0.7f, 0.9f), 0.2f },
        { "both with aircraft controls, past half (clamped)", () => flying(Vector3.One, new Vector3(0f, 0f, 200f), new Vector3(0.3f, -0.2f, 0.1f), 0.9f, 0.2f, 0.4f),
            () => flying(Vector3.One * 2f, new Vector3(0f, 20f, 180f), new Vector3(-0.5f, 0.4f, 0f), 0.8f, 0.7f, 0.9f), 0.8f },
        { "the older without aircraft controls", () => withControls(flying(Vector3.One, Vector3.UnitZ, Vector3.UnitX, 0.5f, 0.5f, 0.5f), new VehicleControls { wantsCannonsFiring = true }),
            () => flying(Vector3.One, new Vector3(0f, 20f, 180f), new Vector3(-0.5f, 0.4f, 0f), 0.8f, 0.7f, 0.9f), 0.4f },
        { "the newer without aircraft controls", () => flying(Vector3.One, new Vector3(0f, 0f, 200f), new Vector3(0.3f, -0.2f, 0.1f), 0.9f, 0.2f, 0.4f),
            () => withControls(flying(Vector3.One, Vector3.UnitZ, Vector3.UnitX, 0.5f, 0.5f, 0.5f), new VehicleControls { launchTargetId = 4 }), 0.4f },
    };

    /// <summary>
    /// Changes the state it is given, so it is called on one just built. The controls passed in
    /// have no aircraft controls, while the state keeps its aircraft state. The VehicleState method
    /// of the same name leaves its source alone and returns another object.
    /// </summary>
    static VehicleState withControls(VehicleState state, VehicleControls controls)
    {
        state.controls = controls;
        return state;
    }

    /// <summary>
    /// The pairs come as functions, so each run builds its own inputs and can't see what another
    /// run wrote to them. The name goes into the assertion messages to tell which pair failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordedInputPairs))]
    public void ARecordedInputsBlendGivesTheControlsOfTheWholeBlendAndLeavesTheRecordedInputsAsTheyAre(string name, Func<VehicleState> older,
        Func<VehicleState> newer, float percent)
    {
        var from = older();
        var to = newer();
        byte[] fromBytes = bytes(from), toBytes = bytes(to);
        var fromControls = from.controls;
        var toControls = to.controls;
        var start = flying(new Vector3(0f, 900f, 0f), new Vector3(5f, 0f, 150f), Vector3.UnitY * 0.1f, 0.3f, 0.1f, 0.2f);
        byte[] startBytes = bytes(start);
        var startAircraft = start.aircraftState!;
        // The reference result takes the long way: blend the two inputs into a whole state, then
        // consume it. The shorter methods below must give the same bytes without building that
        // state.
        var expected = (VehicleState)start.consumeInput(from.interpolate(percent, to, 0.05f));

        var copied = (VehicleState)start.consumeBlendedInput(from, to, percent, 0.05f);
        Assert.NotSame(start, copied);
        Assert.True(bytes(expected).SequenceEqual(bytes(copied)), name);

        // The start's copy written into a spare with values of its own (an earlier result of the re-simulation): the bytes of
        // a new copy, the spare's own aircraft state holding the start's values, the rest nested shared as a copy shares it.
        var forms = new (string form, Func<SimulationState, SimulationState> into, VehicleState expected)[]
        {
            ("one input", spare => start.consumeInputInto(spare, to, null), (VehicleState)start.consumeInput(to)),
            ("two inputs blended", spare => start.consumeBlendedInputInto(spare, from, to, percent, 0.05f, null), expected),
        };
        foreach (var (form, into, expectedCopy) in forms)
        {
            var spare = spareWithAircraft(new AircraftState { velocity = Vector3.One, wingSweepPercent = 0.25f });
            var spareAircraft = spare.aircraftState!;
            Assert.Same(spare, into(spare));
            Assert.True(bytes(expectedCopy).SequenceEqual(bytes(spare)), name + ", " + form);
            // The spare keeps its aircraft state object and takes over the start's values field by
            // field. The cannon states and module bays are instead the start's own objects, so
            // they must not be written through the spare.
            Assert.Same(spareAircraft, spare.aircraftState);
            assertSameFields(startAircraft, spareAircraft);
            Assert.Same(start.cannonStatesBySlotIndex, spare.cannonStatesBySlotIndex);
            Assert.Same(start.moduleBayStates, spare.moduleBayStates);
        }
        Assert.Same(startAircraft, start.aircraftState);
        Assert.Equal(startBytes, bytes(start));

        // Built with the same arguments as start, so the expected bytes hold for it as well. It is
        // a separate state because this form overwrites the one it is called on.
        var own = flying(new Vector3(0f, 900f, 0f), new Vector3(5f, 0f, 150f), Vector3.UnitY * 0.1f, 0.3f, 0.1f, 0.2f);
        Assert.Same(own, own.consumeBlendedInputIntoOwn(from, to, percent, 0.05f));
        Assert.True(bytes(expected).SequenceEqual(bytes(own)), name);

        // The blend's controls are its own copy (its aircraft controls too where both inputs have them, as the whole blend's).
        Assert.NotSame(toControls, own.controls);
        if (toControls.aircraftControls != null && fromControls.aircraftControls != null) Assert.NotSame(toControls.aircraftControls, own.controls.aircraftControls);
        Assert.Equal(fromBytes, bytes(from));
        Assert.Equal(toBytes, bytes(to));
        Assert.Same(fromControls, from.controls);
        Assert.Same(toControls, to.controls);
    }

    /// <summary>Spares the start's copy must not be written into: each is, or has the aircraft state of, a state others hold.</summary>
    public static TheoryData<string, Func<VehicleState, VehicleState, VehicleState, VehicleState>> SparesOthersHold => new()
    {
        { "the input itself", (start, input, shown) => input },
        { "the shown state itself", (start, input, shown) => shown },
        { "sharing the start's aircraft state", (start, input, shown) => spareWithAircraft(start.aircraftState) },
        { "sharing the input's aircraft state", (start, input, shown) => spareWithAircraft(input.aircraftState) },
        { "sharing the shown state's aircraft state", (start, input, shown) => spareWithAircraft(shown.aircraftState) },
        { "with no aircraft state", (start, input, shown) => spareWithAircraft(null) },
    };

    /// <summary>
    /// The location, velocity and percentages differ from those of the states in the tests, so a
    /// field that the copy forgets to overwrite shows up in the bytes. Null is allowed and gives a
    /// spare with no aircraft state to write into.
    /// </summary>
    static VehicleState spareWithAircraft(AircraftState? aircraft)
    {
        var spare = flying(Vector3.One * 7f, new Vector3(1f, 2f, 3f), Vector3.UnitZ, 0.1f, 0.9f, 0.6f);
        spare.aircraftState = aircraft;
        return spare;
    }

    /// <summary>
    /// A refused spare must not be written at all, and the result is then a new copy. This holds
    /// for a spare without an aircraft state too, although nobody else has it, since there is no
    /// record in it to take the start's values.
    /// </summary>
    [Theory]
    [MemberData(nameof(SparesOthersHold))]
    public void TheStartsCopyIsANewOneWhenTheSpareIsHeldElsewhere(string name, Func<VehicleState, VehicleState, VehicleState, VehicleState> pick)
    {
        var start = flying(new Vector3(0f, 900f, 0f), new Vector3(5f, 0f, 150f), Vector3.UnitY * 0.1f, 0.3f, 0.1f, 0.2f);
        var input = flying(Vector3.One, new Vector3(0f, 0f, 200f), new Vector3(0.3f, -0.2f, 0.1f), 0.9f, 0.2f, 0.4f);
        var shown = flying(Vector3.One * 2f, new Vector3(0f, 20f, 180f), new Vector3(-0.5f, 0.4f, 0f), 0.8f, 0.7f, 0.9f);
        var spare = pick(start, input, shown);
        var held = new[] { start, input, shown, spare };
        var heldBytes = held.Select(bytes).ToArray();
        // The references are kept besides the bytes, because swapping in an equal aircraft state
        // would leave the bytes the same.
        var heldAircraft = held.Select(h => h.aircraftState).ToArray();

        var single = (VehicleState)start.consumeInputInto(spare, input, shown);
        var blended = (VehicleState)start.consumeBlendedInputInto(spare, input, input, 0.5f, 0.05f, shown);

        Assert.True(bytes((VehicleState)start.consumeInput(input)).SequenceEqual(bytes(single)), name);
        Assert.True(bytes((VehicleState)start.consumeBlendedInput(input, input, 0.5f, 0.05f)).SequenceEqual(bytes(blended)), name);
        foreach (var made in new[] { single, blended })
        {
            Assert.DoesNotContain(made, held);
            // The fallback is a plain copy, which shares the start's aircraft state instead of
            // having one of its own as a filled spare does.
            Assert.Same(start.aircraftState, made.aircraftState);
        }
        for (int i = 0; i < held.Length; i++)
        {
            Assert.True(heldBytes[i].SequenceEqual(bytes(held[i])), name + ", state " + i);
            Assert.Same(heldAircraft[i], held[i].aircraftState);
        }
    }

    [Fact]
    public void ARecordedInputsBlendMakesOnlyTheControlsItHandsOn()
    {
        var from = flying(Vector3.One, new Vector3(0f, 0f, 200f), new Vector3(0.3f, -0.2f, 0.1f), 0.9f, 0.2f, 0.4f);
        var to = flying(Vector3.One * 2f, new Vector3(0f, 20f, 180f), new Vector3(-0.5f, 0.4f, 0f), 0.8f, 0.7f, 0.9f);
        var own = flying(new Vector3(0f, 900f, 0f), new Vector3(5f, 0f, 150f), Vector3.UnitY * 0.1f, 0.3f, 0.1f, 0.2f);
        // Gives the average bytes one call allocates. The first call isn't measured, so that
        // one-time allocations stay out, and the counter covers this thread alone, so tests
        // running beside it don't disturb it. Integer division drops small remainders: 64 stray
        // bytes over 100 calls count as 0.
        static long allocatedBy(Action action)
        {
            action();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) action();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        }

        long controlsCopies = allocatedBy(() =>
        {
            var copy = to.controls.copy();
            copy.aircraftControls = to.controls.aircraftControls!.copy();
        });
        // The allowance is exact: one controls object and one aircraft controls object per blend.
        // A single further object in each call, even a small one, breaks the equality.
        Assert.Equal(controlsCopies, allocatedBy(() => own.consumeBlendedInputIntoOwn(from, to, 0.3f, 0.05f)));
        // The whole blend, which the re-simulation made before, makes the state, its aircraft state and its cannons too.
        Assert.True(allocatedBy(() => own.consumeInputIntoOwn(from.interpolate(0.3f, to, 0.05f))) > 2 * controlsCopies);
    }

    [Fact]
    public void TheBlendGoesIntoTheFreshFlightStepStateOnlyWithTheValuesOfANewBlendAndLeavesWhatOthersHold()
    {
        var shared = simulation();
        var combined = spawn(shared, 1).combined;
        var context = shared.simulationStateContext;
        var shown = combined.state;
        byte[] shownBytes = bytes(shown);
        var to = flying(new Vector3(0f, 1000f, 40f), new Vector3(0f, 0f, 220f), new Vector3(0.5f, 0f, 0f), 0.7f, 0.8f, 1f);
        byte[] toBytes = bytes(to);

        var fresh = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(-0.5f, 0.2f, 0f), 0.9f, 0.2f, 0.4f);
        var freshAircraft = fresh.aircraftState;
        byte[] expected = bytes((VehicleState)fresh.interpolate(0.3f, to, 0.05f));
        combined.freshFlightStepState = fresh;
        var blended = fresh.interpolateOwnCopy(1, context, 0.3f, to, 0.05f);
        Assert.Same(fresh, blended);
        Assert.Same(freshAircraft, fresh.aircraftState);
        Assert.Equal(expected, bytes(fresh));
        // The blend clears the record of the fresh state, which is what makes the next blend from
        // the same state return a new object.
        Assert.Null(combined.freshFlightStepState);
        Assert.Equal(toBytes, bytes(to));
        Assert.Equal(shownBytes, bytes(shown));

        // Once blended it has been seen: the next blend is a new state, and this one keeps its values.
        byte[] seen = bytes(fresh);
        Assert.NotSame(fresh, fresh.interpolateOwnCopy(1, context, 0.5f, to));
        Assert.Equal(seen, bytes(fresh));

        // The shown state, another vehicle's fresh state and a state sharing its target's aircraft state are never written.
        var other = flying(Vector3.Zero, Vector3.UnitZ, Vector3.Zero, 1f, 0f, 0f);
        var sharing = new VehicleState { aircraftState = to.aircraftState, controls = to.controls };
        // Each of the three is put on record as vehicle 1's fresh state, so being on record isn't
        // enough to be written. The first is what the vehicle shows, the second is blended under
        // id 2 while vehicle 1 has it on record, and the third would pass writes on to the
        // target's aircraft state.
        foreach (var (blendedFrom, id) in new[] { (shown, 1), (other, 2), (sharing, 1) })
        {
            combined.freshFlightStepState = blendedFrom;
            byte[] before = bytes(blendedFrom);
            Assert.NotSame(blendedFrom, blendedFrom.interpolateOwnCopy(id, context, 0.5f, to));
            Assert.Equal(before, bytes(blendedFrom));
        }
    }

    [Fact]
    public void TheBlendWritesTheFreeControlsAircraftControlsOnlyWhenAnEarlierBlendMadeThem()
    {
        var shared = simulation();
        var combined = spawn(shared, 1).combined;
        var context = shared.simulationStateContext;
        var to = flying(new Vector3(0f, 1000f, 40f), new Vector3(0f, 0f, 220f), new Vector3(0.5f, 0f, 0f), 0.7f, 0.8f, 1f);

        // Made by the blend two blends ago (and freed with its controls): written with the values a new blend has.
        var fresh = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(-0.5f, 0.2f, 0f), 0.9f, 0.2f, 0.4f);
        byte[] expected = bytes((VehicleState)fresh.interpolate(0.3f, to, 0.05f));
        // Its axis and afterburner wish differ from the blend's, so a value left over from the
        // earlier use would show in the bytes.
        var made = new AircraftControls { axis = Vector3.One, wantsAfterburner = true };
        var free = new VehicleControls { aircraftControls = made };
        // These three fields work together. The fresh state is written in place, the spare
        // controls become its controls, and the aircraft controls inside them are reused only
        // because olderBlendAircraftControls names that same object as made by a blend.
        combined.freshFlightStepState = fresh;
        combined.spareBlendControls = free;
        combined.olderBlendAircraftControls = made;
        fresh.interpolateOwnCopy(1, context, 0.3f, to, 0.05f);
        Assert.Same(free, fresh.controls);
        Assert.Same(made, fresh.controls.aircraftControls);
        Assert.Equal(expected, bytes(fresh));

        // Taken from a newer state (which others hold) or made by no blend on record: it keeps its values.
        var received = new AircraftControls { axis = new Vector3(0.1f, 0.2f, 0.3f) };
        // Two ways for the record not to match: nothing recorded, or a different object recorded.
        // In both, the aircraft controls inside the spare may belong to a received state, so the
        // blend has to make new ones.
        foreach (var olderBlend in new[] { null, new AircraftControls() })
        {
            var next = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(-0.5f, 0.2f, 0f), 0.9f, 0.2f, 0.4f);
            combined.freshFlightStepState = next;
            combined.spareBlendControls = new VehicleControls { aircraftControls = received };
            combined.olderBlendAircraftControls = olderBlend;
            next.interpolateOwnCopy(1, context, 0.3f, to, 0.05f);
            Assert.NotSame(received, next.controls.aircraftControls);
            Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), received.axis);
            // The earlier bytes still apply, because next has the same starting values as fresh
            // and the blend is the same.
            Assert.Equal(expected, bytes(next));
        }
    }

    [Fact]
    public void ABlendWrittenIntoASpareHasTheValuesOfANewBlendAndSparesWhatTheTwoStatesShare()
    {
        var from = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(-0.5f, 0.2f, 0f), 0.9f, 0.2f, 0.4f);
        var to = flying(new Vector3(0f, 1000f, 40f), new Vector3(0f, 0f, 220f), new Vector3(0.5f, 0f, 0f), 0.7f, 0.8f, 1f);
        byte[] fromBytes = bytes(from), toBytes = bytes(to);
        byte[] expected = bytes((VehicleState)from.interpolate(0.3f, to, 0.05f));

        var spare = flying(Vector3.One, Vector3.UnitX, Vector3.Zero, 0.1f, 0.5f, 0.5f);
        var spareAircraft = spare.aircraftState;
        var spareControls = spare.controls;
        // This form reuses the state and its aircraft state but gives it new controls. Reusing the
        // controls as well is left to interpolateReusingWithNested, tested below.
        Assert.Same(spare, from.interpolateReusing(spare, 0.3f, to, 0.05f));
        Assert.Same(spareAircraft, spare.aircraftState);
        Assert.NotSame(spareControls, spare.controls);
        Assert.Equal(expected, bytes(spare));
        Assert.Equal(fromBytes, bytes(from));
        Assert.Equal(toBytes, bytes(to));

        // A spare sharing either state's aircraft state gets one of its own, and the shared one keeps its values.
        foreach (var shared in new[] { from.aircraftState!, to.aircraftState! })
        {
            // The shared record is one that the blend still reads from. Writing into it would
            // spoil an input halfway through as well as change a state that others hold.
            var sharing = new VehicleState { aircraftState = shared, controls = to.controls };
            from.interpolateReusing(sharing, 0.3f, to, 0.05f);
            Assert.NotSame(shared, sharing.aircraftState);
            Assert.Equal(expected, bytes(sharing));
            Assert.Equal(fromBytes, bytes(from));
            Assert.Equal(toBytes, bytes(to));
        }
    }
    [Fact]
    public void ABlendWrittenIntoARetiredResultWithItsNestedRecordsWritesOnlyTheControlsItsOwnBlendMade()
    {
        var from = flying(new Vector3(0f, 1000f, 0f), new Vector3(0f, 10f, 200f), new Vector3(-0.5f, 0.2f, 0f), 0.9f, 0.2f, 0.4f);
        var to = flying(new Vector3(0f, 1000f, 40f), new Vector3(0f, 0f, 220f), new Vector3(0.5f, 0f, 0f), 0.7f, 0.8f, 1f);
        byte[] fromBytes = bytes(from), toBytes = bytes(to);
        byte[] expected = bytes((VehicleState)from.interpolate(0.3f, to, 0.05f));

        // A result of an earlier blend: its controls and blended aircraft controls were made for it alone.
        var retired = (VehicleState)flying(Vector3.One, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.5f, 0.5f).interpolate(0.5f, to, 0.05f);
        var (retiredAircraft, retiredControls, retiredAircraftControls) = (retired.aircraftState, retired.controls, retired.controls.aircraftControls);
        Assert.Same(retired, from.interpolateReusingWithNested(retired, 0.3f, to, 0.05f));
        Assert.Same(retiredAircraft, retired.aircraftState);
        Assert.Same(retiredControls, retired.controls);
        Assert.Same(retiredAircraftControls, retired.controls.aircraftControls);
        Assert.Equal(expected, bytes(retired));
        Assert.Equal(fromBytes, bytes(from));
        Assert.Equal(toBytes, bytes(to));

        // Controls the spare took from a received state (no blend of its own made them), or shares with either state
        // read, keep their values; the blend gives the spare new ones with the same values.
        var received = flying(Vector3.One, Vector3.UnitX, Vector3.UnitY, 0.1f, 0.5f, 0.5f);
        // Both spares start as true blend results and are then given a record from from or to.
        // They are made before the loop because its first round overwrites received, the state
        // they are blended from.
        var sharingFrom = (VehicleState)received.interpolate(0.5f, to, 0.05f);
        sharingFrom.controls = from.controls;
        var sharingAircraftControls = (VehicleState)received.interpolate(0.5f, to, 0.05f);
        sharingAircraftControls.controls.aircraftControls = to.controls.aircraftControls;
        foreach (var spare in new[] { received, sharingFrom, sharingAircraftControls })
        {
            // Fetched before the call, which exchanges the spare's aircraft controls; afterwards
            // the old object can no longer be reached through the spare.
            var aircraftControls = spare.controls.aircraftControls!;
            byte[] aircraftControlsBefore = Serialization.serialize(aircraftControls, false, null);
            // A forbidden nested record doesn't rule out the spare: the state object is still
            // filled and returned, and only the record that others may hold is replaced.
            Assert.Same(spare, from.interpolateReusingWithNested(spare, 0.3f, to, 0.05f));
            Assert.NotSame(aircraftControls, spare.controls.aircraftControls);
            Assert.Equal(aircraftControlsBefore, Serialization.serialize(aircraftControls, false, null));
            Assert.Equal(expected, bytes(spare));
            Assert.Equal(fromBytes, bytes(from));
            Assert.Equal(toBytes, bytes(to));
        }
    }
}
