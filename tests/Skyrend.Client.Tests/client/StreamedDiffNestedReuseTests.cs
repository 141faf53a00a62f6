using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A remote vehicle's streamed diffs are read into the aircraft state, controls and aircraft controls of the diff base
/// before last once nobody holds them, with the values of a new read, and never into ones somebody may keep.
/// </summary>
public sealed class StreamedDiffNestedReuseTests : SharedSimulationTestBase
{
    const float step = 1f / 60f;

    static byte[] bytes(object value) => Serialization.serialize(value, false, null);

    // The server's map and lists stay the same objects from one version to the next, so its diffs carry none of them.
    static readonly Dictionary<byte, CannonVehicleState> noCannons = new();
    static readonly List<ModuleBayState> noBays = new();
    static readonly List<byte> noActiveSlots = new();

    /// <summary>The server's state of version <paramref name="version"/>: every nested record new, each with values of its own.</summary>
    static VehicleState sent(int version) => sent(version, new VehicleControls
    {
        launchTargetId = version % 3 == 0 ? null : version, wantsCannonsFiring = version % 2 == 0,
        aircraftControls = new AircraftControls { axis = new Vector3(0.01f * version, -0.2f, 0.1f), desiredBrakesPercent = version % 4 * 0.25f },
    });

    /// <summary>The server's state of version <paramref name="version"/> with <paramref name="controls"/>: the rest new, with values of its own.</summary>
    internal static VehicleState sent(int version, VehicleControls controls) => new()
    {
        cannonStatesBySlotIndex = noCannons,
        moduleBayStates = noBays,
        activeModuleSlotIndices = noActiveSlots,
        location = new Vector3(0f, 1000f, 3f * version),
        rotation = Quaternion.Identity,
        fuelPercent = 1f - 0.001f * version,
        aircraftState = new AircraftState { velocity = new Vector3(0f, 0.5f * version, 180f), angularVelocity = new Vector3(0f, version % 7, 1f) },
        controls = controls,
    };

    /// <summary>Vehicle 5 of a client, flying, and the server's diffs of it, one version after another.</summary>
    public sealed class Stream
    {
        public readonly SkyrendNativeClientRealtimeSimulation client;
        public readonly ClientSimulationState record;
        readonly int typeId;
        readonly Func<int, VehicleState> sender;
        VehicleState last;
        int version;

        /// <summary>How far behind the client's clock each diff's state lies, in seconds.</summary>
        public float behind;

        public Stream(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record, Func<int, VehicleState>? sender = null)
        {
            this.client = client;
            this.record = record;
            this.sender = sender ?? (version => sent(version));
            typeId = client.getOrCreateLocalStateTypeId(typeof(VehicleState));
            // The vehicle's states were made on the client: its diffs name their type by the client's own id for it.
            client.learnServerStateType(new StateCreatedUdpMessage { stateClassTypeId = typeId, stateClassSerializationName = Serialization.getTypeSerializationName(typeof(VehicleState)) });
            last = (VehicleState)record.simulationStateForServerStateVersion;
        }

        public VehicleControllerElement element => client.vehicleControllerElementsById[record.id];

        public VehicleState diffBase => (VehicleState)record.simulationStateForServerStateVersion;

        /// <summary>The next version's diff, as the server encodes it against the version before.</summary>
        public StateUpdatedDiffUdpMessage nextDiff()
        {
            var next = sender(++version);
            var message = new StateUpdatedDiffUdpMessage
            {
                id = record.id, stateClassTypeId = typeId, stateVersion = version, snapVersion = record.snapVersion,
                serializedState = Serialization.serialize_diff(last, next, false, null), simulationTime = client.simulationTime - behind,
                unscaledSimulationTime = client.simulationTime - behind,
            };
            last = next;
            return message;
        }

        /// <summary>The next version in full, as the server sends it once its diffs since the last full one run out.</summary>
        public StateUpdatedUdpMessage nextFull()
        {
            last = sender(++version);
            return new StateUpdatedUdpMessage
            {
                id = record.id, stateClassTypeId = typeId, stateVersion = version, snapVersion = record.snapVersion,
                serializedState = bytes(last), simulationTime = client.simulationTime - behind, unscaledSimulationTime = client.simulationTime - behind,
            };
        }

        public byte[] lastSent => bytes(last);

        /// <summary>A frame of the client: its clock, the states' update and their blends.</summary>
        public void frame()
        {
            client.simulationTime += step;
            client.simulationStateContext.simulationTime = client.simulationTime;
            client.updateStates(step);
            client.interpolateStates(step);
        }

        /// <summary>Frames a diff: three, as the server's twenty states a second come to a client drawing sixty frames.</summary>
        public int framesPerDiff = 3;

