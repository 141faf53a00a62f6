using Platform;

namespace Skyrend;

/// <summary>
/// The record of the vehicle whose view the client shows, for as long as it stays that vehicle: the HUD's per-weapon
/// input elements, the bookkeeping of the weapon use the client predicts before the server confirms it, and the
/// cannon-hit tallies. A new record is made whenever the perspective vehicle changes; nothing of it is reused.
/// </summary>
public sealed class PerspectiveVehicleData
{
    /// <summary>A flare prediction counts as the server's own deployment when the two times are this close.</summary>
    const float flareDeploymentTimeTolerance = 0.01f;

    /// <summary>Stands for "never" in the flare time comparisons.</summary>
    const float noFlareDeploymentTime = -1000f;

    /// <summary>Local launches older than this are taken as counted by the server, answered or not.</summary>
    const float localAmmoUsageLifetime = 4f;

    public bool previousShouldAutoDropExternalFuelTanks;
    public readonly int vehicleId;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly List<ModuleInputStateElement> missileModuleInputStateElements;
    public readonly VehicleInfo vehicleInfo;
    public readonly VehicleConfig vehicleConfig;
    public readonly VehicleStaticState staticState;
    public readonly VehicleControllerElement? vehicleControllerElement;
    public readonly VehicleLocators locators;
    public readonly Dictionary<int, float> localModuleActivationByModuleConfigIndex = new();
    public readonly Dictionary<int, float> localModuleActivationBySlotIndex = new();
    public readonly Dictionary<int, CombinedVehicleState.LocalAmmoUsage> localAmmoUsageBySlotIndex = new();
    public int clientLaunchIndex;
    public float clientLaunchIndexUnscaledSimulationTime = -10f;
    public byte? requestedActiveModuleConfigIndex;
    public float requestedActiveModuleConfigIndexUnscaledSimulationTime;
    public float? serverFlareDeploymentTimeAtLastPrediction;
    public float? predictedLastFlareDeploymentUsageTime;
    public bool? pendingAbilityToggleValue;
    public float predictedPartialFlareAmmoAtLastDeployment;

    /// <summary>
    /// Non-recharging flares spent by local deployments the server has not recorded yet. The server spends the
    /// recharging stock while it holds a whole flare and a non-recharging one otherwise; the prediction follows it.
    /// </summary>
    public int predictedNonRechargingFlaresSpent;

    public readonly List<MissileExplodedEvent> displayedMissileExplodedEvents = new();
    public readonly CannonHitTally inboundCannonHitTally = new() { expirationDuration = 3f };
    public readonly CannonHitTally outboundCannonHitTally = new() { expirationDuration = 3f };

    public PerspectiveVehicleData(CombinedVehicleState combinedVehicleState, List<ModuleInputStateElement> missileModuleInputStateElements,
        VehicleControllerElement? vehicleControllerElement)
    {
        vehicleId = combinedVehicleState.id;
        this.combinedVehicleState = combinedVehicleState;
        this.missileModuleInputStateElements = missileModuleInputStateElements;
        vehicleInfo = combinedVehicleState.vehicleInfo;
        vehicleConfig = combinedVehicleState.vehicleConfig;
        staticState = combinedVehicleState.staticState;
        this.vehicleControllerElement = vehicleControllerElement;
        locators = combinedVehicleState.locators;
        predictedPartialFlareAmmoAtLastDeployment = combinedVehicleState.reliableState.partialFlareAmmoAtLastDeployment;
    }

    /// <summary>The record's own vehicle (the HUD's input elements with it) goes.</summary>
    public void destroy()
    {
        foreach (var element in missileModuleInputStateElements) element.destroy();
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
    }

    float simulationTime => combinedVehicleState.sharedRealtimeSimulation?.simulationTime ?? 0f;

    float unscaledSimulationTime => combinedVehicleState.sharedRealtimeSimulation?.unscaledSimulationTime ?? 0f;

    // ----- local ammunition -----

