-- The app's screens over a running match, once per frame after the client's: the match status and the menu. The
-- host says what its menu offers besides resuming and the key list, and carries out what the player takes.
local SkyrendMatchStatusScreen = require("apps.skyrend.client.SkyrendMatchStatusScreen")
local SkyrendMatchMenu = require("apps.skyrend.client.SkyrendMatchMenu")

local SkyrendMatchScreens = {}

-- The menu's entries a host may offer.
SkyrendMatchScreens.newMatchItem = { id = "new-match", label = "New match" }
SkyrendMatchScreens.leaveItem = { id = "leave", label = "Leave the match" }
SkyrendMatchScreens.quitItem = { id = "quit", label = "Quit" }

-- Returns the id of the host's menu entry the player took this frame, or nil.
function SkyrendMatchScreens.update(client, clientTable, deltaTime, menuItems)
  SkyrendMatchStatusScreen.update(client, clientTable, deltaTime)
  return SkyrendMatchMenu.update(client, menuItems)
end

-- Whether a screen has the keys and the mouse now (the menu does while it is open; the match status leaves them to
-- the match).
function SkyrendMatchScreens.hasInput()
  return SkyrendMatchMenu.isOpen()
end

-- Leaves the game: the window closes and the run ends with exit code 0.
function SkyrendMatchScreens.quit()
  Engine.Debug.Log("[Lua] the player quit from the menu")
  Engine.Application.Quit(0)
end

return SkyrendMatchScreens
