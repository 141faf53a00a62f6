/*
 * Exposes the timing objects held by `metrics` as read-only properties of the client, each named
 * after its member there plus the suffix Metric. Nothing is measured or stored here: a property
 * only passes on the object, and whatever records samples works on `metrics` itself. A timing
 * added to `metrics` is reachable by this naming only once it has a property here. Lua looks
 * members up by string at run time, so the compiler does not catch a script that still uses a
 * renamed property.
 */
using Platform;

namespace Skyrend;

// The timings of the client frame's steps and of the heavier handlers, each readable from Lua by its name.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>
    /// Evaluated on each read, so the caller gets the object `metrics` holds at that moment;
    /// without a setter it cannot put another in its place.
    /// </summary>
    public BenchmarkingMetric inputElementUpdateMetric => metrics.inputElementUpdate;
    public BenchmarkingMetric miscUpdateMetric => metrics.miscUpdate;
    public BenchmarkingMetric perspectiveVehicleFrameDataMetric => metrics.perspectiveVehicleFrameData;
    public BenchmarkingMetric userInputGeneratorUpdateMetric => metrics.userInputGeneratorUpdate;
    public BenchmarkingMetric updateVehicleElementsMetric => metrics.updateVehicleElements;
    public BenchmarkingMetric updateMissileElementsMetric => metrics.updateMissileElements;
    public BenchmarkingMetric updateCameraModeMetric => metrics.updateCameraMode;
    public BenchmarkingMetric updateCameraRigMetric => metrics.updateCameraRig;
    public BenchmarkingMetric updateAudioMetric => metrics.updateAudio;
    public BenchmarkingMetric updateHudElementMetric => metrics.updateHudElement;
    public BenchmarkingMetric updateVehicleHudElementMetric => metrics.updateVehicleHudElement;
    public BenchmarkingMetric updateTargetingHudElementMetric => metrics.updateTargetingHudElement;
    public BenchmarkingMetric updateMissionSimulationMetric => metrics.updateMissionSimulation;
    public BenchmarkingMetric calculateCannonLeadDirectionMetric => metrics.calculateCannonLeadDirection;
    public BenchmarkingMetric configurePartsMetric => metrics.configureParts;
    public BenchmarkingMetric vehicleCreatedMessageMetric => metrics.vehicleCreatedMessage;
    public BenchmarkingMetric missileCreatedMessageMetric => metrics.missileCreatedMessage;
    public BenchmarkingMetric missileExplodedMessageMetric => metrics.missileExplodedMessage;
    public BenchmarkingMetric cannonHitMessageMetric => metrics.cannonHitMessage;
    public BenchmarkingMetric hudCreatedMetric => metrics.hudCreated;
    public BenchmarkingMetric applyLayoutMetric => metrics.applyLayout;
}
