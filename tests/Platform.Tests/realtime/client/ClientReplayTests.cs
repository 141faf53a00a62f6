/*
 * Checks how a client plays back a recording: reading the byte stream, showing states between
 * records and jumping in time. Streams come from a server host that runs a scripted match or from
 * ReplayStreams, which writes them record by record so that versions, times and single bytes can
 * be chosen. A test hands the bytes to enterReplayFromLua, advances the clock with dispatchUpdate,
 * often through playUntil, and reads the outcome through recordOf, the client's notices or the
 * host's event list. The event list is filled by callbacks that record registers, so that call
 * comes before the replay is entered.
 */
using System.Globalization;
using Platform.Tests.Realtime.Server;
using Platform.Tests.Serialization;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>A position that interpolates linearly, so a replayed value shows where between two records the clock is.</summary>
[UseStaticSerialization("T_Pos", allowDiffSerialization: true)]
public class TestPositionState : SimulationState
{
    public float x;

    /// <summary>
    /// Moves x the given share of the way to the other state: from 4 to 6 at 0.5 gives 5. The
    /// result is a new object, so the two recorded states keep their values.
    /// </summary>
    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null) =>
        new TestPositionState { x = x + (((TestPositionState)toUntyped).x - x) * percent };
}

/// <summary>Builds replay streams record by record, with the library the records are written with.</summary>
static class ReplayStreams
{
    /// <summary>
    /// Writes the two-byte version, the header with the library, then the records in the order
    /// given. Names are stored as indices into the library, so the list in the header and the
    /// library used for writing must hold the same texts in the same order.
    /// </summary>
    public static byte[] build(List<string> library, short version, params (float simulationTime, float unscaledSimulationTime, UdpMessage message)[] records)
    {
        var stringLibrary = new StringLibrary();
        stringLibrary.addStrings(library);
        var stream = new MemoryStream();
        stream.Write(BitConverter.GetBytes(version));
        stream.Write(ReplayHeader.writeTo(new byte[65536], 0, new ReplayHeader { allStringLibraryContents = library }).asSpan());
        foreach (var (simulationTime, unscaledSimulationTime, message) in records)
        {
            // The message is serialized first and nested as bytes in the record that carries its
            // name and times.
            var record = new RecordedUdpMessage
            {
                messageSerializationName = UdpMessenger.geSerializationClassName(message),
                simulationTime = simulationTime,
                unscaledSimulationTime = unscaledSimulationTime,
                serializedMessage = Platform.Serialization.serialize(message, false, stringLibrary),
            };
            stream.Write(Platform.Serialization.serialize(record, false, stringLibrary));
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Ties the type id to the state's serialization name; the updates built below give the number
    /// alone. The current and the creation time are equal, so the state starts with no age. The
    /// state's own bytes are written without a string library, unlike the message around them.
    /// </summary>
    public static StateCreatedUdpMessage created(int id, int typeId, SimulationState state, float at) => new()
    {
        id = id,
        stateClassTypeId = typeId,
        stateClassSerializationName = Platform.Serialization.getTypeSerializationName(state.GetType()),
        currentSimulationTime = at,
        currentUnscaledSimulationTime = at,
        createdAtSimulationTime = at,
        createdAtUnscaledSimulationTime = at,
        serializedState = Platform.Serialization.serialize(state, false, null),
        updatesPerSendMultiplier = 1,
    };

    /// <summary>
    /// Carries a complete state, so it decodes without an earlier record, and its version is what a
    /// following diff is checked against.
    /// </summary>
    public static StateUpdatedUdpMessage update(int id, int typeId, int version, SimulationState state, float at) => new()
    {
        id = id,
        stateClassTypeId = typeId,
        stateVersion = version,
        simulationTime = at,
        unscaledSimulationTime = at,
        serializedState = Platform.Serialization.serialize(state, false, null),
    };
}

public sealed class ClientReplayTests : IDisposable
{
    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;
    readonly LogCapture log = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the server exists by the time the
    /// client is built on it.
    /// </summary>
    public ClientReplayTests() => client = new ClientHostFixture(server, withServer: false);

    public void Dispose()
    {
        client.Dispose();
        log.Dispose();
        server.Dispose();
    }

    TestClientHost host => client.host;

    /// <summary>
    /// Null means that no state of this type and id is alive at the current replay time, which the
    /// jump tests use to check that a state is gone.
    /// </summary>
    ClientSimulationState? recordOf<STATE>(int id) =>
        host.clientSimulationStates.FirstOrDefault(record => record.stateType == typeof(STATE) && record.id == id);

    /// <summary>Plays frames of <paramref name="step"/> seconds until the replay clock reaches the time.</summary>
    void playUntil(float unscaledTime, float step = 1f / 60f)
    {
        // Float steps may add up to slightly less than the target, so 0.0001 s short counts as
        // reached. The frame limit ends the loop when the clock stands still, as it does once a
        // recording has played out; the method then returns without failing and leaves the verdict
        // to the caller's assertions.
        for (int frame = 0; frame < 100_000 && host.unscaledSimulationTime < unscaledTime - 1e-4f; frame++) host.dispatchUpdate(step);
    }

    // ----- a recorded headless match -----

    sealed class Recording
    {
        public byte[] data = null!;
        public int positionId, reliableId, lateId, shortLivedId;
    }

    /// <summary>
    /// One second of the fixture's match: a position that follows the unscaled clock, a reliable value set to 1 at
    /// 0.25 s and 2 at 0.75 s, a state created at 0.5 s, one that lives from 0.1 s to 0.3 s, the server's time scale
    /// halved at 0.6 s, and the end of the match announced at 1 s.
    /// </summary>
    Recording recordMatch()
    {
        var host = server.host;
        var recording = new Recording();
        var position = host.createSimulationState(new TestPositionState(), 1, false, host.getNextStateId(), true, "position");
        var reliable = host.createSimulationState(new TestReliableState(), 1, false, host.getNextStateId(), true, "reliable");
        recording.positionId = position.id;
        recording.reliableId = reliable.id;
        // -1 marks a state that is not created yet; the step hook tests for it so that later steps
        // do not create the state again.
        recording.lateId = -1;
        recording.shortLivedId = -1;
        host.stepHook = () =>
        {
            float now = host.unscaledSimulationTime;
            position.setState(new TestPositionState { x = now });
            // The current value guards each change, so it happens on the first step at or past its
            // time and not again: 0 to 1 at 0.25 s, 1 to 2 at 0.75 s.
            if (now >= 0.25f && reliable.state.value == 0) reliable.setState(new TestReliableState { value = 1 });
            if (now >= 0.75f && reliable.state.value == 1) reliable.setState(new TestReliableState { value = 2 });
            if (now >= 0.5f && recording.lateId < 0) recording.lateId = host.createSimulationState(new TestPositionState(), 1, false, host.getNextStateId(), true, "late").id;
            if (now >= 0.1f && recording.shortLivedId < 0) recording.shortLivedId = host.createSimulationState(new TestReliableState(), 1, false, host.getNextStateId(), true, "short").id;
            // The lookup gives null once the state is gone, which keeps later steps from
            // destroying it again. The id is set by now, because the creation at 0.1 s comes
            // first.
            if (now >= 0.3f && host.getServerStateOrNull(recording.shortLivedId, typeof(TestReliableState)) != null) host.destroyState<TestReliableState>(recording.shortLivedId);
            // Repeated on later steps with the same value. The hook reads the unscaled clock, so
            // the other times in this script do not shift.
            if (now >= 0.6f) host.timeScale.setTimeScaleForKey("developer", 0.5f);
        };
        for (int frame = 0; frame < 60; frame++) server.frame();
        // The finish message has to be recorded before the bytes are taken, since the tests rely
        // on playback ending with it.
        host.notifySimulationWillFinish();
        recording.data = host.generateReplayDataForLua();
        return recording;
    }

    [Fact]
    public void A_recorded_match_plays_back_with_its_states_at_their_recorded_times_until_the_end()
    {
        var recording = recordMatch();
        host.record<TestPositionState>();
        host.record<TestReliableState>();

        host.enterReplayFromLua(recording.data);
        Assert.True(host.isReplay);
        Assert.True(host.messenger.preventMessageSending);

        var positions = new List<(float clock, float shown)>();
        var reliableValues = new SortedDictionary<float, int>();
        // The bound of 2 s ends the loop if the finish flag is not raised; the check of the end
        // time then fails.
        while (!host.didFinishReplayForNative && host.unscaledSimulationTime < 2f)
        {
            host.dispatchUpdate(1f / 60f);
            if (recordOf<TestPositionState>(recording.positionId) is { } position) positions.Add((host.unscaledSimulationTime, ((TestPositionState)position.state).x));
            if (recordOf<TestReliableState>(recording.reliableId) is { } reliable) reliableValues[host.unscaledSimulationTime] = ((TestReliableState)reliable.state).value;
        }

        Assert.True(positions.Count > 50);
        // The recorded position equals the clock, so a value interpolated between two records must
        // again equal the clock, within a thousandth.
        Assert.All(positions, sample => Assert.Equal(sample.clock, sample.shown, 1e-3f));
        // The entries are sorted by clock, so First takes the earliest sample past a time: after
        // 0.1 s still 0, after 0.5 s the 1 set at 0.25 s, and at the end the 2 set at 0.75 s.
        Assert.Equal(0, reliableValues.First(entry => entry.Key > 0.1f).Value);
        Assert.Equal(1, reliableValues.First(entry => entry.Key > 0.5f).Value);
        Assert.Equal(2, reliableValues.Last().Value);
        Assert.Equal(1f, host.unscaledSimulationTime, 0.05f);
        Assert.Equal(true, client.luaObject["didFinishReplayForNative"]);
        // The end of the match is told, but a replay has no connection to end.
        Assert.Equal(["will finish"], client.notices());
        // Creations and destructions come in recorded order, so the short-lived state is gone
        // again before the late one appears at 0.5 s.
        Assert.Equal([
                "created TestPositionState " + recording.positionId, "created TestReliableState " + recording.reliableId,
                "created TestReliableState " + recording.shortLivedId, "destroyed TestReliableState " + recording.shortLivedId,
                "created TestPositionState " + recording.lateId],
            host.events);

        // A replay sends nothing, not even the notice of the first state.
        Assert.DoesNotContain(log.messages, entry => entry.type == Engine.LogType.Error);

        // The clocks stand still once the recording has played out.
        float end = host.unscaledSimulationTime;
        host.dispatchUpdate(0.1f);
        Assert.Equal(end, host.unscaledSimulationTime);
    }

    [Fact]
    public void The_recorded_stream_starts_with_the_version_and_an_inline_library_and_ends_with_the_last_record()
    {
        // The two clocks get different values so that their order within the record can be
        // checked.
        server.host.simulationTime = 2.5f;
        server.host.unscaledSimulationTime = 4f;
        server.host.notifySimulationWillFinish();
        byte[] data = server.host.generateReplayDataForLua();
        var library = server.host.outboundStringLibrary.contents;
        string first = library[0];
        // The upper bound keeps the library's count within the single byte that the expected start
        // assumes.
        Assert.InRange(library.Count, 1, 127);

        // 10001 little-endian, the one-byte count, then the first text inline: no index (FF FF), its length, its bytes.
        string expectedStart = Hex.join("11 27", library.Count.ToString("X2", CultureInfo.InvariantCulture), "FF FF",
            first.Length.ToString("X2", CultureInfo.InvariantCulture), Hex.of(System.Text.Encoding.UTF8.GetBytes(first)));
        // The 6 is made of two bytes of version, one of count, two of index and one of length.
        Assert.Equal(expectedStart, Hex.of(data.AsSpan(0, 6 + first.Length)));

        // The last record: no recipients, "SimWF" by its library index, 2.5 and 4 as floats, an empty message.
        int index = library.IndexOf("SimWF");
        string expectedEnd = Hex.join("00", Hex.of(BitConverter.GetBytes((short)index)), "00 00 20 40", "00 00 80 40", "00");
        // 1 + 2 + 4 + 4 + 1 bytes make the 12 taken from the end.
        Assert.Equal(expectedEnd, Hex.of(data.AsSpan(data.Length - 12)));
    }

    // ----- untrusted streams -----

    public static TheoryData<string, string, string?> malformedStreams()
    {
        var library = new List<string> { "sc", "sd", "T_Pos" };
        var created = ReplayStreams.created(1000, 0, new TestPositionState { x = 1f }, 0f);
        // A sound stream of two records, from which several of the broken ones are cut or altered.
        byte[] good = ReplayStreams.build(library, 10001, (0f, 0f, created), (1f, 1f, ReplayStreams.update(1000, 0, 1, new TestPositionState { x = 2f }, 1f)));
        int headerEnd = 2 + ReplayHeader.writeTo(new byte[256], 0, new ReplayHeader { allStringLibraryContents = library }).length;
        // The expected outer message. Its position is the start of the record that failed, not the
        // byte where reading stopped, and its index is 0 for the first record and 1 for the
        // second.
        string wrapped(int position, int length) => string.Format(CultureInfo.InvariantCulture,
            "Exception while processing replay data, index was {0} replayFormatVersion=10001, position={1}, memoryStream.Length={2}", position == headerEnd ? 0 : 1, position, length);
        // Serializes the first record once more to learn its length, which gives the offset of the
        // second. Its times stay at their default of 0, the same as in the stream.
        int secondRecord = headerEnd + Platform.Serialization.serialize(new RecordedUdpMessage
        {
            messageSerializationName = "sc", serializedMessage = Platform.Serialization.serialize(created, false, libraryOf(library)),
        }, false, libraryOf(library)).Length;

        byte[] corruptedName = (byte[])good.Clone();
        // The record starts with one byte for its recipients, so the byte after it is the low byte
        // of the name index; 2 picks the third library entry.
        corruptedName[headerEnd + 1] = 0x02;   // the first record's name now points at "T_Pos", a state, no message
        byte[] unknownName = (byte[])good.Clone();
        unknownName[headerEnd + 1] = 0x05;   // an index past the library
        // A diff needs an earlier state to build on, and here it is the first message of its
        // track.
        byte[] diffFirst = ReplayStreams.build(library, 10001, (1f, 1f, new StateUpdatedDiffUdpMessage { id = 1000, stateClassTypeId = 0, serializedState = [] }));

        // The columns are the stream in hex, the expected message and the expected cause: null for
        // no inner exception, * for an inner exception with any text, otherwise its exact message.
        return new()
        {
            { Hex.of(ReplayStreams.build(library, 10000)), "replayFormatVersion from data doesn't match current version: 10000, current version is: 10001", null },
            { "11", "replayFormatVersion missing: replay data has 1 bytes", null },
            { Hex.of(good.AsSpan(0, 6)), "replayHeader is null", "*" },
            { Hex.of(good.AsSpan(0, headerEnd + 5)), wrapped(headerEnd, headerEnd + 5), "*" },
            { Hex.of(good.AsSpan(0, good.Length - 1)), wrapped(secondRecord, good.Length - 1), "*" },
            { Hex.of(corruptedName), wrapped(headerEnd, good.Length), "message is null after case" },
            { Hex.of(unknownName), wrapped(headerEnd, good.Length), "*" },
            { Hex.of(diffFirst), wrapped(headerEnd, diffFirst.Length), "First message in state track is a diff message, not yet supported: 1000" },
        };
    }

    static StringLibrary libraryOf(List<string> contents)
    {
        var library = new StringLibrary();
        library.addStrings(contents);
        return library;
    }

    [Theory]
    [MemberData(nameof(malformedStreams))]
    public void A_malformed_stream_ends_with_an_error_at_its_first_bad_part_and_installs_nothing(string hex, string message, string? cause)
    {
        var error = Assert.ThrowsAny<Exception>(() => host.enterReplayFromLua(Hex.bytes(hex)));

        Assert.Equal(message, error.Message);
        if (cause == null) Assert.Null(error.InnerException);
        else if (cause != "*") Assert.Equal(cause, error.InnerException!.Message);
        else Assert.NotNull(error.InnerException);
        // Nothing read before the fault may stay. In the stream cut in its second record the first
        // one is sound, yet no state comes of it.
        Assert.Null(host.replayState);
        Assert.Empty(host.clientSimulationStates);
    }

    [Fact]
    public void A_recording_cut_in_the_middle_fails_at_the_cut_whatever_the_cut()
    {
        byte[] data = recordMatch().data;
        // Reads version, header and records in the order they were written, to learn the offsets
        // at which a record ends. The server's outbound library is needed because the records hold
        // names as indices into it.
        var reader = new ExtendedBinaryReader(data);
        reader.ReadInt16();
        ReplayHeader.readFrom(reader);
        int headerEnd = reader.position;
        // The stream has no count and no end mark: a cut between two records leaves a shorter, sound recording.
        var boundaries = new HashSet<int>();
        while (reader.remaining > 0)
        {
            Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, server.host.outboundStringLibrary);
            boundaries.Add(reader.position);
        }

        // Tries cuts 7 bytes apart, beginning inside the first record. One host takes all of them,
        // so a failed entry must leave it able to refuse the next stream in the same way.
        for (int length = headerEnd + 1; length < data.Length; length += 7)
        {
            if (boundaries.Contains(length)) continue;
            var error = Assert.ThrowsAny<Exception>(() => host.enterReplayFromLua(data[..length]));
            // Index and position depend on the cut, so the text between the fixed start and the
            // stream length is not compared.
            Assert.StartsWith("Exception while processing replay data, index was ", error.Message, StringComparison.Ordinal);
            Assert.EndsWith("memoryStream.Length=" + length.ToString(CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
        }
        Assert.Null(host.replayState);
    }

    // ----- playback of one track -----

    const int typeId = 0;
    const int stateId = 1000;

    /// <summary>A state created at 3 s with x = 3, streamed with x = 4 at 4 s and x = 6 at 6 s; the match ends at 10 s.</summary>
    byte[] trackStream() => ReplayStreams.build(["sc", "su", "SimWF", "T_Pos"], 10001,
        (3f, 3f, ReplayStreams.created(stateId, typeId, new TestPositionState { x = 3f }, 3f)),
        (4f, 4f, ReplayStreams.update(stateId, typeId, 1, new TestPositionState { x = 4f }, 4f)),
        (6f, 6f, ReplayStreams.update(stateId, typeId, 2, new TestPositionState { x = 6f }, 6f)),
        (10f, 10f, new SimulationWillFinishUdpMessage()));

    /// <summary>
    /// 3.5 lies halfway between the creation at 3 and the update at 4, and 5 halfway between the
    /// updates at 4 and 6. At 7 the state has no later record to move toward, so its last value, 6,
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3.5f)]
    [InlineData(5f, 5f)]
    [InlineData(7f, 6f)]
    public void A_streamed_state_shows_between_its_records_and_from_its_creation_to_the_first(float clock, float shown)
    {
        host.enterReplayFromLua(trackStream());

        playUntil(clock, 0.1f);

        var record = recordOf<TestPositionState>(stateId)!;
        Assert.Equal(shown, ((TestPositionState)record.state).x, 1e-3f);
        // The shown, the updated and the fast-forwarded state must be one object, not merely equal
        // values.
        Assert.Same(record.state, record.currentUpdatedState);
        Assert.Same(record.state, record.fastForwardedLastReceivedServerState);
    }

    /// <summary>Appends a streamed record to a track as entering a replay does.</summary>
    static void appendEntry(List<DeserializedRecordedUdpMessage> track, UdpMessage message, int version, StringLibrary library) =>
        track.Add(new DeserializedRecordedUdpMessage
        {
            message = message, stateVersion = version, trackIndex = track.Count, replayRecordedUdpMessages = track, inboundStringLibraryOrNull = library,
            stateUpdatedUdpMessage = message as StateUpdatedUdpMessage, stateUpdatedDiffUdpMessage = message as StateUpdatedDiffUdpMessage,
        });

    [Fact]
    public void A_recorded_state_that_does_not_decode_ends_playback_there_as_a_client_error()
    {
        // The record around the state is sound, so entering the replay succeeds; decoding the
        // state fails later, when playback reaches 1 s.
        var broken = ReplayStreams.created(stateId, typeId, new TestPositionState(), 1f);
        broken.serializedState = [0x01];
        host.enterReplayFromLua(ReplayStreams.build(["sc", "SimWF", "T_Pos"], 10001,
            (1f, 1f, broken),
            (2f, 2f, new SimulationWillFinishUdpMessage())));

        playUntil(3f, 0.1f);

        string notice = Assert.Single(client.notices(), notice => notice.StartsWith("client error", StringComparison.Ordinal));
        Assert.StartsWith("client error | Error handling message. | Error handling UDP message: Platform.StateCreatedUdpMessage", notice, StringComparison.Ordinal);
        // The finish recorded at 2 s is not told, although the test keeps running frames toward 3
        // s.
        Assert.DoesNotContain("will finish", client.notices());
        Assert.Empty(host.clientSimulationStates);
    }

    [Fact]
    public void A_diff_is_decoded_once_against_the_version_before_it_and_a_gap_is_refused()
    {
        var library = new StringLibrary();
        var previous = new TestPositionState { x = 4f };
        byte[] diff = Platform.Serialization.serialize_diff(previous, new TestPositionState { x = 5f }, false, library);
        var track = new List<DeserializedRecordedUdpMessage>();
        // appendEntry reads track.Count before it adds, so an entry's trackIndex is its own place
        // in the list. With the list itself also stored in the entry, a diff can reach the entry
        // before it.
        void add(UdpMessage message, int version) => appendEntry(track, message, version, library);
        add(ReplayStreams.update(stateId, typeId, 1, previous, 4f), 1);
        add(new StateUpdatedDiffUdpMessage { id = stateId, stateClassTypeId = typeId, stateVersion = 2, serializedState = diff }, 2);
        add(new StateUpdatedDiffUdpMessage { id = stateId, stateClassTypeId = typeId, stateVersion = 4, serializedState = diff }, 4);
        var types = new Dictionary<int, Type> { [typeId] = typeof(TestPositionState) };

        // Asked first with an empty type table. The failure must leave no trace in the entry,
        // because the same entry has to decode below.
        var error = Assert.Throws<InvalidOperationException>(() => track[1].getDeserializedState(new Dictionary<int, Type>()));
        Assert.Equal("Can't find state class type for ID 0, total stateClassTypesById size 0", error.Message);

        SimulationState decoded = track[1].getDeserializedState(types);
        Assert.Equal(5f, ((TestPositionState)decoded).x);
        // The second call hands back the object kept from the first instead of decoding the bytes
        // again.
        Assert.Same(decoded, track[1].getDeserializedState(types));

        // Version 4 needs version 3 before it, but the preceding entry holds 2. The message names
        // the diff's version first, then the one found.
        error = Assert.Throws<InvalidOperationException>(() => track[2].getDeserializedState(types));
        Assert.Equal("DeserializedRecordedUdpMessage.getDeserializedState: Previous recorded message state version does not match diff: 4, 2", error.Message);
    }

    [Fact]
    public void A_long_chain_of_diffs_decodes_without_deep_recursion()
    {
        var library = new StringLibrary();
        var state = new TestPositionState { x = 1f };
        // A diff from 1 to 1 leaves the state as it was, so the same bytes fit at each step of the
        // chain.
        byte[] unchanged = Platform.Serialization.serialize_diff(state, new TestPositionState { x = 1f }, false, library);
        var track = new List<DeserializedRecordedUdpMessage>();
        for (int version = 1; version <= 200_000; version++)
        {
            UdpMessage message = version == 1
                ? ReplayStreams.update(stateId, typeId, version, state, 0f)
                : new StateUpdatedDiffUdpMessage { id = stateId, stateClassTypeId = typeId, stateVersion = version, serializedState = unchanged };
            appendEntry(track, message, version, library);
        }

        // The last entry rests on all those before it. One nested call per entry would exhaust the
        // stack at this length, and a stack overflow ends the .NET process instead of failing a
        // single test.
        var decoded = (TestPositionState)track[^1].getDeserializedState(new Dictionary<int, Type> { [typeId] = typeof(TestPositionState) });

        Assert.Equal(1f, decoded.x);
    }

    // ----- jumping -----

    /// <summary>Records the fixture's match, plays it to its end with the state callbacks recorded.</summary>
    Recording playRecordedMatchToItsEnd()
    {
        var recording = recordMatch();
        host.record<TestPositionState>();
        host.record<TestReliableState>();
        host.enterReplayFromLua(recording.data);
        // Stops at about 1 s, where the match was recorded as finishing, so the jumps start from
        // the end of the replay.
        playUntil(1f);
        return recording;
    }

    [Fact]
    public void A_jump_in_place_keeps_the_states_alive_at_both_times_and_shows_them_as_of_the_target()
    {
        var recording = playRecordedMatchToItsEnd();
        int resets = host.simulationResetCounter;
        var kept = recordOf<TestPositionState>(recording.positionId)!;
        host.events.Clear();

        host.requestChangeReplayUnscaledSimulationTime(0.4f);

        // At 1 s the position, the reliable and the late state are alive. At 0.4 s the late one
        // does not exist yet and the short-lived one is gone since 0.3 s, so one destruction is
        // the whole difference.
        Assert.Equal(["destroyed TestPositionState " + recording.lateId], host.events);
        Assert.Same(kept, recordOf<TestPositionState>(recording.positionId));
        Assert.Equal(0.4f, ((TestPositionState)kept.state).x, 1e-3f);
        Assert.Equal(1, ((TestReliableState)recordOf<TestReliableState>(recording.reliableId)!.state).value);
        // The server's scale was halved at 0.6 s, so it is 1 again at 0.4 s and back at 0.5 after
        // the jump to 0.9 s.
        Assert.Equal(1f, host.timeScale.getTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey));
        // Unlike the jump with reset, this one leaves the reset counter alone; going back also
        // clears the finish flag.
        Assert.Equal((0.4f, resets, false), (host.unscaledSimulationTime, host.simulationResetCounter, host.didFinishReplayForNative));

        host.events.Clear();
        host.requestChangeReplayUnscaledSimulationTime(0.9f);

        Assert.Equal(["created TestPositionState " + recording.lateId], host.events);
        Assert.Equal(2, ((TestReliableState)recordOf<TestReliableState>(recording.reliableId)!.state).value);
        Assert.Equal(0.5f, host.timeScale.getTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey));
    }

    [Fact]
    public void A_jump_with_reset_drops_every_state_and_the_next_frame_rebuilds_them_up_to_the_target()
    {
        var recording = playRecordedMatchToItsEnd();
        int resets = host.simulationResetCounter;
        host.events.Clear();

        host.requestChangeReplayUnscaledSimulationTimeWithReset(0.9f);

        // The states go at once and return with the next frame, whereas the time scale already
        // fits the target before that frame.
        Assert.Empty(host.clientSimulationStates);
        Assert.Equal(resets + 1, host.simulationResetCounter);
        Assert.Equal(0.5f, host.timeScale.getTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey));
        // A step of one millisecond rebuilds the states while the clock stays close to the target;
        // the tolerance on the position allows for it.
        host.dispatchUpdate(0.001f);
        Assert.Contains("created TestPositionState " + recording.lateId, host.events);
        // It was created and destroyed before 0.9 s, so the rebuild must not leave it behind.
        Assert.DoesNotContain(host.clientSimulationStates, record => record.id == recording.shortLivedId);
        Assert.Equal(2, ((TestReliableState)recordOf<TestReliableState>(recording.reliableId)!.state).value);
        Assert.Equal(0.9f, ((TestPositionState)recordOf<TestPositionState>(recording.positionId)!.state).x, 2e-2f);

        host.requestChangeReplayUnscaledSimulationTimeWithReset(0.1f);
        Assert.Equal(1f, host.timeScale.getTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey));
    }

    [Fact]
    public void A_jump_in_place_past_a_recorded_reset_leaves_out_the_states_of_before_it()
    {
        var before = server.host.createSimulationState(new TestPositionState(), 1, false, server.host.getNextStateId(), true, "before the reset");
        for (int frame = 0; frame < 30; frame++) server.frame();
        // Comes after 30 frames, half a second into the recording, so 0.3 s lies before the reset
        // and 0.8 s after it.
        server.host.resetSimulation();
        for (int frame = 0; frame < 30; frame++) server.frame();
        server.host.notifySimulationWillFinish();
        host.enterReplayFromLua(server.host.generateReplayDataForLua());
        playUntil(1f);
        Assert.Null(recordOf<TestPositionState>(before.id));

        host.requestChangeReplayUnscaledSimulationTime(0.8f);
        Assert.Null(recordOf<TestPositionState>(before.id));
        Assert.Single(host.clientSimulationStates, record => record.stateType == typeof(TestCounterState));

        // Going back across the reset must bring the earlier state to life again, so leaving it
        // out depends on the target time and is not permanent.
        host.requestChangeReplayUnscaledSimulationTime(0.3f);
        Assert.NotNull(recordOf<TestPositionState>(before.id));
    }

    [Fact]
    public void Jumps_outside_a_replay_only_log_the_error()
    {
        host.requestChangeReplayUnscaledSimulationTime(1f);
        host.requestChangeReplayUnscaledSimulationTimeWithReset(1f);

        // Each of the two calls logs the error once and throws nothing, and the clock stays at 0.
        Assert.Equal(2, log.messages.Count(entry => entry.message == "requestChangeSimulationTime: Not in replay"));
        Assert.Equal(0f, host.unscaledSimulationTime);
    }
}
