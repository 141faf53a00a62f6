/*
 * Builds a client realtime context from a table held by the fixture and checks the values it
 * exposes, the removal of a private key from the roster and the refusal of a roster that is no
 * table. A static address helper is checked apart from the context. xunit creates a new instance
 * for each test case, so the fixture is not shared between cases and Dispose releases it after
 * each.
 */
namespace Platform.Tests.Realtime.Client;

public sealed class ClientRealtimeSimulationContextTests : IDisposable
{
    readonly RealtimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    const string fields = """
        accountId = "a1", userId = "u1", matchId = "m1", matchMemberHash = "h", socketTimeout = 2.5,
        simulationServerUdpPort = 7777, simulationServerHostNameIpv4 = "10.0.0.2", useIpv6 = true,
        isCombinedClientServerForNative = true
        """;

    [Fact]
    public void The_context_reads_its_keys_and_never_keeps_a_private_key_of_the_roster()
    {
        var context = new ClientRealtimeSimulationContext(
            fixture.table("{ " + fields + ", matchData = { privateKey = \"secret\", members = " + RealtimeFixture.defaultMembers + " } }"),
            snapshot => new MatchmakingAccountSnapshot(snapshot));

        Assert.Equal(("a1", "u1", "m1", 2.5f, 7777, "10.0.0.2"), (context.accountId, context.userId, context.matchId, context.socketTimeout,
            context.simulationServerUdpPort, context.simulationServerHostNameIpv4));
        // The table has no developer key, so isDeveloper shows what a missing key gives.
        Assert.True(context.useIpv6 && context.isCombinedClientServer && !context.isDeveloper);
        Assert.Null(context.matchData.privateKey);
        Assert.Equal(2, context.matchData.members.Count);
    }

    [Fact]
    public void A_context_without_a_roster_table_fails()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new ClientRealtimeSimulationContext(
            fixture.table("{ " + fields + ", matchData = 3 }"), snapshot => new MatchmakingAccountSnapshot(snapshot)));
        Assert.Equal("matchDataTable is null", error.Message);
    }

    /// <summary>
    /// An IPv4 address gains the ::ffff: prefix, while one already in IPv6 form comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", "::ffff:10.1.2.3")]
    [InlineData("::1", "::1")]
    public void A_server_address_is_mapped_to_an_IPv6_address(string address, string expected) =>
        Assert.Equal(expected, NativeClientRealtimeSimulation.mapToIpv6AddressString(address));
}
