-- The game's part of start-up: its settings reach the native side.
local SkyrendApp = {}

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- Whether the command line (an array of its words) asks for the touch controls on a desktop.
function SkyrendApp.wantsTouchControls(arguments)
  for _, word in ipairs(arguments) do
    if word == "--touch-controls" then
      return true
    end
  end
  return false
end

-- "--touch-controls" emulates touches on the desktop for the whole run: the setting itself is switched on, so every
-- later settings application keeps it, and the framework's settings are applied again to take it up at once.
local function applyTouchControlsOption()
  local ServerHost = require("platform.shared.realtime.ServerHost")
  if not SkyrendApp.wantsTouchControls(ServerHost.launchArguments()) then
    return
  end
  local ClientSettings = require("platform.unityintegration.ClientSettings")
  local setting = ClientSettings.get_singleton().emulateTouchGesturesOnDesktop
  if setting:getValue() ~= true then
    setting:setValue(true)
    Platform.KotlinLuaRuntimeDriver.applyLuaClientSettings()
    log("touch controls emulated on the desktop")
  end
end

-- role: "client" or "server host". A server host needs only the globals.
function SkyrendApp.applySettings(role)
  local native = Skyrend.SkyrendNativeApp
  native.applyLuaGlobals()
  if role == "client" then
    applyTouchControlsOption()
    native.applyLuaClientSettings()
    native.applyLuaInputBindings()
    native.appWillMount()
  end
  log("settings applied (version " .. native.settingsVersion .. ")")
end

-- What a server host runs: a bot match when the command line asks for one, else the match server that clients join.
-- Either answers update() every frame and shutDown(reason) when the host stops.
function SkyrendApp.serverHost()
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  if SkyrendBotMatch.isAskedFor(SkyrendBotMatch.launchArguments()) then
    return {
      update = function() SkyrendBotMatch.update() end,
      shutDown = function() SkyrendBotMatch.shutDown() end,
    }
  end
  local ServerHost = require("platform.shared.realtime.ServerHost")
  return {
    update = function() ServerHost.update() end,
    shutDown = function(reason, errorIdOrNull) ServerHost.shutDown(reason, errorIdOrNull) end,
  }
end

return SkyrendApp
