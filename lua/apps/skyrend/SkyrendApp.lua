-- The game's part of start-up: its settings reach the native side.
local SkyrendApp = {}

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- role: "client" or "server host". A server host needs only the globals.
function SkyrendApp.applySettings(role)
  local native = Skyrend.SkyrendNativeApp
  native.applyLuaGlobals()
  if role == "client" then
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

-- What a client runs every frame: the post-processing rig follows the settings and the screen.
function SkyrendApp.clientUpdate()
  require("apps.skyrend.client.SkyrendPostProcessingRig").update()
end

-- A client shutting down releases the rig's cameras and textures.
function SkyrendApp.clientShutDown()
  require("apps.skyrend.client.SkyrendPostProcessingRig").destroy()
end

return SkyrendApp
