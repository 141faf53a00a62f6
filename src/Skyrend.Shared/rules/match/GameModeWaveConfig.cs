using NLua;
using Platform;

namespace Skyrend;

/// <summary>A wave of placed vehicles with the points it is worth.</summary>
internal sealed class GameModeWaveConfig
{
    public readonly string? containerName;
    public readonly int points;
    public readonly float containerScoreValueMultiplier;
    public readonly List<VehiclePlacement> vehiclePlacements;

    public GameModeWaveConfig(LuaTable? lua, ConfigContext configContext)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("lua is null");
        }

        containerName = lua.getStringOrNull("containerName");
        points = lua.getInt("points");
        containerScoreValueMultiplier = lua.getFloat("containerScoreValueMultiplier");
        vehiclePlacements = lua.getTable("vehiclePlacements").luaArrayMap(entry => new VehiclePlacement((LuaTable)entry, configContext));
    }
}

/// <summary>The settings of a time trial; it has none of its own yet.</summary>
internal sealed class TimeTrialConfig
{
}
