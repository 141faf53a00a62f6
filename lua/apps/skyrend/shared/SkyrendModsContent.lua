-- The shipped mods and active ability, as the configuration context hands them to the native side.
local GameConditionAlwaysOn = require("apps.skyrend.shared.rules.GameConditionAlwaysOn")
local TurnRateBoostByPercent = require("apps.skyrend.shared.rules.TurnRateBoostByPercent")
local GrantShieldAction = require("apps.skyrend.shared.rules.GrantShieldAction")
local OnKillEvent = require("apps.skyrend.shared.rules.OnKillEvent")
local ThrustBonusEffect = require("apps.skyrend.shared.rules.ThrustBonusEffect")
local TerrainProximityCondition = require("apps.skyrend.shared.rules.TerrainProximityCondition")
local AreaJammingEffect = require("apps.skyrend.shared.rules.AreaJammingEffect")
local BarrageJammerEffect = require("apps.skyrend.shared.rules.BarrageJammerEffect")
local DropChaffCloudAction = require("apps.skyrend.shared.rules.DropChaffCloudAction")
local RefreshCannonHeatAction = require("apps.skyrend.shared.rules.RefreshCannonHeatAction")
local OverheatRateReductionEffect = require("apps.skyrend.shared.rules.OverheatRateReductionEffect")
local GainFuelEffect = require("apps.skyrend.shared.rules.GainFuelEffect")

local SkyrendModsContent = {}

-- Always on: a few percent more turn rate, more at higher levels.
SkyrendModsContent.turnRateMod = {
  _config_id = "mod-turn-rate",
  hudIconActivePath = "hud/mods/turn-rate-active.png",
  hudIconInactivePath = "hud/mods/turn-rate-inactive.png",
  conditionalEffects = {
    { condition = GameConditionAlwaysOn.create(), effect = TurnRateBoostByPercent.create({ 0.04, 0.06, 0.08 }), isPrimary = true },
  },
  eventResponseActions = {},
}

-- Every kill grants a shield.
SkyrendModsContent.killShieldMod = {
  _config_id = "mod-kill-shield",
  hudIconActivePath = "hud/mods/kill-shield-active.png",
  hudIconInactivePath = "hud/mods/kill-shield-inactive.png",
  conditionalEffects = {},
  eventResponseActions = {
    { event = OnKillEvent.create(), action = GrantShieldAction.create({ 100, 150 }, { 200, 300 }) },
  },
}

-- One press grants a shield for a few seconds; then it cools down.
SkyrendModsContent.shieldAbility = {
  _config_id = "ability-shield",
  hudIconPath = "hud/abilities/shield.png",
  activationType = { name = "Tap" },
  abilityLimit = { cooldown = { values = { 30, 25 } } },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0.5,
  actions = { GrantShieldAction.create({ 250, 350 }, { 400, 500 }) },
  effectTimer = { values = { 6, 8 } },
  activeEffects = {},
  passiveEffects = {},
  abilityActivationSound = "sounds/abilities/shield-on.wav",
  abilityEndedSound = "sounds/abilities/shield-off.wav",
  additionalHudIndications = {},
}

-- Low over the ground the engines give more: faster acceleration and a higher top speed while the scene is near.
SkyrendModsContent.terrainThrustMod = {
  _config_id = "mod-terrain-thrust",
  hudIconActivePath = "hud/mods/terrain-thrust-active.png",
  hudIconInactivePath = "hud/mods/terrain-thrust-inactive.png",
  conditionalEffects = {
    {
      condition = TerrainProximityCondition.create(150),
      effect = ThrustBonusEffect.create({ 0.05, 0.075, 0.1 }, { 0.03, 0.045, 0.06 }),
      isPrimary = true,
    },
  },
  eventResponseActions = {},
}

-- Switched on and off; while on, team mates near the aircraft jam enemy radar. Switching on costs a full meter.
SkyrendModsContent.jammingBubbleAbility = {
  _config_id = "ability-jamming-bubble",
  hudIconPath = "hud/abilities/jamming-bubble.png",
  activationType = { name = "Toggle" },
  abilityLimit = { meterCost = { values = { 100, 90, 80 } }, cooldown = { values = { 5 } } },
  incomingDamageMeterConversionMultiplier = 50,
  meterCarryOverPercent = 0.25,
  cooldownCarryOverPercent = 0,
  actions = {},
  activeCondition = GameConditionAlwaysOn.create(),
  activeEffects = {
    { condition = GameConditionAlwaysOn.create(), effect = AreaJammingEffect.create(800, 0.6), isPrimary = false },
  },
  passiveEffects = {},
  abilityActivationSound = "sounds/abilities/jamming-on.wav",
  abilityEndedSound = "sounds/abilities/jamming-off.wav",
  additionalHudIndications = {},
}

