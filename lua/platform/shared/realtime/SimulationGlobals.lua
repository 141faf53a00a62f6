-- Settings of the simulation framework, copied as plain values onto the native SimulationGlobals.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")

local SimulationGlobals = ClassRuntime.class("platform.shared.realtime.SimulationGlobals")

ClassRuntime.singleton(SimulationGlobals, function()
  return ClassRuntime.new(SimulationGlobals, {
    useUnitySocketsForServer = false,
    useUnitySocketsForClient = false,
    realtimeSimulationFixedDeltaTime = 0.02,
    maxPacketsPerTick = 32,
    clientTimeScaleKey = "client",
    clientPauseTimeScaleKey = "clientPause",
    replayTimelineWindowPauseTimeScaleKey = "replayTimelineWindowPause",
    replayOptionsPopupPauseTimeScaleKey = "replayOptionsPopupPause",
    baseUpdatesPerUnreliableStateSend = 2,
    serverMaximumReceiveFromClientInterval = 10,
    serverHeartbeatSendToClientInterval = 1,
    unguidedMissileSendRateMultiplier = 4,
    guidedMissileSendRateMultiplier = 1,
    simpleMovementIdleSendRateMultiplier = 4,
    simpleMovementCombatSendRateMultiplier = 2,
    aircraftSendRateMultiplier = 1,
    maxWaitForClientLoadTime = 20,
  })
end)

return SimulationGlobals
