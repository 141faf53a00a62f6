/*
 * Pins what both ends of the protocol must agree on: the name each message registers under, its
 * delivery settings and the exact bytes it encodes to. The deliveries table feeds the registration
 * test and also supplies the names expected in the string library. The byte tests write an object
 * with Wire.full, compare the hex text and in several cases read the same bytes back with
 * Wire.read. Registrations live in the static StaticSerialization tables that the tests share, so
 * the test that provokes a name clash works on copies.
 */
using Platform.Tests.Serialization;

namespace Platform.Tests.Net.Messages;

/// <summary>
/// How to read the expected hex: floats take four bytes and doubles eight, low byte first, so 1f is
/// 00 00 80 3F. A text written without a library is FF FF, its length and its characters. Lists and
/// byte blocks start with their count, and an optional value starts with a flag byte, 00 for absent
/// and 01 for present. Fields have no names or tags on the wire, so reordering them changes the
/// format.
/// </summary>
public class ProtocolMessageTests
{
    // type, serialization name, reliable, sequence id
    public static TheoryData<Type, string, bool, string?> deliveries => new()
    {
        { typeof(RequestConnectionUdpMessage), "RCon", true, "default" },
        { typeof(ConfirmConnectionUdpMessage), "ConC", true, "default" },
        { typeof(ConfirmStringLibraryUdpMessage), "ConStrLib", true, "default" },
        { typeof(ReceivedStateCreationUdpMessage), "RecvCreate", true, "default" },
        { typeof(StateCreatedUdpMessage), "sc", true, "default" },
        { typeof(StateUpdatedUdpMessage), "su", false, "default" },
        { typeof(StateUpdatedDiffUdpMessage), "sd", false, "default" },
        { typeof(StateDestroyedUdpMessage), "sdes", true, "default" },
        { typeof(ReliableStateUpdatedUdpMessage), "rsu", false, "default" },
        { typeof(ReliableStateUpdatedDiffUdpMessage), "rsd", false, "default" },
        { typeof(ReliableStateUpdateConfirmedUdpMessage), "src", false, "default" },
        { typeof(ReliableStateUpdateDiffOutOfSyncUdpMessage), "rsosync", false, "default" },
        { typeof(HeartbeatUdpMessage), "HB", false, "default" },
        { typeof(ClientHeartbeatUdpMessage), "CHB", false, "default" },
        { typeof(ServerHeartbeatResponseMessage), "SHBR", false, "default" },
        { typeof(ClientHeartbeatResponseMessage), "CHBR", false, "default" },
        { typeof(ReportMatchLatencyMessage), "RML", false, "default" },
        { typeof(ClientWillDisconnectMessage), "ClientWillDisconnectMessage", false, "default" },
        { typeof(CloseConnectionUdpMessage), "ClCloseCon", false, "default" },
        { typeof(ClientDisconnectedUdpMessage), "ClDis", true, "default" },
        { typeof(InvalidRequestUdpMessage), "InvReq", false, "default" },
        { typeof(SimulationNotFoundUdpMessage), "SimNF", false, "default" },
        { typeof(SimulationWillFinishUdpMessage), "SimWF", true, "default" },
        { typeof(SimulationDidResetUdpMessage), "SimulationDidResetUdpMessage", true, "default" },
        { typeof(ServerTimeScaleChangedUdpMessage), "STSC", true, "default" },
        { typeof(ClientErrorReportUdpMessage), "ClientErrorReportUdpMessage", true, null },
        { typeof(AcknowledgeReliableMessage), "AckR", false, "default" },
        { typeof(DeveloperResetSimulationUdpMessage), "D_RSim", true, "default" },
        { typeof(DeveloperSetTimeScaleUdpMessage), "D_STS", true, "default" },
        { typeof(DeveloperThrowSimulationLogicErrorUdpMessage), "D_TSLE", true, "default" },
        { typeof(DeveloperThrowMessageHandlerErrorUdpMessage), "D_TMHE", true, "default" },
        { typeof(DeveloperJumpToCheckpointUdpMessage), "D_JTC", true, "default" },
    };

