-- An action that drops chaff clouds behind the vehicle: the clouds spread evenly over a duration, each with a
-- radius per level and a lifetime of its own.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local DropChaffCloudAction = ClassRuntime.class("apps.skyrend.shared.rules.DropChaffCloudAction")

function DropChaffCloudAction.create(durationByLevel, effectRadiusByLevel, cloudCount, cloudDuration)
  return ClassRuntime.new(DropChaffCloudAction, {
    duration = { values = durationByLevel },
    effectRadius = { values = effectRadiusByLevel },
    cloudCount = cloudCount,
    cloudDuration = cloudDuration,
  })
end

return DropChaffCloudAction
