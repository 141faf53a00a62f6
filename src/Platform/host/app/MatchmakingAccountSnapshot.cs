using NLua;

namespace Platform;

/// <summary>
/// A match member's account as matchmaking placed it, built from its snapshot table. The game derives its own
/// snapshot with the player's data and hands the simulations a builder for it.
/// </summary>
public class MatchmakingAccountSnapshot
{
    public readonly string accountId;
    public readonly bool isDeveloper;

    /// <summary>The snapshot table, kept for the game's own reads.</summary>
    public readonly LuaTable lua;

    public MatchmakingAccountSnapshot(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        this.lua = lua;
        accountId = lua.getString("accountId");
        isDeveloper = lua.getBool("isDeveloper");
    }

    public override string ToString() => "MatchmakingAccountSnapshot(accountId = " + accountId + ", isDeveloper = " + isDeveloper + ")";
}
