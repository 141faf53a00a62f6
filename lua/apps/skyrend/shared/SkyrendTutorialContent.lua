-- What the tutorial places into its match: a practice target the player learns to shoot at.
local SkyrendTutorialContent = {}

local function instance(configId, fields)
  local result = {
    configId = configId,
    levelIndex = 1,
    getConfigIdForNative = function(self) return self.configId end,
  }
  for key, value in pairs(fields or {}) do
    result[key] = value
  end
  return result
end

-- A Falcon with its default loadout that flies straight and level ahead of the player's start, on the other team,
-- worth nothing to the score and never out of fuel.
function SkyrendTutorialContent.practiceTargetPlacement()
  return {
    pilotNameOverride = "Practice target",
    vehicleEquipmentSet = {
      loadoutId = "default",
      equippedVehicleInstance = instance("aircraft-falcon"),
      equippedModuleInstancesByStationId = {
        gun = instance("cannon-standard", { totalModuleCount = 1 }),
        left = instance("missile-ir", { totalModuleCount = 1 }),
        right = instance("missile-ir", { totalModuleCount = 1 }),
        flare = instance("flares-standard", { totalModuleCount = 1 }),
      },
      decalSelectionsBySlotIdentifier = {},
      equippedMods = {},
    },
    scriptedPosition = {
      locationOverride = { 0, 1200, 1500 },
      flattenVehicleRotationPercent = 1,
      rotationOverride = { 0, 0, 0, 1 },
    },
    isObjective = true,
    teamIndex = 1,
    alwaysVisible = true,
    unlimitedFuel = true,
    disableDamageScoring = true,
    configuredScoreValueMultiplier = 0,
    initialSpeedOverride = 180,
    vehicleControlOverrides = { wantsAfterburner = false },
    runtimeTags = { "tutorial", "practice-target" },
    identifierIndex = 0,
  }
end

return SkyrendTutorialContent
