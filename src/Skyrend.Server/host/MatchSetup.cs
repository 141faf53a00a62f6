using NLua;
using Platform;
using LuaFunction = NLua.LuaFunction;

namespace Skyrend;

/// <summary>
/// What the server reads of its match once, as it is built: the configurations, collections, layers and the Lua
/// callback the systems take and never change. A server outside any match has the layers only.
/// </summary>
public sealed class MatchSetup
{
    public readonly SkyrendSharedRealtimeSimulation skyrendSharedSimulation = null!;
    public readonly int serverLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverLayerName);
    public readonly int serverDetachedPartsLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverDetachedPartsLayerName);
    public readonly int serverCollisionLayerMask;
    public readonly MedalCollection medalCollection = null!;
    public readonly SkyrendDeveloperConfig developerConfig = null!;
    public readonly LuaFunction notifyMatchResultFromNative = null!;
    public List<VehicleConfig> allForPlayerVehicleConfigs = new();
    public readonly SkyrendMatchType skyrendMatchType = null!;
    public readonly EmoteCollection emoteCollection = null!;
    public readonly GameModeDriver gameModeDriver = null!;

    internal MatchSetup()
    {
    }

    /// <summary>Reads the match from the Lua app's table; the match type and the game mode's driver must be known.</summary>
    internal MatchSetup(LuaTable lua, LuaTable? luaMatchType, ConfigContext configContext, SkyrendSharedRealtimeSimulation shared)
    {
        emoteCollection = new EmoteCollection(configContext);
        notifyMatchResultFromNative = lua.getFunction("notifyMatchResultFromNative");
        allForPlayerVehicleConfigs = readAllForPlayerVehicleConfigs(lua, configContext);
        skyrendSharedSimulation = shared;
        skyrendMatchType = new SkyrendMatchType(luaMatchType ?? throw new InvalidOperationException("luaMatchType is null"), configContext);
        serverCollisionLayerMask = Engine.Layers.GetMask([.. SkyrendNativeGlobals.defaultCollisionLayerNames,
            SkyrendNativeGlobals.serverLayerName, SkyrendNativeGlobals.serverDetachedPartsLayerName]);
        developerConfig = shared.developerConfig;
        medalCollection = new MedalCollection(configContext);
        gameModeDriver = buildGameModeDriver(lua);
    }

    // A server outside any match has no shared simulation; what it reads of one is null there.
    public MapSelection mapSelection => skyrendSharedSimulation?.mapSelection!;
    public MapConfig mapConfig => skyrendSharedSimulation?.mapConfig!;
    public GameModeConfig gameModeConfig => skyrendSharedSimulation?.gameModeConfig!;
    public bool isCustomMatch => skyrendMatchType?.customMatchSettings != null;

    static List<VehicleConfig> readAllForPlayerVehicleConfigs(LuaTable lua, ConfigContext configContext)
    {
        using LuaFunction function = lua.getFunction("getAllForPlayerVehicleConfigIdsForNative");
        if (function.invokeForResult(lua) is not LuaTable configIds) throw new InvalidOperationException("allForPlayerVehicleConfigIdsLuaTable is null");
        using (configIds)
        {
            return configIds.luaArrayMap(entry => configContext.getConfig<VehicleConfig>(entry as string ?? throw new InvalidOperationException("configId is null")));
        }
    }

    /// <summary>The driver that the game mode's "driverData" names; the match cannot run without one, so an unknown name is refused here.</summary>
    static GameModeDriver buildGameModeDriver(LuaTable lua)
    {
        LuaTable? driverData = lua.getTable("sharedSimulation").getTable("gameModeConfig").getTableOrNull("driverData");
        return GameModeDriver.createGameModeDriverFromLua(driverData)
               ?? throw new InvalidOperationException("Unknown game mode driver name: " + (driverData?.getStringOrNull("name") ?? "<none>"));
    }
}
