using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What the app or a mission asks of one bot: a route to fly, limits on its weapons and manoeuvres, a fixed target
/// or a player to fly in front of, and its skill profile. Read once from Lua and never changed; Lua replaces the
/// whole record to change it. Some keys are read and kept only so that tables carrying them still load.
/// </summary>
public sealed class AiOverrides
{
    public readonly List<string>? trackRootPath;
    public readonly List<ScriptedPosition>? track;
    public readonly bool shouldLoopTrack = true;

    /// <summary>None means no limit.</summary>
    public readonly float? speedLimit;
    public readonly AiProfile aiProfile;
    private readonly Vector3? playerRelativeTarget;
    public readonly bool disableCannons;
    public readonly bool disableMissiles;
    public readonly bool disableFlares;
    public readonly bool disableDodging;
    public readonly int? targetVehicleId;
    public readonly int? sacrificeToVehicleId;

    /// <summary>Where to fly relative to the vehicle sacrificed to; none means 700 m ahead of it.</summary>
    public readonly Vector3? sacrificeOffset;
    public readonly bool? catapult_launch;
    public readonly bool? catapult_afterburners;
    public readonly bool? catapult_flaps;
    public readonly bool? catapult_closeCanopy;
    public readonly float? desiredWingSweepPercent;
    public readonly float? throttlePercent;
    public readonly bool disableEjection;
    public readonly float? defaultDesiredAltitude;
    public readonly float? defaultDesiredHeightAboveGround;

    /// <summary>How near a track node counts as reached; none means 500 m.</summary>
    public readonly float? trackStrictness;

    /// <summary>Targets in order of preference; a target none of them matches is never chosen. Never an empty list.</summary>
    public readonly List<VehicleFilter>? targetPreferences;
    public readonly float? ignoreTargetDistance;

    /// <summary>Overrides that set nothing but the profile: the plain one unless given.</summary>
    public AiOverrides(AiProfile? aiProfile = null)
    {
        this.aiProfile = aiProfile ?? AiProfiles.npc;
    }

    public AiOverrides(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        using (var rootPath = lua.getTableOrNull("trackRootPath"))
        {
            trackRootPath = rootPath?.luaArrayMap(LuaExtensions.toText);
        }

        using (var trackTable = lua.getTableOrNull("track"))
        {
            track = trackTable?.luaArrayMap(node => new ScriptedPosition(node as LuaTable
                ?? throw new InvalidOperationException("AiOverrides: a track node is not a table")));
        }

        shouldLoopTrack = lua.getBool("shouldLoopTrack", true);
        speedLimit = lua.getFloatOrNull("speedLimit");
        aiProfile = lua.getAiProfile("aiProfile");
        playerRelativeTarget = lua.getVector3OrNull("playerRelativeDesiredOffset");
        disableCannons = lua.getBool("disableCannons");
        disableMissiles = lua.getBool("disableMissiles");
        disableFlares = lua.getBool("disableFlares");
        disableDodging = lua.getBool("disableDodging");
        targetVehicleId = lua.getIntOrNull("targetVehicleId");
        sacrificeToVehicleId = lua.getIntOrNull("sacrificeToVehicleId");
        sacrificeOffset = lua.getVector3OrNull("sacrificeOffset");
        catapult_launch = lua.getBoolOrNull("catapult_launch");
        catapult_afterburners = lua.getBoolOrNull("catapult_afterburners");
        catapult_flaps = lua.getBoolOrNull("catapult_flaps");
        catapult_closeCanopy = lua.getBoolOrNull("catapult_closeCanopy");
        desiredWingSweepPercent = lua.getFloatOrNull("desiredWingSweepPercent");
        throttlePercent = lua.getFloatOrNull("throttlePercent");
        disableEjection = lua.getBool("disableEjection");
        defaultDesiredAltitude = lua.getFloatOrNull("defaultDesiredAltitude");
        defaultDesiredHeightAboveGround = lua.getFloatOrNull("defaultDesiredHeightAboveGround");
        trackStrictness = lua.getFloatOrNull("trackStrictness");
        using (var preferences = lua.getTableOrNull("targetPreferences"))
        {
            var filters = preferences?.luaArrayMap(entry => new VehicleFilter(entry as LuaTable
                ?? throw new InvalidOperationException("AiOverrides: a target preference is not a table")));
            targetPreferences = filters is { Count: > 0 } ? filters : null;
        }

        ignoreTargetDistance = lua.getFloatOrNull("ignoreTargetDistance");
    }
}

/// <summary>A bot's overrides with the scene objects its track path names, found when the overrides are set.</summary>
public sealed class ResolvedAiOverrides
{
    /// <summary>The children of the track root, in order; none without a track path.</summary>
    public List<Transform>? trackPathObjects;
    public AiOverrides aiOverrides = new();
}
