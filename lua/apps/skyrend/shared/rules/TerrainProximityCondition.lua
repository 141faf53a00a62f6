-- A condition that holds while the scene lies within a distance of the vehicle; the server answers it.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local TerrainProximityCondition = ClassRuntime.class("apps.skyrend.shared.rules.TerrainProximityCondition")

function TerrainProximityCondition.create(proximityCheckDistance)
  return ClassRuntime.new(TerrainProximityCondition, { proximityCheckDistance = proximityCheckDistance })
end

return TerrainProximityCondition
