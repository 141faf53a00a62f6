-- Resolves a vehicle's information for the native side: the aircraft's final stats and every module it carries, in
-- slot order, with each module's stats at its level.
local SkyrendEquipmentContent = require("apps.skyrend.shared.SkyrendEquipmentContent")
local SkyrendStatsContent = require("apps.skyrend.shared.SkyrendStatsContent")

local SkyrendVehicleInfo = {}

-- The order in which the pilot cycles through missiles; missiles not listed come first.
SkyrendVehicleInfo.missileOrder = { "missile-radar" }

SkyrendVehicleInfo.afterburnerBrightColor = { 1, 0.62, 0.25, 1 }
SkyrendVehicleInfo.afterburnerDimColor = { 0.85, 0.3, 0.1, 0.6 }

local moduleEquipmentStats = {
  ["missile-ir"] = { maxHp = 1, massKg = 85 },
  ["missile-radar"] = { maxHp = 1, massKg = 150 },
  ["rocket-pod"] = { maxHp = 1, massKg = 120 },
  ["missile-ir-boresight"] = { maxHp = 1, massKg = 85 },
  ["missile-loal"] = { maxHp = 1, massKg = 95 },
  ["missile-beam"] = { maxHp = 1, massKg = 140 },
  ["cannon-standard"] = { maxHp = 0, massKg = 120 },
  ["cannon-25mm"] = { maxHp = 0, massKg = 300 },
  ["flares-standard"] = { maxHp = 0, massKg = 30 },
}

local function copy(table)
  local result = {}
  for key, value in pairs(table) do
    result[key] = value
  end
  return result
end

-- The module configurations' ids of the modules, each once, in byte order; a module's configuration index is
-- its configuration's position here, counted from 1.
local function moduleConfigIndices(modules)
  local ids, seen = {}, {}
  for _, module in ipairs(modules) do
    local id = module.moduleConfig._config_id
    if not seen[id] then
      seen[id] = true
      ids[#ids + 1] = id
    end
  end
  table.sort(ids)
  local indices = {}
  for index, id in ipairs(ids) do
    indices[id] = index
  end
  return indices
end

-- How many pylons a station's modules spread over: its loadout's attachment count, else one per module up to the
-- station's pylons. An internal station holds one module per pylon; an external one shares them out, the last
-- pylon taking the remainder. The rig places each module by this pylon and its index on it.
local function pylonsOf(station, equipment, totalModuleCount)
  local entry = station.moduleEntriesByLoadoutId and station.moduleEntriesByLoadoutId[equipment.loadoutId]
  local attachment = entry and entry.attachmentConfiguration
  if attachment ~= nil and attachment.vehicleAttachmentCount ~= nil then
    return attachment.vehicleAttachmentCount
  end
  return math.min(station.pylonsPerStation or 1, totalModuleCount)
end

-- Every module on the aircraft, station by station and pylon by pylon, numbered by slot from 1.
local function equippedModules(aircraft, equipment)
  local modules = {}
  for stationIndex, station in ipairs(aircraft.stationConfigs) do
    local instance = equipment.equippedModuleInstancesByStationId[station.identifier]
    if instance ~= nil then
      local moduleConfig = assert(SkyrendEquipmentContent.configById(instance.configId), "unknown module: " .. instance.configId)
      local id = moduleConfig._config_id
      local moduleStats = SkyrendStatsContent.modules[id]
      local count = instance.totalModuleCount
      local pylons = pylonsOf(station, equipment, count)
      for pylon = 1, pylons do
        local onPylon = station.isInternal and 1 or (count // pylons + (pylon == pylons and count % pylons or 0))
        for index = 1, onPylon do
          modules[#modules + 1] = {
            levelIndex = instance.levelIndex,
            moduleConfig = moduleConfig,
            stationConfig = station,
            stationIndex = stationIndex,
            adapterIndexWithinStation = pylon,
            moduleIndexWithinPylon = index,
            internalCount = 1,
            slotIndex = #modules + 1,
            equipmentStats = moduleEquipmentStats[id],
            missileStats = SkyrendStatsContent.missiles[id],
            cannonStats = SkyrendStatsContent.cannons[id],
            moduleStats = moduleStats,
            -- The built-in cannon (on a station that cannot be changed) never runs dry; a gun carried on a pylon
            -- has the rounds of its stats.
            maxAmmo = (moduleConfig.cannonConfig ~= nil and station.allowModification == false) and 0 or math.floor(moduleStats.ammo),
          }
        end
      end
    end
  end
  local indices = moduleConfigIndices(modules)
  for _, module in ipairs(modules) do
    module.moduleConfigIndex = indices[module.moduleConfig._config_id]
  end
  return modules
end

-- The vehicle-info table of the equipment; the mutator scales the aircraft's hit points.
function SkyrendVehicleInfo.resolve(simulation, equipment)
  local aircraftId = equipment.equippedVehicleInstance.configId
  local aircraft = SkyrendEquipmentContent.configById(aircraftId)
  if aircraft == nil then
    return { errorMessage = "unknown aircraft: " .. tostring(aircraftId) }
  end
  local stats = SkyrendStatsContent.aircraft[aircraftId]
  local vehicleStats = copy(stats.vehicleStats)
  local mutator = simulation.mutator
  if mutator ~= nil and mutator.coreHpMultiplier ~= nil then
    vehicleStats.maxHp = vehicleStats.maxHp * mutator.coreHpMultiplier
  end
  local swept = stats.conditionalVehicleOnlyStats and stats.conditionalVehicleOnlyStats.wing_swept
  return {
    value = {
      vehicleConfig = aircraft,
      vehicleStats = vehicleStats,
      vehicleOnlyStats = stats.vehicleOnlyStats,
      hasWingSweepStats = swept ~= nil,
      wingSweptVehicleOnlyStats = swept,
      equippedModuleInfos = equippedModules(aircraft, equipment),
      vehicleStatsWithoutMutator = stats.vehicleStats,
      missileOrderedModuleConfigIdsForNative = SkyrendVehicleInfo.missileOrder,
      afterburnerBrightColor = SkyrendVehicleInfo.afterburnerBrightColor,
      afterburnerDimColor = SkyrendVehicleInfo.afterburnerDimColor,
    },
  }
end

return SkyrendVehicleInfo
