using System.Globalization;
using Platform;

namespace Skyrend;

internal sealed partial class SpawnSystem
{
    /// <summary>A wreck resting this long below <see cref="restingWreckSpeed"/> is removed whatever its type's cleanup time.</summary>
    const float maxRestingWreckSeconds = 5f;
    const float restingWreckSpeed = 3f;
    const float detonatedCleanupSeconds = 3f;
    const float despawnedCleanupSeconds = 5f;

    /// <summary>Ready members whose missing vehicle was already logged: each is logged once, then skipped.</summary>
    readonly HashSet<string> loggedMembersWithoutEquippedVehicle = new(StringComparer.Ordinal);

    /// <summary>
    /// Spawns every member that is ready, and makes ready every waiting member whose respawn time has passed (their
    /// spawn follows at the next call). At round start every member is ready.
    /// </summary>
    public void updateRespawns(bool forRoundStart, string reason)
    {
        if (host.gameModeConfig.disableSpawning || (forRoundStart && host.gameModeConfig.disableInitialSpawn) || (!allowRespawning && !forRoundStart)) return;

        var invariant = CultureInfo.InvariantCulture;
        // Spawning modifies member states, so the walk goes over the holders by index.
        for (int index = 0; index < host.memberServerStates.Count; index++)
        {
            var holder = host.memberServerStates[index];
            var memberState = holder.state;
            var roundState = memberState.roundState;
            // A member neither ready nor waiting (one in flight) is left as it is whoever it is: its match record is
            // not looked up.
            if (!roundState.roundRespawnReady && roundState.roundWaitingForRespawnSinceSimulationTime == null)
            {
                continue;
            }

            string accountId = memberState.accountId;
            if (!host.matchMembersByAccountId.TryGetValue(accountId, out var member) || (member.isServerBot && !allowServerBotRespawning)
                || member.teamIndex == null)
            {
                continue;
            }

            if (roundState.roundRespawnReady)
            {
                if (host.getSkyrendSnapshotOrNullForAccountId(accountId)?.equippedVehicleConfig == null)
                {
                    // One member without an aircraft must not keep the others from spawning.
                    if (loggedMembersWithoutEquippedVehicle.Add(accountId))
                    {
                        host.logError("No equipped vehicle useCostRespawnSystem is false: " + accountId);
                    }

                    continue;
                }

                spawnVehicleForAccount(accountId, forRoundStart,
                    string.Format(invariant, "updateRespawns for member {0}, roundRespawnReady {1}, forRoundStart {2}, reason {3}", accountId,
                        roundState.roundRespawnReady, forRoundStart, reason), null);
            }
            // Only a member waiting for its respawn, and waiting longer than the rules' wait, needs the count of
            // its team's deaths, which walks every member of the team (it reads states and changes nothing): most
            // of the waiting members of a step are still within their wait.
            else if (roundState.roundWaitingForRespawnSinceSimulationTime is { } waitingSince
                     && host.simulationTime - waitingSince > host.skyrendSharedSimulation.respawnWait(host.gameModeConfig)
                     && !host.skyrendSharedSimulation.respawnsUsedUp(host.gameModeConfig, member.teamIndex, accountId))
            {
                modifyMemberRoundState(holder, round => (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime) = (true, null));
            }
        }
    }

    /// <summary>
    /// Removes the wrecks that have been shown long enough: 3 s after a detonation, 5 s after a despawn, else the
    /// target type's cleanup time, or once the wreck has rested for more than 5 s.
    /// </summary>
    public void updateVehicleCleanup(List<CombinedVehicleState> combinedVehicleStates, float deltaTimeSeconds)
    {
        foreach (var combined in combinedVehicleStates)
        {
            if (!combined.exists) continue;
            var reliable = combined.reliableState;
            if (reliable.diedAtTime is not { } diedAt) continue;
            float? delay = reliable.detonatedAtTime.HasValue ? detonatedCleanupSeconds
                : reliable.despawnedAtTime.HasValue ? despawnedCleanupSeconds
                : combined.vehicleConfig.targetType.deathCleanupSeconds;
            if (delay is not { } cleanupDelay || host.getLocalVehicleStateOrNull(combined.id) is not { } vehicle) continue;

            if (combined.state.velocity.Length() < restingWreckSpeed) vehicle.deadTimeWithoutMovement += deltaTimeSeconds;
            if (host.simulationTime - diedAt > cleanupDelay || vehicle.deadTimeWithoutMovement > maxRestingWreckSeconds)
            {
                pendingVehicleIdsToDestroy.Add(combined.id);
            }
        }

        foreach (int vehicleId in pendingVehicleIdsToDestroy) destroyVehicle(vehicleId);
        pendingVehicleIdsToDestroy.Clear();
    }

    /// <summary>Changes a copy of the member's round state in a copy of its member state.</summary>
    internal static void modifyMemberRoundState(SimulationStateAccess<MemberState> memberStateAccess, Action<MemberRoundState> change)
    {
        var next = withOwnRoundState(memberStateAccess.state);
        change(next.roundState);
        memberStateAccess.setState(next);
    }

    /// <summary>A copy of the member's state with a copy of its round state, for a change to write into before it is set.</summary>
    internal static MemberState withOwnRoundState(MemberState state)
    {
        var next = state.copy();
        next.roundState = state.roundState.copy();
        return next;
    }

    public void destroyVehicle(CombinedVehicleState combinedVehicleState) => destroyVehicle(combinedVehicleState.id);

    /// <summary>
    /// Removes the vehicle, its child vehicles first: its pending launches fail, every replicated state goes (the
    /// debug state too), then its record. An id that names no vehicle is ignored, so destroying twice is harmless.
    /// </summary>
    public void destroyVehicle(int vehicleId)
    {
        if (!host.localVehicleStatesById.TryGetValue(vehicleId, out var vehicle)) return;

        host.notifyAllPendingLaunchRequestsFailed(vehicle);
        host.skyrendSharedSimulation.notifyVehicleDestroyed(vehicleId);

        // Most vehicles have no children: the list is made only for one that has (the destroy recurses, so one
        // scratch list could not serve every level).
        List<ServerLocalVehicleState>? children = null;
        foreach (var other in host.localVehicleStates)
        {
            if (other.combinedVehicleState.staticState.parentVehicleId == vehicleId) (children ??= new List<ServerLocalVehicleState>()).Add(other);
        }

        if (children != null)
        {
            foreach (var child in children) destroyVehicle(child.id);
        }

        var combined = vehicle.combinedVehicleState;
        host.destroyState<VehicleStaticState>(vehicleId);
        host.destroyState<VehicleReliableState>(vehicleId);
        host.destroyState<VehicleState>(vehicleId);
        host.destroyState<VehicleUncontrolledState>(vehicleId);
        host.destroyState<VehicleAwarenessState>(vehicleId);
        if (combined.debugStateAccess != null) host.destroyState<VehicleDebugState>(vehicleId);

        vehicle.onDestroyed();
        // Its objects are destroyed at the end of this frame; from then on a later rig of its kind is made in them.
        if (vehicle.locators.templateCopies is { } copies) rigCopies.giveBack(copies, vehicle.locators.parts);
        host.localVehicleStates.Remove(vehicle);
        host.localVehicleStatesById.Remove(vehicleId);
        host.aiDispatch.forgetVehicle(vehicleId);
        host.awareness.forgetVehicle(vehicle);
        vehicle.lockPublishOwnership.giveUpSpares(combined.uncontrolledStateAccess);
        vehicle.shedPartMapOwnership?.giveUpSpares(combined.reliableStateAccess);
    }
}
