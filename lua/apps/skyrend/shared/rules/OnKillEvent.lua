-- The event filter of a mod response that runs whenever the vehicle makes a kill.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local OnKillEvent = ClassRuntime.class("apps.skyrend.shared.rules.OnKillEvent")

function OnKillEvent.create()
  return ClassRuntime.new(OnKillEvent, {})
end

return OnKillEvent
