-- The client's scrim: the native mission presentation hands it the target to uncover, or clears it.
local SkyrendScrim = {}

-- A new scrim table; `target` holds the scrim on show, nil when there is none.
function SkyrendScrim.create()
  local scrim = { target = nil }

  function scrim.ScrimState_setTargetScrim(self, target)
    self.target = {
      color = target.color,
      rectStart = target.rectStart,
      rectEnd = target.rectEnd,
      fadeRate = target.fadeRate,
      fadePower = target.fadePower,
      paddingX = target.paddingX,
      paddingY = target.paddingY,
      key = target.key,
    }
  end

  function scrim.ScrimState_clearTargetScrim(self)
    self.target = nil
  end

  return scrim
end

return SkyrendScrim
