/*
 * Reads a map's layout from Lua and pairs the chosen map with the environment it is shown in.
 * MapSelection is the entry point for a match: it resolves its map through the config context and
 * builds environment settings only if the table has them. MapConfig copies its values into
 * readonly fields, filling in a fallback for the playable radius and for the axis overrides.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Where a match is played: the map's bounds, spawn layout and camera.</summary>
public sealed class MapConfig : Config
{
    public readonly float initialSpawnPointLateralSpread;
    public readonly string? minimapBackgroundPath;
    public readonly float boundsRadius;
    public readonly Vector3 defaultCameraPosition;
    public readonly float? spawnDistanceOverride;
    public readonly float spawnAltitude;
    public readonly float spawnSafeAreaMeasurement;

    /// <summary>Height the AI counts as high ground.</summary>
    public readonly float highGroundAltitude;

    /// <summary>The radius players may fly in; the bounds radius when the map gives none.</summary>
    public readonly float playableBoundsRadius;
    public readonly float? dynamicSpawnDistance;
    public readonly List<float> teamSpawnAxisOverrides;
    public readonly string name;

    public MapConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        initialSpawnPointLateralSpread = lua.getFloat("initialSpawnPointLateralSpread");
        minimapBackgroundPath = lua.getStringOrNull("minimapBackgroundPath");
        boundsRadius = lua.getFloat("boundsRadius");
        defaultCameraPosition = lua.getVector3("defaultCameraPosition");
        spawnDistanceOverride = lua.getFloatOrNull("spawnDistanceOverride");
        spawnAltitude = lua.getFloat("spawnAltitude");
        spawnSafeAreaMeasurement = lua.getFloat("spawnSafeAreaMeasurement");
        highGroundAltitude = lua.getFloat("highGroundAltitude");
        // Must come after boundsRadius is read, because that field is the fallback; read earlier,
        // it would still be 0. With a boundsRadius of 8000 and no own value, the result is 8000.
        playableBoundsRadius = lua.getFloatOrNull("playableBoundsRadius") ?? boundsRadius;
        dynamicSpawnDistance = lua.getFloatOrNull("dynamicSpawnDistance");
        teamSpawnAxisOverrides = lua.getTableOrNull("teamSpawnAxisOverrides")?.luaArrayMap(value => (float)LuaExtensions.toDouble(value)) ?? new();
        name = lua.getString("name");
    }
}

/// <summary>The map of a match and the environment it is shown with.</summary>
public sealed class MapSelection
{
    public readonly MapConfig mapConfig;
    public readonly MapEnvironmentSettings? environmentSettings;

    public MapSelection(LuaTable lua, ConfigContext configContext)
    {
        ArgumentNullException.ThrowIfNull(lua);
        mapConfig = lua.getConfig<MapConfig>("mapConfig", configContext);
        // Stays null when the table has no environment settings, so readers must handle a map
        // without them.
        environmentSettings = lua.getTableOrNull("environmentSettings") is { } settings ? new MapEnvironmentSettings(settings, configContext) : null;
    }
}
