using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The rules that decide a match, one driver per server for its whole life. Stand-in until the game modes are built:
/// it knows the shipped driver names and the reset hook the server calls.
/// </summary>
public class GameModeDriver
{
    static readonly string[] knownNames = ["ControlPoints", "Deathmatch", "Elimination", "VIPDeathmatch", "PriorityTarget"];

    /// <summary>The driver name it was built with, as the server reports it.</summary>
    public string Name { get; set; }

    protected GameModeDriver(string name)
    {
        Name = name;
    }

    public virtual void simulationDidReset(SkyrendNativeServerRealtimeSimulation serverSimulation)
    {
    }

    /// <summary>The driver that the driver data's "name" selects, compared exactly; none for any other name, a missing one or a missing table.</summary>
    public static GameModeDriver? createGameModeDriverFromLua(LuaTable? lua) =>
        lua?.getStringOrNull("name") is { } name && Array.IndexOf(knownNames, name) >= 0 ? new GameModeDriver(name) : null;
}