-- Held down; while held, the enemies in a cone ahead lose their radar. The longer it is held, the longer it cools down.
SkyrendModsContent.barrageJammerAbility = {
  _config_id = "ability-barrage-jammer",
  hudIconPath = "hud/abilities/barrage-jammer.png",
  activationType = { name = "Hold" },
  abilityLimit = {
    cooldown = { values = { 20, 17, 14 } },
    cooldownActiveTimeMultiplier = 3,
    maxActiveTimeBasedCooldown = 15,
  },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0,
  actions = {},
  activeCondition = GameConditionAlwaysOn.create(),
  activeEffects = {
    { condition = GameConditionAlwaysOn.create(), effect = BarrageJammerEffect.create(2500, 25), isPrimary = false },
  },
  passiveEffects = {},
  abilityActiveLoopingSound = "sounds/abilities/barrage-loop.wav",
  additionalHudIndications = {},
}

-- One press drops three chaff clouds over a second and a half; enemy radar missiles flying into one are defeated.
-- Two presses per life.
SkyrendModsContent.chaffAbility = {
  _config_id = "ability-chaff",
  hudIconPath = "hud/abilities/chaff.png",
  activationType = { name = "Tap" },
  abilityLimit = { cooldown = { values = { 25, 20 } }, usesPerLife = 2 },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0,
  actions = { DropChaffCloudAction.create({ 1.5, 1.5 }, { 60, 80 }, 3, 4) },
  effectTimer = { values = { 1.5, 1.5 } },
  activeEffects = {},
  passiveEffects = {},
  abilityActivationSound = "sounds/abilities/chaff.wav",
  additionalHudIndications = {},
}

-- One press ripples the rocket pod (three rockets) wherever the aircraft points. It needs the pod on board: the Falcon's
-- "rocket-pod" variant carries it as its module configuration index 3 (its fourth module configuration, as the ids sort).
SkyrendModsContent.rocketPodAbility = {
  _config_id = "ability-rocket-pod",
  hudIconPath = "hud/abilities/rocket-pod.png",
  activationType = { name = "Tap" },
  abilityLimit = { cooldown = { values = { 12, 10 } } },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0,
  actions = {},
  activeEffects = {},
  passiveEffects = {},
  specialModuleActivation = { moduleConfigIndex = 3, additionalLaunchesAllowed = 0, drop = false, followFire = false },
  additionalHudIndications = {},
}

-- One press cools the guns at once, and for a few seconds they heat at a fraction of their rate; the gun gauge says
-- so while it lasts.
SkyrendModsContent.gunCoolingAbility = {
  _config_id = "ability-gun-cooling",
  hudIconPath = "hud/abilities/gun-cooling.png",
  activationType = { name = "Tap" },
  abilityLimit = { cooldown = { values = { 25, 20 } } },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0,
  actions = { RefreshCannonHeatAction.create() },
  effectTimer = { values = { 5, 6 } },
  activeEffects = {
    { condition = GameConditionAlwaysOn.create(), effect = OverheatRateReductionEffect.create({ 0.5, 0.4 }), isPrimary = true },
  },
  passiveEffects = {},
  additionalHudIndications = { "cannonheat" },
}

-- One press pumps fuel from a reserve tank for a few seconds; the fuel gauge shows the reserve's fill while it runs.
SkyrendModsContent.fuelReserveAbility = {
  _config_id = "ability-fuel-reserve",
  hudIconPath = "hud/abilities/fuel-reserve.png",
  activationType = { name = "Tap" },
  abilityLimit = { cooldown = { values = { 30, 25 } }, usesPerLife = 2 },
  meterCarryOverPercent = 0,
  cooldownCarryOverPercent = 0,
  actions = {},
  effectTimer = { values = { 4, 4 } },
  activeEffects = {
    { condition = GameConditionAlwaysOn.create(), effect = GainFuelEffect.create({ 0.1, 0.125 }), isPrimary = true },
  },
  passiveEffects = {},
  additionalHudIndications = { "fuel" },
}

function SkyrendModsContent.configs()
  return {
    SkyrendModsContent.turnRateMod, SkyrendModsContent.killShieldMod, SkyrendModsContent.terrainThrustMod, SkyrendModsContent.shieldAbility,
    SkyrendModsContent.jammingBubbleAbility, SkyrendModsContent.barrageJammerAbility, SkyrendModsContent.chaffAbility,
    SkyrendModsContent.rocketPodAbility, SkyrendModsContent.gunCoolingAbility, SkyrendModsContent.fuelReserveAbility,
  }
end

return SkyrendModsContent
