using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// The server's own record of one missile in flight: its combined state, the counters of the checks the server makes
/// each step (line of sight, field of view, effectiveness, the timer fuze), the best proximity result so far and the
/// dodge load its target pulled. Owned by the server's missile maps; lives until the missile detonates or is removed.
/// </summary>
public partial class ServerLocalMissileState : GameRulesMissile
{
    public readonly CombinedMissileState combinedMissileState;

    /// <summary>Who may still hold the states the missile's steps made, so that one nobody holds is written again.</summary>
    public readonly MissileStateOwnership stateOwnership;
    public readonly int id;
    public readonly int? teamIndex;

    /// <summary>The server that holds the missile, which is told of its defeat.</summary>
    public readonly SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation;

    public float lineOfSightOccludedDuration;
    public float targetLineOfSightOutsideFieldOfViewDuration;
    public float ineffectiveDuration;

    /// <summary>Seconds after launch at which the missile explodes, when it carries a timer fuze.</summary>
    public float? timerFuzeDuration;

    /// <summary>The warhead found on the missile's model; none when the model carries none.</summary>
    public readonly WarheadProperties? warheadProperties;
    public readonly GameObject? template;
    public readonly ModuleConfig moduleConfig;
    public readonly MissileConfig missileConfig;
    // Launch overrides; a script may replace them while the missile flies.
    public ActivateModuleOverrides? overrides;
    public MissileProximityResult? bestProximityResult;

    /// <summary>The closest approach last let go, written again by the next one: only this record ever held it.</summary>
    internal MissileProximityResult? spentProximityResult;

    /// <summary>Where the missile was at the end of the last gameplay step; at first where it was made.</summary>
    public PreviousMissileState previousMissileState;
    public readonly ServerMissileLuaReference luaReference;

    /// <summary>The vehicles the proximity fuze may react to, built on first use; the missile's removal hands the list on.</summary>
    public List<ServerLocalVehicleState>? cachedEnemyCombinedVehicleStates;
    public readonly MissileStats missileStats;
    public readonly float damageMultiplier;
    public readonly bool shouldBeCheckedByRadarSensors;
    public float targetAccumulatedDodgeG;
    public float targetAccumulatedDodgeSeconds;
    public bool proximityFuzeDisabled;

    /// <summary>The vehicles a direct hit may strike, built on first use: all but the firer and the firer's carrier.</summary>
    internal Func<CombinedVehicleState, bool>? directHitVehicleFilter;

    public ServerLocalMissileState(CombinedMissileState combinedMissileState, SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation,
        GameObject? template = null, ActivateModuleOverrides? overrides = null, float damageMultiplier = 1f, Vector3? launchLocation = null)
    {
        this.combinedMissileState = combinedMissileState;
        combinedMissileState.missileStepStateSpares = stateOwnership = new MissileStateOwnership(combinedMissileState, serverRealtimeSimulation);
        this.serverRealtimeSimulation = serverRealtimeSimulation;
        id = combinedMissileState.id;
        teamIndex = combinedMissileState.teamIndex;
        moduleConfig = combinedMissileState.moduleConfig;
        missileConfig = combinedMissileState.config;
        missileStats = combinedMissileState.missileStats;
        this.template = template;
        warheadProperties = template?.GetComponent<WarheadProperties>();
        this.overrides = overrides;
        this.damageMultiplier = damageMultiplier;
        shouldBeCheckedByRadarSensors = moduleConfig.sensorType == SensorType.RadarWarningReceiver || missileConfig.targetType == TargetType.BigMissile;
        previousMissileState = new PreviousMissileState(launchLocation ?? (combinedMissileState.exists ? combinedMissileState.state.location : Vector3.Zero));
        luaReference = new ServerMissileLuaReference(this);
    }

    /// <summary>Whether the missile was defeated (it no longer threatens its target).</summary>
    public bool isDefeated => combinedMissileState.exists && combinedMissileState.state.isDefeated;

    /// <summary>The mean g-load the target pulled while this missile was about to hit; none until a tenth of a second was summed.</summary>
    public float? averageTargetDodgeG =>
        targetAccumulatedDodgeSeconds > 0.1f ? targetAccumulatedDodgeG / targetAccumulatedDodgeSeconds : null;

    /// <summary>
    /// Once the missile is gone, lets go of the vehicles it was sweeping. A vehicle it hit keeps the record as its
    /// last hitter (for the dodge figure of a kill), and through a closest approach or a vehicle list that record
    /// would keep its target alive, whose own last hitter kept the next: every removed vehicle of the match. The
    /// closest approach's figures stay for whoever reads them after the detonation.
    /// </summary>
    internal void releaseVehicles()
    {
        if (bestProximityResult != null) bestProximityResult.targetLocalVehicleState = null!;
        if (spentProximityResult != null) spentProximityResult.targetLocalVehicleState = null!;
        cachedEnemyCombinedVehicleStates = null;
        directHitVehicleFilter = null;
    }

    /// <summary>Tells the target, when the server still holds it, and marks the missile defeated.</summary>
    public void defeat(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        if (combinedMissileState.configState.targetVehicleId is { } targetId && serverRealtimeSimulation.getLocalVehicleStateOrNull(targetId) is { } target)
        {
            target.recordMissileDefeat(this);
        }

        if (combinedMissileState.exists && !combinedMissileState.state.isDefeated)
        {
            combinedMissileState.stateAccess.modifyState(state =>
            {
                var defeated = state.copy();
                defeated.isDefeated = true;
                return defeated;
            });
        }
    }

    /// <summary>The record keeps no analysis of its own; the server writes it when asked.</summary>
    public void missileAnalysisLog(string text)
    {
    }

    CombinedMissileState GameRulesMissile.combinedMissileState => combinedMissileState;
    bool GameRulesMissile.isDefeated => isDefeated;
    void GameRulesMissile.defeat() => defeat(serverRealtimeSimulation);
}
