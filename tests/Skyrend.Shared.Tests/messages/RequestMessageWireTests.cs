/*
 * Pins the wire bytes, names and delivery settings of the client's request messages. Each message
 * row is written and compared with its hex, then that hex is read and written again, which must
 * give the same bytes. Writing and reading both use the string library built here, so texts found
 * in it travel as an index. Separate tests cover the two-way name lookup, the serializer versions
 * and the failure when a required value is null.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the client's request messages, against bytes worked out by hand.</summary>
public sealed class RequestMessageWireTests
{
    // Bytes of the floats used below: 12.5 is 00 00 48 41, 10 is 00 00 20 41, 1.5 is 00 00 C0 3F, 2.5 is 00 00 20 40,
    // 100 is 00 00 C8 42, 1 is 00 00 80 3F, 0.5 is 00 00 00 3F, -1 is 00 00 80 BF.
    const string time12_5 = "00 00 48 41";

    /// <summary>Index 2 "msg-type", 5 "wp-1", 7 "skip-1"; the others hold fillers.</summary>
    internal static StringLibrary library()
    {
        // A text's position in this array is the index that goes on the wire, as a two-byte number
        // with the low byte first: "skip-1" at 7 becomes 07 00. Inserting or moving entries shifts
        // the indices and breaks the expected bytes. A text not listed, such as "hi", is written
        // as FF FF, its length and its characters.
        var result = new StringLibrary();
        result.addStrings(["f0", "f1", "msg-type", "f3", "f4", "wp-1", "f6", "skip-1"]);
        return result;
    }

    /// <summary>
    /// Picks the serializer by runtime type, so one theory can serve all message types. The library
    /// must hold the same texts in the same order as the one used for writing, or an index would
    /// resolve to another text.
    /// </summary>
    static object readAs(Type type, string hex) =>
        StaticSerialization.getRegisteredSerializerForType(type).serializer.read(Hex.reader(hex), false, library());

    /// <summary>
    /// Gives the bytes 01 07 02 28 29 01 0C 00 00 in the launch row below: slot, launch, two
    /// indices after their count, the target after its presence byte, and two flags.
    /// </summary>
    static LaunchModuleRequest aimedRequest() =>
        new() { slotIndex = 1, clientLaunchIndex = 7, internalMissileIndices = [40, 41], requestedPreferredTargetId = 12 };

    /// <summary>
    /// Whole numbers are written in 7-bit groups, lowest first, with the high bit set while more
    /// follow. So 300 is AC 02 (44 + 2 * 128), 130 is 82 01, and -1 takes five bytes, FF FF FF FF
    /// 0F. An optional value has a presence byte in front: 00 alone for none, 01 09 for vehicle 9.
    /// Floats take four bytes, low byte first. The default rows show the shortest form, and the
    /// filled ones use distinct values so that swapped fields show up.
    /// </summary>
    public static TheoryData<string, UdpMessage, string> messages => new()
    {
        // The input and weapon requests. An empty bay controls record is six zero bytes, its sample time four more.
        { "input, default", new UserInputUdpMessage { userInput = new UserInput { vehicleControls = new VehicleControls() } }, "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00" },
        {
            "input, a bay held open for 1.5 s, version 300, vehicle -1",
            new UserInputUdpMessage
            {
                userInputVersion = 300, vehicleId = -1, unscaledSimulationTime = 12.5f,
                userInput = new UserInput { vehicleControls = new VehicleControls { wantsForcedOpenModuleBays = true, forceOpenModuleBayIndex = 2, forceOpenModuleBayTime = 1.5f }, lastNonIdleInputTime = 10f },
            },
            "AC 02 00 01 01 02 01 00 00 C0 3F 00 00 00 00 20 41 FF FF FF FF 0F " + time12_5
        },
        { "input diff, default", new UserInputDiffUdpMessage { serializedUserInputDiff = [] }, "00 00 00 00 00 00 00" },
        { "input diff, two bytes carried as they are", new UserInputDiffUdpMessage { userInputVersion = 6, serializedUserInputDiff = [0x01, 0xFF], vehicleId = 3, unscaledSimulationTime = 12.5f }, "06 02 01 FF 03 " + time12_5 },
        { "flares, default", new DeployFlaresUdpMessage(), "00 00 00 00 00" },
        { "flares", new DeployFlaresUdpMessage { unscaledSimulationTime = 12.5f, vehicleId = 3 }, time12_5 + " 03" },
        { "ability, default", new TriggerActiveAbilityUdpMessage(), "00 00 00 00 00 00" },
        { "ability released", new TriggerActiveAbilityUdpMessage { unscaledSimulationTime = 12.5f, vehicleId = 3, forceDeactivation = true }, time12_5 + " 03 01" },
        { "launch, no requests", new LaunchModuleUdpMessage { requests = [] }, "00 00 00 00 00 00 00" },
        // One request: slot 1, launch 7, indices 40 and 41, target 12, both flags false.
        { "launch, one request", new LaunchModuleUdpMessage { requests = [aimedRequest()], unscaledSimulationTime = 12.5f, vehicleId = 3 }, "01 01 07 02 28 29 01 0C 00 00 00 " + time12_5 + " 03" },
        { "active weapon, default", new SetActiveModuleConfigIndexUdpMessage(), "00 00 00 00 00 00" },
        { "active weapon 2", new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = 2, unscaledSimulationTime = 12.5f, vehicleId = 3 }, "01 02 " + time12_5 + " 03" },
        { "reload, default", new StartReloadUdpMessage(), "00 00 00 00 00 00" },
        { "reload, vehicle 130", new StartReloadUdpMessage { moduleConfigIndex = 1, unscaledSimulationTime = 2.5f, vehicleId = 130 }, "01 00 00 20 40 82 01" },
        { "guidance, default", new UpdateMissileCommandGuidanceUdpMessage(), "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00" },
        { "guidance forward", new UpdateMissileCommandGuidanceUdpMessage { missileId = 5, vehicleId = 3, unscaledSimulationTime = 12.5f, commandGuidanceDirection = Vector3.UnitZ }, "05 03 " + time12_5 + " 00 00 00 00 00 00 00 00 00 00 80 3F" },

        // The match flow, prompt and team requests. The four without fields have empty bodies.
        { "loaded", new ClientLoadedUdpMessage(), "" },
        { "idle", new NotifyClientIsIdleUdpMessage(), "" },
        { "end for skip", new EndMatchForSkipMissionUdpMessage(), "" },
        { "help", new SendHelpRequestUdpMessage(), "" },
        { "latency, default", new HighLatencyReportUdpMessage(), "00 00 00 00 00 00 00 00" },
        { "latency from 100 for 2.5 s", new HighLatencyReportUdpMessage { simulationTimeStarted = 100f, durationSeconds = 2.5f }, "00 00 C8 42 00 00 20 40" },
        // An empty text outside the library: index -1 as a short, then length 0.
        { "skip, empty id", new SkipForAllowSkippingIdUdpMessage { allowSkippingId = "" }, "FF FF 00" },
        { "skip, id in the library", new SkipForAllowSkippingIdUdpMessage { allowSkippingId = "skip-1" }, "07 00" },
        { "prompt, default", new PromptButtonPressedUdpMessage(), "00" },
        { "prompt 300", new PromptButtonPressedUdpMessage { instanceId = 300 }, "AC 02" },
        { "control prompt, default", new ControlSelectPromptButtonPressedUdpMessage(), "00 00" },
        { "control prompt switched", new ControlSelectPromptButtonPressedUdpMessage { instanceId = 4, switchedControls = true }, "04 01" },
        { "spawn vehicle, empty id", new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = "" }, "FF FF 00" },
        { "spawn vehicle a, inline", new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = "a" }, "FF FF 01 61" },
        { "emote, default", new UseEmoteUdpMessage(), "00" },
        { "emote -1", new UseEmoteUdpMessage { emoteIndex = -1 }, "FF FF FF FF 0F" },
        { "attention, default", new SendAttentionRequestUdpMessage(), "00 00" },
        { "attention, vehicle 9 and a waypoint", new SendAttentionRequestUdpMessage { targetVehicleId = 9, targetWaypointId = "wp-1" }, "01 09 01 05 00" },
        { "attack, default", new SendAttackRequestUdpMessage(), "00 00" },
        { "attack vehicle 9", new SendAttackRequestUdpMessage { targetVehicleId = 9 }, "01 09 00" },
        { "attack a waypoint", new SendAttackRequestUdpMessage { targetWaypointId = "wp-1" }, "00 01 05 00" },
        { "defend, default", new SendDefendRequestUdpMessage(), "00 00" },
        { "defend vehicle 200", new SendDefendRequestUdpMessage { targetVehicleId = 200 }, "01 C8 01 00" },
        { "communication, empty type", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "" }, "FF FF 00 00 00 00" },
        { "communication to the team", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "msg-type", teamOnly = true }, "02 00 00 00 01" },
        {
            "communication about vehicle 4 with text",
            new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "msg-type", targetVehicleId = 4, text = "hi", teamOnly = false },
            "02 00 01 04 01 FF FF 02 68 69 00"
        },
    };

    [Theory]
    [MemberData(nameof(messages))]
    public void MessagesInFull(string why, UdpMessage message, string expected)
    {
        // The actual bytes go into the failure text next to the row's label, because a bare
        // comparison would not tell which message differed.
        Assert.True(expected == Wire.full(message, library()), why + ": " + Wire.full(message, library()));
        // The row's type is UdpMessage, so the concrete type has to come from the object itself to
        // find its serializer.
        var read = readAs(message.GetType(), expected);
        Assert.IsType(message.GetType(), read);
        // Messages are not compared field by field. Writing the read message again shows that each
        // value carried on the wire was kept.
        Assert.Equal(expected, Wire.full(read, library()));
    }

    /// <summary>
    /// The columns are type, wire name, reliable, sequence id and deduplication id. Reliability
    /// does not settle the sequence: each unreliable message here has "default", while reliable
    /// ones have either none or "default", as the spawn choice does. Guidance alone has a
    /// deduplication id. The last two rows are records, not messages, so only their names are
    /// checked and their other columns go unused.
    /// </summary>
    public static TheoryData<Type, string, bool, string?, string?> deliveries => new()
    {
        { typeof(UserInputUdpMessage), "UI", false, "default", null },
        { typeof(UserInputDiffUdpMessage), "UID", false, "default", null },
        { typeof(DeployFlaresUdpMessage), "DF", true, null, null },
        { typeof(TriggerActiveAbilityUdpMessage), "TAA", true, null, null },
        { typeof(LaunchModuleUdpMessage), "LM", true, null, null },
        { typeof(SetActiveModuleConfigIndexUdpMessage), "SAMCI", true, null, null },
        { typeof(StartReloadUdpMessage), "SRel", true, null, null },
        { typeof(UpdateMissileCommandGuidanceUdpMessage), "UMCG", false, "default", "update-missile-command-guidance" },
        { typeof(ClientLoadedUdpMessage), "CL", false, "default", null },
        { typeof(HighLatencyReportUdpMessage), "HLR", false, "default", null },
        { typeof(NotifyClientIsIdleUdpMessage), "NCIIdle", true, null, null },
        { typeof(SkipForAllowSkippingIdUdpMessage), "SFASI", true, "default", null },
        { typeof(PromptButtonPressedUdpMessage), "PromptBP", true, null, null },
        { typeof(ControlSelectPromptButtonPressedUdpMessage), "ControlSelectPromptBP", true, null, null },
        { typeof(SelectVehicleForSpawnUdpMessage), "SVFS", true, "default", null },
        { typeof(EndMatchForSkipMissionUdpMessage), "EMFSM", true, "default", null },
        { typeof(UseEmoteUdpMessage), "Emote", true, null, null },
        { typeof(SendHelpRequestUdpMessage), "HelpRequest", true, null, null },
        { typeof(SendAttentionRequestUdpMessage), "AttentionRequest", true, null, null },
        { typeof(SendAttackRequestUdpMessage), "AttackRequest", true, null, null },
        { typeof(SendDefendRequestUdpMessage), "DefendRequest", true, null, null },
        { typeof(SendCommunicationMessageUdpMessage), "SC", true, null, null },
        { typeof(LaunchModuleRequest), "LaunchModuleRequest", false, null, null },
        { typeof(UserInput), "UserInput", false, null, null },
    };

    [Theory]
    [MemberData(nameof(deliveries))]
    public void NamesAndDelivery(Type type, string serializationName, bool reliable, string? sequenceId, string? deduplicationId)
    {
        Assert.Equal(serializationName, Serialization.getTypeSerializationName(type));
        // The lookup must work in both directions, so a name shared by two types would fail for at
        // least one of them.
        Assert.Same(type, Serialization.getTypeForSerializationName(serializationName));
        // Needs a constructor without parameters. The settings are read from a message with its
        // fields unset, so they must not depend on the content being filled in. Records sent
        // inside messages do not match the pattern and skip this part.
        if (Activator.CreateInstance(type) is UdpMessage message)
        {
            Assert.Equal((reliable, sequenceId, deduplicationId, ""), (message.isReliable(), message.getSequenceIdOrNull(), message.getDeduplicationIdOrNull(), message.getDebugInfo()));
            // The full type name is what object.ToString returns by default, so a message's text
            // shows none of its fields.
            Assert.Equal(type.FullName, message.ToString());
        }
    }

    [Fact]
    public void SerializerVersions()
    {
        // The user input format is at version 2 and the launch formats are at 0. Raising a version
        // in a serializer means changing the number here too.
        Assert.Equal(2, StaticSerialization.getRegisteredSerializerForType(typeof(UserInput)).serializer.getVersion());
        Assert.Equal(0, StaticSerialization.getRegisteredSerializerForType(typeof(LaunchModuleRequest)).serializer.getVersion());
        Assert.Equal(0, StaticSerialization.getRegisteredSerializerForType(typeof(LaunchModuleUdpMessage)).serializer.getVersion());
    }

    [Fact]
    public void RequiredTextsAndRecordsCannotBeWrittenAsNull()
    {
        // The gaps lie at different depths: a missing record, controls missing inside it, a
        // missing list, a null item, and a null list inside an item. The last three lack a
        // required text. Null differs from empty here, since an empty text or list has a wire form
        // of its own. Optional values are left out: a communication without text can be written,
        // and fails here only for its missing type. The null! marks just quiet the compiler, and
        // the value stays null at run time.
        UdpMessage[] incomplete =
        [
            new UserInputUdpMessage(),
            new UserInputUdpMessage { userInput = new UserInput() },
            new UserInputDiffUdpMessage(),
            new LaunchModuleUdpMessage(),
            new LaunchModuleUdpMessage { requests = [null!] },
            new LaunchModuleUdpMessage { requests = [new LaunchModuleRequest { internalMissileIndices = null! }] },
            new SkipForAllowSkippingIdUdpMessage(),
            new SelectVehicleForSpawnUdpMessage(),
            new SendCommunicationMessageUdpMessage(),
        ];
        foreach (UdpMessage message in incomplete)
        {
            // ThrowsAny accepts each exception type, so what is fixed is that writing fails, not
            // with which error.
            Assert.ThrowsAny<Exception>(() => Wire.full(message, library()));
        }
    }
}
