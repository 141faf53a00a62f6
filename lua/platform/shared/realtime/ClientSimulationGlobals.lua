-- Settings of the client simulation, copied as plain values onto the native ClientSimulationGlobals.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local ClientSimulationGlobals = ClassRuntime.class("platform.shared.realtime.ClientSimulationGlobals")

ClassRuntime.singleton(ClientSimulationGlobals, function()
  return ClassRuntime.new(ClientSimulationGlobals, {
    maximumReceiveInterval = 10,
    framesPerGameServerAgentHeartbeat = 300,
    gameServerAgentHeartbeatPort = 7600,
    disableGsaPingOnAndroid = true,
    disableGsaPing = false,
  })
end)

return ClientSimulationGlobals
