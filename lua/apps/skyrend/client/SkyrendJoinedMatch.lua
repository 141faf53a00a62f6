-- A match on a server host that keeps a place for this player: the client joins it over UDP with what the host's
-- join file says (the launch has read and checked the file), and runs its frame every frame.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendJoinFile = require("apps.skyrend.shared.SkyrendJoinFile")
local SkyrendMatchInput = require("apps.skyrend.client.SkyrendMatchInput")
local SkyrendMatchNotice = require("apps.skyrend.client.SkyrendMatchNotice")

local SkyrendJoinedMatch = {}

-- What the client tells the server as it leaves.
SkyrendJoinedMatch.leaveReason = "the player closed the game"

local state = nil
-- The map, added once: a rejoin plays on the same one.
local mapRoot = nil

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- Builds the client from the join file and starts connecting.
function SkyrendJoinedMatch.start(joinFile)
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  local match = {}
  state = match
  match.configContext = SkyrendConfigs.createConfigContext()
  local matchData = joinFile:matchDataForLua()
  local mode = matchData.gameMode
  if mode == nil or SkyrendBotMatch.gameModes[mode] == nil then
    error("the join file names no game mode this client knows: " .. tostring(mode), 0)
  end
  local members = SkyrendJoinFile.decodeMembers(match.configContext, matchData)
  mapRoot = mapRoot or Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, false)
  match.mapRoot = mapRoot
  match.clientTable = SkyrendClientTable.build({
    accountId = joinFile.accountId, matchId = joinFile.matchId, matchMemberHash = joinFile.memberHash,
    members = members, configContext = match.configContext, host = joinFile.address, port = joinFile.port,
    sharedSimulation = SkyrendBotMatch.buildSharedSimulation({ mode = mode }),
    notify = function(name, ...)
      if SkyrendClientTable.endsConnection(name) and not match.connectionEnded then
        match.connectionEnded = true
        Engine.Debug.LogWarning("[Lua] the joined match's connection ended (" .. name .. ")")
        SkyrendMatchNotice.show(match.client, SkyrendMatchNotice.forClientNotice(name, ...), true)
      end
    end,
  })
  match.client = Skyrend.SkyrendNativeClientRealtimeSimulation(Skyrend.SkyrendNativeClientLuaContext(match.clientTable))
  match.client:start()
  log("joining match " .. joinFile.matchId .. " at " .. joinFile.address .. ":" .. joinFile.port)
  return match
end

-- One frame: the first builds the client, every one runs its frame. Once the connection has ended the match stands
-- still behind its notice until the player rejoins with Enter.
function SkyrendJoinedMatch.update(joinFile, deltaTime)
  local match = state
  if match ~= nil and match.failed then
    return
  end
  if match == nil then
    local started, matchOrError = pcall(SkyrendJoinedMatch.start, joinFile)
    if not started then
      Engine.Debug.LogError("[Lua] the match could not be joined: " .. tostring(matchOrError))
      SkyrendJoinedMatch.shutDown()
      state = { failed = true }
      return
    end
    match = matchOrError
  end
  SkyrendMatchInput.update(match.client, SkyrendMatchNotice.isShowing())
  match.client:dispatchUpdate(SkyrendMatchNotice.isShowing() and 0 or deltaTime)
  if SkyrendMatchNotice.wasContinuePressed() then
    log("rejoining match " .. joinFile.matchId)
    SkyrendJoinedMatch.shutDown()
  end
end

function SkyrendJoinedMatch.current()
  return state
end

-- The match goes (the app stops, or the player rejoins): a client still connected tells the server it leaves, so
-- the server lets its place go at once instead of waiting for it to fall silent.
function SkyrendJoinedMatch.shutDown()
  SkyrendMatchInput.release()
  local match = state
  state = nil
  SkyrendMatchNotice.clear()
  if match ~= nil and match.client ~= nil then
    local client = match.client
    match.client = nil
    if client.canSendMessages then
      client:sendClientWillDisconnectMessage(SkyrendJoinedMatch.leaveReason)
    end
    client:destroy()
  end
end

return SkyrendJoinedMatch
