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
  dynamicSpawnDistance = 3500,
  teamSpawnAxisOverrides = {},
}

-- Two teams shoot it out: first to 15 kills, or the higher score after 8 minutes and a minute of overtime.
function SkyrendMatchContent.deathMatchConfig()
  return {
    id = "game-mode-death-match",
    GameModeConfig_getConfigIdForNative = function(self) return self.id end,
    teamConfigs = { {}, {} },
    defaultScoreRequiredToEndRound = 15,
    respawnDuration = 5,
    maxRespawnDuration = 8,
    waitForConnectDuration = 30,
    spawnPointCenteringBlend = 0.25,
    roundDuration = 480,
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
      { identifier = "battle", audioClipPath = "sounds/music/battle.wav", volumeMultiplier = 0.8, fadeInSeconds = 2, fadeOutSeconds = 3 },
      { identifier = "overtime", audioClipPath = "sounds/music/overtime.wav", volumeMultiplier = 1, fadeInSeconds = 1, fadeOutSeconds = 2 },
    },
  }
end

-- The shared simulation's Lua table for the shipped match, with the stats entry points the native side calls.
function SkyrendMatchContent.createSharedSimulationTable()
  return {
    teamCount = 2,
    mapSelection = { mapConfig = SkyrendMatchContent.mapConfig },
    gameModeConfig = SkyrendMatchContent.deathMatchConfig(),
    mutator = { coreHpMultiplier = 1, partHpMultiplier = 1 },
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
