namespace Platform.Tests.Realtime;

public sealed class MatchDataTests : IDisposable
{
    const string roster = """
        {
          { userSnapshot = { accountId = "p1", isDeveloper = true }, teamIndex = 1, lobbyId = "lobby-a" },
          { userSnapshot = { accountId = "p2" }, teamIndex = 2, isServerBot = true },
          { userSnapshot = { accountId = "p3" }, teamIndex = 1, hasExitedMatch = true },
          { userSnapshot = { accountId = "spectator" } },
        }
        """;

    const string matchFields = """
        appId = "skyrend", privateKey = "s3cr3t-match-key", serverBuildTag = "build-7",
        involvedLobbyIds = { "lobby-a", 42 }, customMatchData = { rounds = 3 }, matchType = { name = "duel" }
        """;

    readonly RealtimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_roster_is_indexed_by_account_and_by_team_in_roster_order()
    {
        MatchData matchData = fixture.matchData(roster, matchFields);

        Assert.Equal(["p1", "p2", "p3", "spectator"], matchData.members.Select(member => member.accountId));
        Assert.Equal([0, 1, 2, 3], matchData.members.Select(member => member.memberIndex));
        Assert.Equal(["p1", "p3"], matchData.getMembersForTeamIndex(1).Select(member => member.accountId));
        Assert.Equal(["p2"], matchData.getMembersForTeamIndex(2).Select(member => member.accountId));
        Assert.Empty(matchData.getMembersForTeamIndex(5));
        Assert.Same(matchData.emptyMemberList, matchData.getMembersForTeamIndex(5));
        Assert.Equal([1, 2], matchData.matchMembersByTeamIndex.Keys.Order());

        MatchMember spectator = matchData.getMemberForAccountId("spectator");
        Assert.Null(spectator.teamIndex);
        Assert.False(spectator.shouldAddToStringLibrary());
        Assert.Null(matchData.getMemberOrNullForAccountId("stranger"));
        Assert.Equal("Can't find match member for accountId: stranger",
            Assert.Throws<KeyNotFoundException>(() => matchData.getMemberForAccountId("stranger")).Message);
    }

    [Fact]
    public void Members_and_match_fields_are_read_from_their_keys()
    {
        MatchData matchData = fixture.matchData(roster, matchFields);
        MatchMember p1 = matchData.members[0], p2 = matchData.members[1], p3 = matchData.members[2];

        Assert.True(p1.isDeveloper);
        Assert.Equal("lobby-a", p1.lobbyId);
        Assert.False(p1.isServerBot);
        Assert.True(p2.isServerBot);
        Assert.False(p2.isDeveloper);
        Assert.Null(p2.lobbyId);
        Assert.True(p3.hasExitedMatch);
        Assert.Equal("p1", p1.userSnapshot.lua.getString("accountId"));

        Assert.Equal("skyrend", matchData.appId);
        Assert.Equal("build-7", matchData.serverBuildTag);
        Assert.Equal(["lobby-a", "42"], matchData.involvedLobbyIds);
        Assert.Equal(3, matchData.customMatchData!.getInt("rounds"));
        Assert.Equal("duel", matchData.luaMatchType!.getString("name"));
    }

    [Fact]
    public void Optional_match_fields_may_be_absent()
    {
        MatchData matchData = fixture.matchData("{}");

        Assert.Empty(matchData.members);
        Assert.Empty(matchData.involvedLobbyIds);
        Assert.Null(matchData.appId);
        Assert.Null(matchData.customMatchData);
        Assert.Null(matchData.luaMatchType);
    }

    [Theory]
    [InlineData("{ members = { 5 } }", "matchMemberTable is null")]
    [InlineData("{ members = { { teamIndex = 1 } } }", "getTable: value for key was not a table: userSnapshot, LUA_TNIL")]
    [InlineData("{ members = { { userSnapshot = {} } } }", "getString got null for key: accountId")]
    public void Malformed_tables_fail_with_their_message(string table, string message)
    {
        Exception error = Assert.ThrowsAny<Exception>(() =>
            new MatchData(fixture.table(table), snapshot => new MatchmakingAccountSnapshot(snapshot)));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_missing_table_fails_as_such()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new MatchData(null!, snapshot => new MatchmakingAccountSnapshot(snapshot)));
        Assert.Equal("luaTable is null", error.Message);
    }

    [Fact]
    public void The_snapshot_builder_makes_every_member_account()
    {
        var built = new List<string>();
        var matchData = new MatchData(fixture.table("{ members = " + roster + " }"), snapshot =>
        {
            var account = new MatchmakingAccountSnapshot(snapshot);
            built.Add(account.accountId);
            return account;
        });

        Assert.Equal(["p1", "p2", "p3", "spectator"], built);
        Assert.Equal(4, matchData.matchMembersByAccountId.Count);
    }

    [Fact]
    public void Only_members_with_a_team_add_their_account_id_as_a_known_string()
    {
        var library = new StringLibrary();
        library.addString("before", known: false);

        fixture.matchData(roster).addKnownStringsToLibrary(library);

        Assert.Equal(["before", "p1", "p2", "p3"], library.contents);
        Assert.Equal(["before"], library.notKnownContents);
    }

    [Theory]
    [InlineData("k3y", "match-9", "acct-1", "0bdc6344fdc012df7bbd6c29073cf5c6489e9fec51440ab73c336fe1e9d90eeb")]
    [InlineData("k3y", "acct-1", "match-9", "3eb392fea7e6822bbceffa43e60c444df2a70031365e1ecc0a9c3d49ab8e71c9")]
    [InlineData("clé", "m", "ü", "f5cd142e4237b34bd1bbb993eb142411d280120ab0d709e81b05544c64332a0d")]
    public void The_member_hash_is_the_sha256_of_key_account_and_match_joined_by_colons(
        string matchPrivateKey, string matchId, string memberAccountId, string digest) =>
        Assert.Equal(digest, MatchMember.buildMatchMemberHash(matchPrivateKey, matchId, memberAccountId));

    [Fact]
    public void Only_a_server_that_asks_keeps_the_private_key()
    {
        Assert.Null(fixture.matchData(roster, matchFields).privateKey);
        Assert.Equal("s3cr3t-match-key", fixture.matchData(roster, matchFields, keepPrivateKey: true).privateKey);
    }

    [Fact]
    public void The_secrets_appear_in_no_text_and_no_public_field_of_the_roster()
    {
        MatchData matchData = fixture.matchData(roster, matchFields, keepPrivateKey: true);
        const string secret = "s3cr3t-match-key";
        string memberHash = MatchMember.buildMatchMemberHash(secret, "match-9", "p1");

        string debugText = matchData.ToString();
        Assert.Contains("p1", debugText, StringComparison.Ordinal);
        Assert.Contains("spectator", debugText, StringComparison.Ordinal);
        foreach (string text in matchData.members.Select(member => member.ToString()).Append(debugText))
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            Assert.DoesNotContain(memberHash, text, StringComparison.Ordinal);
        }

        // Whatever walks the public fields (copies to Lua, dumps) never meets the key.
        foreach (object record in matchData.members.Cast<object>().Append(matchData))
        {
            foreach (var field in record.GetType().GetFields())
            {
                Assert.NotEqual(secret, field.GetValue(record) as string);
            }
        }

        // The roster has no wire form: nothing can send it by accident.
        Assert.ThrowsAny<Exception>(() => Platform.Serialization.serialize(matchData, false, null));
        Assert.ThrowsAny<Exception>(() => Platform.Serialization.serialize(matchData.members[0], false, null));
    }
}
