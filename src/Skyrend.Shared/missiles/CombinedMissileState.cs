using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// One missile in flight: its two replicated states joined with the fired module's configuration and resolved stats.
/// The stats, configuration, team and target are fixed at construction; <see cref="state"/> and
/// <see cref="configState"/> always read the current replicated values.
/// </summary>
public class CombinedMissileState
{
    /// <summary>Within this distance a missile counts as effective whatever its closing rate.</summary>
    const float alwaysEffectiveDistance = 10f;
    const float minClosingRate = 0.0001f;
    const float closingRateInterval = 0.01f;

    /// <summary>A missile that is not closing still counts this long past its ignition delay.</summary>
    const float youngMissileGraceSeconds = 1.5f;
    const float minFieldOfView = 0.001f;

    public readonly ModuleConfig moduleConfig;
    public readonly MissileConfig config;
    public readonly int id;
    public readonly SimulationStateAccess<MissileState> stateAccess;
    public readonly SimulationStateAccess<MissileConfigState> configStateAccess;
    public readonly VehicleStats equipmentStats;
    public readonly MissileStats missileStats;
    public readonly ModuleStats moduleStats;
    public readonly int? teamIndex;
    public readonly int? targetVehicleId;

    /// <summary>Set by the client on the placeholder it spawns for a launch the server has not yet confirmed.</summary>
    public bool isClientLocalPlaceholder;

    /// <summary>A guidance fault of this missile was already logged; it is not logged again every step.</summary>
    internal bool reportedMissingFlareLocation;

    /// <summary>The record's account of who holds its states, installed by the server's record; none reuses nothing.</summary>
    public MissileStepStateSpares? missileStepStateSpares;

    /// <summary>The report the record's own step last handed it: while the record still holds it, the next step rewrites it.</summary>
    internal MissileStateArtifact? missileStepArtifact;

    public CombinedMissileState(int id, SimulationStateAccess<MissileState> stateAccess,
        SimulationStateAccess<MissileConfigState> configStateAccess, ConfigContext configContext,
        SkyrendSharedRealtimeSimulation? sharedSimulation)
    {
        this.id = id;
        this.stateAccess = stateAccess;
        this.configStateAccess = configStateAccess;
        MissileConfigState initialConfigState = configStateAccess.state;
        targetVehicleId = initialConfigState.targetVehicleId;
        moduleConfig = configContext.getConfig<ModuleConfig>(initialConfigState.moduleConfigId);
        config = moduleConfig.missileConfig ?? throw new InvalidOperationException("Missile module does not have a missile config");

        if (sharedSimulation != null)
        {
            var resolved = sharedSimulation.resolveMissileStats(moduleConfig.configId, initialConfigState.zeroBasedLevelIndex + 1,
                initialConfigState.firingAttackerInfo?.vehicleId);
            missileStats = resolved.missileStats;
            equipmentStats = resolved.missileVehicleStats;
            moduleStats = resolved.moduleStats;
        }
        else
        {
            EquipmentLevel level = moduleConfig.levels[0];
            missileStats = level.getMissileStats() ?? throw new InvalidOperationException("Missile module level has no missile stats");
            equipmentStats = level.getEquipmentStats() ?? throw new InvalidOperationException("Missile module level has no equipment stats");
            moduleStats = level.getModuleStats() ?? throw new InvalidOperationException("Missile module level has no module stats");
        }
        teamIndex = initialConfigState.firingAttackerInfo?.teamIndex;
    }

    public bool exists => stateAccess.exists;

    public MissileState state => stateAccess.state;

    public MissileConfigState configState => configStateAccess.state;

    /// <summary>
    /// Degrees within which the firer must keep the target for continuous guidance: the firer's lock angle override
    /// when it has one, else the missile's own field of view widened by the firer's bonuses. 0 without a target, a
    /// firer or a field of view, and 0 once the firer has left the simulation: missiles outlive their firer.
    /// </summary>
    public float getContinuousGuidanceFieldOfView(SkyrendSharedRealtimeSimulation sharedSimulation)
    {
        if (missileStats.continuousGuidanceFieldOfView < minFieldOfView || targetVehicleId == null) return 0f;
        if (configState.firingAttackerInfo?.vehicleId is not { } firingVehicleId) return 0f;
        var firing = sharedSimulation.getCombinedVehicleStateOrNull(firingVehicleId);
        if (firing == null) return 0f;
        if (firing.getLockAngleOverride() is { } lockAngleOverride) return lockAngleOverride;
        return missileStats.continuousGuidanceFieldOfView
            * (1f + firing.getLockAngleBonus(moduleConfig.sensorType) + firing.getContinuousGuidanceAngleBonus());
    }

    /// <summary>Whether the missile can still reach its target, looked up in the shared simulation; false without one.</summary>
    public bool isEffectiveAgainstTarget(SkyrendSharedRealtimeSimulation sharedSimulation, SimulationStateContext context, float maxTimeToImpact)
    {
        if (configState.targetVehicleId is not { } targetId) return false;
        var target = sharedSimulation.getCombinedVehicleStateOrNull(targetId);
        if (target == null) return false;
        return isEffectiveAgainstTarget(target.resolveCenter(), target.state.velocity, context.simulationTime, maxTimeToImpact);
    }

    /// <summary>
    /// A missile that is not defeated is effective close to its target, or when it closes within the time; one that
    /// does not close still counts while young, over its ignition delay and a grace period.
    /// </summary>
    public bool isEffectiveAgainstTarget(Vector3 targetCenter, Vector3 targetVelocity, float simulationTime, float maxTimeToImpact)
    {
        MissileState current = state;
        MissileConfigState currentConfig = configState;
        if (current.isDefeated || currentConfig.targetVehicleId == null) return false;
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(current.location, current.velocity, targetCenter, targetVelocity, closingRateInterval);
        float distance = Vector3.Distance(current.location, targetCenter);
        if (distance < alwaysEffectiveDistance) return true;
        if (closingRate <= minClosingRate) return false;
        if (distance / closingRate <= maxTimeToImpact) return true;
        return simulationTime - currentConfig.startTime <= missileStats.missileIgniteDelay + youngMissileGraceSeconds;
    }

    /// <summary>The target knows of every missile fired at it; the centre and the pilot's skills do not enter.</summary>
    public bool isKnownToTarget(Vector3 targetCenter, NormalizedPilotSkills pilotSkills, int targetVehicleId) =>
        configState.targetVehicleId is { } id && id == targetVehicleId;
}
