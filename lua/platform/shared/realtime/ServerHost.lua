-- The match server of a stand-alone server host: one match, described by the launch options, on one UDP port.
--   --server-port N      the UDP port, 1 to 65535 (absent: a port the system chooses, logged once bound)
--   --match-id ID        the match's id (absent: "local-match")
--   --match-members a,b  the roster's account ids, alternating between teams 1 and 2 (absent: "player-1")
-- The match's private key comes from the environment variable SKYREND_MATCH_PRIVATE_KEY, never from the command
-- line, where every user of the machine could read it; without one no member can prove itself and every
-- connection is refused.
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")

local ServerHost = {}

local state = { simulation = nil, socketHolder = nil, failed = false }

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

local function option(arguments, name)
  for index = 1, #arguments - 1 do
    if arguments[index] == name then
      return arguments[index + 1]
    end
  end
  return nil
end

local function split(text)
  local parts = {}
  for part in string.gmatch(text, "[^,]+") do
    parts[#parts + 1] = part
  end
  return parts
end

local function serverLogger(level)
  return function(self, message, fields)
    local line = "[server] " .. tostring(message)
    if level == "error" then
      Engine.Debug.LogError("[Lua] " .. line)
    elseif level ~= "debug" then
      log(line)
    end
  end
end

-- The table the native host is built from: the match, its configuration and the callbacks it calls.
function ServerHost.buildHostTable(arguments, privateKey)
  local members = {}
  for index, accountId in ipairs(split(option(arguments, "--match-members") or "player-1")) do
    members[#members + 1] = { userSnapshot = { accountId = accountId }, teamIndex = (index - 1) % 2 + 1 }
  end
  return ServerHost.addLogFunctions({
    isLocalClientSimulation = false,
    allowReplays = false,
    shouldEnableUpdateStateDeltaCompression = true,
    configContext = SkyrendConfigs.createConfigContext(),
    simulationContext = {
      matchId = option(arguments, "--match-id") or "local-match",
      matchData = { members = members, privateKey = privateKey },
    },
    destroySimulation = function(self, reason, errorIdOrNull)
      ServerHost.stop(reason, errorIdOrNull)
    end,
  })
end

-- The host's log functions: lines to the engine log, errors as errors, debug lines dropped; events are not kept.
function ServerHost.addLogFunctions(hostTable)
  hostTable.ServerRealtimeSimulation_logInfo = serverLogger("info")
  hostTable.ServerRealtimeSimulation_logInfoNoSample = serverLogger("info")
  hostTable.ServerRealtimeSimulation_logDebug = serverLogger("debug")
  hostTable.ServerRealtimeSimulation_logError = serverLogger("error")
  hostTable.ServerRealtimeSimulation_saveEventFromNative = function() end
  hostTable.ServerRealtimeSimulation_setLogContextField = function() end
  return hostTable
end

-- The command line as the Lua app sees it, as a Lua array of its words.
function ServerHost.launchArguments()
  local arguments = {}
  local launchArguments = Platform.KotlinLuaRuntimeDriver.processArgumentsForLua
  for index = 1, #launchArguments do
    arguments[index] = launchArguments[index]
  end
  return arguments
end

function ServerHost.start()
  local arguments = ServerHost.launchArguments()
  local portText = option(arguments, "--server-port")
  local port = math.tointeger(tonumber(portText or "0"))
  if port == nil or port < 0 or port > 65535 then
    state.failed = true
    Platform.KotlinLuaRuntimeDriver.refuseLaunchOption("--server-port needs a port number from 1 to 65535, not '" .. tostring(portText) .. "'")
    return
  end
  local holder = Platform.NativeServerRealtimeSimulationSocketHolder()
  if not holder:start(port) then
    -- Nothing can join a server without its port (another process holds it, say): the run ends with 1.
    Engine.Debug.LogError("[Lua] the match server could not bind UDP port " .. tostring(portText))
    state.failed = true
    Engine.Application.Quit(1)
    return
  end
  local privateKey = os.getenv("SKYREND_MATCH_PRIVATE_KEY")
  if privateKey == nil or privateKey == "" then
    Engine.Debug.LogWarning("[Lua] SKYREND_MATCH_PRIVATE_KEY is not set: every connection will be refused")
    privateKey = nil
  end
  local simulation = Platform.NativeServerRealtimeSimulation(ServerHost.buildHostTable(arguments, privateKey))
  simulation:start(holder)
  state.simulation = simulation
  state.socketHolder = holder
  log("match server " .. simulation.matchId .. " listening on UDP port " .. tostring(holder.boundPort))
end

-- Once per frame: the first frame starts the match, every later one runs its frame.
function ServerHost.update()
  if state.failed then
    return
  end
  if state.simulation == nil then
    ServerHost.start()
    return
  end
  state.simulation:updateIfNeeded()
end

-- The match is over: every client is told (with the reason) and the socket closes.
function ServerHost.shutDown(reason, errorIdOrNull)
  local simulation = state.simulation
  if simulation == nil then
    return false
  end
  state.simulation = nil
  state.failed = true
  log("match server stops: " .. tostring(reason))
  simulation:dispatchOnDestroyFromLua(reason, errorIdOrNull)
  state.socketHolder:close()
  return true
end

-- The match asked to end: after the shut-down, the host quits.
function ServerHost.stop(reason, errorIdOrNull)
  if ServerHost.shutDown(reason, errorIdOrNull) then
    Platform.KotlinLuaRuntimeDriver.QuitApplicationNextFrame()
  end
end

return ServerHost
