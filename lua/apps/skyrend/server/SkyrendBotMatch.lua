-- A whole match between server bots, played by a headless server host on the shipped map and handed over as a
-- JSON result. The command line chooses it:
--   --bot-match MODE          the game mode ("deathmatch")
--   --max-speed               fixed steps as fast as the machine allows (nothing is received, sent or recorded)
--   --result-out PATH         where the result goes; written whole once the match has ended and the server is gone
--   --kill-limit N            the score that ends the round (absent: the game mode's own)
--   --simulation-script NAME  a native simulation script to run beside the match ("Skyrend.ExplosionDemoSimulationScript", ...)
--   --server-port N           the UDP port of the server's socket, 1 to 65535 (absent: one the system picks)
--   --seed N                  the run's random seed: the same seed plays the same match (absent: seeded by the clock)
--   --join-file-out PATH      keep the first place of team 1 for a player and write what its client needs to join
--                             there (readable by its owner only); the round starts once that player has loaded
--   --replay-out PATH         record the match and write its replay there once it has ended (not at --max-speed,
--                             which records nothing)
-- The run ends with exit code 0 once the result is written, with 1 and one error line when the match fails, and
-- with 2 and one line on standard error when an option is wrong.
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendMatchContent = require("apps.skyrend.shared.SkyrendMatchContent")
local SkyrendServerTable = require("apps.skyrend.server.SkyrendServerTable")
local SkyrendBotProfiles = require("apps.skyrend.server.SkyrendBotProfiles")
local SkyrendMatchResultFile = require("apps.skyrend.server.SkyrendMatchResultFile")
local ServerHost = require("platform.shared.realtime.ServerHost")

local SkyrendBotMatch = {}

SkyrendBotMatch.botsPerTeam = 8
SkyrendBotMatch.mapTemplateName = "archipelago"

-- The game modes a bot match can be played in, by their command-line names.
SkyrendBotMatch.gameModes = {
  deathmatch = SkyrendMatchContent.deathMatchConfig,
  benchmark = SkyrendMatchContent.benchmarkConfig,
}

-- The simulation scripts a bot match may run beside it.
SkyrendBotMatch.simulationScripts = {
  ["Skyrend.ExplosionDemoSimulationScript"] = true,
  ["Skyrend.NetworkingDistanceReductionSimulationScript"] = true,
  ["Skyrend.NetworkingModelSimulationScript"] = true,
  ["Skyrend.IntroMissionSimulationScript"] = true,
}

local state = nil

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

local function optionValue(arguments, name)
  for index = 1, #arguments do
    if arguments[index] == name then
      local value = arguments[index + 1]
      if value == nil or value:sub(1, 1) == "-" then
        error(name .. " needs a value", 0)
      end
      return value
    end
  end
  return nil
end

local function hasFlag(arguments, name)
  for index = 1, #arguments do
    if arguments[index] == name then
      return true
    end
  end
  return false
end

-- The bot match options of the command line (an array of its words); nil when it asks for no bot match. A wrong
-- value raises an error that names the option.
function SkyrendBotMatch.readOptions(arguments)
  local mode = optionValue(arguments, "--bot-match")
  if mode == nil then
    return nil
  end
  if SkyrendBotMatch.gameModes[mode] == nil then
    error("--bot-match: unknown game mode '" .. mode .. "'", 0)
  end
  local options = {
    mode = mode,
    maxSpeed = hasFlag(arguments, "--max-speed"),
    resultOut = optionValue(arguments, "--result-out"),
    simulationScript = optionValue(arguments, "--simulation-script"),
    port = 0,
  }
  local killLimit = optionValue(arguments, "--kill-limit")
  if killLimit ~= nil then
    options.killLimit = math.tointeger(tonumber(killLimit))
    if options.killLimit == nil or options.killLimit <= 0 then
      error("--kill-limit needs a positive whole number, not '" .. killLimit .. "'", 0)
    end
  end
  options.joinFileOut = optionValue(arguments, "--join-file-out")
  options.replayOut = optionValue(arguments, "--replay-out")
  if options.replayOut ~= nil and options.maxSpeed then
    error("--replay-out records the match, which a match run at --max-speed does not do", 0)
  end
  if options.joinFileOut ~= nil and options.maxSpeed then
    error("--join-file-out keeps a place for a player, who cannot play a match run at --max-speed", 0)
  end
  local seed = optionValue(arguments, "--seed")
  if seed ~= nil then
    options.seed = math.tointeger(tonumber(seed))
    if options.seed == nil or options.seed < 1 or options.seed > 2147483647 then
      error("--seed needs a positive whole number, not '" .. seed .. "'", 0)
    end
  end
  local port = optionValue(arguments, "--server-port")
  if port ~= nil then
    options.port = math.tointeger(tonumber(port))
    if options.port == nil or options.port < 1 or options.port > 65535 then
      error("--server-port needs a port number from 1 to 65535, not '" .. port .. "'", 0)
    end
  end
  if options.simulationScript ~= nil and not SkyrendBotMatch.simulationScripts[options.simulationScript] then
    error("--simulation-script: unknown script '" .. options.simulationScript .. "'", 0)
  end
  return options
end

-- The command line as the Lua app sees it.
SkyrendBotMatch.launchArguments = ServerHost.launchArguments

-- The match's members: botsPerTeam server bots on each of teams 1 and 2, flying the two aircraft in turn.
function SkyrendBotMatch.buildMembers(configContext)
  local aircraftIds = SkyrendServerTable.forPlayerVehicleConfigIds
  local pilotIcon = configContext:getConfigOrNullUntyped("pilot-icon-default")
  local emotes = {
    configContext:getConfigOrNullUntyped("emote-good-game"),
    configContext:getConfigOrNullUntyped("emote-thanks"),
    configContext:getConfigOrNullUntyped("emote-attack"),
    configContext:getConfigOrNullUntyped("emote-nice-shot"),
    configContext:getConfigOrNullUntyped("emote-on-my-way"),
  }
  local pilotBanner = configContext:getConfigOrNullUntyped("pilot-banner-default")
  local members = {}
  for index = 1, 2 * SkyrendBotMatch.botsPerTeam do
    local profile = SkyrendBotProfiles.profiles[index]
    members[index] = {
      teamIndex = index <= SkyrendBotMatch.botsPerTeam and 1 or 2,
      isServerBot = true,
      userSnapshot = {
        accountId = "bot-" .. index,
        pilotName = profile.pilotName,
        pilotIconConfig = pilotIcon,
        pilotBannerConfig = pilotBanner,
        guildSummary = { displayName = index <= SkyrendBotMatch.botsPerTeam and "Ninth Wing" or "Storm Crows" },
        equippedEmotes = emotes,
        equippedVehicleConfig = configContext:getConfigOrNullUntyped(aircraftIds[(index - 1) % #aircraftIds + 1]),
        equippedVehicleLevelIndex = 0,
        normalizedPilotSkillLevelsByNativeFieldName = {},
        serverBotConfig = {
          aiDifficulty = profile.aiDifficulty,
          kiddiePoolPercent = profile.kiddiePoolPercent,
          familyLevelIndex = profile.familyLevelIndex,
        },
      },
    }
  end
  return members
end

-- The account of the player a bot match keeps a place for.
SkyrendBotMatch.playerAccountId = "player-1"

-- Hands the roster's first place (team 1, the first aircraft) to a player: a human member instead of a bot.
function SkyrendBotMatch.withPlayer(members, accountId, pilotName)
  local player = members[1]
  player.isServerBot = false
  player.userSnapshot.accountId = accountId
  player.userSnapshot.pilotName = pilotName
  player.userSnapshot.serverBotConfig = nil
  return members
end

-- The shared simulation's table for the options: the shipped map and the chosen game mode with its kill limit.
function SkyrendBotMatch.buildSharedSimulation(options)
  local sharedSimulation = SkyrendMatchContent.createSharedSimulationTable()
  local gameModeConfig = SkyrendBotMatch.gameModes[options.mode]()
  if options.killLimit ~= nil then
    gameModeConfig.defaultScoreRequiredToEndRound = options.killLimit
  end
  if options.roundDuration ~= nil then
    gameModeConfig.roundDuration = options.roundDuration
  end
  sharedSimulation.gameModeConfig = gameModeConfig
  return sharedSimulation
end

-- The table of a simulation script the server builds by its native class name.
local function simulationScriptTable(nativeType)
  return {
    nativeTypeForNative = nativeType,
    dispatchStartForNative = function() return nil end,
    dispatchUpdateForNative = function() return nil end,
    jumpToCheckpointForNative = function() return nil end,
  }
end

-- The server's log lines: to the engine log, errors as errors, each with the context fields the server set.
local function serverLogger(level, context)
  local prefix = level == "debug" and "[Lua] [server debug] " or "[Lua] [server] "
  return function(self, message, fields)
    local line = prefix .. tostring(message)
    if fields ~= nil then
      local parts = {}
      for key, value in pairs(fields) do
        parts[#parts + 1] = tostring(key) .. "=" .. tostring(value)
      end
      table.sort(parts)
      if #parts > 0 then
        line = line .. " {" .. table.concat(parts, ", ") .. "}"
      end
    end
    if level == "error" then
      local contextParts = {}
      for key, value in pairs(context) do
        contextParts[#contextParts + 1] = tostring(key) .. "=" .. tostring(value)
      end
      table.sort(contextParts)
      -- As text lent for the call: the native log makes it a string only for a listener that keeps one.
      Engine.Debug.LogErrorText(line .. (#contextParts > 0 and " [" .. table.concat(contextParts, ", ") .. "]" or ""))
    else
      -- As text lent for the call, as the error's is: the log makes it a string only for a listener that keeps one.
      Engine.Debug.LogText(line)
    end
  end
end

-- The server's table for the match: every key the server reads, with the callbacks into this app. overrides (optional)
-- replaces the match id, members, key, shared simulation and simulation script (a script table), and marks the server
-- as the half of a local match: matchId, members, privateKey, sharedSimulation, simulationScript,
-- isLocalClientSimulation, isCombinedClientServer.
function SkyrendBotMatch.buildServerTable(options, match, overrides)
  overrides = overrides or {}
  local configContext = match.configContext
  local serverTable = SkyrendServerTable.build({
    matchId = overrides.matchId or ("bot-match-" .. options.mode),
    members = overrides.members or SkyrendBotMatch.buildMembers(configContext),
    privateKey = overrides.privateKey,
    isLocalClientSimulation = overrides.isLocalClientSimulation,
    isCombinedClientServer = overrides.isCombinedClientServer,
    allowReplays = options.replayOut ~= nil,
    configContext = configContext,
    sharedSimulation = overrides.sharedSimulation or SkyrendBotMatch.buildSharedSimulation(options),
    matchType = {},
    allowIdleBots = false,
    averageRankingPoints = 0,
    simulationScript = overrides.simulationScript
      or (options.simulationScript and simulationScriptTable(options.simulationScript) or nil),
    isInScene = function() return match.mapRoot ~= nil end,
    developerAccountIds = {},
    destroySimulation = function(reason, errorIdOrNull)
      match.destroyRequest = { reason = reason, errorId = errorIdOrNull }
    end,
    notifyMatchResult = function(result)
      SkyrendBotMatch.onMatchResult(match, result)
    end,
  })
  serverTable.assetBundleLoader = require("platform.unityintegration.AssetBundleLoader").create()
  local context = {}
  match.logContext = context
  match.savedEvents = {}
  serverTable.ServerRealtimeSimulation_logInfo = serverLogger("info", context)
  serverTable.ServerRealtimeSimulation_logInfoNoSample = serverLogger("info", context)
  serverTable.ServerRealtimeSimulation_logDebug = serverLogger("debug", context)
  serverTable.ServerRealtimeSimulation_logError = serverLogger("error", context)
  serverTable.ServerRealtimeSimulation_setLogContextField = function(self, key, value)
    context[tostring(key)] = value
  end
  -- Analytics events have no service to go to here; the match keeps them and counts them in its log.
  serverTable.ServerRealtimeSimulation_saveEventFromNative = function(self, event, contextAccountIdOrNull)
    match.savedEvents[#match.savedEvents + 1] = { event = event, accountId = contextAccountIdOrNull }
  end
  return serverTable
end

-- The match ended: its result is written under a temporary name, and the next frame ends the server and the run.
function SkyrendBotMatch.onMatchResult(match, result)
  if match.result ~= nil then
    error("the match delivered a second result")
  end
  match.result = result
  if match.options.resultOut ~= nil then
    -- This runs inside the server's step: a result that cannot be written ends the run on the next frame, with
    -- its own reason, instead of failing the step.
    local written, pathOrError = pcall(SkyrendMatchResultFile.writePending, match.options.resultOut, result)
    if written then
      match.pendingResultPath = pathOrError
    else
      match.resultWriteError = tostring(pathOrError)
    end
  end
  -- No more fixed steps after this one: the server is over.
  match.server.runAtMaxSimulationSpeed = false
end

-- Builds and starts the match for the options.
function SkyrendBotMatch.start(options)
  local match = { options = options }
  state = match
  -- Seeded before anything of the match draws; without a seed the launches go back to the clock.
  Skyrend.ServerRandom.seed(options.seed)
  match.mapRoot = Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, true)
  match.configContext = options.configContext or SkyrendConfigs.createConfigContext()
  local overrides = nil
  if options.joinFileOut ~= nil then
    -- The key stays in this process: the environment's when it is set, else one made for this match alone.
    local privateKey = os.getenv("SKYREND_MATCH_PRIVATE_KEY")
    if privateKey == nil or privateKey == "" then
      privateKey = Platform.MatchMember.newMatchPrivateKey()
    end
    local matchId = "bot-match-" .. options.mode
    local members = SkyrendBotMatch.withPlayer(SkyrendBotMatch.buildMembers(match.configContext), SkyrendBotMatch.playerAccountId, "Player")
    match.joinFile = {
      matchId = matchId, members = members, accountId = SkyrendBotMatch.playerAccountId,
      memberHash = Platform.MatchMember.buildMatchMemberHash(privateKey, matchId, SkyrendBotMatch.playerAccountId),
    }
    overrides = { matchId = matchId, members = members, privateKey = privateKey }
  end
  match.serverTable = SkyrendBotMatch.buildServerTable(options, match, overrides)
  match.socketHolder = Platform.NativeServerRealtimeSimulationSocketHolder()
  if not match.socketHolder:start(options.port) then
    error("the match server could not bind UDP port " .. tostring(options.port), 0)
  end
  match.server = Skyrend.SkyrendNativeServerRealtimeSimulation(match.serverTable)
  match.server:start(match.socketHolder)
  -- The round's first spawns build every bot's rig in one step: build each aircraft's once now, while the match
  -- loads, so that step finds the code compiled and the templates read.
  match.server:prepareFirstSpawns()
  match.server.runAtMaxSimulationSpeed = options.maxSpeed
  if match.joinFile ~= nil then
    SkyrendBotMatch.writeJoinFile(match)
    log("bot match " .. match.server.matchId .. ": a player and " .. (2 * SkyrendBotMatch.botsPerTeam - 1) .. " bots on "
      .. SkyrendBotMatch.mapTemplateName .. "; the player's join file is " .. options.joinFileOut)
  else
    log("bot match " .. match.server.matchId .. ": " .. 2 * SkyrendBotMatch.botsPerTeam .. " bots on "
      .. SkyrendBotMatch.mapTemplateName .. (options.maxSpeed and ", at max speed" or ""))
  end
  return match
end

-- The player's join file, once the server listens: this machine's loopback address and the server's port.
function SkyrendBotMatch.writeJoinFile(match)
  local SkyrendJoinFile = require("apps.skyrend.shared.SkyrendJoinFile")
  local joinFile = match.joinFile
  Platform.JoinFile.write(match.options.joinFileOut, SkyrendJoinFile.encode({
    address = "127.0.0.1", port = match.socketHolder.boundPort, matchId = joinFile.matchId, accountId = joinFile.accountId,
    memberHash = joinFile.memberHash, members = joinFile.members, gameMode = match.options.mode,
  }))
end

-- The match's replay, written whole under a temporary name beside the path and then moved there, so that a replay
-- found at the path is always complete.
function SkyrendBotMatch.writeReplay(server, path)
  local data = server:generateReplayDataForLua()
  local pendingPath = path .. ".partial"
  local file, openError = io.open(pendingPath, "wb")
  if file == nil then
    error("the replay could not be written to " .. pendingPath .. ": " .. tostring(openError), 0)
  end
  local written, writeError = file:write(data)
  local closed, closeError = file:close()
  if not written or not closed then
    os.remove(pendingPath)
    error("the replay could not be written to " .. pendingPath .. ": " .. tostring(writeError or closeError), 0)
  end
  local renamed, renameError = os.rename(pendingPath, path)
  if not renamed then
    os.remove(pendingPath)
    error("the replay could not be moved to " .. path .. ": " .. tostring(renameError), 0)
  end
  log("bot match replay written to " .. path .. " (" .. #data .. " bytes)")
end

-- The match is over: the replay is written, the server goes, the result takes its path and the run ends.
local function finish(match)
  local server = match.server
  if match.options.replayOut ~= nil then
    SkyrendBotMatch.writeReplay(server, match.options.replayOut)
  end
  match.server = nil
  server:dispatchOnDestroyFromLua("The bot match is over", nil)
  match.socketHolder:close()
  if match.pendingResultPath ~= nil then
    SkyrendMatchResultFile.commit(match.pendingResultPath, match.options.resultOut)
    match.pendingResultPath = nil
    log("bot match result written to " .. match.options.resultOut)
  end
  log("bot match over after " .. #match.savedEvents .. " analytics events")
  match.done = true
  Engine.Application.Quit(0)
end

-- The run failed: one line says why, nothing that looks like a result stays behind, and the process ends with 1.
local function fail(match, message, traceback)
  state = nil
  local firstLine = tostring(message):match("^[^\n]*")
  Engine.Debug.LogError("[Lua] the bot match failed: " .. firstLine)
  if traceback ~= nil then
    log(traceback)
  end
  if match ~= nil then
    SkyrendMatchResultFile.discard(match.pendingResultPath)
    match.pendingResultPath = nil
    if match.server ~= nil then
      local server = match.server
      match.server = nil
      pcall(function() server:dispatchOnDestroyFromLua("The bot match failed", nil) end)
    end
    if match.socketHolder ~= nil then
      pcall(function() match.socketHolder:close() end)
    end
  end
  Engine.Application.Quit(1)
end

local function frame(options)
  if state == nil then
    SkyrendBotMatch.start(options)
    return
  end
  local match = state
  if match.done then
    return
  end
  if match.resultWriteError ~= nil then
    error(match.resultWriteError, 0)
  end
  if match.result ~= nil then
    finish(match)
    return
  end
  if match.destroyRequest ~= nil then
    error("the match ended without a result: " .. tostring(match.destroyRequest.reason), 0)
  end
  match.server:updateIfNeeded()
end

-- Whether the command line asks for a bot match.
function SkyrendBotMatch.isAskedFor(arguments)
  return hasFlag(arguments, "--bot-match")
end

-- Once per frame: the first frame builds and starts the match (from the options, or from the command line when
-- none are given), every later one runs its frame. An error ends the run.
function SkyrendBotMatch.update(options)
  if state ~= nil and state.failed then
    return
  end
  if state == nil and options == nil then
    -- A wrong option stops the launch as the executable's own checks do: one line on standard error, exit code 2.
    local read, optionsOrError = pcall(SkyrendBotMatch.readOptions, SkyrendBotMatch.launchArguments())
    if not read then
      state = { failed = true }
      Platform.KotlinLuaRuntimeDriver.refuseLaunchOption(tostring(optionsOrError))
      return
    end
    options = optionsOrError
  end
  local ok, message = xpcall(frame, function(errorMessage)
    return { message = errorMessage, traceback = debug.traceback(tostring(errorMessage), 2) }
  end, options)
  if not ok then
    local match = state
    fail(match, message.message, message.traceback)
    state = { failed = true }
  end
end

-- The host shuts down before the match ended (a quit from outside): the server goes, the result does not.
function SkyrendBotMatch.shutDown()
  local match = state
  state = nil
  if match == nil or match.failed or match.done then
    return
  end
  SkyrendMatchResultFile.discard(match.pendingResultPath)
  if match.server ~= nil then
    match.server:dispatchOnDestroyFromLua("server is shutting down", nil)
    match.server = nil
  end
  if match.socketHolder ~= nil then
    match.socketHolder:close()
  end
end

-- The running match, for tools that drive it themselves.
function SkyrendBotMatch.current()
  return state
end

return SkyrendBotMatch
