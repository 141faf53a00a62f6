using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// One vehicle the Lua app or a game mode's wave asks the server to place: where it starts, what it carries, whose it
/// is and the special rules it plays by. Read once from its Lua table and never changed; every key but
/// "vehicleEquipmentSet" is optional.
/// </summary>
public sealed class VehiclePlacement
{
    public readonly string? pilotNameOverride;
    public readonly string? vehicleNameOverride;
    public readonly ScriptedPosition? scriptedPosition;
    public readonly VehicleEquipmentSet vehicleEquipmentSet;
    public readonly bool isObjective;
    public readonly bool isPrimaryObjective;
    public readonly bool isInvulnerable;
    public readonly bool isRearmLocation;
    public readonly bool iconHiddenOnMinimap;
    public readonly VehicleAsInFlightMissileInfo? vehicleAsInFlightMissileInfo;
    /// <summary>
    /// Null when no team is named. Team 0 is a value of its own, so test for null and not for 0.
    /// </summary>
    public readonly int? teamIndex;
    public readonly string? ownerAccountId;
    public readonly bool forPlayer;
    public readonly CatapultPlacement? catapultPlacement;
    public readonly AiOverrides? aiOverrides;
    public readonly string? prefabOverridePath;
    public readonly int? maxHpOverride;
    /// <summary>
    /// Null leaves the speed to others; 0 is an explicit override, so the two must not be merged
    /// with "?? 0" too early.
    /// </summary>
    public readonly float? initialSpeedOverride;
    public readonly bool alwaysVisible;
    public readonly bool unlimitedVision;
    public readonly bool unlimitedFuel;
    public readonly bool noPilot;
    public readonly bool disableDamageScoring;
    /// <summary>
    /// 1 when the key is missing, which leaves a product unchanged; 0.5 halves it.
    /// </summary>
    public readonly float configuredScoreValueMultiplier;
    /// <summary>
    /// Never null. The field is readonly but the list itself can still be changed, and a change
    /// shows to everyone who holds this placement.
    /// </summary>
    public readonly List<string> runtimeTags;

    /// <summary>−1 when the table names none.</summary>
    public readonly int identifierIndex;
    public readonly VehicleControlOverrides? vehicleControlOverrides;
    public readonly NormalizedPilotSkills? normalizedPilotSkills;

    /// <summary>
    /// Throws ArgumentNullException for a null table. The context goes to the in-flight missile
    /// info, the one nested object here built with it.
    /// </summary>
    public VehiclePlacement(LuaTable lua, ConfigContext configContext)
    {
        ArgumentNullException.ThrowIfNull(lua);
        pilotNameOverride = lua.getStringOrNull("pilotNameOverride");
        vehicleNameOverride = lua.getStringOrNull("vehicleNameOverride");
        scriptedPosition = lua.getClassInstanceOrNull("scriptedPosition", table => new ScriptedPosition(table));
        // A missing table is passed on as null, so the VehicleEquipmentSet constructor decides how
        // the required key fails.
        vehicleEquipmentSet = new VehicleEquipmentSet(lua.getTableOrNull("vehicleEquipmentSet"));
        isObjective = lua.getBool("isObjective");
        isPrimaryObjective = lua.getBool("isPrimaryObjective");
        isInvulnerable = lua.getBool("isInvulnerable");
        isRearmLocation = lua.getBool("isRearmLocation");
        iconHiddenOnMinimap = lua.getBool("iconHiddenOnMinimap");
        vehicleAsInFlightMissileInfo = lua.getClassInstanceOrNull("vehicleAsInFlightMissileInfo",
            table => new VehicleAsInFlightMissileInfo(table, configContext));
        teamIndex = lua.getIntOrNull("teamIndex");
        ownerAccountId = lua.getStringOrNull("ownerAccountId");
        forPlayer = lua.getBool("forPlayer");
        catapultPlacement = lua.getClassInstanceOrNull("catapultPlacement", table => new CatapultPlacement(table));
        aiOverrides = lua.getClassInstanceOrNull("aiOverrides", table => new AiOverrides(table));
        prefabOverridePath = lua.getStringOrNull("prefabOverridePath");
        maxHpOverride = lua.getIntOrNull("maxHpOverride");
        initialSpeedOverride = lua.getFloatOrNull("initialSpeedOverride");
        alwaysVisible = lua.getBool("alwaysVisible");
        unlimitedVision = lua.getBool("unlimitedVision");
        unlimitedFuel = lua.getBool("unlimitedFuel");
        noPilot = lua.getBool("noPilot");
        disableDamageScoring = lua.getBool("disableDamageScoring");
        configuredScoreValueMultiplier = lua.getFloat("configuredScoreValueMultiplier", 1f);
        runtimeTags = readRuntimeTags(lua);
        // An explicit -1 in the table cannot be told from a missing key.
        identifierIndex = lua.getIntOrNull("identifierIndex") ?? -1;
        vehicleControlOverrides = lua.getClassInstanceOrNull("vehicleControlOverrides", table => new VehicleControlOverrides(table));
        normalizedPilotSkills = lua.getClassInstanceOrNull("normalizedPilotSkills", table => new NormalizedPilotSkills(table));
    }

    /// <summary>The tags in array order, each in its text form (a number becomes its digits).</summary>
    static List<string> readRuntimeTags(LuaTable lua)
    {
        using LuaTable? tags = lua.getTableOrNull("runtimeTags");
        // The mapped strings stand in a list of their own, so they outlive the tags table, which
        // is disposed on return. Each placement without tags gets a fresh list.
        return tags == null ? new List<string>() : tags.luaArrayMap(LuaExtensions.toText);
    }
}
