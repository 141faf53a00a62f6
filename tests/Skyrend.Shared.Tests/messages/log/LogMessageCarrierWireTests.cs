/*
 * Pins how a log message travels inside LogMessageUdpMessage: the class name spelled out, the
 * message's own fields, then the simulation time and the resend flag. The carriers rows are
 * written, read back and written again, with the name constants and memberAttacker supplying
 * shared bytes. Both directions need the string table from library(), whose order fixes the
 * indices in the rows. The other tests cover the absent diff form, a class without a serializer,
 * and cut or oversized input, which has to end in an exception with little allocated.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The log-message carrier against bytes worked out by hand, and how it fails on hostile input.</summary>
public sealed class LogMessageCarrierWireTests
{
    // "acc-1" at index 4, the Attack kind's identifier at 5; "f0" to "f3" fill the first indices.
    static StringLibrary library()
    {
        // A string in this table is written as its two-byte index, such as 04 00 for "acc-1". One
        // that isn't is written as FF FF, a length and its text, so "jet" becomes FF FF 03 6A 65
        // 74.
        var result = new StringLibrary();
        result.addStrings(["f0", "f1", "f2", "f3", "acc-1", "Skyrend.CommunicationMessageType+Attack"]);
        return result;
    }

    /// <summary>
    /// A name is a varint length followed by its letters: hex 13 is 19, the length of
    /// RoundStartedMessage.
    /// </summary>
    const string roundStartedName = "13 52 6F 75 6E 64 53 74 61 72 74 65 64 4D 65 73 73 61 67 65";
    const string vehicleKilledName = "17 56 65 68 69 63 6C 65 4B 69 6C 6C 65 64 4C 6F 67 4D 65 73 73 61 67 65";
    const string memberJoinedName = "16 4D 65 6D 62 65 72 4A 6F 69 6E 65 64 4C 6F 67 4D 65 73 73 61 67 65";
    const string convertedEmoteName = "18 43 6F 6E 76 65 72 74 65 64 45 6D 6F 74 65 4C 6F 67 4D 65 73 73 61 67 65";
    const string communicationName = "17 43 6F 6D 6D 75 6E 69 63 61 74 69 6F 6E 4C 6F 67 4D 65 73 73 61 67 65";

    // Account "acc-1" from the library, no vehicle, module or type, team 1, identifier -1.
    const string memberAttacker = "01 04 00 00 00 00 01 FF FF FF FF 0F";

    static LogMessageUdpMessage carrier(LogMessage logMessage, float simulationTime, bool isResendOnConnect = false) =>
        new() { logMessage = logMessage, simulationTime = simulationTime, isResendOnConnect = isResendOnConnect };

    /// <summary>
    /// In the kill row the first 01 says that an attacker is present, whereas the defender has no
    /// such flag and begins directly with the 00 of its absent account. The score map is a count
    /// and then key and value pairs, each key a bare library index without a presence flag.
    /// </summary>
    public static TheoryData<string, LogMessageUdpMessage, string> carriers => new()
    {
        {
            "round started, index 200 as a two-byte varint, resent",
            carrier(new RoundStartedMessage { roundIndex = 200 }, 10f, isResendOnConnect: true),
            roundStartedName + " C8 01 00 00 20 41 01"
        },
        {
            "overtime: the name, the time and the flag only",
            carrier(new OvertimeLogMessage(), 0.25f),
            "12 4F 76 65 72 74 69 6D 65 4C 6F 67 4D 65 73 73 61 67 65 00 00 80 3E 00"
        },
        {
            "kill with attacker, time since hit and one score",
            carrier(new VehicleKilledLogMessage
            {
                attackerInfo = new AttackerInfo { accountId = "acc-1", vehicleId = 7, teamIndex = 1, identifierIndex = 0 },
                defenderInfo = new AttackerInfo { vehicleId = 12, vehicleConfigId = "jet", teamIndex = 2, identifierIndex = 3 },
                attackerTimeSinceLastHit = 1.5f,
                attackerWasHighlighted = true,
                awardedScoreByAccountId = new() { ["acc-1"] = 100 },
            }, 10f),
            vehicleKilledName
                + " 01 01 04 00 01 07 00 00 01 00"              // presence, then acc-1, vehicle 7, team 1, identifier 0
                + " 00 01 0C 00 01 FF FF 03 6A 65 74 02 03"     // no account, vehicle 12, type "jet" outside the library
                + " 01 00 00 C0 3F 00 01 00"                    // 1.5 s since the last hit; only the attacker highlighted
                + " 01 04 00 64"                                // one score: acc-1, 100
                + " 00 00 20 41 00"
        },
        {
            "member joined travels under its own name, not its base's",
            carrier(new MemberJoinedLogMessage { attackerInfo = new AttackerInfo { accountId = "acc-1", teamIndex = 1 }, knownPilotNameOrNull = "Ace" }, 2f),
            memberJoinedName + " " + memberAttacker + " 01 FF FF 03 41 63 65 00 00 00 40 00"
        },
        {
            "emote row under its short name",
            carrier(new BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage { speakerAccountId = "acc-1", emoteConfigId = "emote:help" }, 2f),
            convertedEmoteName + " 04 00 FF FF 0A 65 6D 6F 74 65 3A 68 65 6C 70 00 00 00 40 00"
        },
        {
            "communication to the team, no target, a chat text",
            carrier(new CommunicationLogMessage
            {
                fromAttackerInfo = new AttackerInfo { accountId = "acc-1", teamIndex = 1 },
                communicationMessageTypeIdentifier = "Skyrend.CommunicationMessageType+Attack",
                teamOnly = true,
                text = "hi",
            }, 3f),
            communicationName + " " + memberAttacker + " 00 05 00 01 01 FF FF 02 68 69 00 00 40 40 00"
        },
    };

    [Theory]
    [MemberData(nameof(carriers))]
    public void CarriersInFull(string why, LogMessageUdpMessage message, string expected)
    {
        Assert.True(expected == Wire.full(message, library()), why + ": " + Wire.full(message, library()));

        var read = Wire.read<LogMessageUdpMessage>(expected, library());
        // IsType demands the exact class, so a MemberJoinedLogMessage that came back as its base
        // would fail here.
        Assert.IsType(message.logMessage.GetType(), read.logMessage);
        Assert.Equal((message.simulationTime, message.isResendOnConnect), (read.simulationTime, read.isResendOnConnect));
        Assert.Equal(expected, Wire.full(read, library()));
    }

    [Fact]
    public void TheNameNeverGoesThroughTheLibrary()
    {
        // The library holds the class name at index 0, yet the bytes still begin with the
        // spelled-out name and not with 00 00.
        var names = new StringLibrary();
        names.addStrings(["RoundStartedMessage"]);
        Assert.Equal(roundStartedName + " 02 00 00 F4 41 00", Wire.full(carrier(new RoundStartedMessage { roundIndex = 2 }, 30.5f), names));
    }

    [Fact]
    public void TheCarrierHasNoDiffForm()
    {
        var message = carrier(new OvertimeLogMessage(), 1f);
        // From null, a record such as UserInput writes 00 and its full form, but the carrier
        // writes no byte at all. Reading a 00 likewise gives null.
        Assert.Equal("", Wire.diff(null, message));
        Assert.Null(Wire.readDiff<LogMessageUdpMessage>(message, "00"));
    }

    /// <summary>
    /// Derives from LogMessage so that the carrier accepts it, but has no registered serializer.
    /// </summary>
    sealed class UnregisteredLogMessage : LogMessage;

    [Fact]
    public void AClassWithoutSerializerFailsBeforeAnyByteIsWritten()
    {
        var buffer = new byte[64];
        var writer = new ExtendedBinaryWriter(buffer);
        var error = Assert.Throws<KeyNotFoundException>(() =>
            StaticSerialization.getRegisteredSerializerForType(typeof(LogMessageUdpMessage)).serializer.write(writer, carrier(new UnregisteredLogMessage(), 1f), false, null));
        Assert.Equal("No registered static serializer found for type: " + typeof(UnregisteredLogMessage).FullName, error.Message);
        // The lookup has to fail ahead of the first write, or the start of an unfinished message
        // would be left in the buffer.
        Assert.Equal(0, writer.bytesWritten);
    }

    /// <summary>
    /// FF FF FF FF 07 is the varint of 2^31-1: 28 bits from the first four bytes and three from the
    /// last. Almost nothing follows it, so the reader must run into the end of the data. In the row
    /// with the cut time, round index 02 is followed by two of the float's four bytes. Where the
    /// expected text is null, only the exception type is checked.
    /// </summary>
    public static TheoryData<string, string, Type, string?> malformed => new()
    {
        { "unknown name", "03 41 42 43 00 00 00 00 00", typeof(KeyNotFoundException), "No registered static serializer found for serializationName: ABC" },
        // No body follows the name: the class is refused before its serializer would read one.
        { "a registered class outside the family", "0C 41 74 74 61 63 6B 65 72 49 6E 66 6F", typeof(InvalidCastException), "Polymorphic record AttackerInfo is a Skyrend.AttackerInfo, not a Skyrend.LogMessage" },
        { "body cut short", roundStartedName, typeof(EndOfStreamException), null },
        { "time cut short", roundStartedName + " 02 00 00", typeof(EndOfStreamException), null },
        { "name length 2^31-1", "FF FF FF FF 07 41", typeof(EndOfStreamException), null },
        { "score count 2^31-1", vehicleKilledName + " 00 " + memberAttacker + " 00 00 00 00 FF FF FF FF 07 00", typeof(EndOfStreamException), null },
    };

    [Theory]
    [MemberData(nameof(malformed))]
    public void MalformedCarriersFailFastWithoutLargeAllocations(string why, string hex, Type failure, string? message)
    {
        // Registration and the inputs are set up before the counter is read, so their allocations
        // aren't charged to the read. The counter covers the current thread only, and the read
        // runs on it.
        StaticSerialization.initialize();
        byte[] bytes = Hex.bytes(hex);
        StringLibrary strings = library();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? error = Record.Exception(() =>
            StaticSerialization.getRegisteredSerializerForType(typeof(LogMessageUdpMessage)).serializer.read(new ExtendedBinaryReader(bytes), false, strings));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(error != null && failure.IsInstanceOfType(error), why + ": " + error);
        if (message != null)
        {
            Assert.Equal(message, error!.Message);
        }
        // 64 KiB leaves room for the reader and the exception, while a buffer sized by a claimed
        // 2^31-1 would go far beyond it.
        Assert.True(allocated < 64 * 1024, why + ": allocated " + allocated);
    }
}
