-- A match a server host recorded (--replay-out), played in the window: the client reads the recording instead of
-- connecting and follows an aircraft of it; the replay keys jump back and forth, and the match status and the menu
-- work as in a match. The launch has read the file and checked its format.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendMatchInput = require("apps.skyrend.client.SkyrendMatchInput")
local SkyrendMatchScreens = require("apps.skyrend.client.SkyrendMatchScreens")
local SkyrendWindowMatch = require("apps.skyrend.client.SkyrendWindowMatch")

local SkyrendReplayMatch = {}

-- The viewer is no member of the recorded match.
SkyrendReplayMatch.viewerAccountId = "replay-viewer"

local function log(text)
  Engine.Debug.Log("[Lua] " .. text)
end

-- Fills the match with a client for the bot match's roster and game mode, and hands it the recording.
local function start(match, replayData)
  local SkyrendBotMatch = require("apps.skyrend.server.SkyrendBotMatch")
  match.configContext = SkyrendConfigs.createConfigContext()
  match.mapRoot = Skyrend.MapScenes.addToActiveScene(SkyrendBotMatch.mapTemplateName, false)
  -- The map brought the scene its post-processing volumes and atmospheres: the graphics settings reach them now.
  Skyrend.SkyrendNativeApp.handleSceneChange()
  match.clientTable = SkyrendClientTable.build({
    accountId = SkyrendReplayMatch.viewerAccountId, matchId = "replay",
    members = SkyrendBotMatch.buildMembers(match.configContext), configContext = match.configContext,
    sharedSimulation = SkyrendBotMatch.buildSharedSimulation({ mode = "deathmatch" }),
  })
  match.client = Skyrend.SkyrendNativeClientRealtimeSimulation(Skyrend.SkyrendNativeClientLuaContext(match.clientTable))
  match.client:enterReplayFromLua(replayData)
  log("playing a replay of " .. #replayData .. " bytes (',' and '.' jump back and forward)")
end

local holder = SkyrendWindowMatch.new("the replay could not be played", start)

function SkyrendReplayMatch.update(replayData, deltaTime)
  local match = holder.frame(replayData)
  if match == nil then
    return
  end
  -- The replay's keys (its jumps, the spectate keys) reach the client as a match's do.
  SkyrendMatchInput.update(match.client, SkyrendMatchScreens.hasInput())
  match.client:dispatchUpdate(deltaTime)
  if match.client.didFinishReplayForNative and not match.finishLogged then
    match.finishLogged = true
    log("the replay reached its end")
  end
  if SkyrendMatchScreens.update(match.client, match.clientTable, deltaTime, { SkyrendMatchScreens.quitItem }) == "quit" then
    SkyrendMatchScreens.quit()
  end
end

function SkyrendReplayMatch.current()
  return holder.match
end

function SkyrendReplayMatch.shutDown()
  SkyrendMatchInput.release()
  holder.shutDown()
end

return SkyrendReplayMatch
