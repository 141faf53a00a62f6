-- The game's part of start-up: its settings reach the native side.
local SkyrendApp = {}

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- Whether the command line holds one of the given options.
local function launchedWith(options)
  local arguments = Platform.KotlinLuaRuntimeDriver.processArgumentsForLua
  for index = 1, #arguments do
    if options[arguments[index]] then
      return true
    end
  end
  return false
end

-- Whether the command line asks for the touch layout on a desktop ("--touch-controls"). The tutorial's lesson
-- ("--tutorial") teaches the touch buttons: it points at them, and its afterburner lock is a drag on the screen.
function SkyrendApp.wantsTouchControls()
  return launchedWith({ ["--touch-controls"] = true, ["--tutorial"] = true })
end

-- Whether the launch opens a presentation fixture ("--presentation-test NAME"): its picture is a reference that must
-- be the same on every machine, so it keeps the shipped defaults whatever the renderer.
function SkyrendApp.isPresentationTest()
  return launchedWith({ ["--presentation-test"] = true })
end

-- role: "client" or "server host". A server host needs only the globals.
function SkyrendApp.applySettings(role)
  local native = Skyrend.SkyrendNativeApp
  local idleTimeout = native.idleTimeoutSecondsOverride
  if role == "client" and idleTimeout ~= nil then
    -- A developer's launch shortens the idle time-out ("--idle-timeout SECONDS"); the globals carry it to the client.
    require("apps.skyrend.shared.SkyrendGlobals").idleTimeoutDuration = idleTimeout
    log("idle time-out: " .. idleTimeout .. " s")
  end
  native.applyLuaGlobals()
  if role == "client" and SkyrendApp.wantsTouchControls() then
    -- The HUD lays out its touch buttons as on a phone, and the mouse's left button is a finger.
    require("platform.unityintegration.ClientSettings").get_singleton().emulateTouchGesturesOnDesktop:setValue(true)
    -- The layout flies with its on-screen stick: a drag on the stick side moves the knob under the finger, and the
    -- stick points the nose up to 30 degrees off its heading (under the desktop's cursor steering the drag would move
    -- the cursor instead, and manual flying would add a yaw slider over the health bar of a wide screen).
    require("apps.skyrend.client.SkyrendClientSettings").get_singleton().controlSystem:setValue("AxisCursor")
    Platform.KotlinLuaRuntimeDriver.applyLuaClientSettings()
    log("touch controls: the mouse is one finger")
  end
  if role == "client" and not Platform.UnityIntegration.isMobilePlatform then
    -- Without a touch screen there is no thumb for an on-screen stick: the keys and the mouse fly.
    require("apps.skyrend.client.SkyrendClientSettings").get_singleton().mobileAxisInput:setValue("None")
  end
  if role == "client" and not SkyrendApp.isPresentationTest() then
    require("apps.skyrend.client.SkyrendRendererQuality").applyDefaults(Engine.SystemInfo.usesSoftwareRenderer, Engine.SystemInfo.graphicsDeviceName)
  end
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

-- What the client runs each frame: a recorded match, the match of a join file, the local match (or the tutorial) when
-- the launch asks for one, else nothing (the fixture scenes
-- and test canvases bring their own).
function SkyrendApp.clientHost()
  local PostProcessingRig = require("apps.skyrend.client.SkyrendPostProcessingRig")
  local host = SkyrendApp.matchHost()
  -- Every frame the post-processing rig follows the settings and the screen; the client's end releases its cameras and textures.
  return {
    update = function()
      host.update()
      PostProcessingRig.update()
    end,
    shutDown = function()
      host.shutDown()
      PostProcessingRig.destroy()
    end,
  }
end

-- The match the client plays, if any.
function SkyrendApp.matchHost()
  local replayData = Skyrend.SkyrendNativeApp.replayData
  if replayData ~= nil then
    local SkyrendReplayMatch = require("apps.skyrend.client.SkyrendReplayMatch")
    return {
      update = function() SkyrendReplayMatch.update(replayData, Engine.Time.deltaTime) end,
      shutDown = function() SkyrendReplayMatch.shutDown() end,
    }
  end
  local joinFile = Skyrend.SkyrendNativeApp.joinFile
  if joinFile ~= nil then
    local SkyrendJoinedMatch = require("apps.skyrend.client.SkyrendJoinedMatch")
    return {
      update = function() SkyrendJoinedMatch.update(joinFile, Engine.Time.deltaTime) end,
      shutDown = function() SkyrendJoinedMatch.shutDown() end,
    }
  end
  if not Skyrend.SkyrendNativeApp.localMatchRequested then
    return { update = function() end, shutDown = function() end }
  end
  local SkyrendLocalMatch = require("apps.skyrend.client.SkyrendLocalMatch")
  return {
    update = function() SkyrendLocalMatch.update(Engine.Time.deltaTime) end,
    shutDown = function() SkyrendLocalMatch.shutDown() end,
  }
end

return SkyrendApp