    /// <summary>
    /// Looks up the registration by name and by type, then creates a message to ask for its
    /// delivery, since reliability and sequence id are instance methods. Each type in the table
    /// therefore needs a public constructor without parameters. A new message belongs in the table,
    /// which also drives the string library test.
    /// </summary>
    [Theory]
    [MemberData(nameof(deliveries))]
    public void Each_message_registers_under_its_name_with_its_delivery(Type type, string name, bool reliable, string? sequenceId)
    {
        StaticSerialization.RegisteredSerializer registration = StaticSerialization.getRegisteredSerializerForSerializationName(name);
        Assert.Equal(type, registration.representedType);
        // Both lookups must give the same registration object, not merely two that describe the
        // same type.
        Assert.Same(registration, StaticSerialization.getRegisteredSerializerForType(type));

        var message = (UdpMessage)Activator.CreateInstance(type)!;
        Assert.Equal(reliable, message.isReliable());
        // The table has one null here: ClientErrorReportUdpMessage is reliable but belongs to no
        // sequence, so reliability does not imply a sequence id.
        Assert.Equal(sequenceId, message.getSequenceIdOrNull());
        Assert.Null(message.getDeduplicationIdOrNull());
        // Even with bytes to read and an existing message to start from, read_diff gives null for
        // these messages.
        Assert.Null(registration.serializer.read_diff(Hex.reader("01 FF"), message, false, null));
    }

