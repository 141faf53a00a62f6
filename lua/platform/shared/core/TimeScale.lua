-- The time-scale registry: independent keys each contribute a scale, and the resolved scale is their product.
-- A key that was never set contributes 1.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local TimeScale = ClassRuntime.class("platform.shared.core.TimeScale")

function TimeScale.create()
  return ClassRuntime.new(TimeScale, { scalesByKey = {}, resolvedTimeScale = 1 })
end

ClassRuntime.singleton(TimeScale, TimeScale.create)

function TimeScale:resolve()
  local resolved = 1
  for _, scale in pairs(self.scalesByKey) do
    resolved = resolved * scale
  end
  self.resolvedTimeScale = resolved
end

function TimeScale:TimeScale_setTimeScaleForKey(key, timeScale)
  self.scalesByKey[key] = timeScale
  self:resolve()
end

function TimeScale:TimeScale_removeTimeScaleForKey(key)
  self.scalesByKey[key] = nil
  self:resolve()
end

function TimeScale:TimeScale_getTimeScaleForKey(key)
  return self.scalesByKey[key] or 1
end

function TimeScale:TimeScale_reset()
  self.scalesByKey = {}
  self:resolve()
end

return TimeScale
