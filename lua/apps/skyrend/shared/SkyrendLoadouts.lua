-- The equipment the shipped aircraft fly with: the aircraft at its level, the module on each station, the mods and
-- the active ability, as the native side reads an equipment set.
local EquipmentInstance = require("apps.skyrend.shared.EquipmentInstance")
local SkyrendEquipmentContent = require("apps.skyrend.shared.SkyrendEquipmentContent")

local SkyrendLoadouts = {}

local loadoutId = "default"

-- Mods and ability per aircraft.
local extras = {
  ["aircraft-falcon"] = {
    mods = {
      { modConfigId = "mod-turn-rate", modLevel = 2 }, { modConfigId = "mod-kill-shield", modLevel = 1 },
      { modConfigId = "mod-terrain-thrust", modLevel = 2 },
    },
    ability = { activeAbilityConfigId = "ability-jamming-bubble", abilityLevel = 2 },
  },
  ["aircraft-kestrel"] = {
    mods = { { modConfigId = "mod-turn-rate", modLevel = 1 }, { modConfigId = "mod-terrain-thrust", modLevel = 1 } },
    ability = { activeAbilityConfigId = "ability-barrage-jammer", abilityLevel = 3 },
  },
}

-- Variants of an aircraft's default loadout: the module put on a station instead, and the ability instead.
local variants = {
  ["boresight"] = { modules = { right = "missile-ir-boresight" } },
  ["seekers"] = { modules = { left = "missile-beam", right = "missile-loal" } },
  ["chaff"] = { modules = {}, ability = { activeAbilityConfigId = "ability-chaff", abilityLevel = 1 } },
  -- A second cannon with counted rounds in a pod on the left pylon, beside the built-in one that never runs dry.
  ["gun-pod"] = { modules = { left = "cannon-standard" } },
  ["gun-cooling"] = { modules = {}, ability = { activeAbilityConfigId = "ability-gun-cooling", abilityLevel = 1 } },
  ["fuel-reserve"] = { modules = {}, ability = { activeAbilityConfigId = "ability-fuel-reserve", abilityLevel = 1 } },
  ["rocket-pod"] = {
    modules = { right = "rocket-pod" },
    ability = { activeAbilityConfigId = "ability-rocket-pod", abilityLevel = 1 },
  },
}

-- The equipment set of the aircraft with its default loadout, every station filled; a variant's name swaps in its
-- modules and ability.
function SkyrendLoadouts.equipmentSet(aircraftConfigId, variantName)
  local aircraft = assert(SkyrendEquipmentContent.configById(aircraftConfigId), "unknown aircraft: " .. tostring(aircraftConfigId))
  local modules = {}
  for _, station in ipairs(aircraft.stationConfigs) do
    local entry = station.moduleEntriesByLoadoutId[loadoutId]
    if entry ~= nil then
      modules[station.identifier] = EquipmentInstance.create(entry.moduleConfig._config_id, 1, entry.count)
    end
  end
  local extra = extras[aircraftConfigId] or { mods = {} }
  local variant = variantName ~= nil and assert(variants[variantName], "unknown loadout variant: " .. tostring(variantName)) or nil
  if variant ~= nil then
    for stationId, moduleConfigId in pairs(variant.modules) do
      modules[stationId] = EquipmentInstance.create(moduleConfigId, 1, 1)
    end
  end
  return {
    loadoutId = loadoutId,
    equippedVehicleInstance = EquipmentInstance.create(aircraftConfigId, 1),
    equippedModuleInstancesByStationId = modules,
    equippedSkin = SkyrendEquipmentContent.configById("skin-factory"),
    decalSelectionsBySlotIdentifier = {},
    equippedMods = extra.mods,
    equippedActiveAbility = variant ~= nil and variant.ability or extra.ability,
  }
end

return SkyrendLoadouts