    /// <summary>
    /// These types register under their full short names, unlike the many messages with abbreviated
    /// ones. The serializer version is pinned at 0 as well, so raising the version of one of them
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData(typeof(UdpMessageEnvelope), "UdpMessageEnvelope")]
    [InlineData(typeof(UdpMessageEnvelopeContainer), "UdpMessageEnvelopeContainer")]
    [InlineData(typeof(UdpMessageEnvelopeContainerBase), "UdpMessageEnvelopeContainerBase")]
    [InlineData(typeof(UdpMessageEnvelopeContainer_V2), "UdpMessageEnvelopeContainer_V2")]
    [InlineData(typeof(ReplayHeader), "ReplayHeader")]
    [InlineData(typeof(RecordedUdpMessage), "RecordedUdpMessage")]
    [InlineData(typeof(SimulationScriptState), "SimulationScriptState")]
    [InlineData(typeof(SimulationScriptDescriptionValue), "SimulationScriptDescriptionValue")]
    [InlineData(typeof(NumberAnimation), "NumberAnimation")]
    [InlineData(typeof(NumberAnimationKey), "NumberAnimationKey")]
    [InlineData(typeof(ServerInspectionValueContainer), "ServerInspectionValueContainer")]
    [InlineData(typeof(SimulationState), "SimulationState")]
    [InlineData(typeof(SimulationInspectionValue), "SimulationInspectionValue")]
    public void Envelopes_containers_and_framework_records_register_under_their_short_names(Type type, string name)
    {
        Assert.Equal(type, StaticSerialization.getRegisteredSerializerForSerializationName(name).representedType);
        Assert.Equal(0, StaticSerialization.getRegisteredSerializerForType(type).serializer.getVersion());
    }

    [Fact]
    public void A_second_type_under_a_message_name_fails_registration_with_the_names()
    {
        // The registration is tried on copies, so the clash cannot disturb the static tables that
        // other tests read.
        var byType = new Dictionary<Type, StaticSerialization.RegisteredSerializer>(StaticSerialization.registeredSerializersByType);
        var byName = new Dictionary<string, StaticSerialization.RegisteredSerializer>(StaticSerialization.registeredSerializersBySerializationName);
        // The fake has the same short name as the real message but lives in another namespace,
        // which is enough to clash. It borrows the serializer of the real message because it has
        // none of its own.
        var error = Assert.Throws<InvalidOperationException>(() => StaticSerialization.registerSerializer(
            byType, byName, typeof(Fakes.ClientErrorReportUdpMessage), StaticSerialization.getRegisteredSerializerForType(typeof(ClientErrorReportUdpMessage)).serializer));
        // The text gives the contested serialization name first and then the full name of the type
        // that came second, which tells the two apart although their short names are equal.
        Assert.Equal("Multiple types registered for serialization name: ClientErrorReportUdpMessage, Platform.Tests.Net.Messages.Fakes.ClientErrorReportUdpMessage", error.Message);
        // The failed call must leave the first type in place under the name.
        Assert.Equal(typeof(ClientErrorReportUdpMessage), byName["ClientErrorReportUdpMessage"].representedType);

        // An unknown name throws with the name in the text instead of giving null.
        Assert.Equal("No registered static serializer found for serializationName: Nope",
            Assert.Throws<KeyNotFoundException>(() => StaticSerialization.getRegisteredSerializerForSerializationName("Nope")).Message);
    }

    [Fact]
    public void The_library_gets_every_message_name_once_in_ascending_order()
    {
        var library = new StringLibrary();
        StaticSerialization.addStringsToLibrary(library);
        // The second call shows that adding the names again is harmless: the count of all contents
        // must still equal the count of distinct ones below.
        StaticSerialization.addStringsToLibrary(library);

        // Ordinal order compares character codes, so capitals come before small letters: "SimWF"
        // precedes "SimulationDidResetUdpMessage" because W sorts before u, and "sc" comes after
        // every name that starts with a capital.
        var expected = deliveries.Select(row => (string)row[1]).Order(StringComparer.Ordinal).ToList();
        // The library may hold other texts too, so it is filtered down to the message names.
        // Filtering keeps the library's order, so a missing, repeated or misplaced name makes the
        // lists differ.
        Assert.Equal(expected, library.getNotKnownContents().Where(expected.Contains).ToList());
        Assert.Equal(library.contents.Count, library.contents.Distinct().Count());
        // These three names have registered types, yet they must stay out of the library: being
        // registered is not enough to get a name added.
        Assert.DoesNotContain("UdpMessage", library.contents);
        Assert.DoesNotContain("UdpMessageEnvelope", library.contents);
        Assert.DoesNotContain("SimulationScriptState", library.contents);
    }

    /// <summary>
    /// Shows what a message gets without overriding anything: no bytes, empty debug info,
    /// unreliable delivery, the sequence "default" and the full type name as its text. The rows of
    /// the deliveries table with false and "default" match these values.
    /// </summary>
    [Fact]
    public void The_base_message_registers_under_its_short_name_and_writes_nothing()
    {
        Assert.Equal(typeof(UdpMessage), Platform.Serialization.getTypeForSerializationName("UdpMessage"));
        var message = new UdpMessage();
        Assert.Equal("", Wire.full(message));
        Assert.Equal("", message.getDebugInfo());
        Assert.False(message.isReliable());
        Assert.Equal("default", message.getSequenceIdOrNull());
        Assert.Equal("Platform.UdpMessage", message.ToString());
    }

    [Fact]
    public void The_connection_request_travels_with_every_text_inline()
    {
        // The field values are short and mostly different, so that each can be found again in the
        // hex below. No library is passed to Wire.full, which is why each text is spelled out.
        var request = new RequestConnectionUdpMessage
        {
            clientPlatformVersion = 300,
            matchMemberHash = "h",
            userId = "u",
            accountId = "a",
            matchId = "m",
            platformShortName = "pc",
            stringLibraryContents = ["RCon"],
            bandwidthReduction = 1,
            knownStringLibraryHash = "x",
        };
        // The version 300 is written in groups of seven bits, lowest first: 300 is 2 * 128 + 44,
        // so 44 with the continuation bit gives AC and 02 follows. Five texts come next, then the
        // list with its count 01 and the text "RCon", then 01 for bandwidthReduction and at last
        // the library hash.
        string expected = Hex.join(
            "AC 02",
            "FF FF 01 68",
            "FF FF 01 75",
            "FF FF 01 61",
            "FF FF 01 6D",
            "FF FF 02 70 63",
            "01", "FF FF 04 52 43 6F 6E",
            "01",
            "FF FF 01 78");
        Assert.Equal(expected, Wire.full(request));

        RequestConnectionUdpMessage read = Wire.read<RequestConnectionUdpMessage>(expected);
        Assert.Equal(300, read.clientPlatformVersion);
        Assert.Equal(["RCon"], read.stringLibraryContents);
        Assert.Equal("x", read.knownStringLibraryHash);

        // An empty list shrinks to its count 00. The bytes searched for run from "pc" (70 63) over
        // that 00 and bandwidthReduction 01 to "x", which shows that nothing else is written in
        // between.
        request.stringLibraryContents = [];
        Assert.Contains("FF FF 02 70 63 00 01 FF FF 01 78", Wire.full(request), StringComparison.Ordinal);
    }

    [Fact]
    public void The_connection_reply_carries_clocks_time_scale_and_the_servers_texts()
    {
        // The four clock values fill the first 16 bytes, with -0.5 as 00 00 00 BF. The list
        // follows with its count 02 and the two texts.
        var reply = new ConfirmConnectionUdpMessage
        {
            serverSimulationTime = 1f,
            serverUnscaledSimulationTime = 2f,
            clientSimulationTimeOffset = -0.5f,
            simulationTimeScale = 1f,
            notKnownStringLibraryContents = ["HB", "su"],
        };
        // Without a connection secret the last byte is the absent flag; with one, the flag and the secret as a byte block.
        string expected = Hex.join("00 00 80 3F", "00 00 00 40", "00 00 00 BF", "00 00 80 3F", "02", "FF FF 02 48 42", "FF FF 02 73 75", "00");
        Assert.Equal(expected, Wire.full(reply));
        Assert.Equal(["HB", "su"], Wire.read<ConfirmConnectionUdpMessage>(expected).notKnownStringLibraryContents);
        // The same reply is written again with only the secret added, so the bytes before the flag
        // must stay as they were.
        reply.connectionSecret = [0xAA, 0xBB];
        string withSecret = Hex.join("00 00 80 3F", "00 00 00 40", "00 00 00 BF", "00 00 80 3F", "02", "FF FF 02 48 42", "FF FF 02 73 75", "01 02 AA BB");
        Assert.Equal(withSecret, Wire.full(reply));
        Assert.Equal([0xAA, 0xBB], Wire.read<ConfirmConnectionUdpMessage>(withSecret).connectionSecret);

        // The time is a double, so 1.5 takes eight bytes, low byte first.
        Assert.Equal("00 00 00 00 00 00 F8 3F", Wire.full(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = 1.5 }));
    }

    [Fact]
    public void Heartbeats_write_the_base_fields_first()
    {
        // Two floats and a double make 16 bytes: 1, 2 and 3.0. The client heartbeat below must
        // start with exactly these.
        const string beat = "00 00 80 3F 00 00 00 40 00 00 00 00 00 00 08 40";
        Assert.Equal(beat, Wire.full(new HeartbeatUdpMessage { sentSimulationTime = 1f, sentUnscaledSimulationTime = 2f, sentProcessTime = 3.0 }));

        var clientBeat = new ClientHeartbeatUdpMessage
        {
            sentSimulationTime = 1f,
            sentUnscaledSimulationTime = 2f,
            sentProcessTime = 3.0,
            bandwidthReduction = 1,
            receivedDuplicateMessagePercentage = 12.5f,
        };
        // The fields of the derived message follow the base ones: one byte for bandwidthReduction,
        // then 12.5 as a float. A field added to the base message would therefore shift these too.
        string expected = Hex.join(beat, "01", "00 00 48 41");
        Assert.Equal(expected, Wire.full(clientBeat));
        ClientHeartbeatUdpMessage read = Wire.read<ClientHeartbeatUdpMessage>(expected);
        Assert.Equal(3.0, read.sentProcessTime);
        Assert.Equal(12.5f, read.receivedDuplicateMessagePercentage);

        // The echoed process time comes first as a double and the four server figures follow as
        // floats, 24 bytes in all.
        Assert.Equal("00 00 00 00 00 00 08 40 00 00 80 3F 00 00 00 40 00 00 40 40 00 00 80 40",
            Wire.full(new ServerHeartbeatResponseMessage
            {
                originalSentProcessTime = 3.0,
                averageUpdateDuration = 1f,
                averageDurationBetweenUpdates = 2f,
                serverLuaMemoryKb = 3f,
                highServerUpdateInterval = 4f,
            }));
    }

    [Fact]
    public void A_state_update_carries_its_inspection_container_as_an_optional_record()
    {
        var library = new StringLibrary();
        // The order matters: a text the library knows is written as its position counted from 0,
        // so "Insp" becomes 03 below.
        library.addStrings(["a", "b", "c", "Insp"]);
        var update = new StateUpdatedUdpMessage
        {
            id = 5,
            stateClassTypeId = 2,
            simulationTime = 0.5f,
            unscaledSimulationTime = 0.5f,
            stateVersion = 7,
            serializedState = [0xAA, 0xBB],
            snapVersion = 0,
        };
        // In order: id 05, state class 02, both times as 0.5, version 07, the state block with its
        // length 02, and snapVersion 00. The byte appended next is the flag of the inspection
        // container.
        const string head = "05 02 00 00 00 3F 00 00 00 3F 07 02 AA BB 00";
        Assert.Equal(head + " 00", Wire.full(update, library));

        update.serverInspectionValueContainer = new ServerInspectionValueContainer { serializedInspectionValue = [0xCC], inspectionValueClassName = "Insp" };
        // The flag 01 announces the container, 01 CC is its value block of one byte, and 03 stands
        // for "Insp" in place of the spelled-out text.
        string expected = head + " 01 01 CC 03 00";
        Assert.Equal(expected, Wire.full(update, library));

        // Reading needs the same library as writing, since 03 means "Insp" only there.
        StateUpdatedUdpMessage read = Wire.read<StateUpdatedUdpMessage>(expected, library);
        Assert.Equal([0xAA, 0xBB], read.serializedState);
        Assert.Equal("Insp", read.serverInspectionValueContainer!.inspectionValueClassName);
        Assert.Equal([0xCC], read.serverInspectionValueContainer.serializedInspectionValue);

        // The reliable variant has another layout: the version directly follows the id instead of
        // coming after the times. A float left unset still takes its four zero bytes.
        var reliable = new ReliableStateUpdatedUdpMessage { id = 5, version = 7, stateClassTypeId = 2, simulationTime = 0.5f, serializedState = [0xAA] };
        Assert.Equal("05 07 02 00 00 00 3F 00 00 00 00 01 AA 00", Wire.full(reliable));
    }

    [Fact]
    public void Small_messages_match_their_worked_bytes()
    {
        // The index 3 is followed by the flag 01 and the sequence id as text; without a sequence
        // id the flag 00 ends the message.
        Assert.Equal("03 01 FF FF 07 64 65 66 61 75 6C 74", Wire.full(new AcknowledgeReliableMessage { reliableMessageIndex = 3, reliableSequenceId = "default" }));
        Assert.Equal("03 00", Wire.full(new AcknowledgeReliableMessage { reliableMessageIndex = 3 }));
        // The reason is a required text and has no flag, while errorIdOrNull is optional and costs
        // one byte even when it is absent.
        Assert.Equal("FF FF 01 78 00", Wire.full(new ClientDisconnectedUdpMessage { reason = "x" }));
        Assert.Equal("FF FF 01 78 01 FF FF 01 79", Wire.full(new ClientDisconnectedUdpMessage { reason = "x", errorIdOrNull = "y" }));
        Assert.Equal("00 00 00 40 FF FF 01 6B", Wire.full(new DeveloperSetTimeScaleUdpMessage { timeScale = 2f, key = "k" }));
        // Small whole numbers take one byte each, and here the version comes before the state
        // class.
        Assert.Equal("01 02 03", Wire.full(new ReliableStateUpdateDiffOutOfSyncUdpMessage { id = 1, version = 2, stateClassTypeId = 3 }));
    }

    /// <summary>
    /// With no fields there is nothing on the wire, so the serializer must create the message from
    /// an empty reader without trying to read a byte. The check is for the exact type, so a base
    /// message would not do.
    /// </summary>
    [Theory]
    [InlineData(typeof(ReportMatchLatencyMessage))]
    [InlineData(typeof(CloseConnectionUdpMessage))]
    [InlineData(typeof(SimulationNotFoundUdpMessage))]
    [InlineData(typeof(SimulationWillFinishUdpMessage))]
    [InlineData(typeof(SimulationDidResetUdpMessage))]
    [InlineData(typeof(DeveloperResetSimulationUdpMessage))]
    [InlineData(typeof(DeveloperThrowSimulationLogicErrorUdpMessage))]
    [InlineData(typeof(DeveloperThrowMessageHandlerErrorUdpMessage))]
    public void Messages_without_fields_encode_to_no_bytes(Type type)
    {
        Assert.Equal("", Wire.full(Activator.CreateInstance(type)!));
        object read = StaticSerialization.getRegisteredSerializerForType(type).serializer.read(new ExtendedBinaryReader([]), false, null);
        Assert.IsType(type, read);
    }

    [Fact]
    public void A_non_optional_text_left_absent_fails_the_write()
    {
        // The cause is left null. A required text has no flag that could mark it absent, so the
        // write throws, and the error names the member to make the culprit easy to find.
        var error = Assert.Throws<InvalidOperationException>(() => Wire.full(new InvalidRequestUdpMessage()));
        Assert.Contains("value.cause", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void State_messages_give_their_debug_and_text_forms()
    {
        var updated = new StateUpdatedUdpMessage { id = 12, stateClassTypeId = 3, stateVersion = 4, simulationTime = 1.5f, serializedState = [1, 2] };
        // This debug form has a space after the colon and the text form below says subId, while
        // the diff message writes "3:12" and stateClassTypeId. Both spellings are pinned, so
        // making them alike breaks this test.
        Assert.Equal("3: 12", updated.getDebugInfo());
        Assert.Equal("StateUpdatedUdpMessage(id = 12, stateVersion = 4, subId = 3, simulationTime = 1.5, serializedStateLength = 2)", updated.ToString());

        // The state appears only by its length, which keeps the content of the state out of the
        // text form.
        var diff = new StateUpdatedDiffUdpMessage { id = 12, stateClassTypeId = 3, stateVersion = 4, simulationTime = 1.5f, serializedState = [1] };
        Assert.Equal("3:12", diff.getDebugInfo());
        Assert.Equal("StateUpdatedDiffUdpMessage(id = 12, stateVersion = 4, stateClassTypeId = 3, simulationTime = 1.5, serializedStateLength = 1)", diff.ToString());

        Assert.Equal("3:12", new ReliableStateUpdatedUdpMessage { id = 12, stateClassTypeId = 3 }.getDebugInfo());
        Assert.Equal("3:12", new ReliableStateUpdatedDiffUdpMessage { id = 12, stateClassTypeId = 3 }.getDebugInfo());

        var created = new StateCreatedUdpMessage
        {
            id = 1,
            version = 2,
            stateClassSerializationName = "VehicleState",
            currentSimulationTime = 0.25f,
            createdAtSimulationTime = 0.125f,
            serializedState = [1, 2, 3],
        };
        Assert.Equal("StateCreatedUdpMessage(id = 1, version = 2, stateClassSerializationName = VehicleState, currentSimulationTime = 0.25, createdAtSimulationTime = 0.125, serializedStateLength = 3)", created.ToString());
        // This message has a text form of its own but keeps the empty debug info of the base
        // message.
        Assert.Equal("", created.getDebugInfo());

        Assert.Equal("StateDestroyedUdpMessage(id = 1, stateClassTypeId = 2, simulationTime = 3)",
            new StateDestroyedUdpMessage { id = 1, stateClassTypeId = 2, simulationTime = 3f }.ToString());
        // A heartbeat has no text form of its own, so it gives its full type name.
        Assert.Equal("Platform.HeartbeatUdpMessage", new HeartbeatUdpMessage().ToString());
        Assert.Equal("", new HeartbeatUdpMessage().getDebugInfo());
    }

    [Fact]
    public void State_created_writes_its_fields_in_wire_order()
    {
        // The first four numbers run from 1 to 4 and the multiplier is 5, so two of them swapped
        // on the wire would show in the hex.
        var created = new StateCreatedUdpMessage
        {
            id = 1,
            stateClassTypeId = 2,
            version = 3,
            snapVersion = 4,
            stateClassSerializationName = "s",
            currentSimulationTime = 1f,
            currentUnscaledSimulationTime = 2f,
            createdAtSimulationTime = 0.5f,
            createdAtUnscaledSimulationTime = 0.5f,
            serializedState = [0xEE],
            updatesPerSendMultiplier = 5,
            updatesForReplaysOnly = true,
        };
        // The state class comes before the version, unlike in the reliable update. The two current
        // times precede the two creation times, then come the state block, the multiplier 05 and
        // the flag for replays as 01.
        Assert.Equal(Hex.join("01 02 03 04", "FF FF 01 73", "00 00 80 3F 00 00 00 40 00 00 00 3F 00 00 00 3F", "01 EE", "05", "01"), Wire.full(created));
    }
}
