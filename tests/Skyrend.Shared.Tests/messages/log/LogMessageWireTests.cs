/*
 * Pins the byte layout of the log messages by comparing serializer output with hex worked out by
 * hand. The full-form and diff theories write a message with a newly built string library, compare
 * the hex text, then decode the expected bytes, so writer and reader are held to the same layout.
 * A diff opens with 01 and closes the part of each class, base class first, with FF; an opening 00
 * means the message follows in full. The remaining tests cover the error raised for a wrong end
 * code and the version numbers of the registered serializers.
 */
using Engine;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Full and diff forms of the log messages against bytes worked out by hand.</summary>
public sealed class LogMessageWireTests
{
    // "hud_aircraft_rearm" at index 1, "threshold" at 2, "a" at 3, "b" at 4, "acc-1" at 5.
    static StringLibrary library()
    {
        // Indices follow the order given and travel as two bytes, low byte first, so "threshold"
        // is written 02 00. Inserting a string anywhere but at the end shifts the later indices
        // and breaks the expected bytes. A string not listed here, such as "3", goes as FF FF, its
        // length and its text.
        var result = new StringLibrary();
        result.addStrings(["f0", "hud_aircraft_rearm", "threshold", "a", "b", "acc-1"]);
        return result;
    }

    /// <summary>
    /// Four floats of 1, the colour written for a message that sets none.
    /// </summary>
    const string white = "00 00 80 3F 00 00 80 3F 00 00 80 3F 00 00 80 3F";

    /// <summary>
    /// The bytes run: display area, key, presence byte of the replacements (then count and
    /// entries), four colour floats, behaviour. An empty map is therefore 01 00 and a null one just
    /// 00. In the second row 1E is the key's length, 30.
    /// </summary>
    public static TheoryData<string, GenericClientLogMessage, string> genericFullForms => new()
    {
        {
            "vehicle status notice in red, no replacements, enemy colour",
            new GenericClientLogMessage
            {
                displayArea = GenericLogMessageDisplayArea.VehicleStatus,
                locKey = "hud_aircraft_rearm",
                color = new Color(1, 0, 0, 1),
                colorSettingBehavior = LogMessageColorSettingBehavior.EnemyColor,
            },
            "02 01 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 3F 02"
        },
        {
            "match flow threshold notice, strings outside the library",
            new GenericClientLogMessage
            {
                displayArea = GenericLogMessageDisplayArea.MatchFlow,
                locKey = "match_status_points_to_victory",
                stringReplacements = new() { ["threshold"] = "3" },
                colorSettingBehavior = LogMessageColorSettingBehavior.TeamColor,
            },
            "01 FF FF 1E 6D 61 74 63 68 5F 73 74 61 74 75 73 5F 70 6F 69 6E 74 73 5F 74 6F 5F 76 69 63 74 6F 72 79"
                + " 01 01 02 00 FF FF 01 33 " + white + " 01"
        },
        { "empty replacements differ from none", new GenericClientLogMessage { locKey = "a", stringReplacements = new() }, "00 03 00 01 00 " + white + " 00" },
        // An enum value this build does not list travels unchanged.
        { "unlisted colour behaviour", new GenericClientLogMessage { locKey = "a", colorSettingBehavior = (LogMessageColorSettingBehavior)7 }, "00 03 00 00 " + white + " 07" },
    };

    [Theory]
    [MemberData(nameof(genericFullForms))]
    public void GenericNoticesInFull(string why, GenericClientLogMessage message, string expected)
    {
        Assert.True(expected == Wire.full(message, library()), why + ": " + Wire.full(message, library()));
        // Writing the decoded message again compares it through its bytes, so the message type
        // needs no equality of its own.
        Assert.Equal(expected, Wire.full(Wire.read<GenericClientLogMessage>(expected, library()), library()));
    }

