-- An action that adds shield to the vehicle up to a cap, one amount and one cap per level.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local GrantShieldAction = ClassRuntime.class("apps.skyrend.shared.rules.GrantShieldAction")

function GrantShieldAction.create(shieldAmountPerEventByLevel, maxShieldByLevel)
  return ClassRuntime.new(GrantShieldAction, {
    shieldAmountPerEvent = { values = shieldAmountPerEventByLevel },
    maxShield = { values = maxShieldByLevel },
  })
end

return GrantShieldAction
