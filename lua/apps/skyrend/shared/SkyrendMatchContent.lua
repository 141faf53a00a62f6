-- The shipped match: a two-team death match over the archipelago, as the shared simulation reads it.
local SkyrendStatsContent = require("apps.skyrend.shared.SkyrendStatsContent")
local SkyrendVehicleInfo = require("apps.skyrend.shared.SkyrendVehicleInfo")

local SkyrendMatchContent = {}

SkyrendMatchContent.mapConfig = {
  _config_id = "map-archipelago",
  name = "Archipelago",
  initialSpawnPointLateralSpread = 120,
  minimapBackgroundPath = "sprites/minimap/archipelago.png",
  boundsRadius = 6000,
  playableBoundsRadius = 5200,
  defaultCameraPosition = { 0, 900, -2500 },
  spawnAltitude = 1200,
  spawnSafeAreaMeasurement = 800,
  highGroundAltitude = 1800,
  -- Teams line up 3.5 km either side of the centre at round start, well inside the playable bounds (the
  -- default of 10 km would put them outside and eject them).
  spawnDistanceOverride = 3500,
  dynamicSpawnDistance = 3500,
  teamSpawnAxisOverrides = {},
}

-- Two teams shoot it out: first to 20 kills, or the higher score after 10 minutes and a minute of overtime.
function SkyrendMatchContent.deathMatchConfig()
  return {
    id = "game-mode-death-match",
    GameModeConfig_getConfigIdForNative = function(self) return self.id end,
    driverData = { name = "Deathmatch" },
    -- The icon above a vehicle the game mode singles out for everyone.
    playerHighlightIconPath = "hud/player-highlight.png",
    teamConfigs = { {}, {} },
    defaultScoreRequiredToEndRound = 20,
    respawnDuration = 5,
    maxRespawnDuration = 8,
    waitForConnectDuration = 30,
    spawnPointCenteringBlend = 0.25,
    roundDuration = 600,
    roundOvertimeDuration = 60,
    roundWinsRequiredToWinMatch = 1,
    maxRounds = 1,
    roundStartDelay = 5,
    mapCenterLocatorName = "map-center",
    maxPlayableBoundsRadius = 8000,
    correctBoundsRadius = true,
    shouldDelayMatchEnd = true,
    useMatchFlowMusicConfigs = true,
    musicConfigs = {
      { identifier = "match-start", audioClipPath = "sounds/music/match-start.wav", volumeMultiplier = 0.8, fadeInSeconds = 2, fadeOutSeconds = 3 },
      { identifier = "match-over-near", audioClipPath = "sounds/music/match-over-near.wav", volumeMultiplier = 1, fadeInSeconds = 1, fadeOutSeconds = 2 },
      { identifier = "victory", audioClipPath = "sounds/music/victory.wav", volumeMultiplier = 1, fadeInSeconds = 0.5, fadeOutSeconds = 2 },
    },
  }
end

-- A copy of the death match with the given keys changed and the listed ones removed: the other modes share its
-- spawning, map and music.
local function deathMatchWith(changes, removedKeys)
  local config = SkyrendMatchContent.deathMatchConfig()
  for key, value in pairs(changes) do
    config[key] = value
  end
  for _, key in ipairs(removedKeys or {}) do
    config[key] = nil
  end
  return config
end

-- Best of three: a round goes to the last team flying, with two respawns a pilot; out of time, the overtime
-- waypoint over the map decides.
function SkyrendMatchContent.eliminationConfig()
  return deathMatchWith({
    id = "game-mode-elimination",
    driverData = { name = "Elimination" },
    maxRespawnsPerPlayer = 2,
    roundDuration = 240,
    roundOvertimeDuration = 90,
    maxRounds = 3,
  }, { "defaultScoreRequiredToEndRound", "roundWinsRequiredToWinMatch" })
end

-- Three points over the archipelago; owning more of them scores faster, first to 200.
function SkyrendMatchContent.controlPointsConfig()
  return deathMatchWith({
    id = "game-mode-control-points",
    driverData = { name = "ControlPoints" },
    defaultScoreRequiredToEndRound = 200,
    useControlPoints = true,
    useLeaderOnlyControlPointScoring = true,
  }, { "roundDuration", "roundOvertimeDuration" })
end

-- Death match in which each team guards a VIP: a VIP down is worth 5, a kill by a VIP 2.
function SkyrendMatchContent.vipDeathMatchConfig()
  return deathMatchWith({
    id = "game-mode-vip-death-match",
    driverData = {
      name = "VIPDeathmatch",
      vipDeathValue = 5,
      vipKillValue = 2,
      minVipSelectHpPercent = 0.6,
      vipSelectionTime = 10,
      youAreVipMessageLocKey = "game_mode_vip_you_are_vip",
      incomingFriendlyVipLocKey = "game_mode_vip_incoming_friendly",
      incomingEnemyVipLocKey = "game_mode_vip_incoming_enemy",
      newFriendlyVipMessageLocKey = "game_mode_vip_new_friendly",
      newEnemyVipMessageLocKey = "game_mode_vip_new_enemy",
    },
    defaultScoreRequiredToEndRound = 40,
    roundDuration = 420,
  })
end

-- Hold the priority target: a point a second while its holder lives. The round runs until the match flow ends it.
function SkyrendMatchContent.priorityTargetConfig()
  return deathMatchWith({
    id = "game-mode-priority-target",
    driverData = { name = "PriorityTarget" },
  }, { "defaultScoreRequiredToEndRound", "roundDuration", "roundOvertimeDuration" })
end

-- The death match as a load to measure: no kill limit, so it always runs its 10 minutes, and a second of overtime.
function SkyrendMatchContent.benchmarkConfig()
  return deathMatchWith({
    id = "game-mode-benchmark",
    roundDuration = 600,
    roundOvertimeDuration = 1,
  }, { "defaultScoreRequiredToEndRound" })
end

-- The shared simulation's Lua table for the shipped match, with the stats entry points the native side calls.
function SkyrendMatchContent.createSharedSimulationTable()
  return {
    teamCount = 2,
    -- The map's environment comes from its scene (atmosphere, wind, clouds); the match changes none of it.
    mapSelection = { mapConfig = SkyrendMatchContent.mapConfig, environmentSettings = {} },
    gameModeConfig = SkyrendMatchContent.deathMatchConfig(),
    mutator = { coreHpMultiplier = 1, partHpMultiplier = 1 },
    -- The answer reads the equipment and the mutator only, never the vehicle id: the native side may give one
    -- answer to every vehicle whose equipment reads alike.
    resolvesVehicleInfoFromEquipmentOnly = true,
    resolveVehicleInfoForNative = function(self, equipment, vehicleId)
      return SkyrendVehicleInfo.resolve(self, equipment)
    end,
    resolveMissileStatsForNative = function(self, levelIndex, moduleConfigId)
      return Skyrend.MissileStatsNativeHelper.fromLuaTable(SkyrendStatsContent.missiles[moduleConfigId])
    end,
    resolveMissileModuleStatsForNative = function(self, levelIndex, moduleConfigId)
      return Skyrend.ModuleStatsNativeHelper.fromLuaTable(SkyrendStatsContent.modules[moduleConfigId])
    end,
    resolveMissileEquipmentStatsForNative = function(self, levelIndex, moduleConfigId)
      return Skyrend.VehicleStatsNativeHelper.fromLuaTable({ maxHp = 1, massKg = 85 })
    end,
  }
end

return SkyrendMatchContent
