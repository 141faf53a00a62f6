-- Whether the mouse is locked to the game's window: the global table global_SkyrendScreenLocking, asked by the
-- native cameras every frame. The desktop locks the mouse while a match has the input; the player may turn it off.
local SkyrendScreenLocking = {
  isScreenLockingAllowed = true,
  isScreenLocking = true,
}

function SkyrendScreenLocking.getIsScreenLockingForNative(self)
  return self.isScreenLockingAllowed and self.isScreenLocking
end

function SkyrendScreenLocking.getIsScreenLockingAllowedForNative(self)
  return self.isScreenLockingAllowed
end

global_SkyrendScreenLocking = SkyrendScreenLocking

return SkyrendScreenLocking
