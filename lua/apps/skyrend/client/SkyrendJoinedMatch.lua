-- A match on a server host that keeps a place for this player: the client joins it over UDP with what the host's
-- join file says (the launch has read and checked the file), and runs its frame every frame.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendJoinFile = require("apps.skyrend.shared.SkyrendJoinFile")
local SkyrendMatchScreens = require("apps.skyrend.client.SkyrendMatchScreens")
local SkyrendWindowMatch = require("apps.skyrend.client.SkyrendWindowMatch")

local SkyrendJoinedMatch = {}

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
  match.mapRoot = Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, false)
  match.clientTable = SkyrendClientTable.build({
    accountId = joinFile.accountId, matchId = joinFile.matchId, matchMemberHash = joinFile.memberHash,
    members = members, configContext = match.configContext, host = joinFile.address, port = joinFile.port,
    sharedSimulation = SkyrendBotMatch.buildSharedSimulation({ mode = mode }),
    notify = function(name)
      if SkyrendClientTable.endsConnection(name) then
        Engine.Debug.LogWarning("[Lua] the joined match's connection ended (" .. name .. ")")
      end
    end,
  })
  match.client = Skyrend.SkyrendNativeClientRealtimeSimulation(Skyrend.SkyrendNativeClientLuaContext(match.clientTable))
  match.client:start()
  log("joining match " .. joinFile.matchId .. " at " .. joinFile.address .. ":" .. joinFile.port)
end

local holder = SkyrendWindowMatch.new("the match could not be joined", start)

-- Builds the client from the join file and starts connecting; returns the match, which the frames then run.
function SkyrendJoinedMatch.start(joinFile)
  local match = {}
  holder.match = match
  start(match, joinFile)
  return match
end

-- One frame: the first builds the client, every one runs its frame.
function SkyrendJoinedMatch.update(joinFile, deltaTime)
  local match = holder.frame(joinFile)
  if match == nil then
    return
  end
  match.client:dispatchUpdate(deltaTime)
  if SkyrendMatchScreens.update(match.client, match.clientTable, deltaTime, { SkyrendMatchScreens.leaveItem }) == "leave" then
    -- The client tells the server it leaves as it goes; there is nothing else to show, so the game ends.
    log("left match " .. joinFile.matchId)
    holder.shutDown()
    holder.match = { failed = true }
    SkyrendMatchScreens.quit()
  end
end

function SkyrendJoinedMatch.current()
  return holder.match
end

-- The app stops: the client says goodbye and goes.
function SkyrendJoinedMatch.shutDown()
  holder.shutDown()
end

return SkyrendJoinedMatch
