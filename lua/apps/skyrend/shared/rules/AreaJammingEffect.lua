-- An effect that surrounds the vehicle with a jamming bubble protecting its team mates inside.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local AreaJammingEffect = ClassRuntime.class("apps.skyrend.shared.rules.AreaJammingEffect")

function AreaJammingEffect.create(radius, jamMagnitude)
  return ClassRuntime.new(AreaJammingEffect, { radius = radius, jamMagnitude = jamMagnitude })
end

return AreaJammingEffect
