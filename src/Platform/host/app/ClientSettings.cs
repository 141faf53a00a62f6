/// <summary>
/// The framework's client settings, filled from the setting objects of the Lua class
/// "platform.unityintegration.ClientSettings" by <see cref="Platform.KotlinLuaRuntimeDriver.applyLuaClientSettings"/>.
/// Each field is the current value of the Lua setting of the same name; none has a value before the first copy.
/// </summary>
public static class ClientSettings
{
    public const string luaClassName = "platform.unityintegration.ClientSettings";

    public static bool androidPerformanceTuner_enableLocalEndpoint;

    public static float inputPointerSafeAreaMultiplier;

    public static bool emulateTouchGesturesOnDesktop;

    public static float extraSafeArea_left;
    public static float extraSafeArea_right;

    public static bool enableFakeNotchOnLeftSide;
    public static bool enableFakeNotchOnRightSide;
    public static bool showNativePerformanceOverlay;
    public static bool allowHapticFeedback;
    public static bool useCombinedClientServerSimulationState;

    public static float aspectCorrectedFieldOfViewFactor;
    public static float FakeNetworkConditions_randomPacketDropChance;
    public static float FakeNetworkConditions_maxRandomDelaySeconds;
    public static float FakeNetworkConditions_minRandomDelaySeconds;
    public static float FakeNetworkConditions_receive_randomPacketDropChance;
    public static float FakeNetworkConditions_receive_maxRandomDelaySeconds;
    public static float FakeNetworkConditions_receive_minRandomDelaySeconds;

    public static bool useUnitySocketsForClient;

    public static int bandwidthReduction;

    public static float locallyControlledInterpolationRate;
    public static float minClientSimulationTimeOffset;
    public static float forwardSimulationMaxSteps;
    public static float forwardSimulationDeltaTimeMultiplier;

    public static bool disableForwardSimulation;
}
