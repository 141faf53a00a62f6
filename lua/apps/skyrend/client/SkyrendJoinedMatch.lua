-- A match on a server host that keeps a place for this player: the client joins it over UDP with what the host's
-- join file says (the launch has read and checked the file), and runs its frame every frame.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendJoinFile = require("apps.skyrend.shared.SkyrendJoinFile")
local SkyrendMatchInput = require("apps.skyrend.client.SkyrendMatchInput")
local SkyrendMatchNotice = require("apps.skyrend.client.SkyrendMatchNotice")
local SkyrendMatchScreens = require("apps.skyrend.client.SkyrendMatchScreens")
local SkyrendWindowMatch = require("apps.skyrend.client.SkyrendWindowMatch")

local SkyrendJoinedMatch = {}

-- What the client tells the server as it leaves.
SkyrendJoinedMatch.leaveReason = "the player closed the game"

-- The map, added once: a rejoin plays on the same one.
local mapRoot = nil

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- Fills the match from the join file and starts connecting.
local function start(match, joinFile)
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  match.configContext = SkyrendConfigs.createConfigContext()
  local matchData = joinFile:matchDataForLua()
  local mode = matchData.gameMode
  if mode == nil or SkyrendBotMatch.gameModes[mode] == nil then
    error("the join file names no game mode this client knows: " .. tostring(mode), 0)
  end
  local members = SkyrendJoinFile.decodeMembers(match.configContext, matchData)
  if mapRoot == nil then
    mapRoot = Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, false)
    -- The map brought the scene its post-processing volumes and atmospheres: the graphics settings reach them now.
    Skyrend.SkyrendNativeApp.handleSceneChange()
  end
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
end

-- A client still connected tells the server it leaves, so the server lets its place go at once instead of waiting
-- for it to fall silent.
local function sayGoodbye(client)
  if client.canSendMessages then
    client:sendClientWillDisconnectMessage(SkyrendJoinedMatch.leaveReason)
  end
end

local holder = SkyrendWindowMatch.new("the match could not be joined", start, sayGoodbye)

-- Builds the client from the join file and starts connecting; returns the match, which the frames then run.
function SkyrendJoinedMatch.start(joinFile)
  local match = {}
  holder.match = match
  start(match, joinFile)
  return match
end

-- One frame: the first builds the client, every one runs its frame. Once the connection has ended the match stands
-- still behind its notice until the player rejoins with Enter.
function SkyrendJoinedMatch.update(joinFile, deltaTime)
  local match = holder.frame(joinFile)
  if match == nil then
    return
  end
  SkyrendMatchInput.update(match.client, SkyrendMatchNotice.isShowing() or SkyrendMatchScreens.hasInput())
  match.client:dispatchUpdate(SkyrendMatchNotice.isShowing() and 0 or deltaTime)
  if SkyrendMatchNotice.wasContinuePressed() then
    log("rejoining match " .. joinFile.matchId)
    SkyrendJoinedMatch.shutDown()
    return
  end
  if SkyrendMatchScreens.update(match.client, match.clientTable, deltaTime, { SkyrendMatchScreens.leaveItem }) == "leave" then
    -- The client tells the server it leaves as it goes; there is nothing else to show, so the game ends.
    log("left match " .. joinFile.matchId)
    SkyrendJoinedMatch.shutDown()
    holder.match = { failed = true }
    SkyrendMatchScreens.quit()
  end
end

function SkyrendJoinedMatch.current()
  return holder.match
end

-- The match goes (the app stops, the player rejoins or leaves).
function SkyrendJoinedMatch.shutDown()
  SkyrendMatchInput.release()
  SkyrendMatchNotice.clear()
  holder.shutDown()
end

return SkyrendJoinedMatch
