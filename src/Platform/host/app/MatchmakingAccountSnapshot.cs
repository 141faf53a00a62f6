using NLua;

namespace Platform;

/// <summary>
/// A match member's account as matchmaking placed it, built from its snapshot table. The simulations hand the
/// framework a builder (snapshot table, <see cref="ConfigContext"/>) that makes the game's own subclass.
/// </summary>
public class MatchmakingAccountSnapshot
{
    public string accountId;
    public bool isDeveloper;
    public LuaTable lua;

    public MatchmakingAccountSnapshot(LuaTable lua)
    {
        this.lua = lua ?? throw new InvalidOperationException("MatchmakingAccountSnapshot: lua is null");
        accountId = lua.getString("accountId");
        isDeveloper = lua.getBool("isDeveloper");
    }
}
