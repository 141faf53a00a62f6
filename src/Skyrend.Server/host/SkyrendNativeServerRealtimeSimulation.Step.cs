using System.Diagnostics;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Seconds of silence after which a player's aircraft flies on by itself.</summary>
    public const float fallbackControlsSilenceSeconds = 2.5f;

    /// <summary>Names each sub-step of the server step as it starts, with the vehicle it runs for (-1 outside the vehicle loop).</summary>
    internal Action<string, int>? subStepObserver;

    /// <summary>This step's timings of the parts the performance metrics leave out (a benchmark's figures; never sent).</summary>
    public ServerStepTimings currentStepTimings => metrics.currentStepTimings;

    /// <summary>The step's turn of every vehicle, with its reused lists and the numbering of its loops.</summary>
    internal VehicleLoopSystem vehicleLoops => field ??= new VehicleLoopSystem(this);

    VehicleLoopLists loopLists => vehicleLoops.lists;

    /// <summary>The running vehicle loop's number, 0 outside one.</summary>
    internal int vehicleLoop => loopLists.vehicleLoop;

    internal VehicleNeighbourhood vehicleNeighbourhood => loopLists.vehicleNeighbourhood;

    internal void observe(string subStep, int vehicleId = -1) => subStepObserver?.Invoke(subStep, vehicleId);

    /// <summary>
    /// One server frame of the combat world: match flow, idle tracking and the emote drain always run; gameplay and
    /// respawns only while the match is not halted; then the halted time scale, member performance and the metrics.
    /// </summary>
    public override void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        currentFramePerformanceMetrics.reset();
        var timings = currentStepTimings;
        timings.reset();

        long started = Stopwatch.GetTimestamp();
        observe(nameof(updateMatchFlow));
        updateMatchFlow(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        bool teamIntro = isInTeamIntro;

        observe(nameof(updateIdleFromDisconnectedStatus));
        updateIdleFromDisconnectedStatus(unscaledDeltaTimeSeconds);
        connections.sendHeldMemberNotices();

        foreach (var member in matchData.members)
        {
            var record = getLocalMemberState(member.accountId);
            record.emoteBuildUp = MathF.Max(record.emoteBuildUp - unscaledDeltaTimeSeconds, 0f);
        }

        timings.matchFlow += elapsedSince(started);

        if (!isHalted)
        {
            // The step's own list, refilled each step: its sub-steps read it during the step only.
            var combinedVehicleStates = loopLists.stepCombinedVehicleStates;
            combinedVehicleStates.Clear();
            foreach (var vehicle in localVehicleStates)
            {
                combinedVehicleStates.Add(vehicle.combinedVehicleState);
            }

            updateGameplay(deltaTimeSeconds, teamIntro, buildCombinedMissileStates(), combinedVehicleStates);
            if (hasRoundStarted && !hasRoundEnded)
            {
                started = Stopwatch.GetTimestamp();
                observe(nameof(updateRespawns));
                updateRespawns(false, "update");
                timings.respawns += elapsedSince(started);
            }
        }

        started = Stopwatch.GetTimestamp();
        observe(nameof(applyHaltedTimeScale));
        applyHaltedTimeScale();
        observe(nameof(updateMemberPerformanceStates));
        updateMemberPerformanceStates();
        observe(nameof(averageAndSendPerformanceMetrics));
        averageAndSendPerformanceMetrics(deltaTimeSeconds, unscaledDeltaTimeSeconds);
        timings.closingUpkeep += elapsedSince(started);
    }

    /// <summary>The gameplay sub-steps of one unhalted step, in their fixed order.</summary>
    public void updateGameplay(float deltaTimeSeconds, bool isInTeamIntro, List<CombinedMissileState> combinedMissileStates,
        List<CombinedVehicleState> combinedVehicleStates)
    {
        var timings = currentStepTimings;
        observe(nameof(flightPhysics.updateLocalVehicleStates));
        // The plans follow at once: the reading that ends the vehicle states' update begins them.
        long started = flightPhysics.updateLocalVehicleStatesTimed(deltaTimeSeconds);
        observe(nameof(updateAiPlansByTeamIndex));
        updateAiPlansByTeamIndex(combinedVehicleStates, deltaTimeSeconds);
        observe(nameof(updateAreaEffects));
        updateAreaEffects();
        long loopStarted = Stopwatch.GetTimestamp();
        timings.plansAndAreaEffects += Stopwatch.GetElapsedTime(started, loopStarted).TotalSeconds;
        updateVehicles(deltaTimeSeconds, combinedMissileStates, combinedVehicleStates, isInTeamIntro);
        started = Stopwatch.GetTimestamp();
        timings.vehicleLoop += Stopwatch.GetElapsedTime(loopStarted, started).TotalSeconds;
        observe(nameof(updateBullets));
        updateBullets(deltaTimeSeconds);
        observe(nameof(flightPhysics.updateMapBounds));
        flightPhysics.updateMapBounds(combinedVehicleStates);
        observe(nameof(updateActiveCountermeasures));
        updateActiveCountermeasures(deltaTimeSeconds);
        observe(nameof(updateMissiles));
        updateMissiles(deltaTimeSeconds);
        long rulesStarted = Stopwatch.GetTimestamp();
        timings.weaponsInFlight += Stopwatch.GetElapsedTime(started, rulesStarted).TotalSeconds;
        observe(nameof(updateMissionState));
        updateMissionState(deltaTimeSeconds);
        observe(nameof(flightPhysics.updateTurbulence));
        flightPhysics.updateTurbulence(deltaTimeSeconds, combinedVehicleStates);
        observe(nameof(flightPhysics.updatePreviousStatesAfterCollisionChecks));
        flightPhysics.updatePreviousStatesAfterCollisionChecks();
        observe(nameof(updateVehicleCleanup));
        updateVehicleCleanup(combinedVehicleStates, deltaTimeSeconds);
        timings.missionAndRules += elapsedSince(rulesStarted);
    }

    /// <summary>
    /// The per-vehicle weapon, awareness and AI step over a copy of the vehicles taken first: vehicles added meanwhile
    /// wait for the next step, removed ones are still visited. A failure stops the step, naming the vehicle.
    /// </summary>
    public void updateVehicles(float deltaTimeSeconds, List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates,
        bool isInTeamIntro) => vehicleLoops.updateVehicles(deltaTimeSeconds, combinedMissileStates, combinedVehicleStates, isInTeamIntro);

    /// <summary>A player's aircraft whose input stopped coming, or whose controls are not allowed, flies on along its heading.</summary>
    public void updateVehicleFallbackControls(ServerLocalVehicleState localVehicleState) => vehicleLoops.updateVehicleFallbackControls(localVehicleState);

    /// <summary>Seconds since the timestamp, unrounded: the step timings add up many small parts.</summary>
    static double elapsedSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalSeconds;

    /// <summary>Sets the halted entry of the global time scale to 0 while the match is halted, and clears it otherwise or when the end is forced.</summary>
    public void applyHaltedTimeScale()
    {
        if (forceNotHaltedToReachMatchEnd)
        {
            foreach (string key in receivedDeveloperTimeScaleKeys)
            {
                timeScale.removeTimeScaleForKey(key);
            }
        }

        if (!isHalted || forceNotHaltedToReachMatchEnd)
        {
            timeScale.removeTimeScaleForKey(haltedTimeScaleKey);
        }
        else
        {
            timeScale.setTimeScaleForKey(haltedTimeScaleKey, 0f);
        }
    }

    /// <summary>Every server vehicle's combined state, in list order, in a new list (the step itself refills one of its own).</summary>
    public List<CombinedVehicleState> buildCombinedVehicleStates()
    {
        var result = new List<CombinedVehicleState>(localVehicleStates.Count);
        foreach (var vehicle in localVehicleStates)
        {
            result.Add(vehicle.combinedVehicleState);
        }

        return result;
    }

    /// <summary>The server's own list of missile states, as the missile step keeps it.</summary>
    public List<CombinedMissileState> buildCombinedMissileStates() => combinedMissileStates;

    /// <summary>How many send intervals pass between unreliable updates of the vehicle's states, by kind of vehicle.</summary>
    public int getSendRateMultiplierForVehicle(VehicleConfig vehicleConfig, VehicleEquipmentSet equipmentSet)
    {
        if (!vehicleConfig.usesSimpleMovement)
        {
            return SimulationGlobals.current.aircraftSendRateMultiplier;
        }

        foreach (var module in equipmentSet.equippedModuleInstancesByStationId.Values)
        {
            var moduleConfig = configContext.getConfigOrNull<ModuleConfig>(module.configId);
            if (moduleConfig != null && (moduleConfig.cannonConfig != null || moduleConfig.missileConfig != null))
            {
                return SimulationGlobals.current.simpleMovementCombatSendRateMultiplier;
            }
        }

        return SimulationGlobals.current.simpleMovementIdleSendRateMultiplier;
    }
}
