using System.Text;
using NLua;

namespace Platform;

/// <summary>
/// One match as matchmaking delivers it: the roster with its teams, the match's identity and the settings that only
/// the game reads. The match's private key is a server secret: it is kept only when the builder asks for it, is no
/// public field, and appears in no text this class produces.
/// </summary>
public class MatchData
{
    public readonly string? appId;
    readonly string? serverPrivateKey;
    public readonly string? serverBuildTag;

    /// <summary>The roster in array order.</summary>
    public readonly List<MatchMember> members;

    /// <summary>Every member by account id; a later member with the same id replaces an earlier one.</summary>
    public readonly Dictionary<string, MatchMember> matchMembersByAccountId = new(StringComparer.Ordinal);

    /// <summary>The members with a team, per team index, in roster order.</summary>
    public readonly Dictionary<int, List<MatchMember>> matchMembersByTeamIndex = new();

    /// <summary>Returned for a team without members; never add to it.</summary>
    public readonly List<MatchMember> emptyMemberList = new();

    public readonly List<string> involvedLobbyIds;
    public readonly LuaTable? customMatchData;
    public readonly LuaTable? luaMatchType;

    /// <param name="keepPrivateKey">
    /// True only on the match server: the key in the table is kept in <see cref="privateKey"/>. Anywhere else it is
    /// dropped on reading, so a client's roster never holds it.
    /// </param>
    public MatchData(LuaTable luaTable, Func<LuaTable, MatchmakingAccountSnapshot> snapshotBuilder, bool keepPrivateKey = false)
    {
        if (luaTable == null)
        {
            throw new ArgumentNullException(null, "luaTable is null");
        }
        ArgumentNullException.ThrowIfNull(snapshotBuilder);

        members = luaTable.getTable("members").luaArrayMap(element =>
            new MatchMember(element as LuaTable ?? throw new InvalidOperationException("matchMemberTable is null"), snapshotBuilder));

        luaMatchType = luaTable.getTableOrNull("matchType");
        appId = luaTable.getStringOrNull("appId");
        serverPrivateKey = keepPrivateKey ? luaTable.getStringOrNull("privateKey") : null;
        serverBuildTag = luaTable.getStringOrNull("serverBuildTag");
        involvedLobbyIds = luaTable.getTableOrNull("involvedLobbyIds")?.luaArrayMap(LuaExtensions.toText) ?? new List<string>();
        customMatchData = luaTable.getTableOrNull("customMatchData");

        for (int index = 0; index < members.Count; index++)
        {
            MatchMember member = members[index];
            member.memberIndex = index;
            if (member.teamIndex is int teamIndex)
            {
                if (!matchMembersByTeamIndex.TryGetValue(teamIndex, out List<MatchMember>? team))
                {
                    team = new List<MatchMember>();
                    matchMembersByTeamIndex[teamIndex] = team;
                }
                team.Add(member);
            }
            matchMembersByAccountId[member.accountId] = member;
        }
    }

    /// <summary>The match's private key on the server that asked to keep it; null everywhere else.</summary>
    public string? privateKey => serverPrivateKey;

    public MatchMember getMemberForAccountId(string accountId) =>
        getMemberOrNullForAccountId(accountId)
        ?? throw new KeyNotFoundException("Can't find match member for accountId: " + accountId);

    public MatchMember? getMemberOrNullForAccountId(string accountId) =>
        matchMembersByAccountId.TryGetValue(accountId, out MatchMember? member) ? member : null;

    /// <summary>That team's members in roster order, or the shared empty list.</summary>
    public List<MatchMember> getMembersForTeamIndex(int teamIndex) =>
        matchMembersByTeamIndex.TryGetValue(teamIndex, out List<MatchMember>? team) ? team : emptyMemberList;

    /// <summary>Adds the account id of every member with a team as a known string, in roster order.</summary>
    public void addKnownStringsToLibrary(StringLibrary stringLibrary)
    {
        foreach (MatchMember member in members)
        {
            if (member.shouldAddToStringLibrary())
            {
                stringLibrary.addString(member.accountId, known: true);
            }
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder("MatchData(appId = ").Append(appId ?? "none")
            .Append(", serverBuildTag = ").Append(serverBuildTag ?? "none")
            .Append(", members = [");
        for (int i = 0; i < members.Count; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(members[i]);
        }
        return text.Append("])").ToString();
    }
}
