/*
 * Checks the figures a server host keeps about its match and how they reach the Lua log:
 * round-trip averages, the periodic log line with its fields, the end-of-match statistics and the
 * analytics events. Nearly all the tests build a host of their own, set figures on it or its
 * connected client by hand, call the host's logging method and read the result back through the
 * fixture. There, logs() gives whole lines with their "info: " prefix, while fieldsOf() looks a
 * line's fields up by its text without that prefix. Two tests change the culture or a static
 * messenger flag, and both put the old value back in a finally block.
 */
using System.Globalization;
using NLua;

namespace Platform.Tests.Realtime.Server;

/// <summary>
/// Tests of one xunit collection do not run beside each other. That matters here because a test
/// below switches the static UdpMessenger.shouldRecordResentMessages, which any other running host
/// would see.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerMetricsTests
{
    /// <summary>
    /// One body covers both directions, with the flag choosing which adder is called and which
    /// figures are read. The samples 0.1 and 0.3 must give (0.1 + 0.3) / 2 = 0.2, so an average
    /// that weighs the later sample more would fail.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Round_trips_average_plainly_over_the_match_in_either_direction(bool serverToClient)
    {
        var stats = new ConnectedClientAggregatedNetworkStats();
        Action<float> add = serverToClient ? stats.addServerToClientRoundTripTime : stats.addClientToServerRoundTripTime;

        add(0.1f);
        add(0.3f);

        float average = serverToClient ? stats.matchRunningAverageServerToClientRoundTripTime : stats.matchRunningAverageClientToServerRoundTripTime;
        // The samples are floats with no exact binary form, hence the tolerance.
        Assert.Equal(0.2f, average, 1e-6f);
        Assert.Equal(2, serverToClient ? stats.serverToClientRoundTripCount : stats.clientToServerRoundTripCount);
        // The direction that got no sample must still count zero, which catches the two directions
        // being crossed.
        Assert.Equal(0, serverToClient ? stats.clientToServerRoundTripCount : stats.serverToClientRoundTripCount);
    }

    /// <summary>
    /// One member for each way of being counted: p1 and p2 have a team and are players, the bot has
    /// a team but is flagged as a server bot, and the watcher has no teamIndex and so is a
    /// spectator. That makes 4 = 2 + 1 + 1.
    /// </summary>
    const string mixedRoster = """
        {
          { userSnapshot = { accountId = "p1" }, teamIndex = 1 },
          { userSnapshot = { accountId = "p2" }, teamIndex = 2 },
          { userSnapshot = { accountId = "bot" }, teamIndex = 2, isServerBot = true },
          { userSnapshot = { accountId = "watcher" } },
        }
        """;

    [Fact]
    public void The_periodic_log_counts_the_roster_and_reports_no_clients_as_zero_averages()
    {
        using var fixture = new ServerHostFixture(members: mixedRoster);
        // Gives the recording a size that is no whole number of megabytes; the field is expected
        // to read 2, without the fraction.
        fixture.host.replayMemoryStream.Write(new byte[2_500_000]);

        // The elapsed times add up over updates: 29.9 seconds must write no line yet, and 0.2
        // more, 30.1 in all, must write one. A null from fieldsOf shows that no such line was
        // logged.
        fixture.host.dispatchUpdate(0f, 29.9f);
        Assert.Null(fixture.fieldsOf("Match periodic log: clients:\n"));
        fixture.host.dispatchUpdate(0f, 0.2f);

        LuaTable fields = fixture.fieldsOf("Match periodic log: clients:\n")!;
        // With no client connected there is nothing to divide by, so both overall averages must
        // come out as 0 and not as NaN.
        var expected = new (string key, double value)[]
        {
            ("clientCount", 0), ("memberCount", 4), ("memberPlayerCount", 2), ("memberBotCount", 1), ("memberSpectatorCount", 1),
            ("replaySizeMegabytes", 2), ("overallAverageClientToServerRoundTripTime", 0), ("overallAverageServerToClientRoundTripTime", 0),
        };
        Assert.Equal(expected, expected.Select(entry => (entry.key, LuaExtensions.toDouble(fields.get(entry.key)))));
        // The field holds the time summed before the reset, with a tolerance because 29.9 and 0.2
        // were added as floats.
        Assert.Equal(30.1, LuaExtensions.toDouble(fields.get("timeSinceLastPeriodicLog")), 1e-4);
        Assert.Equal("TestServerHost", fields.get("debugName"));
        // Writing the line starts the next interval from zero.
        Assert.Equal(0f, fixture.host.timeSinceLastPeriodicLog);
    }

    [Fact]
    public void The_periodic_log_writes_a_block_per_client_and_averages_their_round_trips()
    {
        using var fixture = new ServerHostFixture();
        var client = fixture.client("a1", 21);
        fixture.connect(client);
        var connected = fixture.host.clientsByClientAccountId["a1"];
        // Set after connecting; 0.25 and 0.5 are exact in binary, so they print without rounding
        // digits.
        connected.averageClientToServerRoundTripTime = 0.25f;
        connected.averageServerToClientRoundTripTime = 0.5f;

        fixture.host.writePeriodicLog();

        string line = fixture.logs().Last(text => text.StartsWith("info: Match periodic log: clients:\n", StringComparison.Ordinal));
        // Element 0 is the heading, element 1 the client's own line, and its figures follow from
        // element 2.
        string[] block = line.Split('\n');
        Assert.Equal("Client: connectionId = 21, accountId = a1", block[1]);
        // The first five figures depend on the run, so those lines are cut after the colon and
        // space. The two averages are compared whole, trailing space included, and the messenger
        // line is cut to its first 30 characters, just the length of the expected label.
        Assert.Equal(["   timeSinceReceivedHeartbeatResponse: ", "   timeSinceReceivedHeartbeatRequest: ", "   totalHeartbeatRequestsSent: ",
                "   totalHeartbeatResponsesReceived: ", "   timeSinceReceived: ", "   averageClientToServerRoundTripTime: 0.25 ",
                "   averageServerToClientRoundTripTime: 0.5 ", "   Messenger debug info MB/s: "],
            block.Skip(2).Take(8).Select((text, index) => index < 5 ? text[..(text.IndexOf(':', StringComparison.Ordinal) + 2)] : index == 7 ? text[..30] : text));
        LuaTable fields = fixture.fieldsOf(line["info: ".Length..])!;
        // With a single client the overall averages equal that client's own.
        Assert.Equal(0.25, LuaExtensions.toDouble(fields.get("overallAverageClientToServerRoundTripTime")), 1e-6);
        Assert.Equal(0.5, LuaExtensions.toDouble(fields.get("overallAverageServerToClientRoundTripTime")), 1e-6);
    }

    // The whole line by hand, its figures chosen to print exactly; a second line right after it, with the text and
    // fields written again into what the first used, reads the same.
    [Fact]
    public void The_periodic_log_line_reads_its_clients_figures_in_the_invariant_culture_and_the_next_line_reads_only_its_own()
    {
        using var fixture = new ServerHostFixture();
        fixture.connect(fixture.client("a1", 21));
        var connected = fixture.host.clientsByClientAccountId["a1"];
        // Both clocks are fixed so that the differences are exact: 200 - 198.5 = 1.5 for the
        // response, 200 - 199.75 = 0.25 for the request, and on the Unix clock 1,000,100 -
        // 1,000,099.875 = 0.125 for the last receipt.
        fixture.now = 200.0;
        fixture.unixNow = 1_000_100.0;
        connected.lastReceivedHeartbeatResponseProcessTime = 198.5;
        connected.lastReceivedHeartbeatRequestProcessTime = 199.75;
        connected.totalHeartbeatRequestsSent = 7;
        connected.totalHeartbeatResponsesReceived = 6;
        connected.messenger.lastReceivedUnixTime = 1_000_099.875;
        connected.averageClientToServerRoundTripTime = 0.25f;
        connected.averageServerToClientRoundTripTime = 0.5f;
        // The trailing spaces after the last three figures belong to the line's format. The
        // messenger's debug text is taken here, before the culture changes, so it must read the
        // same under either culture.
        string expected = "info: Match periodic log: clients:\n"
                          + "Client: connectionId = 21, accountId = a1\n"
                          + "   timeSinceReceivedHeartbeatResponse: 1.5\n"
                          + "   timeSinceReceivedHeartbeatRequest: 0.25\n"
                          + "   totalHeartbeatRequestsSent: 7\n"
                          + "   totalHeartbeatResponsesReceived: 6\n"
                          + "   timeSinceReceived: 0.125 \n"
                          + "   averageClientToServerRoundTripTime: 0.25 \n"
                          + "   averageServerToClientRoundTripTime: 0.5 \n"
                          + "   Messenger debug info " + connected.messenger.getDebugInfoString() + "\n";

        var savedCulture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a figure formatted in the current culture would read
        // 0,25 and fail the comparison.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            fixture.host.writePeriodicLog();
            // Only this figure differs between the two lines, so text left over from the first
            // line would show in the second.
            connected.totalHeartbeatRequestsSent = 8;
            fixture.host.writePeriodicLog();
        }
        finally
        {
            // Restored even when a write throws, so that code running later in this context does
            // not format in German.
            CultureInfo.CurrentCulture = savedCulture;
        }

        var lines = fixture.logs().Where(text => text.StartsWith("info: Match periodic log: clients:\n", StringComparison.Ordinal)).TakeLast(2).ToList();
        Assert.Equal([expected, expected.Replace("RequestsSent: 7", "RequestsSent: 8", StringComparison.Ordinal)], lines);
        LuaTable fields = fixture.fieldsOf(lines[1]["info: ".Length..])!;
        Assert.Equal((1.0, 0.25), (LuaExtensions.toDouble(fields.get("clientCount")), LuaExtensions.toDouble(fields.get("overallAverageClientToServerRoundTripTime"))));
    }

    /// <summary>
    /// Each row holds a name, the setter for the typed fields, the same value as a box, and what
    /// Lua hands back. Integers return as long and floats as double, so 0.1f is expected as
    /// (double)0.1f, which is not 0.1. A null text is expected to read back as null.
    /// </summary>
    public static TheoryData<string, Action<LuaLogFields>, object?, object?> logFieldKinds => new()
    {
        { "an int", fields => fields.set("value", 3), 3, 3L },
        { "a long", fields => fields.set("value", 5_000_000_000L), 5_000_000_000L, 5_000_000_000L },
        { "a float", fields => fields.set("value", 0.1f), 0.1f, (double)0.1f },
        { "an integral float", fields => fields.set("value", 3f), 3f, 3.0 },
        { "a double", fields => fields.set("value", 0.25), 0.25, 0.25 },
        { "a flag", fields => fields.set("value", true), true, true },
        { "a text", fields => fields.set("value", "x"), "x", "x" },
        { "no text", fields => fields.set("value", (string?)null), null, null },
        { "a key set twice", fields =>
            {
                // The second set replaces both the value and its type: an int 3 followed by 0.5f
                // must arrive as 0.5 alone.
                fields.set("value", 3);
                fields.set("value", 0.5f);
            }, 0.5f, 0.5 },
    };

    /// <summary>
    /// A field kept in its own type reaches the log function as its box did through the map of boxes, subtype and
    /// all (an integral float stays a float, an int an integer), beside a second key.
    /// </summary>
    [Theory]
    [MemberData(nameof(logFieldKinds))]
    public void A_kept_log_field_reaches_Lua_as_its_box_did(string kind, Action<LuaLogFields> set, object? boxed, object? inLua)
    {
        using var fixture = new ServerHostFixture();
        var kept = new LuaLogFields();
        set(kept);
        // A second key set after the tested one shows that neither entry disturbs the other.
        kept.set("other", 7);
        // The same value goes to the same Lua function twice, once boxed in a dictionary and once
        // in the typed fields, under different texts so that each line's fields can be looked up
        // separately.
        fixture.host.logWithLuaFunction(fixture.host.logInfoLuaFunction, "boxed " + kind, new Dictionary<string, object?> { ["value"] = boxed, ["other"] = 7 });
        LuaBridge.of(fixture.hostTable).callDroppingResults(fixture.host.logInfoLuaFunction, fixture.hostTable, ("kept " + kind).AsSpan(), kept);

        LuaTable fromBoxes = fixture.fieldsOf("boxed " + kind)!, fromKept = fixture.fieldsOf("kept " + kind)!;
        // The values are compared as objects, so a long 3 does not pass for a double 3.0; this is
        // what checks the Lua subtype.
        Assert.Equal((inLua, (object?)7L), (fromBoxes.get("value"), fromBoxes.get("other")));
        Assert.Equal((inLua, (object?)7L), (fromKept.get("value"), fromKept.get("other")));
        Assert.Equal("info: kept " + kind, fixture.logs()[^1]);
    }

    /// <summary>
    /// A warm periodic line, its text and fields written again and handed to Lua from where they are kept, makes nothing.
    /// No client: a client's figures are formatted in place, but a test host's first, unoptimised compilation of the
    /// formatting boxes each value (the game's hosts compile it optimised at once).
    /// </summary>
    [Fact]
    public void A_warm_periodic_log_line_makes_nothing()
    {
        using var fixture = new ServerHostFixture();
        fixture.host.writePeriodicLog();
        fixture.host.writePeriodicLog();
        // Stays well under the interval, so no line is written here, but it gives the next one a
        // time of 0.25. Stale fields from the warming lines would therefore be noticed.
        fixture.host.dispatchUpdate(0f, 0.25f);

        // The counter covers this thread alone, and the fields are read only after it is taken, so
        // the reading's own allocations stay out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fixture.host.writePeriodicLog();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal("info: Match periodic log: clients:\n", fixture.logs()[^1]);
        LuaTable fields = fixture.fieldsOf("Match periodic log: clients:\n")!;
        Assert.Equal(("TestServerHost", (object?)0L, 0.25), ((string)fields.get("debugName")!, fields.get("clientCount"), (double)fields.get("timeSinceLastPeriodicLog")!));
    }

    /// <summary>
    /// Recording resent messages decides the duplicate line, and the final flag decides the two
    /// reports; the rows cover all four combinations. The first expects an empty list, so there any
    /// line at all fails.
    /// </summary>
    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(false, true, new[] { "EoMEnvelope|NetStat", "EoMSocket|NetStat" })]
    [InlineData(true, false, new[] { "DupePercent|NetStat" })]
    [InlineData(true, true, new[] { "DupePercent|NetStat", "EoMEnvelope|NetStat", "EoMSocket|NetStat" })]
    public void Client_statistics_log_duplicates_when_recorded_and_the_reports_only_at_the_end(bool recordResent, bool final, string[] expected)
    {
        // The flag is static and outlives the host, so it is saved here and restored in the
        // finally block.
        bool saved = UdpMessenger.shouldRecordResentMessages;
        UdpMessenger.shouldRecordResentMessages = recordResent;
        try
        {
            using var fixture = new ServerHostFixture();
            fixture.connect(fixture.client("a1", 31));
            fixture.host.clientsByClientAccountId["a1"].receivedDuplicateMessagePercentage = 12.5f;
            // Skips the lines logged while the client connected.
            int before = fixture.logs().Count;

            fixture.host.sendClientNetworkStats(final);

            Assert.Equal(expected.Select(message => "info: " + message), fixture.logs().Skip(before));
            if (recordResent)
            {
                LuaTable fields = fixture.fieldsOf("DupePercent|NetStat")!;
                // The percentage is expected twice, under its own name and as the general metric
                // value; 31 is the connection id given to the client above.
                Assert.Equal((final, "a1", 12.5, 12.5, 31L), ((bool)fields.get("matchEnd")!, (string)fields.get("accountId")!,
                    LuaExtensions.toDouble(fields.get("receivedDuplicateMessagePercentage")), LuaExtensions.toDouble(fields.get("netStatMetricValue")),
                    Convert.ToInt64(fields.get("connectionId"), System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        finally
        {
            UdpMessenger.shouldRecordResentMessages = saved;
        }
    }

    [Fact]
    public void An_analytics_event_reaches_Lua_as_a_table_of_its_fields_with_the_account()
    {
        using var fixture = new ServerHostFixture();

        fixture.host.saveAnalyticsEventToSend(new AnalyticsEvent { action = "kill", int12 = 7 }, "a2");
        fixture.host.saveAnalyticsEventToSend(new AnalyticsEvent(), null);

        LuaTable saved = fixture.hostTable.getTable("savedEvents");
        var first = (LuaTable)saved[1];
        var firstEvent = (LuaTable)first["event"];
        // A number that was never set arrives as 0, whereas a text that was never set is missing
        // from the table and reads as null.
        Assert.Equal(("kill", 7L, 0L, null, "a2"), (firstEvent["action"], firstEvent["int12"], firstEvent["count"], firstEvent["sub_action"], first["accountId"]));
        // Without an account the entry has no accountId. Lua tables count from 1, so the second
        // event is at index 2.
        Assert.Null(((LuaTable)saved[2])["accountId"]);
    }
}
