-- A match played in this process: the in-process server and the local player's client, which is the live half of
-- a combined client and server process, so the server's physics step reaches it.
local SkyrendClientTable = require("apps.skyrend.client.SkyrendClientTable")

local SkyrendLocalMatch = {}

-- The local player's match client, not yet started, and the table it was built from. options: as
-- SkyrendClientTable.build's (accountId, matchId, matchMemberHash, members, port, configContext, sharedSimulation,
-- notify, ...); the server is always this machine's loopback address.
function SkyrendLocalMatch.buildClient(options)
  local clientOptions = {}
  for key, value in pairs(options or {}) do
    clientOptions[key] = value
  end
  clientOptions.host = "127.0.0.1"
  clientOptions.isCombinedClientServer = true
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

return SkyrendLocalMatch
