using Platform;

namespace Skyrend;

// The timings of the client frame's steps and of the heavier handlers, each readable from Lua.
public partial class SkyrendNativeClientRealtimeSimulation
{
    public BenchmarkingMetric inputElementUpdateMetric { get; private set; } = null!;
    public BenchmarkingMetric miscUpdateMetric { get; private set; } = null!;
    public BenchmarkingMetric perspectiveVehicleFrameDataMetric { get; private set; } = null!;
    public BenchmarkingMetric userInputGeneratorUpdateMetric { get; private set; } = null!;
    public BenchmarkingMetric updateVehicleElementsMetric { get; private set; } = null!;
    public BenchmarkingMetric updateMissileElementsMetric { get; private set; } = null!;
    public BenchmarkingMetric updateCameraModeMetric { get; private set; } = null!;
    public BenchmarkingMetric updateCameraRigMetric { get; private set; } = null!;
    public BenchmarkingMetric updateAudioMetric { get; private set; } = null!;
    public BenchmarkingMetric updateHudElementMetric { get; private set; } = null!;
    public BenchmarkingMetric updateVehicleHudElementMetric { get; private set; } = null!;
    public BenchmarkingMetric updateTargetingHudElementMetric { get; private set; } = null!;
    public BenchmarkingMetric updateMissionSimulationMetric { get; private set; } = null!;
    public BenchmarkingMetric calculateCannonLeadDirectionMetric { get; private set; } = null!;
    public BenchmarkingMetric configurePartsMetric { get; private set; } = null!;
    public BenchmarkingMetric vehicleCreatedMessageMetric { get; private set; } = null!;
    public BenchmarkingMetric missileCreatedMessageMetric { get; private set; } = null!;
    public BenchmarkingMetric missileExplodedMessageMetric { get; private set; } = null!;
    public BenchmarkingMetric cannonHitMessageMetric { get; private set; } = null!;
    public BenchmarkingMetric hudCreatedMetric { get; private set; } = null!;
    public BenchmarkingMetric applyLayoutMetric { get; private set; } = null!;

    void createClientMetrics()
    {
        inputElementUpdateMetric = addMetric("VKR input element");
        miscUpdateMetric = addMetric("VKR misc");
        perspectiveVehicleFrameDataMetric = addMetric("VKR vehicle data");
        userInputGeneratorUpdateMetric = addMetric("VKR input gen");
        updateVehicleElementsMetric = addMetric("VKR vehicles");
        updateMissileElementsMetric = addMetric("VKR missiles");
        updateCameraModeMetric = addMetric("VKR camera mode");
        updateCameraRigMetric = addMetric("VKR camera rig");
        updateAudioMetric = addMetric("VKR audio");
        updateHudElementMetric = addMetric("VKR hud");
        updateVehicleHudElementMetric = addMetric("VKR vehicle hud");
        updateTargetingHudElementMetric = addMetric("VKR targeting hud");
        updateMissionSimulationMetric = addMetric("VKR mission sim");
        calculateCannonLeadDirectionMetric = addMetric("VKR cannon lead");
        configurePartsMetric = addMetric("VKR configure parts");
        vehicleCreatedMessageMetric = addMetric("VKR vehicle created");
        missileCreatedMessageMetric = addMetric("VKR missile created");
        missileExplodedMessageMetric = addMetric("VKR missile exploded");
        cannonHitMessageMetric = addMetric("VKR cannon hit");
        hudCreatedMetric = addMetric("VKR hud created");
        applyLayoutMetric = addMetric("VKR apply layout");
    }
}
