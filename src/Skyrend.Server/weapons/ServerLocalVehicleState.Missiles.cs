using Platform;

namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>What attackers last saw of this vehicle as a lock target, shared by their locks while it stays current.</summary>
    internal PotentialLock.TargetSnapshot? lockTargetSnapshot;

    /// <summary>
    /// The vehicle loop in which <see cref="lockTargetSnapshot"/> was last made to hold this vehicle's centre as it is
    /// (0: none): within one loop no state is written in place, so while its states stay the same objects the centre
    /// stays the same and later attackers take it from the snapshot.
    /// </summary>
    internal int lockTargetSnapshotLoop;

    /// <summary>
    /// Raised whenever the vehicle's flight state or reliable state is replaced or destroyed: everything a lock
    /// snapshot reads of the vehicle that can change within a loop (its information, configuration, static state
    /// and parent are its combined state's own for good).
    /// </summary>
    internal readonly StateChangeCount lockTargetRecordChanges = new();

    /// <summary>Whether <see cref="lockTargetRecordChanges"/> follows both states (only server holders raise it).</summary>
    internal readonly bool lockTargetRecordChangesFollowed;

    /// <summary><see cref="lockTargetRecordChanges"/> as it stood when the snapshot was last found to hold the vehicle's records as they were.</summary>
    internal long lockTargetSnapshotChanges;

    /// <summary>
    /// The vehicle loop in which an attacker's build found this vehicle gone or dead and passed it over (0: none), and
    /// <see cref="lockTargetRecordChanges"/> as it stood then: while the count stands, neither state has been replaced or
    /// destroyed since, so later attackers of the loop pass it over without reading its states.
    /// </summary>
    int lockTargetPassedOverLoop;
    long lockTargetPassedOverChanges;

    /// <summary>Notes that a build of the loop found this vehicle gone or dead (only where its record changes are counted).</summary>
    internal void passOverAsLockTargetInLoop(int loop)
    {
        if (loop == 0 || !lockTargetRecordChangesFollowed) return;
        lockTargetPassedOverLoop = loop;
        lockTargetPassedOverChanges = lockTargetRecordChanges.value;
    }

    /// <summary>Whether an earlier build of this loop found this vehicle gone or dead, none of its states replaced or destroyed since.</summary>
    internal bool lockTargetPassedOverInLoop(int loop) =>
        loop != 0 && lockTargetPassedOverLoop == loop && lockTargetRecordChangesFollowed && lockTargetRecordChanges.value == lockTargetPassedOverChanges;

    /// <summary>
    /// Whether <see cref="lockTargetSnapshot"/> still holds this vehicle as it is, found so earlier in this vehicle
    /// loop: none of its states has been replaced or destroyed since, so it still exists, lives, and stands where the
    /// snapshot has it. No state is read to tell.
    /// </summary>
    internal bool lockTargetSnapshotHoldsInLoop(int loop) =>
        loop != 0 && lockTargetSnapshotLoop == loop && lockTargetRecordChangesFollowed && lockTargetRecordChanges.value == lockTargetSnapshotChanges
        && lockTargetSnapshot is { isRetained: false };

    /// <summary>
    /// The centre, the centre at the end of the last step and the distance between them as the proximity fuzes first
    /// read them in the missiles' step numbered <see cref="fuzeLookRound"/> (0: none), with
    /// <see cref="lockTargetRecordChanges"/> as it stood then. Written only for a vehicle without a parent or a scripted
    /// position, whose centre follows its own state alone; nothing writes a state in place or the previous centre
    /// during the missiles' step, so while the count stands the vehicle still exists and these still hold.
    /// </summary>
    internal System.Numerics.Vector3 fuzeLookCenter, fuzeLookPreviousCenter;

    internal float fuzeLookTravel;
    internal int fuzeLookRound;
    internal long fuzeLookChanges;

    /// <summary>Whether the fuze look of this missiles' step still holds the vehicle as it is; no state is read to tell.</summary>
    internal bool fuzeLookHolds(int round) => round != 0 && fuzeLookRound == round && lockTargetRecordChangesFollowed && lockTargetRecordChanges.value == fuzeLookChanges;

    static bool followRecordChanges(StateChangeCount count, CombinedVehicleState combined) =>
        count.join(combined.stateAccess, combined.reliableStateAccess);

    /// <summary>The order this vehicle's own potential locks were last sorted into, where its next sort starts.</summary>
    internal readonly PotentialLock.SortOrder potentialLockOrder = new();

    /// <summary>Whether the vehicle's configuration flies as a missile.</summary>
    public bool isConfiguredForInFlightMissile => vehicleConfig.inFlightMissileModuleConfig != null;

    /// <summary>
    /// Counts a missile aimed at this living vehicle as defeated: every fifth earns its pilot the evader medal, a
    /// flared missile of a player remembers when that player was beaten, and the vehicle's mods may answer.
    /// </summary>
    public void recordMissileDefeat(ServerLocalMissileState missile)
    {
        if (!combinedVehicleState.exists || combinedVehicleState.isDeadOrReturningToBase)
        {
            return;
        }

        defeatedMissileCount++;
        if (defeatedMissileCount % 5 == 0 && ownerAccountId is { } accountId)
        {
            serverRealtimeSimulation.awardMedal(serverRealtimeSimulation.getLocalMemberState(accountId),
                serverRealtimeSimulation.medalCollection.MedalConfig_MissileEvader);
        }

        var missileCombined = missile.combinedMissileState;
        if (missileCombined.configState.firingAttackerInfo?.accountId is { } attackerAccountId && missileCombined.exists && missileCombined.state.hasBeenFlared)
        {
            lastMissileDefeatTimesByAccountId[attackerAccountId] = serverRealtimeSimulation.simulationTime;
        }

        handleEvent(new OnMissileDefeatedEvent());
    }

    /// <summary>Hands an explosion's push to the vehicle's flight state.</summary>
    public void applyMissileImpactImpulse(ExplosionImpulse impulse) => combinedVehicleState.applyExplosionImpulse(impulse);
}
