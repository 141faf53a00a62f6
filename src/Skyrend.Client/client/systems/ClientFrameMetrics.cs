/*
 * Obtains a fixed set of named metrics by calling the supplied delegate once per field during
 * construction, and keeps each result in a readonly field. Initializers run in textual order, so
 * the declaration order is the order in which the delegate receives the names. A second instance
 * would pass the same names again.
 */
using Platform;

namespace Skyrend;

/// <summary>The timings of the client frame's steps and of the heavier handlers; the host hands each to Lua by its name.</summary>
internal sealed class ClientFrameMetrics(Func<string, BenchmarkingMetric> addMetric)
{
    /// <summary>
    /// Only the string reaches addMetric, so renaming a field leaves its label alone, while editing
    /// the string changes the name Lua gets.
    /// </summary>
    public readonly BenchmarkingMetric inputElementUpdate = addMetric("VKR input element");
    public readonly BenchmarkingMetric miscUpdate = addMetric("VKR misc");
    public readonly BenchmarkingMetric perspectiveVehicleFrameData = addMetric("VKR vehicle data");
    /// <summary>
    /// Labels need not match fields: this one is registered as "VKR input gen", so search for both
    /// when tracing a timing.
    /// </summary>
    public readonly BenchmarkingMetric userInputGeneratorUpdate = addMetric("VKR input gen");
    public readonly BenchmarkingMetric updateVehicleElements = addMetric("VKR vehicles");
    public readonly BenchmarkingMetric updateMissileElements = addMetric("VKR missiles");
    public readonly BenchmarkingMetric updateCameraMode = addMetric("VKR camera mode");
    public readonly BenchmarkingMetric updateCameraRig = addMetric("VKR camera rig");
    public readonly BenchmarkingMetric updateAudio = addMetric("VKR audio");
    public readonly BenchmarkingMetric updateHudElement = addMetric("VKR hud");
    public readonly BenchmarkingMetric updateVehicleHudElement = addMetric("VKR vehicle hud");
    public readonly BenchmarkingMetric updateTargetingHudElement = addMetric("VKR targeting hud");
    public readonly BenchmarkingMetric updateMissionSimulation = addMetric("VKR mission sim");
    public readonly BenchmarkingMetric calculateCannonLeadDirection = addMetric("VKR cannon lead");
    public readonly BenchmarkingMetric configureParts = addMetric("VKR configure parts");
    public readonly BenchmarkingMetric vehicleCreatedMessage = addMetric("VKR vehicle created");
    public readonly BenchmarkingMetric missileCreatedMessage = addMetric("VKR missile created");
    public readonly BenchmarkingMetric missileExplodedMessage = addMetric("VKR missile exploded");
    public readonly BenchmarkingMetric cannonHitMessage = addMetric("VKR cannon hit");
    public readonly BenchmarkingMetric hudCreated = addMetric("VKR hud created");
    /// <summary>
    /// Runs last; an exception here or in an earlier initializer aborts construction, so no partly
    /// filled instance is returned.
    /// </summary>
    public readonly BenchmarkingMetric applyLayout = addMetric("VKR apply layout");
}
