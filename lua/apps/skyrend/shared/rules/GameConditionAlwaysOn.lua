-- A condition that always holds.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local GameConditionAlwaysOn = ClassRuntime.class("apps.skyrend.shared.rules.GameConditionAlwaysOn")

function GameConditionAlwaysOn.create()
  return ClassRuntime.new(GameConditionAlwaysOn, {})
end

return GameConditionAlwaysOn