        /// <summary>The next diff arrives and its frames run; the diff base it made.</summary>
        public VehicleState diffAndFrame() => updateAndFrame(nextDiff());

        /// <summary>As <see cref="diffAndFrame"/>, with the next version in full.</summary>
        public VehicleState fullAndFrame() => updateAndFrame(nextFull());

        VehicleState updateAndFrame(UdpMessage update)
        {
            client.messenger.dispatchMessage(update);
            var taken = diffBase;
            Assert.Equal(lastSent, bytes(taken));
            for (int i = 0; i < framesPerDiff; i++) frame();
            return taken;
        }
    }

    Stream stream()
    {
        var built = client();
        return new Stream(built, ClientVehicles.flying(bridge, built));
    }

    /// <summary>A stream whose shown states the frame data may keep: the game's word never frees them, so every diff reads anew.</summary>
    Stream keptStream()
    {
        var kept = stream();
        kept.element.shownStatesKeptByFrameData = true;
        return kept;
    }

    internal static object[] nestedOf(VehicleState state) => [state.aircraftState!, state.controls, state.controls.aircraftControls!];

    // A diff every frame finds all three of the base before last free, so two of each take turns. At three frames a diff
    // the record's spare forward copies still refer to that base's controls, which then go into the controls an earlier
    // read let go of: three of them take turns.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void ADiffGoesIntoTheNestedRecordsOfTheDiffBaseBeforeLastWithTheValuesOfANewRead(int framesPerDiff, int mostOfEach)
    {
        var reusing = stream();
        var making = keptStream();
        reusing.framesPerDiff = making.framesPerDiff = framesPerDiff;
        var bases = new List<VehicleState>();
        var nested = new List<object[]>();
        var newNested = new List<object[]>();
        for (int i = 0; i < 10; i++)
        {
            bases.Add(reusing.diffAndFrame());
            nested.Add(nestedOf(bases[i]));
            newNested.Add(nestedOf(making.diffAndFrame()));
            // Every state the record holds has the bytes of a record whose diffs read anew.
            foreach (var held in (Func<ClientSimulationState, SimulationState>[])[r => r.state, r => r.currentUpdatedState, r => r.fastForwardedLastReceivedServerState])
                Assert.Equal(bytes(held(making.record)), bytes(held(reusing.record)));
        }

        for (int i = 2; i < 10; i++)
        {
            Assert.Same(bases[i - 2], bases[i]);
            Assert.DoesNotContain(nested[i - 1], nested[i].Contains);
        }
        for (int kind = 0; kind < 3; kind++)
            Assert.InRange(nested.Select(made => made[kind]).Distinct(ReferenceEqualityComparer.Instance).Count(), 1, mostOfEach);
        Assert.Equal(30, newNested.SelectMany(made => made).Distinct().Count());
    }

    [Fact]
    public void AWarmDiffsApplyAllocatesNothing()
    {
        var s = stream();
        // Caught up by extrapolation into its spare forward copy, the catch-up makes nothing either.
        s.record.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        VehicleState beforeLast = s.diffAndFrame();
        for (int i = 0; i < 6; i++) (beforeLast, _) = (s.diffBase, s.diffAndFrame());
        var diff = s.nextDiff();
        var spare = nestedOf(beforeLast);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.client.messenger.dispatchMessage(diff);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(beforeLast, s.diffBase);
        Assert.Equal(s.lastSent, bytes(s.diffBase));
        Assert.Equal(spare, nestedOf(s.diffBase));
    }

    static object[] controlsOf(VehicleState state) => [state.controls, state.controls.aircraftControls!];

    /// <summary>Who may hold the nested records of the state the next diff is read into, and which of them.</summary>
    public static TheoryData<string, Action<Stream, VehicleState>, Func<VehicleState, object[]>> nestedHolders => new()
    {
        { "the shown state, a copy of it", (s, spare) => s.record.state = spare.copy(), nestedOf },
        { "an earlier copy, the server's brought forward", (s, spare) => s.record.fastForwardedLastReceivedServerState = spare.copy(), nestedOf },
        { "a perspective snapshot's states", (s, _) => s.element.shownStatesKeptByFrameData = true, nestedOf },
        // A step into a spare writes its aircraft state; the controls it finds there it replaces unread.
        { "a spare of the record's, a copy", (s, spare) => s.record.keepReplayReserve(spare.copy()), spare => [spare.aircraftState!] },
        // The diff is read against the diff base's aircraft state: the one it is about to change.
        { "the diff base", (s, spare) => s.diffBase.aircraftState = spare.aircraftState, spare => [spare.aircraftState!] },
        { "the blends' controls", (s, spare) => s.element.combinedVehicleState!.olderBlendControls = spare.controls, controlsOf },
        { "the blends' aircraft controls", (s, spare) => s.element.combinedVehicleState!.lastBlendAircraftControls = spare.controls.aircraftControls, spare => [spare.controls.aircraftControls!] },
        { "the fresh flight-step state", (s, spare) => s.element.combinedVehicleState!.freshFlightStepState = spare.copy(), nestedOf },
        { "the physics result", (s, spare) => s.element.physicsStepResult = spare.copy(), nestedOf },
        { "the inspection value's controls", (s, spare) => s.record.inspectionValue = new VehicleStateInspectionValue { controls = spare.controls }, controlsOf },
    };

