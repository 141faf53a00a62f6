/*
 * Reads a vehicle's configuration from Lua once, in the constructor, and then answers questions
 * about it from the stored fields. Nested tables become family, bay, station, child placement and
 * HUD objects; stations are kept both as a list and in a dictionary by identifier. The helper
 * methods choose between optional fields and their fallbacks, or compute a simplified shape from
 * the dimensions. The localized name is the exception: it is fetched from Lua on each call,
 * through a function stored by the constructor and the vehicle's own table.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>An aircraft's or other vehicle's configuration: models, shape, stations and bays, target type, HUD.</summary>
public class VehicleConfig : EquipmentConfig
{
    public readonly FamilyConfig familyConfig;
    /// <summary>The family's tags.</summary>
    public readonly List<string> tags;
    public readonly string? flybySoundPackPrefabPath;
    /// <summary>The module this vehicle stands for when it flies as a missile.</summary>
    public readonly ModuleConfig? inFlightMissileModuleConfig;
    public readonly bool canHover;
    public readonly bool hasRocketBooster;
    public readonly string prefabPath;
    public readonly string? prefabPath_new;
    public readonly string? lod1PrefabPath_new;
    public readonly string? lod1PrefabPath;
    public readonly string? noVisualPrefabPath;
    public readonly string? specialAfterburnerPrefabPath;
    public readonly string? specialAfterburnerAudioPrefabPath;
    public readonly string? deathExplosionPrefabPath;
    public readonly string? deathExplosionPrefabPath_new;
    public readonly string? specialFlarePrefabPath;
    public readonly string? swingWingOpenIconPath;
    public readonly string? swingWingClosedIconPath;
    /// <summary>Offset of the vehicle's centre from its model origin.</summary>
    public readonly Vector3 centerOffset;
    /// <summary>Width, height and length.</summary>
    public readonly Vector3 dimensions;
    /// <summary>
    /// Null means no override; getSimplifiedShapeHeight then uses the height from dimensions. An
    /// override of 0 counts as a value and is used.
    /// </summary>
    public readonly float? heightOverride;
    /// <summary>
    /// Replaces the radius from dimensions in getSimplifiedShapeRadius, but has no effect on
    /// getSphereRadiusFromDimensions.
    /// </summary>
    public readonly float? radiusOverride;
    public readonly Vector3 rearmBoxSize;
    public readonly Vector3 rearmBoxOffset;
    public readonly bool usesSimpleMovement;
    public readonly bool canTakeOff;
    public readonly List<ModuleBayConfig> moduleBayConfigs;
    public readonly List<StationConfig> stationConfigs;
    /// <summary>
    /// Same StationConfig objects as in stationConfigs, keyed by identifier; with a repeated
    /// identifier it holds the first, so it can have fewer entries than the list.
    /// </summary>
    public readonly Dictionary<string, StationConfig> stationConfigsById;
    public readonly TargetType targetType;
    public readonly List<ChildVehiclePlacement> childPlacements;
    public readonly VehicleHudConfig hudConfig;
    public readonly float minimapIconSize;
    public readonly float cannonCameraShakeMagnitude;
    public readonly float cannonCameraShakeFrequency;
    /// <summary>Role code: "LGT", "MED", "HVY", "INT" or "ATK".</summary>
    public readonly string summaryRole;
    /// <summary>
    /// Kept for the life of the object because getLocalizedFullName calls it repeatedly.
    /// </summary>
    private readonly LuaFunction localizeFullNameFunction;

    public VehicleConfig(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
        familyConfig = this.lua.getConfig<FamilyConfig>("familyConfig", configContext);
        // Shares the family's list instead of copying it, so adding or removing a tag here would
        // change the family too. The family must be read first.
        tags = familyConfig.tags;
        flybySoundPackPrefabPath = this.lua.getStringOrNull("flybySoundPackPrefabPath");
        inFlightMissileModuleConfig = this.lua.getConfigOrNull<ModuleConfig>("inFlightMissileModuleConfig", configContext);
        canHover = this.lua.getBool("canHover");
        hasRocketBooster = this.lua.getBool("hasRocketBooster");
        prefabPath = this.lua.getString("prefabPath");
        prefabPath_new = this.lua.getStringOrNull("prefabPath_new");
        lod1PrefabPath_new = this.lua.getStringOrNull("lod1PrefabPath_new");
        lod1PrefabPath = this.lua.getStringOrNull("lod1PrefabPath");
        noVisualPrefabPath = this.lua.getStringOrNull("noVisualPrefabPath");
        specialAfterburnerPrefabPath = this.lua.getStringOrNull("specialAfterburnerPrefabPath");
        specialAfterburnerAudioPrefabPath = this.lua.getStringOrNull("specialAfterburnerAudioPrefabPath");
        deathExplosionPrefabPath = this.lua.getStringOrNull("deathExplosionPrefabPath");
        deathExplosionPrefabPath_new = this.lua.getStringOrNull("deathExplosionPrefabPath_new");
        specialFlarePrefabPath = this.lua.getStringOrNull("specialFlarePrefabPath");
        swingWingOpenIconPath = this.lua.getStringOrNull("swingWingOpenIconPath");
        swingWingClosedIconPath = this.lua.getStringOrNull("swingWingClosedIconPath");
        centerOffset = this.lua.getVector3("centerOffset");
        dimensions = this.lua.getVector3("dimensions");
        heightOverride = this.lua.getFloatOrNull("heightOverride");
        radiusOverride = this.lua.getFloatOrNull("radiusOverride");
        rearmBoxSize = this.lua.getVector3("rearmBoxSize");
        rearmBoxOffset = this.lua.getVector3("rearmBoxOffset");
        usesSimpleMovement = this.lua.getBool("usesSimpleMovement");
        canTakeOff = this.lua.getBool("canTakeOff");
        moduleBayConfigs = mapTables("moduleBayConfigs", table => new ModuleBayConfig(table));
        // Each station gets the ConfigContext because its loadout entries look up module
        // configurations.
        stationConfigs = mapTables("stationConfigs", table => new StationConfig(table, configContext));
        stationConfigsById = new Dictionary<string, StationConfig>(StringComparer.Ordinal);
        foreach (var station in stationConfigs)
        {
            // TryAdd ignores a repeated identifier instead of throwing, so the first station in
            // list order wins, just as in getStationConfig.
            stationConfigsById.TryAdd(station.identifier, station);
        }

        // The table is used to resolve the target type and its handle is released right after.
        using (var targetTypeTable = this.lua.getTable("targetType"))
        {
            targetType = TargetType.getTargetTypeFromLuaEnum(targetTypeTable);
        }

        childPlacements = mapTables("childPlacements", table => new ChildVehiclePlacement(table, configContext));
        using (var hudTable = this.lua.getTable("hudConfig"))
        {
            hudConfig = new VehicleHudConfig(hudTable);
        }

        minimapIconSize = this.lua.getFloat("minimapIconSize");
        cannonCameraShakeMagnitude = this.lua.getFloat("cannonCameraShakeMagnitude");
        cannonCameraShakeFrequency = this.lua.getFloat("cannonCameraShakeFrequency");
        summaryRole = this.lua.getString("summaryRole");
        // Only the function is fetched here; the name is not computed until getLocalizedFullName
        // is called.
        localizeFullNameFunction = this.lua.getFunction("getFullNameString");
    }

    /// <summary>
    /// Builds a list from a Lua array of tables, in the constructor, for bays, stations and child
    /// placements. It reads the inherited lua field, so it works only once the base constructor has
    /// run.
    /// </summary>
    List<T> mapTables<T>(string key, Func<LuaTable, T> build)
    {
        using var array = lua.getTable(key);
        // An entry that is not a table throws with the key in front, for example "stationConfigs:
        // entry is not a table", so the message shows which array is at fault.
        return array.luaArrayMap(entry => build(entry as LuaTable ?? throw new InvalidOperationException(key + ": entry is not a table")));
    }

    /// <summary>The lightest model there is: no-visual, then the low-detail and new models, else the main one.</summary>
    public string lowestPrefabPath => noVisualPrefabPath ?? lod1PrefabPath_new ?? prefabPath_new ?? lod1PrefabPath ?? prefabPath;

    /// <summary>
    /// Searches the list in order, with an exact, case-sensitive match, and throws with the vehicle
    /// and station ids when nothing matches. Callers that expect a station may be missing can query
    /// stationConfigsById instead.
    /// </summary>
    public StationConfig getStationConfig(string stationId) =>
        stationConfigs.FirstOrDefault(station => station.identifier == stationId)
        ?? throw new InvalidOperationException("Vehicle config " + configId + " does not contain station " + stationId);

    /// <summary>
    /// Y is the height in dimensions.
    /// </summary>
    public float getSimplifiedShapeHeight() => heightOverride ?? dimensions.Y;

    /// <summary>
    /// Half the larger of width and length, so the circle reaches the longer side. Dimensions of 10
    /// wide, 4 high and 16 long give 16 / 2 = 8, unless radiusOverride is set.
    /// </summary>
    public float getSimplifiedShapeRadius() => radiusOverride ?? Math.Max(dimensions.X, dimensions.Z) / 2;

    /// <summary>
    /// Averages the half width and the half length and leaves out height and overrides. The same 10
    /// by 4 by 16 vehicle gives (10 + 16) / 4 = 6.5, smaller than the simplified radius of 8.
    /// </summary>
    public float getSphereRadiusFromDimensions() => (dimensions.X + dimensions.Z) / 4;

    public string getLocalizedFullName()
    {
        // The table is passed as the argument, as a Lua method call would do, so the function can
        // read this vehicle's data. The function is not disposed here, since the next call needs
        // it.
        var result = localizeFullNameFunction.invokeForResult(lua);
        return result == null ? "" : LuaExtensions.toText(result);
    }

    /// <summary>
    /// Matches the role code exactly, so "lgt" would throw. The constructor does not check
    /// summaryRole, which means an unknown code first shows up here. A new role needs its own case
    /// and icon.
    /// </summary>
    public string getAircraftRoleIconPath() => summaryRole switch
    {
        "LGT" => UiAssetPaths.current.lightFighterPlaneBackground,
        "MED" => UiAssetPaths.current.mediumFighterPlaneBackground,
        "HVY" => UiAssetPaths.current.heavyFighterPlaneBackground,
        "INT" => UiAssetPaths.current.interceptorPlaneBackground,
        "ATK" => UiAssetPaths.current.attackPlaneBackground,
        _ => throw new InvalidOperationException("Could not find role background icon for " + summaryRole),
    };
}

/// <summary>A weapon bay: how long it takes to open.</summary>
public sealed class ModuleBayConfig
{
    public readonly float openTime;
    /// <summary>
    /// Names the bay; unlike stations, bays get no lookup by identifier in VehicleConfig.
    /// </summary>
    public readonly string identifier;

    public ModuleBayConfig(LuaTable? lua)
    {
        // Accepts null in the signature in order to fail with a clear message. Bays built through
        // mapTables have already passed its table check.
        if (lua == null)
        {
            throw new InvalidOperationException("ModuleBayConfig: lua is null");
        }

        openTime = lua.getFloat("openTime");
        identifier = lua.getString("identifier");
    }
}

/// <summary>The HUD icons of a vehicle.</summary>
public sealed class VehicleHudConfig
{
    public readonly string? filledArrowIconPath;
    public readonly string? hollowArrowIconPath;
    public readonly string? filledStaticArrowIconPath;
    public readonly string? hollowStaticArrowIconPath;
    public readonly string? statusIconPath;

    /// <summary>
    /// Each icon may be missing on its own; the fallback between them is left to
    /// getDefaultIconPath.
    /// </summary>
    public VehicleHudConfig(LuaTable lua)
    {
        filledArrowIconPath = lua.getStringOrNull("filledArrowIconPath");
        hollowArrowIconPath = lua.getStringOrNull("hollowArrowIconPath");
        filledStaticArrowIconPath = lua.getStringOrNull("filledStaticArrowIconPath");
        hollowStaticArrowIconPath = lua.getStringOrNull("hollowStaticArrowIconPath");
        statusIconPath = lua.getStringOrNull("statusIconPath");
    }

    /// <summary>
    /// Prefers the status icon, then the filled arrow. The hollow and static arrows are not tried,
    /// so the result can be null even when one of those is set.
    /// </summary>
    public string? getDefaultIconPath() => statusIconPath ?? filledArrowIconPath;
}
