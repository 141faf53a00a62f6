namespace Skyrend;

/// <summary>Whether the vehicle deployed flares within its flare disruption time.</summary>
internal sealed class IsFlaringCondition : GameCondition
{
    /// <summary>Taken as the time since flares for a vehicle that never deployed any.</summary>
    const float neverDeployed = 9999f;

    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        float sinceFlares = combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime is { } deployedAt ? simulationTime - deployedAt : neverDeployed;
        return sinceFlares <= combinedVehicleState.combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime();
    }
}
