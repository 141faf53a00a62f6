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

-- The decals of each aircraft by slot: its wing decal on both wings, its fin decal on the fin, with placement and colour.
local function decal(configId, fields)
  local selection = { decalConfig = SkyrendEquipmentContent.configById(configId), offsetX = 0, offsetY = 0, scale = 1, spin = 0,
    color = { 1, 1, 1, 1 } }
  for key, value in pairs(fields or {}) do
    selection[key] = value
  end
  return selection
end

local decals = {
  ["aircraft-falcon"] = {
    wing_l = decal("decal-roundel", { scale = 0.8 }),
    wing_r = decal("decal-roundel", { scale = 0.8 }),
    vertstab = decal("decal-fin-flash", { scale = 0.9, color = { 1, 0.85, 0.2, 1 } }),
  },
  ["aircraft-kestrel"] = {
    wing_l = decal("decal-star", { scale = 0.7, spin = 36, color = { 0.9, 0.2, 0.2, 1 } }),
    wing_r = decal("decal-star", { scale = 0.7, color = { 0.9, 0.2, 0.2, 1 } }),
    vertstab = decal("decal-fin-bars", { offsetY = 0.1 }),
  },
}

-- Variants of an aircraft's default loadout: the module put on a station instead, and the ability instead; "painted"
-- wears the splinter skin and the aircraft's decals.
local variants = {
  ["painted"] = { modules = {}, skin = "skin-splinter", decals = true },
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

-- The variant every member of a match flies: the default loadout in the splinter paint with the aircraft's decals.
SkyrendLoadouts.matchVariant = "painted"

-- The equipment set of the aircraft with its default loadout, every station filled; a variant's name swaps in its
-- modules and ability (and its skin and decals).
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
    equippedSkin = SkyrendEquipmentContent.configById(variant ~= nil and variant.skin or "skin-factory"),
    decalSelectionsBySlotIdentifier = variant ~= nil and variant.decals and (decals[aircraftConfigId] or {}) or {},
    equippedMods = extra.mods,
    equippedActiveAbility = variant ~= nil and variant.ability or extra.ability,
  }
end

return SkyrendLoadouts
