using NLua;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

/// <summary>
/// Drivers built through the factory from the shipped game modes, each against a recording server over the real
/// shared simulation. Team 1 flies a1 and a2, team 2 b1 and b2.
/// </summary>
public abstract class GameModeDriverTestBase : SkyrendLuaTestBase
{
    protected GameModeDriverTestBase()
    {
        launchShippedApp();
        ServerRandom.generator.InitState(7);
        lua(ShippedMatchLua.setUp);
        lua("""MATCH_DATA = { members = { MATCH_MEMBER("a1", 1), MATCH_MEMBER("a2", 1), MATCH_MEMBER("b1", 2), MATCH_MEMBER("b2", 2) } }""");
    }

    static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    /// <summary>
    /// A recording server for the shipped game mode that <paramref name="configFunction"/> of the match content builds,
    /// after <paramref name="change"/> (Lua run on the table GAME_MODE) has adjusted it.
    /// </summary>
    private protected static RecordingGameModeServer buildServer(string configFunction, string change = "")
    {
        lua($"""
            SIMULATION = MATCH.createSharedSimulationTable()
            GAME_MODE = MATCH.{configFunction}()
            {change}
            SIMULATION.gameModeConfig = GAME_MODE
            """);
        var host = new FakeStateHost();
        var configContext = new ConfigContext(table("CONTEXT"), true);
        var matchData = new MatchData(table("MATCH_DATA"), snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, configContext));
        var context = new SimulationStateContext(host, "match-1", matchData, isServer: true,
            built => new SkyrendSharedRealtimeSimulation(built, table("SIMULATION")), new ContentProvider(configContext), 1f);
        return new RecordingGameModeServer(context.getSkyrendSharedSimulation(), host, table("GAME_MODE.driverData"));
    }
}
