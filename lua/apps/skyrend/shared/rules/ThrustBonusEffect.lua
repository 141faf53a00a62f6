-- An effect that raises acceleration and top speed by fractions, one value per level each.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local ThrustBonusEffect = ClassRuntime.class("apps.skyrend.shared.rules.ThrustBonusEffect")

function ThrustBonusEffect.create(accelerationBonusByLevel, topSpeedBonusByLevel)
  return ClassRuntime.new(ThrustBonusEffect, {
    accelerationBonus = { values = accelerationBonusByLevel },
    topSpeedBonus = { values = topSpeedBonusByLevel },
  })
end

return ThrustBonusEffect
