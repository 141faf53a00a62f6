-- An effect that jams the radar of the enemies in a cone ahead of the vehicle.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local BarrageJammerEffect = ClassRuntime.class("apps.skyrend.shared.rules.BarrageJammerEffect")

function BarrageJammerEffect.create(range, angle)
  return ClassRuntime.new(BarrageJammerEffect, { range = range, angle = angle })
end

return BarrageJammerEffect
