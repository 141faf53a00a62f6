-- One piece of equipment at a level: an aircraft, or the module on one station (with how many it holds).
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local EquipmentInstance = ClassRuntime.class("apps.skyrend.shared.EquipmentInstance")

function EquipmentInstance.create(configId, levelIndex, totalModuleCount)
  return ClassRuntime.new(EquipmentInstance, { configId = configId, levelIndex = levelIndex, totalModuleCount = totalModuleCount })
end

function EquipmentInstance:getConfigIdForNative()
  return self.configId
end

return EquipmentInstance
