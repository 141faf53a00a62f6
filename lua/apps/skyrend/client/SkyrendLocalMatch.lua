-- A match played in this process: the in-process server, in a world of its own, and the local player's client, in
-- the window's world, which is the live half of a combined client and server process, so the server's physics step
-- reaches it.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")
local SkyrendContracts = require("apps.skyrend.client.SkyrendContracts")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendMatchInput = require("apps.skyrend.client.SkyrendMatchInput")
local SkyrendMatchNotice = require("apps.skyrend.client.SkyrendMatchNotice")
local SkyrendMatchScreens = require("apps.skyrend.client.SkyrendMatchScreens")
local KeyDisplayNames = require("platform.unityintegration.keybinding.KeyDisplayNames")

local SkyrendLocalMatch = {}

-- The match the plain launch plays: the shipped death match on the shipped map, the player on team 1 in the first
-- aircraft of the roster and the other fifteen places flown by the server's bots.
SkyrendLocalMatch.gameMode = "deathmatch"
SkyrendLocalMatch.playerAccountId = "local-player"
SkyrendLocalMatch.playerName = "You"
-- The key that starts a new match once one is over.
SkyrendLocalMatch.newMatchKey = "Return"

local state = nil
local matchCount = 0
-- Set once the app shuts down: no frame after that starts a match again.
local isShutDown = false

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- The local player's match client, not yet started, and the table it was built from. options: as
-- SkyrendClientTable.build's (accountId, matchId, matchMemberHash, members, port, configContext, sharedSimulation,
-- notify, ...); the server is always this machine's loopback address, and the local player is a developer unless the
-- options say otherwise, so the developer views and keys work in a local match.
function SkyrendLocalMatch.buildClient(options)
  local clientOptions = {}
  for key, value in pairs(options or {}) do
    clientOptions[key] = value
  end
  clientOptions.host = "127.0.0.1"
  clientOptions.isCombinedClientServer = true
  if clientOptions.isDeveloper == nil then
    clientOptions.isDeveloper = true
  end
  local clientTable = SkyrendClientTable.build(clientOptions)
  local client = Skyrend.SkyrendNativeClientRealtimeSimulation(Skyrend.SkyrendNativeClientLuaContext(clientTable))
  return client, clientTable
end

-- A human member of a local match on the team, at the first level of the default pilot, with no emotes equipped.
function SkyrendLocalMatch.member(configContext, accountId, teamIndex)
  return {
    teamIndex = teamIndex,
    userSnapshot = {
      accountId = accountId, pilotName = accountId, equippedVehicleLevelIndex = 1,
      pilotIconConfig = configContext:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
      normalizedPilotSkillLevelsByNativeFieldName = {},
    },
  }
end

-- The roster: the bot match's sixteen members with the first (team 1, the first aircraft) handed to the player. The
-- tutorial's lesson has the player and one bot of the other team, the enemy the lesson points at.
function SkyrendLocalMatch.buildMembers(configContext, isTutorial)
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  local members = SkyrendBotMatch.withPlayer(SkyrendBotMatch.buildMembers(configContext), SkyrendLocalMatch.playerAccountId,
    SkyrendLocalMatch.playerName)
  if isTutorial then
    return { members[1], members[SkyrendBotMatch.botsPerTeam + 1] }
  end
  return members
end

-- The menu's entries of a local match besides resuming and the key list.
SkyrendLocalMatch.menuItems = { SkyrendMatchScreens.newMatchItem, SkyrendMatchScreens.quitItem }

