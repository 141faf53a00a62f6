-- The framework's client settings, one setting object per field of the native ClientSettings.
local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
local Setting = require("platform.shared.settings.Setting")

local ClientSettings = ClassRuntime.class("platform.unityintegration.ClientSettings")

ClassRuntime.singleton(ClientSettings, function()
  return ClassRuntime.new(ClientSettings, {
    androidPerformanceTuner_enableLocalEndpoint = Setting.bool(false),
    inputPointerSafeAreaMultiplier = Setting.float(1),
    emulateTouchGesturesOnDesktop = Setting.bool(false),
    extraSafeArea_left = Setting.float(0),
    extraSafeArea_right = Setting.float(0),
    enableFakeNotchOnLeftSide = Setting.bool(false),
    enableFakeNotchOnRightSide = Setting.bool(false),
    showNativePerformanceOverlay = Setting.bool(false),
    allowHapticFeedback = Setting.bool(true),
    useCombinedClientServerSimulationState = Setting.bool(false),
    aspectCorrectedFieldOfViewFactor = Setting.float(1),
    FakeNetworkConditions_randomPacketDropChance = Setting.float(0),
    FakeNetworkConditions_maxRandomDelaySeconds = Setting.float(0),
    FakeNetworkConditions_minRandomDelaySeconds = Setting.float(0),
    FakeNetworkConditions_receive_randomPacketDropChance = Setting.float(0),
    FakeNetworkConditions_receive_maxRandomDelaySeconds = Setting.float(0),
    FakeNetworkConditions_receive_minRandomDelaySeconds = Setting.float(0),
    useUnitySocketsForClient = Setting.bool(false),
    bandwidthReduction = Setting.int(0),
    locallyControlledInterpolationRate = Setting.float(10),
    minClientSimulationTimeOffset = Setting.float(0.05),
    forwardSimulationMaxSteps = Setting.float(8),
    forwardSimulationDeltaTimeMultiplier = Setting.float(1),
    disableForwardSimulation = Setting.bool(false),
  })
end)

return ClientSettings
