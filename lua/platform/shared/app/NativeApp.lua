-- The app as the native host sees it: what each callback of REGISTRY does.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local NativeApp = ClassRuntime.class("platform.shared.app.NativeApp")

local role = "client"
local launchContext = {}

-- The role ("client" or "server host") and the decoded launch context are set by the bootstrap before the
-- singleton is first used.
function NativeApp.setRole(newRole)
  role = newRole
end

function NativeApp.setLaunchContext(context)
  launchContext = context
end

ClassRuntime.singleton(NativeApp, function()
  return ClassRuntime.new(NativeApp, { role = role, launchContext = launchContext, frameCount = 0, hasStarted = false })
end)

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- The server host's app: the game's choice when the native side is the game, else the framework's match server.
local function serverHost()
  if Skyrend ~= nil then
    return require("apps.skyrend.SkyrendApp").serverHost()
  end
  local ServerHost = require("platform.shared.realtime.ServerHost")
  return { update = ServerHost.update, shutDown = ServerHost.shutDown }
end

function NativeApp:start()
  self.hasStarted = true
  log("app started (" .. self.role .. ")")
  self:reportPreviousRunError()
  self:applyNativeSettings()
end

-- After a reset that a Lua error caused, the host hands the error over in the launch context; there is no
-- error screen yet, so it goes to the log.
function NativeApp:reportPreviousRunError()
  local errorText = self.launchContext.crossLaunchErrorString
  if errorText == nil or errorText == "" then
    return
  end
  local userFacing = self.launchContext.crossLaunchErrorUserFacingMessage
  if userFacing ~= nil and userFacing ~= "" then
    Engine.Debug.LogWarning("[Lua] " .. userFacing)
  end
  Engine.Debug.LogWarning("[Lua] the previous run of the app ended with an error: " .. errorText)
end

-- The engine brings its window up when it opens; nothing more to ask of it here.
function NativeApp:focusWindow()
  log("window focus asked at launch")
end

-- Hands the settings to the native side: the framework's client settings, then the game's when the native
-- side is the game (its natives are bound under "Skyrend").
function NativeApp:applyNativeSettings()
  if self.role == "client" then
    Platform.KotlinLuaRuntimeDriver.applyLuaClientSettings()
  end
  if Skyrend ~= nil then
    require("apps.skyrend.SkyrendApp").applySettings(self.role)
  end
end

function NativeApp:update()
  self.frameCount = self.frameCount + 1
  if self.frameCount == 1 then
    log("first frame (" .. self.role .. ")")
  end
  -- Logic queued on process time (timeouts, delayed steps) is flushed once per frame.
  Platform.RunLoop.run()
  if self.role == "server host" then
    self.serverHost = self.serverHost or serverHost()
    self.serverHost.update()
  elseif Skyrend ~= nil then
    self.clientHost = self.clientHost or require("apps.skyrend.SkyrendApp").clientHost()
    self.clientHost.update()
  end
end

function NativeApp:lateUpdate()
end

function NativeApp:onGui()
end

function NativeApp:onApplicationPause(isPaused)
end

function NativeApp:shutDown(forApplicationQuit)
  log("shutting down" .. (forApplicationQuit and " for quit" or ""))
  if self.role == "server host" then
    (self.serverHost or serverHost()).shutDown("server is shutting down", nil)
  elseif self.clientHost ~= nil then
    self.clientHost.shutDown()
  end
end

function NativeApp:handleLowMemory()
  collectgarbage()
end

function NativeApp:unityError(text)
  Engine.Debug.LogError("[Lua] native error: " .. tostring(text))
end

-- The game's own texts when the native side is the game; any other key stands for itself.
function NativeApp:localizeKey(key, replacements)
  local text = Skyrend ~= nil and require("apps.skyrend.shared.SkyrendStrings")[key] or nil
  if text == nil then
    return key
  end
  return (text:gsub("{(%w+)}", function(name)
    local value = replacements ~= nil and replacements[name] or nil
    return value ~= nil and tostring(value) or nil
  end))
end

function NativeApp:signpostEvent(name)
end

function NativeApp:getOnDemandDownloadInfo()
  return nil
end

function NativeApp:getAddressableConfigId(configTable, allowInvalidConfig)
  local id = type(configTable) == "table" and configTable._config_id or nil
  if type(id) == "string" and id ~= "" then
    return { value = id }
  end
  if allowInvalidConfig then
    return {}
  end
  return { errorMessage = "configuration table has no _config_id" }
end

function NativeApp:isDeveloperKeyModifierDown()
  return false
end

-- Element 1: Lua GC milliseconds (not measured here); element 2: Lua memory in kilobytes.
function NativeApp:getLuaMemoryInfo()
  return { 0, collectgarbage("count") }
end

-- The asset path of the font UI labels use when their record names none; nil keeps the engine's built-in font.
function NativeApp:getDefaultFontPath()
  return nil
end

function NativeApp:bridgeMessage(message)
  log("bridge message: " .. tostring(message))
end

function NativeApp:onHotSwap()
  log("code reloaded")
end

return NativeApp
