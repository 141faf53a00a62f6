-- The table the game's match client is built from: the framework's keys (the match to join, its configuration),
-- the shared simulation's table, the game's own keys and the callbacks the client calls back into the app.
local SkyrendConfigs = require("apps.skyrend.shared.SkyrendConfigs")
local SkyrendMatchContent = require("apps.skyrend.shared.SkyrendMatchContent")
local SkyrendScrim = require("apps.skyrend.client.SkyrendScrim")
local SkyrendPostProcessingRig = require("apps.skyrend.client.SkyrendPostProcessingRig")

local SkyrendClientTable = {}

-- The notices after which the client is no longer in its match.
local connectionEndingNotices = { ["lost"] = true, ["server error"] = true, ["client error"] = true, ["not found"] = true }

-- Whether the notice of this name (as options.notify gets it) ends the client's connection.
function SkyrendClientTable.endsConnection(name)
  return connectionEndingNotices[name] == true
end

-- options: accountId, userId, matchId, matchMemberHash, members (the roster's Lua tables), matchType, port, host,
-- socketTimeout, isCombinedClientServer, isDeveloper, configContext, sharedSimulation, allowXpRewards, scrimState, postProcessingRig,
-- notify (called with the name of every notice the client gives, then its arguments).
function SkyrendClientTable.build(options)
  options = options or {}
  local sharedSimulation = options.sharedSimulation or SkyrendMatchContent.createSharedSimulationTable()
  local function notice(name)
    return function(self, ...)
      if options.notify then
        options.notify(name, ...)
      end
    end
  end
  return {
    configContext = options.configContext or SkyrendConfigs.createConfigContext(),
    simulationContext = {
      accountId = options.accountId or "local-player",
      userId = options.userId or "local-user",
      matchId = options.matchId or "local-match",
      matchMemberHash = options.matchMemberHash or "",
      socketTimeout = options.socketTimeout or 30,
      simulationServerUdpPort = options.port or 47123,
      simulationServerHostNameIpv4 = options.host or "127.0.0.1",
      isCombinedClientServerForNative = options.isCombinedClientServer == true,
      isDeveloper = options.isDeveloper == true,
      matchData = { members = options.members or {}, matchType = options.matchType or {} },
    },
    matchType = options.matchType or {},
    sharedSimulation = sharedSimulation,
    mutator = sharedSimulation.mutator or {},
    allowXpRewards = options.allowXpRewards == true,
    -- The cameras the match is drawn through: the given rig, else a new one.
    postProcessingRig = options.postProcessingRig or SkyrendPostProcessingRig.create(),
    -- The mission's scrim, which the native mission presentation sets and clears.
    scrimState = options.scrimState or SkyrendScrim.create(),
    -- The menu flags the native side mirrors here when it changes them.
    _isShowingPauseMenu = false,
    _isShowingSettingsMenu = false,
    _isShowingReplayTimeline = false,
    _isShowingMatchStatus = false,

    inputWasConsumedCallback = function(self)
      return false
    end,
    -- The latest performance details of each member (score, kills, ...), for the scoreboard.
    performanceDetailsByAccountId = {},
    handleSessionMemberPerformanceDetailsStateChangedFromNative = function(self, accountId, details)
      self.performanceDetailsByAccountId[accountId] = details
      if options.notify then
        options.notify("performance details", accountId)
      end
    end,
    -- A gyroscope calibration lasts this long; the first half second lets the player settle the phone.
    getGyroscopeCalibrationTotalTimeForNative = function(self)
      return 1.5
    end,
    getGyroscopeCalibrationWarmUpTimeForNative = function(self)
      return 0.5
    end,
    ClientRealtimeSimulation_notifyNativeConnected = notice("connected"),
    ClientRealtimeSimulation_notifyNativeLostConnection_v2 = notice("lost"),
    ClientRealtimeSimulation_notifyNativeSimulationNotFound = notice("not found"),
    ClientRealtimeSimulation_notifyNativeSimulationWillFinish = notice("will finish"),
    ClientRealtimeSimulation_notifyNativeEndConnectionForServerError = notice("server error"),
    ClientRealtimeSimulation_notifyNativeEndConnectionForClientError = notice("client error"),
    ClientRealtimeSimulation_notifyNativeDisconnected = notice("disconnected"),
    ClientRealtimeSimulation_notifyNativeDestroyed = notice("destroyed"),
  }
end

return SkyrendClientTable