-- Builds and starts a local match: the server on the loopback address with a key made for this match alone, and
-- the player's client, which joins it with its member proof. Returns the match.
function SkyrendLocalMatch.start()
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  matchCount = matchCount + 1
  local match = { index = matchCount, options = { mode = SkyrendLocalMatch.gameMode } }
  match.configContext = SkyrendConfigs.createConfigContext()
  if state == nil or state.mapRoot == nil then
    -- The client's variant of the map, in the window's world: its materials and environment, and its colliders for
    -- the client's own aircraft. The server has its own variant in its own world.
    match.mapRoot = Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, false)
    -- The map brought the scene its post-processing volumes and atmospheres: the graphics settings reach them now.
    Skyrend.SkyrendNativeApp.handleSceneChange()
  else
    match.mapRoot = state.mapRoot
  end
  state = match
  local matchId = "local-match-" .. matchCount
  local privateKey = Platform.MatchMember.newMatchPrivateKey()
  match.isTutorial = Skyrend.SkyrendNativeApp.tutorialRequested == true
  local members = SkyrendLocalMatch.buildMembers(match.configContext, match.isTutorial)
  local sharedSimulation = SkyrendBotMatch.buildSharedSimulation({ mode = SkyrendLocalMatch.gameMode })
  local simulationScript = nil
  if match.isTutorial then
    simulationScript = require("apps.skyrend.server.SkyrendTutorialMission").scriptTable(SkyrendLocalMatch.playerAccountId)
  end
  match.serverTable = SkyrendBotMatch.buildServerTable(match.options, match, {
    matchId = matchId, members = members, privateKey = privateKey, sharedSimulation = sharedSimulation,
    simulationScript = simulationScript, isLocalClientSimulation = true, isCombinedClientServer = true,
  })
  match.socketHolder = Platform.NativeServerRealtimeSimulationSocketHolder()
  if not match.socketHolder:startOnLoopback(0) then
    error("the local match server could not bind a loopback port", 0)
  end
  -- The server lives in a world of its own, with its own map, physics and clock; its Lua logic runs in this app.
  match.serverWorld = Skyrend.LocalMatchServerWorld()
  match.serverWorld:addMap(SkyrendBotMatch.mapTemplateName)
  match.server = match.serverWorld:buildServer(match.serverTable)
  match.server:start(match.socketHolder)
  match.client, match.clientTable = SkyrendLocalMatch.buildClient({
    accountId = SkyrendLocalMatch.playerAccountId, matchId = matchId,
    matchMemberHash = Platform.MatchMember.buildMatchMemberHash(privateKey, matchId, SkyrendLocalMatch.playerAccountId),
    members = members, configContext = match.configContext, sharedSimulation = sharedSimulation,
    port = match.socketHolder.boundPort,
    notify = function(name, ...) SkyrendLocalMatch.onClientNotice(match, name, ...) end,
  })
  -- The server's physics advance reaches the player's client, which may show the server's own states.
  Skyrend.SkyrendComposition.joinLocalMatch(match.server, match.client)
  match.client:start()
  -- From here on the server steps on a thread of its own, in the turns the window's frames give it.
  match.serverWorld:runServer(match.server)
  match.contract = SkyrendContracts.newKillContract()
  if match.isTutorial then
    log("tutorial " .. matchId .. ": the lesson starts once your aircraft flies, with one enemy bot on " .. SkyrendBotMatch.mapTemplateName)
  else
    log("local match " .. matchId .. ": you and " .. (#members - 1) .. " bots on " .. SkyrendBotMatch.mapTemplateName)
  end
  return match
end

-- The client's notices: a lost or ended connection ends the match for the player, who is told why on screen; the
-- server has no one left to serve and stops.
function SkyrendLocalMatch.onClientNotice(match, name, ...)
  if SkyrendClientTable.endsConnection(name) then
    if not match.connectionEnded then
      match.connectionEnded = true
      Engine.Debug.LogWarning("[Lua] the local match's connection ended (" .. name .. ")")
      SkyrendMatchNotice.show(match.client, SkyrendMatchNotice.forClientNotice(name, ...), false)
      match.serverStopRequested = true
    end
  end
end

-- The result, in one line: the last round's score of each team and the winner.
function SkyrendLocalMatch.describeResult(result)
  if type(result) ~= "table" then
    return "the match is over"
  end
  local parts = {}
  local rounds = result.rounds
  local lastRound = type(rounds) == "table" and rounds[#rounds] or nil
  if lastRound ~= nil and type(lastRound.roundTeams) == "table" then
    for teamIndex, team in ipairs(lastRound.roundTeams) do
      parts[#parts + 1] = "team " .. teamIndex .. " " .. tostring(team.roundScore)
    end
  end
  local winner = result.winningTeamIndex
  return "the match is over" .. (#parts > 0 and ": " .. table.concat(parts, ", ") or "")
    .. (winner ~= nil and ("; team " .. tostring(winner) .. " wins") or "; a draw")
end

-- The HUD's result banner for the player (team 1): the outcome, then the score and how to play on.
function SkyrendLocalMatch.resultBanner(result)
  local winner = type(result) == "table" and result.winningTeamIndex or nil
  local title = winner == nil and "DRAW" or (winner == 1 and "VICTORY" or "DEFEAT")
  local scores = {}
  local rounds = type(result) == "table" and result.rounds or nil
  local lastRound = type(rounds) == "table" and rounds[#rounds] or nil
  if lastRound ~= nil and type(lastRound.roundTeams) == "table" then
    for _, team in ipairs(lastRound.roundTeams) do
      scores[#scores + 1] = tostring(team.roundScore)
    end
  end
  local score = #scores > 0 and (table.concat(scores, " : ") .. "   ") or ""
  return title, score .. "Press " .. KeyDisplayNames.of(SkyrendLocalMatch.newMatchKey) .. " for a new match"
end

-- The server, its socket and its world go; the client stays, with what it shows. Its thread ends first, so nothing
-- of it runs while it is torn down.
local function stopServer(match, reason)
  if match.serverWorld ~= nil then
    match.serverWorld:stopRunning()
  end
  if match.server ~= nil then
    local server = match.server
    match.server = nil
    server:dispatchOnDestroyFromLua(reason, nil)
  end
  if match.socketHolder ~= nil then
    match.socketHolder:close()
    match.socketHolder = nil
  end
  if match.serverWorld ~= nil then
    local serverWorld = match.serverWorld
    match.serverWorld = nil
    serverWorld:close()
  end
end

-- Ends the match: client, server and socket go; the map stays for the next one.
local function stop(match, reason)
  SkyrendMatchInput.release()
  if match.client ~= nil then
    local client = match.client
    match.client = nil
    client:destroy()
  end
  stopServer(match, reason)
  SkyrendMatchNotice.clear()
end

-- One frame: the server's own thread steps it as wall time demands (a failure of its frames is raised here), then
-- the client's frame. Once the match is over its last frame stays on screen with the result until the player asks
-- for a new match.
function SkyrendLocalMatch.update(deltaTime)
  local match = state
  if isShutDown or (match ~= nil and match.failed) then
    return
  end
  if match == nil or match.stopped then
    local started, matchOrError = pcall(SkyrendLocalMatch.start)
    if not started then
      -- Whatever was built goes; the window stays open with the error in the log instead of retrying every frame.
      Engine.Debug.LogError("[Lua] the local match could not start: " .. tostring(matchOrError))
      if state ~= nil then
        stop(state, "the local match could not start")
        state.failed = true
      else
        state = { failed = true }
      end
      return
    end
    match = matchOrError
  end
  if match.result ~= nil and not match.resultShown then
    match.resultShown = true
    log(SkyrendLocalMatch.describeResult(match.result) .. " (press " .. KeyDisplayNames.of(SkyrendLocalMatch.newMatchKey) .. " for a new match)")
    if match.client ~= nil then
      local title, detail = SkyrendLocalMatch.resultBanner(match.result)
      match.client:showMatchResultFromLua(title, detail)
    end
  end
  if match.serverStopRequested then
    match.serverStopRequested = false
    stopServer(match, "the player left the local match")
  end
  if match.serverWorld ~= nil then
    match.serverWorld:update()
  end
  local chosen = nil
  -- Enter picks an entry while the menu is open; only outside it does it start a new match.
  local menuHadInput = SkyrendMatchScreens.hasInput()
  if match.client ~= nil then
    SkyrendMatchInput.update(match.client, SkyrendMatchNotice.isShowing() or menuHadInput)
    -- Behind a notice the match stands still: its frames go on (the window still answers) but no time passes.
    match.client:dispatchUpdate(SkyrendMatchNotice.isShowing() and 0 or deltaTime)
    SkyrendContracts.update(match.contract, match.client, SkyrendLocalMatch.playerAccountId, deltaTime)
    chosen = SkyrendMatchScreens.update(match.client, match.clientTable, deltaTime, SkyrendLocalMatch.menuItems)
  end
  local newMatchAsked = not menuHadInput and Skyrend.SkyrendNativeApp.wasKeyPressedThisFrame(SkyrendLocalMatch.newMatchKey)
  if chosen == "quit" then
    SkyrendMatchScreens.quit()
  elseif chosen == "new-match" or (newMatchAsked and (match.result ~= nil or SkyrendMatchNotice.isShowing())) then
    stop(match, "a new local match")
    match.stopped = true
  end
end

-- The running match, or nil.
function SkyrendLocalMatch.current()
  return state
end

-- The app stops: the match goes with it.
function SkyrendLocalMatch.shutDown()
  local match = state
  state = nil
  isShutDown = true
  if match ~= nil then
    stop(match, "server is shutting down")
  end
end

return SkyrendLocalMatch
