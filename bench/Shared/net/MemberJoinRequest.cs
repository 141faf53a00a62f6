using Platform;

namespace HostTesting;

/// <summary>
/// The connection request of a member that joins a launched server host over UDP from a bench or a test: its
/// admission proof made with the match's key, no strings of its own (it writes every text inline) and no library
/// digest, so the server checks nothing of a library it does not share.
/// </summary>
public static class MemberJoinRequest
{
    public static RequestConnectionUdpMessage build(string privateKey, string matchId, string accountId, string platformShortName) => new()
    {
        clientPlatformVersion = 1,
        matchMemberHash = MatchMember.buildMatchMemberHash(privateKey, matchId, accountId),
        userId = "user-" + accountId,
        accountId = accountId,
        matchId = matchId,
        platformShortName = platformShortName,
        stringLibraryContents = [],
        knownStringLibraryHash = "",
    };
}
