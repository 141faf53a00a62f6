/*
 * Copies developer switches out of a Lua table into public fields, once, while the object is being
 * constructed. The flags are looked up under string keys spelled exactly like their fields, and
 * one nested table is turned into a simulation script. A later edit to the Lua table does not
 * reach these flags, but code holding the object can still write them.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The developer switches of a match, read from a Lua config; a missing flag is false.</summary>
public sealed class SkyrendDeveloperConfig : Config
{
    public bool disableMatchTimer;
    public bool disableMatchWait;
    public bool unlimitedFuel;
    public bool disableChildVehicles;
    public bool disableMapBounds;
    public bool showExtraSensorInfo;
    public bool debugFlares;
    public bool visualizeExplosionRadius;
    public bool spectateAutoEnterMatch;
    public bool disablePartFalloffUnparenting;
    public bool allowReplays;
    public bool disableAircraftAi;
    public bool disableAiShooting;
    public bool disableAiFlares;
    public bool disableSimpleAi;
    public bool sensorInspectionEnabled;
    public bool debugGuns;
    public bool fastRespawns;
    public bool allowDeveloperCheating;
    public bool debugDamage;

    /// <summary>Declared for the server simulation; no Lua key sets it.</summary>
    public bool unlimitedAmmo;

    /// <summary>The script a match starts with, or null.</summary>
    public SimulationScript? autoEnterSimulationScript;

    /// <summary>
    /// The base constructor receives the same table and runs before the reads below. The context is
    /// needed just for building the nested script; the flags come from the table alone.
    /// </summary>
    public SkyrendDeveloperConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        // The keys are plain string literals, so renaming a field leaves its key unchanged, and a
        // misspelt key would read as false rather than fail.
        disableMatchTimer = lua.getBool("disableMatchTimer");
        disableMatchWait = lua.getBool("disableMatchWait");
        unlimitedFuel = lua.getBool("unlimitedFuel");
        disableChildVehicles = lua.getBool("disableChildVehicles");
        disableMapBounds = lua.getBool("disableMapBounds");
        showExtraSensorInfo = lua.getBool("showExtraSensorInfo");
        debugFlares = lua.getBool("debugFlares");
        visualizeExplosionRadius = lua.getBool("visualizeExplosionRadius");
        spectateAutoEnterMatch = lua.getBool("spectateAutoEnterMatch");
        disablePartFalloffUnparenting = lua.getBool("disablePartFalloffUnparenting");
        allowReplays = lua.getBool("allowReplays");
        disableAircraftAi = lua.getBool("disableAircraftAi");
        disableAiShooting = lua.getBool("disableAiShooting");
        disableAiFlares = lua.getBool("disableAiFlares");
        disableSimpleAi = lua.getBool("disableSimpleAi");
        sensorInspectionEnabled = lua.getBool("sensorInspectionEnabled");
        debugGuns = lua.getBool("debugGuns");
        fastRespawns = lua.getBool("fastRespawns");
        allowDeveloperCheating = lua.getBool("allowDeveloperCheating");
        debugDamage = lua.getBool("debugDamage");
        // The looked-up table is passed on without a null check here, so a config without this key
        // relies on fromTableOrNull accepting null.
        autoEnterSimulationScript = SimulationScript.fromTableOrNull(lua.getTableOrNull("autoEnterSimulationScript"), configContext);
    }
}
