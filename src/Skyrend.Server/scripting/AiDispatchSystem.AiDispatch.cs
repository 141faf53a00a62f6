/*
 * Runs the bots' AI for the server step and owns what it remembers between steps.
 * updateAiPlansByTeamIndex refreshes a plan per team, then dispatchUpdateVehicleAi bundles plan,
 * overrides, vehicle memory and world lists into an AiTurn and hands it to the host. The AI acts
 * back on its vehicle through callbacks stored in its AiState, which is made on first use and kept
 * by vehicle id. The remaining methods change a vehicle's overrides, restart capture timers and
 * rank vehicles by distance to a waypoint. Plans and memories are shared state: a change made
 * between steps is seen by the next turn.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

internal sealed partial class AiDispatchSystem
{
    /// <summary>Seconds of simulation time between two reports of a bot's failing AI.</summary>
    const float aiErrorReportInterval = 10f;

    /// <summary>Every team's plan for this step, in team order, whether or not the team has bots.</summary>
    public void updateAiPlansByTeamIndex(List<CombinedVehicleState> combinedVehicleStates, float deltaTimeSeconds)
    {
        foreach (int teamIndex in host.teamIndices)
        {
            // A team's plan is made once and then updated in place, so it carries its state from
            // step to step.
            aiPlanByTeamIndex.getOrAdd(teamIndex, static () => new AiPlan())
                .updateForTeam(host, host.skyrendSharedSimulation, combinedVehicleStates, deltaTimeSeconds, teamIndex);
        }
    }

    /// <summary>
    /// Runs the AI of one vehicle for this step. A failing update never stops the step: it is reported at most once
    /// every 10 s per vehicle, and the vehicle keeps its previous controls.
    /// </summary>
    public void dispatchUpdateVehicleAi(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds, List<PotentialLock> potentialLocks,
        List<CombinedMissileState> combinedMissileStates, List<CombinedVehicleState> combinedVehicleStates, List<CombinedMissileState> inFlightMissilesNeedingGuidance)
    {
        // During the team intro nothing moves on: no memory is made and the capture timer below
        // stands still.
        if (host.isInTeamIntro)
        {
            return;
        }

        int vehicleId = localVehicleState.id;
        // Null for vehicles that are not being debugged, so the AI can tell from it whether
        // details are wanted.
        var sendDebugInfo = shouldDebugAiForVehicleId == vehicleId ? aiDebugInfoSender(vehicleId) : null;

        var aiState = getOrAddVehicleAiState(localVehicleState);
        // Counted before the checks that skip the AI, so the time since a capture keeps running
        // for a vehicle whose AI is switched off and is right when it is switched on again.
        aiState.timeSinceCappedPoint += deltaTimeSeconds;
        if (localVehicleState.vehicleConfig.usesSimpleMovement || host.developerConfig.disableAircraftAi || localVehicleState.disableAi)
        {
            return;
        }

        var combined = localVehicleState.combinedVehicleState;
        // Normally the plan made by updateAiPlansByTeamIndex; if there is none yet, the turn gets
        // an empty one, which is kept for the team.
        var plan = aiPlanByTeamIndex.getOrAdd(combined.staticState.teamIndex, static () => new AiPlan());
        // The empty overrides serve this turn only and are not stored on the vehicle. Its
        // resolvedAiOverrides must stay null, because the methods that change overrides take null
        // to mean that the vehicle was created without them.
        var overrides = localVehicleState.resolvedAiOverrides ?? new ResolvedAiOverrides { aiOverrides = new AiOverrides() };
        try
        {
            var turn = new AiTurn
            {
                simulationTime = host.simulationTime, deltaTimeSeconds = deltaTimeSeconds, localVehicleState = localVehicleState,
                potentialLocks = potentialLocks, combinedMissileStates = combinedMissileStates, combinedVehicleStates = combinedVehicleStates,
                inFlightMissilesNeedingGuidance = inFlightMissilesNeedingGuidance, aiState = aiState, sendAiDebugInfo = sendDebugInfo,
                disableShooting = host.developerConfig.disableAiShooting, aiPlan = plan, resolvedAiOverrides = overrides,
            };
            // Inside the try, so that one vehicle's failure ends only its own turn and the caller
            // can go on with the next vehicle.
            host.updateAircraftAi(in turn);
        }
        catch (Exception error)
        {
            reportAiError(localVehicleState, aiState, error);
        }
    }

    /// <summary>Sends a debugged vehicle's AI details; made only for that vehicle, so other vehicles' turns make no closure.</summary>
    Action<VehicleAiDebugInfo> aiDebugInfoSender(int vehicleId) =>
        info => host.broadcastMessage(new VehicleAiDebugInfoUdpMessage { aiDebugInfo = info, simulationTime = host.simulationTime, vehicleId = vehicleId },
            shouldRecord: true, shouldSend: true);

    void reportAiError(ServerLocalVehicleState localVehicleState, AiState aiState, Exception error)
    {
        // Suppressed failures do not move the stored time, so a bot that fails at every step is
        // still reported regularly. After a report at 100 s, failures up to and including 110 s
        // are silent and the next one after that is reported.
        if (host.simulationTime - aiState.lastAiUpdateExceptionTime <= aiErrorReportInterval)
        {
            return;
        }

        aiState.lastAiUpdateExceptionTime = host.simulationTime;
        host.logError("Error while updating AI: " + localVehicleState.combinedVehicleState.vehicleInfo.debugString + ", " + error.Message + " \n" + error.StackTrace);
        // The owner is told as well, by a chat message without a target vehicle; a vehicle without
        // an owner is only logged.
        if (localVehicleState.ownerAccountId is { } owner)
        {
            host.sendCommunicationMessage(owner, null, "<error updating>", false,
                CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>());
        }
    }

    /// <summary>The vehicle's AI memory, or none before its first use.</summary>
    public AiState? getExistingVehicleAiStateOrNull(ServerLocalVehicleState localVehicleState) =>
        aiStatesByVehicleId.GetValueOrDefault(localVehicleState.id);

    /// <summary>
    /// Null both for a vehicle without AI memory and for one whose AI has no target; asking creates
    /// nothing.
    /// </summary>
    public int? getAiTargetIdOf(int vehicleId) => aiStatesByVehicleId.GetValueOrDefault(vehicleId)?.currentTargetId;

    /// <summary>The vehicle's AI memory, made on first use with the callbacks through which the AI acts on this vehicle.</summary>
    public AiState getOrAddVehicleAiState(ServerLocalVehicleState localVehicleState)
    {
        // Later calls return the same object, whose callbacks stay bound to the vehicle record
        // given at the first call.
        if (aiStatesByVehicleId.TryGetValue(localVehicleState.id, out var existing))
        {
            return existing;
        }

        var aiState = createVehicleAiState(localVehicleState);
        aiStatesByVehicleId[localVehicleState.id] = aiState;
        return aiState;
    }

    /// <summary>A new AI memory; apart from the look-up, so a look-up that finds one makes no closure for the callbacks.</summary>
    AiState createVehicleAiState(ServerLocalVehicleState localVehicleState)
    {
        // Used only for the starting direction, the way the vehicle faces now. The callbacks read
        // combinedVehicleState from the vehicle record again each time they run.
        var combined = localVehicleState.combinedVehicleState;
        // Read once for the member state access, which stays as found here. The message callback
        // below looks up the owner anew for each message instead.
        string? owner = localVehicleState.ownerAccountId;
        var aiState = new AiState(takeKeptCollections())
        {
            ownerMemberStateOrNull = owner == null ? null : host.skyrendSharedSimulation.getMemberStateAccessOrNull(owner),
            sendMessageCallback = (type, targetVehicleId, text, teamOnly) =>
            {
                // Without an owner there is no account to send for, and the message is dropped.
                if (localVehicleState.ownerAccountId is { } account) host.sendCommunicationMessage(account, targetVehicleId, text, teamOnly, type);
            },
            setActiveModuleConfigIndexCallback = index => host.setActiveModuleConfigIndex(localVehicleState.combinedVehicleState, index),
            activateModuleCallback = (launchTargetId, slotIndex) => host.activateModuleOnVehicleIfAvailable(localVehicleState.combinedVehicleState,
                new ModuleActivation(slotIndex)
                {
                    internalMissileIndices = new List<int>(), launchTargetId = launchTargetId,
                }),
            setControlsCallback = controls =>
            {
                // The controls are passed as an argument to a static lambda, so setting them,
                // which can happen at every turn, makes no closure.
                localVehicleState.combinedVehicleState.modifyState(controls, static (state, given) => state.controls = given);
                // Reported to the same stateOwnership that takeSpareControlsCallback takes
                // controls from, and only after they have been put into the vehicle's state.
                localVehicleState.stateOwnership.madeTurnControls(controls);
            },
            takeSpareControlsCallback = () => localVehicleState.stateOwnership.takeTurnControls(),
            letGoLockCallback = host.locks.letGo,
            interpolatedDesiredDirection = combined.state.rotation.forward(),
        };
        return aiState;
    }

    /// <summary>Every owned vehicle's distance to the location, nearest first, with each team's nearest vehicle and the nearest team.</summary>
    public WaypointDistancesByTeam getWaypointDistancesByTeam(Vector3 waypointLocation)
    {
        // For example, with team 1 at 400 and 250 and team 2 at 300, the entries are sorted 250,
        // 300, 400, the nearest distances are 250 and 300, and the nearest team is 1 with 250.
        var result = new WaypointDistancesByTeam { waypointLocation = waypointLocation };
        foreach (var vehicle in host.localVehicleStates)
        {
            // Ownerless vehicles count neither in the list nor for their team. Dead vehicles are
            // not filtered out here.
            if (vehicle.ownerAccountId == null)
            {
                continue;
            }

            float distance = Vector3.Distance(vehicle.combinedVehicleState.resolveLocation(), waypointLocation);
            int teamIndex = vehicle.combinedVehicleState.staticState.teamIndex;
            // The first vehicle of a team sets the value and later ones must be strictly nearer,
            // so on a tie the earlier one stays.
            if (!result.nearestDistancesByTeamIndex.TryGetValue(teamIndex, out float nearest) || distance < nearest)
            {
                // Distance and vehicle are written together, so both dictionaries hold the same
                // teams and describe the same vehicle.
                result.nearestDistancesByTeamIndex[teamIndex] = distance;
                result.nearestVehicleByTeamIndex[teamIndex] = vehicle;
            }

            result.sortedVehicleDistanceEntries.Add((vehicle, distance));
        }

        // A stable sort: equal distances keep the server's order.
        var sorted = result.sortedVehicleDistanceEntries.OrderBy(static entry => entry.distance).ToList();
        // The sorted entries are put back into the result's own list instead of replacing it.
        result.sortedVehicleDistanceEntries.Clear();
        result.sortedVehicleDistanceEntries.AddRange(sorted);
        // Compares the teams' nearest distances only. With no owned vehicle the loop does not run
        // and nearestTeamEntry stays unset.
        foreach (var (teamIndex, distance) in result.nearestDistancesByTeamIndex)
        {
            if (result.nearestTeamEntry is not { } best || distance < best.distance)
            {
                result.nearestTeamEntry = (teamIndex, distance);
            }
        }

        return result;
    }

    /// <summary>The overrides with the scene objects of their track path; none for none.</summary>
    public ResolvedAiOverrides? resolveAiOverrides(AiOverrides? aiOverrides)
    {
        if (aiOverrides == null)
        {
            return null;
        }

        List<Transform>? trackPathObjects = null;
        if (aiOverrides.trackRootPath != null)
        {
            // The path must lead to an existing object; the exclamation mark only silences the
            // null warning and checks nothing.
            var root = UnityExtensions.findObjectFromPath(aiOverrides.trackRootPath, false)!.transform;
            // Takes the direct children of the root in their scene order, which is thus the order
            // of the track's points. Deeper descendants are not included.
            trackPathObjects = new List<Transform>(root.childCount);
            for (int i = 0; i < root.childCount; i++) trackPathObjects.Add(root.GetChild(i));
        }

        return new ResolvedAiOverrides { trackPathObjects = trackPathObjects, aiOverrides = aiOverrides };
    }

    /// <summary>A server bot flies with overrides that carry only its configured skill.</summary>
    internal ResolvedAiOverrides buildServerBotAiOverrides(ServerBotConfig serverBotConfig) =>
        new() { aiOverrides = new AiOverrides(new AiProfile(serverBotConfig.aiDifficulty, serverBotConfig.kiddiePoolPercent)) };

    public void updateVehicleAiOverrides(ServerLocalVehicleState localVehicleState, AiOverrides aiOverrides)
    {
        // Overrides can be exchanged but not introduced later, since whether a vehicle is AI
        // controlled is fixed when it is created.
        if (localVehicleState.resolvedAiOverrides == null)
        {
            throw new InvalidOperationException("Attempted to call updateVehicleAiOverrides on vehicle that wasn't created with AiOverrides. "
                + "This isn't supported because isAiControlled is static state");
        }

        // Resolved before anything is changed: if the track path cannot be resolved, the vehicle
        // keeps its old overrides and its place on the old track. The argument is not null, so
        // neither is the result.
        var resolved = resolveAiOverrides(aiOverrides)!;
        restartTrack(localVehicleState);
        localVehicleState.resolvedAiOverrides = resolved;
    }

    public void clearVehicleAiOverrides(ServerLocalVehicleState localVehicleState)
    {
        if (localVehicleState.resolvedAiOverrides == null)
        {
            throw new InvalidOperationException("Attempted to call clearVehicleAiOverrides on vehicle that wasn't created with AiOverrides. "
                + "This isn't supported because isAiControlled is static state");
        }

        // Puts in empty overrides and not null, so the vehicle still passes the checks here and
        // can be given new overrides later.
        localVehicleState.resolvedAiOverrides = new ResolvedAiOverrides { aiOverrides = new AiOverrides() };
        restartTrack(localVehicleState);
    }

    /// <summary>
    /// The index and the closest distance belong to the track being left, so both must be reset
    /// together when the overrides change. Makes the AI memory if the vehicle has none yet.
    /// </summary>
    void restartTrack(ServerLocalVehicleState localVehicleState)
    {
        var aiState = getOrAddVehicleAiState(localVehicleState);
        aiState.trackPathIndex = 0;
        aiState.closestDistanceToPathNode = null;
    }

    public void setVehicleAiDisabled(ServerLocalVehicleState localVehicleState, bool disabled)
    {
        if (localVehicleState.resolvedAiOverrides == null)
        {
            throw new InvalidOperationException("Attempted to disable AI on vehicle that wasn't created with AiOverrides. "
                + "This isn't supported because isAiControlled is static state");
        }

        // Takes effect at the next dispatch, which then returns before the AI runs. Memory and
        // overrides are kept, so the AI resumes with them when it is enabled again.
        localVehicleState.disableAi = disabled;
    }

    /// <summary>A capture restarts the capture timers of the capturing team's plan and of the capturing vehicle; nothing is created.</summary>
    public void updateControlPointCaptureForAi(ServerLocalVehicleState localVehicleState, int newTeamIndex)
    {
        // The plan is found by the new team and the memory by the vehicle, independently: if one
        // is missing, the other timer is still restarted.
        if (aiPlanByTeamIndex.TryGetValue(newTeamIndex, out var plan))
        {
            plan.timeSinceCappedPoint = 0f;
        }

        if (aiStatesByVehicleId.TryGetValue(localVehicleState.id, out var aiState))
        {
            aiState.timeSinceCappedPoint = 0f;
        }
    }

    /// <summary>A second later takes the point's waypoint off cooldown, unless the simulation was reset meanwhile.</summary>
    public void resetCapturePointIfSimulationReset(int capturedResetCounter, string waypointId) =>
        host.skyrendSharedSimulation.callAfterSimulationDelay(1f, () =>
        {
            // Any reset since the counter was noted makes the numbers differ, for example 4 noted
            // and 5 now, and the delayed call then does nothing. This keeps it from touching a
            // waypoint of the same id placed after the reset.
            if (host.resetCounter == capturedResetCounter) host.setMissionWaypointOffCooldown(waypointId);
        }, true, false);
}
