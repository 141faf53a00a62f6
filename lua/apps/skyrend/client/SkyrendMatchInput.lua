-- Who has the player's keys and mouse: the match view, or a screen over it. While the match view has them the
-- client's input layer is active (its keys fly, shoot and open the HUD's views) and, on a desktop, the mouse pointer
-- is locked to the window so that its movement aims; a screen over the match (a menu, a notice), an open emote pop-up
-- or full map, and a window without the focus free the pointer again.
local SkyrendScreenLocking = require("apps.skyrend.client.SkyrendScreenLocking")

local SkyrendMatchInput = {}

-- Whether the mouse is a finger ("--touch-controls"): a locked pointer could not touch the HUD's buttons. The command
-- line does not change, so it is read once.
local mouseIsAFingerOnce = nil
local function mouseIsAFinger()
  if mouseIsAFingerOnce == nil then
    mouseIsAFingerOnce = require("apps.skyrend.SkyrendApp").wantsTouchControls()
  end
  return mouseIsAFingerOnce
end

-- Whether the pointer should be locked now, given that the match view has the input.
function SkyrendMatchInput.wantsPointerLocked(client)
  if Platform.UnityIntegration.isMobilePlatform or mouseIsAFinger() then
    return false
  end
  if not SkyrendScreenLocking:getIsScreenLockingForNative() then
    return false
  end
  return client:wantsScreenLocking() and not client.isEmotePopupOpenForLua
end

-- Once a frame, before the client's frame: screenHasInput is true while one of the app's screens over the match
-- takes the keys and the mouse. Returns whether the match view has the input.
function SkyrendMatchInput.update(client, screenHasInput)
  local native = Skyrend.SkyrendNativeApp
  local hasInput = client ~= nil and not screenHasInput and native.isWindowFocused
  if client ~= nil then
    client:setInputLayerActive(hasInput)
  end
  local locked = hasInput and SkyrendMatchInput.wantsPointerLocked(client)
  if native.pointerLocked ~= locked then
    native.pointerLocked = locked
  end
  return hasInput
end

-- The match is gone: the pointer is the desktop's again.
function SkyrendMatchInput.release()
  local native = Skyrend.SkyrendNativeApp
  if native.pointerLocked then
    native.pointerLocked = false
  end
end

return SkyrendMatchInput