    /// <summary>
    /// Only the replacements vary between two notices, so no other field can appear in their diff.
    /// </summary>
    static GenericClientLogMessage notice(Dictionary<string, string>? replacements) =>
        new() { locKey = "a", stringReplacements = replacements };

    /// <summary>
    /// After the mode and the base part's FF, 02 is the code of stringReplacements. A different map
    /// object with equal entries still gets its code, followed by a lone FF for the map and the
    /// message's own FF. With null on both sides the field is left out.
    /// </summary>
    public static TheoryData<string, GenericClientLogMessage, GenericClientLogMessage, string> genericDiffs => new()
    {
        // Added "b", changed "threshold", removed "a": counts, then the added, changed and removed entries.
        {
            "one entry added, one changed, one removed",
            notice(new() { ["threshold"] = "3", ["a"] = "1" }),
            notice(new() { ["threshold"] = "2", ["b"] = "9" }),
            "01 FF 02 01 01 01 04 00 FF FF 01 39 02 00 FF FF 01 32 03 00 FF"
        },
        { "a new map with the same entries", notice(new() { ["a"] = "1" }), notice(new() { ["a"] = "1" }), "01 FF 02 FF FF" },
        // A map diff cannot say that the map is or was null: such a change is sent in full.
        { "replacements become null", notice(new() { ["a"] = "1" }), notice(null), "00 00 03 00 00 " + white + " 00" },
        { "replacements from null", notice(null), notice(new()), "00 00 03 00 01 00 " + white + " 00" },
        { "both null", notice(null), notice(null), "01 FF FF" },
    };

