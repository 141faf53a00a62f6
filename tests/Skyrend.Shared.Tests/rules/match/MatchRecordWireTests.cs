/*
 * Pins the wire format of the match records by comparing serializer output with hex strings, then
 * reading many of those strings back. The diff tests share one pattern: build a previous record,
 * let a callback change a copy, compare the diff bytes, then apply them to the previous record and
 * compare the full forms. Comparing full forms avoids any need for equality on the records
 * themselves. A last table feeds diffs with an unexpected code to the readers and checks the error
 * text. Field numbers, library order and defaults are all part of what is fixed here.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the match, team, member and statistics records, against bytes worked out by hand.</summary>
public sealed class MatchRecordWireTests
{
    // Index 0 "x", 1 "acc-1", 2 "aircraft-falcon", 3 "missile-ir", 4 "cannon", 5 "default", 6 "x", 7 "medal-mvp".
    static StringLibrary library()
    {
        var result = new StringLibrary();
        // The position in this list is the index on the wire, so the order must stay as it is:
        // "cannon" is 04 00 and "medal-mvp" is 07 00. Index 6 holds "y". Text that is missing
        // here, such as "pc", is written out in full instead.
        result.addStrings(["x", "acc-1", "aircraft-falcon", "missile-ir", "cannon", "default", "y", "medal-mvp"]);
        return result;
    }

    // Five absent times, three false flags, round index −1 as a five-byte varint.
    const string newMatchStateHead = "00 00 00 00 00 00 00 00 FF FF FF FF 0F";

    [Fact]
    public void ANewMatchStateInFull()
    {
        // "default" outside the library travels as its text: −1 as a short, length 7, the UTF-8 bytes.
        Assert.Equal(newMatchStateHead + " FF FF 07 64 65 66 61 75 6C 74 00 00", Wire.full(new GameModeMatchState()));
        Assert.Equal(newMatchStateHead + " 05 00 00 00", Wire.full(new GameModeMatchState(), library()));

        var read = Wire.read<GameModeMatchState>(newMatchStateHead + " 05 00 00 00", library());
        Assert.Equal((-1, "default", 0), (read.roundIndex, read.clientPerformanceLabel, read.highlightedVehicleIds.Count));
    }

    /// <summary>
    /// The first 01 means a field diff follows, and the first FF closes the part of the base type,
    /// which has no changes here. Then come field number and value, up to the closing FF. In "04 00
    /// 08 01", field 4 (round end) becomes absent and field 8 (round index) becomes 1. In "0B 03 02
    /// AC 02 FF", the list has length 3 and its item 2 is 300: the low seven bits with the
    /// continuation bit give AC, the rest gives 02.
    /// </summary>
    public static TheoryData<string, Func<GameModeMatchState, GameModeMatchState>, string> matchDiffs => new()
    {
        { "round end cleared and next round", s => { s.roundEndedAtSimulationTime = null; s.roundIndex = 1; return s; }, "01 FF 04 00 08 01 FF" },
        { "unchanged copy", s => s, "01 FF FF" },
        { "highlighted list emptied", s => { s.highlightedVehicleIds = new(); return s; }, "01 FF 0B 00 FF" },
        { "new list, same items", s => { s.highlightedVehicleIds = new() { 4, 9 }; return s; }, "01 FF 0B 02 FF FF" },
        { "highlighted item appended", s => { s.highlightedVehicleIds = new() { 4, 9, 300 }; return s; }, "01 FF 0B 03 02 AC 02 FF FF" },
        { "overtime entered", s => { s.hasEnteredOvertime = true; return s; }, "01 FF 07 01 FF" },
    };

    [Theory]
    [MemberData(nameof(matchDiffs))]
    public void MatchStateDiffs(string why, Func<GameModeMatchState, GameModeMatchState> change, string expected)
    {
        // The two highlighted ids give the list cases something to keep. A new list with equal ids
        // still sends field 11 and its length 2, but no items.
        var previous = new GameModeMatchState { roundEndedAtSimulationTime = 95f, roundIndex = 0, highlightedVehicleIds = new() { 4, 9 } };
        // The callback works on a copy, so the previous record stays intact as the base for both
        // writing and reading the diff.
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        var read = Wire.readDiff(previous, expected, library())!;
        Assert.Equal(Wire.full(value, library()), Wire.full(read, library()));
    }

    [Fact]
    public void ADiffWithoutPreviousIsTheFullFormAndNoRecordIsOneByte()
    {
        // The first byte selects the form: 00 for a full record when there is no previous one, 01
        // for a field diff, 02 for no record.
        Assert.Equal("00 " + newMatchStateHead + " 05 00 00 00", Wire.diff(null, new GameModeMatchState(), library()));
        // The serializer is called directly here, with a null new value after an existing previous
        // one.
        Assert.Equal("02", Hex.written(w => StaticSerialization.getRegisteredSerializerForType(typeof(GameModeMatchState)).serializer
            .write_diff(w, new GameModeMatchState(), null!, false, library())));
    }

    static Ping ping(int id, float time, PingType type, int? by) => new() { pingId = id, simulationTime = time, pingType = type, pingedByVehicleId = by };

    /// <summary>
    /// A map diff gives three counts, for added, changed and removed keys, before the entries. "00
    /// 01 00 00 07 0C …" is field 0 with one added key, 7, followed by the full ping with id 12.
    /// "01 00 01 00 04 00 01 …" is field 1 with one changed key, "cannon", followed by a ping diff.
    /// "01 00 00 01 04 00" removes "cannon" and needs only the key. A single FF in place of the
    /// counts says that the new map holds the same entries.
    /// </summary>
    public static TheoryData<string, Func<MatchTeamState, MatchTeamState>, string> teamDiffs => new()
    {
        {
            "vehicle ping added",
            s => { s.outboundVehiclePingsByTargetId = new() { [7] = ping(12, 30.5f, PingType.Attack, 3) }; return s; },
            "01 FF 00 01 00 00 07 0C 00 00 F4 41 01 01 03 FF"
        },
        {
            "waypoint map copied, same pings",
            s => { s.outboundWaypointPingsById = new(s.outboundWaypointPingsById); return s; },
            "01 FF 01 FF FF"
        },
        {
            "repeated ping: new id, pinger gone",
            s => { s.outboundWaypointPingsById = new() { ["cannon"] = ping(13, 20f, PingType.Defend, null) }; return s; },
            "01 FF 01 00 01 00 04 00 01 00 0D 03 00 FF FF"
        },
        {
            "waypoint ping removed, score up",
            s => { s.outboundWaypointPingsById = new(); s.roundScore = 2; return s; },
            "01 FF 01 00 00 01 04 00 03 02 FF"
        },
    };

    [Theory]
    [MemberData(nameof(teamDiffs))]
    public void TeamStateDiffs(string why, Func<MatchTeamState, MatchTeamState> change, string expected)
    {
        // The "cannon" ping is what the waypoint cases keep, change or remove. The repeated ping
        // has the same time and type, so its diff holds only the id (00 0D) and the absent pinger
        // (03 00).
        var previous = new MatchTeamState { outboundWaypointPingsById = new() { ["cannon"] = ping(12, 20f, PingType.Defend, 5) } };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    /// <summary>
    /// Vehicle id 0 is a real value and must not read as absent: field 3 is sent as 01 for present,
    /// then 00 for the id.
    /// </summary>
    [Fact]
    public void APingFromNoVehicleToVehicleZeroKeepsItsPresenceFlag() =>
        Assert.Equal("01 03 01 00 FF", Wire.diff(ping(1, 2f, PingType.Help, null), ping(1, 2f, PingType.Help, 0)));

    /// <summary>
    /// Builds a new record on each call, so a test can change one without affecting the record it
    /// compares with. The ready flag is left at its default, which is true and appears as 01 in the
    /// full form.
    /// </summary>
    static MemberState member() => new()
    {
        accountId = "acc-1",
        hasConnected = true,
        roundState = new MemberRoundState
        {
            roundPlayerKills = 2, roundPlayerAssists = 1, roundDeaths = 1, roundWaitingForRespawnSinceSimulationTime = 12.5f,
            startingActiveAbilityMeter = 0.5f, roundMemberVehicleStatesByConfig = new() { ["aircraft-falcon"] = new MemberVehicleState { deathCount = 1 } },
            selectedVehicleConfigIdForSpawn = "aircraft-falcon",
        },
        platformShortName = "pc",
        isConnected = true,
        score = 150,
    };

    const string memberFull =
        "01 00 01 " // account, has connected
        + "02 01 00 00 01 01 01 00 00 48 41 00 00 00 3F 00 00 00 00 " // round counters, ready, waiting since 12.5, meter 0.5, cooldown 0
        + "01 02 00 01 01 02 00 00 " // one vehicle entry (falcon: 1 death), selected falcon, no inventory vehicle
        + "01 FF FF 02 70 63 01 96 01"; // platform "pc" outside the library, connected, score 150

    [Fact]
    public void AMemberStateInFull()
    {
        // The version is pinned beside the layout, so a change to either shows up in this test.
        Assert.Equal(2, StaticSerialization.getRegisteredSerializerForType(typeof(MemberState)).serializer.getVersion());
        Assert.Equal(memberFull, Wire.full(member(), library()));
        var read = Wire.read<MemberState>(memberFull, library());
        // Writing the read record again covers its fields in one comparison, and the next check
        // looks inside the nested map.
        Assert.Equal(Wire.full(member(), library()), Wire.full(read, library()));
        Assert.Equal(1, read.roundState.roundMemberVehicleStatesByConfig["aircraft-falcon"].deathCount);
    }

    /// <summary>
    /// A changed round state is nested as its own diff: "02 01 00 03 FF" is field 2, field diff,
    /// kills (field 0) set to 3, end of the round state, and one more FF ends the member. The
    /// cleared round sends just the fields that differ from a new one: kills, assists and deaths to
    /// 0, waiting time absent, meter 0, the falcon key removed and the selection absent. Scores
    /// above 127 take two bytes, so 151 is 97 01.
    /// </summary>
    public static TheoryData<string, Func<MemberState, MemberState>, string> memberDiffs => new()
    {
        { "round kill", s => { s.roundState = s.roundState.copy(); s.roundState.roundPlayerKills = 3; return s; }, "01 FF 02 01 00 03 FF FF" },
        { "disconnected", s => { s.isConnected = false; return s; }, "01 FF 04 00 FF" },
        { "score only, same round state", s => { s.score = 151; return s; }, "01 FF 05 97 01 FF" },
        {
            "vehicle death counted",
            s =>
            {
                // Copying the round state first keeps the change out of the instance the previous
                // record holds. Without it, a shared instance would change on both sides and leave
                // no difference to send.
                s.roundState = s.roundState.copy();
                s.roundState.roundMemberVehicleStatesByConfig = new() { ["aircraft-falcon"] = new MemberVehicleState { deathCount = 2 } };
                return s;
            },
            "01 FF 02 01 09 00 01 00 02 00 01 00 02 FF FF FF"
        },
        {
            "round cleared",
            s => s.withClearedRoundState(),
            "01 FF 02 01 00 00 01 00 04 00 06 00 07 00 00 00 00 09 00 00 01 02 00 0A 00 FF FF"
        },
    };

    [Theory]
    [MemberData(nameof(memberDiffs))]
    public void MemberStateDiffs(string why, Func<MemberState, MemberState> change, string expected)
    {
        var previous = member();
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    [Fact]
    public void MemberVehicleStates()
    {
        // The count is a varint, so 300 takes the two bytes AC 02, while the 2 in the diff below
        // takes one.
        Assert.Equal("AC 02", Wire.full(new MemberVehicleState { deathCount = 300 }));
        Assert.Equal("01 00 02 FF", Wire.diff(new MemberVehicleState { deathCount = 1 }, new MemberVehicleState { deathCount = 2 }));
    }

    /// <summary>
    /// Each call returns a separate instance with equal values, which the cases on replaced and
    /// appended kills depend on.
    /// </summary>
    static MatchPerformanceKill kill() => new()
    {
        usedModuleConfigId = "cannon", targetVehicleConfigId = "aircraft-falcon", time = 183.5, matchKillIndex = 3,
        targetVehicleId = 7, sourceVehicleId = 3, targetAccount = null, sourceAccount = "acc-1", targetWasHighestScore = true,
        angleBetweenHeading = 180.0, averageTargetDodgeG = -1f, targetAltitude = 1000f, killScore = 100,
    };

    // Module "cannon", target falcon, time 183.5, index 3, vehicles 7 and 3, no target account, source "acc-1",
    // highest score, heading 180, dodge −1, altitude 1000, score 100.
    const string killFull = "01 04 00 02 00 00 00 00 00 00 F0 66 40 03 07 03 00 01 01 00 01 00 00 00 00 00 80 66 40 00 00 80 BF 00 00 7A 44 64";

    [Fact]
    public void StatisticsRecords()
    {
        // Score 50 is 32, the medal is library index 7, and 120 is a four-byte float with its low
        // byte first.
        Assert.Equal("32 07 00 00 00 F0 42", Wire.full(new AwardedMedal { score = 50, medalConfigId = "medal-mvp", simulationTime = 120f }, library()));
        Assert.Equal(killFull, Wire.full(kill(), library()));

        var dodged = kill();
        dodged.averageTargetDodgeG = 850f;
        // Only field 10 differs. The float 850 is 00 80 54 44.
        Assert.Equal("01 0A 00 80 54 44 FF", Wire.diff(kill(), dodged, library()));
    }

    /// <summary>
    /// The maps and lists not set here stay at their defaults. The nested map has one outer key
    /// with one inner key, the least needed to tell an added inner key from an added outer one.
    /// </summary>
    static MatchPlayerPerformanceDetails details() => new()
    {
        damageToPlayers = 250f, otherDamage = 10f, deaths = 2, playerKills = 3, otherKills = 1, assists = 4, score = 100,
        hitsByModuleConfigIdByTargetVehicleConfigId = new() { ["aircraft-falcon"] = new() { ["cannon"] = 3 } },
        kills = new() { kill(), kill() },
        lastScoreTime = 100.0,
    };

    /// <summary>
    /// Nested maps repeat the three counts at each level. In "0A 00 01 00 02 00 01 00 00 03 00 01",
    /// one outer key (falcon) is changed, and under it one inner key (missile-ir) is added with 1
    /// hit. A new outer key instead carries its inner map in full: 01 entry, cannon, 2 hits. An
    /// appended kill is sent in full at index 2, whereas a replaced kill has a previous one to
    /// compare with and is sent as a diff, "01 FF" when nothing differs.
    /// </summary>
    public static TheoryData<string, Func<MatchPlayerPerformanceDetails, MatchPlayerPerformanceDetails>, string> detailsDiffs => new()
    {
        {
            "inner key added under an existing outer key",
            d =>
            {
                d.hitsByModuleConfigIdByTargetVehicleConfigId = new()
                {
                    ["aircraft-falcon"] = new() { ["cannon"] = 3, ["missile-ir"] = 1 },
                };
                return d;
            },
            "01 0A 00 01 00 02 00 01 00 00 03 00 01 FF"
        },
        {
            "new outer key",
            d =>
            {
                // The new outer map takes over the existing inner map instances, so the falcon
                // entry counts as unchanged and only the new key is sent.
                d.hitsByModuleConfigIdByTargetVehicleConfigId = new(d.hitsByModuleConfigIdByTargetVehicleConfigId) { ["missile-ir"] = new() { ["cannon"] = 2 } };
                return d;
            },
            "01 0A 01 00 00 03 00 01 04 00 02 FF"
        },
        {
            "outer map copied, same inner maps",
            d => { d.hitsByModuleConfigIdByTargetVehicleConfigId = new(d.hitsByModuleConfigIdByTargetVehicleConfigId); return d; },
            "01 0A FF FF"
        },
        { "kill appended", d => { d.kills = new(d.kills) { kill() }; return d; }, "01 0E 03 02 " + killFull + " FF FF" },
        { "kill replaced by an equal one", d => { d.kills = new() { d.kills[0], kill() }; return d; }, "01 0E 02 01 01 FF FF FF" },
        { "score change recorded", d => { d.score = 150; d.lastScoreTime = 183.5; d.lastScoreDelta = 50; return d; }, "01 08 96 01 0F 00 00 00 00 00 F0 66 40 10 32 FF" },
    };

    [Theory]
    [MemberData(nameof(detailsDiffs))]
    public void StatisticsDiffs(string why, Func<MatchPlayerPerformanceDetails, MatchPlayerPerformanceDetails> change, string expected)
    {
        var previous = details();
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    [Fact]
    public void TheReplicatedStatisticsHoldOnlyTheCounters()
    {
        // The source has hits, two kills and a last score time of 100, yet the copy sends empty
        // collections and a zero time. The 15 zero bytes at the end are six empty collections, an
        // eight-byte time and a one-byte score delta.
        var state = new MemberPerformanceDetailsState { accountId = "acc-1", performanceDetails = details().copyCountersOnly() };
        // Account, damage 0 / 250 / 10, deaths 2, kills 0 / 3 / 1, assists 4, score 100, six empty collections, no last change.
        Assert.Equal("01 00 00 00 00 00 00 00 7A 43 00 00 20 41 02 00 03 01 04 64 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00",
            Wire.full(state, library()));

        // The periodic update replaces the record by an equal one with new empty collections.
        var empty = new MemberPerformanceDetailsState { accountId = "acc-1", performanceDetails = new MatchPlayerPerformanceDetails() };
        var next = empty.copy();
        next.performanceDetails = new MatchPlayerPerformanceDetails();
        // Collections are sent when their instance differs, even with equal contents. Fields 9 to
        // 12 are maps and answer FF for no changed entries; fields 13 and 14 are lists and send
        // length 0. The counters are compared by value and stay out.
        Assert.Equal("01 FF 01 01 09 FF 0A FF 0B FF 0C FF 0D 00 0E 00 FF FF", Wire.diff(empty, next, library()));
    }

    /// <summary>
    /// Each row ends in a code the reader can't take at that point, and the text names the level
    /// that refused it. Fields must come in rising order, so 3 after 4 fails just as a number past
    /// the last field does. The base type reads its part first, so "01 00 00" fails there and not
    /// in the match state. Within a list the same holds for item indexes: after item 0, a second 0
    /// is refused with the name of the list.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(GameModeMatchState), new GameModeMatchState(), "01 FF 04 00 03 00", "Terminating read code expected, got: 3 (Skyrend.GameModeMatchState)" },
        { typeof(GameModeMatchState), new GameModeMatchState(), "01 00 00", "Terminating read code expected, got: 0 (Platform.SimulationState)" },
        { typeof(GameModeMatchState), new GameModeMatchState { highlightedVehicleIds = new() { 1 } }, "01 FF 0B 01 00 02 00", "Terminating item read code expected, got: 0 (value.highlightedVehicleIds)" },
        { typeof(MatchTeamState), new MatchTeamState(), "01 FF 07 00", "Terminating read code expected, got: 7 (Skyrend.MatchTeamState)" },
        { typeof(Ping), new Ping(), "01 04 00", "Terminating read code expected, got: 4 (Skyrend.Ping)" },
        { typeof(MemberState), new MemberState { accountId = "a" }, "01 FF 02 01 0C", "Terminating read code expected, got: 12 (Skyrend.MemberRoundState)" },
        { typeof(MemberState), new MemberState { accountId = "a" }, "01 FF 06", "Terminating read code expected, got: 6 (Skyrend.MemberState)" },
        { typeof(MemberVehicleState), new MemberVehicleState(), "01 01", "Terminating read code expected, got: 1 (Skyrend.MemberVehicleState)" },
        { typeof(MemberPerformanceDetailsState), new MemberPerformanceDetailsState { accountId = "a", performanceDetails = new() }, "01 FF 02", "Terminating read code expected, got: 2 (Skyrend.MemberPerformanceDetailsState)" },
        { typeof(MatchPlayerPerformanceDetails), new MatchPlayerPerformanceDetails(), "01 11", "Terminating read code expected, got: 17 (Skyrend.MatchPlayerPerformanceDetails)" },
        { typeof(MatchPlayerPerformanceDetails), new MatchPlayerPerformanceDetails { kills = new() { new() { targetVehicleConfigId = "t" } } }, "01 0E 01 00 01 FF 05", "Terminating item read code expected, got: 5 (value.kills)" },
        { typeof(MatchPlayerPerformanceDetails), new MatchPlayerPerformanceDetails { awardedMedals = new() { new() { medalConfigId = "m" } } }, "01 0D 01 00 01 FF 00", "Terminating item read code expected, got: 0 (value.awardedMedals)" },
        { typeof(MatchPerformanceKill), new MatchPerformanceKill { targetVehicleConfigId = "t" }, "01 0D", "Terminating read code expected, got: 13 (Skyrend.MatchPerformanceKill)" },
        { typeof(AwardedMedal), new AwardedMedal { medalConfigId = "m" }, "01 03", "Terminating read code expected, got: 3 (Skyrend.AwardedMedal)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message)
    {
        var serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        // Any exception type will do, since the contract checked here is the message.
        var error = Assert.ThrowsAny<Exception>(() => serializer.read_diff(Hex.reader(hex), previous, false, library()));
        Assert.Equal(message, error.Message);
    }
}