    [Theory]
    [MemberData(nameof(nestedHolders))]
    public void ANestedRecordSomebodyHoldsIsNotWrittenByTheDiff(string holder, Action<Stream, VehicleState> hold, Func<VehicleState, object[]> heldOf) =>
        assertTheNextDiffKeepsWhatIsHeld(stream(), hold, heldOf, true, holder);

    /// <summary>
    /// Five diffs and their frames, then <paramref name="hold"/> holds the diff base before last as somebody would, and
    /// the next diff arrives: it goes into that base or not as <paramref name="readIntoIt"/> says, has the bytes of a new
    /// read, and leaves what <paramref name="heldOf"/> names of the held base as it was.
    /// </summary>
    /// <remarks>With <paramref name="full"/>, the next version comes in full instead.</remarks>
    internal static void assertTheNextDiffKeepsWhatIsHeld(Stream s, Action<Stream, VehicleState> hold, Func<VehicleState, object[]> heldOf, bool readIntoIt,
        string holder, bool full = false)
    {
        VehicleState beforeLast = s.diffAndFrame();
        for (int i = 0; i < 4; i++) (beforeLast, _) = (s.diffBase, s.diffAndFrame());
        hold(s, beforeLast);
        object[] held = heldOf(beforeLast);
        byte[][] heldBytes = held.Select(bytes).ToArray();
        UdpMessage update;
        object fresh;
        if (full)
        {
            var message = s.nextFull();
            (update, fresh) = (message, Serialization.deserialize_untyped(message.serializedState, typeof(VehicleState), false, null));
        }
        else
        {
            var message = s.nextDiff();
            (update, fresh) = (message, Serialization.deserialize_diff_untyped(s.diffBase, message.serializedState, typeof(VehicleState), false, null)!);
        }

        s.client.messenger.dispatchMessage(update);
        Assert.True(readIntoIt == ReferenceEquals(beforeLast, s.diffBase), holder);
        Assert.Equal(bytes(fresh), bytes(s.diffBase));
        Assert.True(!nestedOf(s.diffBase).Any(held.Contains), holder);
        Assert.Equal(heldBytes, held.Select(bytes).ToArray());
    }

    /// <summary>Who may hold the controls a read let go of, when the next read would take them instead of the spare's.</summary>
    public static TheoryData<string, Action<Stream, VehicleControls>?, bool> letGoHolders => new()
    {
        { "nobody", null, true },
        { "the shown state, a copy with them", (s, letGo) => s.record.state = new VehicleState { controls = letGo }, false },
        { "the physics result, with them", (s, letGo) => s.element.physicsStepResult = new VehicleState { controls = letGo }, false },
        { "the blends' controls", (s, letGo) => s.element.combinedVehicleState!.lastBlendControls = letGo, false },
        { "a snapshot's word", (s, _) => s.element.shownStatesKeptByFrameData = true, false },
    };

    [Theory]
    [MemberData(nameof(letGoHolders))]
    public void TheControlsAReadLetGoOfAreGivenInsteadOnlyWhenNobodyHoldsThem(string holder, Action<Stream, VehicleControls>? hold, bool given)
    {
        var s = stream();
        for (int i = 0; i < 3; i++) s.diffAndFrame();
        var targets = new VehicleDiffNestedTargets();
        var spare = s.diffBase.copy();
        var letGo = new VehicleControls();
        spare.controls = letGo;
        var combined = s.element.combinedVehicleState;
        Assert.NotNull(targets.forSpare(s.record, spare, combined, null));
        // The read takes the previous base's controls: the spare lets its own go.
        spare.controls = s.diffBase.controls;
        hold?.Invoke(s, letGo);
        var next = s.client.nestedDiffTargets(s.record, spare) != null ? targets.forSpare(s.record, spare, combined, s.element.physicsStepResult) : null;
        Assert.True(given == ReferenceEquals(letGo, next?.freeInstead(spare.controls)), holder);

        // Given once, and never for another record.
        Assert.Null(next?.freeInstead(spare.controls));
        var other = stream();
        Assert.NotNull(targets.forSpare(other.record, other.diffBase.copy(), other.element.combinedVehicleState, null));
        Assert.Null(targets.freeInstead(other.diffBase.controls));
    }
}
