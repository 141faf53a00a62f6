-- An effect that raises the turn rate by a fraction, one value per level.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local TurnRateBoostByPercent = ClassRuntime.class("apps.skyrend.shared.rules.TurnRateBoostByPercent")

function TurnRateBoostByPercent.create(bonusPercentByLevel)
  return ClassRuntime.new(TurnRateBoostByPercent, { bonusPercent = { values = bonusPercentByLevel } })
end

return TurnRateBoostByPercent
