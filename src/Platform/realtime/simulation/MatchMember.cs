using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NLua;

namespace Platform;

/// <summary>One entry of the match roster: a player, a server bot or (without a team) a spectator.</summary>
public class MatchMember
{
    /// <summary>The member's team; none for a spectator.</summary>
    public readonly int? teamIndex;

    public readonly bool hasExitedMatch;
    public readonly MatchmakingAccountSnapshot userSnapshot;
    public readonly bool isServerBot;

    /// <summary>The member's 0-based position in the roster.</summary>
    public int memberIndex;

    public readonly string? lobbyId;

    public MatchMember(LuaTable luaTable, Func<LuaTable, MatchmakingAccountSnapshot> snapshotBuilder)
    {
        userSnapshot = snapshotBuilder(luaTable.getTable("userSnapshot"));
        teamIndex = luaTable.getIntOrNull("teamIndex");
        hasExitedMatch = luaTable.getBool("hasExitedMatch");
        isServerBot = luaTable.getBool("isServerBot");
        lobbyId = luaTable.getStringOrNull("lobbyId");
    }

    public string accountId => userSnapshot.accountId;

    public bool isDeveloper => userSnapshot.isDeveloper;

    /// <summary>Only members with a team have their account id in both ends' string libraries.</summary>
    public bool shouldAddToStringLibrary() => teamIndex != null;

    /// <summary>
    /// The member's proof of membership: the SHA-256 of "key:accountId:matchId" in UTF-8, as 64 lower-case
    /// hexadecimal digits. Only the server and the matchmaking service know the key.
    /// </summary>
    public static string buildMatchMemberHash(string matchPrivateKey, string matchId, string memberAccountId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(matchPrivateKey + ":" + memberAccountId + ":" + matchId)));

    /// <summary>
    /// A fresh key for a match this process hosts: 32 bytes from the system's cryptographic source, as 64 lower-case
    /// hexadecimal digits. It stays in memory; nothing logs or prints it.
    /// </summary>
    public static string newMatchPrivateKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public override string ToString() =>
        "MatchMember(accountId = " + accountId
        + ", teamIndex = " + (teamIndex?.ToString(CultureInfo.InvariantCulture) ?? "none")
        + ", memberIndex = " + memberIndex.ToString(CultureInfo.InvariantCulture)
        + ", isServerBot = " + isServerBot
        + ", hasExitedMatch = " + hasExitedMatch
        + ", lobbyId = " + (lobbyId ?? "none") + ")";
}
