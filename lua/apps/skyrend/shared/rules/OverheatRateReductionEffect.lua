-- An effect that multiplies how fast the built-in cannon heats while firing, one factor per level.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local OverheatRateReductionEffect = ClassRuntime.class("apps.skyrend.shared.rules.OverheatRateReductionEffect")

function OverheatRateReductionEffect.create(factorByLevel)
  return ClassRuntime.new(OverheatRateReductionEffect, { overheatRateReduction = { values = factorByLevel } })
end

return OverheatRateReductionEffect
