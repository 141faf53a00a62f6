/*
 * Copies the rules of a match out of a Lua table into readonly fields, so later readers need no
 * call into Lua for them. The main constructor reads the table key by key, asks a Lua function for
 * the config id, and builds one nested object for each entry of the team and music arrays.
 * Optional keys end up in nullable fields, so an absent limit stays distinct from a limit of zero.
 * Round wins needed for the match are worked out on request from two stored fields, not kept as a
 * third.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The rules of a match as the Lua app configures them: teams, score limits, round timing, respawns, spawning and
/// bounds switches, music. Built once per simulation on server and clients alike, read-only afterwards.
/// </summary>
public sealed class GameModeConfig
{
    public readonly bool useLegacyTurnArrow;
    public readonly bool shouldSkipInitialTeamIntro;
    public readonly bool useMatchFlowMusicConfigs;
    public readonly bool usePlaceholderPilotName;
    public readonly bool useControlPoints;
    public readonly bool shouldRoundSpawnPickupWaypoints;
    public readonly bool useLeaderOnlyControlPointScoring;
    public readonly bool shouldUseMissionStyleMatchOverMessages;
    public readonly bool shouldDelayMatchEnd;

    /// <summary>Entry t − 1 configures team t.</summary>
    public readonly List<GameModeTeamConfig> zeroBasedTeamConfigsList;
    public readonly string? vehiclePlacementsContainerName;
    public readonly string configId;
    public readonly bool allowPrimaryObjectives;
    public readonly float respawnDuration;
    public readonly float? maxRespawnDuration;
    public readonly string? pickupLocatorFilter;
    public readonly int? maxRespawnsPerTeam;
    public readonly int? maxRespawnsPerPlayer;
    public readonly float waitForConnectDuration;
    public readonly float spawnPointCenteringBlend;
    /// <summary>
    /// None when the mode sets no default. A team's scoreRequiredToEndRoundOverride takes the place
    /// of this number for that team.
    /// </summary>
    public readonly int? defaultScoreRequiredToEndRound;

    /// <summary>Round time before overtime; none for rounds without a time limit.</summary>
    public readonly float? roundDuration;
    public readonly float? roundOvertimeDuration;
    /// <summary>
    /// The raw setting, which may be lower than what a match really needs. Use
    /// getResolvedRoundsRequiredToWinMatch for the number that ends the match.
    /// </summary>
    public readonly int? roundWinsRequiredToWinMatch;
    public readonly int maxRounds;
    public readonly float roundStartDelay;
    public readonly bool allowSkipMission;
    public readonly bool isScoredMission;
    public readonly bool isForAutoEnterSimulationScript;
    public readonly string mapCenterLocatorName;
    public readonly Vector3? mapCenterPositionOverride;
    public readonly bool disableMapBounds;
    public readonly bool disableSpawning;
    public readonly bool disableInitialSpawn;
    public readonly bool isForBenchmarking;
    public readonly float maxPlayableBoundsRadius;
    public readonly float? playableBoundsRadiusOverride;
    public readonly bool shouldCorrectBoundsRadius;
    public readonly bool allowGhostThumbAnimation;

    /// <summary>Icon of highlighted players; none when the mode names none.</summary>
    public readonly string? playerHighlightIconPath;
    /// <summary>
    /// Empty, not null, when the table names no music, so it can be looped over without a check.
    /// Readonly guards only the reference, so readers must leave the contents of the list alone.
    /// </summary>
    public readonly List<GameModeMusicConfig> musicConfigs;

    public GameModeConfig(LuaTable lua, ConfigContext configContext)
    {
        // Checked before the first read, so a missing table is reported by parameter name.
        ArgumentNullException.ThrowIfNull(lua);
        useLegacyTurnArrow = lua.getBool("useLegacyTurnArrow");
        shouldSkipInitialTeamIntro = lua.getBool("shouldSkipInitialTeamIntro");
        useMatchFlowMusicConfigs = lua.getBool("useMatchFlowMusicConfigs");
        usePlaceholderPilotName = lua.getBool("usePlaceholderPilotName");
        useControlPoints = lua.getBool("useControlPoints");
        shouldRoundSpawnPickupWaypoints = lua.getBool("shouldRoundSpawnPickupWaypoints");
        useLeaderOnlyControlPointScoring = lua.getBool("useLeaderOnlyControlPointScoring");
        shouldUseMissionStyleMatchOverMessages = lua.getBool("shouldUseMissionStyleMatchOverMessages");
        shouldDelayMatchEnd = lua.getBool("shouldDelayMatchEnd");
        // The order of the Lua array is kept, so its first entry lands at index 0 and configures
        // team 1. An entry that is not a table becomes null through the as cast, and the
        // GameModeTeamConfig constructor then throws.
        zeroBasedTeamConfigsList = lua.getTable("teamConfigs").luaArrayMap(entry => new GameModeTeamConfig(entry as LuaTable));
        vehiclePlacementsContainerName = lua.getStringOrNull("vehiclePlacementsContainerName");
        // The id is not a plain key: a Lua function works it out with this config table as its
        // argument. The function handle is disposed when the block ends, and a null result throws,
        // so configId is set in every finished object.
        using (var getConfigId = lua.getFunction("GameModeConfig_getConfigIdForNative"))
        {
            configId = LuaExtensions.toText(getConfigId.invokeForResult(lua)
                ?? throw new InvalidOperationException("GameModeConfig_getConfigIdForNative gave no id"));
        }

        allowPrimaryObjectives = lua.getBool("allowPrimaryObjectives");
        respawnDuration = lua.getFloat("respawnDuration");
        maxRespawnDuration = lua.getFloatOrNull("maxRespawnDuration");
        pickupLocatorFilter = lua.getStringOrNull("pickupLocatorFilter");
        maxRespawnsPerTeam = lua.getIntOrNull("maxRespawnsPerTeam");
        maxRespawnsPerPlayer = lua.getIntOrNull("maxRespawnsPerPlayer");
        waitForConnectDuration = lua.getFloat("waitForConnectDuration");
        spawnPointCenteringBlend = lua.getFloat("spawnPointCenteringBlend");
        defaultScoreRequiredToEndRound = lua.getIntOrNull("defaultScoreRequiredToEndRound");
        // Kept null when absent, because a default of 0 would turn a round without a time limit
        // into one with no time at all.
        roundDuration = lua.getFloatOrNull("roundDuration");
        roundOvertimeDuration = lua.getFloatOrNull("roundOvertimeDuration");
        roundWinsRequiredToWinMatch = lua.getIntOrNull("roundWinsRequiredToWinMatch");
        maxRounds = lua.getInt("maxRounds");
        roundStartDelay = lua.getFloat("roundStartDelay");
        allowSkipMission = lua.getBool("allowSkipMission");
        isScoredMission = lua.getBool("isScoredMission");
        isForAutoEnterSimulationScript = lua.getBool("isForAutoEnterSimulationScript");
        mapCenterLocatorName = lua.getString("mapCenterLocatorName");
        // Kept null when absent, since a zero vector would be a real position and could not be
        // told from no override.
        mapCenterPositionOverride = lua.getVector3OrNull("mapCenterPositionOverride");
        disableMapBounds = lua.getBool("disableMapBounds");
        disableSpawning = lua.getBool("disableSpawning");
        disableInitialSpawn = lua.getBool("disableInitialSpawn");
        isForBenchmarking = lua.getBool("isForBenchmarking");
        maxPlayableBoundsRadius = lua.getFloat("maxPlayableBoundsRadius");
        playableBoundsRadiusOverride = lua.getFloatOrNull("playableBoundsRadiusOverride");
        // The Lua key is correctBoundsRadius, without the "should" of the field name. Searching
        // the Lua side for the field name will not find it.
        shouldCorrectBoundsRadius = lua.getBool("correctBoundsRadius");
        allowGhostThumbAnimation = lua.getBool("allowGhostThumbAnimation");
        playerHighlightIconPath = lua.getStringOrNull("playerHighlightIconPath");
        // A missing table gives an empty list. Unlike the team entries, these are cast directly,
        // so an entry of another type fails with an InvalidCastException here.
        musicConfigs = lua.getTableOrNull("musicConfigs")?.luaArrayMap(entry => new GameModeMusicConfig((LuaTable)entry)) ?? new();
    }

    /// <summary>Round wins that end the match: the configured number (1 when unset), and at least a majority of the rounds.</summary>
    /// <summary>Whether a kill goes to the centre pop-up too: kills of ships, turrets and structures do, kills of aircraft do not.</summary>
    public bool shouldDisplayVehicleKilledLogMessage(VehicleKilledLogMessage vehicleKilledLogMessage, SkyrendSharedRealtimeSimulation sharedSimulation) =>
        !ReferenceEquals(vehicleKilledLogMessage.defenderInfo.getVehicleConfig(sharedSimulation)?.targetType, TargetType.Aircraft);

    /// <summary>
    /// Takes the larger of the configured wins and half of maxRounds, rounded up. With maxRounds 5
    /// the half is 2.5, so the floor is 3: unset or 2 gives 3, while 4 stays 4. With maxRounds 4
    /// the floor is exactly 2. With maxRounds 0 and nothing configured the result is 1.
    /// </summary>
    public int getResolvedRoundsRequiredToWinMatch() =>
        Math.Max(roundWinsRequiredToWinMatch ?? 1, (int)MathF.Ceiling(maxRounds * 0.5f));
}

/// <summary>One team's own limits, taking the place of the game mode's defaults.</summary>
public sealed class GameModeTeamConfig
{
    /// <summary>
    /// None leaves the mode's defaultScoreRequiredToEndRound in force for this team.
    /// </summary>
    public readonly int? scoreRequiredToEndRoundOverride;
    public readonly int? minimumScoreToWinRoundOverride;

    /// <summary>
    /// Accepts null because the caller's as cast yields it for an entry that is not a table; the
    /// check below turns that into an error at load time.
    /// </summary>
    public GameModeTeamConfig(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("MapTeamConfig: lua is null");
        }

        scoreRequiredToEndRoundOverride = lua.getIntOrNull("scoreRequiredToEndRoundOverride");
        minimumScoreToWinRoundOverride = lua.getIntOrNull("minimumScoreToWinRoundOverride");
    }
}

/// <summary>A music track of the game mode, chosen by its identifier.</summary>
public sealed class GameModeMusicConfig
{
    public readonly string audioClipPath;
    public readonly string identifier;
    public readonly float volumeMultiplier;
    public readonly float fadeInSeconds;
    public readonly float fadeOutSeconds;

    /// <summary>
    /// Reads each value without a fallback of its own, so optional music is expressed by leaving
    /// out the whole list, not by a partly filled entry.
    /// </summary>
    public GameModeMusicConfig(LuaTable lua)
    {
        audioClipPath = lua.getString("audioClipPath");
        identifier = lua.getString("identifier");
        volumeMultiplier = lua.getFloat("volumeMultiplier");
        fadeInSeconds = lua.getFloat("fadeInSeconds");
        fadeOutSeconds = lua.getFloat("fadeOutSeconds");
    }
}