    [Theory]
    [MemberData(nameof(genericDiffs))]
    public void GenericNoticeDiffs(string why, GenericClientLogMessage previous, GenericClientLogMessage value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));

        GenericClientLogMessage read = Wire.readDiff(previous, expected, library())!;
        // Sorting by key makes the comparison independent of dictionary order, and the
        // null-conditional calls keep a null map distinct from an empty one.
        Assert.Equal(value.stringReplacements?.OrderBy(e => e.Key).ToList(), read.stringReplacements?.OrderBy(e => e.Key).ToList());
    }

    /// <summary>
    /// Messages sharing this instance produce no attacker field in their diff. An equal record in
    /// another object does: code 00, then the nested diff 01 FF, as the second row of otherDiffs
    /// shows.
    /// </summary>
    static readonly AttackerInfo member = new() { accountId = "acc-1" };

    static MemberJoinedLogMessage joined(string? pilot) => new() { attackerInfo = member, knownPilotNameOrNull = pilot };

    /// <summary>
    /// A nullable field that becomes null is its code and a 00: 01 00 for the pilot name, 00 00 for
    /// the winning team. The new emote id is code 01 and the library index 04 00. With no previous
    /// message the full form is used, and for the overtime message that is the mode byte alone.
    /// </summary>
    public static TheoryData<string, object, object, string> otherDiffs => new()
    {
        // Mode, the log message's end, code 1 of the member base, its end, then the joined message's own end.
        { "member pilot name to none", joined("Ace"), joined(null), "01 FF 01 00 FF FF" },
        { "member record replaced by an equal one", joined("Ace"), new MemberJoinedLogMessage { attackerInfo = new AttackerInfo { accountId = "acc-1" }, knownPilotNameOrNull = "Ace" }, "01 FF 00 01 FF FF FF" },
        { "communication: only team-only", communication(false), communication(true), "01 FF 03 01 FF" },
        { "emote id changed", emote("e1"), emote("b"), "01 FF 01 04 00 FF" },
        { "round over: winner 1 to none", new RoundOverLogMessage { winningTeamIndex = 1 }, new RoundOverLogMessage(), "01 FF 00 00 FF" },
        { "overtime against none", null!, new OvertimeLogMessage(), "00" },
    };

    /// <summary>
    /// Shared by both communication messages of a row, which leaves teamOnly, code 03, as the only
    /// difference.
    /// </summary>
    static readonly AttackerInfo sender = new() { accountId = "acc-1" };

    static CommunicationLogMessage communication(bool teamOnly) =>
        new() { fromAttackerInfo = sender, communicationMessageTypeIdentifier = "x", teamOnly = teamOnly };

    static BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage emote(string emoteConfigId) =>
        new() { speakerAccountId = "acc-1", emoteConfigId = emoteConfigId };

    [Theory]
    [MemberData(nameof(otherDiffs))]
    public void OtherLogMessageDiffs(string why, object? previous, object value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        // The rows are typed as object, so the serializer is looked up by the value's runtime
        // type; previous may be null here, as in the overtime row.
        object read = StaticSerialization.getRegisteredSerializerForType(value.GetType()).serializer.read_diff(Hex.reader(expected), previous, false, library())!;
        Assert.Equal(Wire.full(value, library()), Wire.full(read, library()));
    }

    /// <summary>
    /// The byte found where a part should end is reported with the class whose part was being read.
    /// "01 00" thus fails in LogMessage before RoundOverLogMessage's own code 0 can be considered,
    /// while "01 FF 01" gets past the base and fails in the message's own part. In the last row
    /// code 3 takes the 01 as its value, and the 02 after it is then read as the end code.
    /// </summary>
    public static TheoryData<Type, object, string, string> wrongEndCodes => new()
    {
        { typeof(RoundOverLogMessage), new RoundOverLogMessage(), "01 00", "0 (Skyrend.LogMessage)" },
        { typeof(LogMessage), new LogMessage(), "01 03", "3 (Skyrend.LogMessage)" },
        { typeof(RoundOverLogMessage), new RoundOverLogMessage(), "01 FF 01", "1 (Skyrend.RoundOverLogMessage)" },
        { typeof(GenericClientLogMessage), notice(null), "01 FF 09", "9 (Skyrend.GenericClientLogMessage)" },
        { typeof(VehicleKilledLogMessage), new VehicleKilledLogMessage(), "01 FF 07", "7 (Skyrend.VehicleKilledLogMessage)" },
        // The member messages meet the log message's end, then their base's, then their own.
        { typeof(MemberJoinedLogMessage), joined(null), "01 FF 02", "2 (Skyrend.MemberStatusLogMessage)" },
        { typeof(MemberExitedLogMessage), new MemberExitedLogMessage(), "01 FF FF 00", "0 (Skyrend.MemberExitedLogMessage)" },
        { typeof(BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage), emote("e1"), "01 FF 05", "5 (Skyrend.BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage)" },
        { typeof(CommunicationLogMessage), communication(false), "01 FF 05", "5 (Skyrend.CommunicationLogMessage)" },
        // Codes out of order match no later field.
        { typeof(CommunicationLogMessage), communication(false), "01 FF 03 01 02 00 00", "2 (Skyrend.CommunicationLogMessage)" },
    };

    [Theory]
    [MemberData(nameof(wrongEndCodes))]
    public void AWrongEndCodeNamesItsType(Type type, object previous, string hex, string suffix)
    {
        Assert.Equal("Terminating read code expected, got: " + suffix, Wire.readDiffFailure(type, previous, hex, library()));
    }

    [Fact]
    public void MemberStatusKeepsVersionTwoWhileItsSubclassesKeepZero()
    {
        // The version belongs to the serializer registered for the exact type, so the base's 2
        // does not carry over to the four subclasses.
        int versionOf(Type type) => StaticSerialization.getRegisteredSerializerForType(type).serializer.getVersion();
        Assert.Equal(2, versionOf(typeof(MemberStatusLogMessage)));
        Assert.All(new[] { typeof(MemberJoinedLogMessage), typeof(MemberExitedLogMessage), typeof(MemberConnectedLogMessage), typeof(MemberDisconnectedLogMessage) },
            type => Assert.Equal(0, versionOf(type)));
    }
}
