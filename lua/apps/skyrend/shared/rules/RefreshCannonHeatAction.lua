-- An action that cools the vehicle's built-in cannon at once.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local RefreshCannonHeatAction = ClassRuntime.class("apps.skyrend.shared.rules.RefreshCannonHeatAction")

function RefreshCannonHeatAction.create()
  return ClassRuntime.new(RefreshCannonHeatAction, {})
end

return RefreshCannonHeatAction