    /// <summary>
    /// The local launches still unconfirmed, per slot, after dropping in place those older than 4 s and those the
    /// server's launch index has reached. Emptied slots stay in the map.
    /// </summary>
    public Dictionary<int, CombinedVehicleState.LocalAmmoUsage> getFilteredLocalAmmoUsage()
    {
        float oldest = unscaledSimulationTime - localAmmoUsageLifetime;
        int serverLaunchIndex = combinedVehicleState.reliableState.clientLaunchIndex;
        // Trimmed by hand rather than with a predicate: the weapon buttons ask every frame, and a capturing predicate allocates.
        foreach (var usage in localAmmoUsageBySlotIndex.Values)
        {
            var entries = usage.entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (entries[i].unscaledSimulationTime <= oldest || entries[i].clientLaunchIndex <= serverLaunchIndex) entries.RemoveAt(i);
            }
        }

        return localAmmoUsageBySlotIndex;
    }

    /// <summary>The slot's local launches the server has not counted yet.</summary>
    public int countLocalAmmoUsage(int slotIndex) => getFilteredLocalAmmoUsage().TryGetValue(slotIndex, out var usage) ? usage.entries.Count : 0;

    // ----- flares -----

    public void updatePredictedFlareDeploymentTime(float simulationTime)
    {
        predictedLastFlareDeploymentUsageTime = simulationTime;
        serverFlareDeploymentTimeAtLastPrediction = combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime;
    }

    /// <summary>The last local deployment while the server has not recorded one since it was predicted; none otherwise.</summary>
    public float? getPredictedLastFlareDeploymentTime()
    {
        if (predictedLastFlareDeploymentUsageTime is not { } predicted) return null;
        float server = combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime ?? noFlareDeploymentTime;
        float atPrediction = serverFlareDeploymentTimeAtLastPrediction ?? noFlareDeploymentTime;
        return MathF.Abs(server - atPrediction) > flareDeploymentTimeTolerance ? null : predicted;
    }

    /// <summary>
    /// The recharging stock now. While a prediction stands it grows from the predicted stock at the later of the two
    /// deployments; once it is discarded the server's own stock counts again (a rearm may have refilled it).
    /// </summary>
    public float getPartialCurrentFlareAmmo()
    {
        var reliable = combinedVehicleState.reliableState;
        var stats = combinedVehicleState.combinedVehicleOnlyStats;
        if (getPredictedLastFlareDeploymentTime() is not { } predicted)
        {
            return CombinedVehicleState.getPartialCurrentFlareAmmo(stats, simulationTime, reliable.partialFlareAmmoAtLastDeployment,
                reliable.lastFlareDeploymentSimulationTime);
        }

        float lastDeployment = MathF.Max(reliable.lastFlareDeploymentSimulationTime ?? noFlareDeploymentTime, predicted);
        return CombinedVehicleState.getPartialCurrentFlareAmmo(stats, simulationTime, predictedPartialFlareAmmoAtLastDeployment, lastDeployment);
    }

    public int getCurrentFlareAmmo() => getNonRechargingFlareAmmo() + (int)MathF.Floor(getPartialCurrentFlareAmmo());

    public int getNonRechargingFlareAmmo()
    {
        int server = combinedVehicleState.reliableState.nonRechargingFlareAmmo;
        return getPredictedLastFlareDeploymentTime() == null ? server : Math.Max(0, server - predictedNonRechargingFlaresSpent);
    }

    /// <summary>Predicts one deployment at the time, spending the stock the way the server will.</summary>
    public void predictFlareDeployment(float simulationTime)
    {
        bool predictionStands = getPredictedLastFlareDeploymentTime() != null;
        float partial = getPartialCurrentFlareAmmo();
        if (!predictionStands) predictedNonRechargingFlaresSpent = 0;
        if (partial >= 1f)
        {
            predictedPartialFlareAmmoAtLastDeployment = partial - 1f;
        }
        else
        {
            predictedPartialFlareAmmoAtLastDeployment = partial;
            predictedNonRechargingFlaresSpent++;
        }

        updatePredictedFlareDeploymentTime(simulationTime);
    }
}
