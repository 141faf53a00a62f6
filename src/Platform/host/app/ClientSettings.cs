/// <summary>
/// The framework's client settings, filled from the setting objects of the Lua class
/// "platform.unityintegration.ClientSettings" by <see cref="Platform.KotlinLuaRuntimeDriver.applyLuaClientSettings"/>.
/// Each field is the current value of the Lua setting of the same name; none has a value before the first copy.
/// Each world holds its own instance; filling from Lua writes the current world's.
/// </summary>
public sealed class ClientSettings
{
    public const string luaClassName = "platform.unityintegration.ClientSettings";

    /// <summary>The values of the world this thread runs in.</summary>
    public static ClientSettings current => Engine.GameWorld.current.part<ClientSettings>();

    public bool androidPerformanceTuner_enableLocalEndpoint;

    public float inputPointerSafeAreaMultiplier;

    public bool emulateTouchGesturesOnDesktop;

    public float extraSafeArea_left;
    public float extraSafeArea_right;

    public bool enableFakeNotchOnLeftSide;
    public bool enableFakeNotchOnRightSide;
    public bool showNativePerformanceOverlay;
    public bool allowHapticFeedback;
    public bool useCombinedClientServerSimulationState;

    public float aspectCorrectedFieldOfViewFactor;
    public float FakeNetworkConditions_randomPacketDropChance;
    public float FakeNetworkConditions_maxRandomDelaySeconds;
    public float FakeNetworkConditions_minRandomDelaySeconds;
    public float FakeNetworkConditions_receive_randomPacketDropChance;
    public float FakeNetworkConditions_receive_maxRandomDelaySeconds;
    public float FakeNetworkConditions_receive_minRandomDelaySeconds;

    public bool useUnitySocketsForClient;

    public int bandwidthReduction;

    public float locallyControlledInterpolationRate;
    public float minClientSimulationTimeOffset;
    public float forwardSimulationMaxSteps;
    public float forwardSimulationDeltaTimeMultiplier;

    public bool disableForwardSimulation;
}
