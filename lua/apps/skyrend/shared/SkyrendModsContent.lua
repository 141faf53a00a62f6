-- The shipped mods and active ability, as the configuration context hands them to the native side.
local GameConditionAlwaysOn = require("apps.skyrend.shared.rules.GameConditionAlwaysOn")
local TurnRateBoostByPercent = require("apps.skyrend.shared.rules.TurnRateBoostByPercent")
local GrantShieldAction = require("apps.skyrend.shared.rules.GrantShieldAction")
local OnKillEvent = require("apps.skyrend.shared.rules.OnKillEvent")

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

function SkyrendModsContent.configs()
  return { SkyrendModsContent.turnRateMod, SkyrendModsContent.killShieldMod, SkyrendModsContent.shieldAbility }
end

return SkyrendModsContent
