namespace Skyrend;

/// <summary>The server's own record of one vehicle, beside its replicated states.</summary>
public partial class ServerLocalVehicleState
{
    public readonly int id;

    // The team, kept beside the id: every attacker's lock build reads it for every vehicle, and a read through the
    // combined view costs a cache miss on an object the build otherwise leaves alone for a vehicle of its own team.
    readonly int ownTeamIndex;

    /// <summary>The vehicle's combined view.</summary>
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation;

    /// <summary>Who may still hold the states the vehicle's flight steps made, so that one nobody holds is written again.</summary>
    public readonly VehicleStateOwnership stateOwnership;

    /// <summary>Who may still hold the uncontrolled states its lock publish made, so that one nobody holds is written again.</summary>
    public readonly LockPublishOwnership lockPublishOwnership;

    /// <summary>Who may still hold the awareness states its awareness updates made, so that one nobody holds is written again.</summary>
    public readonly AwarenessPublishOwnership awarenessPublishOwnership;

    /// <summary>Who may still hold the part maps its wreck's shedding made, so that one nobody holds is written again; made at its first shedding.</summary>
    public ShedPartMapOwnership? shedPartMapOwnership;

    /// <summary>Bullets the vehicle's cannons have fired since it spawned.</summary>
    public int cannonShotsFired;

    /// <summary>The action classes whose failure on this vehicle was logged already: each is logged once.</summary>
    readonly HashSet<Type> loggedFailingActionTypes = new();

    public ServerLocalVehicleState(CombinedVehicleState combinedVehicleState, SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        id = combinedVehicleState.id;
        ownTeamIndex = combinedVehicleState.teamIndex;
        this.combinedVehicleState = combinedVehicleState;
        combinedVehicleState.flightStepStateSpares = stateOwnership = new VehicleStateOwnership(combinedVehicleState, serverRealtimeSimulation);
        lockTargetRecordChangesFollowed = followRecordChanges(lockTargetRecordChanges, combinedVehicleState);
        lockPublishOwnership = new LockPublishOwnership(serverRealtimeSimulation, LockSystem.removedVehiclesSparesOf(serverRealtimeSimulation));
        awarenessPublishOwnership = new AwarenessPublishOwnership(serverRealtimeSimulation);
        awarenessSharesTakenUpTo = AwarenessSystem.sharesSoFar(serverRealtimeSimulation);
        localAwarenessStatesByVehicleId = AwarenessSystem.mapForNewRecord(serverRealtimeSimulation);
        this.serverRealtimeSimulation = serverRealtimeSimulation;
        ownerAccountId = combinedVehicleState.staticState.ownerAccountId;
        // A record over an existing rig (no container of its own): the rig's root carries the vehicle's pose.
        vehicleSceneObject = combinedVehicleState.locators.vehicleSceneObject;
        transform = vehicleSceneObject.transform;
    }

    /// <summary>The combined view's team, which never changes.</summary>
    public int teamIndex => ownTeamIndex;

    /// <summary>Runs the event responses of the vehicle's mods that wait for this event; a failing action is logged and ends only this dispatch.</summary>
    public void handleEvent(GameEvent gameEvent) =>
        GameEventDispatch.dispatch(gameEvent, combinedVehicleState, serverRealtimeSimulation, loggedFailingActionTypes);
}
