-- An effect that adds fuel (a share of a full tank) every second, one amount per level.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local GainFuelEffect = ClassRuntime.class("apps.skyrend.shared.rules.GainFuelEffect")

function GainFuelEffect.create(fuelGainPerSecondByLevel)
  return ClassRuntime.new(GainFuelEffect, { fuelGainPerSecond = { values = fuelGainPerSecondByLevel } })
end

return GainFuelEffect
